/*
 * Times a frame of moving sound sources and, separately, a full content load. Setup loads the real
 * content into one world, adds a listener and gives 32 objects a looping source; the frame
 * benchmark then moves them, fires a one-shot and ticks. The frame counter persists between calls,
 * so the movement continues instead of restarting.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Engine.Content;

namespace Deepwake.Bench;

/// <summary>
/// A busy frame of positional audio: 32 looping sources on moving objects, a one-shot started on a pooled
/// source every frame, and the 1/60 s of mixing the frame pulls; then the whole start-up content load.
/// </summary>
[MemoryDiagnoser]
public class AudioSourceBenchmarks
{
    private const int SourceCount = 32;

    private readonly AudioSource[] _sources = new AudioSource[SourceCount];
    private World _world = null!;
    private AudioClip _shot = null!;
    private string _content = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _content = AudioBenchmarks.ContentFolder();
        _world = new World(new WorldOptions { Seed = 1 });
        EngineContent.Load(_world, _content);
        var bank = _world.GetService<SoundBank>();
        _shot = bank.Get("pistol_shot")!;
        _world.CreateObject("Camera").AddComponent<AudioListener>();
        var loop = bank.Get("energy_zap")!;
        for (var i = 0; i < SourceCount; i++)
        {
            var obj = _world.CreateObject("Source");
            // Clip and settings are given in the initializer, so they are in place before the
            // component joins its object.
            _sources[i] = (AudioSource)obj.AddComponent(new AudioSource { Clip = loop, Loop = true, SpatialBlend = 1f, Volume = 0.3f });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: 32 moving positional sources + a one-shot")]
    public int MovingSourcesFrame()
    {
        _frame++;
        for (var i = 0; i < SourceCount; i++)
        {
            _sources[i].Transform.Position = new Vector3(MathF.Sin(_frame * 0.05f + i) * 12f, i % 7, 0f);
        }

        // The one-shots go round the sources: frame 1 uses source 1, frame 32 source 0, and frame
        // 33 source 1 again.
        _sources[_frame % SourceCount].PlayOneShot(_shot, 0.5f);
        _world.Tick(1f / 60f);
        return _world.Audio.ActiveVoices;
    }

    [Benchmark(Description = "Start-up content load (the real content folder)")]
    public int LoadEngineContent()
    {
        // The world is disposed as the method returns, so its teardown is part of the measured
        // time.
        using var world = new World(new WorldOptions { Seed = 1 });
        return EngineContent.Load(world, _content).Sounds;
    }
}
