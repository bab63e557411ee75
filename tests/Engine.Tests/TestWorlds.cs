using Deepwake.Engine;

namespace Deepwake.Engine.Tests;

/// <summary>Headless worlds for tests: fixed frame length, seeded, hook exceptions surface.</summary>
internal static class TestWorlds
{
    public const double Frame = 1d / 60d;

    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed, RethrowExceptions = true });

    public static void Run(this World world, int frames, double frameSeconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(frameSeconds);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public static void RunFor(this World world, double seconds, double frameSeconds = Frame) =>
        world.Run((int)Math.Ceiling((seconds / frameSeconds) - 1e-9), frameSeconds);
}
