using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>
/// A whole level start: the sea-floor level grown to about 1,500 walk positions, painted, walled, dressed and
/// populated, from the scene load to the frame that sets <see cref="LevelGen.GameStarted"/>. Each run gets a fresh
/// world with the content loaded, so the pool and the tile layers start empty as in the game. The process runs with
/// the game's runtime settings. One run is one level start, so the runs are few and long; the code that runs once a
/// level is compiled for speed only after some twenty of them, so the warm-up is that long. (The game itself starts
/// from its ahead-of-time images: `--first-level` measures that.)
/// </summary>
[MemoryDiagnoser]
[GameRuntime]
[WarmupCount(25)]
[IterationCount(10)]
public class LevelBenchmarks
{
    private const int LevelScene = 50;

    // The authored level, walked further: about 1,500 walk positions.
    private const string Bigger = """
        { "children": [{ "name": "Level generator",
            "components": [{ "type": "LevelGen", "tileAmount": 120, "tileAmountCOunt": 60, "TotalTileAmount": 1500 }] }] }
        """;

    private World _world = null!;

    [GlobalSetup]
    public void Report()
    {
        // One level built outside the measurement, to report what it leaves in the scene.
        var world = NewWorld();
        var before = world.ObjectCount;
        GC.Collect();
        var memory = GC.GetTotalMemory(forceFullCollection: true);
        BuildLevel(world);
        var level = LevelGen.instance!;
        var objects = world.ObjectCount - before;
        GC.Collect();
        var retained = GC.GetTotalMemory(forceFullCollection: true) - memory;
        Console.WriteLine($"// Level: {level.createdTiles.Count} walk positions, {level.FloorsT.Count} floor cells, {level.Walls.Count} wall blocks, " +
            $"{ObjectPool.instance!.Pool.Count} pooled objects, {objects} scene objects, {retained / (1024.0 * 1024.0):0.0} MB retained.");
        world.Dispose();
    }

    [IterationSetup]
    public void FreshWorld() => _world = NewWorld();

    [IterationCleanup]
    public void DropWorld() => _world.Dispose();

    [Benchmark(Description = "Level: generate, paint, wall, dress, populate (~1,500 walk positions)")]
    public bool Generate() => BuildLevel(_world);

    /// <summary>A world with the content loaded and the level, changed by <paramref name="changes"/> (the bigger level when none), ready to load.</summary>
    internal static World NewWorld(string changes = Bigger, int seed = 7)
    {
        var world = BenchWorld.WithContent(new WorldOptions { Seed = seed });
        var overrides = JsonDocument.Parse(changes).RootElement.Clone();
        world.Scenes.Register(LevelScene, "Big level", w => w.GetService<PrefabLibrary>().Instantiate("sea_floor_level", overrides));
        return world;
    }

    /// <summary>Loads the level and runs frames until it has started.</summary>
    internal static bool BuildLevel(World world)
    {
        world.Scenes.LoadScene(LevelScene);
        for (var frame = 0; frame < 4 && LevelGen.instance is not { GameStarted: true }; frame++)
        {
            world.Tick(1d / 60d);
        }

        return LevelGen.instance!.GameStarted;
    }
}
