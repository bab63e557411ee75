using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>A frame of a fight's effects through the scene's audio manager: four one-shots placed around the listener, then the frame.</summary>
[MemoryDiagnoser]
public class AudioManagerBenchmarks
{
    private World _world = null!;
    private AudioManager _manager = null!;
    private AudioClip _shot = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        GameContent.Load(_world, AudioBenchmarks.ContentFolder());
        // Short enough that every source is free again by the next frame: the pool never grows.
        _shot = new AudioClip("tick", new float[AudioFormat.SampleRate / 200]);
        _world.CreateObject("Camera").AddComponent<AudioListener>();
        var obj = _world.CreateObject("Audio");
        obj.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 30f });
        _manager = obj.AddComponent<AudioManager>();
        _world.Tick(1f / 60f);
        for (var i = 0; i < 16; i++)
        {
            EffectsFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: four positional one-shots from the pool")]
    public int EffectsFrame()
    {
        _frame++;
        for (var i = 0; i < 4; i++)
        {
            _manager.PlayClip(_shot, new Vector2(MathF.Sin(_frame + i) * 10f, i), 0.6f, 0.9f + i * 0.1f);
        }

        _world.Tick(1f / 60f);
        return _manager.Transform.ChildCount;
    }
}
