using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// How the in-game panels leave the level until the scene driver with its transitions exists: the scene loads
/// directly, with a warning. A build index outside the list is refused with a message and the game stays put.
/// </summary>
internal static class PanelSceneChange
{
    /// <summary>Asks for the scene; false when there is no such scene.</summary>
    public static bool To(World world, int buildIndex, bool waitUntilReady, bool ads)
    {
        if (!world.Scenes.Contains(buildIndex))
        {
            Log.Error($"There is no scene {buildIndex}; staying in this scene.");
            return false;
        }

        Log.Warning($"No scene transition driver: scene {buildIndex} loads directly (wait {waitUntilReady}, advert gate {ads}).");
        world.Scenes.LoadScene(buildIndex);
        return true;
    }
}
