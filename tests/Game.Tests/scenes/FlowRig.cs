using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

/// <summary>
/// A world of three small scenes ("Alpha", "Beta", "SampleScene"), each with a camera, a copy of the shipped
/// transition driver and an advert manager whose provider the test chooses; the scenes that become active are
/// recorded. Adverts are on and the count stands one short of an advert, so the next gated load shows one.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public const int Alpha = 0;
    public const int Beta = 1;
    public const int Sample = 2;

    public FlowRig(SharedContent content, Func<Component>? provider = null, bool driver = true)
    {
        World = TestWorld.CreateWithContent(content, Input);
        World.Settings.SetInt(AdvertGate.RemoveAdKey, 0);
        World.Settings.SetInt(AdvertGate.CountKey, AdvertGate.Every - 1);
        World.SetService(new SceneList([new SceneEntry(Alpha, "Alpha", "", SceneRole.Menu), new SceneEntry(Beta, "Beta", "", SceneRole.Hub), new SceneEntry(Sample, "SampleScene", "", SceneRole.Level)]));
        var providers = provider ?? (() => new LocalInterstitialProvider { Seconds = 2f });
        foreach (var scene in World.GetService<SceneList>().Scenes)
        {
            World.Scenes.Register(scene.BuildIndex, scene.Name, w => Build(w, providers, driver));
        }

        World.Scenes.SceneLoaded += scene => Loaded.Add(scene.BuildIndex);
        World.Scenes.LoadScene(Alpha);
        Loaded.Clear();
        Settle();
    }

    public World World { get; }

    public VirtualInputSource Input { get; } = new();

    /// <summary>Scenes that became active since the rig was set up.</summary>
    public List<int> Loaded { get; } = new();

    public Transitioner Driver => Transitioner.instance!;

    public AdmobManager Adverts => AdmobManager.instance!;

    public int StoredCount => World.Settings.GetInt(AdvertGate.CountKey);

    public void Run(int frames, double seconds = TestWorld.Frame) => World.Run(frames, seconds);

    /// <summary>Runs until no transition runs and nothing is held (at most a minute of frames).</summary>
    public void Settle()
    {
        for (var i = 0; i < 3600 && !(Transitioner.instance is not { } d || (d.CanTransition() && d.GlobalOP is null or { IsDone: true })); i++)
        {
            World.Tick(TestWorld.Frame);
        }

        World.Run(2);
    }

    public void Dispose() => World.Dispose();

    private static void Build(World world, Func<Component> provider, bool driver)
    {
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var prefabs = world.GetService<PrefabLibrary>();
        if (driver)
        {
            prefabs.Instantiate("transitioner");
        }

        // The provider first: a manager that finds one already in the world removes its whole object.
        var adverts = world.CreateObject("Advert manager");
        adverts.AddComponent(provider());
        adverts.AddComponent(new AdmobManager { RemoveAdDefault = 0 });
    }
}
