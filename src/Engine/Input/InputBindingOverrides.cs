using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine.Input;

/// <summary>
/// Replacement paths for bindings, kept by an <see cref="InputService"/> for every action asset attached to it. A
/// binding is known by its asset's name and its id, so an override reaches every instance built from the same
/// description (each copy keeps the ids), those made later included: the next input update matches the changed
/// bindings against the devices again. A binding without an override keeps its authored path.
/// </summary>
public sealed class InputBindingOverrides
{
    private readonly Dictionary<(string Asset, Guid Binding), Entry> _entries = new();

    /// <summary>Number of bindings overridden.</summary>
    public int Count => _entries.Count;

    // Bumped at every change; attached assets resolve their bindings again when it moves.
    internal int Version { get; private set; }

    /// <summary>
    /// Binds <paramref name="binding"/> to <paramref name="path"/> instead of its authored path. Refused, with the
    /// reason, for a composite row (its parts carry the paths), a path that names no control, or a control of another
    /// kind: a vector for a vector, a button or axis for the rest, and a button for a button action's own binding.
    /// </summary>
    public bool TrySet(InputBinding binding, string path, [NotNullWhen(false)] out string? problem)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (!Accepts(binding, path, out problem, out var parsed))
        {
            return false;
        }

        var key = KeyOf(binding);
        if (_entries.TryGetValue(key, out var old) && old.Path == path)
        {
            return true;
        }

        _entries[key] = new Entry(path, parsed);
        Version++;
        return true;
    }

    /// <summary>True when <paramref name="path"/> could be set on <paramref name="binding"/> (see <see cref="TrySet"/>).</summary>
    public bool Accepts(InputBinding binding, string path, [NotNullWhen(false)] out string? problem) =>
        Accepts(binding, path, out problem, out _);

    /// <summary>Gives the binding its authored path back; false when it had no override.</summary>
    public bool Remove(InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (!_entries.Remove(KeyOf(binding)))
        {
            return false;
        }

        Version++;
        return true;
    }

    /// <summary>Gives every binding its authored path back.</summary>
    public void Clear()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            Version++;
        }
    }

    /// <summary>The override of the binding, or null.</summary>
    public string? Find(InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        return _entries.TryGetValue(KeyOf(binding), out var entry) ? entry.Path : null;
    }

    /// <summary>The path the binding follows: its override, or its authored path.</summary>
    public string EffectivePath(InputBinding binding) => Find(binding) ?? binding.Path;

    internal ControlPath? FindParsed(InputBinding binding) =>
        _entries.Count > 0 && _entries.TryGetValue(KeyOf(binding), out var entry) ? entry.Parsed : null;

    private static (string, Guid) KeyOf(InputBinding binding) => (binding.Map.Asset.Name, binding.Id);

    private static bool Accepts(InputBinding binding, string path, [NotNullWhen(false)] out string? problem, [NotNullWhen(true)] out ControlPath? parsed)
    {
        ArgumentNullException.ThrowIfNull(binding);
        parsed = null;
        if (binding.IsComposite)
        {
            problem = $"{binding} is a composite: override its parts.";
            return false;
        }

        if (!InputControlPaths.TryParse(path, out var wanted))
        {
            problem = $"\"{path}\" names no control.";
            return false;
        }

        var authoredVector = InputControlPaths.TypeOf(binding.Path) == InputControlType.Vector2;
        if (authoredVector != (wanted.Control.Type == InputControlType.Vector2))
        {
            problem = $"\"{path}\" gives a {wanted.Control.Type}, but {binding} reads a {(authoredVector ? "Vector2" : "button or axis")}.";
            return false;
        }

        var action = binding.Map.FindAction(binding.Action);
        if (!binding.IsPartOfComposite && wanted.Control.Type != InputControlType.Button &&
            string.Equals(action?.ExpectedControlType, "Button", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"\"{path}\" is not a button, and action \"{binding.Action}\" expects one.";
            return false;
        }

        problem = null;
        parsed = wanted;
        return true;
    }

    private readonly record struct Entry(string Path, ControlPath Parsed);
}
