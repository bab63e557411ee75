/*
 * Checks that mouse, keyboard, pad and on-screen controls reach the dive, the stats panel and the
 * weapon change, and that MouseWhell steps through the carried weapons correctly. The tests work
 * on a PlayerRig, whose virtual input they drive through Use or whose MouseWhell they call
 * directly. Use turns a Control value into a press and release spread over frames, with Twice
 * doing this for held buttons. The results are read from the player's dive state, the panel's
 * active state and the weapon in Stats.primary.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Player;

namespace Deepwake.Game.Tests.Input;

public sealed class ControlsTests(SharedContent content) : IClassFixture<SharedContent>
{
    public enum Control
    {
        RightMouseButton,
        LeftTrigger,
        DiveButton,
        Tab,
        RightShoulder,
        WheelDown,
        DpadRight,
        NextButton,
    }

    /// <summary>
    /// All three outcomes are checked for every control, so one that does its own job but also sets
    /// off another fails. The next rows expect entry 1, which means the rig starts with entry 0 in
    /// hand.
    /// </summary>
    [Theory]
    [InlineData(Control.RightMouseButton, "dive")]
    [InlineData(Control.LeftTrigger, "dive")]
    [InlineData(Control.DiveButton, "dive")]
    [InlineData(Control.Tab, "panel")]
    [InlineData(Control.RightShoulder, "panel")]
    [InlineData(Control.WheelDown, "next")]
    [InlineData(Control.DpadRight, "next")]
    [InlineData(Control.NextButton, "next")]
    public void Each_control_reaches_its_operation(Control control, string operation)
    {
        using var rig = new PlayerRig(content);
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        rig.Run(1);
        var inHand = rig.Stats.primary;

        Use(rig, control);

        Assert.Equal(operation == "dive", rig.Player.isDiving);
        Assert.Equal(operation == "panel", rig.Panel.SceneObject.ActiveSelf);
        Assert.Equal(operation == "next" ? rig.Stats.Envantory[1] : inHand, rig.Stats.primary);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 0)]
    [InlineData(2, 3)]
    public void The_next_weapon_is_the_one_after_the_weapon_in_hand_wrapping_round(int inHand, int next)
    {
        using var rig = new PlayerRig(content);
        var wheel = rig.World.FindObjectOfType<MouseWhell>()!;
        // Moves the wheel to page 1 before the weapon is swapped without its knowledge. With entry
        // 2 then in hand the next must be 3, whereas a wheel counting from its own page would give
        // 2.
        wheel.Whell();
        rig.Stats.primary = rig.Stats.Envantory[inHand];

        wheel.Whell();

        Assert.Same(rig.Stats.Envantory[next], rig.Stats.primary);
        Assert.Equal(next, wheel.CurrentPage);
    }

    [Fact]
    public void The_next_weapon_reaches_every_entry_in_order_when_a_weapon_is_carried_twice()
    {
        using var rig = new PlayerRig(content);
        var weapons = rig.Stats.Envantory;
        weapons.RemoveRange(3, weapons.Count - 3);
        // The list becomes first, second, first, third. A wheel that only looked up the weapon in
        // hand would find the copy at index 2 as index 0 and never reach the third weapon.
        weapons.Insert(2, weapons[0]);
        rig.Stats.primary = weapons[0];
        var wheel = rig.World.FindObjectOfType<MouseWhell>()!;

        var pages = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            wheel.Whell();
            pages.Add(wheel.CurrentPage);
            Assert.Same(weapons[wheel.CurrentPage], rig.Stats.primary);
        }

        // Eight steps make two full rounds of the four entries, which shows that the wrap to 0
        // also works the second time.
        Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0], pages);
    }

    [Fact]
    public void With_no_weapon_carried_the_next_weapon_does_nothing()
    {
        using var rig = new PlayerRig(content);
        // With an empty list there is no index to step to, so the call has to leave the hand empty
        // without throwing.
        rig.Stats.Envantory.Clear();
        rig.Stats.primary = null;

        rig.World.FindObjectOfType<MouseWhell>()!.Whell();

        Assert.Null(rig.Stats.primary);
    }

    [Fact]
    public void While_the_panel_is_open_the_dive_and_the_wheel_wait()
    {
        using var rig = new PlayerRig(content);
        var inHand = rig.Stats.primary;
        rig.Tap(KeyCode.Tab);

        Use(rig, Control.RightMouseButton);
        // Both inputs are sent in full, releases and frames included, so only the open panel can
        // be what holds them back.
        Use(rig, Control.WheelDown);

        Assert.False(rig.Player.isDiving);
        Assert.Same(inHand, rig.Stats.primary);
        rig.Tap(KeyCode.Tab);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
        // Closing the panel must leave the game running at normal speed.
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    private static void Use(PlayerRig rig, Control control)
    {
        var input = rig.Input;
        switch (control)
        {
            case Control.RightMouseButton:
                Twice(rig, down => input.SetMouseButton(MouseButton.Right, down));
                break;
            case Control.LeftTrigger:
                // The left trigger is the first of the two values; the right stays at 0 so that it
                // cannot fire.
                Twice(rig, down => input.SetTriggers(0, down ? 1f : 0f, 0f));
                break;
            case Control.DiveButton:
                // Calls the button's own Press, so the test covers what the button does and not
                // whether a touch at its position hits it.
                rig.World.Find("DiveButton")!.GetComponent<Engine.UI.OnScreenButton>()!.Press();
                rig.Run(1);
                break;
            case Control.Tab:
                rig.Tap(KeyCode.Tab);
                break;
            case Control.RightShoulder:
                Twice(rig, down => input.SetButton(0, GamepadButton.RightShoulder, down));
                break;
            case Control.WheelDown:
                input.Scroll(new Vector2(0f, -1f));
                rig.Run(2);
                break;
            case Control.DpadRight:
                Twice(rig, down => input.SetButton(0, GamepadButton.DpadRight, down));
                break;
            case Control.NextButton:
                rig.World.Find("WeaponButton")!.GetComponent<Engine.UI.OnScreenButton>()!.Press();
                rig.Run(1);
                break;
        }
    }

    /// <summary>
    /// Runs a frame with the control down and another with it up. Setting both before one frame
    /// could hide the press, and leaving the control down would carry it into the next step.
    /// </summary>
    private static void Twice(PlayerRig rig, Action<bool> set)
    {
        set(true);
        rig.Run(1);
        set(false);
        rig.Run(1);
    }
}
