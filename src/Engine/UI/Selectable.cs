using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>The look a selectable shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>How keyboard and gamepad navigation leaves a selectable.</summary>
public enum NavigationMode
{
    /// <summary>Never focused by navigation (on-screen controls).</summary>
    None,

    /// <summary>To the nearest selectable in the pressed direction.</summary>
    Automatic,

    /// <summary>To the selectables named in SelectOnUp/Down/Left/Right.</summary>
    Explicit,
}

/// <summary>Tints for each look; multiplied with the target graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    /// <summary>White at rest, lighter shades for hover and press, a warm focus tint, faded when disabled.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.7f, 0.7f, 0.7f),
        new Color(1f, 0.85f, 0.45f),
        new Color(0.6f, 0.6f, 0.6f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Sprites for each look; a null sprite shows the image's own.</summary>
public readonly record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Selected, Sprite? Disabled)
{
    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => null,
    };
}

/// <summary>
/// Base of the widgets the player works: it tracks hover, press and focus, shows them on its target graphic,
/// and takes part in keyboard and gamepad navigation.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private SelectionState? _shown;
    private EventSystem? _events;
    private RectTransform? _rect;

    /// <summary>When false the widget ignores the pointer, keys and focus moves, and shows its disabled look.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (IsActiveAndEnabled)
            {
                RefreshLook();
            }
        }
    }

    /// <summary>The graphic that shows the looks (usually the widget's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState Sprites { get; set; }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public Selectable? SelectOnUp { get; set; }

    public Selectable? SelectOnDown { get; set; }

    public Selectable? SelectOnLeft { get; set; }

    public Selectable? SelectOnRight { get; set; }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>True while a pointer is over the widget.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a press that began on the widget is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the widget has the keyboard and gamepad focus.</summary>
    public bool IsSelected => _events?.Selected == this;

    /// <summary>The look computed from interactability, press, focus and hover.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown && IsPointerInside)
            {
                return SelectionState.Pressed;
            }

            if (IsSelected)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected EventSystem EventSystem => _events ??= World.GetService<EventSystem>();

    /// <summary>Interactable, and not under a canvas group that turns interaction off.</summary>
    public bool IsInteractable() => _interactable && RectTransform.GroupInteractable;

    /// <summary>Gives this widget the focus.</summary>
    public void Select() => EventSystem.SetSelected(this);

    /// <summary>The selectable that navigation in <paramref name="direction"/> reaches from here, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (Navigation == NavigationMode.Explicit)
        {
            var target = direction switch
            {
                MoveDirection.Up => SelectOnUp,
                MoveDirection.Down => SelectOnDown,
                MoveDirection.Left => SelectOnLeft,
                MoveDirection.Right => SelectOnRight,
                _ => null,
            };
            return target is not null && EventSystem.IsNavigable(target) ? target : null;
        }

        return EventSystem.FindNearest(this, DirectionVector(direction));
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshLook();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshLook();
    }

    /// <summary>Shows the current look on the target graphic if it changed.</summary>
    public void RefreshLook()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var state = CurrentState;
        if (_shown == state)
        {
            return;
        }

        _shown = state;
        ApplyLook(state);
    }

    protected virtual void ApplyLook(SelectionState state)
    {
        switch (Transition)
        {
            case SelectionTransition.ColorTint when TargetGraphic is not null:
                TargetGraphic.Tint = Colors.For(state);
                break;
            case SelectionTransition.SpriteSwap when TargetGraphic is Image image:
                image.OverrideSprite = Sprites.For(state);
                break;
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        IsPointerInside = IsPointerDown = false;
        _shown = null;
        EventSystem.Register(this);
        RefreshLook();
    }

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        _events?.Unregister(this);
    }

    internal static Vector2 DirectionVector(MoveDirection direction) => direction switch
    {
        MoveDirection.Up => new Vector2(0f, -1f),
        MoveDirection.Down => new Vector2(0f, 1f),
        MoveDirection.Left => new Vector2(-1f, 0f),
        MoveDirection.Right => new Vector2(1f, 0f),
        _ => Vector2.Zero,
    };
}
