namespace Deepwake.Engine.Animation;

/// <summary>
/// The world's animation content by name: clips from "*.clip.json" files and controllers from
/// "*.controller.json" files (which may hold their own clips). A file that cannot be read is reported
/// and skipped; the rest still load.
/// </summary>
public sealed class AnimationLibrary : IWorldService<AnimationLibrary>
{
    /// <summary>File name ending of clip files.</summary>
    public const string ClipSuffix = ".clip.json";
    /// <summary>File name ending of controller files.</summary>
    public const string ControllerSuffix = ".controller.json";

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    /// <summary>An empty library (fill it with <see cref="LoadFolder"/>).</summary>
    public static AnimationLibrary Create(World world) => new();

    /// <summary>The clips by name.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    /// <summary>The controllers by name.</summary>
    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;

    /// <summary>The clip called <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>The controller called <paramref name="name"/>, or null.</summary>
    public AnimatorController? FindController(string name) => _controllers.GetValueOrDefault(name);

    /// <summary>
    /// Loads every clip and controller file under <paramref name="folder"/> (clips first, so controllers
    /// can name them). Returns the number of files loaded; each failure is logged as an error.
    /// </summary>
    public int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Animation folder '{folder}' does not exist; no animations loaded.");
            return 0;
        }

        var loaded = 0;
        foreach (var (suffix, isClip) in (ReadOnlySpan<(string, bool)>)[(ClipSuffix, true), (ControllerSuffix, false)])
        {
            var files = Directory.GetFiles(folder, "*" + suffix, SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var name = Path.GetFileName(file)[..^suffix.Length];
                try
                {
                    var json = File.ReadAllText(file);
                    if (isClip)
                    {
                        AddClip(json, name, file);
                    }
                    else
                    {
                        AddController(json, name, file);
                    }

                    loaded++;
                }
                catch (Exception e) when (e is AnimationFormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Animation file skipped: {(e is AnimationFormatException ? e.Message : $"{file}: {e.Message}")}");
                }
            }
        }

        return loaded;
    }

    /// <summary>Reads one clip and adds it (replacing one of the same name); throws <see cref="AnimationFormatException"/>.</summary>
    public AnimationClip AddClip(string json, string name, string? source = null)
    {
        source ??= name + ClipSuffix;
        using var document = AnimationJson.Parse(json, source);
        var clip = AnimationJson.ReadClip(document.RootElement, name, source);
        _clips[clip.Name] = clip;
        return clip;
    }

    /// <summary>Reads one controller and adds it (replacing one of the same name); throws <see cref="AnimationFormatException"/>.</summary>
    public AnimatorController AddController(string json, string name, string? source = null)
    {
        source ??= name + ControllerSuffix;
        using var document = AnimationJson.Parse(json, source);
        var controller = AnimationJson.ReadController(document.RootElement, name, FindClip, source);
        _controllers[controller.Name] = controller;
        return controller;
    }

    /// <summary>Adds a clip built in code (replacing one of the same name).</summary>
    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;

    /// <summary>Adds a controller built in code (replacing one of the same name).</summary>
    public void Add(AnimatorController controller) => _controllers[controller.Name] = controller;
}
