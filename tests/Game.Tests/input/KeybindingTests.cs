/*
 * Checks how key and pad bindings are changed on the controls screen, stored, checked at start and
 * applied to input maps. The tests use a PanelRig with the keybindings prefab; those that change
 * bindings by hand go through OpenControls, Cell and Rebind, which open the screen, find a row and
 * press its cell followed by the new control. The others put values in the settings before the
 * prefab starts, because that is when stored bindings are read. Results are checked in the
 * screen's texts, the live settings, the settings file and the behaviour of the player or a Map.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Ui;

namespace Deepwake.Game.Tests.Input;

public sealed class KeybindingTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// Starts the scene paths of both the tab button and the message text, so a change in the pause
    /// screen's hierarchy is made here.
    /// </summary>
    private const string Screen = "Pause screen/Pause/Settings/";

    [Fact]
    public void A_key_in_use_is_refused_a_free_one_is_kept_reaches_play_and_reset_gives_the_default_back()
    {
        using var rig = OpenControls();
        var dive = Cell(rig, "Dive", pad: false);

        Rebind(rig, dive.keyButton!, () => rig.Tap(KeyCode.W));
        Assert.Equal("W is already used by Walk up.", Message(rig));
        // A refused key must leave the old binding on show, not an empty cell.
        Assert.Equal("Right click", dive.keyText!.Value);

        // Esc while listening only stops the listening.
        Rebind(rig, dive.keyButton!, () => rig.Tap(KeyCode.Escape));
        Assert.Equal("Nothing changed.", Message(rig));
        Assert.True(rig.Pause.SettingsPanel!.ActiveSelf);

        Rebind(rig, dive.keyButton!, () => rig.Tap(KeyCode.Q));
        Assert.Equal("Dive: Q.", Message(rig));
        Assert.Equal("Q", dive.keyText.Value);
        // A new store reads the folder afresh, so this proves that the key was written to disk and
        // not only kept in memory.
        Assert.Equal((int)KeyCode.Q, new SettingsStore(rig.World.Paths.ConfigFolder).GetInt("Dive"));
        Assert.Equal(KeyCode.Q, Keybindings.instance!.Dive);

        // Q pressed for the screen did not dive; back in play it does, and the right button no longer does.
        Assert.False(rig.Rig.Player.isDiving);
        rig.Tap(KeyCode.Escape);
        rig.Input.SetMouseButton(MouseButton.Right, true);
        rig.Run(2);
        Assert.False(rig.Rig.Player.isDiving);
        // Released before Q is tapped, so that the dive that follows can only come from Q.
        rig.Input.SetMouseButton(MouseButton.Right, false);
        rig.Tap(KeyCode.Q);
        Assert.True(rig.Rig.Player.isDiving);

        Keybindings.instance.ResetAll();
        Assert.Equal((int)KeyCode.Mouse1, rig.World.Settings.GetInt("Dive"));
        // Resetting stores the default code again but must also drop the overrides, or input maps
        // would go on answering to Q.
        Assert.Equal(0, rig.World.Input.BindingOverrides.Count);
    }

    /// <summary>
    /// Both pads send the same control and store the same name; only the wording of the message
    /// depends on the family.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", "Right stick press")]
    [InlineData("PS4 Controller", "R3")]
    public void A_pad_cell_takes_the_next_pad_button_refuses_one_in_use_and_shows_the_pads_own_glyph(string pad, string glyph)
    {
        using var rig = OpenControls(pad);
        var dive = Cell(rig, "Dive", pad: true);

        // West is Interact's default button, so it stands for a control already in use.
        Rebind(rig, dive.padButton!, () => rig.TapPad(GamepadButton.West));
        Assert.Contains("already used by Interact", Message(rig), StringComparison.Ordinal);

        Rebind(rig, dive.padButton!, () => rig.TapPad(GamepadButton.RightStickPress));
        Assert.Equal($"Dive: {glyph}.", Message(rig));
        Assert.Equal("rightStickPress", rig.World.Settings.GetString("Pad.Dive"));
        // A map made after the rebinding must get it too. Its actions report nothing until the
        // Player group is enabled.
        using var map = new Map(rig.World.Input);
        map.Player.Enable();
        rig.Input.SetButton(0, GamepadButton.RightStickPress, true);
        rig.Run(1);
        Assert.True(map.Player.Dive.IsPressed());
    }

    [Fact]
    public void Stored_bindings_are_applied_at_start_to_every_map_those_made_later_included()
    {
        using var rig = new PanelRig(content, world =>
        {
            // Both values have to be stored before the prefab is created below; set later, they
            // would miss the reading at start.
            world.Settings.SetInt("Dive", (int)KeyCode.Q);
            world.Settings.SetString("Pad.Shot", "buttonSouth");
            world.GetService<Deepwake.Engine.Content.PrefabLibrary>().Instantiate("keybindings");
        });
        rig.Input.PlugGamepad(0, "Xbox 360 Controller");
        // Made after the bindings were applied, so it shows that they reach new maps and not only
        // those existing at that moment.
        using var later = new Map(rig.World.Input);
        later.Player.Enable();
        rig.Run(1);

        rig.Tap(KeyCode.Q);
        Assert.True(rig.Rig.Player.isDiving);
        rig.Input.SetButton(0, GamepadButton.South, true);
        rig.Run(1);
        Assert.True(later.Player.Shot.IsPressed());
    }

    [Fact]
    public void A_first_start_writes_the_seven_defaults_each_logged_once()
    {
        // Opened before the rig is built, since the lines to be counted are written while it
        // starts.
        using var log = Log.Capture();
        using var rig = new PanelRig(content, world => world.GetService<Deepwake.Engine.Content.PrefabLibrary>().Instantiate("keybindings"));
        var keys = Keybindings.instance!;

        Assert.Equal(7, log.Count(LogLevel.Info, " key not found. Setting default key."));
        var saved = new SettingsStore(rig.World.Paths.ConfigFolder);
        // The codes follow the order of the names beside them, so 119 is W for Up and 323 and 324
        // are the left and right mouse buttons. They are what the file holds; the next assert
        // checks the same seven as live keys.
        Assert.Equal([119, 115, 100, 97, 323, 101, 324], new[] { "Up", "Down", "Right", "Left", "Shot", "Interact", "Dive" }.Select(k => saved.GetInt(k)));
        Assert.Equal([KeyCode.W, KeyCode.S, KeyCode.D, KeyCode.A, KeyCode.Mouse0, KeyCode.E, KeyCode.Mouse1], [keys.Up, keys.Down, keys.Right, keys.Left, keys.Shot, keys.Interact, keys.Dive]);
    }

    /// <summary>
    /// The stored value is typed as object so that a row can hold a number or a text; any other
    /// type would fail the cast below.
    /// </summary>
    [Theory]
    [InlineData("Up", 99999, KeyCode.W)] // no key has that code
    [InlineData("Shot", -4, KeyCode.Mouse0)]
    [InlineData("Key.Pause", 0, KeyCode.Escape)] // KeyCode.None
    [InlineData("Dive", "space", KeyCode.Mouse1)] // a name, not a code
    public void A_stored_key_code_that_names_no_key_is_replaced_by_its_default_with_one_warning(string key, object stored, KeyCode fallback)
    {
        using var log = Log.Capture();
        using var rig = new PanelRig(content, world =>
        {
            if (stored is string text)
            {
                world.Settings.SetString(key, text);
            }
            else
            {
                world.Settings.SetInt(key, (int)stored);
            }

            world.GetService<Deepwake.Engine.Content.PrefabLibrary>().Instantiate("keybindings");
        });

        Assert.Equal((int)fallback, rig.World.Settings.GetInt(key));
        // The default must replace the bad value in the file as well, or the warning would come
        // back at the next start.
        Assert.Equal((int)fallback, new SettingsStore(rig.World.Paths.ConfigFolder).GetInt(key));
        Assert.Equal(1, log.Count(LogLevel.Warning, $"\"{key}\""));
        // Counts warnings of any text: together with the line above, it shows that the one naming
        // the key is the only one.
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(0, rig.World.Input.BindingOverrides.Count);
    }

    /// <summary>
    /// The pad is plugged in before the screen opens. Escape, Settings and Controls must come in
    /// that order, because each click needs the panel opened by the step before. The caller
    /// disposes the rig.
    /// </summary>
    private PanelRig OpenControls(string? pad = null)
    {
        var rig = new PanelRig(content, world => world.GetService<Deepwake.Engine.Content.PrefabLibrary>().Instantiate("keybindings"));
        if (pad is not null)
        {
            rig.Input.PlugGamepad(0, pad);
        }

        rig.Tap(KeyCode.Escape);
        rig.Click("Pause screen/Pause/Window/Buttons/Settings");
        rig.Click(Screen + "Tab buttons/Controls");
        return rig;
    }

    private static KeyBindingRowView Cell(PanelRig rig, string label, bool pad)
    {
        var views = new List<KeyBindingRowView>();
        // Rows on tabs that are not showing are inactive and would be missed without this flag.
        rig.World.FindObjectsOfType(views, includeInactive: true);
        foreach (var view in views)
        {
            // The label alone is not enough: a row with no slot for the wanted device is passed
            // over, so the caller can rely on that slot being there.
            if (view.Row?.Label == label && (pad ? view.Row.Pad : view.Row.Keyboard) is not null)
            {
                return view;
            }
        }

        throw new InvalidOperationException("No row " + label);
    }

    // Presses the cell, then the control; the screen takes clicks again from the next frame drawn.
    private static void Rebind(PanelRig rig, Engine.UI.Button cell, Action press)
    {
        // The cell must be listening before the control is pressed, otherwise the input would go
        // to the screen or the game instead.
        cell.Press();
        press();
        rig.Run(1);
    }

    private static string Message(PanelRig rig) => rig.Find<Engine.UI.Text>(Screen + "Controls/Message").Value;
}
