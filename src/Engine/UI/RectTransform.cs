using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>
/// Rectangle layout of a UI object inside its parent's rectangle, in canvas pixels (origin top-left, y down).
/// The anchors are points of the parent's rectangle (0, 0 top-left … 1, 1 bottom-right); when both anchors
/// are one point the rectangle has the fixed size <see cref="SizeDelta"/>, when they differ it stretches
/// with the parent and <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/>
/// moves the <see cref="Pivot"/> away from its anchor point. The object's <see cref="Transform.LocalScale"/>
/// scales it and its children about the pivot. The canvas computes <see cref="Rect"/> once per frame.
/// </summary>
public sealed class RectTransform : Component
{
    // Filled by the layout pass: this rectangle in its content frame, the frames that map content
    // coordinates to canvas pixels (canvas = offset + scale * point), and the point the pivot hangs from.
    private UiRect _layoutRect;
    private Vector2 _frameOffset;
    private Vector2 _frameScale = Vector2.One;
    private Vector2 _parentFrameOffset;
    private Vector2 _parentFrameScale = Vector2.One;
    private Vector2 _anchorReference;

    /// <summary>The top-left corner's anchor point in the parent, normalised.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    /// <summary>The bottom-right corner's anchor point in the parent, normalised.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>The point of this rectangle (normalised, 0, 0 top-left) that positions, sizes and scales it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Offset of the pivot from its anchor point, in pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f);

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The rectangle on the canvas, in canvas pixels, as of the last layout pass.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Accumulated scale from the canvas down to this object.</summary>
    public Vector2 CanvasScale => _frameScale;

    /// <summary>The root canvas that laid this object out last, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Opacity of the enclosing canvas groups (1 without any).</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False under a canvas group that makes its widgets non-interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>False under a canvas group that lets the pointer through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>The layout pass that last reached this object; compared with the canvas's pass count.</summary>
    internal int LayoutPass { get; set; }

    /// <summary>The object's rectangle, added when it has none yet.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? (RectTransform)obj.AddComponent(new RectTransform());

    /// <summary>Puts both anchors at one point of the parent and the pivot there too (a fixed-size box).</summary>
    public void SetAnchor(Vector2 point)
    {
        AnchorMin = AnchorMax = Pivot = point;
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Sets the size along both axes, keeping the anchors; the stretched span counts.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - AnchorSpan();

    /// <summary>Moves this object so that its pivot lands on a canvas point (uses the last layout pass).</summary>
    public void SetCanvasPosition(Vector2 canvasPoint)
    {
        var local = (canvasPoint - _parentFrameOffset) / SafeScale(_parentFrameScale);
        AnchoredPosition = local - _anchorReference;
    }

    /// <summary>Maps a canvas point into this rectangle's own pixels (0, 0 at its top-left corner).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => ((canvasPoint - _frameOffset) / SafeScale(_frameScale)) - _layoutRect.Min;

    /// <summary>True when the canvas point lies inside <see cref="Rect"/>.</summary>
    public bool Contains(Vector2 canvasPoint) => Rect.Contains(canvasPoint);

    // The parent's rectangle is given in the content frame of the parent, which maps to canvas pixels by
    // (offset, scale). This object's own scale applies to itself and its children about its pivot.
    internal void Layout(UiRect parent, Vector2 offset, Vector2 scale, out UiRect content, out Vector2 childOffset, out Vector2 childScale)
    {
        var anchorMinPoint = parent.PointAt(AnchorMin);
        var anchorMaxPoint = parent.PointAt(AnchorMax);
        var size = anchorMaxPoint - anchorMinPoint + SizeDelta;
        _anchorReference = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot);
        var pivotPoint = _anchorReference + AnchoredPosition;
        var min = pivotPoint - (size * Pivot);
        _layoutRect = new UiRect(min.X, min.Y, size.X, size.Y);

        var own = Transform.LocalScale;
        var ownScale = new Vector2(own.X, own.Y);
        _parentFrameOffset = offset;
        _parentFrameScale = scale;
        _frameOffset = offset + (scale * pivotPoint * (Vector2.One - ownScale));
        _frameScale = scale * ownScale;

        var a = _frameOffset + (_frameScale * _layoutRect.Min);
        var b = _frameOffset + (_frameScale * _layoutRect.Max);
        Rect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));

        content = _layoutRect;
        childOffset = _frameOffset;
        childScale = _frameScale;
    }

    // The canvas root: it covers the whole canvas and keeps its children unscaled.
    internal void LayoutAsRoot(Vector2 canvasSize)
    {
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = canvasSize;
        _layoutRect = Rect = new UiRect(0f, 0f, canvasSize.X, canvasSize.Y);
        _frameOffset = _parentFrameOffset = Vector2.Zero;
        _frameScale = _parentFrameScale = Vector2.One;
        _anchorReference = Vector2.Zero;
    }

    private Vector2 AnchorSpan()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return parent is null ? Vector2.Zero : (AnchorMax - AnchorMin) * parent._layoutRect.Size;
    }

    private static Vector2 SafeScale(Vector2 s) => new(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);
}
