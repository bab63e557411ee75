namespace Deepwake.Engine;

/// <summary>Where the authored content of the game lives (by default the "content" folder next to the program).</summary>
public sealed class ContentFolder : IWorldService<ContentFolder>
{
    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content root folder.</summary>
    public string Root { get; }

    /// <summary>The default: "content" beside the running program.</summary>
    public static ContentFolder Create(World world) => new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>A path under the content root.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>The files matching <paramref name="pattern"/> in <paramref name="folder"/> and below, in ordinal path order, so loading never depends on the file system's order.</summary>
    internal static string[] SortedFiles(string folder, string pattern)
    {
        var files = Directory.GetFiles(folder, pattern, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
