/*
 * Exercises replacing the control path of a binding at run time, reading the next press as a path
 * for such a replacement, and translating between paths, key codes and pad control names. The
 * override tests set input on the rig's virtual source, call Update to run a frame, and then read
 * actions from the asset. Overrides are stored in the service's BindingOverrides rather than set
 * on one asset, which is how they reach its clones. The path tests call InputControlPaths directly
 * and need no frames.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class BindingOverrideTests
{
    /// <summary>
    /// These ids pick single bindings out of the rig's asset. The first belongs to Dive and,
    /// despite its name, has the path &lt;Mouse&gt;/rightButton until overridden; the second is the
    /// "up" part of the movement composite.
    /// </summary>
    private const string DiveKeyboard = "76c0e9b4-90d5-510f-8d13-bb613fbb0831";
    private const string WalkUpKeyboard = "8e6a3f64-6b7e-5ebe-8446-cb02c4839f32";

    [Fact]
    public void An_override_reaches_every_copy_of_the_asset_those_made_later_included_and_is_undone_by_removing_it()
    {
        var rig = new InputRig();
        // This copy exists before the override is set and the one named later is cloned
        // afterwards, so the two cover both orders. Each is attached to the service and enabled
        // before it is read.
        var copy = rig.Asset.Clone();
        rig.Service.Attach(copy);
        copy.Enable();
        var binding = rig.Asset.FindBinding(DiveKeyboard)!;

        Assert.True(rig.Service.BindingOverrides.TrySet(binding, "<Keyboard>/space", out _));
        var later = rig.Asset.Clone();
        rig.Service.Attach(later);
        later.Enable();
        rig.Update();
        // The right button, Dive's own control, goes down here and stays down to the end. Once
        // Space is released the action reads 0 despite it, which shows that the override replaces
        // the old path instead of adding to it.
        rig.Source.SetMouseButton(MouseButton.Right, true);
        rig.Source.Press(KeyCode.Space);
        rig.Update();

        Assert.All(new[] { rig.Asset, copy, later }, asset => Assert.Equal(1f, asset.FindAction("Dive")!.ReadFloat()));
        rig.Source.Release(KeyCode.Space);
        rig.Update();
        Assert.Equal(0f, copy.FindAction("Dive")!.ReadFloat());
        Assert.Equal("<Keyboard>/space", copy.FindBinding(DiveKeyboard)!.EffectivePath);

        // No new press follows: the button still held counts again on the next update, so the
        // value returns to 1 through the restored path.
        rig.Service.BindingOverrides.Remove(binding);
        rig.Update();
        Assert.Equal(1f, later.FindAction("Dive")!.ReadFloat());
        Assert.Equal("<Mouse>/rightButton", later.FindBinding(DiveKeyboard)!.EffectivePath);
    }

    [Fact]
    public void A_composite_part_follows_its_override()
    {
        var rig = new InputRig();
        rig.Service.BindingOverrides.TrySet(rig.Asset.FindBinding(WalkUpKeyboard)!, "<Keyboard>/upArrow", out _);

        // W is the part's own key and must now do nothing. It stays held while the up arrow is
        // pressed, so the (0, 1) below comes from the override alone.
        rig.Source.Press(KeyCode.W);
        rig.Update();
        Assert.Equal(Vector2.Zero, rig["Movement"].ReadVector2());
        rig.Source.Press(KeyCode.UpArrow);
        rig.Update();
        Assert.Equal(Vector2.UnitY, rig["Movement"].ReadVector2());
    }

    /// <summary>
    /// A null problem marks a path that must be accepted; otherwise the text is a fragment of the
    /// expected reason. Dive, a button, refuses a whole stick because that gives a Vector2, while
    /// "Keyboard/space" fails for want of the angle brackets around the device.
    /// </summary>
    [Theory]
    [InlineData("fd7aaac9-abd3-5cfc-a0b8-c9035dfa1acb", "<Keyboard>/w", "composite")] // the WASD row: its parts carry the paths
    [InlineData(DiveKeyboard, "<Keyboard>/nosuchkey", "names no control")]
    [InlineData(DiveKeyboard, "Keyboard/space", "names no control")]
    [InlineData(DiveKeyboard, "<Gamepad>/leftStick", "Vector2")]
    [InlineData("9ebc2a76-2c64-5d07-a45d-64c346104c69", "<Mouse>/scroll/y", "expects one")] // İnteract is a button action
    [InlineData(WalkUpKeyboard, "<Mouse>/scroll/y", null)] // a part takes an axis
    [InlineData("cbb8a9b5-1628-5d2a-b6f8-4df0ea88bd99", "<Keyboard>/q", null)] // the wheel's action takes a key
    public void Overrides_of_another_kind_are_refused_with_the_reason(string binding, string path, string? problem)
    {
        var rig = new InputRig();

        var accepted = rig.Service.BindingOverrides.TrySet(rig.Asset.FindBinding(binding)!, path, out var reason);

        Assert.Equal(problem is null, accepted);
        if (problem is not null)
        {
            Assert.Contains(problem, reason);
            // A refused path must leave nothing stored, so the count of overrides stays at zero.
            Assert.Equal(0, rig.Service.BindingOverrides.Count);
        }
    }

    /// <summary>
    /// Names the physical input a row makes; the switch in the test below turns it into calls on
    /// the virtual source.
    /// </summary>
    public enum Press
    {
        Key,
        MouseButton,
        Wheel,
        PadButton,
        Dpad,
        Trigger,
        Stick,
        Touchpad,
    }

    /// <summary>
    /// A null path marks a row where the press does happen but lies outside the sources asked for,
    /// such as a wheel turn when only mouse buttons are wanted. Those rows must read nothing.
    /// </summary>
    [Theory]
    [InlineData(Press.Key, InputPressSources.Keyboard, "<Keyboard>/q")]
    [InlineData(Press.Key, InputPressSources.Gamepad, null)]
    [InlineData(Press.MouseButton, InputPressSources.MouseButtons, "<Mouse>/middleButton")]
    [InlineData(Press.Wheel, InputPressSources.MouseWheel, "<Mouse>/scroll/y")]
    [InlineData(Press.Wheel, InputPressSources.MouseButtons, null)]
    [InlineData(Press.PadButton, InputPressSources.Gamepad, "<Gamepad>/buttonWest")]
    [InlineData(Press.Dpad, InputPressSources.Gamepad, "<Gamepad>/dpad/left")]
    [InlineData(Press.Trigger, InputPressSources.Gamepad, "<Gamepad>/leftTrigger")]
    [InlineData(Press.Stick, InputPressSources.Gamepad, "<Gamepad>/rightStick/down")]
    [InlineData(Press.Touchpad, InputPressSources.Gamepad, "<DualShockGamepad>/touchpadButton")]
    public void The_next_press_is_read_as_the_path_of_its_control_once(Press press, InputPressSources sources, string? path)
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);
        source.PlugGamepad(0, "Wireless Controller", "030000004c050000cc09000011810000");
        input.Update();
        // Plugging in a pad must not count as a press, so the first update after it leaves nothing
        // to read.
        Assert.False(input.TryReadPress(InputPressSources.Keyboard | InputPressSources.Gamepad, out _));

        switch (press)
        {
            case Press.Key: source.Press(KeyCode.Q); break;
            case Press.MouseButton: source.SetMouseButton(MouseButton.Middle, true); break;
            case Press.Wheel: source.Scroll(new Vector2(0f, -1f)); break;
            case Press.PadButton: source.SetButton(0, GamepadButton.West, true); break;
            case Press.Dpad: source.SetButton(0, GamepadButton.DpadLeft, true); break;
            case Press.Trigger: source.SetTriggers(0, 0.8f, 0f); break;
            // The stick leans slightly right but mostly down, and the path must name the stronger
            // direction: rightStick/down. Likewise a scroll of -1 gives plain scroll/y, with no
            // sign in the path.
            case Press.Stick: source.SetRightStick(0, new Vector2(0.1f, -0.9f)); break;
            case Press.Touchpad: source.SetButton(0, GamepadButton.Touchpad, true); break;
        }

        input.Update();
        Assert.Equal(path is not null, input.TryReadPress(sources, out var read));
        Assert.Equal(path, read);
        if (path is not null)
        {
            // Controls other than the wheel are still down at this point, so IsHeld must recognise
            // the path just read; the wheel is exempt.
            Assert.True(press == Press.Wheel || input.IsHeld(path));
        }

        // Nothing has been released, yet a second frame must report no press: TryReadPress answers
        // to a control going down, not to one being held.
        input.Update();
        Assert.False(input.TryReadPress(sources, out _));
    }

    /// <summary>
    /// Each row is checked in both directions, so the path found for a code must lead back to that
    /// same code. Mouse numbering starts at 0, which makes Mouse1 the right button.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, "<Keyboard>/w")]
    [InlineData(KeyCode.LeftShift, "<Keyboard>/leftShift")]
    [InlineData(KeyCode.Mouse1, "<Mouse>/rightButton")]
    [InlineData(KeyCode.JoystickButton2, "<Gamepad>/buttonWest")]
    public void Key_codes_and_paths_turn_into_each_other(KeyCode code, string path)
    {
        Assert.True(InputControlPaths.TryGetPath(code, out var found));
        Assert.Equal(path, found);
        Assert.True(InputControlPaths.TryGetKeyCode(path, out var back));
        Assert.Equal(code, back);
    }

    /// <summary>
    /// The first two are real controls that no KeyCode stands for, the third is a key that does not
    /// exist; all give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("<Gamepad>/leftTrigger")]
    [InlineData("<Mouse>/scroll/y")]
    [InlineData("<Keyboard>/nosuchkey")]
    public void Controls_without_a_key_code_have_none(string path) => Assert.False(InputControlPaths.TryGetKeyCode(path, out _));

    [Theory]
    [InlineData("<XInputController>/a", "buttonSouth")]
    [InlineData("<DualShockGamepad>/L1", "leftShoulder")]
    [InlineData("<DualSenseGamepadHID>/R2", "rightTrigger")]
    [InlineData("<DualShockGamepad>/leftStick/up", "leftStick/up")]
    [InlineData("<DualShockGamepad>/touchpadButton", "touchpadButton")]
    [InlineData("<Keyboard>/e", null)]
    public void A_pad_control_is_named_as_on_the_generic_pad(string path, string? name)
    {
        Assert.Equal(name, InputControlPaths.GamepadName(path));
        if (name is not null)
        {
            // Rebuilding the path under another layout must still name the same control:
            // <XInputController>/a becomes <DualShockGamepad>/buttonSouth. The DualShock layout
            // serves here because it has touchpadButton, which is an unknown control on <Gamepad>.
            Assert.True(InputControlPaths.SameControl(path, "<DualShockGamepad>/" + name));
        }
    }
}
