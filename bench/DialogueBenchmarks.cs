using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// The hub's conversation box: opening a conversation on a character's first line, and the frames of a line typing out
/// (a letter or so a frame, each with its typing sound), on the hub scene.
/// </summary>
[MemoryDiagnoser]
public class DialogueBenchmarks
{
    private const double Frame = 1d / 60d;

    private World _world = null!;
    private DialogManager _box = null!;
    private Tasks _task = null!;
    private NpcManager _person = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7 });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(GameScenes.Hub);
        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Frame);
        }

        _box = _world.FindObjectOfType<DialogManager>()!;
        _person = _world.Find("Bess")!.GetComponent<NpcManager>()!;
        _task = _person._tasks!;
        for (var i = 0; i < 50; i++)
        {
            Open();
            TypeLine();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Open a conversation on its first line")]
    public bool Open()
    {
        _box.EndDialog();
        return _box.StartDialog(_task, isDialog: true, "Bess", _task.Sp, _person);
    }

    [Benchmark(Description = "Type a line out, frame by frame")]
    public int TypeLine()
    {
        _box.StartDialog(_task, isDialog: true, "Bess", _task.Sp, _person);
        var frames = 0;
        while (_box.Typing.Typing)
        {
            _world.Tick(Frame);
            frames++;
        }

        return frames;
    }
}
