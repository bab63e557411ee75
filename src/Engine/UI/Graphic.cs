namespace Deepwake.Engine.UI;

/// <summary>
/// A visible UI element: it draws into its <see cref="RectTransform"/> and, as a raycast target, catches the
/// pointer there. Graphics draw in hierarchy order, so later siblings and children draw on top.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The authored colour; alpha fades the graphic.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Tint multiplied on top of <see cref="Color"/>; widgets set it for their looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>True when the graphic catches the pointer (and so hides what is under it from the pointer).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(SceneObject);

    /// <summary>The colour to draw with: colour, tint and the opacity of the enclosing canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * RectTransform.GroupAlpha };
        }
    }

    /// <summary>Appends this graphic's quads, in canvas pixels, for the current layout.</summary>
    public abstract void Populate(UiDrawList list);

    protected override void Awake() => _ = RectTransform;
}
