namespace Deepwake.Engine.Input;

/// <summary>A named group of actions with their bindings.</summary>
public sealed class InputActionMap
{
    private InputAction[] _actions = [];
    private InputBinding[] _bindings = [];
    private InputBindingMask? _bindingMask;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    /// <summary>Name of the map, unique in its asset.</summary>
    public string Name { get; }

    /// <summary>The map's id, as authored or derived from its name.</summary>
    public Guid Id { get; }

    /// <summary>The asset holding the map.</summary>
    public InputActionAsset Asset { get; }

    /// <summary>The map's actions, in order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>All bindings of the map in authored order, composite parts included.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var action in _actions)
            {
                if (action.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Keeps only bindings of these groups (and ungrouped ones) in this map, on top of the asset's mask.</summary>
    public InputBindingMask? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            Asset.InvalidateBindings();
        }
    }

    /// <summary>Enables every action of the map.</summary>
    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    /// <summary>Disables every action of the map.</summary>
    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }

    /// <summary>The action with this name (case-insensitive) or id; null (or a throw when asked) if there is none.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        var isId = InputActionAsset.TryParseId(nameOrId, out var id);
        foreach (var action in _actions)
        {
            if (isId ? action.Id == id : string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase))
            {
                return action;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"Map \"{Name}\" has no action \"{nameOrId}\".", nameof(nameOrId)) : null;
    }

    /// <summary>The first binding with this id or name, or null.</summary>
    public InputBinding? FindBinding(string nameOrId)
    {
        var isId = InputActionAsset.TryParseId(nameOrId, out var id);
        foreach (var binding in _bindings)
        {
            if (isId ? binding.Id == id : string.Equals(binding.Name, nameOrId, StringComparison.OrdinalIgnoreCase))
            {
                return binding;
            }
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal InputActionMap CloneInto(InputActionAsset asset)
    {
        var copy = new InputActionMap(asset, Name, Id);
        var bindings = new InputBinding[_bindings.Length];
        for (var i = 0; i < bindings.Length; i++)
        {
            bindings[i] = _bindings[i].CloneInto(copy);
        }
        var actions = new InputAction[_actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            actions[i] = _actions[i].CloneInto(copy, bindings);
        }
        copy.SetContents(actions, bindings);
        return copy;
    }

    internal void SetContents(InputAction[] actions, InputBinding[] bindings)
    {
        _actions = actions;
        _bindings = bindings;
    }
}
