using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// F2 shows the frame figures live in the top-right corner: the last frame's time, the average of the last sixty, the
/// longest of the run, the collections of each generation and the bytes allocated in the last frame. The text is
/// written again a few times a second (into the same buffers, so showing it allocates nothing).
/// </summary>
public sealed class FrameStatsView : IWorldService<FrameStatsView>, IOverlayRenderer
{
    /// <summary>Drawn over the physics view.</summary>
    public const int OverlayOrder = 1100;

    private const double RefreshSeconds = 0.25;
    private const float Padding = 3f;

    private readonly World _world;
    private readonly FrameStats _stats;
    private readonly TextLayout[] _lines = [new(), new()];
    private readonly char[] _text = new char[96];
    private double _nextRefresh;

    private FrameStatsView(World world)
    {
        _world = world;
        _stats = world.GetService<FrameStats>();
        world.GetService<RenderWorld>().AddOverlay(this, OverlayOrder);
    }

    public static FrameStatsView Create(World world) => new(world);

    public bool Visible { get; set; }

    /// <summary>Shows or hides the figures; the game binds it to a key.</summary>
    public void Toggle()
    {
        Visible = !Visible;
        _nextRefresh = 0;
    }

    void IOverlayRenderer.DrawOverlay(OverlayCanvas canvas)
    {
        if (!Visible)
        {
            return;
        }

        var font = _world.GetService<FontLibrary>().Default;
        var now = _world.Time.UnscaledElapsed;
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + RefreshSeconds;
            Write(font);
        }

        var width = Math.Max(_lines[0].Width, _lines[1].Width);
        var height = _lines[0].Height + _lines[1].Height + 1;
        var left = canvas.Width - width - (3 * Padding);
        canvas.FillRect(left, 2f, width + (2 * Padding), height + (2 * Padding), new Color(0.02f, 0.05f, 0.09f, 0.8f));
        var colour = new Color(0.9f, 0.96f, 0.94f);
        canvas.DrawText(_lines[0], new Vector2(left + Padding, 2f + Padding), colour);
        canvas.DrawText(_lines[1], new Vector2(left + Padding, 2f + Padding + _lines[0].Height + 1), colour);
    }

    private void Write(PixelFont font)
    {
        var s = _stats;
        Span<char> text = _text;
        var n = 0;
        n += Put(text[n..], "frame ");
        n += Put(text[n..], s.LastMs, "0.0");
        n += Put(text[n..], " ms  avg ");
        n += Put(text[n..], s.RecentMs, "0.0");
        n += Put(text[n..], "  max ");
        n += Put(text[n..], s.MaxMs, "0.0");
        font.Layout(text[..n], default, _lines[0]);

        n = 0;
        n += Put(text[n..], "gc ");
        n += Put(text[n..], s.Collections(0), "0");
        n += Put(text[n..], "/");
        n += Put(text[n..], s.Collections(1), "0");
        n += Put(text[n..], "/");
        n += Put(text[n..], s.Collections(2), "0");
        n += Put(text[n..], "  alloc ");
        n += Put(text[n..], s.LastFrameBytes, "0");
        n += Put(text[n..], " B");
        font.Layout(text[..n], default, _lines[1]);
    }

    private static int Put(Span<char> into, string text)
    {
        var n = Math.Min(text.Length, into.Length);
        text.AsSpan(0, n).CopyTo(into);
        return n;
    }

    private static int Put(Span<char> into, double value, string format) =>
        value.TryFormat(into, out var written, format, System.Globalization.CultureInfo.InvariantCulture) ? written : 0;
}
