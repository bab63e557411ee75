using System.Numerics;
using System.Runtime.CompilerServices;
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

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    LocalPositionX,
    LocalPositionY,
    Scale,
    Rotation,
    LocalRotation,
    Euler,
    Color,
    Alpha,
    PunchPosition,
    PunchScale,
    ShakePosition,
    ShakeScale,
    Custom,
    Sequence,
}

internal enum TweenState : byte
{
    Free,
    Active,
    Killed,
}

/// <summary>One entry of a sequence's timeline: a tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public float Start;
    public TweenCore? Tween;
    public Action? Callback;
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
    public Vector4 Amount;
    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;
    public uint Seed;

    // Targets.
    public Transform? Transform;
    public SpriteRenderer? Renderer;
    public object? Target;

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
    public List<SequenceItem>? Items;
    public float LastItemStart;
    public bool TimelineStarted;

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
            SequenceGoto(old, position);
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
        if (Items is not null)
        {
            foreach (var item in Items)
            {
                if (item.Tween is { } child)
                {
                    Service.Release(child);
                }
            }

            Items.Clear();
        }

        Generation++;
        State = TweenState.Free;
        Duration = Delay = DelayLeft = 0f;
        Position = 0d;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Paused = Started = CompleteFired = Relative = HasFrom = FromEnd = PauseWhileInactive = TimelineStarted = false;
        Ease = TweenService.DefaultEase;
        EaseCurve = null;
        Start = End = Change = Amount = Vector4.Zero;
        Vibrato = 0;
        Elasticity = Randomness = 0f;
        FadeOut = false;
        Seed = 0;
        Transform = null;
        Renderer = null;
        Target = null;
        Key = null;
        Link = null;
        Getter = Setter = null;
        Accessor = null;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = null;
        Parent = null;
        LastItemStart = 0f;
    }

    // Sequences.

    public void AddItem(float start, TweenCore? tween, Action? callback)
    {
        var items = Items ??= new List<SequenceItem>();
        var index = items.Count;
        while (index > 0 && items[index - 1].Start > start)
        {
            index--;
        }

        items.Insert(index, new SequenceItem { Start = start, Tween = tween, Callback = callback });
        var end = start + (tween is null ? 0f : (float)tween.TotalDuration);
        if (end > Duration)
        {
            Duration = end;
        }
    }

    public void ShiftItems(float seconds)
    {
        if (Items is null)
        {
            return;
        }

        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            item.Start += seconds;
            Items[i] = item;
        }
    }

    private static void Invoke(Action? callback)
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

    private static float Hash01(uint seed, int k)
    {
        var h = seed ^ ((uint)k * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h / 4294967296f;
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
        if (Kind is TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.ShakePosition or TweenKind.ShakeScale)
        {
            Start = End = Read();
            Seed = Service.NextSeed();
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
        else if (Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            // Absolute angles take the short way round.
            End.X = Start.X + Mathx.DeltaAngle(Start.X, End.X);
        }
        else if (Kind is TweenKind.Euler)
        {
            End = new Vector4(Start.X + Mathx.DeltaAngle(Start.X, End.X), Start.Y + Mathx.DeltaAngle(Start.Y, End.Y), Start.Z + Mathx.DeltaAngle(Start.Z, End.Z), 0f);
        }

        Change = End - Start;
    }

    private void Apply(double position)
    {
        if (Link is { IsDestroyed: true } || Renderer is { IsDestroyed: true })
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
        if (Kind is TweenKind.PunchPosition or TweenKind.PunchScale)
        {
            value = Start + Punch(progress);
        }
        else if (Kind is TweenKind.ShakePosition or TweenKind.ShakeScale)
        {
            value = Start + Shake(progress);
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

    private Vector4 Punch(float progress)
    {
        if (progress >= 1f)
        {
            return Vector4.Zero;
        }

        var wave = MathF.Sin(progress * Math.Max(1, Vibrato) * MathF.PI);
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        return Amount * (wave * (1f - progress));
    }

    private Vector4 Shake(float progress)
    {
        var steps = Math.Max(1, Vibrato);
        var x = progress * steps;
        var k = (int)x;
        return Vector4.Lerp(ShakePoint(k, steps), ShakePoint(k + 1, steps), x - k);
    }

    // Each shake point swings roughly opposite the previous one, by up to the randomness either way.
    private Vector4 ShakePoint(int k, int steps)
    {
        if (k <= 0 || k >= steps)
        {
            return Vector4.Zero;
        }

        var degrees = (Hash01(Seed, -1) * 360f) + (k * 180f) + (((Hash01(Seed, k) * 2f) - 1f) * Randomness);
        var radians = degrees * Mathx.Deg2Rad;
        var size = FadeOut ? 1f - ((float)k / steps) : 1f;
        return new Vector4(MathF.Cos(radians) * Amount.X * size, MathF.Sin(radians) * Amount.Y * size, 0f, 0f);
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Position:
                return new Vector4(Transform!.Position, 0f);
            case TweenKind.LocalPosition or TweenKind.PunchPosition or TweenKind.ShakePosition:
                return new Vector4(Transform!.LocalPosition, 0f);
            case TweenKind.PositionX:
                return new Vector4(Transform!.Position.X, 0f, 0f, 0f);
            case TweenKind.PositionY:
                return new Vector4(Transform!.Position.Y, 0f, 0f, 0f);
            case TweenKind.LocalPositionX:
                return new Vector4(Transform!.LocalPosition.X, 0f, 0f, 0f);
            case TweenKind.LocalPositionY:
                return new Vector4(Transform!.LocalPosition.Y, 0f, 0f, 0f);
            case TweenKind.Scale or TweenKind.PunchScale or TweenKind.ShakeScale:
                return new Vector4(Transform!.LocalScale, 0f);
            case TweenKind.Rotation:
                return new Vector4(Transform!.Angle, 0f, 0f, 0f);
            case TweenKind.LocalRotation:
                return new Vector4(Transform!.LocalEulerAngles.Z, 0f, 0f, 0f);
            case TweenKind.Euler:
                return new Vector4(Transform!.EulerAngles, 0f);
            case TweenKind.Color:
                return Renderer!.Color.ToVector4();
            case TweenKind.Alpha:
                return new Vector4(Renderer!.Color.A, 0f, 0f, 0f);
            case TweenKind.Custom:
                return Accessor!.Get(this);
            default:
                return Vector4.Zero;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Position:
                Transform!.Position = AsVector3(v);
                break;
            case TweenKind.LocalPosition or TweenKind.PunchPosition or TweenKind.ShakePosition:
                Transform!.LocalPosition = AsVector3(v);
                break;
            case TweenKind.PositionX:
                var px = Transform!.Position;
                Transform.Position = px with { X = v.X };
                break;
            case TweenKind.PositionY:
                var py = Transform!.Position;
                Transform.Position = py with { Y = v.X };
                break;
            case TweenKind.LocalPositionX:
                var lx = Transform!.LocalPosition;
                Transform.LocalPosition = lx with { X = v.X };
                break;
            case TweenKind.LocalPositionY:
                var ly = Transform!.LocalPosition;
                Transform.LocalPosition = ly with { Y = v.X };
                break;
            case TweenKind.Scale or TweenKind.PunchScale or TweenKind.ShakeScale:
                Transform!.LocalScale = AsVector3(v);
                break;
            case TweenKind.Rotation:
                Transform!.Angle = v.X;
                break;
            case TweenKind.LocalRotation:
                var e = Transform!.LocalEulerAngles;
                Transform.LocalRotation = Rotations.FromEuler(e.X, e.Y, v.X);
                break;
            case TweenKind.Euler:
                Transform!.EulerAngles = AsVector3(v);
                break;
            case TweenKind.Color:
                Renderer!.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.Alpha:
                Renderer!.Color = Renderer.Color with { A = v.X };
                break;
            case TweenKind.Custom:
                Accessor!.Set(this, v);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    // The timeline of a sequence, played from one position to another (positions span all passes).
    private void SequenceGoto(double from, double to)
    {
        var length = (double)Duration;
        if (length <= 0d)
        {
            PlayTimeline(0d, 0d, !TimelineStarted);
            TimelineStarted = true;
            return;
        }

        var toPass = PassOf(to);
        if (to < from)
        {
            // Played backwards by a yoyo parent: one pass back is all a nested sequence needs.
            PlayTimeline(Local(toPass, from), Local(toPass, to), false);
            return;
        }

        var fromPass = PassOf(from);
        var firstPass = Math.Max(fromPass, toPass - 1);
        for (var pass = firstPass; pass <= toPass; pass++)
        {
            var reversed = LoopType == LoopType.Yoyo && (pass & 1) == 1;
            var first = !TimelineStarted;
            var continuing = pass == fromPass && !first;
            var start = continuing ? Local(pass, from) : reversed ? length : 0d;
            var end = pass == toPass ? Local(pass, to) : reversed ? 0d : length;
            if (!continuing && !first && LoopType != LoopType.Yoyo)
            {
                Rewind();
            }

            // A yoyo turn has already passed the items at the turning point.
            TimelineStarted = true;
            PlayTimeline(start, end, !continuing && (first || LoopType != LoopType.Yoyo));
            if (State != TweenState.Active)
            {
                return;
            }
        }
    }

    private long PassOf(double position)
    {
        if (Loops > 0 && position >= TotalDuration)
        {
            return Loops - 1;
        }

        return (long)Math.Floor(position / Duration);
    }

    private double Local(long pass, double position)
    {
        var t = Math.Clamp(position - (pass * (double)Duration), 0d, Duration);
        return LoopType == LoopType.Yoyo && (pass & 1) == 1 ? Duration - t : t;
    }

    private void Rewind()
    {
        var items = Items!;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Tween is { State: TweenState.Active, Started: true } child && child.Position != 0d)
            {
                child.CompleteFired = false;
                child.Goto(0d);
            }
        }
    }

    // Item times are sums of floats: a child within a whisker of its end has ended.
    private static double ChildTime(double timelineTime, float start, TweenCore child)
    {
        var total = child.TotalDuration;
        var local = Math.Clamp(timelineTime - start, 0d, total);
        return total - local < 1e-5 ? total : local;
    }

    private void PlayTimeline(double from, double to, bool includeFrom)
    {
        var items = Items;
        if (items is null)
        {
            return;
        }

        if (to >= from)
        {
            for (var i = 0; i < items.Count && State == TweenState.Active; i++)
            {
                var item = items[i];
                if (item.Callback is { } callback)
                {
                    if ((includeFrom ? item.Start >= from : item.Start > from) && item.Start <= to)
                    {
                        Invoke(callback);
                    }
                }
                else if (item.Tween is { State: TweenState.Active } child && (child.Started || to >= item.Start))
                {
                    var local = ChildTime(to, item.Start, child);
                    if (!child.Started || local != child.Position)
                    {
                        child.Goto(local);
                    }
                }
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && State == TweenState.Active; i--)
            {
                var item = items[i];
                if (item.Callback is { } callback)
                {
                    if ((includeFrom ? item.Start <= from : item.Start < from) && item.Start >= to)
                    {
                        Invoke(callback);
                    }
                }
                else if (item.Tween is { State: TweenState.Active, Started: true } child)
                {
                    var local = ChildTime(to, item.Start, child);
                    if (local != child.Position)
                    {
                        if (local < child.TotalDuration)
                        {
                            child.CompleteFired = false;
                        }

                        child.Goto(local);
                    }
                }
            }
        }
    }
}

/// <summary>Reads and writes the value of a tween made from a getter and a setter.</summary>
internal abstract class TweenAccessor
{
    public abstract Vector4 Get(TweenCore core);

    public abstract void Set(TweenCore core, Vector4 value);
}

internal sealed class DelegateAccessor<T> : TweenAccessor
    where T : struct
{
    public static readonly DelegateAccessor<T> Instance = new();

    public override Vector4 Get(TweenCore core) => TweenValue.Pack(((Func<T>)core.Getter!)());

    public override void Set(TweenCore core, Vector4 value) => ((Action<T>)core.Setter!)(TweenValue.Unpack<T>(value));
}

internal sealed class TargetAccessor<TTarget, T> : TweenAccessor
    where TTarget : class
    where T : struct
{
    public static readonly TargetAccessor<TTarget, T> Instance = new();

    public override Vector4 Get(TweenCore core) => TweenValue.Pack(((Func<TTarget, T>)core.Getter!)((TTarget)core.Target!));

    public override void Set(TweenCore core, Vector4 value) => ((Action<TTarget, T>)core.Setter!)((TTarget)core.Target!, TweenValue.Unpack<T>(value));
}

/// <summary>Packs the tweenable value types (float, Vector2, Vector3, Color) into a Vector4 and back.</summary>
internal static class TweenValue
{
    public static Vector4 Pack<T>(T value)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return new Vector4(Unsafe.As<T, float>(ref value), 0f, 0f, 0f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            return new Vector4(Unsafe.As<T, Vector2>(ref value), 0f, 0f);
        }

        if (typeof(T) == typeof(Vector3))
        {
            return new Vector4(Unsafe.As<T, Vector3>(ref value), 0f);
        }

        if (typeof(T) == typeof(Color))
        {
            return Unsafe.As<T, Color>(ref value).ToVector4();
        }

        throw new NotSupportedException($"Tweens cannot animate {typeof(T).Name}.");
    }

    public static T Unpack<T>(Vector4 v)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var f = v.X;
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var v2 = new Vector2(v.X, v.Y);
            return Unsafe.As<Vector2, T>(ref v2);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v3 = new Vector3(v.X, v.Y, v.Z);
            return Unsafe.As<Vector3, T>(ref v3);
        }

        if (typeof(T) == typeof(Color))
        {
            var c = new Color(v.X, v.Y, v.Z, v.W);
            return Unsafe.As<Color, T>(ref c);
        }

        throw new NotSupportedException($"Tweens cannot animate {typeof(T).Name}.");
    }
}
