namespace Deepwake.Engine.Audio;

/// <summary>
/// The game's sound effects, rendered from the recipe files (*.json) of one folder at start-up.
/// A recipe that cannot be read is left out and reported in <see cref="Errors"/>; the rest still load.
/// </summary>
public sealed class SoundBank : IWorldService<SoundBank>
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _errors = [];

    /// <summary>Folder of the content root it is loaded from.</summary>
    public const string Folder = "sounds";

    /// <summary>Loads the content folder's "sounds", logging each file that could not be read.</summary>
    public static SoundBank Create(World world)
    {
        var loaded = Load(world.GetService<ContentFolder>().PathOf(Folder));
        foreach (var error in loaded.Errors)
        {
            Log.Error($"Sound recipe skipped: {error}");
        }

        return loaded;
    }

    /// <summary>Renders every recipe file of <paramref name="folder"/> (a missing folder gives an empty bank and an error).</summary>
    public static SoundBank Load(string folder)
    {
        var bank = new SoundBank();
        ContentReader.LoadFolder(folder, "Sound", bank._errors, file => bank.Add(SoundSynthesizer.Render(SoundRecipe.Load(file))));
        return bank;
    }

    /// <summary>Number of clips.</summary>
    public int Count => _clips.Count;

    /// <summary>Problems met while loading, one message per file (empty when all went well).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The clips by name.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>Adds or replaces a clip.</summary>
    public void Add(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>The clip named <paramref name="name"/>, or null when there is none (callers then stay silent).</summary>
    public AudioClip? Get(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Looks a clip up by name.</summary>
    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);
}
