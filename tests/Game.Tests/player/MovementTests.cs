/*
 * Checks how the diver walks, turns and dives, driven through virtual keys, mouse and gamepad or
 * by calling Dive directly. The tests build a PlayerRig, hold an input for a number of frames and
 * read position, angle or state from the movement component. A dive takes its heading at the call,
 * steers while it lasts, and is followed by a wait before canDive is true again. The helpers at
 * the end count bubbles, find a child of the player and compare vectors with a tolerance that
 * Vector2Comparer scales to their length.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Player;

public sealed class MovementTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.S }, 0f, -1f)]
    public void Keys_and_the_left_stick_push_the_diver_the_same_way(KeyCode[] keys, float x, float y)
    {
        // Runs one kind of input in a world of its own and returns the way covered in 20 frames,
        // so keys and stick start from the same state.
        Vector2 Push(Action<PlayerRig> hold)
        {
            using var rig = new PlayerRig(content);
            hold(rig);
            rig.Run(20);
            Assert.Equal(movement.stats.Walking, rig.Player.playerStat);
            return rig.PlayerAt - PlayerRig.Start;
        }

        var byKeys = Push(rig => Array.ForEach(keys, rig.Input.Press));
        var byStick = Push(rig =>
        {
            rig.Input.PlugGamepad(0, "Generic USB Gamepad");
            rig.Input.SetLeftStick(0, new Vector2(x, y));
        });

        // Comes before the normalizing below, which gives NaN for a diver that has not moved.
        Assert.True(byKeys.Length() > 1f, $"the diver moved only {byKeys}");
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)), Vector2.Normalize(byKeys), new Vector2Comparer(1e-3f));
        Assert.Equal(byKeys, byStick, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void A_mouse_dragged_across_the_movement_stick_walks_the_diver_and_fires_nothing()
    {
        using var rig = new PlayerRig(content);
        var centre = rig.StickCentre("MovementJoystick");
        var reach = rig.StickReach("MovementJoystick");

        rig.Input.MoveMouse(centre);
        // Frames between moving, pressing and dragging let the stick see them as separate steps.
        rig.Run(1);
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Run(1);
        for (var step = 1; step <= 4; step++)
        {
            // Four quarter steps carry the mouse from the centre to the stick's rim.
            rig.Input.MoveMouse(centre + new Vector2(reach * step / 4f, 0f));
            rig.Run(1);
        }

        rig.Run(20);
        Assert.True(rig.Stick("MovementJoystick").IsPointerHeld);
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Run(1);

        var walked = rig.PlayerAt - PlayerRig.Start;
        Assert.True(walked.X > 1f && MathF.Abs(walked.Y) < 0.1f, $"the diver moved {walked}");
        var shots = new List<bulletFuntion>();
        rig.World.FindObjectsOfType(shots);
        Assert.Empty(shots);
    }

    [Fact]
    public void A_half_pushed_stick_walks_its_own_direction_not_the_nearest_of_eight()
    {
        using var rig = new PlayerRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        // Pushed to 0.45 at 30 degrees. Snapping to eight directions would give 45, the nearest of
        // them.
        rig.Input.SetLeftStick(0, new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)) * 0.45f);
        rig.Run(20);

        var walked = rig.PlayerAt - PlayerRig.Start;
        Assert.Equal(30f, MathF.Atan2(walked.Y, walked.X) * Mathx.Rad2Deg, 0);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, -1f)]
    [InlineData(6f, 1f)]
    public void The_sprite_faces_the_cursor_and_faces_right_when_level_with_it(float dx, float facing)
    {
        using var rig = new PlayerRig(content);
        var body = rig.Player.sprite!.Transform;
        // Starts facing the wrong way, so the sprite has to turn in the level case as well.
        body.LocalScale = new Vector3(-facing, 1f, 1f);

        rig.Cursor.Transform.Position = new Vector3(PlayerRig.Start + new Vector2(dx, 7f), 0f);
        rig.Run(30);

        // Confirms the premise: neither cursor nor diver has moved, so the offset is still dx.
        Assert.Equal(dx, rig.Cursor.Transform.Position.X - rig.PlayerAt.X, 3);
        Assert.Equal(facing, body.LocalScale.X, 2);
    }

    [Fact]
    public void A_dive_turns_to_the_stick_at_once_and_steers_to_angle_zero_when_the_stick_is_released()
    {
        using var rig = new PlayerRig(content);
        rig.Input.Press(KeyCode.W);
        rig.Run(3);
        rig.Player.Dive();

        Assert.True(rig.Player.isDiving);
        // No frame has run since Dive, so the heading must be set inside the call.
        Assert.Equal(90f, rig.Player.Transform.Angle, 1);
        rig.Input.Release(KeyCode.W);
        rig.RunSeconds(0.5f);

        Assert.True(rig.Player.isDiving);
        // The range starts at 0, so the angle has to come down from 90 without swinging past.
        Assert.InRange(Mathx.DeltaAngle(0f, rig.Player.Transform.Angle), 0f, 3f);
        Assert.True(Vector2.Normalize(rig.Body.Velocity).X > 0.99f);
    }

    [Fact]
    public void A_dive_from_a_centred_stick_heads_right_and_leaves_ten_bubbles_over_three_quarters_of_a_second()
    {
        using var rig = new PlayerRig(content);
        rig.Player.Dive();
        rig.Run(1);

        Assert.Equal(0f, rig.Player.Transform.Angle, 3);
        Assert.Equal(1, Bubbles(rig));
        // The shadow is hidden during the dive and back once it has ended, which the last
        // assertion relies on.
        Assert.False(rig.Player.Child("Shadow").ActiveSelf);
        rig.RunSeconds(0.8f);
        Assert.Equal(10, Bubbles(rig));
        Assert.True(rig.Player.Child("Shadow").ActiveSelf);
    }

    [Fact]
    public void A_frozen_player_neither_counts_down_nor_steers_a_dive()
    {
        using var rig = new PlayerRig(content);
        rig.Input.Press(KeyCode.W);
        rig.Run(3);
        rig.Player.Dive();
        // With W released an unfrozen dive would turn toward 0, so an unchanged angle means
        // something.
        rig.Input.Release(KeyCode.W);
        rig.Run(1);
        var left = rig.Player.divingTimer;
        var angle = rig.Player.Transform.Angle;

        // Despite its name, true holds the player still here. Two seconds are longer than a whole
        // dive, so a running timer would have ended it.
        rig.Player.canmove = true;
        rig.RunSeconds(2f);

        Assert.True(rig.Player.isDiving);
        Assert.Equal(left, rig.Player.divingTimer);
        Assert.Equal(angle, rig.Player.Transform.Angle);
    }

    [Theory]
    [InlineData(false, 0.36f)]
    [InlineData(true, 0.15f)]
    public void After_a_dive_the_next_waits_the_surfacing_time_shorter_with_the_dash_skill(bool dash, float wait)
    {
        using var rig = new PlayerRig(content);
        SkillManager.instance!.MoDash = dash;
        rig.Player.Dive();
        // A second call during the dive must not start another or lengthen this one.
        rig.Player.Dive();
        Assert.False(rig.Player.canDive);

        rig.RunSeconds(rig.Player.diveTime);
        // Steps frame by frame so that the wait is timed from the very frame in which the dive
        // ends.
        while (rig.Player.isDiving)
        {
            rig.Run(1);
        }

        Assert.Equal(0f, rig.Player.Transform.Angle);
        Assert.Equal(movement.stats.Idle, rig.Player.playerStat);
        var surfaced = rig.World.Time.Elapsed;
        while (!rig.Player.canDive)
        {
            rig.Run(1);
        }

        // The end of the wait is seen only at frame steps, hence the tolerance of one and a half
        // frames.
        Assert.Equal(wait, rig.World.Time.Elapsed - surfaced, 1.5 / 60);
    }

    /// <summary>
    /// Counts the pool's entries by their id, whether or not the bubbles are still showing.
    /// </summary>
    private static int Bubbles(PlayerRig rig) => ObjectPool.instance!.Pool.Count(p => p.PooledObjID == movement.BubbleID);
}

internal static class PlayerRigExtensions
{
    /// <summary>
    /// The child has to exist under that name; there is no fallback.
    /// </summary>
    public static SceneObject Child(this movement player, string child) => player.Transform.Find(child)!.SceneObject;
}

/// <summary>
/// The tolerance is absolute up to length 1 and relative above: 1e-3 allows 0.02 between vectors of
/// length 20.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance * MathF.Max(1f, MathF.Max(a.Length(), b.Length()));

    /// <summary>
    /// Vectors equal within a tolerance must share a hash code, and only a constant ensures that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
