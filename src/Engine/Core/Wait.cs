namespace Deepwake.Engine;

internal enum WaitKind : byte
{
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    Until,
    While,
    Sequence,
}

/// <summary>
/// What a sequence waits for before it goes on: <c>yield return Wait.Seconds(0.5f);</c>. A plain
/// <c>yield return default;</c> waits one frame. Waits are values, so yielding them allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Sequence? Inner;

    private Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null, Sequence? inner = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Resume on the next frame, after the updates.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);

    /// <summary>Wait seconds of scaled game time (held while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Wait seconds of real time (goes on while the game is paused).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Wait until the condition holds; it is tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Wait while the condition holds; it is tested once per frame.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Wait until another sequence has ended.</summary>
    public static Wait For(Sequence sequence) => new(WaitKind.Sequence, inner: sequence);
}
