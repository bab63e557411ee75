namespace Deepwake.Engine;

/// <summary>
/// Work a host does around each frame of the world, for services that live beside it (an input reader,
/// an audio output). Both hosts call the hooks in the order they were added.
/// </summary>
public interface IHostHook
{
    /// <summary>Before the world's frame (read devices here).</summary>
    void BeforeTick(World world, double seconds)
    {
    }

    /// <summary>After the world's frame, before it is drawn (hand audio to the device here).</summary>
    void AfterTick(World world)
    {
    }

    /// <summary>Once when the host stops, after <see cref="World.Quit"/>.</summary>
    void Shutdown(World world)
    {
    }
}
