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
public sealed partial class EventSystem : IWorldService<EventSystem>, IFrameSystem, IOverlayRenderer
{
    /// <summary>Order of the UI among the render world's overlays.</summary>
    public const int OverlayOrder = 0;

    /// <summary>The mouse and up to ten fingers.</summary>
    public const int MaxPointers = 1 + InputSnapshot.MaxTouches;

    private readonly World _world;
    private readonly InputService _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly PointerEventData[] _pointers = new PointerEventData[MaxPointers];
    private readonly UiDrawList _drawList = new();
    private readonly RenderWorld _render;
    private Selectable? _selected;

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
}
