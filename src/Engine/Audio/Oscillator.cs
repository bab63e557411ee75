namespace Deepwake.Engine.Audio;

/// <summary>Shape of an oscillator.</summary>
public enum Waveform
{
    /// <summary>Pulse wave with an adjustable duty cycle.</summary>
    Square,
    /// <summary>Soft, flute-like triangle.</summary>
    Triangle,
    /// <summary>Bright sawtooth.</summary>
    Saw,
    /// <summary>Pure sine.</summary>
    Sine,
    /// <summary>Seeded random steps; the frequency sets how often a new value is drawn.</summary>
    Noise,
}

/// <summary>One band-limited oscillator: phase in [0, 1), advanced by frequency / sample rate each sample.</summary>
internal struct Oscillator
{
    public Waveform Wave;
    private double _phase;
    private uint _noise;
    private float _held;

    public Oscillator(Waveform wave, uint seed)
    {
        Wave = wave;
        _phase = 0;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
        _held = 0;
        if (wave == Waveform.Noise)
        {
            _held = NextNoise();
        }
    }

    /// <summary>Next sample for a phase increment (frequency / sample rate) and duty cycle (square only).</summary>
    public float Next(double increment, float duty)
    {
        var phase = _phase;
        var inc = Math.Min(increment, 0.5);
        float value;
        switch (Wave)
        {
            case Waveform.Square:
                {
                    // The DC term is removed so a narrow pulse does not thump when its envelope moves.
                    var pulseEdge = phase - duty;
                    if (pulseEdge < 0)
                    {
                        pulseEdge += 1;
                    }

                    value = (phase < duty ? 1f : -1f) + (float)(PolyBlep(phase, inc) - PolyBlep(pulseEdge, inc));
                    value -= 2f * duty - 1f;
                    break;
                }
            case Waveform.Triangle:
                value = (float)(1.0 - 4.0 * Math.Abs(phase - 0.5));
                break;
            case Waveform.Saw:
                value = (float)(2.0 * phase - 1.0 - PolyBlep(phase, inc));
                break;
            case Waveform.Sine:
                value = MathF.Sin((float)(phase * (2 * Math.PI)));
                break;
            default:
                value = _held;
                break;
        }

        phase += Wave == Waveform.Noise ? increment : inc;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
            if (Wave == Waveform.Noise)
            {
                _held = NextNoise();
            }
        }
        _phase = phase;
        return value;
    }

    private float NextNoise()
    {
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    // Smooths the jump of a hard edge over one sample either side, which removes most aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
