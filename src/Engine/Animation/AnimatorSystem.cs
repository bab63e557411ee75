namespace Deepwake.Engine.Animation;

/// <summary>Steps every live animator once per frame, in <see cref="FramePhase.Animate"/> before the tweens.</summary>
internal sealed class AnimatorSystem : IWorldService<AnimatorSystem>, IFrameSystem
{
    /// <summary>Order within the animate phase: animators first, so tweens may override what they write.</summary>
    public const int Order = 0;

    private readonly SlotList<Animator> _animators = new(static (a, s) => a.SystemSlot = s, static a => a.SystemSlot);
    private readonly Time _time;

    private AnimatorSystem(Time time) => _time = time;

    /// <summary>Animators being played.</summary>
    public int Count => _animators.Count;

    public static AnimatorSystem Create(World world)
    {
        var system = new AnimatorSystem(world.Time);
        world.AddSystem(FramePhase.Animate, system, Order);
        return system;
    }

    /// <summary>Plays <paramref name="animator"/> from the next frame; a copy arriving with its original's slot is listed anew.</summary>
    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(FramePhase phase)
    {
        var scaled = _time.FrameDeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        _animators.BeginIteration();
        try
        {
            var count = _animators.IterationCount;
            for (var i = 0; i < count; i++)
            {
                if (_animators.At(i) is { } animator)
                {
                    animator.Advance(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                }
            }
        }
        finally
        {
            _animators.EndIteration();
        }
    }
}
