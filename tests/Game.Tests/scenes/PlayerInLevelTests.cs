/*
 * Plays the sea floor level with a virtual pad or with keys and mouse, and checks the diver's
 * controls and the cost of a frame. Both tests reseed the world with 7 before loading the level,
 * so its random choices repeat from run to run. The helpers Hold, Aim and Press turn one intention
 * into the input of the chosen device and run the frames it needs.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.Tests;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class PlayerInLevelTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void A_steady_frame_of_the_level_with_the_diver_walking_aiming_and_the_frame_figures_shown_allocates_nothing()
    {
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        world.Random.Reseed(7);
        GameScenes.Register(world);
        world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        // Leaves the diver, the level and the frame figures as the things being measured.
        world.LeaveOutEnemies();
        input.PlugGamepad(0, "Xbox 360 Controller");
        world.GetService<FrameStatsView>().Visible = true;
        // Lives outside Play, so the measured run carries on from frame 600 and the sticks do not
        // jump.
        var frame = 0;
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // One turn takes 120 frames walking and 90 aiming, in opposite directions. The
                // pair repeats after 360 frames, so the 600 warm-up frames cover the whole
                // pattern. At frame 30 the left stick points straight up.
                var walk = MathF.Tau * frame / 120f;
                var aim = -MathF.Tau * frame / 90f;
                input.SetLeftStick(0, new Vector2(MathF.Cos(walk), MathF.Sin(walk)));
                input.SetRightStick(0, new Vector2(MathF.Cos(aim), MathF.Sin(aim)));
                world.Tick(1d / 60d);
                world.Draw();
            }
        }

        // Round the circle a few times first, so every list and pool has reached its size.
        Play(600);
        Assert.Equal(0, Allocations.Steady(() => Play(300)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_level_the_diver_walks_aims_dives_and_takes_another_weapon_from_the_panel(bool pad)
    {
        using var log = Log.Capture();
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        // Must come before LoadScene, as the level draws on the world's random numbers when it is
        // built.
        world.Random.Reseed(7);
        GameScenes.Register(world);
        world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        if (pad)
        {
            input.PlugGamepad(0, "Xbox 360 Controller");
        }

        world.Run(5);
        var player = world.FindObjectOfType<movement>()!;
        var start = world.Find("Player start")!.Transform.Position2D;
        // Checked before any movement input, while the diver should still stand on the start
        // marker.
        Assert.Equal(start, player.Transform.Position2D);
        var camera = world.FindObjectOfType<PlayerCamera>()!;
        Assert.Same(player.Transform, camera.player);

        // Walk whichever way is open, then aim at the far side and see the camera lead there.
        var walked = 0f;
        // Walls may block some directions, so the longest of the four walks counts and one open
        // way is enough.
        foreach (var way in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            var from = player.Transform.Position2D;
            Hold(world, input, pad, way, 30);
            walked = MathF.Max(walked, Vector2.Distance(from, player.Transform.Position2D));
        }

        Assert.True(walked > 2f, $"the diver walked only {walked} units");
        Aim(world, input, pad, new Vector2(0f, 1f));
        // Gives the camera time to move towards the aimed side before its lead is measured.
        world.Run(60);
        var cursor = world.FindObjectOfType<Cursor>()!.Transform.Position2D - player.Transform.Position2D;
        Assert.True(cursor.Y > 4f, $"the cursor is at {cursor} from the player");
        Assert.True(camera.Transform.Position.Y - player.Transform.Position.Y > 3f);

        Press(world, pad ? () => input.SetTriggers(0, 1f, 0f) : () => input.SetMouseButton(MouseButton.Right, true),
            pad ? () => input.SetTriggers(0, 0f, 0f) : () => input.SetMouseButton(MouseButton.Right, false));
        Assert.True(player.isDiving);
        // Ninety frames are enough for the dive to end by itself, the button having been released
        // already.
        world.Run(90);
        Assert.False(player.isDiving);

        var stats = StatsClass.holder!;
        Press(world, Down(input, pad, KeyCode.Tab, GamepadButton.RightShoulder, true), Down(input, pad, KeyCode.Tab, GamepadButton.RightShoulder, false));
        // The open panel stops the game's time, yet the input and frames that follow must still
        // work it.
        Assert.Equal(0f, world.Time.TimeScale);
        // With the panel open, the walking control picks a weapon instead of moving the diver.
        Hold(world, input, pad, -Vector2.UnitX, 10);
        world.Run(30);
        Press(world, Down(input, pad, KeyCode.Z, GamepadButton.South, true), Down(input, pad, KeyCode.Z, GamepadButton.South, false));

        // The pick is compared by reference: the primary weapon must be the very object in the
        // second inventory slot.
        Assert.Same(stats.Envantory[1], stats.primary);
        Assert.Equal(1f, world.Time.TimeScale);
        // Capturing began before the world was made, so this covers loading the level as well as
        // playing it.
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    private static void Hold(World world, VirtualInputSource input, bool pad, Vector2 way, int frames)
    {
        if (pad)
        {
            input.SetLeftStick(0, way);
            world.Run(frames);
            input.SetLeftStick(0, Vector2.Zero);
        }
        else
        {
            // One key is pressed, with X looked at first: (1, 1) gives D, and a zero vector falls
            // through to S.
            var key = way.X > 0f ? KeyCode.D : way.X < 0f ? KeyCode.A : way.Y > 0f ? KeyCode.W : KeyCode.S;
            input.Press(key);
            world.Run(frames);
            input.Release(key);
        }

        // One more frame with the control released, so that the next step does not begin with it
        // still held.
        world.Run(1);
    }

    private static void Aim(World world, VirtualInputSource input, bool pad, Vector2 way)
    {
        // The stick is tilted for two frames and then centred; the caller relies on the cursor
        // staying out on that side afterwards.
        if (pad)
        {
            input.SetRightStick(0, way);
            world.Run(2);
            input.SetRightStick(0, Vector2.Zero);
            return;
        }

        var camera = world.GetService<RenderWorld>().MainCamera!;
        // Places the pointer 8 units from the player in the wanted direction, converted with the
        // camera as it stands now. It is not updated when the camera moves later.
        input.MoveMouse(camera.WorldToScreen(world.FindWithTag("Player")!.Transform.Position2D + (way * 8f)));
    }

    /// <summary>
    /// Returns an action and touches no input itself, so Press can decide the frame in which it
    /// happens.
    /// </summary>
    private static Action Down(VirtualInputSource input, bool pad, KeyCode key, GamepadButton button, bool down) =>
        pad ? () => input.SetButton(0, button, down) : () => input.SetKey(key, down);

    /// <summary>
    /// Down and up are each followed by a frame, so the world sees a press and then a release.
    /// </summary>
    private static void Press(World world, Action down, Action up)
    {
        down();
        world.Run(1);
        up();
        world.Run(1);
    }
}
