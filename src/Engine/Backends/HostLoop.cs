namespace Deepwake.Engine;

/// <summary>What every host does around a world: hooks before and after each frame, and one orderly shutdown.</summary>
internal sealed class HostLoop
{
    private readonly List<IHostHook> _hooks = new();
    private bool _stopped;

    public HostLoop(World world) => World = world;

    public World World { get; }

    /// <summary>Raised once after <see cref="World.Quit"/> and the hooks' shutdown.</summary>
    public event Action<World>? Closed;

    public void AddHook(IHostHook hook) => _hooks.Add(hook);

    /// <summary>Hooks before, the world's frame, hooks after.</summary>
    public void Tick(double seconds)
    {
        foreach (var hook in _hooks)
        {
            hook.BeforeTick(World, seconds);
        }

        World.Tick(seconds);
        foreach (var hook in _hooks)
        {
            hook.AfterTick(World);
        }
    }

    /// <summary>Tells the world it is quitting, then the hooks, then raises <see cref="Closed"/>; runs once.</summary>
    public void Shutdown()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        World.Quit();
        foreach (var hook in _hooks)
        {
            hook.Shutdown(World);
        }

        Closed?.Invoke(World);
    }
}
