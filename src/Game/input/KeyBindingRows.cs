using Deepwake.Engine;
using Deepwake.Engine.Input;

namespace Deepwake.Game;

/// <summary>
/// One rebindable place of the action map on one device: for the keyboard, the binding of an action (or of its
/// composite part) to a key or mouse button; for pads, that binding in every family of pads that has it (the
/// generic pad, Xbox, PlayStation), all moved to the same control. A second binding of the same action and part is
/// a slot of its own ("Pause.2").
/// </summary>
public sealed class KeyBindingSlot
{
    private readonly List<InputBinding> _bindings = new();

    internal KeyBindingSlot(string id, bool isPad)
    {
        Id = id;
        IsPad = isPad;
    }

    /// <summary>The action, its part and its place: "Movement.up", "Shot", "Pause.2".</summary>
    public string Id { get; }

    /// <summary>True for the pad column.</summary>
    public bool IsPad { get; }

    /// <summary>Where the player's choice is kept: a key code for the keyboard, a pad control's name for pads.</summary>
    public string SettingsKey { get; internal set; } = "";

    /// <summary>The row the slot shows in.</summary>
    public KeyBindingRow? Row { get; internal set; }

    /// <summary>The authored bindings the slot moves: one for the keyboard, one a family of pads.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True when the authored binding reads an axis (the wheel): the slot takes the wheel back too.</summary>
    public bool TakesWheel => InputControlPaths.TypeOf(_bindings[0].Path) == InputControlType.Axis;

    /// <summary>The keyboard slot's default key code, when its authored control has one.</summary>
    public KeyCode? DefaultKey => InputControlPaths.TryGetKeyCode(_bindings[0].Path, out var code) ? code : null;

    /// <summary>The keyboard slot's control now.</summary>
    internal string KeyPath { get; set; } = "";

    /// <summary>The pad slot's control now (its name on the generic pad), or null for the authored ones.</summary>
    internal string? PadControl { get; set; }

    internal void Add(InputBinding binding) => _bindings.Add(binding);

    /// <summary>The path <paramref name="binding"/> of this slot follows now.</summary>
    internal string PathOf(InputBinding binding) =>
        IsPad
            ? PadControl is { } control && PadPath(binding, control) is { } path ? path : binding.Path
            : KeyPath;

    /// <summary>The binding of a pad family, or null when it has no control of that name.</summary>
    internal static string? PadPath(InputBinding binding, string control) =>
        InputControlPaths.LayoutOf(binding.Path) is { } layout && InputControlPaths.IsControl("<" + layout.Name + ">/" + control)
            ? "<" + layout.Name + ">/" + control
            : null;

    /// <summary>True when the slot has the control of <paramref name="path"/> now, in any of its bindings.</summary>
    internal bool Uses(string path)
    {
        foreach (var binding in _bindings)
        {
            if (InputControlPaths.SameControl(PathOf(binding), path))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The binding a pad of <paramref name="family"/> reads: the one of the most specific layout it answers.</summary>
    internal InputBinding? BindingFor(InputLayout family)
    {
        InputBinding? best = null;
        var bestDepth = -1;
        foreach (var binding in _bindings)
        {
            if (InputControlPaths.LayoutOf(binding.Path) is { } layout && family.IsA(layout) && Depth(layout) > bestDepth)
            {
                best = binding;
                bestDepth = Depth(layout);
            }
        }

        return best ?? (_bindings.Count > 0 ? _bindings[0] : null);
    }

    public override string ToString() => (IsPad ? "pad " : "keyboard ") + Id;

    private static int Depth(InputLayout layout)
    {
        var depth = 0;
        for (var l = layout.Base; l is not null; l = l.Base)
        {
            depth++;
        }

        return depth;
    }
}

/// <summary>A row of the controls screen: its label, and its keyboard and pad slots (either may be missing).</summary>
public sealed class KeyBindingRow
{
    internal KeyBindingRow(LanguageText? words, string fallback, KeyBindingSlot? keyboard, KeyBindingSlot? pad)
    {
        Words = words;
        Label = words?.Pick(0) is { Length: > 0 } english ? english : fallback;
        Keyboard = keyboard;
        Pad = pad;
        keyboard?.Row = this;
        pad?.Row = this;
    }

    /// <summary>The label in the default language (logs, tests); the screen shows <see cref="Words"/> in the chosen one.</summary>
    public string Label { get; }

    /// <summary>The authored label; none for a slot no row names, which shows its name.</summary>
    public LanguageText? Words { get; }

    public KeyBindingSlot? Keyboard { get; }

    public KeyBindingSlot? Pad { get; }

    public override string ToString() => Label;

    /// <summary>
    /// The rows of the authored bindings: a slot for every keyboard or mouse binding and for every pad binding (the
    /// same action, part and place in each family of pads is one slot), laid out as <paramref name="table"/> lists them,
    /// then any slot of an action no row names. A row naming no slot is reported once.
    /// </summary>
    internal static List<KeyBindingRow> Build(IReadOnlyList<InputBinding> bindings, KeyBindingTable table)
    {
        var keyboard = new Dictionary<string, KeyBindingSlot>(StringComparer.OrdinalIgnoreCase);
        var pad = new Dictionary<string, KeyBindingSlot>(StringComparer.OrdinalIgnoreCase);
        var order = new List<KeyBindingSlot>();
        var places = new Dictionary<(string, string, string), int>();
        foreach (var binding in bindings)
        {
            if (binding.IsComposite || InputControlPaths.LayoutOf(binding.Path) is not { } layout)
            {
                continue;
            }

            var isPad = layout.IsA(InputLayouts.Gamepad);
            if (!isPad && !layout.IsA(InputLayouts.Keyboard) && !layout.IsA(InputLayouts.Pointer))
            {
                continue;
            }

            var part = binding.IsPartOfComposite ? binding.Name : "";
            var place = (binding.Action, part, isPad ? layout.Name : "");
            places.TryGetValue(place, out var count);
            places[place] = count + 1;
            var id = binding.Action + (part.Length > 0 ? "." + part : "") + (count > 0 ? "." + (count + 1) : "");
            var slots = isPad ? pad : keyboard;
            if (!slots.TryGetValue(id, out var slot))
            {
                slot = new KeyBindingSlot(id, isPad) { SettingsKey = (isPad ? table.PadPrefix : table.KeyPrefix) + id };
                slots[id] = slot;
                order.Add(slot);
            }

            slot.Add(binding);
        }

        var rows = new List<KeyBindingRow>();
        var listedActions = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in table.Rows)
        {
            var key = Take(keyboard, entry.Keyboard ?? entry.Slot);
            var padSlot = Take(pad, entry.Pad ?? entry.Slot);
            if (key is null && padSlot is null)
            {
                Log.Warning($"The controls row \"{entry.Label?.Pick(0)}\" names no binding of the action map (\"{entry.Keyboard ?? entry.Slot}\", \"{entry.Pad ?? entry.Slot}\").");
                continue;
            }

            if (key is not null && entry.KeySetting is { Length: > 0 } setting)
            {
                key.SettingsKey = setting;
            }

            listedActions.Add((key ?? padSlot)!.Bindings[0].Action);
            rows.Add(new KeyBindingRow(entry.Label, entry.Slot, key, padSlot));
        }

        // Actions added to the map after the table was written still get their rows, under their slots' names.
        foreach (var slot in order)
        {
            if (slot.Row is not null || listedActions.Contains(slot.Bindings[0].Action))
            {
                continue;
            }

            var key = slot.IsPad ? Take(keyboard, slot.Id) : slot;
            var padSlot = slot.IsPad ? slot : Take(pad, slot.Id);
            rows.Add(new KeyBindingRow(null, slot.Id, key, padSlot));
        }

        return rows;
    }

    private static KeyBindingSlot? Take(Dictionary<string, KeyBindingSlot> slots, string id) =>
        id.Length > 0 && slots.TryGetValue(id, out var slot) && slot.Row is null ? slot : null;
}
