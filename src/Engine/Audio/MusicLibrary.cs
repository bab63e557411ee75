namespace Deepwake.Engine.Audio;

/// <summary>
/// The game's music tracks, read from the track files (*.json) of one folder. A track that cannot be read is
/// left out and reported in <see cref="Errors"/>; the rest still load.
/// </summary>
public sealed class MusicLibrary : IWorldService<MusicLibrary>
{
    private readonly Dictionary<string, MusicTrack> _tracks = new(StringComparer.Ordinal);
    private readonly List<string> _errors = [];

    /// <summary>Folder of the content root it is loaded from.</summary>
    public const string Folder = "music";

    /// <summary>Loads the content folder's "music", logging each file that could not be read.</summary>
    public static MusicLibrary Create(World world)
    {
        var loaded = Load(world.GetService<ContentFolder>().PathOf(Folder));
        foreach (var error in loaded.Errors)
        {
            Log.Error($"Music track skipped: {error}");
        }

        return loaded;
    }

    /// <summary>Reads every track file of <paramref name="folder"/> (a missing folder gives an empty library and an error).</summary>
    public static MusicLibrary Load(string folder)
    {
        var library = new MusicLibrary();
        ContentReader.LoadFolder(folder, "Music", library._errors, file =>
        {
            var track = MusicTrack.Load(file);
            library._tracks[track.Name] = track;
        });
        return library;
    }

    /// <summary>Problems met while loading, one message per file (empty when all went well).</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The tracks by name.</summary>
    public IReadOnlyDictionary<string, MusicTrack> Tracks => _tracks;

    /// <summary>The track named <paramref name="name"/>, or null when there is none.</summary>
    public MusicTrack? Get(string name) => _tracks.GetValueOrDefault(name);
}
