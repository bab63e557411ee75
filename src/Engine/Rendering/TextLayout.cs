namespace Deepwake.Engine;

/// <summary>Horizontal alignment of the lines of a text within its widest line.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>How to lay out a text: alignment, wrapping width (canvas pixels, 0 = none), extra line spacing (font pixels) and a whole-number scale.</summary>
public readonly record struct TextOptions(TextAlignment Alignment = TextAlignment.Left, int MaxWidth = 0, int LineSpacing = 0, int Scale = 1)
{
    /// <summary>The scale, at least 1.</summary>
    public int EffectiveScale => Math.Max(1, Scale);
}

/// <summary>One glyph of a laid-out text: its picture in the font page and its top-left corner in the text (pixels, y down).</summary>
public readonly record struct GlyphPlacement(RectInt Source, int X, int Y, int CharIndex);

/// <summary>
/// The result of <see cref="PixelFont.Layout"/>: glyph positions, lines and size. Keep one per text and
/// lay out again only when the text changes; its buffers are reused, so steady text costs nothing.
/// </summary>
public sealed class TextLayout : ICloneRemap
{
    private GlyphPlacement[] _glyphs = new GlyphPlacement[32];
    private int[] _lineWidths = new int[4];
    private int _glyphCount;

    /// <summary>The font it was laid out with (null before the first layout).</summary>
    public PixelFont? Font { get; internal set; }

    /// <summary>Width of the widest line, in scaled pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Height from the top of the first line to the bottom of the last, in scaled pixels.</summary>
    public int Height { get; internal set; }

    public int LineCount { get; private set; }

    /// <summary>Canvas pixels per font pixel.</summary>
    public int Scale { get; internal set; } = 1;

    /// <summary>Glyphs with a picture, in text order (spaces have none).</summary>
    public ReadOnlySpan<GlyphPlacement> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>Width of one line in scaled pixels.</summary>
    public int GetLineWidth(int line) => (uint)line < (uint)LineCount ? _lineWidths[line] : 0;

    object ICloneRemap.CloneRemapped(CloneMap map) => new TextLayout();

    internal void Clear()
    {
        _glyphCount = 0;
        LineCount = 0;
        Width = 0;
        Height = 0;
    }

    internal void AddGlyph(GlyphPlacement glyph)
    {
        if (_glyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }

        _glyphs[_glyphCount++] = glyph;
    }

    internal void AddLine(int width)
    {
        if (LineCount == _lineWidths.Length)
        {
            Array.Resize(ref _lineWidths, _lineWidths.Length * 2);
        }

        _lineWidths[LineCount++] = width;
    }
}
