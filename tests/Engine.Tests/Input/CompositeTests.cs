/*
 * Tests how composite bindings merge several controls into one value, and when the action they
 * feed reports started and performed. Each test presses controls on the rig's virtual source, runs
 * frames with Update, then compares the action's value or the log that Record collects. Recording
 * starts after the pad is plugged in and updated, so only the test's own input is logged.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class CompositeTests
{
    /// <summary>
    /// A diagonal is scaled to length 1, so each part is 1/√2, about 0.7071. Opposite keys cancel
    /// before that: in "WAD" A and D leave x at 0, and W alone gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("WD", 0.7071f, 0.7071f)]
    [InlineData("WA", -0.7071f, 0.7071f)]
    [InlineData("SA", -0.7071f, -0.7071f)]
    [InlineData("SD", 0.7071f, -0.7071f)]
    [InlineData("WS", 0f, 0f)]
    [InlineData("WAD", 0f, 1f)]
    public void Wasd_gives_normalised_directions(string keys, float x, float y)
    {
        var rig = new InputRig();
        foreach (var key in keys)
        {
            rig.Source.Press(Enum.Parse<KeyCode>(key.ToString()));
        }

        rig.Update();

        var movement = rig["Movement"].ReadVector2();
        Assert.Equal(x, movement.X, 3);
        Assert.Equal(y, movement.Y, 3);
    }

    [Fact]
    public void Wasd_performs_on_each_change_including_release()
    {
        var rig = new InputRig();
        var log = rig.Record("Movement");

        rig.Source.Press(KeyCode.W);
        rig.Update();
        rig.Source.Press(KeyCode.D);
        rig.Update();
        // A frame without a change must add no entry. The two releases that follow share one
        // frame, so they yield a single (0, 0).
        rig.Update();
        rig.Source.Release(KeyCode.W);
        rig.Source.Release(KeyCode.D);
        rig.Update();

        Assert.Equal(["performed (0, 1)", "performed (0.707, 0.707)", "performed (0, 0)"], log);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, "1")]
    [InlineData(GamepadButton.DpadLeft, "-1")]
    public void An_axis_with_release_press_performs_on_release_with_the_held_value(GamepadButton button, string value)
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, InputFixtures.GenericPad);
        rig.Update();
        var log = rig.Record("WeaponSwitch");
        var weaponSwitch = rig["WeaponSwitch"];

        rig.Source.SetButton(0, button, true);
        rig.Update();
        Assert.Equal(["started " + value], log);
        Assert.False(weaponSwitch.WasPerformedThisFrame());

        // The axis is back at 0 once the button is up, yet performed must carry the 1 or -1 it had
        // while held, and the phase returns to Waiting in that same frame.
        rig.Source.SetButton(0, button, false);
        rig.Update();
        Assert.Equal(["started " + value, "performed " + value], log);
        Assert.True(weaponSwitch.WasPerformedThisFrame());
        Assert.Equal(InputActionPhase.Waiting, weaponSwitch.Phase);
    }

    // Steps are frames separated by '|'; L holds d-pad left (the modifier), R d-pad right (the binding).
    [Theory]
    [InlineData("L|LR|L", "performed 1,performed 0")]
    [InlineData("LR|L", "performed 1,performed 0")]
    [InlineData("R|LR|L", "")]
    [InlineData("R||", "")]
    [InlineData("L|", "")]
    public void One_modifier_needs_its_modifier_first(string steps, string expected)
    {
        var rig = new InputRig();
        // Limits the action to its DualSense bindings. Without the mask, the press-on-release
        // d-pad bindings tested above could add entries of their own.
        rig.Asset.BindingMask = InputBindingMask.FromGroup("DualSense");
        rig.Source.PlugGamepad(0, "PS5 Controller", InputFixtures.DualSenseId);
        rig.Update();
        var log = rig.Record("WeaponSwitch");

        foreach (var step in steps.Split('|'))
        {
            // Both buttons are set in each step, so a missing letter releases its button and an
            // empty step releases both.
            rig.Source.SetButton(0, GamepadButton.DpadLeft, step.Contains('L'));
            rig.Source.SetButton(0, GamepadButton.DpadRight, step.Contains('R'));
            rig.Update();
        }

        // In "LR|L" both go down in one frame, which still counts as modifier first. In "R|LR|L"
        // the d-pad right was already held when the modifier came, so nothing is performed.
        Assert.Equal(expected, string.Join(",", log));
    }

    [Theory]
    [InlineData(0, 0.6f, 0f, "1, 0")]
    [InlineData(2, 0.6f, 0f, "0.6, 0")]
    [InlineData(1, 1f, 1f, "1, 1")]
    [InlineData(0, 1f, 1f, "0.707, 0.707")]
    public void Vector_composite_modes_read_the_parts_as_normalised_digital_or_analog(int mode, float right, float up, string expected)
    {
        // With $$ only double braces insert a value, so the JSON keeps its single ones. A right of
        // 0.6 reads as 1 in mode 0 but stays 0.6 in mode 2; mode 1 leaves (1, 1) unscaled where
        // mode 0 gives 0.707 each.
        var json = $$"""
            { "maps": [ { "name": "P", "actions": [ { "name": "Aim", "type": "Value" } ], "bindings": [
                { "path": "2DVector(mode={{mode}})", "action": "Aim", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/rightStick/up", "action": "Aim", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/rightTrigger", "action": "Aim", "isPartOfComposite": true } ] } ] }
            """;
        var rig = new InputRig(json);
        rig.Source.PlugGamepad(0);
        rig.Source.SetRightStick(0, new Vector2(0f, up));
        rig.Source.SetTriggers(0, 0f, right);

        rig.Update();

        Assert.Equal($"({expected})", InputRig.Format(rig["Aim"].ReadVector2()));
    }
}
