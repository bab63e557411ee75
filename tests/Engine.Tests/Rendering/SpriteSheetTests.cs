/*
 * Checks the text format that describes sprites as rows of palette characters or as drawn shapes.
 * The tests parse short sheets held in strings and compare pixels, pivots and densities, or the
 * file and line that a bad sheet reports. Pixels are packed with alpha in the top byte and red in
 * the lowest.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class SpriteSheetTests
{
    private const string Sheet = """
        # two sprites, one palette
        palette
          k #000000
          r #ff0000
        sprite dot
          .k.
          krk
        sprite feet pivot=0.5,0 ppu=8
          rr
        """;

    [Fact]
    public void Rows_become_pixels_through_the_palette_with_pivot_and_density()
    {
        var images = SpriteSheet.Parse(Sheet, "test.sprites");

        Assert.Equal(2, images.Count);
        var dot = images[0];
        Assert.Equal(("dot", 3, 2), (dot.Name, dot.Width, dot.Height));
        // A dot is no palette entry but an empty pixel, zero in all four channels.
        Assert.Equal(0u, dot[0, 0]);
        Assert.Equal(0xFF000000u, dot[1, 0]);
        // #ff0000 becomes 0xFF0000FF: opaque alpha on top, then blue, green and red.
        Assert.Equal(0xFF0000FFu, dot[1, 1]);
        // The dot names no options, so these are the defaults.
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.Pivot);
        Assert.Equal(16f, dot.PixelsPerUnit);
        Assert.Equal((new Vector2(0.5f, 0f), 8f), (images[1].Pivot, images[1].PixelsPerUnit));
    }

    [Fact]
    public void A_shared_palette_is_used_and_can_be_extended()
    {
        var shared = Palette.Parse("k #000000 outline\n", "base.palette");
        // The callback resolves a palette name and returns null for one it does not know. The
        // sheet then adds "w" to the shared "k".
        var images = SpriteSheet.Parse("use base\npalette\n  w #ffffff\nsprite s\n  kw\n", "a.sprites", name => name == "base" ? shared : null);

        Assert.Equal(0xFF000000u, images[0][0, 0]);
        Assert.Equal(0xFFFFFFFFu, images[0][1, 0]);
    }

    [Fact]
    public void Recipes_draw_discs_rings_glows_and_rectangles()
    {
        var images = SpriteSheet.Parse("""
            circle disc size=8 color=#ffffff
            ring halo size=8 width=1 color=#ffffff
            glow soft size=16 color=#ffffff falloff=1
            rect bar size=5,2 color=#ff000080
            """, "fx.sprites");

        var (disc, halo, soft, bar) = (images[0], images[1], images[2], images[3]);
        Assert.Equal((0xFFFFFFFFu, 0u), (disc[4, 4], disc[0, 0]));
        Assert.Equal((0u, 0xFFFFFFFFu), (halo[4, 4], halo[4, 0]));
        // Shifting by 24 leaves the alpha, which must fall from the centre outwards without
        // reaching zero halfway.
        Assert.True(soft[8, 8] >> 24 > soft[12, 8] >> 24 && soft[12, 8] >> 24 > 0);
        Assert.Equal(0u, soft[0, 0]);
        // Reading (4, 1), the last pixel, shows that the fill reaches the far corner.
        Assert.Equal((5, 2, 0x800000FFu), (bar.Width, bar.Height, bar[4, 1]));
    }

    /// <summary>
    /// Lines count from 1 and include comments and blank lines. A sprite without rows is reported
    /// at its own line, not at the next directive that reveals it.
    /// </summary>
    [Theory]
    [InlineData("sprite a\n  ..\n  ...\n", 3, "row is 3 pixels wide")]
    [InlineData("palette\n  k #000000\n\nsprite a\n  kq\n", 5, "'q' (column 2) is not in the palette")]
    [InlineData("sprite a\nsprite b\n  .\n", 1, "has no pixel rows")]
    [InlineData("# header\nsprit a\n", 2, "unknown directive 'sprit'")]
    [InlineData("sprite a pivot=middle\n  .\n", 1, "pivot: 'middle' is not a number")]
    [InlineData("sprite a size=3\n  .\n", 1, "unknown option 'size'")]
    [InlineData("palette\n  k #00000g\n", 2, "not a colour")]
    [InlineData("use nothing\n", 1, "unknown palette 'nothing'")]
    [InlineData("circle c size=0 color=#ffffff\n", 1, "size: '0'")]
    [InlineData("  k #000000\n", 1, "belongs to no directive")]
    public void Errors_name_the_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => SpriteSheet.Parse(text, "art/bad.sprites"));

        Assert.Equal(("art/bad.sprites", line), (e.File, e.Line));
        Assert.StartsWith($"art/bad.sprites:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
