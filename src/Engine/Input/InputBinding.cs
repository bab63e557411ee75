namespace Deepwake.Engine.Input;

/// <summary>One binding row of an action map, as authored (composite rows are followed by their parts).</summary>
public sealed class InputBinding
{
    private readonly string[] _groups;

    internal InputBinding(InputActionMap map, int index, string name, Guid id, string path, string interactions,
        string processors, string groups, string action, bool isComposite, bool isPartOfComposite)
    {
        Map = map;
        Index = index;
        Name = name;
        Id = id;
        Path = path;
        Interactions = interactions;
        Processors = processors;
        Groups = groups;
        Action = action;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
        _groups = SplitGroups(groups);
    }

    /// <summary>The map holding the binding.</summary>
    public InputActionMap Map { get; }

    /// <summary>Position in the map's binding list.</summary>
    public int Index { get; }

    /// <summary>Composite name ("W A S D") or part name ("up"); often empty for plain bindings.</summary>
    public string Name { get; }

    /// <summary>The binding's id, as authored or derived from its place in the map.</summary>
    public Guid Id { get; }

    /// <summary>Control path ("&lt;Keyboard&gt;/w") or, for a composite row, its type ("2DVector(mode=2)").</summary>
    public string Path { get; }

    /// <summary>The path the binding follows now: its override on the input service evaluating it, else <see cref="Path"/>.</summary>
    public string EffectivePath => Map.Asset.Service?.BindingOverrides.EffectivePath(this) ?? Path;

    /// <summary>Interactions as authored ("Press(behavior=1)").</summary>
    public string Interactions { get; }

    /// <summary>Processors as authored ("invert,scale(factor=2)").</summary>
    public string Processors { get; }

    /// <summary>Binding groups separated by ';' (empty: active under every control scheme).</summary>
    public string Groups { get; }

    /// <summary>Name of the action the binding drives.</summary>
    public string Action { get; }

    /// <summary>True for a composite row (its parts follow it).</summary>
    public bool IsComposite { get; }

    /// <summary>True for a part of the composite row before it.</summary>
    public bool IsPartOfComposite { get; }

    /// <summary>True when the binding lists <paramref name="group"/> (case-insensitive).</summary>
    public bool IsInGroup(string group)
    {
        foreach (var g in _groups)
        {
            if (string.Equals(g, group, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    internal bool HasGroups => _groups.Length > 0;

    internal InputBinding CloneInto(InputActionMap map) =>
        new(map, Index, Name, Id, Path, Interactions, Processors, Groups, Action, IsComposite, IsPartOfComposite);

    internal static string[] SplitGroups(string groups) =>
        groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <inheritdoc/>
    public override string ToString() => IsComposite ? $"{Action}: {Name} ({Path})" : $"{Action}: {Path}";
}

/// <summary>
/// Filters bindings by group: a binding passes when it has no group or shares one with the mask.
/// </summary>
public readonly struct InputBindingMask
{
    private readonly string[]? _groups;

    /// <summary>A mask for one or more groups separated by ';'.</summary>
    public InputBindingMask(string groups)
    {
        Groups = groups;
        _groups = InputBinding.SplitGroups(groups);
    }

    /// <summary>The groups of the mask, separated by ';'.</summary>
    public string Groups { get; }

    /// <summary>The mask of one binding group.</summary>
    public static InputBindingMask FromGroup(string group) => new(group);

    /// <summary>True when the binding takes part under this mask.</summary>
    public bool Matches(InputBinding binding)
    {
        if (!binding.HasGroups || _groups is null)
        {
            return true;
        }
        foreach (var group in _groups)
        {
            if (binding.IsInGroup(group))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>A device the control scheme needs (or may use, when optional).</summary>
public readonly record struct InputDeviceRequirement(string DevicePath, InputLayout Layout, bool IsOptional, bool IsOr);

/// <summary>A named set of bindings (its binding group) with the devices it expects.</summary>
public sealed class InputControlScheme
{
    private readonly InputDeviceRequirement[] _requirements;

    internal InputControlScheme(string name, string bindingGroup, InputDeviceRequirement[] requirements)
    {
        Name = name;
        BindingGroup = bindingGroup;
        _requirements = requirements;
    }

    /// <summary>Name of the scheme.</summary>
    public string Name { get; }

    /// <summary>The group its bindings carry.</summary>
    public string BindingGroup { get; }

    /// <summary>The devices the scheme lists, in order.</summary>
    public IReadOnlyList<InputDeviceRequirement> DeviceRequirements => _requirements;

    /// <summary>A mask that keeps this scheme's bindings and the ungrouped ones.</summary>
    public InputBindingMask BindingMask => new(BindingGroup);

    /// <summary>
    /// True when every required device is among <paramref name="devices"/>; a requirement marked "or" is an
    /// alternative to the one before it, and optional requirements never fail.
    /// </summary>
    public bool SupportsDevices(IReadOnlyList<InputDevice> devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        var requirements = _requirements;
        var i = 0;
        while (i < requirements.Length)
        {
            // A run of alternatives: the first requirement and every following "or" one.
            var optional = requirements[i].IsOptional;
            var met = HasDevice(devices, requirements[i].Layout);
            var j = i + 1;
            while (j < requirements.Length && requirements[j].IsOr)
            {
                met |= HasDevice(devices, requirements[j].Layout);
                j++;
            }
            if (!met && !optional)
            {
                return false;
            }
            i = j;
        }
        return true;
    }

    private static bool HasDevice(IReadOnlyList<InputDevice> devices, InputLayout layout)
    {
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i].Connected && devices[i].Layout.IsA(layout))
            {
                return true;
            }
        }
        return false;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
