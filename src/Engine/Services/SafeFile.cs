namespace Deepwake.Engine.Services;

/// <summary>File writes that never lose the previous content, and setting aside files that cannot be read.</summary>
public static class SafeFile
{
    /// <summary>Suffix of a file set aside because it could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Suffix of the temporary file an atomic write goes through.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> atomically: writes a temporary file
    /// beside it, flushes it to disk, then renames it over the old file. Creates the folder if needed.
    /// On failure the old file is untouched, no temporary file is left, and the exception propagates.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content)
    {
        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string tempPath = fullPath + TempSuffix;
        bool tempCreated = false;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch when (tempCreated)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside to "NAME.corrupt" (or "NAME.1.corrupt", "NAME.2.corrupt", ...:
    /// an earlier one is never overwritten). Returns the new path, or null if the file could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? path + CorruptSuffix : $"{path}.{attempt}{CorruptSuffix}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(path) && File.Exists(target))
            {
                // Another process took this name first; try the next.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
