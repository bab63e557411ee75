/*
 * Times loading the sound bank from disk and mixing one 20 ms block. Setup finds the content
 * folder, keeps the sounds path for the load benchmark, and starts music and 32 looping voices on
 * one mixer. Each mix call carries on from where the last one left that mixer and reuses the same
 * buffer, so the benchmark method allocates nothing of its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine.Audio;

namespace Deepwake.Bench;

/// <summary>Start-up cost of the sound bank, and the per-frame cost of mixing a busy scene.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int VoiceCount = 32;
    // One 20 ms block at 44.1 kHz.
    private const int BlockFrames = AudioFormat.SampleRate / 50;

    private readonly float[] _block = new float[BlockFrames * AudioFormat.OutputChannels];
    private string _sounds = "";
    private AudioMixer _mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentFolder();
        _sounds = Path.Combine(content, "sounds");
        var bank = SoundBank.Load(_sounds);
        var clips = new List<AudioClip>(bank.Clips.Values);

        _mixer = new AudioMixer(maxVoices: VoiceCount);
        _mixer.Music.Play(MusicTrack.Load(Path.Combine(content, "music", "sea_floor.json")), fadeSeconds: 0);
        // Looping, so that every voice stays busy however long the benchmark runs.
        for (var i = 0; i < VoiceCount; i++)
        {
            // Clips are reused in turn when there are fewer than 32, but the bank must hold at
            // least one, or the remainder divides by zero.
            _mixer.PlayAt(clips[i % clips.Count], new Vector2(i - 16, i % 5), 0.5f, 0.8f + i * 0.02f, loop: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _mixer.Dispose();

    [Benchmark]
    public int LoadSoundBank() => SoundBank.Load(_sounds).Count;

    [Benchmark]
    public float Mix20MsBlock_32VoicesAndMusic()
    {
        _mixer.Mix(_block);
        return _block[0];
    }

    internal static string ContentFolder()
    {
        // Climbs from the program's folder to the nearest one holding both content/sounds and the
        // sea_floor track: started in /repo/bench/bin, it can end at /repo/content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "content", "music", "sea_floor.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }
}
