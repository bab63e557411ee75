/*
 * Checks how input actions turn simulated device state into callbacks and polled values. A test
 * builds an InputRig, which loads and enables an action asset over a virtual source, then
 * alternates changes to rig.Source with calls to rig.Update(), one call standing for one frame.
 * State set on the source reaches the actions at the next Update, so the placing of those calls
 * decides what is tested. A second Update with nothing changed proves that a held control does not
 * fire again. Tests build their own rig, so nothing carries over between them.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// The player map has no action of type Value, so the tests of that type load this small asset.
    /// Both sticks feed Look, with leftStick listed first, and a single pad resolves both bindings.
    /// </summary>
    private const string LookJson = """
        { "maps": [ { "name": "P",
            "actions": [ { "name": "Look", "type": "Value", "expectedControlType": "Vector2" } ],
            "bindings": [ { "path": "<Gamepad>/leftStick", "action": "Look" }, { "path": "<Gamepad>/rightStick", "action": "Look" } ] } ] }
        """;

    [Fact]
    public void A_button_press_and_release_fire_each_callback_once()
    {
        var rig = new InputRig();
        var log = rig.Record("İnteract");
        var readAsPressed = false;
        // By the final asserts the button is up again, so the pressed state has to be captured
        // inside the callback.
        rig["İnteract"].Performed += c => readAsPressed = c.ReadValueAsButton();

        rig.Source.Press(KeyCode.E);
        rig.Update();
        // E is still held and nothing has changed, so this extra frame must add nothing to the
        // log.
        rig.Update();
        Assert.True(rig["İnteract"].IsPressed());
        rig.Source.Release(KeyCode.E);
        rig.Update();
        rig.Update();

        Assert.Equal(["started 1", "performed 1", "canceled 0"], log);
        Assert.True(readAsPressed);
        Assert.False(rig["İnteract"].IsPressed());
    }

    [Fact]
    public void A_button_follows_the_strongest_of_several_controls()
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, InputFixtures.GenericPad);
        rig.Update();
        var log = rig.Record("İnteract");

        rig.Source.Press(KeyCode.E);
        rig.Update();
        rig.Source.SetButton(0, GamepadButton.West, true);
        rig.Update();
        // E goes up while West still holds the action at 1, so the strongest value stays 1 and no
        // cancel may come. Releasing West afterwards drops it to 0.
        rig.Source.Release(KeyCode.E);
        rig.Update();
        Assert.Equal(["started 1", "performed 1"], log);

        rig.Source.SetButton(0, GamepadButton.West, false);
        rig.Update();
        Assert.Equal(["started 1", "performed 1", "canceled 0"], log);
    }

    [Fact]
    public void Unplugging_the_pad_that_holds_an_action_cancels_it()
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, InputFixtures.GenericPad);
        rig.Source.SetButton(0, GamepadButton.West, true);
        rig.Source.SetLeftStick(0, new Vector2(0f, 1f));
        rig.Update();
        // Recording starts after the press and the stick move have been processed, so the logs
        // hold just what the unplugging causes.
        var interact = rig.Record("İnteract");
        var movement = rig.Record("Movement");

        rig.Source.UnplugGamepad(0);
        rig.Update();

        Assert.Equal(["canceled 0"], interact);
        // Movement is PassThrough, so losing the stick arrives as a perform with the zero vector,
        // while the Button action gets a cancel. The generic pad matches one Movement composite,
        // hence the single entry.
        Assert.Equal(["performed (0, 0)"], movement);
    }

    [Fact]
    public void A_stick_value_starts_performs_on_change_and_cancels_at_rest()
    {
        var rig = new InputRig(LookJson);
        rig.Source.PlugGamepad(0);
        rig.Update();
        var phases = new List<InputActionPhase>();
        var look = rig["Look"];
        look.Started += c => phases.Add(c.Phase);
        look.Performed += c => phases.Add(c.Phase);
        look.Canceled += c => phases.Add(c.Phase);

        rig.Source.SetLeftStick(0, new Vector2(0f, 0.5f));
        rig.Update();
        // The stick has not moved since the last frame, so no phase is added. Started and the
        // first Performed both come from the Update before this one.
        rig.Update();
        rig.Source.SetLeftStick(0, new Vector2(0.4f, 0.5f));
        rig.Update();
        var held = look.ReadVector2();
        // A deflection of 0.05 is small enough to count as rest: the action cancels and reads
        // exactly zero although the stick is not quite centred.
        rig.Source.SetLeftStick(0, new Vector2(0.05f, 0f));
        rig.Update();

        Assert.Equal([InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Performed, InputActionPhase.Canceled], phases);
        // Just the signs are checked, so the test does not depend on how a partial deflection is
        // scaled.
        Assert.True(held.X > 0f && held.Y > 0f);
        Assert.Equal(Vector2.Zero, look.ReadVector2());
        Assert.Equal(InputActionPhase.Waiting, look.Phase);
    }

    [Fact]
    public void A_value_action_follows_the_control_with_the_largest_magnitude()
    {
        var rig = new InputRig(LookJson);
        rig.Source.PlugGamepad(0);
        rig.Source.SetLeftStick(0, new Vector2(0.5f, 0f));
        // Length 1 beats length 0.5 although this stick is bound second and points along negative
        // Y, so neither binding order nor sign decides.
        rig.Source.SetRightStick(0, new Vector2(0f, -1f));
        rig.Update();

        Assert.Equal(new Vector2(0f, -1f), rig["Look"].ReadVector2());
        Assert.Equal("rightStick", rig["Look"].ActiveControl?.Name);
    }

    /// <summary>
    /// JoystickButton2 stands for the west button and JoystickButton1 for the east one. The pad is
    /// generic, so it reaches İnteract through the Gamepad path in group Xbox360, which is why the
    /// PlayStation DualShock row fails. The Z and JoystickButton1 rows perform under a scheme for
    /// other hardware because their bindings name no group, and the mask lets such bindings
    /// through.
    /// </summary>
    [Theory]
    [InlineData("Keyboard & Mouse", KeyCode.E, "İnteract", true)]
    [InlineData("Xbox360", KeyCode.E, "İnteract", false)]
    [InlineData("Xbox360", KeyCode.JoystickButton2, "İnteract", true)]
    [InlineData("Keyboard & Mouse", KeyCode.JoystickButton2, "İnteract", false)]
    [InlineData("PlayStation DualShock", KeyCode.JoystickButton2, "İnteract", false)]
    [InlineData("Xbox360", KeyCode.Z, "Enter", true)]
    [InlineData("Keyboard & Mouse", KeyCode.JoystickButton1, "ItemUse", true)]
    [InlineData("Keyboard & Mouse", KeyCode.Mouse0, "Shot", true)]
    [InlineData("Joystick", KeyCode.Mouse0, "Shot", false)]
    public void Binding_groups_filter_by_control_scheme(string scheme, KeyCode input, string action, bool performs)
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, InputFixtures.GenericPad);
        // The mask is in place before the input arrives, so the press is judged under the chosen
        // scheme. The scheme name must exist in the asset, since the index found is used directly.
        rig.Asset.BindingMask = rig.Asset.ControlSchemes[rig.Asset.FindControlSchemeIndex(scheme)].BindingMask;
        rig.Update();

        rig.Source.Press(input);
        rig.Update();

        Assert.Equal(performs, rig[action].WasPerformedThisFrame());
    }

    [Fact]
    public void Masking_out_a_held_binding_releases_it()
    {
        var rig = new InputRig();
        var log = rig.Record("İnteract");
        rig.Source.Press(KeyCode.E);
        rig.Update();

        // The binding of E is in group Keyboard & Mouse, so this mask drops it while the key is
        // still down. The action must cancel without the source reporting a release.
        rig.Asset.Maps[0].BindingMask = InputBindingMask.FromGroup("Xbox360");
        rig.Update();

        Assert.Equal(["started 1", "performed 1", "canceled 0"], log);
    }

    [Fact]
    public void Disabling_cancels_and_enabling_ignores_what_is_already_held()
    {
        var rig = new InputRig();
        var log = rig.Record("İnteract");
        rig.Source.Press(KeyCode.E);
        rig.Update();

        rig.Asset.Maps[0].Disable();
        // The player asset has one map, so disabling that map leaves the whole asset disabled.
        Assert.False(rig.Asset.Enabled);
        rig.Update();
        rig.Asset.Maps[0].Enable();
        // E is still down here. Enabling must not take that for a new press, so the log stays at
        // three entries until the key has gone up and down again.
        rig.Update();
        Assert.Equal(["started 1", "performed 1", "canceled 0"], log);

        rig.Source.Release(KeyCode.E);
        rig.Update();
        rig.Source.Press(KeyCode.E);
        rig.Update();
        Assert.Equal(["started 1", "performed 1", "canceled 0", "started 1", "performed 1"], log);
    }

    [Fact]
    public void Disabled_actions_stay_quiet_and_read_zero()
    {
        var rig = new InputRig();
        rig["Movement"].Disable();
        var log = rig.Record("Movement");

        rig.Source.Press(KeyCode.W);
        rig.Update();

        Assert.Empty(log);
        Assert.Equal(Vector2.Zero, rig["Movement"].ReadVector2());
        Assert.Equal(InputActionPhase.Disabled, rig["Movement"].Phase);
        // Disabling one action must leave its neighbours in the same map running.
        Assert.True(rig["Enter"].Enabled);
    }

    [Fact]
    public void A_callback_that_disables_its_action_stops_further_callbacks()
    {
        var rig = new InputRig();
        var interact = rig["İnteract"];
        var phases = new List<InputActionPhase>();
        // Started and Performed normally follow each other within one Update. Disabling inside
        // Started has to break off that sequence: Canceled closes the started action and Performed
        // is skipped.
        interact.Started += c => { phases.Add(c.Phase); c.Action.Disable(); };
        interact.Performed += c => phases.Add(c.Phase);
        interact.Canceled += c => phases.Add(c.Phase);

        rig.Source.Press(KeyCode.E);
        rig.Update();

        Assert.Equal([InputActionPhase.Started, InputActionPhase.Canceled], phases);
        Assert.False(interact.Enabled);
    }

    [Fact]
    public void Polling_reports_press_and_release_frames()
    {
        var rig = new InputRig();
        var enter = rig["Enter"];

        rig.Source.Press(KeyCode.Z);
        rig.Update();
        Assert.True(enter.WasPressedThisFrame());
        Assert.Equal(1f, enter.ReadValue<float>());
        // The next frame ends the press frame, so WasPressedThisFrame turns false while IsPressed
        // stays true for as long as the key is held.
        rig.Update();
        Assert.False(enter.WasPressedThisFrame());
        Assert.True(enter.IsPressed());
        rig.Source.Release(KeyCode.Z);
        rig.Update();

        Assert.True(enter.WasReleasedThisFrame());
        Assert.False(enter.IsPressed());
    }

    [Fact]
    public void Reading_the_wrong_value_type_throws()
    {
        var rig = new InputRig();

        // The exception type tells two mistakes apart: asking for a supported type that this
        // action does not hold, and asking for a type such as int that the read does not support.
        Assert.Throws<InvalidOperationException>(() => rig["Movement"].ReadFloat());
        Assert.Throws<InvalidOperationException>(() => rig["Enter"].ReadValue<Vector2>());
        Assert.Throws<NotSupportedException>(() => rig["Enter"].ReadValue<int>());
    }

    [Fact]
    public void Pass_through_performs_for_every_control_change()
    {
        var rig = new InputRig();
        var log = rig.Record("WeaponSwitch");

        rig.Source.Scroll(new Vector2(0f, 1f));
        rig.Update();
        // Scroll counts for one frame. With no new scroll the value falls back to 0, and that
        // change performs as well, which explains the middle entry.
        rig.Update();
        rig.Source.Scroll(new Vector2(0f, -2f));
        rig.Update();

        Assert.Equal(["performed 1", "performed 0", "performed -2"], log);
    }
}
