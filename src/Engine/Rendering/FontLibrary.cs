using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine;

/// <summary>The pixel fonts of the game by name, read from every ".font" file under the content folder "fonts".</summary>
public sealed class FontLibrary : IWorldService<FontLibrary>
{
    /// <summary>Name of the font used when none is chosen.</summary>
    public const string DefaultName = "pixel";

    private readonly Dictionary<string, PixelFont> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private FontLibrary(List<PixelFont> fonts)
    {
        foreach (var font in fonts)
        {
            if (!_fonts.TryAdd(font.Name, font))
            {
                Log.Warning($"Font '{font.Name}' is defined twice; the first one is kept.");
            }
        }

        if (!_fonts.TryGetValue(DefaultName, out var fallback))
        {
            Log.Warning($"Font '{DefaultName}' not found; text will show as boxes.");
            fallback = PixelFont.Parse("height 9\nbaseline 8\n", "(built in)");
        }

        Default = fallback;
    }

    /// <summary>The font named "pixel" (or a font of boxes when it is missing).</summary>
    public PixelFont Default { get; }

    public int Count => _fonts.Count;

    public static FontLibrary Create(World world) => Load(world.GetService<ContentFolder>().PathOf("fonts"));

    /// <summary>Reads every font file under <paramref name="folder"/>; a broken one is reported and skipped.</summary>
    public static FontLibrary Load(string folder)
    {
        var fonts = new List<PixelFont>();
        if (Directory.Exists(folder))
        {
            foreach (var file in ContentFolder.SortedFiles(folder, "*.font"))
            {
                try
                {
                    fonts.Add(PixelFont.Load(file));
                }
                catch (Exception e) when (e is ContentFormatException or IOException)
                {
                    Log.Error($"Font not loaded: {e.Message}");
                }
            }
        }

        return new FontLibrary(fonts);
    }

    /// <summary>The font of that name; a missing one warns once and gives <see cref="Default"/>.</summary>
    public PixelFont Get(string name)
    {
        if (_fonts.TryGetValue(name, out var font))
        {
            return font;
        }

        if (_warned.Add(name))
        {
            Log.Warning($"Font '{name}' not found; using '{Default.Name}'.");
        }

        return Default;
    }

    /// <summary>The font of that name, without a warning when there is none.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out PixelFont? font) => _fonts.TryGetValue(name, out font);
}
