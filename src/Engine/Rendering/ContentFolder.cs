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
}
