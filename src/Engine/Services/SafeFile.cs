using System.Security.Cryptography;

namespace Deepwake.Engine.Services;

/// <summary>What <see cref="SafeFile.TryReadAll"/> found at a path.</summary>
public enum FileReadOutcome
{
    /// <summary>Nothing is there, not even a link.</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Something is there that cannot be used as the file: set it aside.</summary>
    Unusable,
}

/// <summary>
/// File writes that never lose the previous content, reads that never block on a special file, and setting
/// aside files that cannot be read.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of a file set aside because it could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Suffix of the temporary file an atomic write goes through ("NAME.RANDOM.tmp").</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Largest settings or save file the game reads; anything bigger is not one of ours.</summary>
    public const int MaxSmallFileBytes = 1 << 20;

    private const string TempNameChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int TempNameLength = 12;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> atomically: writes a fresh temporary
    /// file beside it under a name nobody can guess, created only where nothing (not even a link) stands,
    /// flushes it to disk, then renames it over the old file. Creates the folder if needed. On failure the
    /// old file is untouched, no temporary file is left, and the exception propagates.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content)
    {
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var tempPath = CreateTemp(fullPath, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// <see cref="WriteAtomic"/> for a settings or save file: content over <see cref="MaxSmallFileBytes"/>,
    /// which reading would refuse, is not written (an <see cref="IOException"/>; the old file stays).
    /// </summary>
    public static void WriteSmallFile(string path, ReadOnlySpan<byte> content)
    {
        if (content.Length > MaxSmallFileBytes)
        {
            throw new IOException($"{content.Length} bytes is more than the {MaxSmallFileBytes} that reading takes");
        }

        WriteAtomic(path, content);
    }

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in <paramref name="folder"/>, logging
    /// each. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (!IsTempName(Path.GetFileName(file)) || !TryDelete(file))
                {
                    continue;
                }

                Log.Info($"Removed {file}, left by a save that was interrupted.");
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we can tidy.
        }
        return removed;
    }

    /// <summary>True when anything at all stands at <paramref name="path"/>: a file, a folder, a special file or a link, even a broken one.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Reads the whole of a small file. Only a regular file of at most <paramref name="maxBytes"/> bytes is
    /// read; a folder, a pipe, a device, a file too large or one that fails to open or read is
    /// <see cref="FileReadOutcome.Unusable"/>, with the reason in <paramref name="problem"/>. Never blocks
    /// on a special file.
    /// </summary>
    public static FileReadOutcome TryReadAll(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (!Exists(path))
        {
            return FileReadOutcome.Missing;
        }

        if (Directory.Exists(path))
        {
            problem = "it is a folder";
            return FileReadOutcome.Unusable;
        }

        try
        {
            using var stream = OpenForReading(path, out problem);
            if (stream is null)
            {
                return FileReadOutcome.Unusable;
            }
            // Pipes, sockets and terminals cannot seek; a regular file always can.
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return FileReadOutcome.Unusable;
            }

            if (stream.Length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return FileReadOutcome.Unusable;
            }

            // Read up to one byte past the limit rather than trusting the reported length: devices report none.
            var buffer = new byte[Math.Min(maxBytes + 1L, stream.Length + 1)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = TooLarge(maxBytes);
                        return FileReadOutcome.Unusable;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                var read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return FileReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileReadOutcome.Unusable;
        }
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside to "NAME.corrupt" (or "NAME.1.corrupt", "NAME.2.corrupt", ...:
    /// an earlier one is never overwritten). Moves whatever stands there: a file, a folder, a special file
    /// or a link (not its target). Returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var target = attempt == 0 ? path + CorruptSuffix : $"{path}.{attempt}{CorruptSuffix}";
            if (Exists(target))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }

                return target;
            }
            catch (IOException) when (Exists(path) && Exists(target))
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

    private static string TooLarge(int maxBytes) => $"it is larger than {maxBytes} bytes";

    private static string CreateTemp(string fullPath, out FileStream stream)
    {
        for (var attempt = 0; ; attempt++)
        {
            var tempPath = $"{fullPath}.{RandomNumberGenerator.GetString(TempNameChars, TempNameLength)}{TempSuffix}";
            try
            {
                // CreateNew fails on anything already there, a link included, so the write never goes through one.
                stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return tempPath;
            }
            catch (IOException) when (attempt < 3 && Exists(tempPath))
            {
                // Someone else holds this name: draw another.
            }
        }
    }

    private static bool IsTempName(string name)
    {
        // "NAME." + random + ".tmp"
        var randomStart = name.Length - TempSuffix.Length - TempNameLength;
        if (randomStart < 2 || name[randomStart - 1] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name.AsSpan(randomStart, TempNameLength))
        {
            if (!TempNameChars.Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    private static FileStream? OpenForReading(string path, out string problem)
    {
        problem = "";
        if (!UnixFile.IsAvailable)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Opening a pipe without a writer waits for one: open without waiting, then look at what it is.
        if (UnixFile.TryOpenReadNonBlocking(path, out var handle, out problem))
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }

        return null;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next start removes it.
            return false;
        }
    }
}
