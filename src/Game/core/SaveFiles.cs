using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>Reading small save files and setting aside the ones that cannot be used.</summary>
internal static class SaveFiles
{
    /// <summary>Largest save file read; anything bigger is not one of ours.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Reads a whole save file. Returns null with <paramref name="corrupt"/> false when it could not be read
    /// (the file is left alone), or with <paramref name="corrupt"/> true when it is too large to be a save.
    /// </summary>
    public static byte[]? Read(string path, out string problem, out bool corrupt)
    {
        problem = "";
        corrupt = false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                problem = $"it is larger than {MaxBytes} bytes";
                corrupt = true;
                return null;
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Moves an unusable save aside (".corrupt") and warns, naming the file and what was kept.</summary>
    public static void SetAside(string path, string problem, string kept)
    {
        string? movedTo = SafeFile.SetAside(path);
        string where = movedTo is null ? "it could not be moved aside" : $"moved it to {movedTo}";
        Log.Warning($"Save file {path} could not be used ({problem}); {where} and kept {kept}.");
    }

    /// <summary>Warns that a save could not be read at all; the file stays where it is.</summary>
    public static void Unreadable(string path, string problem, string kept) =>
        Log.Warning($"Save file {path} could not be read ({problem}); kept {kept}.");
}
