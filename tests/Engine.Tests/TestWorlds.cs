using Deepwake.Engine;

namespace Deepwake.Engine.Tests;

/// <summary>Headless worlds for tests: fixed frame length, seeded, hook exceptions surface.</summary>
internal static class TestWorlds
{
    public const double Frame = 1d / 60d;

    /// <summary>The engine's own test content: libraries, rendering settings, a layer table and a font, apart from the game's.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "libraries");

    public static World Create(int seed = 1)
    {
        var world = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        world.SetService(new ContentFolder(ContentRoot));
        return world;
    }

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
