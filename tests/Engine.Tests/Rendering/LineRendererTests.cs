/*
 * Checks how LineRenderer turns a list of points into textured quads. Each test adds a line
 * through AddLine, draws one or more frames and compares the recorded quads in canvas pixels. The
 * numbers assume 16 pixels per unit, the world origin at canvas point (320, 180) and Y pointing
 * down. A quad's left to right axis follows the line, and its top edge lies on the left of the
 * direction of travel.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quads_follow_the_points_with_the_width_across_them(bool worldSpace)
    {
        using var f = new RenderFixture();
        var line = AddLine(f, f.MakeSprite(4, 2, Vector2.Zero), new Vector2(2f, 1f), [new(0f, 0f), new(4f, 0f), new(4f, 3f)]);
        line.UseWorldSpace = worldSpace;
        line.SetWidth(1f);
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 1f;

        // A width of 1 unit reaches 8 pixels to either side. The first quad therefore runs from y
        // = 172 to 188, and the last, heading up at x = 384, has its top edge at 376 and its
        // bottom edge at 392.
        f.World.Draw();

        // One whole texture per unit: four quads along x, three up y. Local points move with the object at (2, 1).
        var shift = worldSpace ? Vector2.Zero : new Vector2(32f, -16f);
        var draws = f.Backend.World;
        Assert.Equal(7, draws.Count);
        AssertNear(new Vector2(320f, 172f) + shift, draws[0].TopLeft);
        AssertNear(new Vector2(336f, 172f) + shift, draws[0].TopRight);
        AssertNear(new Vector2(320f, 188f) + shift, draws[0].BottomLeft);
        AssertNear(new Vector2(376f, 148f) + shift, draws[6].TopLeft);
        AssertNear(new Vector2(376f, 132f) + shift, draws[6].TopRight);
        AssertNear(new Vector2(392f, 148f) + shift, draws[6].BottomLeft);
        foreach (var draw in draws)
        {
            Assert.Equal(new RectInt(0, 0, 4, 2), draw.Source);
        }
    }

    [Fact]
    public void Width_and_colour_run_from_the_start_to_the_end()
    {
        using var f = new RenderFixture();
        var line = AddLine(f, f.MakeSprite(4, 2, Vector2.Zero), Vector2.Zero, [new(0f, 0f), new(4f, 0f)]);
        (line.StartWidth, line.EndWidth) = (1f, 0f);
        (line.StartColor, line.EndColor) = (new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));

        f.World.Draw();

        // The width falls by 16 canvas pixels, so the line is cut into 16 pieces, each as wide as the line at its middle.
        var draws = f.Backend.World;
        Assert.Equal(16, draws.Count);
        for (var i = 0; i < draws.Count; i++)
        {
            // Each piece is sampled at its middle: the first has t = 1/32 and is 15.5 pixels wide,
            // the last 0.5. Colours follow the same t.
            var t = (i + 0.5f) / 16f;
            var across = draws[i].BottomLeft.Y - draws[i].TopLeft.Y;
            Assert.Equal((1f - t) * 16f, across, 3);
            Assert.Equal(1f - t, draws[i].Color.R, 3);
            Assert.Equal(t, draws[i].Color.B, 3);
        }

        // The end is tapered, so the middle of the last quad's right edge is compared with the end
        // point, 4 * 16 = 64 pixels right of the origin.
        AssertNear(new Vector2(384f, 180f), draws[^1].TopRight + ((draws[^1].BottomRight - draws[^1].TopRight) / 2f));
    }

    /// <summary>
    /// The offset counts in whole textures. With 4 columns starting at 8, an offset of 0.25 starts
    /// at column 9 and wraps to 8 for the rest. An offset of 0.125 begins halfway into column 8, so
    /// that column appears at both ends and the counts add up to 5. A full texture, 1, looks like
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "8:4")]
    [InlineData(0.25f, "9:3 8:1")]
    [InlineData(0.125f, "8:1 9:3 8:1")]
    [InlineData(-0.25f, "11:1 8:3")]
    [InlineData(1f, "8:4")]
    public void The_texture_offset_moves_the_texture_along_the_line(float offset, string pieces)
    {
        using var f = new RenderFixture();
        var laser = new Sprite("laser", f.Page, new RectInt(8, 0, 4, 1), Vector2.Zero);
        var line = AddLine(f, laser, Vector2.Zero, [new(0f, 0f), new(4f, 0f)]);
        line.SetWidth(1f);
        line.TextureOffset = offset;
        line.Material = Material.Additive;

        f.World.Draw();

        // Source columns shown, first to last, as "column:count"; together they cover the line without gaps.
        var draws = f.Backend.World;
        Assert.Equal(pieces, string.Join(' ', draws.Select(d => $"{d.Source.X}:{d.Source.Width}")));
        AssertNear(new Vector2(320f, 172f), draws[0].TopLeft);
        // Neighbouring pieces must share a corner, so that the wrap of the texture leaves no gap
        // in the line.
        for (var i = 1; i < draws.Count; i++)
        {
            AssertNear(draws[i - 1].TopRight, draws[i].TopLeft);
        }

        AssertNear(new Vector2(384f, 172f), draws[^1].TopRight);
        Assert.All(draws, d => Assert.Same(Material.Additive, d.Material));
    }

    [Fact]
    public void A_line_with_fewer_than_two_points_or_no_length_draws_nothing()
    {
        using var f = new RenderFixture();
        var line = AddLine(f, f.MakeSprite(4, 2, Vector2.Zero), Vector2.Zero, [new(1f, 1f)]);
        f.World.Draw();
        Assert.Empty(f.Backend.World);

        // Two equal points satisfy the count but give a length of zero, a separate case from the
        // single point above.
        line.SetPositions([new(1f, 1f), new(1f, 1f)]);
        f.World.Draw();
        Assert.Empty(f.Backend.World);
        // With two points the valid indices are 0 and 1. Index 2 throws, so SetPosition does not
        // append.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector2.Zero));
    }

    /// <summary>
    /// Places the object first and passes the points unchanged. Whether they are relative to the
    /// object depends on UseWorldSpace, which the caller may set afterwards, before drawing.
    /// </summary>
    private static LineRenderer AddLine(RenderFixture f, Sprite sprite, Vector2 at, Vector2[] points)
    {
        var obj = f.World.CreateObject("Line");
        obj.Transform.Position = new Vector3(at, 0f);
        var line = obj.AddComponent(new LineRenderer { Sprite = sprite });
        line.SetPositions(points);
        return line;
    }

    /// <summary>
    /// Allows a thousandth of a pixel for float rounding, as the corners come from computed
    /// directions and widths.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
