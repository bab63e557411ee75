using System.Text.Json;

namespace Deepwake.Engine;

/// <summary>
/// Names of the 32 physics layers and which layers collide, loaded from "content/physics/layers.json":
/// <c>{ "layers": ["Default", "Tile", ...], "ignore": [["Bullet", "Bullet"]] }</c>. A layer's index is its
/// position in "layers" (empty strings keep a slot free); every pair of layers collides unless listed in "ignore".
/// Comments and trailing commas are allowed, as in every content file.
/// </summary>
public sealed class PhysicsLayers : IWorldService<PhysicsLayers>
{
    public const int MaxLayers = 32;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    private readonly string[] _names = new string[MaxLayers];
    private readonly int[] _collidesWith = new int[MaxLayers];

    private PhysicsLayers()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collidesWith, AllLayers);
    }

    /// <summary>Grows whenever the collision matrix changes.</summary>
    internal int Version { get; private set; }

    /// <summary>The table with only "Default" at index 0; every layer collides with every other.</summary>
    public static PhysicsLayers CreateDefault()
    {
        var layers = new PhysicsLayers();
        layers._names[0] = "Default";
        return layers;
    }

    /// <summary>Where the table lives under the content root.</summary>
    public const string FilePath = "physics/layers.json";

    /// <summary>Loads the table from the world's content folder; a missing or broken file is reported and the default table used.</summary>
    public static PhysicsLayers Create(World world) => LoadOrDefault(world.GetService<ContentFolder>().PathOf(FilePath));

    public static PhysicsLayers LoadOrDefault(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Physics layers file not found: {path}; only the \"Default\" layer exists.");
            return CreateDefault();
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or JsonException or IOException)
        {
            Log.Error($"Physics layers file {path} is unusable ({e.Message}); only the \"Default\" layer exists.");
            return CreateDefault();
        }
    }

    /// <summary>Reads a table from its JSON text; throws <see cref="FormatException"/> with the reason when it is malformed.</summary>
    public static PhysicsLayers Parse(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("layers", out var names) || names.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("expected an object with a \"layers\" array");
        }

        if (names.GetArrayLength() > MaxLayers)
        {
            throw new FormatException($"more than {MaxLayers} layers");
        }

        var layers = new PhysicsLayers();
        var index = 0;
        foreach (var entry in names.EnumerateArray())
        {
            var name = entry.ValueKind == JsonValueKind.Null ? string.Empty : entry.ValueKind == JsonValueKind.String
                ? entry.GetString()!.Trim()
                : throw new FormatException($"layer {index} is not a string");
            if (name.Length > 0 && layers.NameToLayer(name) >= 0)
            {
                throw new FormatException($"layer \"{name}\" is named twice");
            }

            layers._names[index++] = name;
        }

        if (root.TryGetProperty("ignore", out var ignore))
        {
            if (ignore.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"ignore\" must be an array of name pairs");
            }

            foreach (var pair in ignore.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                {
                    throw new FormatException("each \"ignore\" entry must be a pair of layer names");
                }

                var a = layers.RequireLayer(pair[0].GetString());
                var b = layers.RequireLayer(pair[1].GetString());
                layers.SetCollision(a, b, false);
            }
        }

        return layers;
    }

    /// <summary>The index of a named layer, or null (the form prefab files look layer names up in).</summary>
    public int? FindLayer(string name) => NameToLayer(name) is var layer and >= 0 ? layer : null;

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < MaxLayers; i++)
        {
            if (_names[i].Length > 0 && string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range index.</summary>
    public string LayerToName(int layer) => (uint)layer < MaxLayers ? _names[layer] : string.Empty;

    /// <summary>A mask of the named layers; unknown names are reported once and left out.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.WarningOnce("physics-layer:" + name, $"Unknown physics layer \"{name}\".");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>True when colliders of the two layers interact.</summary>
    public bool Collides(int a, int b) => (_collidesWith[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => _collidesWith[layer & 31];

    /// <summary>Lets two layers interact or not (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= MaxLayers || (uint)b >= MaxLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        }

        if (collide)
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }
        else
        {
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }

        Version++;
    }

    private int RequireLayer(string? name)
    {
        var layer = name is null ? -1 : NameToLayer(name);
        return layer >= 0 ? layer : throw new FormatException($"\"ignore\" names the unknown layer \"{name}\"");
    }
}
