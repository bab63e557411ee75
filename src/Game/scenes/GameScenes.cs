using Deepwake.Engine;

namespace Deepwake.Game.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public const int First = Sandbox.BuildIndex;

    private static readonly (int BuildIndex, Action<World> Register)[] All =
    [
        (Sandbox.BuildIndex, Sandbox.Register),
        (SeaFloorLevel.BuildIndex, SeaFloorLevel.Register),
    ];

    public static void Register(World world)
    {
        foreach (var scene in All)
        {
            scene.Register(world);
        }
    }

    /// <summary>Whether <see cref="Register"/> adds a scene with this build index (known before any world exists).</summary>
    public static bool Contains(int buildIndex)
    {
        foreach (var scene in All)
        {
            if (scene.BuildIndex == buildIndex)
            {
                return true;
            }
        }

        return false;
    }
}
