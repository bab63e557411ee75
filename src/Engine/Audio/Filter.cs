namespace Deepwake.Engine.Audio;

/// <summary>Response of a layer's or instrument's filter.</summary>
public enum FilterType
{
    /// <summary>No filtering.</summary>
    None,
    /// <summary>Keeps what is below the cutoff.</summary>
    LowPass,
    /// <summary>Keeps what is above the cutoff.</summary>
    HighPass,
    /// <summary>Keeps a band around the cutoff.</summary>
    BandPass,
}

/// <summary>
/// A filter setting. The cutoff sweeps exponentially from <see cref="Cutoff"/> to <see cref="CutoffEnd"/> over
/// the sound (one-shots) and is raised by <see cref="EnvelopeOctaves"/> octaves at full envelope level.
/// </summary>
/// <param name="Type">Response.</param>
/// <param name="Cutoff">Cutoff at the start, in Hz.</param>
/// <param name="CutoffEnd">Cutoff at the end, in Hz (one-shots).</param>
/// <param name="Resonance">Q: 0.707 is flat, higher values ring at the cutoff.</param>
/// <param name="EnvelopeOctaves">Octaves added to the cutoff in proportion to the envelope level.</param>
public readonly record struct FilterSettings(FilterType Type, float Cutoff, float CutoffEnd, float Resonance, float EnvelopeOctaves)
{
    /// <summary>No filter.</summary>
    public static FilterSettings Off => default;
}

/// <summary>Two-pole state-variable filter (trapezoidal form): stable while its cutoff moves every few samples.</summary>
internal struct StateVariableFilter
{
    /// <summary>Samples between coefficient updates while a cutoff moves.</summary>
    public const int UpdateInterval = 16;

    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public void SetCutoff(float cutoff, float resonance)
    {
        var fc = Math.Clamp(cutoff, 20f, AudioFormat.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / AudioFormat.SampleRate);
        _k = 1f / MathF.Max(resonance, 0.1f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Reset()
    {
        _ic1 = 0;
        _ic2 = 0;
    }

    public float Process(float input, FilterType type)
    {
        var v3 = input - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return type switch
        {
            FilterType.LowPass => v2,
            FilterType.HighPass => input - _k * v1 - v2,
            FilterType.BandPass => v1,
            _ => input,
        };
    }
}
