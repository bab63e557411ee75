using System.Runtime.InteropServices;

namespace Deepwake.Engine;

/// <summary>
/// Ends the game on SIGTERM or SIGINT the way closing the window does: the request is posted to the main
/// thread, the host stops after that frame, quit hooks run and the settings are saved. A second signal
/// before the game has ended takes the system's default and ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly World _world;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(World world)
    {
        _world = world;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Nothing delivers this signal here.
            }
        }
    }

    /// <summary>Starts listening; dispose to stop.</summary>
    public static QuitSignals Listen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new QuitSignals(world);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    // Runs on a thread of the runtime's own, never the main thread.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal}: quitting.");
        _world.Post(_world.RequestQuit);
    }
}
