using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Opens and closes the in-game panels; the game's time stands still while the tab panel is open.</summary>
public sealed class UIEditor : Component
{
    public static UIEditor? instance => Singleton.Of<UIEditor>();

    /// <summary>The tab panel (weapons and tasks).</summary>
    public SceneObject? Tab;

    /// <summary>The pause panel.</summary>
    public SceneObject? Pause;

    /// <summary>The tab panel is open.</summary>
    public bool isOpen;

    /// <summary>The pause panel is open.</summary>
    public bool isEcs;

    /// <summary>Panels are locked for a moment.</summary>
    public bool CantOpenPanel;

    /// <summary>Seconds of that lock.</summary>
    public float OpeningDelay;

    /// <summary>Toggles the tab panel: time stops while it is open and runs again when it closes.</summary>
    public void TabMenu()
    {
        isOpen = !isOpen;
        Tab?.SetActive(isOpen);
        Time.TimeScale = isOpen ? 0f : 1f;
    }

    protected override void Awake() => Singleton.Publish(this);
}
