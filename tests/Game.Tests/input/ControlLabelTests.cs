/*
 * Checks the words shown to the player for an action, which depend on its current binding and on
 * the device last used. World stores an optional setting and then starts the keybindings prefab,
 * and UseDevice makes one device the latest by feeding the virtual input. The tests then read
 * Keybindings.instance.Labels directly, or watch a ControlPrompt write its label into a Text.
 * Input changes take effect only when the world runs a frame, so a Run stands between a change and
 * its assert.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Input;

public sealed class ControlLabelTests(SharedContent content) : IClassFixture<SharedContent>
{
    public enum Use
    {
        Keys,
        Pad,
        Touch,
    }

    /// <summary>
    /// A numeric value is saved as a key code, so 102 gives F and 273 gives UpArrow, while a name
    /// such as buttonNorth is saved as text. Rebinding Up alone changes just the first part of the
    /// Movement label, and in the last row a keyboard rebinding leaves the touch label as it was.
    /// </summary>
    [Theory]
    [InlineData(Use.Keys, null, null, "İnteract", "E")]
    [InlineData(Use.Keys, "Interact", "102", "İnteract", "F")]
    [InlineData(Use.Keys, null, null, "Movement", "WASD")]
    [InlineData(Use.Keys, "Up", "273", "Movement", "UpArrow/A/S/D")]
    [InlineData(Use.Keys, null, null, "Shot", "Left click")]
    [InlineData(Use.Keys, null, null, "Movement.left", "A")]
    [InlineData(Use.Keys, null, null, "Mouse", "-")]
    [InlineData(Use.Pad, null, null, "İnteract", "X")]
    [InlineData(Use.Pad, "Pad.İnteract", "buttonNorth", "İnteract", "Y")]
    [InlineData(Use.Pad, null, null, "Movement", "Left stick")]
    [InlineData(Use.Pad, null, null, "Pause.2", "Menu")]
    [InlineData(Use.Touch, null, null, "İnteract", "TAKE")]
    [InlineData(Use.Touch, "Interact", "102", "Movement.left", "left stick")]
    public void An_action_is_called_by_its_live_binding_on_the_device_last_used(Use use, string? setting, string? value, string action, string label)
    {
        // The touchscreen is present in all rows, so key and pad labels have to win by being used
        // last, not because touch is missing.
        var input = new VirtualInputSource { HasTouchscreen = true };
        using var world = World(input, setting, value);
        UseDevice(world, input, use);

        Assert.Equal(label, Keybindings.instance!.Labels.Of(action));
    }

    [Theory]
    [InlineData("PS4 Controller", "İnteract", "Square")]
    [InlineData("PS4 Controller", "Mouse", "Right stick")]
    [InlineData("Generic USB Gamepad", "İnteract", "Left button")]
    public void A_pad_is_named_by_its_family(string pad, string action, string label)
    {
        var input = new VirtualInputSource();
        // Nothing is pressed on the pad: being connected when the world starts is enough for its
        // labels to be used.
        input.PlugGamepad(0, pad);
        using var world = World(input, null, null);

        Assert.Equal(label, Keybindings.instance!.Labels.Of(action));
    }

    [Fact]
    public void A_prompt_follows_the_device_and_a_rebinding_and_is_rebuilt_only_then()
    {
        var input = new VirtualInputSource();
        using var world = World(input, null, null);
        var text = world.CreateObject("Prompt").AddComponent<Text>();
        world.CreateObject("Holder");
        // The two templates differ by one letter, so the asserts show which template was picked as
        // well as which label filled it.
        text.SceneObject.AddComponent(new ControlPrompt { Template = LanguageText.Single("{İnteract} take"), PadTemplate = LanguageText.Single("{İnteract} takes") });
        world.Run(1);
        Assert.Equal("E take", text.Value);
        var shown = text.Value;
        world.Run(3);
        // Compares references, not text: a prompt rebuilt with the same words would be a new
        // string and fail here.
        Assert.Same(shown, text.Value);

        input.PlugGamepad(0, "Xbox 360 Controller");
        world.Run(1);
        Assert.Equal("X takes", text.Value);

        // A key or the mouse moved is the keyboard and mouse; a pad button takes the prompt back.
        input.Press(KeyCode.Space);
        world.Run(1);
        Assert.Equal("E take", text.Value);
        input.SetButton(0, GamepadButton.North, true);
        world.Run(1);
        Assert.Equal("X takes", text.Value);
        input.MoveMouse(new Vector2(10f, 10f));
        world.Run(1);
        // North is still held here, so a button that is merely down does not win the prompt back
        // from the mouse.
        Assert.Equal("E take", text.Value);
        // The button has to be seen released for a frame before it can count as a new press.
        input.SetButton(0, GamepadButton.North, false);
        world.Run(1);
        input.SetButton(0, GamepadButton.North, true);
        world.Run(1);
        Assert.Equal("X takes", text.Value);

        var keys = Keybindings.instance!;
        var slot = keys.Rows.First(r => r.Label == "Interact").Pad!;
        Assert.True(keys.TryRebind(slot, "<Gamepad>/rightStickPress", out _));
        world.Run(1);
        Assert.Equal("Right stick press takes", text.Value);

        // Losing the pad is enough to bring the keyboard wording back, with no key pressed.
        input.UnplugGamepad(0);
        world.Run(1);
        Assert.Equal("E take", text.Value);
    }

    private World World(VirtualInputSource input, string? setting, string? value)
    {
        var world = TestWorld.CreateWithContent(content, input);
        if (setting is not null)
        {
            // Whether the text parses as a number decides the stored type. A setting given without
            // a value would reach SetString as null, so pass both or neither.
            if (int.TryParse(value, out var code))
            {
                world.Settings.SetInt(setting, code);
            }
            else
            {
                world.Settings.SetString(setting, value!);
            }
        }

        // Comes after the setting is stored, because saved bindings are applied when this prefab
        // starts.
        world.GetService<Engine.Content.PrefabLibrary>().Instantiate("keybindings");
        world.Run(1);
        return world;
    }

    private static void UseDevice(World world, VirtualInputSource input, Use use)
    {
        switch (use)
        {
            case Use.Pad:
                // Plugging in counts as using the pad, so no button is needed.
                input.PlugGamepad(0, "Xbox 360 Controller");
                break;
            case Use.Touch:
                input.TouchBegin(1, new Vector2(20f, 20f));
                break;
            default:
                input.Press(KeyCode.Space);
                break;
        }

        world.Run(1);
    }
}
