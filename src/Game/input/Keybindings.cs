using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>
/// The player's key bindings, kept for the whole run: every keyboard and pad binding of the action map "Map" can be
/// moved to another control. The keyboard's choices are key codes in the settings store ("Up", "Down", "Right",
/// "Left", "Shot", "Interact", "Dive", written with their defaults on first use, and the other actions' under
/// their slots' names); the pads' are control names. They are read at start and applied as overrides to the input
/// service, so every instance of the map (the controls, the cursor, the weapon panel) follows them, those made
/// later too. A stored entry that names no key is replaced by its default with a warning. The first instance
/// survives scene loads; later copies remove themselves.
/// </summary>
public sealed class Keybindings : Component
{
    public static Keybindings? instance => Singleton.Of<Keybindings>();

    /// <summary>The current key of each of the seven functions.</summary>
    public KeyCode Up;

    public KeyCode Down;

    public KeyCode Right;

    public KeyCode Left;

    public KeyCode Shot;

    public KeyCode Interact;

    public KeyCode Dive;

    /// <summary>The rows, settings keys, reserved keys and messages of the controls screen.</summary>
    public KeyBindingTable? table;

    /// <summary>The pictures of pad controls for each family of pads.</summary>
    public PadGlyphs? glyphs;

    private List<KeyBindingRow> _rows = new();
    private KeyCode _unknownFunction;
    private ControlLabels? _labels;

    /// <summary>The rows of the controls screen, in order.</summary>
    public IReadOnlyList<KeyBindingRow> Rows => _rows;

    /// <summary>The table in use (an empty one when none is authored).</summary>
    public KeyBindingTable Table => table ??= new KeyBindingTable();

    /// <summary>A binding changed (a choice, a reset, a load).</summary>
    public event Action? Changed;

    /// <summary>What prompts call each action on the device last used (see <see cref="ControlLabels"/>).</summary>
    public ControlLabels Labels => _labels ??= new ControlLabels(this);

    /// <summary>Moves whenever a binding changes.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// The controls screen is waiting for a press, or the press it took is still held: play and menu input leave it
    /// alone, so the key chosen does not also act.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>Loads every binding, the seven functions first in the order Up, Down, Right, Left, Shot, Interact, Dive.</summary>
    public void LoadAll()
    {
        LoadUpKey();
        LoadDownKey();
        LoadRightKey();
        LoadLeftKey();
        LoadShotKey();
        LoadInteractKey();
        LoadDiveKey();
        foreach (var row in _rows)
        {
            if (row.Keyboard is { } key && !IsFunction(key.SettingsKey))
            {
                Load(key);
            }

            if (row.Pad is { } pad)
            {
                Load(pad);
            }
        }

        RaiseChanged();
    }

    public void LoadUpKey() => LoadKey("Up", ref Up, DefaultOf("Up"));

    public void LoadDownKey() => LoadKey("Down", ref Down, DefaultOf("Down"));

    public void LoadRightKey() => LoadKey("Right", ref Right, DefaultOf("Right"));

    public void LoadLeftKey() => LoadKey("Left", ref Left, DefaultOf("Left"));

    public void LoadShotKey() => LoadKey("Shot", ref Shot, DefaultOf("Shot"));

    public void LoadInteractKey() => LoadKey("Interact", ref Interact, DefaultOf("Interact"));

    public void LoadDiveKey() => LoadKey("Dive", ref Dive, DefaultOf("Dive"));

    public void SaveUpKey(KeyCode newKey) => SaveKey("Up", newKey);

    public void SaveDownKey(KeyCode newKey) => SaveKey("Down", newKey);

    public void SaveRightKey(KeyCode newKey) => SaveKey("Right", newKey);

    public void SaveLeftKey(KeyCode newKey) => SaveKey("Left", newKey);

    public void SaveShotKey(KeyCode newKey) => SaveKey("Shot", newKey);

    public void SaveInteractKey(KeyCode newKey) => SaveKey("Interact", newKey);

    public void SaveDiveKey(KeyCode newKey) => SaveKey("Dive", newKey);

    /// <summary>Saves <paramref name="code"/> for one of the seven functions and loads it back; any other name is ignored.</summary>
    public void SaveAndLoadKey(KeyCode code, string name)
    {
        if (!IsFunction(name))
        {
            return;
        }

        SaveKey(name, code);
        LoadKey(name, ref Function(name), DefaultOf(name));
        RaiseChanged();
    }

    /// <summary>
    /// Reads the key of <paramref name="keyName"/> into <paramref name="keyVariable"/> and applies it: a missing key
    /// is stored as <paramref name="defaultValue"/> (and logged), an entry that names no key is replaced by it with
    /// a warning.
    /// </summary>
    public void LoadKey(string keyName, ref KeyCode keyVariable, KeyCode defaultValue)
    {
        var slot = KeyboardSlot(keyName);
        var settings = World.Settings;
        if (!settings.HasKey(keyName))
        {
            Log.Info(keyName + " key not found. Setting default key.");
            settings.SetInt(keyName, (int)defaultValue);
            settings.Save();
        }

        if (slot is not null)
        {
            Load(slot);
            keyVariable = InputControlPaths.TryGetKeyCode(slot.KeyPath, out var code) ? code : defaultValue;
        }
        else
        {
            keyVariable = (KeyCode)settings.GetInt(keyName, (int)defaultValue);
        }
    }

    /// <summary>Stores <paramref name="newKey"/> under <paramref name="keyName"/> and writes the store; applied by the next load.</summary>
    public void SaveKey(string keyName, KeyCode newKey)
    {
        World.Settings.SetInt(keyName, (int)newKey);
        World.Settings.Save();
        Log.Info(keyName + " key saved: " + KeyNames.Of(newKey));
    }

    /// <summary>
    /// Moves <paramref name="slot"/> to the control of <paramref name="path"/> (from <see cref="InputService.TryReadPress"/>),
    /// saved at once. Refused, with <paramref name="message"/> saying why, when another row has it, the game keeps it,
    /// or it cannot do the slot's work; <paramref name="message"/> otherwise says what changed.
    /// </summary>
    public bool TryRebind(KeyBindingSlot slot, string path, out string message)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var label = slot.Row is { } shown ? LabelOf(shown) : slot.Id;
        var name = ControlName(path, PadFamily());
        if (!Fits(slot, path, out var key))
        {
            message = Format(Table.Unusable, name, label);
            return false;
        }

        if (key is { } code && Table.Reserved.Contains(code))
        {
            message = Format(Table.Kept, name, label);
            return false;
        }

        foreach (var row in _rows)
        {
            var other = slot.IsPad ? row.Pad : row.Keyboard;
            if (other is not null && other != slot && other.Uses(path))
            {
                message = Format(Table.Taken, name, LabelOf(row));
                return false;
            }
        }

        var settings = World.Settings;
        if (slot.IsPad)
        {
            settings.SetString(slot.SettingsKey, InputControlPaths.GamepadName(path)!);
            settings.Save();
        }
        else if (key is { } newKey)
        {
            SaveKey(slot.SettingsKey, newKey);
        }
        else
        {
            // The wheel has no key code: its slot keeps nothing, which is its default.
            settings.DeleteKey(slot.SettingsKey);
            settings.Save();
        }

        Reload(slot);
        message = Format(Table.Saved, label, name);
        RaiseChanged();
        return true;
    }

    /// <summary>Gives every binding its authored control back and keeps that.</summary>
    public void ResetAll()
    {
        var settings = World.Settings;
        foreach (var row in _rows)
        {
            if (row.Keyboard is { } key && IsFunction(key.SettingsKey) && key.DefaultKey is { } code)
            {
                settings.SetInt(key.SettingsKey, (int)code);
            }
            else if (row.Keyboard is { } other)
            {
                settings.DeleteKey(other.SettingsKey);
            }

            if (row.Pad is { } pad)
            {
                settings.DeleteKey(pad.SettingsKey);
            }
        }

        Log.Info("Key bindings reset to their defaults.");
        LoadAll();
        settings.Save();
    }

    /// <summary>The keyboard slot's key as shown: the table's name of its control ("Left click", "Wheel"), else the key's name ("W").</summary>
    public string KeyName(KeyBindingSlot slot) => ControlName(slot.KeyPath, null);

    /// <summary>The glyph of the pad slot's control for a pad of <paramref name="family"/> (the generic pad when null).</summary>
    public PadGlyph Glyph(KeyBindingSlot slot, InputLayout? family)
    {
        var layout = family ?? InputLayouts.Gamepad;
        var binding = slot.BindingFor(layout);
        var control = binding is null ? "" : InputControlPaths.GamepadName(slot.PathOf(binding)) ?? "";
        return glyphs?.Find(layout, control) ?? new PadGlyph { Text = control, Name = control };
    }

    /// <summary>The layout of the first connected pad, or null.</summary>
    public InputLayout? PadFamily()
    {
        var devices = World.Input.Devices;
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].IsGamepad)
            {
                return devices[i].Layout;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        if (!Singleton.ClaimFirst(this))
        {
            return;
        }

        _rows = KeyBindingRow.Build(Map.AuthoredBindings, Table);
        LoadAll();
    }

    protected override void OnDisable() => World.Settings.Save();

    protected override void OnApplicationQuit() => World.Settings.Save();

    private void RaiseChanged()
    {
        Version++;
        Changed?.Invoke();
    }


    /// <summary>One of the screen's texts in the chosen language.</summary>
    public string Say(LanguageText? text) => Texts.Of(World).Get(text);

    /// <summary>A row's label in the chosen language.</summary>
    public string LabelOf(KeyBindingRow row) => row.Words is { } words ? Say(words) : row.Label;

    private string Format(LanguageText? text, string a, string b) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Say(text), a, b);

    private static bool IsFunction(string name) => name is "Up" or "Down" or "Right" or "Left" or "Shot" or "Interact" or "Dive";

    private ref KeyCode Function(string name)
    {
        switch (name)
        {
            case "Up":
                return ref Up;
            case "Down":
                return ref Down;
            case "Right":
                return ref Right;
            case "Left":
                return ref Left;
            case "Shot":
                return ref Shot;
            case "Interact":
                return ref Interact;
            case "Dive":
                return ref Dive;
            default:
                return ref _unknownFunction;
        }
    }

    private void Reload(KeyBindingSlot slot)
    {
        if (IsFunction(slot.SettingsKey))
        {
            LoadKey(slot.SettingsKey, ref Function(slot.SettingsKey), DefaultOf(slot.SettingsKey));
        }
        else
        {
            Load(slot);
        }
    }

    private KeyBindingSlot? KeyboardSlot(string settingsKey)
    {
        foreach (var row in _rows)
        {
            if (row.Keyboard is { } key && key.SettingsKey == settingsKey)
            {
                return key;
            }
        }

        return null;
    }

    private KeyCode DefaultOf(string settingsKey) => KeyboardSlot(settingsKey)?.DefaultKey ?? KeyCode.None;

    // The key or pad control is one the slot can take: anything with a key code (the wheel where it was authored) for
    // the keyboard, a control at least one family of pads has for pads.
    private bool Fits(KeyBindingSlot slot, string path, out KeyCode? key)
    {
        var overrides = World.Input.BindingOverrides;
        key = InputControlPaths.TryGetKeyCode(path, out var code) ? code : null;
        if (!slot.IsPad)
        {
            return (key is not null || (slot.TakesWheel && InputControlPaths.SameControl(path, slot.Bindings[0].Path))) &&
                   overrides.Accepts(slot.Bindings[0], path, out _);
        }

        key = null;
        if (InputControlPaths.GamepadName(path) is not { } control)
        {
            return false;
        }

        foreach (var binding in slot.Bindings)
        {
            if (KeyBindingSlot.PadPath(binding, control) is { } padPath && overrides.Accepts(binding, padPath, out _))
            {
                return true;
            }
        }

        return false;
    }

    // Reads one slot's entry (a bad one goes back to the default, with a warning) and applies it.
    private void Load(KeyBindingSlot slot)
    {
        var settings = World.Settings;
        var key = slot.SettingsKey;
        if (slot.IsPad)
        {
            slot.PadControl = null;
            if (settings.HasKey(key))
            {
                var control = settings.GetString(key, "");
                if (control.Length > 0 && Fits(slot, "<Gamepad>/" + control, out _))
                {
                    slot.PadControl = control;
                }
                else
                {
                    Log.Warning($"The pad binding \"{key}\" names no pad control ({Log.Shorten(control)}): its default is used.");
                    settings.DeleteKey(key);
                    settings.Save();
                }
            }
        }
        else
        {
            slot.KeyPath = slot.Bindings[0].Path;
            if (settings.HasKey(key))
            {
                var stored = settings.GetInt(key, int.MinValue);
                if (stored != int.MinValue && InputControlPaths.TryGetPath((KeyCode)stored, out var path) && Fits(slot, path, out _))
                {
                    slot.KeyPath = path;
                }
                else
                {
                    var shown = stored == int.MinValue ? "not a key code" : stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Log.Warning($"The key binding \"{key}\" names no key ({shown}): the default {KeyName(slot)} is used.");
                    if (slot.DefaultKey is { } code)
                    {
                        settings.SetInt(key, (int)code);
                    }
                    else
                    {
                        settings.DeleteKey(key);
                    }

                    settings.Save();
                }
            }
        }

        Apply(slot);
    }

    private void Apply(KeyBindingSlot slot)
    {
        var overrides = World.Input.BindingOverrides;
        foreach (var binding in slot.Bindings)
        {
            var path = slot.PathOf(binding);
            if (InputControlPaths.SameControl(path, binding.Path) || !overrides.TrySet(binding, path, out _))
            {
                overrides.Remove(binding);
            }
        }
    }

    // What the player calls a control: a key's name, a pad glyph's name for the family shown, or the authored name.
    internal string ControlName(string path, InputLayout? family)
    {
        if (Table.Names.TryGetValue(path, out var name))
        {
            return Say(name);
        }

        if (InputControlPaths.TryGetKeyCode(path, out var code) && !InputControlPaths.LayoutOf(path)!.IsA(InputLayouts.Gamepad))
        {
            return KeyNames.Of(code);
        }

        if (InputControlPaths.GamepadName(path) is { } control)
        {
            var glyph = glyphs?.Find(family ?? InputLayouts.Gamepad, control);
            return glyph is { Name.Length: > 0 } ? glyph.Name : control;
        }

        return path;
    }
}
