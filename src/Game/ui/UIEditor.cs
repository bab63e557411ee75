using Deepwake.Engine;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Opens and closes the in-game panels, the tab (weapon) panel and the pause panel; the game's time stands still
/// while one is open. One panel holds the game at a time: the pause panel closes the tab panel, and the tab panel
/// does not open over the pause. The pause opens by itself when the window loses the focus. Once the run is over
/// (the death panel holds the game) neither opens.
/// </summary>
public sealed class UIEditor : Component
{
    public static UIEditor? instance => Singleton.Of<UIEditor>();

    /// <summary>The tab panel (weapons and tasks).</summary>
    public SceneObject? Tab;

    /// <summary>The pause panel, carrying <see cref="PauseMenu"/>; found in the scene when not authored.</summary>
    public SceneObject? Pause;

    /// <summary>The on-screen button that toggles the pause panel.</summary>
    public Button? pauseButton;

    /// <summary>The on-screen button that toggles the tab panel.</summary>
    public Button? tabButton;

    /// <summary>The tab panel is open.</summary>
    public bool isOpen;

    /// <summary>The pause panel is open.</summary>
    public bool isEcs;

    /// <summary>Panels are locked for a moment (<see cref="Delay()"/>): they close but do not open.</summary>
    public bool CantOpenPanel;

    /// <summary>Seconds of that lock.</summary>
    public float OpeningDelay;

    /// <summary>The run has ended: the death panel holds the game and the panels stay shut.</summary>
    public bool RunOver;

    private AppWindow? _window;
    private bool _focused = true;

    /// <summary>A panel holds the game: no play input may act.</summary>
    public bool HoldsGame => isOpen || isEcs || RunOver;

    /// <summary>Toggles the tab panel.</summary>
    public void TabMenu()
    {
        if (!isOpen && (CantOpenPanel || RunOver || isEcs))
        {
            return;
        }

        isOpen = !isOpen;
        Tab?.SetActive(isOpen);
        HoldTime();
    }

    /// <summary>Toggles the pause panel; opening it closes the tab panel and lays out the carried weapons.</summary>
    public void esc()
    {
        if (!isEcs && (CantOpenPanel || RunOver))
        {
            return;
        }

        if (!isEcs && isOpen)
        {
            isOpen = false;
            Tab?.SetActive(false);
        }

        isEcs = !isEcs;
        Pause?.SetActive(isEcs);
        HoldTime();
        if (isEcs)
        {
            Pause?.GetComponent<PauseMenu>()?.WeaponPanel();
        }
    }

    /// <summary>Locks the panels for <see cref="OpeningDelay"/> seconds of real time.</summary>
    public void Delay() => StartSequence(Lock());

    /// <summary>Shuts both panels for good: the run is over.</summary>
    public void EndRun()
    {
        if (isEcs)
        {
            esc();
        }

        if (isOpen)
        {
            TabMenu();
        }

        RunOver = true;
    }

    protected override void Awake() => Singleton.Publish(this);

    protected override void Start()
    {
        Pause ??= World.FindObjectOfType<PauseMenu>(includeInactive: true)?.SceneObject;
        pauseButton?.OnClick.AddListener(esc);
        tabButton?.OnClick.AddListener(TabMenu);
        _window = World.GetService<AppWindow>();
        _focused = _window.IsFocused;
    }

    protected override void OnDestroy()
    {
        pauseButton?.OnClick.RemoveListener(esc);
        tabButton?.OnClick.RemoveListener(TabMenu);
    }

    protected override void Update()
    {
        if (_window is null)
        {
            return;
        }

        var focused = _window.IsFocused;
        if (_focused && !focused && !HoldsGame)
        {
            esc();
        }

        _focused = focused;
    }

    private void HoldTime() => Time.TimeScale = isOpen || isEcs ? 0f : 1f;

    private IEnumerator<Wait> Lock()
    {
        CantOpenPanel = true;
        yield return Wait.RealSeconds(OpeningDelay);
        CantOpenPanel = false;
    }
}
