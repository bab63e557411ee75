using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// A frame of play in the generated level: the pirate diver walks round in circles (the wake on, the sprite facing
/// and leaning) while the cursor circles it and the camera leads and glides after it; driven by a gamepad's sticks,
/// or by held keys and a circling mouse pointer.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private const double Frame = 1d / 60d;

    private World _world = null!;
    private VirtualInputSource _input = null!;
    private Camera _camera = null!;
    private Transform _player = null!;
    private int _frame;

    [Params(false, true)]
    public bool Pad { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _input = new VirtualInputSource();
        _world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = _input });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        if (Pad)
        {
            _input.PlugGamepad(0, "Xbox 360 Controller");
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Tick(Frame);
        }

        _camera = _world.GetService<RenderWorld>().MainCamera!;
        _player = _world.FindWithTag("Player")!.Transform;

        // Round the circle a few times first, so every list and pool has reached its size.
        for (var i = 0; i < 600; i++)
        {
            PlayFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: the diver walks in circles, aims and the camera follows")]
    public float PlayFrame()
    {
        _frame++;
        var walk = MathF.Tau * _frame / 120f;
        var aim = -MathF.Tau * _frame / 90f;
        var step = new Vector2(MathF.Cos(walk), MathF.Sin(walk));
        var look = new Vector2(MathF.Cos(aim), MathF.Sin(aim));
        if (Pad)
        {
            _input.SetLeftStick(0, step);
            _input.SetRightStick(0, look);
        }
        else
        {
            _input.SetKey(KeyCode.D, step.X > 0.4f);
            _input.SetKey(KeyCode.A, step.X < -0.4f);
            _input.SetKey(KeyCode.W, step.Y > 0.4f);
            _input.SetKey(KeyCode.S, step.Y < -0.4f);
            _input.MoveMouse(_camera.WorldToScreen(_player.Position2D + (look * 7f)));
        }

        _world.Tick(Frame);
        return _camera.Transform.Position.X;
    }
}
