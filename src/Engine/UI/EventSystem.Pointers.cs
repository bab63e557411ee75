/*
 * Turns each frame's mouse and touch input into calls on UI handler components. Run calls
 * ProcessMouse and then ProcessTouches once the layout is up to date, and each pointer goes
 * through Move, then UpdateHover, Press, Drag or Release as its state demands. Move has to come
 * first, because the later steps read the Hit, Position and Delta it stores. State between frames
 * lives in the reused entries of _pointers: slot 0 is the mouse, the others are fingers, and InUse
 * marks a taken slot.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.UI;

// Pointers: the mouse and the fingers hit-tested, hover, press, release, click and drag routed to handlers.
public sealed partial class EventSystem
{
    /// <summary>
    /// A press that began on the UI still counts after sliding off it; one that began elsewhere
    /// counts only while a graphic is under the pointer.
    /// </summary>
    private static bool OverUi(PointerEventData p) => p.Hit is not null || (p.IsPressed && p.PressBeganOverUi);

    /// <summary>
    /// Freed slots keep their place in the array with only InUse cleared, so an id match alone is
    /// not enough.
    /// </summary>
    private PointerEventData? FindPointer(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.InUse && p.PointerId == id)
            {
                return p;
            }
        }

        return null;
    }

    private void ProcessMouse()
    {
        var mouse = _pointers[0];
        if (_input.Mouse is not { Connected: true })
        {
            if (mouse.InUse)
            {
                // A mouse that disconnects mid-press still sends pointer-up, end-drag and exit,
                // but no click.
                Release(mouse, click: false);
                UpdateHover(mouse, null);
                mouse.InUse = false;
            }

            return;
        }

        var position = WindowToCanvas(_input.MousePosition);
        if (!mouse.InUse)
        {
            mouse.Reset(PointerEventData.MouseId, position);
        }

        Move(mouse, position);
        UpdateHover(mouse, mouse.Hit);
        if (_input.GetMouseButtonDown(0))
        {
            Press(mouse);
        }
        else if (mouse.IsPressed)
        {
            Drag(mouse);
        }

        // Tested apart from the press above, so a button that went down and is already up in the
        // same frame still gives press, release and click.
        if (mouse.IsPressed && !_input.GetMouseButton(0))
        {
            Release(mouse, click: true);
        }
    }

    private void ProcessTouches()
    {
        for (var i = 1; i < _pointers.Length; i++)
        {
            _pointers[i].SeenThisFrame = false;
        }

        foreach (var touch in _input.Touches)
        {
            var p = FindPointer(touch.FingerId);
            var fresh = p is null;
            if (p is null)
            {
                p = FreeTouchPointer();
                if (p is null)
                {
                    // With all finger slots taken the touch is ignored. If a slot frees later, its
                    // next Moved or Stationary entry is fresh and acts as the press.
                    continue;
                }

                p.Reset(touch.FingerId, WindowToCanvas(touch.Position));
            }

            p.SeenThisFrame = true;
            Move(p, WindowToCanvas(touch.Position));
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                case TouchPhase.Moved or TouchPhase.Stationary when fresh:
                    UpdateHover(p, p.Hit);
                    Press(p);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    UpdateHover(p, p.Hit);
                    Drag(p);
                    break;
                case TouchPhase.Ended:
                    // Delivers the last stretch of movement before the release ends the drag.
                    Drag(p);
                    EndTouch(p, click: true);
                    break;
                default:
                    EndTouch(p, click: false);
                    break;
            }
        }

        // A finger that vanished without an end is treated as canceled.
        for (var i = 1; i < _pointers.Length; i++)
        {
            if (_pointers[i] is { InUse: true, SeenThisFrame: false } lost)
            {
                EndTouch(lost, click: false);
            }
        }
    }

    private PointerEventData? FreeTouchPointer()
    {
        for (var i = 1; i < _pointers.Length; i++)
        {
            if (!_pointers[i].InUse)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The release comes before the hover is cleared and the slot freed, so handlers run while
    /// FindPointer can still find this finger.
    /// </summary>
    private void EndTouch(PointerEventData p, bool click)
    {
        if (p.IsPressed)
        {
            Release(p, click);
        }

        UpdateHover(p, null);
        p.InUse = false;
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        // Tested even when the pointer is still, since widgets can move or appear beneath it.
        p.Hit = Raycast(position);
    }

    private void Press(PointerEventData p)
    {
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        // Set before the early return, so a press that lands off the UI is recorded as such.
        p.PressBeganOverUi = p.Hit is not null;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        if (p.Hit is not { } hit)
        {
            return;
        }

        var down = FindHandler<IPointerDownHandler>(hit);
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        // Without a pointer-down handler the click object takes this role and gets the pointer-up,
        // though no pointer-down is sent.
        p.PressTarget = down ?? p.ClickTarget;
        p.DragTarget = FindHandler<IDragHandler>(hit);

        // A press focuses the widget it lands on when that widget takes part in navigation.
        if (hit.GetComponentInParent<Selectable>() is { } selectable && selectable.Navigation != NavigationMode.None && selectable.IsInteractable())
        {
            // Focus moves before the down event, so OnPointerDown already sees the new Selected.
            // An OnScreenButton has Navigation set to None by its constructor and leaves the focus
            // where it was.
            SetSelected(selectable);
        }

        if (down is not null)
        {
            Dispatch<IPointerDownHandler>(down, p, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Drag(PointerEventData p)
    {
        if (p.DragTarget is not { IsDestroyed: false } target)
        {
            return;
        }

        if (!p.IsDragging)
        {
            // Measured from the press point, so slow movement adds up: at a threshold of 1, three
            // steps of 0.4 in a line start the drag on the third, at 1.2.
            if (Vector2.Distance(p.Position, p.PressPosition) < DragThreshold)
            {
                return;
            }

            p.IsDragging = true;
            Dispatch<IBeginDragHandler>(target, p, static (h, e) => h.OnBeginDrag(e));
        }
        else if (p.Delta == Vector2.Zero)
        {
            return;
        }

        // Also runs in the frame that begins the drag, where Delta holds only that frame's step,
        // not the whole distance from the press.
        Dispatch<IDragHandler>(target, p, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// The flags are cleared before any handler runs, but the targets stay on the pointer until up,
    /// click and end-drag have been sent.
    /// </summary>
    private void Release(PointerEventData p, bool click)
    {
        var press = p.PressTarget;
        var clicked = p.ClickTarget;
        var drag = p.DragTarget;
        var dragging = p.IsDragging;
        p.IsPressed = false;
        p.IsDragging = false;
        if (press is { IsDestroyed: false })
        {
            Dispatch<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
        }

        // Compares handler objects, not hits: pressing a button's icon and releasing on its label
        // both resolve to the button, so it clicks. A drag does not rule out the click.
        if (click && clicked is { IsDestroyed: false } && p.Hit is { } hit && FindHandler<IPointerClickHandler>(hit) == clicked)
        {
            Dispatch<IPointerClickHandler>(clicked, p, static (h, e) => h.OnPointerClick(e));
        }

        if (dragging && drag is { IsDestroyed: false })
        {
            Dispatch<IEndDragHandler>(drag, p, static (h, e) => h.OnEndDrag(e));
        }

        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        p.PressBeganOverUi = false;
    }

    private void UpdateHover(PointerEventData p, SceneObject? target)
    {
        var old = p.Hovered;
        if (old == target)
        {
            return;
        }

        p.Hovered = target;
        // Objects above both ends hear nothing. Going from A/B/C to A/D, the common ancestor is A,
        // so C and B get exit and D gets enter.
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && t != common; t = t.Parent)
        {
            Dispatch<IPointerExitHandler>(t.SceneObject, p, static (h, e) => h.OnPointerExit(e));
        }

        for (var t = target?.Transform; t is not null && t != common; t = t.Parent)
        {
            Dispatch<IPointerEnterHandler>(t.SceneObject, p, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            // With no common ancestor, UpdateHover walks all the way to the root.
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                // Disabled handlers are passed over, so the search climbs on to an ancestor that
                // can respond.
                if (obj.GetComponentAt(i) is T and Component { IsActiveAndEnabled: true })
                {
                    return obj;
                }
            }
        }

        return null;
    }

    // Every live handler of the object gets the event; a failing handler is logged and the rest still run.
    private static void Dispatch<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            // Checked as each component is reached, so one that an earlier handler has just
            // disabled is skipped.
            if (obj.GetComponentAt(i) is T handler and Component { IsActiveAndEnabled: true } component)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    // Catching here also lets Release go on to clear its targets after a handler
                    // throws.
                    Log.Error($"{component}: UI event failed: {e}");
                }
            }
        }
    }
}
