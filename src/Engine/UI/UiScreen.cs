using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>How the canvas sits in the window: its size in virtual pixels and the window-to-canvas mapping.</summary>
public interface IUiScreen
{
    /// <summary>Size of every screen-space canvas, in virtual pixels.</summary>
    Vector2 CanvasSize { get; }

    /// <summary>Converts window pixels (y down) to canvas pixels.</summary>
    Vector2 WindowToCanvas(Vector2 windowPixels);

    /// <summary>Converts canvas pixels to window pixels.</summary>
    Vector2 CanvasToWindow(Vector2 canvasPixels);
}

/// <summary>Projects world positions onto the canvas (through the main camera).</summary>
public interface IUiProjection
{
    /// <summary>The canvas point of a world position; false when there is no camera to project with.</summary>
    bool TryWorldToCanvas(Vector3 world, out Vector2 canvasPoint);
}

/// <summary>
/// A fixed virtual resolution shown at the largest whole-number scale that fits the window, centred with
/// bars on the sides that do not fill.
/// </summary>
public sealed class LetterboxScreen : IUiScreen
{
    public LetterboxScreen(int virtualWidth, int virtualHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualHeight);
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        SetWindowSize(virtualWidth, virtualHeight);
    }

    public int VirtualWidth { get; }

    public int VirtualHeight { get; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per virtual pixel (at least 1).</summary>
    public int Scale { get; private set; } = 1;

    /// <summary>Top-left corner of the canvas in the window.</summary>
    public Vector2 Offset { get; private set; }

    public Vector2 CanvasSize => new(VirtualWidth, VirtualHeight);

    /// <summary>Follows a new window size.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Scale = Math.Max(1, Math.Min(WindowWidth / VirtualWidth, WindowHeight / VirtualHeight));
        Offset = new Vector2((WindowWidth - (VirtualWidth * Scale)) / 2, (WindowHeight - (VirtualHeight * Scale)) / 2);
    }

    public Vector2 WindowToCanvas(Vector2 windowPixels) => (windowPixels - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvasPixels) => (canvasPixels * Scale) + Offset;
}

/// <summary>
/// A stand-in projection for an orthographic camera: a world point at <see cref="Center"/> lands in the middle
/// of the canvas, one world unit is <see cref="PixelsPerUnit"/> canvas pixels, world y up.
/// </summary>
public sealed class OrthographicUiProjection(IUiScreen screen) : IUiProjection
{
    /// <summary>The world point shown at the centre of the canvas.</summary>
    public Vector2 Center { get; set; }

    public float PixelsPerUnit { get; set; } = Sprite.DefaultPixelsPerUnit;

    public bool TryWorldToCanvas(Vector3 world, out Vector2 canvasPoint)
    {
        var offset = new Vector2(world.X - Center.X, Center.Y - world.Y) * PixelsPerUnit;
        canvasPoint = (screen.CanvasSize * 0.5f) + offset;
        return true;
    }
}
