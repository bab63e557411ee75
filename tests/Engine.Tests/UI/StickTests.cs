/*
 * Drives OnScreenStick through UiRig with touches, the mouse, a directly fed value and an input
 * action, and checks the input it reports, its handle and its press and release events. Tests
 * create their sticks with Stick, which fixes the geometry that Cx, Cy and R describe, so pointer
 * positions can be written as centre plus a fraction of R. Screen y grows downwards while stick
 * input grows upwards, hence the minus sign wherever a wanted input is turned into a pointer
 * position.
 */
using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.Tests.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class StickTests
{
    // The stick's centre is at (60, 60) with a 20-pixel radius.
    private const float Cx = 60f, Cy = 60f, R = 20f;

    [Fact]
    public void Release_keeps_the_last_input_and_the_handle_springs_back()
    {
        using var rig = new UiRig();
        var stick = Stick(rig);
        var log = new List<string>();
        stick.OnPress.AddListener(() => log.Add("down"));
        // Reads LastInput inside the listener, which proves it already holds the final direction
        // when the release event is raised.
        stick.OnRelease.AddListener(() => log.Add($"up {stick.LastInput}"));

        rig.Source.TouchBegin(1, new Vector2(Cx, Cy));
        rig.Tick();
        rig.Source.TouchMove(1, new Vector2(Cx + R, Cy)); // right, y down on screen is y down on the stick too
        rig.Tick();
        rig.Source.TouchMove(1, new Vector2(Cx, Cy + (3 * R))); // far below: clamped to the rim
        rig.Tick();
        Assert.Equal(new Vector2(0, -1), stick.Input);
        // The handle is placed in screen direction, so a full pull down is +20 in y although the
        // input reads -1.
        Assert.Equal(new Vector2(0, R), stick.Handle!.AnchoredPosition);
        rig.Source.TouchEnd(1);
        rig.Tick();

        Assert.Equal(["down", $"up {new Vector2(0, -1)}"], log);
        Assert.Equal(Vector2.Zero, stick.Input);
        Assert.False(stick.IsHeld);
        // Input drops to zero on release, but the handle travels back over time; 0.2 seconds must
        // be enough for it to arrive.
        rig.World.RunFor(0.2);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    /// <summary>
    /// The dead zone tests the length of the pull: (0.2, 0.1) is about 0.22 long, below 0.3, and
    /// reads as zero. A pull beyond it is not rescaled, so (0.5, 0.5) stays as it is. Snapping
    /// works per axis and the result is not normalized again: (0.6, -0.6) with only x snapped gives
    /// (1, -0.6), which is longer than 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, false, false, 0f, 0f)]      // inside the dead zone
    [InlineData(0.5f, 0.5f, false, false, 0.5f, 0.5f)]
    [InlineData(0.9f, 0.3f, true, true, 1f, 0f)]        // mostly right: snaps to right
    [InlineData(0.6f, 0.6f, true, true, 1f, 1f)]        // diagonal
    [InlineData(0.6f, -0.6f, true, false, 1f, -0.6f)]   // only x snaps
    [InlineData(-0.1f, 0.5f, true, true, 0f, 1f)]
    public void Dead_zone_and_snapping_shape_the_input(float x, float y, bool snapX, bool snapY, float ex, float ey)
    {
        using var rig = new UiRig();
        var stick = Stick(rig);
        stick.DeadZone = 0.3f;
        stick.SnapX = snapX;
        stick.SnapY = snapY;

        rig.MouseDown(Cx + (x * R), Cy - (y * R));

        Assert.Equal(ex, stick.Horizontal, 4);
        Assert.Equal(ey, stick.Vertical, 4);
        Assert.True(stick.IsHeld);
    }

    /// <summary>
    /// The value (-2, 0) must be clamped to (-1, 0) by the fed stick itself. With (0.1, 0) the pull
    /// lies inside the dead zone of 0.2, and the press and release events must still match those of
    /// a drag.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.7f, -0.7f)]
    public void A_fed_stick_reads_like_a_dragged_one(float x, float y)
    {
        using var rig = new UiRig();
        var dragged = Stick(rig);
        var fed = Stick(rig, 200f);
        foreach (var s in new[] { dragged, fed })
        {
            s.DeadZone = 0.2f;
            s.SnapY = true;
        }

        var draggedLog = Record(dragged);
        var fedLog = Record(fed);
        var value = new Vector2(x, y);
        // The pointer has to go down on the stick to grab it. Unclamped, -2 would put it at x =
        // 20, left of the stick's edge at 32.
        var clamped = value.Length() > 1f ? Vector2.Normalize(value) : value;

        rig.MouseDown(Cx + (clamped.X * R), Cy - (clamped.Y * R));
        // Takes effect without a frame in between, as the checks follow directly; feeding zero
        // further down counts as the release.
        fed.SetExternalInput(value);
        Assert.Equal(dragged.Input.X, fed.Input.X, 4);
        Assert.Equal(dragged.Input.Y, fed.Input.Y, 4);
        Assert.Equal(dragged.Handle!.AnchoredPosition.X, fed.Handle!.AnchoredPosition.X, 3);
        rig.MouseUp(Cx + (clamped.X * R), Cy - (clamped.Y * R));
        fed.SetExternalInput(Vector2.Zero);

        Assert.Equal(dragged.LastInput.X, fed.LastInput.X, 4);
        Assert.Equal(dragged.LastInput.Y, fed.LastInput.Y, 4);
        Assert.Equal(draggedLog, fedLog);
    }

    [Fact]
    public void A_hidden_stick_lets_the_pointer_through_and_still_reads_its_feed()
    {
        using var rig = new UiRig();
        var asset = rig.World.Input.LoadActions(InputFixtures.PlayerMap);
        asset.Enable();
        var stick = Stick(rig);
        stick.FeedAction = asset.FindAction("Movement");
        stick.Visible = false;
        var released = new Counter();
        stick.OnRelease.AddListener(released.Hit);

        rig.MoveMouse(Cx, Cy);
        Assert.False(rig.Events.IsPointerOverUi);
        rig.Source.Press(KeyCode.W);
        rig.Source.Press(KeyCode.D);
        rig.Tick();
        // W and D together give a diagonal of length 1, about 0.71 on each axis.
        Assert.Equal(Vector2.Normalize(Vector2.One).X, stick.Input.X, 4);
        Assert.Equal(Vector2.Normalize(Vector2.One).Y, stick.Input.Y, 4);
        rig.Source.Release(KeyCode.W);
        rig.Source.Release(KeyCode.D);
        rig.Tick();

        Assert.Equal(1, released.Count);
        Assert.Equal(Vector2.Normalize(Vector2.One).X, stick.LastInput.X, 4);
        // The feed is checked when it is assigned: an action that does not suit a stick is refused
        // with an exception.
        Assert.Throws<ArgumentException>(() => stick.FeedAction = asset.FindAction("Shot"));
    }

    [Fact]
    public void Two_fingers_drive_two_sticks_at_once()
    {
        using var rig = new UiRig();
        var move = Stick(rig);
        var aim = Stick(rig, 200f);

        rig.Source.TouchBegin(1, new Vector2(Cx - R, Cy));
        rig.Source.TouchBegin(2, new Vector2(200f + Cx, Cy - R));
        rig.Tick();
        // At x = 100 the finger is between the sticks, which cover 32 to 88 and 232 to 288. The
        // first stick keeps the finger that pressed it, so it reads full right and the finger
        // still counts as over the UI.
        rig.Source.TouchMove(1, new Vector2(Cx + 40, Cy)); // the first finger leaves its stick's area
        rig.Tick();

        Assert.Equal(new Vector2(1, 0), move.Input);
        Assert.Equal(new Vector2(0, 1), aim.Input);
        Assert.True(rig.Events.IsPointerOverUiFor(1));
    }

    private static OnScreenStick Stick(UiRig rig, float x = 0f)
    {
        // The size is 2 * (20 + 8) = 56 and the handle 16, so the handle's centre can move 28 - 8
        // = 20 pixels before its edge meets the stick's. That is R, and changing either number
        // moves the rim the tests rely on.
        var stick = UiFactory.CreateStick(rig.Root, "Stick", 2 * (R + 8), 16);
        UiRig.Place(stick.RectTransform, x + Cx - R - 8, Cy - R - 8);
        rig.Canvas.UpdateLayout();
        return stick;
    }

    private static List<string> Record(OnScreenStick stick)
    {
        var log = new List<string>();
        stick.OnPress.AddListener(() => log.Add("down"));
        stick.OnRelease.AddListener(() => log.Add("up"));
        return log;
    }
}
