using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// A frame of the generated level while a panel holds the game: the pause panel, the settings screen over it, the
/// weapon panel with its carousel, or the results of a run over the game crawling at 0.04. Drawn, as in the window.
/// </summary>
[MemoryDiagnoser]
public class PanelBenchmarks
{
    private const double Frame = 1d / 60d;

    private World _world = null!;

    [Params("pause", "settings", "weapon panel", "results")]
    public string Panel { get; set; } = "pause";

    [GlobalSetup]
    public void Setup()
    {
        var input = new VirtualInputSource();
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = input });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        Run(10);
        var ui = UIEditor.instance!;
        switch (Panel)
        {
            case "pause":
                ui.esc();
                break;
            case "settings":
                ui.esc();
                _world.FindObjectOfType<PauseMenu>()!.Settings();
                break;
            case "weapon panel":
                ui.TabMenu();
                break;
            default:
                var death = _world.FindObjectOfType<DiePanel>()!;
                death.resultsDelay = 0f;
                death.openDiePanel();
                break;
        }

        Run(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame of the level behind a panel")]
    public int HeldFrame()
    {
        _world.Tick(Frame);
        _world.Draw();
        return _world.Time.FrameCount;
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
