using System.Numerics;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tweens;

/// <summary>
/// A handle to a running tween (or sequence). Settings chain: <c>tweens.Move(t, to, 0.3f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// Once the tween has ended and gone back to the pool, its old handles do nothing and report inactive.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is { State: TweenState.Active };

    /// <summary>Active, not paused, not waiting in its delay.</summary>
    public bool IsPlaying => Live is { State: TweenState.Active, Paused: false, DelayLeft: <= 0f };

    /// <summary>Seconds of one pass (a sequence: its whole timeline).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played so far over all passes, without the delay.</summary>
    public float Elapsed => (float)(Live?.Position ?? 0d);

    internal TweenCore? Core => Live;

    private TweenCore? Live => _core is { } c && c.Generation == _generation && c.State != TweenState.Free ? c : null;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>Shapes the progress of each pass (the default is <see cref="TweenService.DefaultEase"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseCurve = null;
        }

        return this;
    }

    /// <summary>Eases by a curve over 0..1 (its value at 1 should be 1 to end on the target).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        Live?.EaseCurve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting (before the first pass only).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable("delay") is { } c)
        {
            c.Delay = c.DelayLeft = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1: endlessly).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable("loops") is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value rather than a place.</summary>
    public Tween SetRelative(bool relative = true)
    {
        Editable("relative")?.SetRelative(relative);
        return this;
    }

    /// <summary>Runs from the given end value (an offset from the current one, if relative) back to the current value; applied at once.</summary>
    public Tween From()
    {
        Editable("from")?.SetFromEnd();
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> (applied at once) instead of the current value.</summary>
    public Tween From(float value) => FromPacked(new Vector4(value, 0f, 0f, 0f));

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Vector2 value) => FromPacked(new Vector4(value, 0f, 0f));

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Vector3 value) => FromPacked(new Vector4(value, 0f));

    /// <inheritdoc cref="From(float)"/>
    public Tween From(Color value) => FromPacked(value.ToVector4());

    /// <summary>Runs on real time (unscaled) so it plays while the game is paused.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        Live?.Unscaled = unscaled;
        return this;
    }

    /// <summary>Ties the tween to an object: killed when it is destroyed, optionally paused while it is inactive.</summary>
    public Tween SetLink(SceneObject owner, bool pauseWhileInactive = false)
    {
        if (Live is { } c)
        {
            c.Link = owner;
            c.PauseWhileInactive = pauseWhileInactive;
        }

        return this;
    }

    /// <summary>The object that <see cref="TweenService.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object target)
    {
        Live?.Key = target;
        return this;
    }

    /// <summary>Called once when the tween starts (after its delay).</summary>
    public Tween OnStart(Action callback)
    {
        Live?.StartCallback = callback;
        return this;
    }

    /// <summary>Called every frame the tween moves.</summary>
    public Tween OnUpdate(Action callback)
    {
        Live?.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the last pass ends (or when completed early).</summary>
    public Tween OnComplete(Action callback)
    {
        Live?.CompleteCallback = callback;
        return this;
    }

    /// <summary>Called once when the tween ends for any reason.</summary>
    public Tween OnKill(Action callback)
    {
        Live?.KillCallback = callback;
        return this;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        Live?.Paused = true;
        return this;
    }

    /// <summary>Lets a paused tween go on.</summary>
    public Tween Play()
    {
        Live?.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, or at its end with <paramref name="complete"/> (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        // Inside a sequence it only stops: the sequence plays on without it.
        if (Live is { } c)
        {
            c.Kill(complete && c.Parent is null);
        }
    }

    /// <summary>Jumps to the end, fires OnComplete and ends.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    private Tween FromPacked(Vector4 value)
    {
        if (Editable("from") is { Kind: not TweenKind.Sequence } c)
        {
            c.SetFrom(value);
        }

        return this;
    }

    // Timing and start values are fixed once the tween plays or sits in a sequence.
    private TweenCore? Editable(string what)
    {
        if (Live is not { } c)
        {
            return null;
        }

        if (c.Started || c.Parent is not null)
        {
            Log.WarningOnce("tween-late-" + what, $"A tween's {what} can only be set before it starts and before it joins a sequence; ignored.");
            return null;
        }

        return c;
    }
}

/// <summary>
/// A timeline of tweens, callbacks and intervals, played as one tween. Build it in the frame it is made
/// (it starts playing on the next tween update); tweens placed in it are played by it alone.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly Tween _handle;

    internal TweenSequence(TweenCore core) => _handle = new Tween(core);

    /// <inheritdoc cref="Tween.IsActive"/>
    public bool IsActive => _handle.IsActive;

    /// <inheritdoc cref="Tween.IsPlaying"/>
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Seconds of one pass of the timeline.</summary>
    public float Duration => _handle.Duration;

    /// <inheritdoc cref="Tween.Elapsed"/>
    public float Elapsed => _handle.Elapsed;

    /// <summary>The sequence as a plain tween handle (to nest it in another sequence).</summary>
    public static implicit operator Tween(TweenSequence sequence) => sequence._handle;

    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);

    /// <summary>Adds a tween after everything so far.</summary>
    public TweenSequence Append(Tween tween) => Place(tween, Building is { } s ? s.Duration : 0f);

    /// <summary>Adds a tween at the same time as the last one appended or inserted.</summary>
    public TweenSequence Join(Tween tween) => Place(tween, Building is { } s ? s.Timeline!.LastItemStart : 0f);

    /// <summary>Adds a tween at <paramref name="atSeconds"/> into the timeline.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween) => Place(tween, Math.Max(0f, atSeconds));

    /// <summary>Adds a pause after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (Building is { } s)
        {
            s.Duration += Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Adds a pause before everything so far.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        if (Building is { } s)
        {
            var d = Math.Max(0f, seconds);
            s.Timeline!.Shift(d);
            s.Duration += d;
            s.Timeline.LastItemStart += d;
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after everything so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(Building is { } s ? s.Duration : 0f, callback);

    /// <summary>Calls <paramref name="callback"/> at <paramref name="atSeconds"/> into the timeline.</summary>
    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        Building?.Timeline!.Add(Math.Max(0f, atSeconds), null, callback);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public TweenSequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (-1: endlessly); incremental loops restart.</summary>
    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _handle.SetLoops(loops, type);
        return this;
    }

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public TweenSequence SetUpdate(bool unscaled)
    {
        _handle.SetUpdate(unscaled);
        return this;
    }

    /// <inheritdoc cref="Tween.SetLink"/>
    public TweenSequence SetLink(SceneObject owner, bool pauseWhileInactive = false)
    {
        _handle.SetLink(owner, pauseWhileInactive);
        return this;
    }

    /// <inheritdoc cref="Tween.SetTarget"/>
    public TweenSequence SetTarget(object target)
    {
        _handle.SetTarget(target);
        return this;
    }

    /// <inheritdoc cref="Tween.OnStart"/>
    public TweenSequence OnStart(Action callback)
    {
        _handle.OnStart(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.OnUpdate"/>
    public TweenSequence OnUpdate(Action callback)
    {
        _handle.OnUpdate(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete"/>
    public TweenSequence OnComplete(Action callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.OnKill"/>
    public TweenSequence OnKill(Action callback)
    {
        _handle.OnKill(callback);
        return this;
    }

    /// <inheritdoc cref="Tween.Pause"/>
    public TweenSequence Pause()
    {
        _handle.Pause();
        return this;
    }

    /// <inheritdoc cref="Tween.Play"/>
    public TweenSequence Play()
    {
        _handle.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete() => _handle.Complete();

    public bool Equals(TweenSequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    // A sequence can be built until it starts playing.
    private TweenCore? Building
    {
        get
        {
            if (_handle.Core is not { } s)
            {
                return null;
            }

            if (s.Started)
            {
                Log.WarningOnce("tween-sequence-started", "A sequence cannot change once it plays; the change is ignored.");
                return null;
            }

            return s;
        }
    }

    private TweenSequence Place(Tween tween, float at)
    {
        if (Building is not { } s)
        {
            return this;
        }

        if (tween.Core is not { } child || child == s || child.Started || child.Parent is not null || child.State != TweenState.Active)
        {
            Log.WarningOnce("tween-sequence-child", "A sequence takes only new tweens that have not started and are in no other sequence; one was ignored.");
            return this;
        }

        if (child.Loops < 0)
        {
            Log.WarningOnce("tween-sequence-endless", "An endless tween inside a sequence plays once.");
            child.Loops = 1;
        }

        child.Parent = s;
        var start = at + child.Delay;
        child.Delay = child.DelayLeft = 0f;
        s.Timeline!.LastItemStart = at;
        s.Timeline.Add(start, child, null);
        return this;
    }
}
