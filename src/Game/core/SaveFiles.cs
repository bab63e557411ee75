using Deepwake.Engine;
using Deepwake.Engine.Services;

namespace Deepwake.Game;

/// <summary>Reading small save files and setting aside the ones that cannot be used.</summary>
internal static class SaveFiles
{
    /// <summary>
    /// Reads a whole save file, or returns null: when nothing is there, or after moving aside what stands there
    /// and cannot be read (a folder, a pipe or other special file, a file over 1 MB, a read error).
    /// <paramref name="kept"/> names what the caller keeps.
    /// </summary>
    public static byte[]? Read(string path, string kept)
    {
        switch (SafeFile.TryReadAll(path, SafeFile.MaxSmallFileBytes, out var bytes, out var problem))
        {
            case FileReadOutcome.Read:
                return bytes;
            case FileReadOutcome.Unusable:
                SetAside(path, problem, kept);
                return null;
            default:
                return null;
        }
    }

    /// <summary>Moves an unusable save aside (".corrupt") and warns, naming the file and what was kept.</summary>
    public static void SetAside(string path, string problem, string kept)
    {
        var movedTo = SafeFile.SetAside(path);
        var where = movedTo is null ? "it could not be moved aside" : $"moved it to {movedTo}";
        Log.Warning($"Save file {path} could not be used ({Log.Shorten(problem)}); {where} and kept {Log.Shorten(kept)}.");
    }
}
