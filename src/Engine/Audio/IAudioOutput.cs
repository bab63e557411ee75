namespace Deepwake.Engine.Audio;

/// <summary>Where mixed sound goes: pulls stereo frames from the mixer as playback needs them.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sound reaches a device; false when running silent.</summary>
    bool IsAudible { get; }

    /// <summary>Takes frames from <paramref name="mixer"/> for <paramref name="deltaSeconds"/> of real time. Main thread, once per frame.</summary>
    void Pump(AudioMixer mixer, float deltaSeconds);
}

/// <summary>
/// Output for headless runs and machines without a sound device: mixes at the pace of real time and throws
/// the frames away, so sounds still end on time and their handles go stale as they would when heard.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    // A long stall is not caught up in full: the sounds it skipped would be over anyway.
    private const float MaxCatchUp = 0.5f;
    private const int BlockFrames = 1024;

    private readonly float[] _block = new float[BlockFrames * AudioFormat.OutputChannels];
    private double _owedFrames;

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <summary>Frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    /// <inheritdoc />
    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        if (!(deltaSeconds > 0))
        {
            return;
        }

        _owedFrames += Math.Min(deltaSeconds, MaxCatchUp) * AudioFormat.SampleRate;
        while (_owedFrames >= 1)
        {
            var frames = (int)Math.Min(_owedFrames, BlockFrames);
            mixer.Mix(_block.AsSpan(0, frames * AudioFormat.OutputChannels));
            _owedFrames -= frames;
            FramesMixed += frames;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
