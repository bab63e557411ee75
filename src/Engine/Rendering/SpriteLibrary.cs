using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// Every sprite of the game by name. At start-up it reads all ".sprites" files (and shared ".palette"
/// files) under the content folder "sprites" and packs them into atlas pages. A missing name gives one
/// warning and a magenta placeholder, never a crash; a broken file is reported by file and line and skipped.
/// </summary>
public sealed class SpriteLibrary : IWorldService<SpriteLibrary>, ISpriteSource
{
    /// <summary>Name of the magenta placeholder shown for missing sprites.</summary>
    public const string PlaceholderName = "missing";

    /// <summary>Name of the one-pixel white sprite used for plain rectangles.</summary>
    public const string WhiteName = "white";

    public const int DefaultPageSize = 1024;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private SpriteLibrary(List<SpriteImage> images, int pageSize)
    {
        // Built-ins first, so an authored sprite cannot take their names.
        images.Insert(0, PlaceholderImage());
        images.Insert(1, new SpriteImage(WhiteName, 1, 1, [0xFFFFFFFFu], new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, "(built in)", 0));
        Pages = AtlasPacker.Pack(images, pageSize, "sprites", out var placements);
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (_sprites.ContainsKey(image.Name))
            {
                Log.Warning($"{image.File}:{image.Line}: sprite '{image.Name}' is defined twice; the first one is kept.");
                continue;
            }

            var place = placements[i];
            _sprites.Add(image.Name, new Sprite(image.Name, Pages[place.Page], new RectInt(place.X, place.Y, image.Width, image.Height), image.Pivot, image.PixelsPerUnit));
        }

        Placeholder = _sprites[PlaceholderName];
        White = _sprites[WhiteName];
    }

    /// <summary>The atlas pages.</summary>
    public IReadOnlyList<Texture> Pages { get; }

    /// <summary>Sprites known by name (the placeholder and the white pixel included).</summary>
    public int Count => _sprites.Count;

    /// <summary>What a missing sprite looks like.</summary>
    public Sprite Placeholder { get; }

    /// <summary>A white pixel, for filled rectangles that batch with the other sprites.</summary>
    public Sprite White { get; }

    /// <summary>Loads from the content folder's "sprites".</summary>
    public static SpriteLibrary Create(World world) => Load(world.GetService<ContentFolder>().PathOf("sprites"));

    /// <summary>Loads every sprite file under <paramref name="folder"/>.</summary>
    public static SpriteLibrary Load(string folder, int pageSize = DefaultPageSize)
    {
        var images = new List<SpriteImage>();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Sprite folder '{folder}' not found; every sprite will show as a placeholder.");
            return new SpriteLibrary(images, pageSize);
        }

        var palettes = new Dictionary<string, Palette>(StringComparer.Ordinal);
        foreach (var file in ContentFolder.SortedFiles(folder, "*.palette"))
        {
            try
            {
                palettes[Path.GetFileNameWithoutExtension(file)] = Palette.Parse(File.ReadAllText(file), file);
            }
            catch (Exception e) when (e is ContentFormatException or IOException)
            {
                Log.Error($"Palette not loaded: {e.Message}");
            }
        }

        foreach (var file in ContentFolder.SortedFiles(folder, "*.sprites"))
        {
            try
            {
                images.AddRange(SpriteSheet.Parse(File.ReadAllText(file), file, name => palettes.GetValueOrDefault(name)));
            }
            catch (Exception e) when (e is ContentFormatException or IOException)
            {
                Log.Error($"Sprite file not loaded: {e.Message}");
            }
        }

        return new SpriteLibrary(images, pageSize);
    }

    /// <summary>Packs pictures made in code (tests, tools).</summary>
    public static SpriteLibrary FromImages(IEnumerable<SpriteImage> images, int pageSize = DefaultPageSize) =>
        new(new List<SpriteImage>(images), pageSize);

    /// <summary>The sprite of that name; a missing one warns once and gives <see cref="Placeholder"/>.</summary>
    public Sprite Get(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        if (_warned.Add(name))
        {
            Log.Warning($"Sprite '{name}' not found; showing the placeholder.");
        }

        return Placeholder;
    }

    /// <summary>The sprite of that name, without a warning or placeholder when there is none.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => _sprites.TryGetValue(name, out sprite);

    /// <summary>The sprite of that name, or null (no warning, no placeholder).</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    public bool Contains(string name) => _sprites.ContainsKey(name);

    private static SpriteImage PlaceholderImage()
    {
        const int side = 16;
        var magenta = new Color(1f, 0f, 1f).ToPackedAbgr();
        var dark = new Color(0.15f, 0f, 0.15f).ToPackedAbgr();
        var pixels = new uint[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                pixels[(y * side) + x] = ((x / 4) + (y / 4)) % 2 == 0 ? magenta : dark;
            }
        }

        return new SpriteImage(PlaceholderName, side, side, pixels, new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, "(built in)", 0);
    }
}
