/*
 * Gives content tests a loaded world: the constructor creates it, installs the resolvers and then
 * loads the fixture folder, keeping the report for tests to inspect. Disposing the fixture
 * disposes the world.
 */
using Deepwake.Engine.Content;

namespace Deepwake.Engine.Tests.Content;

/// <summary>A world with the fixture content loaded, a sprite library stand-in and a layer table.</summary>
internal sealed class ContentFixture : IDisposable
{
    public const int EnemyLayer = 8;

    public ContentFixture()
    {
        World = TestWorlds.Create();
        Crab = new Sprite("crab", new Texture("atlas", 16, 16), new RectInt(0, 0, 16, 16), new(0.5f, 0.5f));
        // Resolvers must be in place before Load, because references such as a sprite member are
        // looked up while loading.
        Assets.AddResolver(id => id == "crab" ? Crab : null);
        Prefabs.LayerResolver = name => name == "Enemy" ? EnemyLayer : null;
        Report = World.GetService<ContentLoader>().Load(Root);
    }

    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "content");

    public World World { get; }

    public Sprite Crab { get; }

    public ContentReport Report { get; }

    public AssetDatabase Assets => World.GetService<AssetDatabase>();

    public PrefabLibrary Prefabs => World.GetService<PrefabLibrary>();

    public void Dispose() => World.Dispose();
}
