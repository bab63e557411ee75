using System.Diagnostics.CodeAnalysis;

namespace Deepwake.Engine.Services;

/// <summary>
/// Where the game keeps its files: the config folder (settings) and the persistent data folder
/// (saves, log). Both move to DIR/config and DIR/data with <c>--data-dir DIR</c> or DEEPWAKE_DATA_DIR.
/// </summary>
public sealed class DataPaths
{
    /// <summary>Environment variable that moves both folders, like <c>--data-dir</c>.</summary>
    public const string DataDirVariable = "DEEPWAKE_DATA_DIR";

    private const string AppFolder = "deepwake";
    private const string AppFolderTitle = "Deepwake";

    // Refused in file names on at least one platform; refusing them everywhere keeps saves portable.
    private static readonly char[] ForbiddenNameChars = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>Uses the given folders as they are (tests pass temporary ones).</summary>
    public DataPaths(string configFolder, string dataFolder)
    {
        ConfigFolder = Path.GetFullPath(configFolder);
        DataFolder = Path.GetFullPath(dataFolder);
    }

    /// <summary>Folder of the settings file. Created by <see cref="ConfigFile"/> or by whoever writes there.</summary>
    public string ConfigFolder { get; }

    /// <summary>Persistent data folder (saves, mission files, log). Created by <see cref="DataFile"/>.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// The folders for this user: <paramref name="dataDirOption"/> (from <c>--data-dir</c>) if given, else
    /// DEEPWAKE_DATA_DIR, else the platform's own (XDG on Linux, AppData on Windows, Application Support on macOS).
    /// </summary>
    public static DataPaths Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    internal static DataPaths Resolve(string? dataDirOption, Func<string, string?> getVariable)
    {
        var root = NonEmpty(dataDirOption) ?? NonEmpty(getVariable(DataDirVariable));
        if (root is not null)
        {
            return new DataPaths(Path.Combine(root, "config"), Path.Combine(root, "data"));
        }

        if (OperatingSystem.IsWindows())
        {
            return new DataPaths(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderTitle),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderTitle));
        }
        if (OperatingSystem.IsMacOS())
        {
            // ~/Library/Application Support holds both; their file names do not collide.
            var support = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderTitle);
            return new DataPaths(support, support);
        }

        var home = NonEmpty(getVariable("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataPaths(
            Path.Combine(XdgBase(getVariable("XDG_CONFIG_HOME"), home, ".config"), AppFolder),
            Path.Combine(XdgBase(getVariable("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), AppFolder));
    }

    /// <summary>
    /// Full path of the game's file <paramref name="name"/> in the data folder, creating the folder.
    /// Takes the authored form with a leading slash ("/SavedWeapons.json").
    /// Throws <see cref="ArgumentException"/> for a name that is not a plain file name (see <see cref="TryGetDataFile"/>).
    /// </summary>
    public string DataFile(string name) =>
        TryGetDataFile(name, out var path)
            ? path
            : throw new ArgumentException($"'{name}' is not a plain file name for the data folder.", nameof(name));

    /// <summary>Like <see cref="DataFile"/> for the config folder.</summary>
    public string ConfigFile(string name) =>
        TryJoin(ConfigFolder, name, out var path)
            ? path
            : throw new ArgumentException($"'{name}' is not a plain file name for the config folder.", nameof(name));

    /// <summary>
    /// Joins the data folder with <paramref name="name"/> and creates the folder. Leading slashes are dropped;
    /// the rest must be one plain file name: no folders, "." or "..", drive letters or characters that some
    /// platform refuses, so a name taken from data can never reach outside the folder.
    /// </summary>
    public bool TryGetDataFile(string name, [NotNullWhen(true)] out string? path) => TryJoin(DataFolder, name, out path);

    private static bool TryJoin(string folder, string name, [NotNullWhen(true)] out string? path)
    {
        path = null;
        var fileName = name.TrimStart('/', '\\');
        if (!IsPlainFileName(fileName))
        {
            return false;
        }

        var joined = Path.GetFullPath(Path.Combine(folder, fileName));
        // Belt and braces: the result must sit directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(joined), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
        {
            return false;
        }

        Directory.CreateDirectory(folder);
        path = joined;
        return true;
    }

    private static bool IsPlainFileName(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(ForbiddenNameChars) >= 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }

    private static string XdgBase(string? variable, string home, string fallback) =>
        // The XDG rules ignore relative paths in these variables.
        NonEmpty(variable) is { } value && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
