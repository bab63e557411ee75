using Deepwake.Engine;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// Opens and closes the in-game panels, the tab (weapon) panel and the pause panel; the game's time stands still
/// while one is open. One panel holds the game at a time: the pause panel closes the tab panel, and the tab panel
/// does not open over the pause. The pause opens by itself when the window loses the focus. Once the run is over
/// (the death panel holds the game) neither opens. A trade panel (a shop's cards, the weapon-card dealer) may hold the
/// game too (<see cref="Hold"/>): while it does the other panels stay shut, and the pause control closes it instead.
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

    /// <summary>A conversation is open (the characters' conversation box).</summary>
    public bool Talking;

    /// <summary>The mission list is open.</summary>
    public bool MissionsOpen;

    private AppWindow? _window;
    private bool _focused = true;
    private IHeldPanel? _heldBy;

    /// <summary>A panel holds the game: no play input may act.</summary>
    public bool HoldsGame => isOpen || isEcs || RunOver || _heldBy is not null || Talking || MissionsOpen;

    /// <summary>The trade panel holding the game, if any.</summary>
    public IHeldPanel? HeldBy => _heldBy;

    /// <summary>Lets <paramref name="panel"/> hold the game (time stands still) when no other panel does; false otherwise.</summary>
    public bool Hold(IHeldPanel panel)
    {
        if (_heldBy is not null || isOpen || isEcs || RunOver)
        {
            return ReferenceEquals(_heldBy, panel);
        }

        _heldBy = panel;
        HoldTime();
        return true;
    }

    /// <summary>Ends the hold of <paramref name="panel"/>; time runs again.</summary>
    public void Release(IHeldPanel panel)
    {
        if (ReferenceEquals(_heldBy, panel))
        {
            _heldBy = null;
            HoldTime();
        }
    }

    /// <summary>Toggles the tab panel.</summary>
    public void TabMenu()
    {
        if (!isOpen && (CantOpenPanel || RunOver || isEcs || _heldBy is not null))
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
        if (_heldBy is { } held)
        {
            held.ClosePanel();
            return;
        }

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
        _heldBy?.ClosePanel();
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

    private void HoldTime() => Time.TimeScale = isOpen || isEcs || _heldBy is not null ? 0f : 1f;

    private IEnumerator<Wait> Lock()
    {
        CantOpenPanel = true;
        yield return Wait.RealSeconds(OpeningDelay);
        CantOpenPanel = false;
    }
}

/// <summary>A panel that holds the game while it is open, and closes when the pause control is pressed.</summary>
public interface IHeldPanel
{
    void ClosePanel();
}
