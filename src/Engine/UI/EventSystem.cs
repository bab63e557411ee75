using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.UI;

/// <summary>
/// Routes the mouse, touches, keys and gamepads to the UI before any game code runs in a frame.
/// </summary>
/// <remarks>
/// <para>Pointers: at the start of every frame, right after input is read, the canvases are laid out and each
/// pointer is hit-tested against the raycast-target graphics, top-most first (highest canvas sort order, then
/// reverse drawing order). Enter and exit go to every object whose subtree the pointer enters or leaves. A press
/// goes to the nearest object at or above the hit that handles pointer-down (else the nearest click handler); the
/// release goes to that same object wherever it happens; the click follows only when the release is over the
/// object that would be clicked there too. Movement while pressed drags the nearest drag handler of the press.
/// Only the left mouse button presses.</para>
/// <para>Focus: arrow keys, WASD, the d-pad and the left stick move the focus between navigable selectables
/// (explicit neighbours or the nearest in the direction), with a key-repeat while held; Enter, Space and the
/// gamepad's south button submit to the focused widget, Escape and east cancel. With nothing focused, the first
/// move focuses <see cref="FirstSelected"/> or the top-left widget of the top-most canvas.</para>
/// <para>The game reads <see cref="IsPointerOverUi"/> to leave pointers on the UI alone.</para>
/// <para>Drawing: the event system is an overlay of the render world, so every canvas is drawn over the world at
/// the virtual resolution, in the same letterbox that maps window pixels back to the canvas.</para>
/// </remarks>
public sealed class EventSystem : IWorldService<EventSystem>, IFrameSystem, IOverlayRenderer
{
    /// <summary>Order of the UI among the render world's overlays.</summary>
    public const int OverlayOrder = 0;

    /// <summary>The mouse and up to ten fingers.</summary>
    public const int MaxPointers = 1 + InputSnapshot.MaxTouches;

    private const float StickThreshold = 0.5f;

    private readonly World _world;
    private readonly InputService _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly PointerEventData[] _pointers = new PointerEventData[MaxPointers];
    private readonly UiDrawList _drawList = new();
    private readonly RenderWorld _render;
    private Selectable? _selected;
    private MoveDirection _heldDirection;
    private float _repeatTimer;

    private EventSystem(World world)
    {
        _world = world;
        _input = world.Input;
        for (var i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerEventData(this);
        }

        _render = world.GetService<RenderWorld>();
        _render.AddOverlay(this, OverlayOrder);
        world.AddSystem(FramePhase.FrameStart, this, int.MinValue + 1);
    }

    public static EventSystem Create(World world) => new(world);

    /// <summary>Size of every canvas: the virtual resolution.</summary>
    public Vector2 CanvasSize => new(_render.VirtualWidth, _render.VirtualHeight);

    /// <summary>When false, keys and gamepads leave the focus alone (the game is being played).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    /// <summary>Seconds between repeats while a direction stays held.</summary>
    public float RepeatInterval { get; set; } = 0.12f;

    /// <summary>Canvas pixels a press must move before it starts dragging.</summary>
    public float DragThreshold { get; set; } = 1f;

    /// <summary>The widget that gets the first navigation move when nothing is focused.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>While set, navigation stays inside this subtree (an open dropdown list).</summary>
    public RectTransform? ModalRoot { get; set; }

    /// <summary>The focused widget, or null.</summary>
    public Selectable? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>True when a pointer is over a UI graphic this frame or holds a press that began on one.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The root canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The enabled selectables.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>True when the pointer with this id (<see cref="PointerEventData.MouseId"/> or a finger) is over UI or pressing it.</summary>
    public bool IsPointerOverUiFor(int pointerId)
    {
        var p = FindPointer(pointerId);
        return p is not null && OverUi(p);
    }

    /// <summary>Moves the focus; null clears it.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (selectable == _selected)
        {
            return;
        }

        var old = _selected;
        _selected = selectable;
        old?.RefreshLook();
        selectable?.RefreshLook();
    }

    /// <summary>Lays out every canvas now.</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].UpdateLayout();
        }
    }

    /// <summary>Lays out every canvas and appends the quads of the whole UI pass, bottom canvas first.</summary>
    public void Populate(UiDrawList list)
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Populate(list);
        }
    }

    /// <summary>Window pixels (y down, the mouse and touches) to canvas pixels, through the letterbox.</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixels) => _render.Letterbox.WindowToVirtual(windowPixels);

    /// <summary>The canvas point of a world position seen by the main camera (for name plates); false without a camera.</summary>
    public bool TryWorldToCanvas(Vector3 world, out Vector2 canvasPoint)
    {
        if (_render.MainCamera is { } camera)
        {
            canvasPoint = camera.WorldToCanvas(new Vector2(world.X, world.Y));
            return true;
        }

        canvasPoint = default;
        return false;
    }

    void IOverlayRenderer.DrawOverlay(OverlayCanvas canvas)
    {
        _drawList.Clear();
        Populate(_drawList);
        foreach (ref readonly var quad in _drawList.Quads)
        {
            var d = quad.Destination;
            if (quad.Texture is { } texture)
            {
                var s = quad.Source;
                canvas.DrawQuad(texture, s, d.Min, new Vector2(d.Width / s.Width, 0f), new Vector2(0f, d.Height / s.Height), quad.Color);
            }
            else
            {
                canvas.FillRect(d.X, d.Y, d.Width, d.Height, quad.Color);
            }
        }
    }

    /// <summary>The top-most raycast-target object at a canvas point (as of the last layout), or null.</summary>
    public SceneObject? Raycast(Vector2 canvasPoint)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var graphics = _canvases[c].GraphicList;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform.GroupBlocksRaycasts && g.RectTransform.Rect.Contains(canvasPoint))
                {
                    return g.SceneObject;
                }
            }
        }

        return null;
    }

    void IFrameSystem.Run(FramePhase phase)
    {
        UpdateLayout();
        ProcessMouse();
        ProcessTouches();
        ProcessNavigation();
        for (var i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].RefreshLook();
        }

        var over = false;
        foreach (var p in _pointers)
        {
            over |= p.InUse && OverUi(p);
        }

        IsPointerOverUi = over;
    }

    // ---- Registration ---------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            Insert(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Reorder(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            Insert(canvas);
        }
    }

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable)
    {
        _selectables.Remove(selectable);
        if (_selected == selectable)
        {
            _selected = null;
        }
    }

    private void Insert(Canvas canvas)
    {
        var index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder)
        {
            index--;
        }

        _canvases.Insert(index, canvas);
    }

    // ---- Pointers -------------------------------------------------------------------------------

    private static bool OverUi(PointerEventData p) => p.Hit is not null || (p.IsPressed && p.PressBeganOverUi);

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
        p.Hit = Raycast(position);
    }

    private void Press(PointerEventData p)
    {
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        p.PressBeganOverUi = p.Hit is not null;
        p.PressTarget = p.ClickTarget = p.DragTarget = null;
        if (p.Hit is not { } hit)
        {
            return;
        }

        var down = FindHandler<IPointerDownHandler>(hit);
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        p.PressTarget = down ?? p.ClickTarget;
        p.DragTarget = FindHandler<IDragHandler>(hit);

        // A press focuses the widget it lands on when that widget takes part in navigation.
        if (hit.GetComponentInParent<Selectable>() is { } selectable && selectable.Navigation != NavigationMode.None && selectable.IsInteractable())
        {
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

        Dispatch<IDragHandler>(target, p, static (h, e) => h.OnDrag(e));
    }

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
            if (obj.GetComponentAt(i) is T handler and Component { IsActiveAndEnabled: true } component)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{component}: UI event failed: {e}");
                }
            }
        }
    }

    private static void Dispatch<T>(SceneObject obj, Action<T> call)
        where T : class
    {
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is T handler and Component { IsActiveAndEnabled: true } component)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Error($"{component}: UI event failed: {e}");
                }
            }
        }
    }

    // ---- Navigation -----------------------------------------------------------------------------

    private void ProcessNavigation()
    {
        if (!NavigationEnabled)
        {
            _heldDirection = MoveDirection.None;
            return;
        }

        var move = ReadMove();
        var selected = Selected;
        if (selected is not null && !selected.IsActiveAndEnabled)
        {
            selected = _selected = null;
        }

        if (move != MoveDirection.None)
        {
            if (selected is null)
            {
                SetSelected(FindDefault());
            }
            else if (!(selected is IMoveHandler handler && selected.IsInteractable() && handler.OnMove(move)))
            {
                if (selected.FindSelectable(move) is { } next)
                {
                    SetSelected(next);
                }
            }
        }

        if (selected is null || !selected.IsInteractable())
        {
            return;
        }

        if (SubmitPressed())
        {
            Dispatch<ISubmitHandler>(selected.SceneObject, static h => h.OnSubmit());
        }
        else if (CancelPressed())
        {
            Dispatch<ICancelHandler>(selected.SceneObject, static h => h.OnCancel());
        }
    }

    private bool SubmitPressed() =>
        _input.GetKeyDown(KeyCode.Return) || _input.GetKeyDown(KeyCode.KeypadEnter) || _input.GetKeyDown(KeyCode.Space) || AnyPadDown(GamepadButton.South);

    private bool CancelPressed() => _input.GetKeyDown(KeyCode.Escape) || AnyPadDown(GamepadButton.East);

    private bool AnyPadDown(GamepadButton button)
    {
        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            if (_input.GetGamepadButtonDown(slot, button))
            {
                return true;
            }
        }

        return false;
    }

    // The held direction, with a repeat: once at once, again after the delay, then at the interval.
    private MoveDirection ReadMove()
    {
        var direction = HeldDirection();
        if (direction == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            return MoveDirection.None;
        }

        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatTimer = RepeatDelay;
            return direction;
        }

        _repeatTimer -= _world.Time.UnscaledDeltaTime;
        if (_repeatTimer > 0f)
        {
            return MoveDirection.None;
        }

        _repeatTimer += RepeatInterval;
        return direction;
    }

    private MoveDirection HeldDirection()
    {
        var v = Vector2.Zero; // y up
        if (_input.GetKey(KeyCode.RightArrow) || _input.GetKey(KeyCode.D))
        {
            v.X += 1f;
        }

        if (_input.GetKey(KeyCode.LeftArrow) || _input.GetKey(KeyCode.A))
        {
            v.X -= 1f;
        }

        if (_input.GetKey(KeyCode.UpArrow) || _input.GetKey(KeyCode.W))
        {
            v.Y += 1f;
        }

        if (_input.GetKey(KeyCode.DownArrow) || _input.GetKey(KeyCode.S))
        {
            v.Y -= 1f;
        }

        for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
        {
            var pad = _input.GetGamepadState(slot);
            if (!pad.Connected)
            {
                continue;
            }

            v += pad.Dpad;
            v.X += MathF.Abs(pad.LeftStick.X) >= StickThreshold ? MathF.Sign(pad.LeftStick.X) : 0f;
            v.Y += MathF.Abs(pad.LeftStick.Y) >= StickThreshold ? MathF.Sign(pad.LeftStick.Y) : 0f;
        }

        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
        {
            return v.X > 0f ? MoveDirection.Right : MoveDirection.Left;
        }

        if (v.Y != 0f)
        {
            return v.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
        }

        return MoveDirection.None;
    }

    internal bool IsNavigable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || s.Navigation == NavigationMode.None || !s.IsInteractable())
        {
            return false;
        }

        var rect = s.RectTransform;
        if (rect.Canvas is not { IsRoot: true } canvas || rect.LayoutPass != canvas.Pass)
        {
            return false;
        }

        return ModalRoot is not { IsDestroyed: false } modal || s.Transform.IsChildOf(modal.Transform);
    }

    // Scores favour candidates straight ahead and near: the distance along the direction over the squared distance.
    internal Selectable? FindNearest(Selectable from, Vector2 direction)
    {
        var rect = from.RectTransform.Rect;
        var origin = rect.Center + (direction * rect.Size * 0.5f);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var candidate in _selectables)
        {
            if (candidate == from || !IsNavigable(candidate))
            {
                continue;
            }

            var v = candidate.RectTransform.Rect.Center - origin;
            var along = Vector2.Dot(direction, v);
            if (along <= 0f)
            {
                continue;
            }

            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    // The first focus: the authored first widget, else the top-left one of the top-most canvas.
    private Selectable? FindDefault()
    {
        if (FirstSelected is { IsDestroyed: false } first && IsNavigable(first))
        {
            return first;
        }

        Selectable? best = null;
        foreach (var candidate in _selectables)
        {
            if (IsNavigable(candidate) && (best is null || Before(candidate, best)))
            {
                best = candidate;
            }
        }

        return best;
    }

    private static bool Before(Selectable a, Selectable b)
    {
        var orderA = a.RectTransform.Canvas!.SortOrder;
        var orderB = b.RectTransform.Canvas!.SortOrder;
        if (orderA != orderB)
        {
            return orderA > orderB;
        }

        var ra = a.RectTransform.Rect;
        var rb = b.RectTransform.Rect;
        return ra.Y != rb.Y ? ra.Y < rb.Y : ra.X < rb.X;
    }
}
