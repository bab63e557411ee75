using Deepwake.Engine;

namespace Deepwake.Game.Tests.Core;

/// <summary>Headless worlds for game tests: seeded, fixed frame length, hook exceptions surface.</summary>
internal static class TestWorld
{
    public const double Frame = 1d / 60d;

    public static World Create() => new(new WorldOptions { Seed = 1, RethrowExceptions = true });

    public static void Run(this World world, int frames, double frameSeconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Tick(frameSeconds);
        }
    }
}
