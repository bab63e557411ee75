using Deepwake.Engine;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>The world every game benchmark starts from: the given options, with the game's content copied beside the harness loaded.</summary>
internal static class BenchWorld
{
    public static World WithContent(WorldOptions options)
    {
        var world = new World(options);
        GameContent.Load(world, Path.Combine(AppContext.BaseDirectory, "content"));
        return world;
    }
}
