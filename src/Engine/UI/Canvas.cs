using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree, covering the whole virtual resolution. Its descendants are laid out
/// inside it and drawn in hierarchy order (later siblings on top); canvases draw in <see cref="SortOrder"/>
/// above the world. A canvas placed under another canvas is part of that one.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<Graphic> _graphics = new();
    private EventSystem? _events;
    private RectTransform? _rect;
    private int _sortOrder;

    /// <summary>Canvases with higher orders draw on top and get the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsRoot)
            {
                _events?.Reorder(this);
            }
        }
    }

    /// <summary>True while this canvas is enabled and is not inside another canvas.</summary>
    public bool IsRoot { get; private set; }

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>The graphics in drawing order, as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Number of layout passes run so far.</summary>
    internal int Pass { get; private set; }

    internal List<Graphic> GraphicList => _graphics;

    /// <summary>Lays out the whole tree now (the event system does it at the start of every frame and before drawing).</summary>
    public void UpdateLayout()
    {
        _graphics.Clear();
        Pass++;
        var size = (_events ?? World.GetService<EventSystem>()).CanvasSize;
        Visit(SceneObject, new UiRect(0f, 0f, size.X, size.Y), Vector2.Zero, Vector2.One, 1f, true, true, root: true);
    }

    /// <summary>Lays out the tree and appends the quads of every visible graphic in drawing order.</summary>
    public void Populate(UiDrawList list)
    {
        UpdateLayout();
        foreach (var graphic in _graphics)
        {
            graphic.Populate(list);
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        _events = World.GetService<EventSystem>();
        IsRoot = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;
        if (IsRoot)
        {
            _events.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (IsRoot)
        {
            _events?.Unregister(this);
            IsRoot = false;
        }
    }

    private void Visit(SceneObject obj, UiRect parent, Vector2 offset, Vector2 scale, float alpha, bool interactable, bool blocks, bool root)
    {
        RectTransform? rect = null;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case RectTransform r when !r.IsDestroyed:
                    rect ??= r;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                    break;
            }
        }

        var content = parent;
        if (rect is not null)
        {
            if (root)
            {
                rect.LayoutAsRoot(parent.Size);
            }
            else
            {
                rect.Layout(parent, offset, scale, out content, out offset, out scale);
            }

            rect.Canvas = this;
            rect.LayoutPass = Pass;
            rect.GroupAlpha = alpha;
            rect.GroupInteractable = interactable;
            rect.GroupBlocksRaycasts = blocks;
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Graphic { IsActiveAndEnabled: true } graphic)
            {
                _graphics.Add(graphic);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, content, offset, scale, alpha, interactable, blocks, root: false);
            }
        }
    }
}
