using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Deepwake.Engine.Content;

namespace Deepwake.Engine;

/// <summary>
/// Every tile of the game by name, read from the JSON files under the content folder "tiles":
/// <code>
/// { "tiles": [
///     { "name": "floor", "sprite": "floor-a" },
///     { "name": "water", "frames": ["water-0", "water-1"], "frameRate": 4, "color": "#ffffffc0" } ] }
/// </code>
/// Sprites come from the <see cref="SpriteLibrary"/>. A broken entry is reported and skipped; a missing
/// name gives one warning and a placeholder tile. Content files refer to tiles by name.
/// </summary>
public sealed class TileLibrary : IWorldService<TileLibrary>
{
    /// <summary>Name of the tile shown for missing tiles.</summary>
    public const string PlaceholderName = "missing";

    private readonly Dictionary<string, Tile> _tiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private TileLibrary(Sprite placeholder) => Placeholder = new Tile(PlaceholderName, placeholder);

    /// <summary>Tiles known by name.</summary>
    public int Count => _tiles.Count;

    /// <summary>What a missing tile looks like.</summary>
    public Tile Placeholder { get; }

    /// <summary>Loads from the content folder's "tiles" and serves tiles by name to content files.</summary>
    public static TileLibrary Create(World world)
    {
        var library = Load(world.GetService<ContentFolder>().PathOf("tiles"), world.GetService<SpriteLibrary>());
        world.GetService<AssetDatabase>().AddResolver(library.Find);
        return library;
    }

    /// <summary>Reads every ".json" file under <paramref name="folder"/>.</summary>
    public static TileLibrary Load(string folder, SpriteLibrary sprites)
    {
        var library = new TileLibrary(sprites.Placeholder);
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Tile folder '{folder}' not found; there are no tiles.");
            return library;
        }

        foreach (var file in ContentFolder.SortedFiles(folder, "*.json"))
        {
            try
            {
                library.Read(JsonSerializer.Deserialize(File.ReadAllText(file), TileJson.Default.TileFile), file, sprites);
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Error($"Tile file '{file}' not loaded: {e.Message}");
            }
        }

        return library;
    }

    /// <summary>Adds a tile made in code; a name already taken is refused.</summary>
    public bool Add(Tile tile) => _tiles.TryAdd(tile.Name, tile);

    /// <summary>The tile of that name; a missing one warns once and gives <see cref="Placeholder"/>.</summary>
    public Tile Get(string name)
    {
        if (_tiles.TryGetValue(name, out var tile))
        {
            return tile;
        }

        if (_warned.Add(name))
        {
            Log.Warning($"Tile '{name}' not found; showing the placeholder.");
        }

        return Placeholder;
    }

    /// <summary>The tile of that name, without a warning or placeholder when there is none.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out Tile? tile) => _tiles.TryGetValue(name, out tile);

    /// <summary>The tile of that name, or null (no warning).</summary>
    public Tile? Find(string name) => _tiles.GetValueOrDefault(name);

    private void Read(TileFile? file, string path, SpriteLibrary sprites)
    {
        var entries = file?.Tiles ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var where = $"{path}: tiles[{i}]";
            if (string.IsNullOrWhiteSpace(entry.Name))
            {
                Log.Warning($"{where}: a tile needs a \"name\"; skipped.");
                continue;
            }

            where += $" '{entry.Name}'";
            var frames = new List<Sprite>();
            if (entry.Frames is { Count: > 0 } names)
            {
                if (entry.Sprite is not null)
                {
                    Log.Warning($"{where}: both \"sprite\" and \"frames\" are given; the frames are used.");
                }

                foreach (var name in names)
                {
                    frames.Add(sprites.Get(name ?? string.Empty));
                }
            }
            else if (entry.Sprite is not null)
            {
                frames.Add(sprites.Get(entry.Sprite));
            }
            else
            {
                Log.Warning($"{where}: a tile needs a \"sprite\" or \"frames\"; skipped.");
                continue;
            }

            var frameRate = entry.FrameRate ?? 0f;
            if (!(frameRate >= 0f && float.IsFinite(frameRate)))
            {
                Log.Warning($"{where}: frameRate {frameRate} must be 0 or more; using 0.");
                frameRate = 0f;
            }
            else if (frames.Count > 1 && entry.FrameRate is null)
            {
                Log.Warning($"{where}: frames without a \"frameRate\" hold the first frame.");
            }

            var colour = Color.White;
            if (entry.Color is not null)
            {
                try
                {
                    colour = Color.FromHex(entry.Color);
                }
                catch (FormatException e)
                {
                    Log.Warning($"{where}: {e.Message} Using white.");
                }
            }

            if (!_tiles.TryAdd(entry.Name, new Tile(entry.Name, frames, frameRate, colour)))
            {
                Log.Warning($"{where}: the name is defined twice; the first one is kept.");
            }
        }
    }
}

internal sealed class TileFile
{
    public List<TileEntry>? Tiles { get; set; }
}

internal sealed class TileEntry
{
    public string? Name { get; set; }

    public string? Sprite { get; set; }

    public List<string?>? Frames { get; set; }

    public float? FrameRate { get; set; }

    public string? Color { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(TileFile))]
internal sealed partial class TileJson : JsonSerializerContext;
