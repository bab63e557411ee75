using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Input;

namespace Deepwake.Game.Tests.Core;

/// <summary>Headless worlds for game tests: seeded, fixed frame length, hook exceptions surface.</summary>
internal static class TestWorld
{
    public const double Frame = 1d / 60d;

    public static World Create() => new(new WorldOptions { Seed = 1, RethrowExceptions = true });

    /// <summary>A test world with the game's real content loaded, as the game loads it at start-up.</summary>
    public static World CreateWithContent(IInputSource? input = null)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, InputSource = input });
        GameContent.Load(world, Path.Combine(AppContext.BaseDirectory, "content"));
        return world;
    }

    public static void Run(this World world, int frames, double frameSeconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Tick(frameSeconds);
        }
    }
}
