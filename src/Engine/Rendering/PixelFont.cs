namespace Deepwake.Engine;

/// <summary>One glyph of a pixel font: its picture in the font page (as tall as the font) and its width.</summary>
public readonly record struct Glyph(RectInt Source, int Width);

/// <summary>
/// A bitmap font authored as data: each glyph is rows of palette characters, as tall as the font and as
/// wide as it needs. Measures and lays out text (alignment, wrapping, line spacing, whole-number scale);
/// characters it lacks show as a box.
/// <code>
/// font pixel
/// height 11        # rows of every glyph
/// baseline 9       # rows above the baseline
/// spacing 1        # pixels between glyphs
/// line 12          # pixels from one line to the next
/// palette
///   X #ffffff
/// glyph A
///   ...rows...
/// glyph space width=3
/// glyph missing    # the box for unknown characters
/// </code>
/// A glyph is named by the character itself, "U+00E7", "space" or "missing".
/// </summary>
public sealed class PixelFont
{
    // Latin-1 and Latin Extended-A (which holds the Turkish letters) are looked up directly.
    private const int DirectCount = 0x180;

    private readonly Glyph?[] _direct = new Glyph?[DirectCount];
    private readonly Dictionary<char, Glyph> _others = new();
    private readonly TextLayout _measure = new();
    private readonly List<(int Start, int End, int Width)> _lines = new();

    private PixelFont(string name, Texture texture, int height, int baseline, int spacing, int lineHeight)
    {
        Name = name;
        Texture = texture;
        Height = height;
        Baseline = baseline;
        Spacing = spacing;
        LineHeight = lineHeight;
    }

    public string Name { get; }

    /// <summary>The page holding every glyph (white pixels, tinted when drawn).</summary>
    public Texture Texture { get; }

    /// <summary>Rows of every glyph.</summary>
    public int Height { get; }

    /// <summary>Rows above the baseline.</summary>
    public int Baseline { get; }

    /// <summary>Pixels between two glyphs of a line.</summary>
    public int Spacing { get; }

    /// <summary>Pixels from the top of one line to the top of the next.</summary>
    public int LineHeight { get; }

    /// <summary>The box drawn for characters the font lacks.</summary>
    public Glyph Missing { get; private set; }

    /// <summary>Characters with a glyph of their own.</summary>
    public int GlyphCount { get; private set; }

    public bool HasGlyph(char c) => c < DirectCount ? _direct[c].HasValue : _others.ContainsKey(c);

    /// <summary>The glyph of a character, or <see cref="Missing"/>.</summary>
    public Glyph GetGlyph(char c)
    {
        if (c < DirectCount)
        {
            return _direct[c] ?? Missing;
        }

        return _others.TryGetValue(c, out var glyph) ? glyph : Missing;
    }

    /// <summary>Size of a text in scaled pixels, laid out as <see cref="Layout"/> would.</summary>
    public (int Width, int Height) Measure(ReadOnlySpan<char> text, in TextOptions options = default)
    {
        Layout(text, options, _measure, placeGlyphs: false);
        return (_measure.Width, _measure.Height);
    }

    /// <summary>Lays out a text into <paramref name="into"/>, reusing its buffers. '\n' breaks a line.</summary>
    public void Layout(ReadOnlySpan<char> text, in TextOptions options, TextLayout into) => Layout(text, options, into, placeGlyphs: true);

    /// <summary>Reads a font file.</summary>
    public static PixelFont Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a font from its text; <paramref name="file"/> names it in error messages and gives its default name.</summary>
    public static PixelFont Parse(string text, string file)
    {
        var lines = new ContentLines(text, file);
        var name = Path.GetFileNameWithoutExtension(file);
        int height = 0, baseline = -1, spacing = 1, lineHeight = -1;
        var palette = new Palette();
        var glyphs = new List<(char? Character, SpriteImage Image)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (lines.Next(out var line, out var indented))
        {
            if (indented)
            {
                throw lines.Error($"'{line}' is indented but belongs to no directive");
            }

            var words = ContentLines.Words(line);
            switch (words[0])
            {
                case "font":
                    name = words.Length == 2 ? words[1] : throw lines.Error("expected 'font NAME'");
                    break;
                case "height":
                    height = lines.Int(Single(lines, words), "height", 1, 64);
                    break;
                case "baseline":
                    baseline = lines.Int(Single(lines, words), "baseline", 0, 64);
                    break;
                case "spacing":
                    spacing = lines.Int(Single(lines, words), "spacing", 0, 16);
                    break;
                case "line":
                    lineHeight = lines.Int(Single(lines, words), "line", 1, 128);
                    break;
                case "palette":
                    palette.ReadEntries(lines);
                    break;
                case "glyph":
                    if (height == 0)
                    {
                        throw lines.Error("'height' must come before the first glyph");
                    }

                    var key = words.Length >= 2 ? words[1] : throw lines.Error("expected 'glyph CHARACTER'");
                    if (!seen.Add(key))
                    {
                        throw lines.Error($"glyph '{key}' is defined twice");
                    }

                    glyphs.Add((CharacterOf(lines, key), ReadGlyph(lines, words, key, height, palette)));
                    break;
                default:
                    throw lines.Error($"unknown directive '{words[0]}' (font, height, baseline, spacing, line, palette, glyph)");
            }
        }

        if (height == 0)
        {
            throw new ContentFormatException(file, 0, "the font has no 'height'");
        }

        baseline = baseline < 0 ? height : Math.Min(baseline, height);
        lineHeight = lineHeight < 0 ? height + 1 : lineHeight;
        var hasMissing = glyphs.Exists(g => g.Character is null);
        if (!hasMissing)
        {
            glyphs.Add((null, BoxImage(file, height, baseline)));
        }

        var images = new List<SpriteImage>(glyphs.Count);
        foreach (var (_, image) in glyphs)
        {
            images.Add(image);
        }

        var pages = AtlasPacker.Pack(images, 512, $"font {name}", out var placements);
        if (pages.Count != 1)
        {
            throw new ContentFormatException(file, 0, "the glyphs do not fit one 512×512 page");
        }

        var font = new PixelFont(name, pages[0], height, baseline, spacing, lineHeight);
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = new Glyph(new RectInt(placements[i].X, placements[i].Y, images[i].Width, height), images[i].Width);
            if (glyphs[i].Character is not { } c)
            {
                font.Missing = glyph;
            }
            else if (c < DirectCount)
            {
                font._direct[c] = glyph;
                font.GlyphCount++;
            }
            else
            {
                font._others[c] = glyph;
                font.GlyphCount++;
            }
        }

        return font;
    }

    private void Layout(ReadOnlySpan<char> text, in TextOptions options, TextLayout into, bool placeGlyphs)
    {
        var scale = options.EffectiveScale;
        into.Clear();
        into.Font = this;
        into.Scale = scale;
        if (text.IsEmpty)
        {
            return;
        }

        BreakLines(text, options.MaxWidth > 0 ? options.MaxWidth / scale : 0);
        var widest = 0;
        foreach (var line in _lines)
        {
            widest = Math.Max(widest, line.Width);
        }

        var advance = (LineHeight + options.LineSpacing) * scale;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            into.AddLine(width * scale);
            if (!placeGlyphs)
            {
                continue;
            }

            var x = options.Alignment switch
            {
                TextAlignment.Center => (widest - width) / 2,
                TextAlignment.Right => widest - width,
                _ => 0,
            };
            for (var i = start; i < end; i++)
            {
                var c = text[i];
                if (c == '\r')
                {
                    continue;
                }

                var glyph = GetGlyph(c);
                if (c != ' ')
                {
                    into.AddGlyph(new GlyphPlacement(glyph.Source, x * scale, l * advance, i));
                }

                x += glyph.Width + Spacing;
            }
        }

        into.Width = widest * scale;
        into.Height = ((_lines.Count - 1) * advance) + (Height * scale);
    }

    // Splits at '\n' and, with a width, at the last space that lets the line fit (or inside a word too long for a line).
    private void BreakLines(ReadOnlySpan<char> text, int maxWidth)
    {
        _lines.Clear();
        var start = 0;
        var width = 0;
        var lastSpace = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(text, start, i);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var w = GetGlyph(c).Width;
            if (maxWidth > 0 && c != ' ' && i > start && width + w > maxWidth)
            {
                if (lastSpace >= start)
                {
                    AddLine(text, start, lastSpace);
                    start = lastSpace + 1;
                    while (start < i && text[start] == ' ')
                    {
                        start++;
                    }

                    width = WidthOf(text, start, i);
                }

                if (i > start && width + w > maxWidth)
                {
                    AddLine(text, start, i);
                    start = i;
                    width = 0;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            width += w + Spacing;
        }

        AddLine(text, start, text.Length);
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end)
    {
        // Spaces at the end of a line take no room.
        var visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] is ' ' or '\r')
        {
            visibleEnd--;
        }

        var width = WidthOf(text, start, visibleEnd);
        _lines.Add((start, end, width > 0 ? width - Spacing : 0));
    }

    private int WidthOf(ReadOnlySpan<char> text, int start, int end)
    {
        var width = 0;
        for (var i = start; i < end; i++)
        {
            if (text[i] != '\r')
            {
                width += GetGlyph(text[i]).Width + Spacing;
            }
        }

        return width;
    }

    private static string Single(ContentLines lines, string[] words) =>
        words.Length == 2 ? words[1] : throw lines.Error($"expected '{words[0]} NUMBER'");

    private static char? CharacterOf(ContentLines lines, string key)
    {
        if (key == "missing")
        {
            return null;
        }

        if (key == "space")
        {
            return ' ';
        }

        if (key.Length == 1)
        {
            return key[0];
        }

        if (key.StartsWith("U+", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(key.AsSpan(2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var code)
            && code is > 0 and <= char.MaxValue)
        {
            return (char)code;
        }

        throw lines.Error($"'{key}' is not a character (write it, or U+XXXX, space or missing)");
    }

    private static SpriteImage ReadGlyph(ContentLines lines, string[] words, string key, int height, Palette palette)
    {
        var options = lines.Options(words, 2, "width");
        var startLine = lines.LineNumber;
        if (options.TryGetValue("width", out var widthText))
        {
            var blankWidth = lines.Int(widthText, "width", 1, 64);
            if (lines.NextIsIndented())
            {
                lines.Next(out _, out _);
                throw lines.Error($"glyph '{key}' has a width= and pixel rows; give one or the other");
            }

            return new SpriteImage(key, blankWidth, height, new uint[blankWidth * height], default, 1f, lines.File, startLine);
        }

        var rows = lines.PixelRows(palette, $"glyph '{key}'");
        if (rows.Count != height)
        {
            throw new ContentFormatException(lines.File, startLine, $"glyph '{key}' has {rows.Count} rows; the font is {height} rows high");
        }

        return new SpriteImage(key, rows[0].Length, height, palette.Pixels(rows), default, 1f, lines.File, startLine);
    }

    private static SpriteImage BoxImage(string file, int height, int baseline)
    {
        const int width = 5;
        var top = Math.Max(0, baseline - 7);
        var bottom = Math.Max(top, baseline - 1);
        var pixels = new uint[width * height];
        for (var y = top; y <= bottom; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (y == top || y == bottom || x == 0 || x == width - 1)
                {
                    pixels[(y * width) + x] = 0xFFFFFFFFu;
                }
            }
        }

        return new SpriteImage("missing", width, height, pixels, default, 1f, file, 0);
    }
}
