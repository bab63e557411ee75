namespace Deepwake.Engine.Content;

/// <summary>
/// Loads authored content from JSON: data assets into the <see cref="AssetDatabase"/> and prefabs into the
/// <see cref="PrefabLibrary"/>. Within one load, assets and prefabs may refer to each other in any order.
/// A load never throws for bad content: it goes on with the other values and files and returns every fault
/// in its <see cref="ContentReport"/> for the caller to log. Main thread only.
/// </summary>
public sealed class ContentLoader : IWorldService<ContentLoader>
{
    /// <summary>Folder of data-asset files under a content root.</summary>
    public const string AssetsFolder = "assets";

    /// <summary>Folder of prefab files under a content root.</summary>
    public const string PrefabsFolder = "prefabs";

    private readonly World _world;

    private ContentLoader(World world)
    {
        _world = world;
        Assets = world.GetService<AssetDatabase>();
        Types = world.GetService<TypeRegistry>();
        Prefabs = world.GetService<PrefabLibrary>();
    }

    /// <summary>The world's loader, working on its asset database, type registry and prefab library.</summary>
    public static ContentLoader Create(World world) => new(world);

    /// <summary>Where loaded data assets are registered.</summary>
    public AssetDatabase Assets { get; }

    /// <summary>Where loaded templates are kept.</summary>
    public PrefabLibrary Prefabs { get; }

    /// <summary>How type names in files are found.</summary>
    public TypeRegistry Types { get; }

    /// <summary>
    /// Loads "assets/**/*.json" (each entry names its type) and "prefabs/**/*.json" under
    /// <paramref name="contentRoot"/> in one go, so that assets and prefabs may refer to each other.
    /// </summary>
    public ContentReport Load(string contentRoot)
    {
        var session = NewSession();
        if (!Directory.Exists(contentRoot))
        {
            session.ReportMissingFolder(contentRoot);
            return session.Finish();
        }

        var assets = Path.Combine(contentRoot, AssetsFolder);
        var prefabs = Path.Combine(contentRoot, PrefabsFolder);
        if (Directory.Exists(assets))
        {
            session.ReadAssets(assets, contentRoot, baseType: null);
        }

        if (Directory.Exists(prefabs))
        {
            session.ReadPrefabs(prefabs, contentRoot);
        }

        return session.Finish();
    }

    /// <summary>Loads every JSON file under <paramref name="folder"/> as assets of <typeparamref name="T"/> (or of a subtype an entry names).</summary>
    public ContentReport LoadAssets<T>(string folder)
        where T : class => LoadAssets(folder, typeof(T));

    /// <summary>Loads every JSON file under <paramref name="folder"/> as data assets whose entries name their [DataAsset] type.</summary>
    public ContentReport LoadAssets(string folder) => LoadAssets(folder, null);

    /// <summary>Loads every prefab file under <paramref name="folder"/>.</summary>
    public ContentReport LoadPrefabs(string folder)
    {
        var session = NewSession();
        if (Directory.Exists(folder))
        {
            session.ReadPrefabs(folder, LabelRoot(folder));
        }
        else
        {
            session.ReportMissingFolder(folder);
        }

        return session.Finish();
    }

    internal LoadSession NewSession() => new(_world, Assets, Types, Prefabs);

    private ContentReport LoadAssets(string folder, Type? baseType)
    {
        var session = NewSession();
        if (Directory.Exists(folder))
        {
            session.ReadAssets(folder, LabelRoot(folder), baseType);
        }
        else
        {
            session.ReportMissingFolder(folder);
        }

        return session.Finish();
    }

    // Files are named in errors from the loaded folder's parent, so the folder's own name shows.
    private static string LabelRoot(string folder) =>
        Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) ?? folder;
}
