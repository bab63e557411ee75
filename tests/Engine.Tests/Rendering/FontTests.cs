/*
 * Checks the pixel font from parsing through measuring, wrapping and alignment to the glyphs a
 * TextRenderer draws. Nearly all tests share the tiny font text below, parsed afresh on each call
 * of TinyFont, so the expected numbers can be added up by hand. Layout writes into a TextLayout
 * supplied by the caller, and the tests read widths, lines and glyph positions from it.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class FontTests
{
    // 'a' is 2 wide, 'b' 1, a space 2; one pixel between glyphs; lines 4 apart; glyphs 3 high.
    private const string Tiny = """
        font tiny
        height 3
        spacing 1
        line 4
        palette
          X #ffffff
        glyph a
          XX
          X.
          XX
        glyph b
          X
          X
          X
        glyph space width=2
        """;

    internal static PixelFont TinyFont() => PixelFont.Parse(Tiny, "tiny.font");

    /// <summary>
    /// "ab" is 2 + 1 + 1 = 4 wide, with no spacing after the last glyph, and trailing spaces add
    /// nothing. Three lines are 4 + 4 + 3 = 11 high. The '?' has no glyph, so the 5 wide box stands
    /// in: 2 + 1 + 5 = 8.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0)]
    [InlineData("ab", 4, 3, 1)]
    [InlineData("ab ab", 12, 3, 1)]
    [InlineData("a\n\na", 2, 11, 3)]
    [InlineData("ab  ", 4, 3, 1)]
    [InlineData("a?", 8, 3, 1)]
    public void Measure_adds_glyph_widths_and_spacing(string text, int width, int height, int lines)
    {
        var font = TinyFont();
        var layout = new TextLayout();

        font.Layout(text, default, layout);

        Assert.Equal((width, height), font.Measure(text));
        Assert.Equal((width, height, lines), (layout.Width, layout.Height, layout.LineCount));
    }

    /// <summary>
    /// The limit is inclusive: "ab ab" is 12 wide and still fits in 12. It is measured after
    /// scaling, so at scale 2 each "ab" takes 8 of the 10. In "aaaa" two glyphs make 5, which
    /// forces a break inside the word.
    /// </summary>
    [Theory]
    [InlineData("ab ab", 5, 1, new[] { 4, 4 })]
    [InlineData("ab ab ab", 12, 1, new[] { 12, 4 })]
    [InlineData("aaaa", 5, 1, new[] { 5, 5 })]
    [InlineData("ab ab", 10, 2, new[] { 8, 8 })]
    [InlineData("ab\nab ab", 100, 1, new[] { 4, 12 })]
    public void Wrapping_breaks_at_spaces_or_inside_words_too_long_for_a_line(string text, int maxWidth, int scale, int[] lineWidths)
    {
        var layout = new TextLayout();

        TinyFont().Layout(text, new TextOptions(MaxWidth: maxWidth, Scale: scale), layout);

        var widths = new int[layout.LineCount];
        for (var i = 0; i < widths.Length; i++)
        {
            widths[i] = layout.GetLineWidth(i);
        }

        Assert.Equal(lineWidths, widths);
    }

    /// <summary>
    /// The lines are 9 and 4 wide, leaving 5 spare: half of that is cut to 2 for centring, and
    /// right alignment uses all 5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0)]
    [InlineData(TextAlignment.Center, 2)]
    [InlineData(TextAlignment.Right, 5)]
    public void Lines_align_within_the_widest_line(TextAlignment alignment, int secondLineX)
    {
        var layout = new TextLayout();

        TinyFont().Layout("abab\nab", new TextOptions(alignment, LineSpacing: 2), layout);

        var glyphs = layout.Glyphs;
        Assert.Equal(6, glyphs.Length);
        // Glyph 4 is the second line's 'a', since the line break yields no glyph. Its Y is 4 + 2 =
        // 6, and the final 5 is its index in the text, where the break does count.
        Assert.Equal(new GlyphPlacement(glyphs[4].Source, secondLineX, 6, 5), glyphs[4]);
        Assert.Equal((9, 9), (layout.Width, layout.Height));
    }

    [Fact]
    public void Scale_multiplies_every_distance_and_unknown_characters_show_the_box()
    {
        var font = TinyFont();
        var layout = new TextLayout();

        font.Layout("a☃b", new TextOptions(Scale: 3), layout);

        Assert.Equal(font.Missing, font.GetGlyph('☃'));
        Assert.Equal(5, font.Missing.Width);
        // The box starts at (2 + 1) * 3 = 9 and 'b' at (2 + 1 + 5 + 1) * 3 = 27, so spacing is
        // scaled along with the glyphs.
        Assert.Equal(new[] { 0, 9, 27 }, new[] { layout.Glyphs[0].X, layout.Glyphs[1].X, layout.Glyphs[2].X });
        Assert.Equal(((2 + 1 + 5 + 1 + 1) * 3, 9), (layout.Width, layout.Height));
    }

    [Theory]
    [InlineData("height 2\nglyph a\n  X\n", 2, "has 1 rows; the font is 2 rows high")]
    [InlineData("glyph a\n  X\n", 1, "'height' must come before the first glyph")]
    [InlineData("height 1\nglyph a\n  X\nglyph a\n  X\n", 4, "defined twice")]
    [InlineData("height 1\nglyph ab\n  X\n", 2, "'ab' is not a character")]
    [InlineData("height 1\nglyph a\n  Xo\n", 3, "'o' (column 2) is not in the palette")]
    [InlineData("height 1\nwidth 3\n", 2, "unknown directive 'width'")]
    public void Font_errors_name_the_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => PixelFont.Parse("palette\n  X #ffffff\n" + text, "bad.font"));

        // The palette put in front of the text takes two lines, so the reported line is two more
        // than the one counted within the test's text.
        Assert.Equal(line + 2, e.Line);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_renderer_places_its_glyphs_and_lays_out_again_only_on_change()
    {
        using var f = new RenderFixture();
        var text = (TextRenderer)f.World.CreateObject("label").AddComponent(new TextRenderer { Text = "ab", Font = TinyFont(), Pivot = new Vector2(0f, 1f) });

        f.World.Draw();
        var layout = text.Layout;
        var glyphsBefore = layout.Glyphs.ToArray();
        // Assigning the values already held must leave the layout as it was. The glyphs were
        // copied to an array beforehand, so the comparison does not depend on a buffer that a new
        // layout might overwrite.
        text.Text = "ab";
        text.Scale = 1;
        f.World.Draw();

        Assert.Equal(new[] { new Vector2(320, 180), new Vector2(323, 180) }, f.Backend.World.ConvertAll(d => d.Origin));
        Assert.Equal(glyphsBefore, text.Layout.Glyphs.ToArray());

        text.Scale = 2;
        text.Text = "ba";
        f.World.Draw();
        // At scale 2 'b' is 1 wide plus 1 spacing, so 'a' starts at 2 * 2 = 4 pixels. The list
        // holds two draws after three frames, so it covers the latest frame alone.
        Assert.Equal(new[] { new Vector2(320, 180), new Vector2(324, 180) }, f.Backend.World.ConvertAll(d => d.Origin));
        Assert.Equal(new Vector2(2f, 0f), f.Backend.World[0].AxisX);
    }
}
