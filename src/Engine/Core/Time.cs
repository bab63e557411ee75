namespace Deepwake.Engine;

/// <summary>
/// Game time and real time of one world. Scaled time stops at a time scale of 0; unscaled (real) time
/// goes on. Inside a physics step <see cref="DeltaTime"/> reads as the fixed step.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private double _fixedAccumulator;

    /// <summary>Seconds of scaled game time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame that is counted; longer frames are cut to it, so the game slows rather than jumps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Global speed of game time, shared by everything: 0 pauses, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (after the maximum-delta cut), not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since the world started, as counted by frames.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Scaled seconds at the current (or last) physics step.</summary>
    public double FixedElapsed { get; private set; }

    /// <summary>Frames run since the world started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps taken since the world started.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while physics steps and their callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Largest number of physics steps run in one frame.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(double realDeltaSeconds)
    {
        var real = (float)Math.Clamp(realDeltaSeconds, 0d, MaximumDeltaTime);
        UnscaledDeltaTime = real;
        FrameDeltaTime = real * _timeScale;
        UnscaledElapsed += real;
        Elapsed += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one physics step out of the accumulated scaled time, if there is one due.</summary>
    internal bool TryTakeFixedStep(int stepsTaken)
    {
        if (FixedDeltaTime <= 0f || _fixedAccumulator + 1e-9 < FixedDeltaTime)
        {
            return false;
        }

        if (stepsTaken >= MaximumFixedStepsPerFrame)
        {
            // Far behind: drop the backlog rather than spiral.
            _fixedAccumulator = 0;
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        FixedElapsed += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}
