/*
 * Checks which tilemap cells the painter fills and which points it records on the level while
 * doing so. Most tests take a rig from Empty, whose level start has already run without painting a
 * floor, and then call the painter directly. Tile counts per layer show where the cells went;
 * FloorsT, CheckFloor and FloorsSpawn on the level show the order of the work. The start has to
 * come first because it clears the layers.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Level;

public sealed class PaintingTests
{
    [Fact]
    public void One_walk_position_paints_four_floor_cells_and_one_water_cell_and_records_its_points()
    {
        using var rig = Empty();
        var positions = new OrderedSet<Vector2Int> { new(4, 8) };

        rig.Painter.PaintFloorTiles(positions);

        Assert.Equal(4, rig.Dark.TileCount);
        Assert.Equal(1, rig.Wave.TileCount);
        Assert.Equal(0, rig.Light.TileCount + rig.Medium.TileCount);
        Assert.NotNull(rig.Wave.GetTile(rig.Wave.WorldToCell(new Vector2(4, 8))));
        // A position is the upper left cell of a 2 by 2 block with cells 2 units apart: (4, 8)
        // gives x 4 and 6, y 8 and 6.
        Assert.Equal([P(4, 8), P(6, 8), P(4, 6), P(6, 6)], rig.Level.FloorsT);
        Assert.Equal([P(4, 8), P(6, 8), P(4, 6), P(6, 6)], rig.Level.CheckFloor);
        // Only the upper two cells yield spawn points, each lowered by 1.42, so y is 6.58 here.
        Assert.Equal([P(4, 8 - 1.42f), P(6, 8 - 1.42f)], rig.Level.FloorsSpawn);
    }

    [Fact]
    public void Spawn_points_follow_the_walk_order_two_per_position()
    {
        // The positions are 4 units apart, so their blocks touch without sharing cells: 3 times 4
        // gives the 12 tiles below.
        using var rig = Empty();
        var positions = new OrderedSet<Vector2Int> { new(0, 0), new(0, 4), new(4, 4) };

        rig.Painter.PaintFloorTiles(positions);

        Assert.Equal(12, rig.Dark.TileCount);
        Assert.Equal([P(0, -1.42f), P(2, -1.42f), P(0, 2.58f), P(2, 2.58f), P(4, 2.58f), P(6, 2.58f)], rig.Level.FloorsSpawn);
    }

    [Fact]
    public void Truncated_copies_cut_toward_zero()
    {
        using var rig = Empty();
        // An odd, negative position shows that the points are recorded as given, offset by 2, and
        // not snapped to the even lattice.
        rig.Painter.PaintMultpleFloorTile(rig.Dark, rig.Painter.FloorTile, new Vector2Int(-3, 5));

        Assert.Equal([P(-3, 5), P(-1, 5), P(-3, 3), P(-1, 3)], rig.Level.CheckFloor);
    }

    /// <summary>
    /// The first argument is the distance from the row's start and the second the row's length. The
    /// result is symmetric: 12 from the start and 28, which is 12 from the end, are both deep,
    /// while 8 and 32 are both middle.
    /// </summary>
    [Theory]
    [InlineData(0, DepthLayer.Edge)]
    [InlineData(4, DepthLayer.Middle)]
    [InlineData(8, DepthLayer.Middle)]
    [InlineData(12, DepthLayer.Deep)]
    [InlineData(20, DepthLayer.Deep)]
    [InlineData(28, DepthLayer.Deep)]
    [InlineData(32, DepthLayer.Middle)]
    [InlineData(36, DepthLayer.Middle)]
    [InlineData(40, DepthLayer.Edge)]
    public void In_a_row_40_units_wide_the_ends_are_lit_and_the_inside_deep(int o, DepthLayer layer) =>
        Assert.Equal(layer, TilemapVisualizer.DepthLayerOf(o, 40));

    [Fact]
    public void Depth_painting_goes_row_by_row_from_the_top_and_logs_each_rows_length()
    {
        using var log = Log.Capture(debug: true);
        using var rig = Empty();
        var positions = new OrderedSet<Vector2Int>();
        for (var x = 0; x <= 40; x += 4)
        {
            positions.Add(new Vector2Int(x, 0));
        }

        // Added last but lying higher, so painting in insertion order would fail the checks on
        // FloorsT below.
        positions.Add(new Vector2Int(8, 8));

        rig.Painter.PaintFloorTileDepth(positions);

        // The one-position row is its own two ends; the wide row has two edge, four middle and five deep blocks.
        Assert.Equal(4 * 3, rig.Light.TileCount);
        Assert.Equal(4 * 4, rig.Medium.TileCount);
        Assert.Equal(4 * 5, rig.Dark.TileCount);
        Assert.NotNull(rig.Light.GetTile(rig.Light.WorldToCell(new Vector2(8, 8))));
        foreach (var x in new[] { 12, 16, 20, 24, 28 })
        {
            Assert.NotNull(rig.Dark.GetTile(rig.Dark.WorldToCell(new Vector2(x, 0))));
        }

        Assert.Equal(["end len =0", "end len =40"], log.Entries.Where(e => e.Message.StartsWith("end len", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Equal(P(8, 8), rig.Level.FloorsT[0]);
        // A block records four points, so index 4 opens the second block. It shows that the single
        // block was recorded once, although it is both ends of its row, and that the wide row
        // begins with its right end.
        Assert.Equal(P(40, 0), rig.Level.FloorsT[4]);
    }

    [Fact]
    public void Depth_painting_leaves_gaps_inside_a_row_open()
    {
        using var rig = Empty();
        var positions = new OrderedSet<Vector2Int> { new(0, 0), new(20, 0) };

        rig.Painter.PaintFloorTileDepth(positions);

        // Just the two ends are painted, 2 times 4 cells; the missing positions from 4 to 16 are
        // not filled in.
        Assert.Equal(8, rig.Light.TileCount);
        Assert.Equal(0, rig.Medium.TileCount + rig.Dark.TileCount);
        Assert.Equal(8, rig.Level.FloorsT.Count);
    }

    [Fact]
    public void Single_cells_go_to_their_layer_and_clear_empties_all_four()
    {
        using var rig = Empty();
        rig.Painter.LightTile(P(2, 2));
        rig.Painter.MediumTile(P(4, 2));
        rig.Painter.DarkTile(P(6, 2));
        rig.Painter.PaintFloorTiles(new OrderedSet<Vector2Int> { new(0, 0) });

        // Dark holds 5: the single cell at (6, 2) plus the four of the block at (0, 0), which does
        // not reach that cell.
        Assert.Equal((1, 1, 5, 1), (rig.Light.TileCount, rig.Medium.TileCount, rig.Dark.TileCount, rig.Wave.TileCount));
        rig.Painter.Clear();
        Assert.Equal(0, rig.Light.TileCount + rig.Medium.TileCount + rig.Dark.TileCount + rig.Wave.TileCount);
    }

    [Fact]
    public void The_level_start_clears_the_layers_before_painting()
    {
        // Built without Empty, since the stray tile must be there before the start runs. The walk
        // yields one block, so 4 dark tiles mean the stray one is gone and 5 would mean it stayed.
        using var rig = new LevelRig(level => (level.tileAmountCOunt, level.tileAmount, level.TotalTileAmount, level.Extras) = (1, 0, 10, 0));
        rig.Painter.DarkTile(P(100, 100));
        rig.Run(1);

        Assert.Equal(4, rig.Dark.TileCount);
    }

    private static LevelRig Empty()
    {
        var rig = new LevelRig(level => (level.tileAmountCOunt, level.Extras) = (0, 0));
        rig.Run(1);
        return rig;
    }

    private static Vector2 P(float x, float y) => new(x, y);
}
