namespace Deepwake.Engine;

/// <summary>The named sorting layers, back to front. "Default" is always present.</summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    /// <summary>Most layers a table may have.</summary>
    public const int MaxCount = 256;

    private readonly string[] _names;
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);

    public SortingLayers(IReadOnlyList<string> names)
    {
        var list = new List<string>();
        foreach (var name in names)
        {
            if (!string.IsNullOrWhiteSpace(name) && !_indices.ContainsKey(name))
            {
                _indices[name] = list.Count;
                list.Add(name);
            }
        }

        if (!_indices.ContainsKey(DefaultName))
        {
            list.Insert(0, DefaultName);
            _indices.Clear();
            for (var i = 0; i < list.Count; i++)
            {
                _indices[list[i]] = i;
            }
        }

        if (list.Count > MaxCount)
        {
            throw new ArgumentException($"At most {MaxCount} sorting layers are supported; {list.Count} were given.", nameof(names));
        }

        _names = list.ToArray();
        DefaultIndex = _indices[DefaultName];
    }

    public int Count => _names.Length;

    public string this[int index] => _names[index];

    public int DefaultIndex { get; }

    /// <summary>The frontmost layer (drawn over all others).</summary>
    public string Last => _names[^1];

    /// <summary>Position of a layer, back to front, or -1 when there is no such layer.</summary>
    public int IndexOf(string name) => _indices.GetValueOrDefault(name, -1);
}
