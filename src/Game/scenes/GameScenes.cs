using Deepwake.Engine;

namespace Deepwake.Game.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const int First = Sandbox.BuildIndex;

    public static void Register(World world)
    {
        Sandbox.Register(world);
        SeaFloorLevel.Register(world);
    }
}
