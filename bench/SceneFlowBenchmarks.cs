using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// The scene flow: a frame of the hub while the cover's blocks are moving (13 × 9 blocks, drawn over the play screen),
/// and a whole covered change from the hub to the first level and back, frame by frame at 60 frames a second
/// (its length is mostly the authored animation; the figure is the work done in it).
/// </summary>
[MemoryDiagnoser]
public class SceneFlowBenchmarks
{
    private const double Frame = 1d / 60d;

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7 });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(GameScenes.Hub);
        Run(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup(Target = nameof(CoverFrame))]
    public void StartCover()
    {
        // A cover whose blocks never finish within an iteration.
        var orderer = Transitioner.instance!.MakeTransitionOrderer(TransitionType.Out)!;
        foreach (var block in orderer._transitionBlocks)
        {
            block._animationTime = 1e6f;
            block.StartTransition();
        }

        Run(2);
    }

    [IterationCleanup(Target = nameof(CoverFrame))]
    public void EndCover()
    {
        Transitioner.instance!.TransitionInWithoutChangingScene();
        Run(120);
    }

    [Benchmark(Description = "Frame: the hub under a moving cover")]
    public void CoverFrame()
    {
        _world.Tick(Frame);
        _world.Draw();
    }

    [Benchmark(Description = "Covered change: hub to the first level and back to the hub")]
    public int HubToLevelAndBack()
    {
        var frames = Change(GameScenes.FirstLevel);
        return frames + Change(GameScenes.Hub);
    }

    private int Change(int scene)
    {
        var driver = Transitioner.instance!;
        driver.TransitionToScene(scene, waitUntilReady: false, ads: false);
        var frames = 0;
        do
        {
            _world.Tick(Frame);
            _world.Draw();
            frames++;
        }
        while (!Transitioner.instance!.CanTransition() || _world.Scenes.ActiveScene.BuildIndex != scene);

        return frames;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
            _world.Draw();
        }
    }
}
