using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// An orthographic camera looking down on the plane from its object's position (rotation is ignored).
/// Coordinates: world (y up); canvas pixels of the virtual resolution (y down); viewport 0..1 across the
/// canvas (y down, (0, 0) top-left); screen = window pixels including the letterbox bars (y down).
/// </summary>
public sealed class Camera : Component
{
    private RenderWorld? _render;
    private float _orthographicSize = float.NaN;
    private int _pixelsPerUnit;
    private bool? _pixelPerfect;
    private Color? _background;

    // Slot in the render world's camera list.
    internal int CameraSlot = -1;

    /// <summary>Half the view height in world units. Pixel-perfect cameras round it (see <see cref="PixelPerfect"/>).</summary>
    public float OrthographicSize
    {
        get => float.IsNaN(_orthographicSize) ? NaturalSize : _orthographicSize;
        set => _orthographicSize = value > 0f && float.IsFinite(value) ? value : float.NaN;
    }

    /// <summary>
    /// Draws art pixels as whole blocks of canvas pixels: the size is rounded so that one art pixel covers a
    /// whole number of canvas pixels, and the view centre snaps to whole canvas pixels.
    /// </summary>
    public bool PixelPerfect
    {
        get => _pixelPerfect ?? Render.Settings.PixelPerfect;
        set => _pixelPerfect = value;
    }

    /// <summary>Art pixels per world unit that a pixel-perfect camera keeps whole (raise it to zoom in).</summary>
    public int PixelsPerUnit
    {
        get => _pixelsPerUnit > 0 ? _pixelsPerUnit : Render.Settings.PixelsPerUnit;
        set => _pixelsPerUnit = Math.Max(1, value);
    }

    /// <summary>The colour behind everything.</summary>
    public Color BackgroundColor
    {
        get => _background ?? Render.Settings.Background;
        set => _background = value;
    }

    /// <summary>Width over height of the view (the canvas's).</summary>
    public float Aspect => Render.VirtualWidth / (float)Render.VirtualHeight;

    /// <summary>Canvas pixels per world unit, as drawn.</summary>
    public float CanvasPixelsPerUnit
    {
        get
        {
            var height = Render.VirtualHeight;
            if (!PixelPerfect)
            {
                return height / (2f * OrthographicSize);
            }

            var ppu = PixelsPerUnit;
            var zoom = Math.Max(1f, MathF.Round(height / (2f * OrthographicSize * ppu)));
            return ppu * zoom;
        }
    }

    /// <summary>The width and height of the view in world units, as drawn.</summary>
    public Vector2 ViewSize => new Vector2(Render.VirtualWidth, Render.VirtualHeight) / CanvasPixelsPerUnit;

    /// <summary>The world point at the centre of the view (snapped to canvas pixels when pixel-perfect).</summary>
    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position2D;
            if (!PixelPerfect)
            {
                return p;
            }

            var k = CanvasPixelsPerUnit;
            return new Vector2(MathF.Round(p.X * k) / k, MathF.Round(p.Y * k) / k);
        }
    }

    /// <summary>World to canvas pixels (row vectors).</summary>
    public Matrix3x2 WorldToCanvasMatrix
    {
        get
        {
            var k = CanvasPixelsPerUnit;
            var c = ViewCenter;
            return new Matrix3x2(k, 0f, 0f, -k, (Render.VirtualWidth / 2f) - (c.X * k), (Render.VirtualHeight / 2f) + (c.Y * k));
        }
    }

    private float NaturalSize => Render.VirtualHeight / (2f * PixelsPerUnit);

    private RenderWorld Render => _render ??= World.GetService<RenderWorld>();

    /// <summary>World point to canvas pixel (y down).</summary>
    public Vector2 WorldToCanvas(Vector2 world) => Vector2.Transform(world, WorldToCanvasMatrix);

    /// <summary>Canvas pixel (y down) to the world point drawn there.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var k = CanvasPixelsPerUnit;
        var c = ViewCenter;
        return new Vector2(c.X + ((canvas.X - (Render.VirtualWidth / 2f)) / k), c.Y - ((canvas.Y - (Render.VirtualHeight / 2f)) / k));
    }

    /// <summary>World point to viewport coordinates (0..1 across the canvas, y down).</summary>
    public Vector2 WorldToViewport(Vector2 world) => WorldToCanvas(world) / new Vector2(Render.VirtualWidth, Render.VirtualHeight);

    /// <summary>Viewport coordinates (0..1 across the canvas, y down) to the world point drawn there.</summary>
    public Vector2 ViewportToWorld(Vector2 viewport) => CanvasToWorld(viewport * new Vector2(Render.VirtualWidth, Render.VirtualHeight));

    /// <summary>World point to window pixel, through the letterbox.</summary>
    public Vector2 WorldToScreen(Vector2 world) => Render.Letterbox.VirtualToWindow(WorldToCanvas(world));

    /// <summary>Window pixel (for example the mouse) to the world point under it.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => CanvasToWorld(Render.Letterbox.WindowToVirtual(screen));

    /// <summary>True when a world point is inside the view.</summary>
    public bool IsVisible(Vector2 world)
    {
        var v = WorldToViewport(world);
        return v.X >= 0f && v.Y >= 0f && v.X <= 1f && v.Y <= 1f;
    }

    protected override void OnEnable() => Render.AddCamera(this);

    protected override void OnDisable() => _render?.RemoveCamera(this);
}
