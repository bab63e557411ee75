namespace Deepwake.Engine.Input;

/// <summary>
/// A set of action maps and control schemes built from a JSON description. Attach it to an
/// <see cref="InputService"/> (or build it with <see cref="InputService.LoadActions"/>) so that its enabled actions
/// are evaluated in each input update.
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    private InputActionMap[] _maps = [];
    private InputAction[] _actions = [];
    private InputBinding[] _bindings = [];
    private InputControlScheme[] _schemes = [];
    private InputBindingMask? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;
    private int _enabledActions;
    private bool _bindingsDirty = true;
    private int _resolvedVersion = -1;
    private int _resolvedOverrides = -1;
    private readonly List<InputControl> _scratch = [];

    internal InputActionAsset(string name)
    {
        Name = name;
    }

    /// <summary>Name of the asset, as authored.</summary>
    public string Name { get; }

    /// <summary>The action maps, in order.</summary>
    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>Every action of every map, in order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every binding of every map, in order.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>The control schemes, in order.</summary>
    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;

    /// <summary>The service evaluating the asset, or null while detached.</summary>
    public InputService? Service { get; private set; }

    /// <summary>True while any action is enabled.</summary>
    public bool Enabled => _enabledActions > 0;

    /// <summary>Keeps only bindings of these groups (and ungrouped ones); null keeps all.</summary>
    public InputBindingMask? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            InvalidateBindings();
        }
    }

    /// <summary>Limits the bindings to these devices; null uses every connected device.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            InvalidateBindings();
        }
    }

    /// <summary>Builds an asset from its JSON description; throws <see cref="FormatException"/> naming the bad element.</summary>
    public static InputActionAsset FromJson(string json) => InputActionParser.Parse(json);

    /// <summary>
    /// A copy with the same maps, actions, bindings and control schemes, as freshly built from the description:
    /// detached, disabled, without callbacks, binding masks or device limits. Far cheaper than parsing again.
    /// </summary>
    public InputActionAsset Clone()
    {
        var copy = new InputActionAsset(Name);
        var maps = new InputActionMap[_maps.Length];
        for (var i = 0; i < maps.Length; i++)
        {
            maps[i] = _maps[i].CloneInto(copy);
        }
        copy.SetContents(maps, _schemes);
        return copy;
    }

    /// <summary>Enables every action.</summary>
    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    /// <summary>Disables every action.</summary>
    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    /// <summary>Disables the actions and detaches from the service.</summary>
    public void Dispose()
    {
        if (Service is not null)
        {
            Service.Detach(this);
        }
        else
        {
            Disable();
        }
    }

    /// <summary>True when the action belongs to this asset.</summary>
    public bool Contains(InputAction action) => action.Map.Asset == this;

    /// <summary>The map with this name (case-insensitive) or id; null (or a throw when asked) if there is none.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var isId = TryParseId(nameOrId, out var id);
        foreach (var map in _maps)
        {
            if (isId ? map.Id == id : string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase))
            {
                return map;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"Input actions \"{Name}\" have no map \"{nameOrId}\".", nameof(nameOrId)) : null;
    }

    /// <summary>
    /// The action named "Map/Action", or the first action named "Action" in any map, or the action with this id;
    /// null (or a throw when asked) if there is none.
    /// </summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        InputAction? found = null;
        var slash = nameOrId.IndexOf('/');
        if (slash >= 0)
        {
            found = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
        }
        else
        {
            foreach (var map in _maps)
            {
                if ((found = map.FindAction(nameOrId)) is not null)
                {
                    break;
                }
            }
        }
        return found ?? (throwIfNotFound ? throw new ArgumentException($"Input actions \"{Name}\" have no action \"{nameOrId}\".", nameof(nameOrId)) : null);
    }

    /// <summary>The first binding with this id or name, or null.</summary>
    public InputBinding? FindBinding(string nameOrId)
    {
        foreach (var map in _maps)
        {
            if (map.FindBinding(nameOrId) is { } binding)
            {
                return binding;
            }
        }
        return null;
    }

    /// <summary>The position of the control scheme with this name (case-insensitive), or −1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (var i = 0; i < _schemes.Length; i++)
        {
            if (string.Equals(_schemes[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The control scheme with this name, or null.</summary>
    public InputControlScheme? FindControlScheme(string name)
    {
        var index = FindControlSchemeIndex(name);
        return index < 0 ? null : _schemes[index];
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal static bool TryParseId(string text, out Guid id) => Guid.TryParse(text, out id);

    internal void SetContents(InputActionMap[] maps, InputControlScheme[] schemes)
    {
        _maps = maps;
        _schemes = schemes;
        var actions = new List<InputAction>();
        var bindings = new List<InputBinding>();
        foreach (var map in maps)
        {
            actions.AddRange(map.Actions);
            bindings.AddRange(map.Bindings);
        }
        _actions = [.. actions];
        _bindings = [.. bindings];
    }

    internal void AttachTo(InputService? service)
    {
        Service = service;
        InvalidateBindings();
        if (service is null)
        {
            return;
        }
        foreach (var action in _actions)
        {
            if (action.Enabled && !action.InitialStateCheck)
            {
                action.TakeBaseline();
            }
        }
    }

    internal void ActionEnabledChanged(int delta) => _enabledActions += delta;

    internal void InvalidateBindings() => _bindingsDirty = true;

    internal void Evaluate()
    {
        if (_enabledActions == 0 || Service is null)
        {
            return;
        }
        EnsureResolved();
        var frame = Service.Frame;
        foreach (var action in _actions)
        {
            action.Evaluate(frame);
        }
    }

    // Matches every binding path (or its override) against the connected devices again after a device, mask or override change.
    internal void EnsureResolved()
    {
        if (Service is null ||
            (!_bindingsDirty && _resolvedVersion == Service.DeviceVersion && _resolvedOverrides == Service.BindingOverrides.Version))
        {
            return;
        }
        _bindingsDirty = false;
        _resolvedVersion = Service.DeviceVersion;
        _resolvedOverrides = Service.BindingOverrides.Version;
        foreach (var action in _actions)
        {
            foreach (var binding in action.Runtimes)
            {
                Resolve(binding);
                foreach (var part in binding.Parts)
                {
                    Resolve(part);
                }
            }
        }
    }

    private void Resolve(ControlBinding binding)
    {
        binding.Active = (_bindingMask?.Matches(binding.Binding) ?? true) &&
                         (binding.Binding.Map.BindingMask?.Matches(binding.Binding) ?? true);
        var overridden = Service?.BindingOverrides.FindParsed(binding.Binding);
        if (!binding.Active || Service is null || (overridden ?? binding.Path) is null)
        {
            binding.Controls = [];
            return;
        }

        _scratch.Clear();
        var devices = Service.Devices;
        for (var d = 0; d < devices.Count; d++)
        {
            var device = devices[d];
            var path = device.KeepsAuthoredBindings ? binding.Path : overridden ?? binding.Path;
            if (path is null || !device.Layout.IsA(path.Layout) || (_devices is not null && !Contains(_devices, device)))
            {
                continue;
            }
            if (device.FindControl(path.Control.Name) is { } control)
            {
                _scratch.Add(control);
            }
        }

        // Controls that stay keep their last value, so a re-resolve is not mistaken for a change.
        var controls = new ResolvedControl[_scratch.Count];
        for (var i = 0; i < controls.Length; i++)
        {
            controls[i].Control = _scratch[i];
            foreach (var old in binding.Controls)
            {
                if (old.Control == _scratch[i])
                {
                    controls[i].Last = old.Last;
                    break;
                }
            }
        }
        binding.Controls = controls;
    }

    private static bool Contains(IReadOnlyList<InputDevice> devices, InputDevice device)
    {
        for (var i = 0; i < devices.Count; i++)
        {
            if (devices[i] == device)
            {
                return true;
            }
        }
        return false;
    }
}
