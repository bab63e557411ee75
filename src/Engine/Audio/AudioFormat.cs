namespace Deepwake.Engine.Audio;

/// <summary>The one sample format used everywhere: clips are mono, the mix is interleaved stereo.</summary>
public static class AudioFormat
{
    /// <summary>Frames per second of every clip, stream and mix.</summary>
    public const int SampleRate = 44100;

    /// <summary>Channels of the mixed output (left, right).</summary>
    public const int OutputChannels = 2;

    /// <summary>Converts a level in decibels (0 = full) to a linear gain; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= -80f || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, MathF.Min(decibels, 0f) / 20f);
}
