using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Deepwake.Engine.Content;

/// <summary>
/// The templates loaded from prefab files, by name (the file name without ".json"). Templates are dormant
/// trees made with <see cref="World.CreateTemplate"/>; <see cref="Instantiate(string, Transform?)"/> copies
/// them into the scene. Also serves templates to the <see cref="AssetDatabase"/> as <see cref="SceneObject"/>s,
/// so data assets can name them ("@name").
/// </summary>
public sealed class PrefabLibrary : IWorldService<PrefabLibrary>
{
    private readonly World _world;
    private readonly Dictionary<string, PrefabEntry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMisses = new(StringComparer.Ordinal);

    private PrefabLibrary(World world)
    {
        _world = world;
        world.GetService<AssetDatabase>().AddResolver(id => _entries.TryGetValue(id, out var entry) ? entry.Root : null);
    }

    /// <summary>An empty library for the world, serving its templates to the asset database.</summary>
    public static PrefabLibrary Create(World world) => new(world);

    /// <summary>
    /// Turns a layer name of a prefab file into the layer index, or null for an unknown name. The owner of
    /// the layer table sets it; until then only "Default" (0) is known. Numbers in files are taken as they are.
    /// </summary>
    public Func<string, int?> LayerResolver { get; set; } = static name => name == "Default" ? 0 : null;

    /// <summary>Number of loaded prefabs.</summary>
    public int Count => _entries.Count;

    /// <summary>Names of every loaded prefab.</summary>
    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>Loads every prefab file under <paramref name="folder"/> (errors are collected, not logged).</summary>
    public ContentReport Load(string folder) => _world.GetService<ContentLoader>().LoadPrefabs(folder);

    /// <summary>The template named <paramref name="name"/>, if there is one; no warning when missing.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out SceneObject? template)
    {
        var found = _entries.TryGetValue(name, out var entry);
        template = entry?.Root;
        return found;
    }

    /// <summary>The template named <paramref name="name"/>; when missing, a warning (once per name) and null.</summary>
    public SceneObject? Get(string name)
    {
        if (_entries.TryGetValue(name, out var entry))
        {
            return entry.Root;
        }

        if (_reportedMisses.Add(name))
        {
            Log.Warning($"No prefab is named '{name}'.");
        }

        return null;
    }

    /// <summary>The template named <paramref name="name"/>, or an <see cref="AssetNotFoundException"/>.</summary>
    public SceneObject Require(string name) =>
        _entries.TryGetValue(name, out var entry) ? entry.Root : throw new AssetNotFoundException(typeof(SceneObject), name);

    /// <summary>Copies a template into the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Instantiate(string name, Transform? parent = null) => _world.Instantiate(Require(name), parent);

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _world.Instantiate(Require(name), position, rotation, parent);

    /// <summary>
    /// Copies a template with changes written like a variant's body (members of components matched by type,
    /// children by name, added components and children). Faults in the overrides are logged as errors.
    /// </summary>
    public SceneObject Instantiate(string name, JsonElement overrides, Transform? parent = null)
    {
        if (!_entries.TryGetValue(name, out var entry))
        {
            throw new AssetNotFoundException(typeof(SceneObject), name);
        }

        var session = _world.GetService<ContentLoader>().NewSession();
        var template = session.BuildOverride(entry, overrides, $"overrides of '{name}'");
        session.Finish().LogErrors();
        return _world.Instantiate(template, parent);
    }

    internal bool TryGetEntry(string name, [NotNullWhen(true)] out PrefabEntry? entry) => _entries.TryGetValue(name, out entry);

    internal void Add(PrefabEntry entry) => _entries.Add(entry.Id, entry);
}
