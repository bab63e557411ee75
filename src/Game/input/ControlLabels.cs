using System.Text;
using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>The kind of device a prompt speaks to.</summary>
public enum ControlDevice
{
    /// <summary>The keyboard and mouse.</summary>
    Keyboard,

    /// <summary>A gamepad; prompts use its family's glyph names.</summary>
    Pad,

    /// <summary>The touchscreen; prompts use the on-screen buttons' names.</summary>
    Touch,
}

/// <summary>
/// What a prompt calls an action of the map "Map" on the device last used: the key's name on the keyboard ("E",
/// "Left click", "WASD" for the four walking keys), the glyph's name on a pad of the family in use ("X", "Square",
/// "Left stick"), the on-screen button's name on touch ("TAKE"). <see cref="Version"/> moves when a binding, the
/// device or the language changes, so a prompt rebuilds its text then and only then; between changes every label is a cached string.
/// </summary>
public sealed class ControlLabels
{
    private static readonly string[] PartOrder = ["up", "left", "down", "right", "negative", "positive", "modifier", "binding"];

    private readonly Keybindings _owner;
    private readonly Dictionary<string, string> _labels = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<KeyBindingSlot> _parts = new(8);
    private readonly List<string> _names = new(8);
    private readonly StringBuilder _text = new(32);
    private int _version;
    private int _bindingsVersion = -1;
    private int _language = -1;
    private ControlDevice _device;
    private InputLayout? _family;

    internal ControlLabels(Keybindings owner) => _owner = owner;

    /// <summary>Moves whenever a label may read differently: a binding changed, or another kind or family of device came into use.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>The kind of device last used (before any use: a connected pad, else the keyboard, else the touchscreen).</summary>
    public ControlDevice Device
    {
        get
        {
            Refresh();
            return _device;
        }
    }

    /// <summary>The layout of the pad in use, or of the first connected one; null with no pad.</summary>
    public InputLayout? PadFamily
    {
        get
        {
            Refresh();
            return _family;
        }
    }

    /// <summary>
    /// The label of <paramref name="action"/> ("İnteract", "Movement") or of one slot of it ("Movement.left",
    /// "Pause.2") on the device last used; the table's "no binding" text when the device has nothing for it.
    /// </summary>
    public string Of(string action)
    {
        Refresh();
        if (!_labels.TryGetValue(action, out var label))
        {
            label = Build(action);
            _labels[action] = label;
        }

        return label;
    }

    /// <summary>The pad glyph (picture) of <paramref name="action"/> for the family in use, or null off a pad or for an action the pad lacks.</summary>
    public PadGlyph? Glyph(string action)
    {
        Refresh();
        if (_device != ControlDevice.Pad || _owner.glyphs is not { } glyphs)
        {
            return null;
        }

        Collect(action, pad: true);
        if (_parts.Count != 1)
        {
            return null;
        }

        return InputControlPaths.GamepadName(PadPath(_parts[0])) is { } control ? glyphs.Find(_family, control) : null;
    }

    private void Refresh()
    {
        var input = _owner.World.Input;
        var device = ControlDevice.Keyboard;
        InputLayout? family = null;
        var used = input.LastUsed;
        var devices = input.Devices;
        for (var i = 0; i < devices.Count && family is null; i++)
        {
            if (devices[i].IsGamepad)
            {
                family = devices[i].Layout;
            }
        }

        if (used is { IsGamepad: true })
        {
            device = ControlDevice.Pad;
            family = used.Layout;
        }
        else if (used is not null)
        {
            device = used == input.Touchscreen ? ControlDevice.Touch : ControlDevice.Keyboard;
        }
        else if (family is not null)
        {
            device = ControlDevice.Pad;
        }
        else if (input.Keyboard is not { Connected: true } && input.Touchscreen is { Connected: true })
        {
            device = ControlDevice.Touch;
        }

        // Control names ("Left click", touch's "TAKE") are texts: a change of language reads them again.
        var language = Texts.Of(_owner.World).Version;
        if (device == _device && family == _family && _bindingsVersion == _owner.Version && language == _language)
        {
            return;
        }

        _device = device;
        _family = family;
        _bindingsVersion = _owner.Version;
        _language = language;
        _labels.Clear();
        _version++;
    }

    private string Build(string action)
    {
        var table = _owner.Table;
        if (_device == ControlDevice.Touch)
        {
            return _owner.Say(table.TouchNames.TryGetValue(action, out var touch) ? touch :
                   table.TouchNames.TryGetValue(ActionOf(action), out touch) ? touch : table.NoBinding);
        }

        var pad = _device == ControlDevice.Pad;
        Collect(action, pad);
        if (_parts.Count == 0)
        {
            return _owner.Say(table.NoBinding);
        }

        if (_parts.Count == 1)
        {
            return Name(_parts[0], pad);
        }

        return pad ? JoinSticks() : JoinKeys();
    }

    // The slots the label names: the one slot of that id, else the action's own slot, else its composite parts in
    // the order up, left, down, right (a second binding of a part left out).
    private void Collect(string action, bool pad)
    {
        _parts.Clear();
        var rows = _owner.Rows;
        foreach (var row in rows)
        {
            if ((pad ? row.Pad : row.Keyboard) is { } slot && string.Equals(slot.Id, action, StringComparison.OrdinalIgnoreCase))
            {
                _parts.Add(slot);
                return;
            }
        }

        foreach (var part in PartOrder)
        {
            foreach (var row in rows)
            {
                if ((pad ? row.Pad : row.Keyboard) is { } slot && slot.Id.Length == action.Length + 1 + part.Length &&
                    slot.Id.StartsWith(action, StringComparison.OrdinalIgnoreCase) && slot.Id[action.Length] == '.' &&
                    slot.Id.EndsWith(part, StringComparison.OrdinalIgnoreCase))
                {
                    _parts.Add(slot);
                }
            }
        }
    }

    private string Name(KeyBindingSlot slot, bool pad) => pad ? _owner.ControlName(PadPath(slot), _family) : _owner.KeyName(slot);

    private string PadPath(KeyBindingSlot slot) =>
        slot.BindingFor(_family ?? InputLayouts.Gamepad) is { } binding ? slot.PathOf(binding) : "";

    // Single letters run together ("WASD"); longer names are joined by slashes ("Up/Left/Down/Right").
    private string JoinKeys()
    {
        var letters = true;
        foreach (var part in _parts)
        {
            letters &= Name(part, pad: false).Length == 1;
        }

        _text.Clear();
        foreach (var part in _parts)
        {
            if (!letters && _text.Length > 0)
            {
                _text.Append('/');
            }

            _text.Append(Name(part, pad: false));
        }

        return _text.ToString();
    }

    // Directions of one stick or of the d-pad are that stick ("Left stick"), the one most of the parts use; parts
    // of no one stick keep their own names, joined by slashes.
    private string JoinSticks()
    {
        _names.Clear();
        foreach (var part in _parts)
        {
            var path = PadPath(part);
            var slash = path.LastIndexOf('/');
            var whole = slash > 0 && InputControlPaths.TypeOf(path[..slash]) == InputControlType.Vector2 ? path[..slash] : path;
            _names.Add(_owner.ControlName(whole, _family));
        }

        foreach (var name in _names)
        {
            var count = 0;
            foreach (var other in _names)
            {
                count += other == name ? 1 : 0;
            }

            if (count * 2 > _names.Count)
            {
                return name;
            }
        }

        _text.Clear();
        foreach (var name in _names)
        {
            if (_text.Length > 0)
            {
                _text.Append('/');
            }

            _text.Append(name);
        }

        return _text.ToString();
    }

    private static string ActionOf(string slotId)
    {
        var dot = slotId.IndexOf('.');
        return dot < 0 ? slotId : slotId[..dot];
    }
}
