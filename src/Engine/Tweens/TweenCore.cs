using System.Numerics;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tweens;

/// <summary>How a looping tween starts each pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,

    /// <summary>Plays back and forth.</summary>
    Yoyo,

    /// <summary>Goes on from where the last pass ended (a tween only; a sequence restarts).</summary>
    Incremental,
}

/// <summary>How a tween moves its value (which value is its accessor's business).</summary>
internal enum TweenKind : byte
{
    /// <summary>From the start to the end value along its ease.</summary>
    Eased,

    /// <summary>Kicked away and springing back to the start.</summary>
    Punch,

    /// <summary>Shaken round the start, settling back on it.</summary>
    Shake,

    /// <summary>A timeline of other tweens and callbacks.</summary>
    Sequence,
}

internal enum TweenState : byte
{
    Free,
    Active,
    Killed,
}

/// <summary>
/// The pooled body of a tween or a sequence. Handles (<see cref="Tween"/>) carry the generation they
/// were made for; every return to the pool bumps it, so stale handles do nothing.
/// Values of every kind travel as <see cref="Vector4"/> (x for floats, xy, xyz, rgba).
/// </summary>
internal sealed class TweenCore
{
    public readonly TweenService Service;
    public int Generation;
    public TweenState State;
    public TweenKind Kind;

    // Timing.
    public float Duration;
    public float Delay;
    public float DelayLeft;
    public double Position;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Paused;
    public bool Started;
    public bool CompleteFired;
    public bool Relative;
    public bool HasFrom;
    public bool FromEnd;
    public Ease Ease = TweenService.DefaultEase;
    public AnimationCurve? EaseCurve;

    // Values.
    public Vector4 Start;
    public Vector4 End;
    public Vector4 Change;
    public Oscillation Oscillation;

    // Targets.

    /// <summary>What the accessor reads and writes: the transform or renderer tweened, or a custom target.</summary>
    public object? Target;

    /// <summary>A component whose destruction ends the tween at once (the renderer a colour tween paints).</summary>
    public Component? Owner;

    /// <summary>What kills and look-ups by target match: the transform, renderer or object tweened, or one set by hand.</summary>
    public object? Key;
    public SceneObject? Link;
    public bool PauseWhileInactive;
    public Delegate? Getter;
    public Delegate? Setter;
    public TweenAccessor? Accessor;

    // Callbacks.
    public Action? StartCallback;
    public Action? UpdateCallback;
    public Action? CompleteCallback;
    public Action? KillCallback;

    // Sequences.
    public TweenCore? Parent;

    /// <summary>A sequence's tweens and callbacks; kept with the body in the pool once made.</summary>
    public TweenTimeline? Timeline;

    public TweenCore(TweenService service) => Service = service;

    /// <summary>Seconds of all passes, without the delay; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Moves the tween to <paramref name="position"/> seconds into its passes and fires its callbacks.</summary>
    public void Goto(double position)
    {
        if (!Started)
        {
            Startup();
            if (State != TweenState.Active)
            {
                return;
            }
        }

        var old = Position;
        Position = position;
        if (Kind == TweenKind.Sequence)
        {
            Timeline!.Goto(old, position);
        }
        else
        {
            Apply(position);
        }

        if (State != TweenState.Active)
        {
            return;
        }

        Invoke(UpdateCallback);
        if (position >= TotalDuration && !CompleteFired && State == TweenState.Active)
        {
            CompleteFired = true;
            Invoke(CompleteCallback);
        }
    }

    /// <summary>Jumps to the end (the end of the current pass for endless loops) and fires the completion.</summary>
    public void Complete()
    {
        DelayLeft = 0f;
        if (Loops < 0)
        {
            // Endless: finish the pass under way.
            Loops = Duration <= 0f ? 1 : (int)Math.Min(Math.Floor(Position / Duration) + 1d, int.MaxValue);
        }

        // Reaching the end fires the completion.
        Goto(TotalDuration);
    }

    /// <summary>Stops the tween for good (optionally completing it first); it goes back to the pool.</summary>
    public void Kill(bool complete)
    {
        if (State != TweenState.Active)
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (State != TweenState.Active)
            {
                return;
            }
        }

        State = TweenState.Killed;
        Invoke(KillCallback);
    }

    /// <summary>Applies the "from" value now and makes the tween start there.</summary>
    public void SetFrom(Vector4 value)
    {
        HasFrom = true;
        Start = value;
        Write(value);
    }

    /// <summary>Swaps the ends: the tween runs from its given end value (an offset, if relative) back to the current one.</summary>
    public void SetFromEnd()
    {
        var current = Read();
        HasFrom = FromEnd = true;
        Start = Relative ? current + End : End;
        End = current;
        Write(Start);
    }

    public void SetRelative(bool relative)
    {
        if (FromEnd && relative != Relative)
        {
            // The ends were already swapped: move the start between place and offset.
            Start = relative ? End + Start : Start - End;
            Write(Start);
        }

        Relative = relative;
    }

    public void ResetForPool()
    {
        Timeline?.Clear();
        Generation++;
        State = TweenState.Free;
        Duration = Delay = DelayLeft = 0f;
        Position = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Paused = Started = CompleteFired = Relative = HasFrom = FromEnd = PauseWhileInactive = false;
        Ease = TweenService.DefaultEase;
        EaseCurve = null;
        Start = End = Change = Vector4.Zero;
        Oscillation = default;
        Target = null;
        Owner = null;
        Key = null;
        Link = null;
        Getter = Setter = null;
        Accessor = null;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = null;
        Parent = null;
    }

    internal static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed: {e}");
        }
    }

    private void Startup()
    {
        Started = true;
        if (Kind != TweenKind.Sequence)
        {
            Capture();
        }

        Invoke(StartCallback);
    }

    private void Capture()
    {
        if (Kind is TweenKind.Punch or TweenKind.Shake)
        {
            Start = End = Read();
            Oscillation.Seed = Service.NextSeed();
            return;
        }

        if (!HasFrom)
        {
            Start = Read();
        }

        if (Relative && !FromEnd)
        {
            End = Start + End;
        }
        else
        {
            End = Accessor!.Toward(Start, End);
        }

        Change = End - Start;
    }

    private void Apply(double position)
    {
        if (Link is { IsDestroyed: true } || Owner is { IsDestroyed: true })
        {
            return;
        }

        int pass;
        float progress;
        if (Duration <= 0f || position >= TotalDuration)
        {
            pass = Math.Max(0, Loops - 1);
            progress = 1f;
        }
        else
        {
            var whole = Math.Floor(position / Duration);
            pass = (int)Math.Min(whole, int.MaxValue);
            progress = (float)((position - (whole * Duration)) / Duration);
        }

        if (LoopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            progress = 1f - progress;
        }

        Vector4 value;
        if (Kind == TweenKind.Punch)
        {
            value = Start + Oscillation.Punch(progress);
        }
        else if (Kind == TweenKind.Shake)
        {
            value = Start + Oscillation.Shake(progress);
        }
        else
        {
            var eased = EaseCurve?.Evaluate(progress) ?? Easing.Evaluate(Ease, progress);
            value = eased == 1f ? End : eased == 0f ? Start : Start + (Change * eased);
            if (LoopType == LoopType.Incremental && pass > 0)
            {
                value += Change * pass;
            }
        }

        Write(value);
    }

    // A sequence has no value of its own: it reads as zero and writes nothing.
    private Vector4 Read() => Accessor?.Get(this) ?? Vector4.Zero;

    private void Write(Vector4 v) => Accessor?.Set(this, v);
}
