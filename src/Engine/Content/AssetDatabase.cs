using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine.Content;

/// <summary>Thrown by <see cref="AssetDatabase.Require{T}"/> and the prefab library when an id names nothing.</summary>
public sealed class AssetNotFoundException : KeyNotFoundException
{
    /// <summary>Says that no asset of <paramref name="assetType"/> has <paramref name="id"/>.</summary>
    public AssetNotFoundException(Type assetType, string id)
        : base($"No {assetType.Name} with id '{id}'.")
    {
        AssetType = assetType;
        Id = id;
    }

    /// <summary>The type asked for.</summary>
    public Type AssetType { get; }

    /// <summary>The id that named nothing.</summary>
    public string Id { get; }
}

/// <summary>
/// Every asset of the run by type and id: data assets registered by the content loader (or by code), and
/// kinds served by other libraries (sprites, clips, controllers, curves, templates) through resolvers.
/// A lookup for a type also finds assets registered under its subtypes. Lookups allocate nothing.
/// </summary>
public sealed class AssetDatabase : IWorldService<AssetDatabase>
{
    private readonly Dictionary<Type, Table> _tables = new();
    private readonly Dictionary<Type, List<Func<string, object?>>> _resolvers = new();
    private readonly Dictionary<Type, object> _allCache = new();
    private readonly Dictionary<object, string> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(Type, string)> _reportedMisses = new();
    private int _version;

    /// <summary>An empty database for the world.</summary>
    public static AssetDatabase Create(World world) => new();

    /// <summary>Number of registered assets (resolved kinds not included).</summary>
    public int Count { get; private set; }

    /// <summary>Registers an asset under its own type; an id may be used once per type.</summary>
    public void Register<T>(string id, T asset)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!TryRegister(id, asset))
        {
            throw new InvalidOperationException($"A {asset.GetType().Name} with id '{id}' is already registered.");
        }
    }

    /// <summary>The asset of type <typeparamref name="T"/> with this id; when missing, a warning (once per id) and null.</summary>
    public T? Get<T>(string id)
        where T : class
    {
        if (TryGet(typeof(T), id, out var asset))
        {
            return (T)asset;
        }

        if (_reportedMisses.Add((typeof(T), id)))
        {
            Log.Warning($"No {typeof(T).Name} with id '{id}'.");
        }

        return null;
    }

    /// <summary>The asset of type <typeparamref name="T"/> with this id, or an <see cref="AssetNotFoundException"/>.</summary>
    public T Require<T>(string id)
        where T : class =>
        TryGet(typeof(T), id, out var asset) ? (T)asset : throw new AssetNotFoundException(typeof(T), id);

    /// <summary>The asset of type <typeparamref name="T"/> with this id, if there is one; no warning when missing.</summary>
    public bool TryGet<T>(string id, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        var found = TryGet(typeof(T), id, out var value);
        asset = found ? (T)value! : null;
        return found;
    }

    /// <summary>Looks an id up for any asset type: registered assets first (own type, then subtypes), then resolvers.</summary>
    public bool TryGet(Type type, string id, [NotNullWhen(true)] out object? asset)
    {
        if (_tables.TryGetValue(type, out var own) && own.ById.TryGetValue(id, out asset))
        {
            return true;
        }

        foreach (var (tableType, table) in _tables)
        {
            if (tableType != type && type.IsAssignableFrom(tableType) && table.ById.TryGetValue(id, out asset))
            {
                return true;
            }
        }

        if (_resolvers.TryGetValue(type, out var resolvers))
        {
            foreach (var resolve in resolvers)
            {
                asset = resolve(id);
                if (asset is not null)
                {
                    return true;
                }
            }
        }

        asset = null;
        return false;
    }

    /// <summary>The id this asset was registered under, or null when it was not (assets served by resolvers are not).</summary>
    public string? IdOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return _ids.GetValueOrDefault(asset);
    }

    /// <summary>True when an asset of exactly this type has this id.</summary>
    public bool Contains(Type type, string id) => _tables.TryGetValue(type, out var table) && table.ById.ContainsKey(id);

    /// <summary>Every registered asset of type <typeparamref name="T"/> or its subtypes, in registration order.</summary>
    public IReadOnlyList<T> All<T>()
        where T : class
    {
        if (_allCache.TryGetValue(typeof(T), out var cached) && ((CachedList<T>)cached).Version == _version)
        {
            return ((CachedList<T>)cached).Items;
        }

        var entries = new List<Entry>();
        foreach (var (tableType, table) in _tables)
        {
            if (typeof(T).IsAssignableFrom(tableType))
            {
                entries.AddRange(table.InOrder);
            }
        }

        entries.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        var list = new CachedList<T>(_version, new List<T>(entries.Count));
        foreach (var entry in entries)
        {
            list.Items.Add((T)entry.Asset);
        }

        _allCache[typeof(T)] = list;
        return list.Items;
    }

    /// <summary>
    /// Serves ids of type <typeparamref name="T"/> that are not registered here, from a library that owns them
    /// (sprites, audio clips, animation controllers, curves). Resolvers are asked in the order they were added;
    /// the first non-null answer wins. Return null for an unknown id.
    /// </summary>
    public void AddResolver<T>(Func<string, T?> resolver)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!_resolvers.TryGetValue(typeof(T), out var list))
        {
            list = new List<Func<string, object?>>();
            _resolvers[typeof(T)] = list;
        }

        list.Add(resolver);
    }

    internal bool TryRegister(string id, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        var type = asset.GetType();
        if (!_tables.TryGetValue(type, out var table))
        {
            table = new Table();
            _tables[type] = table;
        }

        if (!table.ById.TryAdd(id, asset))
        {
            return false;
        }

        _ids.TryAdd(asset, id);
        table.InOrder.Add(new Entry(asset, Count));
        Count++;
        _version++;
        return true;
    }

    private readonly record struct Entry(object Asset, int Order);

    private sealed class Table
    {
        public readonly Dictionary<string, object> ById = new(StringComparer.Ordinal);
        public readonly List<Entry> InOrder = new();
    }

    private sealed record CachedList<T>(int Version, List<T> Items)
        where T : class;
}
