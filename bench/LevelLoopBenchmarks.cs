using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// The level loop's own costs. A frame of the first level with twenty practice targets registered as its enemies (they
/// never fall, so the fight goes on): the diver standing idle, beside the same frame with the bot playing (a flow over
/// the floor every quarter second, casts to look ahead and to see its target, the aim, the shots fired). And one flow
/// over the floor of a level of about 1,500 walk positions, which the bot makes each time it changes goal.
/// </summary>
[MemoryDiagnoser]
public class LevelLoopBenchmarks
{
    private const double Frame = 1d / 60d;
    private const int PracticeTarget = 163;
    private const int Targets = 20;

    private World _world = null!;
    private World _big = null!;
    private FloorPaths _paths = null!;
    private AutoPlayer _bot = null!;
    private System.Numerics.Vector2 _far;

    [GlobalSetup]
    public void Setup()
    {
        var input = new VirtualInputSource();
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = input });
        GameScenes.Register(_world);
        _bot = AutoPlayer.Attach(_world, input);
        _world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        _world.Tick(Frame);
        var spawns = LevelGen.instance!.FloorsSpawn;
        for (var i = 0; i < Targets; i++)
        {
            var target = Util.CreatePoolReturn(PracticeTarget, spawns[(i + 1) * spawns.Count / (Targets + 1)], default)!;
            Manager.instance!.TargetKıll(target);
        }

        // Settle: the pools, the shots and the casings reach their size.
        for (var i = 0; i < 1200; i++)
        {
            _world.Tick(Frame);
        }

        _big = LevelBenchmarks.NewWorld();
        LevelBenchmarks.BuildLevel(_big);
        _paths = new FloorPaths();
        _paths.Rebuild(LevelGen.instance!.FloorsT);
        _far = LevelGen.instance.FloorsSpawn[^1];
        _world.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _big.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Level frame, twenty enemies, the diver idle")]
    public long Idle()
    {
        _bot.Enabled = false;
        _world.Tick(Frame);
        return _world.Time.FrameCount;
    }

    [Benchmark(Description = "Level frame, twenty enemies, the bot playing")]
    public long Bot()
    {
        _bot.Enabled = true;
        _world.Tick(Frame);
        return _world.Time.FrameCount;
    }

    [Benchmark(Description = "One flow over the floor of ~1,500 walk positions")]
    public bool Flow() => _paths.FlowTo(_far);
}
