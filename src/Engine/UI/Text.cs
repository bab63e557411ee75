using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out line: a range of the text and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, int Width);

/// <summary>
/// A text label in the pixel font: lines break at newlines and, with wrapping on, between words at the
/// rectangle's width (a word longer than the width is broken between characters). Lines are aligned inside
/// the rectangle and every glyph lands on a whole canvas pixel. The layout is redone only when the text, font,
/// width or wrapping changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private string? _laidOutText;
    private IUiFont? _laidOutFont;
    private float _laidOutWidth = float.NaN;
    private bool _laidOutWrap;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>The font; null uses the event system's default font.</summary>
    public IUiFont? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Extra pixels between lines.</summary>
    public int LineSpacing { get; set; }

    /// <summary>Labels let the pointer through unless asked otherwise.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The font in use.</summary>
    public IUiFont ActiveFont => Font ?? World.GetService<EventSystem>().DefaultFont;

    /// <summary>The lines for the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public int PreferredWidth
    {
        get
        {
            var font = ActiveFont;
            int widest = 0, width = 0;
            foreach (var c in Value)
            {
                if (c == '\n')
                {
                    widest = Math.Max(widest, width);
                    width = 0;
                }
                else
                {
                    width += font.Advance(c);
                }
            }

            return Math.Max(widest, width);
        }
    }

    /// <summary>Height of the lines at the current width.</summary>
    public int PreferredHeight
    {
        get
        {
            EnsureLayout();
            return BlockHeight(ActiveFont);
        }
    }

    public override void Populate(UiDrawList list)
    {
        var color = DrawColor;
        if (color.A <= 0f || Value.Length == 0)
        {
            return;
        }

        EnsureLayout();
        var font = ActiveFont;
        var rect = RectTransform.Rect;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = rect.Y + ((rect.Height - BlockHeight(font)) * row * 0.5f);
        y = MathF.Round(y);
        foreach (var line in _lines)
        {
            var x = MathF.Round(rect.X + ((rect.Width - line.Width) * column * 0.5f));
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = Value[i];
                if (font.TryGetGlyph(c, out var glyph))
                {
                    var s = glyph.Source;
                    list.Add(glyph.Texture, new UiRect(x + glyph.OffsetX, y + glyph.OffsetY, s.Width, s.Height), new UiRect(s.X, s.Y, s.Width, s.Height), color);
                }

                x += font.Advance(c);
            }

            y += font.LineHeight + LineSpacing;
        }
    }

    private int BlockHeight(IUiFont font) => _lines.Count == 0 ? 0 : (_lines.Count * font.LineHeight) + ((_lines.Count - 1) * LineSpacing);

    private void EnsureLayout()
    {
        var font = ActiveFont;
        var width = Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
        if (ReferenceEquals(_laidOutText, Value) && _laidOutFont == font && _laidOutWidth.Equals(width) && _laidOutWrap == Wrap)
        {
            return;
        }

        _laidOutText = Value;
        _laidOutFont = font;
        _laidOutWidth = width;
        _laidOutWrap = Wrap;
        TextLayout.Break(Value, font, Wrap ? width : float.PositiveInfinity, _lines);
    }
}

/// <summary>Line breaking shared by labels.</summary>
public static class TextLayout
{
    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>; returns the widest line.</summary>
    public static int Break(string text, IUiFont font, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (text.Length == 0)
        {
            return 0;
        }

        var widest = 0;
        var lineStart = 0;
        while (lineStart <= text.Length)
        {
            var end = text.IndexOf('\n', lineStart);
            if (end < 0)
            {
                end = text.Length;
            }

            widest = Math.Max(widest, BreakParagraph(text, lineStart, end, font, maxWidth, lines));
            lineStart = end + 1;
        }

        return widest;
    }

    private static int BreakParagraph(string text, int start, int end, IUiFont font, float maxWidth, List<TextLine> lines)
    {
        var widest = 0;
        var lineStart = start;
        var lineWidth = 0;
        var lastBreak = -1;
        var widthAtBreak = 0;
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            var advance = font.Advance(c);
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
                lineWidth += advance;
                continue;
            }

            if (lineWidth + advance > maxWidth && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // Break at the last space: the space itself is dropped.
                    lines.Add(new TextLine(lineStart, lastBreak - lineStart, widthAtBreak));
                    widest = Math.Max(widest, widthAtBreak);
                    lineStart = lastBreak + 1;
                    lineWidth = Measure(text, lineStart, i, font);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    widest = Math.Max(widest, lineWidth);
                    lineStart = i;
                    lineWidth = 0;
                }

                lastBreak = -1;
            }

            lineWidth += advance;
        }

        var trimmed = TrimmedWidth(text, lineStart, end, font, lineWidth);
        lines.Add(new TextLine(lineStart, end - lineStart, trimmed));
        return Math.Max(widest, trimmed);
    }

    private static int Measure(string text, int start, int end, IUiFont font)
    {
        var width = 0;
        for (var i = start; i < end; i++)
        {
            width += font.Advance(text[i]);
        }

        return width;
    }

    // Trailing spaces take no room when aligning.
    private static int TrimmedWidth(string text, int start, int end, IUiFont font, int width)
    {
        for (var i = end - 1; i >= start && text[i] == ' '; i--)
        {
            width -= font.Advance(' ');
        }

        return width;
    }
}
