using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>Reading small save files and setting aside the ones that cannot be used.</summary>
internal static class SaveFiles
{
    /// <summary>Largest save file read; anything bigger is not one of ours.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Reads a whole save file, or returns null after reporting why not: a file that could not be read is
    /// left alone, one too large to be a save is moved aside. <paramref name="kept"/> names what the caller keeps.
    /// </summary>
    public static byte[]? Read(string path, string kept)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length <= MaxBytes)
            {
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                return bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {path} could not be read ({e.Message}); kept {kept}.");
            return null;
        }

        SetAside(path, $"it is larger than {MaxBytes} bytes", kept);
        return null;
    }

    /// <summary>Moves an unusable save aside (".corrupt") and warns, naming the file and what was kept.</summary>
    public static void SetAside(string path, string problem, string kept)
    {
        string? movedTo = SafeFile.SetAside(path);
        string where = movedTo is null ? "it could not be moved aside" : $"moved it to {movedTo}";
        Log.Warning($"Save file {path} could not be used ({problem}); {where} and kept {kept}.");
    }
}
