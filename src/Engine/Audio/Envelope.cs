namespace Deepwake.Engine.Audio;

/// <summary>
/// Attack, decay, sustain and release. One-shots hold the sustain level for <see cref="Hold"/> seconds;
/// instruments hold it until the note ends. Attack rises linearly; decay and release fall on a quadratic
/// curve, fast at first, which keeps hits punchy.
/// </summary>
/// <param name="Attack">Seconds from silence to full level.</param>
/// <param name="Decay">Seconds from full level to the sustain level.</param>
/// <param name="Sustain">Sustain level in [0, 1].</param>
/// <param name="Hold">Seconds the sustain level is held (one-shots only).</param>
/// <param name="Release">Seconds from the sustain level to silence.</param>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
{
    /// <summary>Total length of a one-shot with this envelope.</summary>
    public float Length => Attack + Decay + Hold + Release;

    /// <summary>Level of a one-shot <paramref name="time"/> seconds after it started.</summary>
    public float LevelAt(float time)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < Attack)
        {
            return time / Attack;
        }

        time -= Attack;
        if (time < Decay)
        {
            var u = 1 - time / Decay;
            return Sustain + (1 - Sustain) * u * u;
        }
        time -= Decay;
        if (time < Hold)
        {
            return Sustain;
        }

        time -= Hold;
        if (time < Release)
        {
            var u = 1 - time / Release;
            return Sustain * u * u;
        }
        return 0;
    }
}

/// <summary>Running envelope of an instrument note: opened by a note, closed by a note-off.</summary>
internal struct GatedEnvelope
{
    private enum Stage : byte { Idle, Attack, Decay, Sustain, Release }

    private Stage _stage;
    private float _time;
    private float _from;
    private float _level;

    public readonly bool IsIdle => _stage == Stage.Idle;

    /// <summary>Starts a note from the current level, so a retrigger never clicks.</summary>
    public void Open()
    {
        _stage = Stage.Attack;
        _time = 0;
        _from = _level;
    }

    public void Close()
    {
        if (_stage is Stage.Idle or Stage.Release)
        {
            return;
        }

        _stage = Stage.Release;
        _time = 0;
        _from = _level;
    }

    public void Reset()
    {
        _stage = Stage.Idle;
        _level = 0;
    }

    public float Next(in Envelope shape, float dt)
    {
        switch (_stage)
        {
            case Stage.Attack:
                if (_time >= shape.Attack)
                {
                    _stage = Stage.Decay;
                    _time = 0;
                    goto case Stage.Decay;
                }
                _level = _from + (1 - _from) * (_time / shape.Attack);
                break;
            case Stage.Decay:
                if (_time >= shape.Decay)
                {
                    _stage = Stage.Sustain;
                    goto case Stage.Sustain;
                }
                var d = 1 - _time / shape.Decay;
                _level = shape.Sustain + (1 - shape.Sustain) * d * d;
                break;
            case Stage.Sustain:
                _level = shape.Sustain;
                if (_level <= 0)
                {
                    _stage = Stage.Idle;
                }

                break;
            case Stage.Release:
                if (_time >= shape.Release)
                {
                    _stage = Stage.Idle;
                    _level = 0;
                    break;
                }
                var r = 1 - _time / shape.Release;
                _level = _from * r * r;
                break;
            default:
                _level = 0;
                break;
        }
        _time += dt;
        return _level;
    }
}
