using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// How the virtual canvas sits in the window: scaled by the largest whole number that fits (or shrunk to
/// fit a window smaller than the canvas), centred, with black bars around it.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        VirtualWidth = Math.Max(1, virtualWidth);
        VirtualHeight = Math.Max(1, virtualHeight);
        var fit = Math.Min(WindowWidth / (float)VirtualWidth, WindowHeight / (float)VirtualHeight);
        Scale = fit >= 1f ? MathF.Floor(fit) : fit;
        var width = (int)MathF.Round(VirtualWidth * Scale);
        var height = (int)MathF.Round(VirtualHeight * Scale);
        Destination = new RectInt((WindowWidth - width) / 2, (WindowHeight - height) / 2, width, height);
    }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public int VirtualWidth { get; }

    public int VirtualHeight { get; }

    /// <summary>Window pixels per virtual pixel (a whole number whenever the window is at least the canvas size).</summary>
    public float Scale { get; }

    /// <summary>Where the canvas lands in the window, in window pixels.</summary>
    public RectInt Destination { get; }

    /// <summary>Window pixel (y down) to canvas pixel (y down); points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => (window - new Vector2(Destination.X, Destination.Y)) / Scale;

    /// <summary>Canvas pixel (y down) to window pixel (y down).</summary>
    public Vector2 VirtualToWindow(Vector2 canvas) => new Vector2(Destination.X, Destination.Y) + (canvas * Scale);

    /// <summary>True when a window pixel is on the canvas rather than on a bar.</summary>
    public bool ContainsWindowPoint(Vector2 window) =>
        window.X >= Destination.X && window.Y >= Destination.Y && window.X < Destination.Right && window.Y < Destination.Bottom;
}
