/*
 * Gives the audio tests clips with a known level, a way to pull mixed frames out of a mixer, and
 * two measures of loudness.
 */
using Deepwake.Engine.Audio;

namespace Deepwake.Engine.Tests.Audio;

internal static class AudioTestData
{
    /// <summary>A clip of constant level, so any frame it reaches is visibly non-zero.</summary>
    public static AudioClip Constant(int frames, float level = 0.25f, string name = "constant")
    {
        var samples = new float[frames];
        Array.Fill(samples, level);
        return new AudioClip(name, samples);
    }

    /// <summary>
    /// The buffer holds two floats per frame, left then right, so 512 frames give 1024 samples.
    /// </summary>
    public static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }

    /// <summary>
    /// Sums in double to keep precision over long blocks; an empty span gives 0 instead of dividing
    /// by zero.
    /// </summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var sample in samples)
        {
            sum += sample * sample;
        }

        return samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
    }
}
