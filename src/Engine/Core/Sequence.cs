namespace Deepwake.Engine;

/// <summary>A running timed sequence: a C# iterator that yields <see cref="Wait"/> values, owned by a component.</summary>
public sealed class Sequence
{
    internal int Slot = -1;
    internal Wait Current;
    internal double WakeAt;
    internal int WaitFrame;
    internal long ResumeStep;

    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The component that runs it.</summary>
    public Component Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    /// <summary>True until it ends or is stopped.</summary>
    public bool IsRunning { get; private set; }

    internal static Sequence NotStarted(Component owner, IEnumerator<Wait> routine) => new(owner, routine);

    /// <summary>Stops it where it stands; code after its current wait never runs.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner.ForgetSequence(this);
        Owner.SceneObject.World.Sequences.Remove(this);
        Routine.Dispose();
    }

    internal void MarkRunning() => IsRunning = true;
}

/// <summary>Runs every live sequence of a world at the points of the frame their waits name.</summary>
internal sealed class SequenceRunner
{
    private readonly Time _time;
    private readonly SlotList<Sequence> _running;
    private bool _resumingFixed;

    public SequenceRunner(Time time)
    {
        _time = time;
        _running = new SlotList<Sequence>(static (s, slot) => s.Slot = slot, static s => s.Slot);
    }

    public int Count => _running.Count;

    public void Start(Sequence sequence)
    {
        sequence.MarkRunning();
        _running.Add(sequence);
        Advance(sequence);
    }

    public void Remove(Sequence sequence) => _running.Remove(sequence);

    /// <summary>Resumes sequences waiting on frames, time or conditions (after the updates of a frame).</summary>
    public void RunFrame() => Run(fixedStep: false);

    /// <summary>Resumes sequences waiting on a physics step.</summary>
    public void RunFixedStep() => Run(fixedStep: true);

    private void Run(bool fixedStep)
    {
        _resumingFixed = fixedStep;
        _running.BeginIteration();
        try
        {
            var count = _running.IterationCount;
            for (var i = 0; i < count; i++)
            {
                var sequence = _running.At(i);
                if (sequence is not null && sequence.IsRunning && IsDue(sequence, fixedStep))
                {
                    Advance(sequence);
                }
            }
        }
        finally
        {
            _running.EndIteration();
            _resumingFixed = false;
        }
    }

    private bool IsDue(Sequence sequence, bool fixedStep)
    {
        ref readonly var wait = ref sequence.Current;
        if (wait.Kind == WaitKind.FixedStep)
        {
            return fixedStep && _time.FixedStepCount >= sequence.ResumeStep;
        }

        if (fixedStep || _time.FrameCount <= sequence.WaitFrame)
        {
            return false;
        }

        return wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => _time.Elapsed >= sequence.WakeAt,
            WaitKind.RealSeconds => _time.UnscaledElapsed >= sequence.WakeAt,
            WaitKind.Until => wait.Condition!(),
            WaitKind.While => !wait.Condition!(),
            WaitKind.Sequence => !wait.Inner!.IsRunning,
            _ => true,
        };
    }

    private void Advance(Sequence sequence)
    {
        bool more;
        try
        {
            more = sequence.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Sequence of {sequence.Owner} failed: {e}");
            more = false;
        }

        if (!sequence.IsRunning)
        {
            return;
        }

        if (!more)
        {
            sequence.Stop();
            return;
        }

        var wait = sequence.Routine.Current;
        sequence.Current = wait;
        sequence.WaitFrame = _time.FrameCount;

        // A step wait yielded in a physics step's own updates resumes after that step's physics; otherwise at the next step.
        sequence.ResumeStep = _time.InFixedStep && !_resumingFixed ? _time.FixedStepCount : _time.FixedStepCount + 1;
        sequence.WakeAt = wait.Kind switch
        {
            WaitKind.Seconds => _time.Elapsed + wait.Duration,
            WaitKind.RealSeconds => _time.UnscaledElapsed + wait.Duration,
            _ => 0d,
        };
    }
}
