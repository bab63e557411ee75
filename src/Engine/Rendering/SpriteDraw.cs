using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// One textured quad ready for the device, in canvas pixels (y down). The quad is the affine image of the
/// source rectangle: its top-left texel corner lands on <see cref="Origin"/>, one texel along a source row
/// moves by <see cref="AxisX"/>, one texel down a column by <see cref="AxisY"/>. Flips, negative scale
/// and rotation are all in the axes.
/// </summary>
public readonly record struct SpriteDraw(Texture Texture, RectInt Source, Vector2 Origin, Vector2 AxisX, Vector2 AxisY, Color Color, Material Material)
{
    public Vector2 TopLeft => Origin;

    public Vector2 TopRight => Origin + (AxisX * Source.Width);

    public Vector2 BottomLeft => Origin + (AxisY * Source.Height);

    public Vector2 BottomRight => Origin + (AxisX * Source.Width) + (AxisY * Source.Height);

    /// <summary>True when the picture is mirrored (an odd number of flips).</summary>
    public bool IsMirrored => (AxisX.X * AxisY.Y) - (AxisX.Y * AxisY.X) < 0f;

    /// <summary>Smallest and largest corner coordinates.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var a = TopLeft;
            var b = TopRight;
            var c = BottomLeft;
            var d = BottomRight;
            return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }
}

/// <summary>What the backend draws in one frame: the world on the canvas, the overlay above it, then the canvas letterboxed into the window.</summary>
public readonly ref struct RenderFrame
{
    public RenderFrame(Color background, Letterbox letterbox, ReadOnlySpan<SpriteDraw> world, ReadOnlySpan<SpriteDraw> overlay)
    {
        Background = background;
        Letterbox = letterbox;
        World = world;
        Overlay = overlay;
    }

    /// <summary>The canvas is cleared to this colour (the main camera's background); the bars are black.</summary>
    public Color Background { get; }

    public Letterbox Letterbox { get; }

    /// <summary>World quads, back to front.</summary>
    public ReadOnlySpan<SpriteDraw> World { get; }

    /// <summary>Screen-space quads drawn over the world, in order.</summary>
    public ReadOnlySpan<SpriteDraw> Overlay { get; }
}

/// <summary>The device side of drawing: a window, a recorder for tests, or nothing.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame; the spans are valid only during the call.</summary>
    void Render(in RenderFrame frame);
}
