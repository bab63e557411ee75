using System.Text;
using System.Text.Json;

namespace Deepwake.Engine.Services;

/// <summary>
/// The game's persistent key/value settings. Each key holds one value of one type (int, float or string);
/// reading it as another type gives the default. Changes stay in memory until <see cref="Save"/>.
/// Kept in "settings.json" (human-readable JSON). Main thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file inside its folder.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, Setting> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> and loads it. A missing file means no settings yet;
    /// a file that cannot be used (not a regular file, over 1 MB, not our JSON) is set aside with one warning
    /// and the store starts empty. A float that is not a finite number reads as missing. Temporary files a
    /// killed save left in the folder are removed.
    /// </summary>
    public SettingsStore(string folder)
    {
        FilePath = Path.GetFullPath(Path.Combine(folder, FileName));
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> if it holds none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var s) && s.Kind == Kind.Int ? s.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> if it holds none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var s) && s.Kind == Kind.Float ? s.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> if it holds none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var s) && s.Kind == Kind.String ? s.String! : defaultValue;

    /// <summary>Stores an integer, replacing any value of the key.</summary>
    public void SetInt(string key, int value) => _values[key] = new Setting(Kind.Int, value, 0f, null);

    /// <summary>Stores a float, replacing any value of the key.</summary>
    public void SetFloat(string key, float value) => _values[key] = new Setting(Kind.Float, 0, value, null);

    /// <summary>Stores a string, replacing any value of the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Setting(Kind.String, 0, 0f, value);
    }

    /// <summary>True if the key holds a value of any type.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the settings to disk atomically (the previous file survives a crash mid-save).
    /// Returns false and logs an error if the file could not be written.
    /// </summary>
    public bool Save()
    {
        var file = new SettingsFile();
        foreach ((var key, var setting) in _values)
        {
            switch (setting.Kind)
            {
                case Kind.Int:
                    file.Ints!.Add(key, setting.Int);
                    break;
                case Kind.Float:
                    // A non-finite float would read back as missing: leave it out.
                    if (float.IsFinite(setting.Float))
                    {
                        file.Floats!.Add(key, setting.Float);
                    }

                    break;
                default:
                    file.Strings!.Add(key, setting.String);
                    break;
            }
        }

        try
        {
            SafeFile.WriteSmallFile(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, SettingsJsonContext.Readable.SettingsFile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the settings to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        SafeFile.RemoveStaleTemporaryFiles(Path.GetDirectoryName(FilePath)!);
        switch (SafeFile.TryReadAll(FilePath, SafeFile.MaxSmallFileBytes, out var bytes, out var problem))
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.Unusable:
                SetAside(problem);
                return;
        }

        List<string>? nonFinite = null;
        try
        {
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith(Encoding.UTF8.Preamble))
            {
                json = json[Encoding.UTF8.Preamble.Length..];
            }

            var file = JsonSerializer.Deserialize(json, SettingsJsonContext.Readable.SettingsFile)
                ?? throw new JsonException("the file holds null");
            Fill(file, ref nonFinite);
        }
        catch (JsonException e)
        {
            _values.Clear();
            SetAside(e.Message);
            return;
        }

        if (nonFinite is not null)
        {
            Log.Warning($"Settings file {FilePath}: {Log.Shorten(string.Join(", ", nonFinite))} "
                + "held no finite number; the default is used instead.");
        }
    }

    private void SetAside(string problem)
    {
        var movedTo = SafeFile.SetAside(FilePath);
        var where = movedTo is null ? "it could not be moved aside" : $"moved it to {movedTo}";
        Log.Warning($"Settings file {FilePath} could not be read ({Log.Shorten(problem)}); {where} and started with default settings.");
    }

    private void Fill(SettingsFile file, ref List<string>? nonFinite)
    {
        if (file.Ints is null || file.Floats is null || file.Strings is null)
        {
            throw new JsonException("a section is null");
        }

        foreach ((var key, var value) in file.Ints)
        {
            Add(key, new Setting(Kind.Int, value, 0f, null));
        }

        foreach ((var key, var value) in file.Floats)
        {
            // NaN or a number too large for a float (read as infinity) would pass through every clamp: read it as missing.
            if (float.IsFinite(value))
            {
                Add(key, new Setting(Kind.Float, 0, value, null));
            }
            else
            {
                (nonFinite ??= []).Add($"\"{key}\"");
            }
        }
        foreach ((var key, var value) in file.Strings)
        {
            Add(key, new Setting(Kind.String, 0, 0f, value ?? throw new JsonException($"\"{Log.Shorten(key)}\" is null")));
        }
    }

    private void Add(string key, Setting setting)
    {
        if (!_values.TryAdd(key, setting))
        {
            throw new JsonException($"\"{Log.Shorten(key)}\" appears in more than one section");
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Setting(Kind Kind, int Int, float Float, string? String);
}
