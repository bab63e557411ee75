using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// The play screen's sticks and action buttons: shown or hidden by the on-screen-controls setting (hidden ones
/// still carry the keyboard and pad input), and shut to pointers while a panel holds the game, so no press acts
/// behind a pause, a weapon panel or the death panel.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>The touch sticks and play buttons: hidden by the setting, shut while a panel holds the game.</summary>
    public List<SceneObject> controls = new();

    /// <summary>Touch buttons that open and close panels: hidden by the setting, never shut.</summary>
    public List<SceneObject> toggles = new();

    /// <summary>Opacity of the controls while a panel holds the game.</summary>
    public float heldAlpha = 0.35f;

    private readonly List<CanvasGroup> _groups = new();
    private readonly List<CanvasGroup> _toggleGroups = new();
    private bool _shown = true;
    private bool _held;

    /// <summary>Shown, per the setting.</summary>
    public bool Shown => _shown;

    /// <summary>Reads the setting again and shows or hides the controls.</summary>
    public void Refresh()
    {
        _shown = GameSettings.IsOn(World, GameSettings.TouchControlsKey, absent: true);
        Apply();
    }

    protected override void Start()
    {
        Groups(controls, _groups);
        Groups(toggles, _toggleGroups);
        Refresh();
    }

    // After every Update, so a panel opened this frame shuts the controls before the next frame's pointers.
    protected override void LateUpdate()
    {
        var held = UIEditor.instance is { HoldsGame: true };
        if (held != _held)
        {
            _held = held;
            Apply();
        }
    }

    private static void Groups(List<SceneObject> objects, List<CanvasGroup> groups)
    {
        foreach (var control in objects)
        {
            if (control.IsAlive())
            {
                groups.Add(control.GetComponent<CanvasGroup>() ?? control.AddComponent(new CanvasGroup()));
            }
        }
    }

    private void Apply()
    {
        var alpha = !_shown ? 0f : _held ? heldAlpha : 1f;
        var live = _shown && !_held;
        foreach (var group in _groups)
        {
            group.Alpha = alpha;
            group.BlocksRaycasts = live;
            group.Interactable = live;
        }

        foreach (var group in _toggleGroups)
        {
            group.Alpha = _shown ? 1f : 0f;
            group.BlocksRaycasts = group.Interactable = _shown;
        }
    }
}
