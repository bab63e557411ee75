namespace Deepwake.Engine;

/// <summary>A backend that keeps the last frame's draw calls instead of drawing them (tests, benchmarks, bots).</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    /// <summary>World quads of the last frame, back to front.</summary>
    public List<SpriteDraw> World { get; } = new();

    /// <summary>Overlay quads of the last frame, in order.</summary>
    public List<SpriteDraw> Overlay { get; } = new();

    public Color Background { get; private set; }

    public Letterbox Letterbox { get; private set; }

    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    public void Render(in RenderFrame frame)
    {
        World.Clear();
        World.AddRange(frame.World);
        Overlay.Clear();
        Overlay.AddRange(frame.Overlay);
        Background = frame.Background;
        Letterbox = frame.Letterbox;
        FrameCount++;
    }
}
