using Deepwake.Engine;
using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>
/// While its panel is shown, keys and pads move the focus only among the panel's own widgets, starting on
/// <see cref="First"/>; when it hides, the focus goes back to where it was before (a panel it was opened over).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The widget focused when the panel shows.</summary>
    public Selectable? First;

    private EventSystem? _events;
    private RectTransform? _previousRoot;
    private Selectable? _previousSelected;

    protected override void OnEnable()
    {
        _events ??= World.GetService<EventSystem>();
        _previousRoot = _events.ModalRoot;
        _previousSelected = _events.Selected;
        _events.ModalRoot = RectTransform.Of(SceneObject);
        _events.SetSelected(First);
    }

    protected override void OnDisable()
    {
        if (_events is null || _events.ModalRoot?.SceneObject != SceneObject)
        {
            return;
        }

        _events.ModalRoot = _previousRoot is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } root ? root : null;
        _events.SetSelected(_previousSelected is { IsDestroyed: false, IsActiveAndEnabled: true } selected ? selected : null);
        _previousRoot = null;
        _previousSelected = null;
    }
}
