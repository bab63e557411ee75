/*
 * Turns three optional JSON files into one settings object whose properties can only be set while
 * it is being built. Load reads each file into a small class of nullable fields through the
 * source-generated RenderingJson context, then checks the values one by one, so a bad value costs
 * only itself and not the rest of its file. The helpers log a problem and return a fallback
 * instead of throwing. Sorting layers are settled before the object is built, because the overlay
 * position is an index into them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deepwake.Engine;

/// <summary>
/// Rendering set-up read from the content folder "rendering": the virtual canvas and window
/// ("display.json"), the sorting layers ("sorting-layers.json") and named materials ("materials.json").
/// A missing or broken file is reported and its defaults are used.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Size of the canvas the world is drawn at, in virtual pixels.</summary>
    public int VirtualWidth { get; init; } = 640;

    public int VirtualHeight { get; init; } = 360;

    /// <summary>Window size at start in windowed mode.</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Pixels of art per world unit.</summary>
    public int PixelsPerUnit { get; init; } = 16;

    /// <summary>Whether new cameras start pixel-perfect.</summary>
    public bool PixelPerfect { get; init; } = true;

    /// <summary>Background of new cameras.</summary>
    public Color Background { get; init; } = new(0.04f, 0.11f, 0.18f);

    public SortingLayers SortingLayers { get; init; } = new([SortingLayers.DefaultName]);

    /// <summary>
    /// Position of the first sorting layer drawn over the overlays (the user interface), or -1 when every layer
    /// is drawn under them: a cover that must hide the whole screen lives on such a layer.
    /// </summary>
    public int FirstLayerOverOverlay { get; init; } = -1;

    /// <summary>Named materials beyond the built-in Default, Flash and Additive.</summary>
    public IReadOnlyDictionary<string, Material> Materials { get; init; } = new Dictionary<string, Material>();

    /// <summary>Reads the three files from <paramref name="folder"/>.</summary>
    public static RenderSettings Load(string folder)
    {
        // The property initialisers hold the default values; this instance lets the fallbacks
        // below take them from there, so a default is changed in one place.
        var defaults = new RenderSettings();
        var display = Read(Path.Combine(folder, "display.json"), RenderingJson.Default.DisplayFile);
        var layers = Read(Path.Combine(folder, "sorting-layers.json"), RenderingJson.Default.SortingLayersFile);
        var materials = Read(Path.Combine(folder, "materials.json"), RenderingJson.Default.MaterialsFile);

        // An absent or empty list takes the default layer without a message; only a list that
        // SortingLayers refuses is logged, in LayersOr.
        var sortingLayers = layers?.Layers is { Count: > 0 } names ? LayersOr(names) : defaults.SortingLayers;
        // A file that could not be read is null here, so each `?.` yields null and the helpers
        // pick the default without a second message.
        var settings = new RenderSettings
        {
            VirtualWidth = Positive(display?.VirtualWidth, defaults.VirtualWidth, "virtualWidth"),
            VirtualHeight = Positive(display?.VirtualHeight, defaults.VirtualHeight, "virtualHeight"),
            WindowWidth = Positive(display?.WindowWidth, defaults.WindowWidth, "windowWidth"),
            WindowHeight = Positive(display?.WindowHeight, defaults.WindowHeight, "windowHeight"),
            PixelsPerUnit = Positive(display?.PixelsPerUnit, defaults.PixelsPerUnit, "pixelsPerUnit"),
            PixelPerfect = display?.PixelPerfect ?? defaults.PixelPerfect,
            Background = ColourOr(display?.Background, defaults.Background, "background"),
            SortingLayers = sortingLayers,
            FirstLayerOverOverlay = LayerOverOverlay(sortingLayers, layers?.OverOverlay),
            Materials = MaterialsFrom(materials),
        };
        return settings;
    }

    /// <summary>
    /// Returns null when the file is absent or unreadable, and also, without a log entry, when its
    /// whole content is the JSON word null. Callers must accept null.
    /// </summary>
    private static T? Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        // Checked first so that an absent file is a warning, while one that exists but fails to
        // read or parse is an error.
        if (!File.Exists(path))
        {
            Log.Warning($"Rendering settings '{path}' not found; using defaults.");
            return null;
        }

        try
        {
            // An empty file is not valid JSON, so it raises JsonException and ends in the handler
            // below.
            return JsonSerializer.Deserialize(File.ReadAllText(path), info);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Rendering settings '{path}' not read ({e.Message}); using defaults.");
            return null;
        }
    }

    /// <summary>
    /// Null means the key was not given and falls back silently; a given 0 or negative number also
    /// falls back but is logged. With fallback 640, null and -5 both give 640, and 320 stays 320.
    /// </summary>
    private static int Positive(int? value, int fallback, string name)
    {
        if (value is null)
        {
            return fallback;
        }

        if (value <= 0)
        {
            Log.Warning($"Rendering setting {name} = {value} must be above 0; using {fallback}.");
            return fallback;
        }

        return value.Value;
    }

    /// <summary>
    /// Null returns the fallback silently; text that Color.FromHex rejects with FormatException is
    /// logged under the given name first.
    /// </summary>
    private static Color ColourOr(string? hex, Color fallback, string name)
    {
        if (hex is null)
        {
            return fallback;
        }

        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException e)
        {
            Log.Warning($"Rendering setting {name}: {e.Message}");
            return fallback;
        }
    }

    private static SortingLayers LayersOr(List<string> names)
    {
        try
        {
            return new SortingLayers(names);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Sorting layers not used: {e.Message}");
            // The whole list is dropped, not just the offending name, so a layer named by
            // overOverlay may then be missing as well.
            return new SortingLayers([SortingLayers.DefaultName]);
        }
    }

    /// <summary>
    /// Expects the layers that the settings will really use, after any fallback, since the index is
    /// only valid for that list.
    /// </summary>
    private static int LayerOverOverlay(SortingLayers layers, string? name)
    {
        if (name is null)
        {
            return -1;
        }

        var index = layers.IndexOf(name);
        if (index < 0)
        {
            Log.Warning($"Rendering setting overOverlay: there is no sorting layer '{name}'; every layer is drawn under the overlays.");
        }

        // An unknown name leaves the index negative, which counts as no layer over the overlays.
        return index;
    }

    private static Dictionary<string, Material> MaterialsFrom(MaterialsFile? file)
    {
        // Names are compared by exact case, so "Glow" and "glow" are two materials.
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        // An absent file or list gives an empty dictionary, not null.
        foreach (var entry in file?.Materials ?? [])
        {
            if (string.IsNullOrWhiteSpace(entry.Name))
            {
                Log.Warning("A material without a name was skipped.");
                continue;
            }

            var blend = BlendMode.Alpha;
            // An absent blend keeps Alpha without a warning. Case is ignored, so "additive" and
            // "Additive" read the same.
            if (entry.Blend is not null && !Enum.TryParse(entry.Blend, ignoreCase: true, out blend))
            {
                Log.Warning($"Material '{entry.Name}': unknown blend '{entry.Blend}' (Alpha or Additive); using Alpha.");
            }

            var tint = ColourOr(entry.Tint, Color.White, $"tint of material '{entry.Name}'");
            // Assigning by index lets a later entry replace an earlier one of the same name, where
            // Add would throw.
            result[entry.Name] = new Material(entry.Name, blend, entry.Silhouette, tint);
        }

        return result;
    }
}

/// <summary>
/// The fields are nullable so that a key left out can be told apart from a bad value such as 0. The
/// JSON keys are the property names in camel case, so renaming a property changes the file format.
/// </summary>
internal sealed class DisplayFile
{
    public int? VirtualWidth { get; set; }

    public int? VirtualHeight { get; set; }

    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public int? PixelsPerUnit { get; set; }

    public bool? PixelPerfect { get; set; }

    public string? Background { get; set; }
}

internal sealed class SortingLayersFile
{
    public List<string>? Layers { get; set; }

    /// <summary>
    /// Must match an entry of Layers; null puts no layer over the overlays.
    /// </summary>
    public string? OverOverlay { get; set; }
}

internal sealed class MaterialsFile
{
    public List<MaterialEntry>? Materials { get; set; }
}

internal sealed class MaterialEntry
{
    public string? Name { get; set; }

    public string? Blend { get; set; }

    /// <summary>
    /// Not nullable, so a material that leaves it out gets false.
    /// </summary>
    public bool Silhouette { get; set; }

    public string? Tint { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DisplayFile))]
[JsonSerializable(typeof(SortingLayersFile))]
[JsonSerializable(typeof(MaterialsFile))]
internal sealed partial class RenderingJson : JsonSerializerContext;
