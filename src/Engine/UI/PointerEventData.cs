using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>
/// One pointer (the mouse or a finger) as the event system sees it. The same instance is reused for the
/// pointer's whole life, so handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer id of the mouse; touches use their finger ids.</summary>
    public const int MouseId = -1;

    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary><see cref="MouseId"/> for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; }

    public bool IsTouch => PointerId != MouseId;

    /// <summary>Position in canvas pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame in canvas pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True between the press and the release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the pointer has moved while pressed on a drag handler.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The top-most UI object under the pointer this frame, or null.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that receives enter and exit events (the hit, while hovering).</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the pointer-down; it also receives the pointer-up.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that will be clicked if the pointer is released over it.</summary>
    public SceneObject? ClickTarget { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>True while the press began over UI (the game should leave this pointer alone).</summary>
    public bool PressBeganOverUi { get; internal set; }

    internal bool InUse;
    internal bool SeenThisFrame;

    internal void Reset(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = PressPosition = position;
        Delta = Vector2.Zero;
        IsPressed = IsDragging = PressBeganOverUi = false;
        Hit = Hovered = PressTarget = ClickTarget = DragTarget = null;
        InUse = true;
    }
}

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>Receives the pointer entering the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives a press over the object; the same object then receives the release.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that began on the object, wherever it ends.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release both over the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the first movement of a press that began on the object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives every movement of a press that began on the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the release that ends a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Receives the submit input (Enter, Space, gamepad south) while the object has the focus.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>Receives the cancel input (Escape, gamepad east) while the object has the focus.</summary>
public interface ICancelHandler
{
    void OnCancel();
}

/// <summary>Receives navigation moves while focused; returning true keeps the focus where it is.</summary>
public interface IMoveHandler
{
    bool OnMove(MoveDirection direction);
}
