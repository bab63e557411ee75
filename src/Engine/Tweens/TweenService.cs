using System.Numerics;

namespace Deepwake.Engine.Tweens;

/// <summary>
/// The world's tweens: starts them, plays them every frame in <see cref="FramePhase.Animate"/> (after the
/// animators) and pools them, so starting a tween in steady play allocates nothing. Tweens of transforms
/// and renderers are tied to their object and die with it.
/// </summary>
public sealed class TweenService : IWorldService<TweenService>, IFrameSystem
{
    /// <summary>Order within the animate phase: after the animators, so a tween wins over a clip.</summary>
    public const int Order = 100;

    /// <summary>The ease of a new tween (punches and shakes are linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();
    private readonly World _world;

    private TweenService(World world) => _world = world;

    /// <summary>Tweens and sequences playing now (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                if (c is { State: TweenState.Active, Parent: null })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tween bodies waiting in the pool.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Makes the world's tween service and registers it to run each frame.</summary>
    public static TweenService Create(World world)
    {
        var service = new TweenService(world);
        world.AddSystem(FramePhase.Animate, service, Order);
        return service;
    }

    /// <summary>Fills the pool so that the first <paramref name="count"/> tweens allocate nothing either.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count)
        {
            _pool.Push(new TweenCore(this));
        }

        _active.EnsureCapacity(count);
    }

    // Transforms.

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => Start(PositionAccessor.Instance, target, new Vector4(to, 0f), duration);

    /// <summary>Moves to a local position.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) => Start(LocalPositionAccessor.Instance, target, new Vector4(to, 0f), duration);

    /// <summary>Moves the world x only.</summary>
    public Tween MoveX(Transform target, float to, float duration) => Start(PositionAxisAccessor.X, target, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the world y only.</summary>
    public Tween MoveY(Transform target, float to, float duration) => Start(PositionAxisAccessor.Y, target, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the local x only.</summary>
    public Tween MoveLocalX(Transform target, float to, float duration) => Start(PositionAxisAccessor.LocalX, target, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the local y only.</summary>
    public Tween MoveLocalY(Transform target, float to, float duration) => Start(PositionAxisAccessor.LocalY, target, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens the local scale.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) => Start(ScaleAccessor.Instance, target, new Vector4(to, 0f), duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Turns the world angle about z (degrees); absolute angles take the short way, relative ones turn the full amount.</summary>
    public Tween Rotate(Transform target, float degrees, float duration) => Start(RotationAccessor.Instance, target, new Vector4(degrees, 0f, 0f, 0f), duration);

    /// <summary>Turns the local angle about z (degrees), as <see cref="Rotate"/> does the world one.</summary>
    public Tween RotateLocal(Transform target, float degrees, float duration) => Start(LocalRotationAccessor.Instance, target, new Vector4(degrees, 0f, 0f, 0f), duration);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public Tween RotateEuler(Transform target, Vector3 degrees, float duration) => Start(EulerAccessor.Instance, target, new Vector4(degrees, 0f), duration);

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back, ending where it began.</summary>
    public Tween PunchPosition(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        StartPunch(LocalPositionAccessor.Instance, target, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back.</summary>
    public Tween PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        StartPunch(ScaleAccessor.Instance, target, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position in the plane by up to <paramref name="strength"/>, changing direction
    /// <paramref name="vibrato"/> times (each swing within <paramref name="randomness"/> degrees of opposite the last), then settles back.
    /// </summary>
    public Tween ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        StartShake(LocalPositionAccessor.Instance, target, new Vector2(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on each axis.</summary>
    public Tween ShakePosition(Transform target, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        StartShake(LocalPositionAccessor.Instance, target, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local x and y scale, then settles back.</summary>
    public Tween ShakeScale(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        StartShake(ScaleAccessor.Instance, target, new Vector2(strength), duration, vibrato, randomness, fadeOut);

    // Sprite renderers.

    /// <summary>Tweens the renderer's colour.</summary>
    public Tween Color(SpriteRenderer target, Color to, float duration) => Start(ColorAccessor.Instance, target, to.ToVector4(), duration);

    /// <summary>Tweens the renderer's alpha only.</summary>
    public Tween Fade(SpriteRenderer target, float alpha, float duration) =>
        Start(AlphaAccessor.Instance, target, new Vector4(alpha, 0f, 0f, 0f), duration);

    // Any value, through a getter and a setter. A setter that is a method of a component ties the tween to its object.

    /// <summary>Tweens any value through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        StartCustom(DelegateAccessor<float>.Instance, null, getter, setter, new Vector4(to, 0f, 0f, 0f), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        StartCustom(DelegateAccessor<Vector2>.Instance, null, getter, setter, new Vector4(to, 0f, 0f), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        StartCustom(DelegateAccessor<Vector3>.Instance, null, getter, setter, new Vector4(to, 0f), duration);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        StartCustom(DelegateAccessor<Color>.Instance, null, getter, setter, to.ToVector4(), duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/>; with static lambdas (<c>static i =&gt; i.Fill</c>) nothing is
    /// allocated. The tween is found by <paramref name="target"/> and dies with its object when it is a component.
    /// </summary>
    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration)
        where TTarget : class =>
        StartCustom(TargetAccessor<TTarget, float>.Instance, target, getter, setter, new Vector4(to, 0f, 0f, 0f), duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 to, float duration)
        where TTarget : class =>
        StartCustom(TargetAccessor<TTarget, Vector2>.Instance, target, getter, setter, new Vector4(to, 0f, 0f), duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 to, float duration)
        where TTarget : class =>
        StartCustom(TargetAccessor<TTarget, Vector3>.Instance, target, getter, setter, new Vector4(to, 0f), duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float duration)
        where TTarget : class =>
        StartCustom(TargetAccessor<TTarget, Color>.Instance, target, getter, setter, to.ToVector4(), duration);

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public TweenSequence Sequence()
    {
        var core = Rent(TweenKind.Sequence, 0f);
        core.Ease = Ease.Linear;
        core.Timeline ??= new TweenTimeline(core);
        return new TweenSequence(core);
    }

    // Control by target: the transform, renderer or object a tween was made for, or one set with SetTarget.

    /// <summary>Kills every playing tween of <paramref name="target"/> (or tied to it, for a scene object); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c is { State: TweenState.Active, Parent: null } && Matches(c, target))
            {
                c.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills one tween (the same as <see cref="Tween.Kill"/>).</summary>
    public void Kill(Tween tween, bool complete = false) => tween.Kill(complete);

    /// <summary>Completes (jumps to the end) every playing tween of <paramref name="target"/>.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Kills every playing tween and sequence; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i] is { State: TweenState.Active, Parent: null } c)
            {
                c.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>True while a tween of <paramref name="target"/> (or tied to it) plays.</summary>
    public bool IsTweening(object target)
    {
        foreach (var c in _active)
        {
            if (c is { State: TweenState.Active, Parent: null } && Matches(c, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Plays every tween one frame on (the world's call).</summary>
    public void Run(FramePhase phase)
    {
        var time = _world.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;

        // Tweens started by callbacks during the pass play from the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.State != TweenState.Active || c.Parent is not null)
            {
                continue;
            }

            if (c.Link is { } link)
            {
                if (link.IsDestroyed)
                {
                    c.Kill(false);
                    continue;
                }

                if (c.PauseWhileInactive && !link.ActiveInHierarchy)
                {
                    continue;
                }
            }

            if (c.Owner is { IsDestroyed: true })
            {
                c.Kill(false);
                continue;
            }

            if (!c.Paused)
            {
                Advance(c, c.Unscaled ? unscaled : scaled);
            }
        }

        Compact();
    }

    internal uint NextSeed() => _world.Random.NextUInt();

    internal void Release(TweenCore core)
    {
        core.ResetForPool();
        _pool.Push(core);
    }

    private static bool Matches(TweenCore c, object target) => ReferenceEquals(c.Key, target) || ReferenceEquals(c.Link, target);

    private static void Advance(TweenCore c, float dt)
    {
        if (c.DelayLeft > 0f)
        {
            c.DelayLeft -= dt;
            if (c.DelayLeft > 0f)
            {
                return;
            }

            dt = -c.DelayLeft;
            c.DelayLeft = 0f;
        }

        var total = c.TotalDuration;
        var next = Math.Min(c.Position + dt, total);
        c.Goto(next);
        if (c.State == TweenState.Active && next >= total)
        {
            c.Kill(false);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.Parent is not null || c.State == TweenState.Free)
            {
                // Played and released by its sequence (perhaps already, earlier in this pass).
                continue;
            }

            if (c.State == TweenState.Active)
            {
                _active[write++] = c;
            }
            else
            {
                Release(c);
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    private TweenCore Rent(TweenKind kind, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        core.State = TweenState.Active;
        core.Kind = kind;
        core.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _active.Add(core);
        return core;
    }

    private Tween Start(TweenAccessor accessor, Transform target, Vector4 end, float duration, TweenKind kind = TweenKind.Eased)
    {
        var core = Rent(kind, duration);
        core.Accessor = accessor;
        core.Target = target;
        core.Key = target;
        core.Link = target.SceneObject;
        core.End = end;
        return new Tween(core);
    }

    // A renderer's tween is found by the renderer and ends when it is destroyed.
    private Tween Start(TweenAccessor accessor, SpriteRenderer target, Vector4 end, float duration)
    {
        var tween = Start(accessor, target.Transform, end, duration);
        var core = tween.Core!;
        core.Target = target;
        core.Owner = target;
        core.Key = target;
        return tween;
    }

    private Tween StartPunch(TweenAccessor accessor, Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Start(accessor, target, Vector4.Zero, duration, TweenKind.Punch);
        var core = tween.Core!;
        core.Ease = Ease.Linear;
        core.Oscillation = new Oscillation
        {
            Amount = new Vector4(punch, 0f),
            Vibrato = Math.Max(1, vibrato),
            Elasticity = Math.Clamp(elasticity, 0f, 1f),
        };
        return tween;
    }

    private Tween StartShake(TweenAccessor accessor, Transform target, Vector2 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var tween = Start(accessor, target, Vector4.Zero, duration, TweenKind.Shake);
        var core = tween.Core!;
        core.Ease = Ease.Linear;
        core.Oscillation = new Oscillation
        {
            Amount = new Vector4(strength, 0f, 0f),
            Vibrato = Math.Max(1, vibrato),
            Randomness = Math.Clamp(randomness, 0f, 180f),
            FadeOut = fadeOut,
        };
        return tween;
    }

    private Tween StartCustom(TweenAccessor accessor, object? target, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        var core = Rent(TweenKind.Eased, duration);
        core.Accessor = accessor;
        core.Target = target;
        core.Key = target;
        core.Getter = getter;
        core.Setter = setter;
        core.End = end;
        core.Link = (target ?? setter.Target) switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            Transform t => t.SceneObject,
            _ => null,
        };
        return new Tween(core);
    }
}
