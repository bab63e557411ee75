/*
 * Stands in for a sound device in tests: each Pump turns elapsed time into frames owed, mixes that
 * many in blocks and raises the peaks, which last until Reset.
 */
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

/// <summary>Mixes at the pace of real time, like the silent output, and keeps the loudest sample of each side.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly float[] _block = new float[1024 * AudioFormat.OutputChannels];
    /// <summary>
    /// Carries the fraction of a frame left by one Pump into the next, so short steps do not lose
    /// time.
    /// </summary>
    private double _owedFrames;

    public bool IsAudible => false;

    public float PeakLeft { get; private set; }

    public float PeakRight { get; private set; }

    public float Peak => MathF.Max(PeakLeft, PeakRight);

    /// <summary>Puts this output on the world's mixer.</summary>
    public static RecordingAudioOutput On(World world)
    {
        var output = new RecordingAudioOutput();
        world.Audio.ReplaceOutput(output);
        return output;
    }

    public void Reset() => PeakLeft = PeakRight = 0f;

    public void Pump(AudioMixer mixer, float deltaSeconds)
    {
        _owedFrames += deltaSeconds * AudioFormat.SampleRate;
        while (_owedFrames >= 1)
        {
            // A long step is split into blocks of at most 1024 frames: 4410 owed frames take four
            // full blocks and one of 314.
            var frames = (int)Math.Min(_owedFrames, _block.Length / 2);
            var span = _block.AsSpan(0, frames * 2);
            mixer.Mix(span);
            for (var i = 0; i < span.Length; i += 2)
            {
                PeakLeft = MathF.Max(PeakLeft, MathF.Abs(span[i]));
                PeakRight = MathF.Max(PeakRight, MathF.Abs(span[i + 1]));
            }

            _owedFrames -= frames;
        }
    }

    public void Dispose()
    {
    }
}
