using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Deepwake.Engine;

/// <summary>
/// An awaitable pause in real milliseconds: <c>await Delay(75);</c>. The code after it resumes on the main
/// thread at a frame boundary; when the owning component's object is destroyed first, it never resumes.
/// </summary>
public readonly struct Delay
{
    private readonly DelayScheduler _scheduler;
    private readonly Component? _owner;
    private readonly int _milliseconds;

    internal Delay(DelayScheduler scheduler, Component? owner, int milliseconds)
    {
        _scheduler = scheduler;
        _owner = owner;
        _milliseconds = milliseconds;
    }

    /// <summary>Lets <c>await</c> wait for the pause.</summary>
    public Awaiter GetAwaiter() => new(this);

    /// <summary>Awaiter for <see cref="Delay"/>; always resumes through the scheduler, never inline.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Delay _delay;

        internal Awaiter(Delay delay) => _delay = delay;

        /// <summary>Always false: the pause never ends inline.</summary>
        public bool IsCompleted => false;

        /// <summary>Schedules the code after the <c>await</c>.</summary>
        public void OnCompleted(Action continuation) =>
            _delay._scheduler.Schedule(_delay._owner, _delay._milliseconds, continuation);

        /// <summary>Ends the <c>await</c>; a pause has no result.</summary>
        public void GetResult()
        {
        }
    }
}

/// <summary>Holds awaiting continuations until their time, then resumes them on the main thread.</summary>
internal sealed class DelayScheduler
{
    private readonly Time _time;
    private readonly List<Entry> _waiting = new();
    private readonly List<Entry> _added = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private bool _running;

    public DelayScheduler(Time time) => _time = time;

    public int Count => _waiting.Count + _added.Count;

    public void Schedule(Component? owner, int milliseconds, Action continuation)
    {
        var entry = new Entry(owner, _time.UnscaledElapsed + (Math.Max(0, milliseconds) / 1000d), continuation);
        (_running ? _added : _waiting).Add(entry);
    }

    /// <summary>Queues work from any thread; it runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    public void RunPosted()
    {
        while (_posted.TryDequeue(out var action))
        {
            Invoke(action);
        }
    }

    /// <summary>Resumes every continuation whose time has come; drops those whose owner is gone.</summary>
    public void RunDue()
    {
        _running = true;
        try
        {
            var now = _time.UnscaledElapsed;
            var write = 0;
            for (var read = 0; read < _waiting.Count; read++)
            {
                var entry = _waiting[read];
                if (entry.Owner is { } owner && owner.IsDestroyed)
                {
                    continue;
                }

                if (entry.WakeAt <= now)
                {
                    Invoke(entry.Continuation);
                    continue;
                }

                _waiting[write++] = entry;
            }

            _waiting.RemoveRange(write, _waiting.Count - write);
        }
        finally
        {
            _running = false;
            _waiting.AddRange(_added);
            _added.Clear();
        }
    }

    public void Clear()
    {
        _waiting.Clear();
        _added.Clear();
    }

    private static void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Delayed work failed: {e}");
        }
    }

    private readonly record struct Entry(Component? Owner, double WakeAt, Action Continuation);
}

/// <summary>
/// The main thread's synchronisation context: awaited tasks and failing async methods come back to the
/// frame loop instead of a pool thread.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly DelayScheduler _scheduler;

    public MainThreadContext(DelayScheduler scheduler) => _scheduler = scheduler;

    public override void Post(SendOrPostCallback d, object? state) => _scheduler.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;
}
