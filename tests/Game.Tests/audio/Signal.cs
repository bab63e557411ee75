/*
 * Measures peak and RMS level over all samples given, whatever their channel; for 0.3 and -0.4 the
 * peak is 0.4 and the RMS about 0.35.
 */
namespace Deepwake.Game.Tests.Audio;

/// <summary>Levels of rendered sound, for the checks of the authored sounds.</summary>
internal static class Signal
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var sample in samples)
        {
            sum += sample * sample;
        }

        // An empty span gives 0, where the division would give NaN.
        return samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
    }
}
