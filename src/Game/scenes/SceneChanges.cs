namespace Deepwake.Game.Scenes;

/// <summary>
/// Every scene change the game asks for, by who asks: the scene it goes to, whether a request made while another
/// change runs waits for it (or is dropped), and whether it goes through the advert gate. All go through
/// <see cref="Transitioner.Go(int, bool, bool)"/>, so a scene without a driver still changes, uncovered.
/// </summary>
public static class SceneChanges
{
    /// <summary>The pause menu's return to the home menu.</summary>
    public static void PauseMenuToMenu() => Transitioner.Go(GameScenes.HomeMenu, waitUntilReady: true, ads: true);

    /// <summary>The death panel's way home.</summary>
    public static void DeathPanelToMenu() => Transitioner.Go(GameScenes.HomeMenu, waitUntilReady: true, ads: true);

    /// <summary>The credits' way back, and the end or skip of the tutorial.</summary>
    public static void CreditsToMenu() => Transitioner.Go(GameScenes.HomeMenu, waitUntilReady: false, ads: false);

    /// <summary>The pause menu's return to the hub.</summary>
    public static void PauseMenuToHub() => Transitioner.Go(GameScenes.Hub, waitUntilReady: true, ads: true);

    /// <summary>The death panel's continue and retry.</summary>
    public static void DeathPanelToHub() => Transitioner.Go(GameScenes.Hub, waitUntilReady: true, ads: true);

    /// <summary>The home menu's Play.</summary>
    public static void MenuToHub() => Transitioner.Go(GameScenes.Hub, waitUntilReady: false, ads: false);

    /// <summary>The developer's number keys 1 to 9.</summary>
    public static void DeveloperKey(int sceneNumber) => Transitioner.Go(sceneNumber, waitUntilReady: true, ads: false);

    /// <summary>The exit portal, a second after it closed on the player; gated when the level says so.</summary>
    public static void Portal(int nextLevel, bool ad) => Transitioner.Go(nextLevel, waitUntilReady: true, ads: ad);

    /// <summary>Walking into an exit room (the hub's dive gate among them).</summary>
    public static void ExitRoom(int sceneIndex) => Transitioner.Go(sceneIndex, waitUntilReady: false, ads: false);

    /// <summary>Choosing an unlocked mission, or starting a task from a conversation.</summary>
    public static void MissionStart(int startLevel) => Transitioner.Go(startLevel, waitUntilReady: false, ads: false);
}
