/*
 * Checks the component that shows which input device is in use and, with the developer keys on,
 * jumps to scenes by number. Place creates the component together with the text it writes to, and
 * the tests plug gamepads or press keys on a shared virtual input source. A frame is run after
 * each change so that the component can react.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Ui;

public sealed class EditTests
{
    private const string Pad = "Generic USB Gamepad";

    /// <summary>
    /// Shared by a test and the world it builds; xUnit creates a new instance of the class for each
    /// test case, so no device or key carries over.
    /// </summary>
    private readonly VirtualInputSource _input = new();

    [Fact]
    public void Unplugging_one_of_two_gamepads_still_shows_a_gamepad_and_the_last_one_shows_the_keyboard()
    {
        using var world = World();
        var (edit, text) = Place(world);
        world.Run(1);
        _input.PlugGamepad(0, Pad);
        _input.PlugGamepad(1, Pad);
        world.Run(1);
        Assert.Equal(TextKeys.GamepadConnected, text.Key);

        // Slot 0 goes first while slot 1 stays plugged in, so the state must depend on whether any
        // gamepad is left, not on the one that was removed.
        _input.UnplugGamepad(0);
        world.Run(1);
        Assert.Equal((true, TextKeys.GamepadConnected), (edit.gamepadConnected, text.Key));

        _input.UnplugGamepad(1);
        world.Run(1);
        Assert.Equal((false, TextKeys.KeyboardConnected), (edit.gamepadConnected, text.Key));
    }

    [Fact]
    public void A_destroyed_edit_hears_no_more_device_changes()
    {
        using var world = World();
        var (edit, text) = Place(world);
        world.Run(1);
        Component.Destroy(edit.SceneObject);
        // Lets the destruction take effect before a gamepad is plugged in; the old references are
        // still read below to show that nothing changed.
        world.Run(1);

        _input.PlugGamepad(0, Pad);
        world.Run(1);

        Assert.False(edit.gamepadConnected);
        Assert.Equal(TextKeys.KeyboardConnected, text.Key);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void The_number_keys_jump_to_scenes_only_with_the_developer_keys_on(bool developer, int reached)
    {
        using var world = World();
        world.Settings.SetString(edit.SceneKeysSetting, developer ? "true" : "false");
        // Scene 0 places the component as it loads, and reached stays 0 when the key press is
        // ignored.
        world.Scenes.Register(0, "start", w => Place(w));
        world.Scenes.Register(3, "three", _ => { });
        world.Scenes.LoadScene(0);
        world.Run(1);

        _input.Press(KeyCode.Alpha3);
        world.Run(1);

        Assert.Equal(reached, world.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Rethrowing makes an exception inside a component fail the test.
    /// </summary>
    private World World() => new(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = _input });

    private static (edit Edit, Text Text) Place(World world)
    {
        var text = world.CreateObject("Device").AddComponent(new Text());
        var edit = world.CreateObject("Devices").AddComponent(new edit { connectedtext = text });
        return (edit, text);
    }
}
