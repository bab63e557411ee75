/*
 * Tests device discovery, naming and layout matching, and how bindings, control schemes and assets
 * select devices. Devices are found during InputService.Update, so a test changes the virtual
 * source, updates, and then inspects the notifications, the device list or the actions. Watch
 * supplies a bare service with a log of its changes, while tests that press buttons use an
 * InputRig with an action asset.
 */
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class InputDeviceTests
{
    /// <summary>
    /// The log is attached before the first Update, so the Added entries of the keyboard and mouse
    /// are caught too. An entry is the device name followed by the change, such as "Gamepad Added".
    /// </summary>
    private static (VirtualInputSource Source, InputService Service, List<string> Log) Watch()
    {
        var source = new VirtualInputSource();
        var service = new InputService(source);
        var log = new List<string>();
        service.DeviceChanged += (device, change) => log.Add($"{device.Name} {change}");
        return (source, service, log);
    }

    [Fact]
    public void Plugging_and_unplugging_pads_sends_notifications()
    {
        (var source, var service, var log) = Watch();
        service.Update();
        Assert.Equal(["Keyboard Added", "Mouse Added"], log);

        source.PlugGamepad(0, InputFixtures.GenericPad);
        service.Update();
        // Held on to so the test can show that the device object outlives the unplugging: it turns
        // unconnected and leaves the Devices list, then returns as the same instance when the same
        // kind of pad is plugged into the slot.
        var pad = service.GetGamepadDevice(0)!;
        source.UnplugGamepad(0);
        service.Update();
        Assert.False(pad.Connected);
        Assert.DoesNotContain(pad, service.Devices);

        source.PlugGamepad(0, InputFixtures.GenericPad);
        service.Update();
        Assert.Same(pad, service.GetGamepadDevice(0));

        // No unplug comes first. A pad of another layout in an occupied slot must disconnect and
        // remove the old device before the new one is added, and the second Update must repeat
        // none of it.
        source.PlugGamepad(0, "Xbox 360 Controller");
        service.Update();
        service.Update();

        Assert.Equal(
            ["Keyboard Added", "Mouse Added", "Gamepad Added", "Gamepad Disconnected", "Gamepad Reconnected",
             "Gamepad Disconnected", "Gamepad Removed", "XInputController Added"],
            log);
        Assert.Equal(["Keyboard", "Mouse", "XInputController"], service.Devices.Select(d => d.Name));
    }

    [Fact]
    public void A_second_pad_of_a_layout_gets_a_numbered_name()
    {
        (var source, var service, _) = Watch();
        source.PlugGamepad(0, "PS4 Controller");
        source.PlugGamepad(1, "PS4 Controller");
        service.Update();

        Assert.Equal("DualShockGamepad", service.GetGamepadDevice(0)!.Name);
        // The first pad keeps the plain layout name and the second gets the suffix 1. The number
        // becomes part of the control path as well, which keeps the paths of the two pads apart.
        Assert.Equal("DualShockGamepad1", service.GetGamepadDevice(1)!.Name);
        Assert.Equal("/DualShockGamepad1/buttonSouth", service.GetGamepadDevice(1)!.FindControl("buttonSouth")!.Path);
    }

    [Fact]
    public void Unplugging_one_of_two_pads_leaves_the_other()
    {
        (var source, var service, var log) = Watch();
        source.PlugGamepad(0, InputFixtures.GenericPad);
        source.PlugGamepad(1, InputFixtures.GenericPad);
        service.Update();
        // Drops the Added entries so that the log holds just the effect of the unplugging.
        log.Clear();

        source.UnplugGamepad(0);
        service.Update();

        Assert.Equal(["Gamepad Disconnected"], log);
        Assert.Contains(service.Devices, d => d.IsGamepad);
    }

    /// <summary>
    /// The kind outranks the name: a Joystick called PS4 Controller stays a Joystick. The name
    /// Wireless Controller does not tell two layouts apart, so those rows depend on the identifier,
    /// given once as a hyphenated GUID and once as 32 hex digits. Text that is not a GUID must lead
    /// to the plain Gamepad layout and not to an exception.
    /// </summary>
    [Theory]
    [InlineData(GamepadKind.Gamepad, "PS5 Controller", "", "DualSenseGamepadHID")]
    [InlineData(GamepadKind.Gamepad, "Wireless Controller", InputFixtures.DualSenseId, "DualSenseGamepadHID")]
    [InlineData(GamepadKind.Gamepad, "Wireless Controller", "030000004c050000cc09000000000000", "DualShockGamepad")]
    [InlineData(GamepadKind.Gamepad, "PS4 Controller", "", "DualShockGamepad")]
    [InlineData(GamepadKind.Gamepad, "Xbox Series X Controller", "", "XInputController")]
    [InlineData(GamepadKind.Gamepad, "Controller", InputFixtures.XboxId, "XInputController")]
    [InlineData(GamepadKind.Gamepad, InputFixtures.GenericPad, "", "Gamepad")]
    [InlineData(GamepadKind.Gamepad, InputFixtures.GenericPad, "not-a-guid", "Gamepad")]
    [InlineData(GamepadKind.Joystick, "PS4 Controller", "", "Joystick")]
    [InlineData(GamepadKind.Other, "Drum Kit", "", "HID")]
    public void Controllers_match_their_layout(GamepadKind kind, string name, string identifier, string layout)
    {
        Assert.Equal(layout, InputLayouts.ForGamepad(kind, name, identifier).Name);
    }

    /// <summary>
    /// The south button is bound through four layouts, so one press shows which of them a pad
    /// answers to. The DualShock entry calls it cross, which must resolve to that same button.
    /// </summary>
    private const string LayoutProbe = """
        { "maps": [ { "name": "P",
            "actions": [ { "name": "Pad", "type": "Button" }, { "name": "Xbox", "type": "Button" },
                         { "name": "DualShock", "type": "Button" }, { "name": "DualSense", "type": "Button" } ],
            "bindings": [
                { "path": "<Gamepad>/buttonSouth", "action": "Pad" },
                { "path": "<XInputController>/buttonSouth", "action": "Xbox" },
                { "path": "<DualShockGamepad>/cross", "action": "DualShock" },
                { "path": "<DualSenseGamepadHID>/buttonSouth", "action": "DualSense" } ] } ] }
        """;

    /// <summary>
    /// The four flags stand for Pad, Xbox, DualShock and DualSense in that order. Matching runs
    /// from a layout to its bases and not back: a DualSense pad answers DualShock and Gamepad
    /// bindings, but a DualShock pad does not answer DualSense ones.
    /// </summary>
    [Theory]
    [InlineData("PS5 Controller", InputFixtures.DualSenseId, true, false, true, true)]
    [InlineData("PS4 Controller", "", true, false, true, false)]
    [InlineData("Xbox 360 Controller", "", true, true, false, false)]
    [InlineData(InputFixtures.GenericPad, "", true, false, false, false)]
    public void Pads_answer_the_bindings_of_their_layout_and_its_bases(string name, string identifier, bool pad, bool xbox, bool dualShock, bool dualSense)
    {
        var rig = new InputRig(LayoutProbe);
        rig.Source.PlugGamepad(0, name, identifier);
        rig.Update();

        rig.Source.SetButton(0, GamepadButton.South, true);
        rig.Update();

        Assert.Equal(
            [pad, xbox, dualShock, dualSense],
            new[] { "Pad", "Xbox", "DualShock", "DualSense" }.Select(a => rig[a].IsPressed()));
    }

    [Fact]
    public void Control_schemes_check_their_required_devices()
    {
        (var source, var service, _) = Watch();
        var asset = service.LoadActions(InputFixtures.PlayerMap);
        source.PlugGamepad(0, "PS4 Controller");
        service.Update();

        Assert.True(asset.FindControlScheme("PlayStation DualShock")!.SupportsDevices(service.Devices));
        // The Xbox360 scheme asks for an XInputController although its bindings are written
        // against Gamepad. Device support and binding match are thus separate questions, and a PS4
        // pad fails the first.
        Assert.False(asset.FindControlScheme("Xbox360")!.SupportsDevices(service.Devices));
        // A physical mouse is not the virtual mouse this scheme asks for.
        Assert.False(asset.FindControlScheme("Keyboard & Mouse")!.SupportsDevices(service.Devices));
    }

    [Fact]
    public void An_asset_can_be_limited_to_chosen_devices()
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, InputFixtures.GenericPad);
        rig.Source.PlugGamepad(1, InputFixtures.GenericPad);
        rig.Update();
        // Both pads have the same layout and so match the same bindings, which leaves this list as
        // the one thing that shuts out slot 0. The Update above has to come first, because the
        // lookup returns a device that has already been discovered.
        rig.Asset.Devices = [rig.Service.GetGamepadDevice(1)!];

        rig.Source.SetButton(0, GamepadButton.South, true);
        rig.Update();
        Assert.False(rig["Enter"].IsPressed());
        rig.Source.SetButton(1, GamepadButton.South, true);
        rig.Update();

        Assert.True(rig["Enter"].IsPressed());
        Assert.Same(rig.Service.GetGamepadDevice(1), rig["Enter"].ActiveControl?.Device);
    }
}
