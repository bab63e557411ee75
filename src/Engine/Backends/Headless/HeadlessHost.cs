namespace Deepwake.Engine;

/// <summary>
/// Runs a world's frame loop with a fixed frame time and no window or GPU: for tests, bots and benchmarks.
/// Each frame: hooks before, <see cref="World.Tick"/>, hooks after, <see cref="World.Draw"/>.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HostLoop _loop;

    public HeadlessHost(World world, double frameSeconds = 1d / 60d)
    {
        _loop = new HostLoop(world);
        FrameSeconds = frameSeconds;
    }

    public World World => _loop.World;

    /// <summary>Real seconds per frame.</summary>
    public double FrameSeconds { get; }

    /// <summary>Whether frames are drawn (draw lists are built; the backend, if any, is called).</summary>
    public bool DrawFrames { get; set; } = true;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised once after the run, after <see cref="World.Quit"/> (save settings here).</summary>
    public event Action<World>? Closed
    {
        add => _loop.Closed += value;
        remove => _loop.Closed -= value;
    }

    /// <summary>Adds work done around every frame; hooks run in the order they were added.</summary>
    public void AddHook(IHostHook hook) => _loop.AddHook(hook);

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the world asks to quit), then shuts down; returns the exit code.</summary>
    public int Run(int frames)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            Step();
        }

        Shutdown();
        return 0;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        _loop.Tick(FrameSeconds);
        if (DrawFrames)
        {
            World.Draw();
        }

        FrameCount++;
    }

    /// <summary>Tells the world it is quitting, the hooks that the host stops, then raises <see cref="Closed"/>.</summary>
    public void Shutdown() => _loop.Shutdown();
}
