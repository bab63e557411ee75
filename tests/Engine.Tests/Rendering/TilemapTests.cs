/*
 * Checks tilemaps from cell arithmetic through storage, drawing and animation to the loading of
 * tile files. AddGrid builds the usual scene, a grid object with a tilemap on a child, and the
 * tests paint cells and then query the map or draw it and read the recorded quads. Cells are
 * stored in square chunks of 16 a side, which explains the cell positions and chunk counts used.
 * The camera looks at the world origin, so large maps are shifted to surround it.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class TilemapTests
{
    [Theory]
    // cell size, grid origin, world point → cell
    [InlineData(2f, 0f, 0f, 0f, 0f, 0, 0)]
    [InlineData(2f, 0f, 0f, 2f, 0f, 1, 0)] // a border belongs to the cell to its right
    [InlineData(2f, 0f, 0f, 1.999f, 3.999f, 0, 1)]
    [InlineData(2f, 0f, 0f, -0.001f, 0f, -1, 0)] // floored, not truncated
    [InlineData(2f, 0f, 0f, -2f, -2f, -1, -1)]
    [InlineData(2f, 0f, 0f, -2.5f, -4f, -2, -2)]
    [InlineData(2f, 0f, 0f, -300f, 298f, -150, 149)]
    [InlineData(0.25f, 0.5f, -1.5f, 0.75f, -1.5f, 1, 0)]
    [InlineData(0.25f, 0.5f, -1.5f, 0.25f, -1.75f, -1, -1)]
    public void World_points_map_to_the_cell_that_holds_them(float cellSize, float originX, float originY, float x, float y, int cellX, int cellY)
    {
        using var f = new RenderFixture();
        var (grid, map) = AddGrid(f, cellSize, new Vector2(originX, originY));

        var expected = new Vector2Int(cellX, cellY);
        // The origin is subtracted, then the offset is divided by the cell size and floored. For x
        // = 0.75 with origin 0.5 and size 0.25 that is exactly 1; for x = -2.5 with size 2 it is
        // -1.25, hence cell -2.
        Assert.Equal(expected, grid.WorldToCell(new Vector2(x, y)));
        Assert.Equal(expected, map.WorldToCell(new Vector2(x, y)));

        // The corner and the centre of a cell lie in that cell.
        Assert.Equal(expected, map.WorldToCell(map.CellToWorld(expected)));
        Assert.Equal(expected, grid.WorldToCell(grid.GetCellCenterWorld(expected)));
        Assert.Equal(map.CellToWorld(expected) + new Vector2(cellSize / 2f), map.GetCellCenterWorld(expected));
    }

    [Fact]
    public void Tiles_are_set_replaced_read_and_cleared_across_chunks()
    {
        using var f = new RenderFixture();
        var (_, map) = AddGrid(f, 2f, Vector2.Zero);
        var rock = MakeTile(f, "rock");
        var sand = MakeTile(f, "sand");
        // Picked around chunk borders: (0, 0) and (15, 15) share a chunk, while (16, 0), (-1, -1)
        // and (-17, 3) each open another. That makes 4 chunks for 5 cells and covers negative
        // coordinates.
        Vector2Int[] cells = [new(0, 0), new(-1, -1), new(15, 15), new(16, 0), new(-17, 3)];

        foreach (var cell in cells)
        {
            map.SetTile(cell, rock);
        }

        // Painting over a filled cell replaces its tile, so the count stays at 5.
        map.SetTile(new Vector2Int(16, 0), sand);

        Assert.Equal(5, map.TileCount);
        Assert.Equal(4, map.ChunkCount);
        Assert.Same(sand, map.GetTile(new Vector2Int(16, 0)));
        Assert.Same(rock, map.GetTile(new Vector2Int(-17, 3)));
        Assert.False(map.HasTile(new Vector2Int(1, 0)));
        // Bounds are position and size with both end cells included: x from -17 to 16 is 34 cells,
        // y from -1 to 15 is 17.
        Assert.Equal(new RectInt(-17, -1, 34, 17), map.CellBounds);

        Assert.True(map.ClearTile(new Vector2Int(-17, 3)));
        // ClearTile reports whether it removed something, so a second call on the same cell
        // returns false.
        Assert.False(map.ClearTile(new Vector2Int(-17, 3)));
        // Setting null is another way to clear a cell and must lower the count as well.
        map.SetTile(new Vector2Int(15, 15), null);
        Assert.Equal(3, map.TileCount);
        // Removing outer cells shrinks the bounds. (0, 0), (-1, -1) and (16, 0) remain, spanning
        // 18 by 2.
        Assert.Equal(new RectInt(-1, -1, 18, 2), map.CellBounds);

        map.ClearAllTiles();
        Assert.Equal(0, map.TileCount);
        Assert.Equal(default, map.CellBounds);
        Assert.False(map.HasTile(new Vector2Int(0, 0)));
        f.World.Draw();
        Assert.Empty(f.Backend.World);

        // After a full clear the bounds must start from the new cell alone; a leftover corner at
        // the origin would make them 3 by 3.
        map.SetTile(new Vector2Int(2, 2), rock);
        Assert.Equal(new RectInt(2, 2, 1, 1), map.CellBounds);
    }

    [Fact]
    public void Tiles_sit_at_their_cell_anchor_tinted_by_tile_and_tilemap_and_sorted_by_layer()
    {
        using var f = new RenderFixture();
        var (grid, lit) = AddGrid(f, 2f, Vector2.Zero, "Front");
        // A second map under the same grid, created later but on a lower layer, so the layer and
        // not the creation order must decide what draws first.
        var dark = grid.SceneObject.AddChild("Dark").AddComponent(new Tilemap { SortingLayer = "Back", Color = new Color(0.25f, 0.25f, 0.25f) });
        var warm = new Tile("warm", f.MakeSprite(32, 32, new Vector2(0.5f, 0.5f)), new Color(1f, 0.5f, 1f));
        lit.SetTile(new Vector2Int(1, 0), warm);
        dark.SetTile(new Vector2Int(1, 0), warm);

        f.World.Draw();

        Assert.Equal(2, f.Backend.World.Count);
        var back = f.Backend.World[0];
        var front = f.Backend.World[1];
        // Tile and map colours multiply per channel: the tile's green of 0.5 times the map's 0.25
        // gives 0.125.
        Assert.Equal(new Color(0.25f, 0.125f, 0.25f), back.Color);
        Assert.Equal(new Color(1f, 0.5f, 1f), front.Color);

        // Cell (1, 0) of 2-unit cells is centred on (3, 1): 48 px right of and 16 px above the canvas centre.
        Assert.Equal(new Vector2(352f, 148f), front.TopLeft);
        Assert.Equal(new Vector2(384f, 180f), front.BottomRight);
    }

    [Fact]
    public void A_large_map_draws_only_the_chunks_in_view()
    {
        using var f = new RenderFixture();
        // 300 cells of 2 units starting at -300 reach to 300, which puts the map's middle under
        // the camera.
        var (_, map) = AddGrid(f, 2f, new Vector2(-300f, -300f));
        var floor = MakeTile(f, "floor");
        Fill(map, floor, 300);

        f.World.Draw();

        // The 40 × 22.5 unit view holds 20 × 12 cells of the 90,000; with a cell of margin it touches 3 × 2 of the 361 chunks.
        Assert.Equal(90_000, map.TileCount);
        // 300 cells need 19 chunks of 16 a side, the last ones partly filled, and 19 × 19 is 361.
        Assert.Equal(361, map.ChunkCount);
        Assert.Equal(6, map.VisibleChunkCount);
        Assert.InRange(f.Backend.World.Count, 20 * 11, 22 * 13);
        // Six chunks hold 1,536 cells, of which at most 286 are drawn. Walking them whole would
        // cull over 1,200, so the map must narrow the cell range inside a chunk too.
        Assert.True(f.Render.CulledCount < 100, $"{f.Render.CulledCount} tiles were walked outside the view");
    }

    /// <summary>
    /// The frame is time × 4, floored and wrapped to three: 1.3 s gives 5, so frame 2. Negative
    /// time must wrap upwards: -0.1 s floors to -1, which is frame 2 rather than a negative index.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.2, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.6, 2)]
    [InlineData(0.75, 0)]
    [InlineData(1.3, 2)]
    [InlineData(-0.1, 2)]
    public void An_animated_tile_shows_the_frame_of_the_time(double time, int frame)
    {
        using var f = new RenderFixture();
        Sprite[] frames = [Frame(f, 0), Frame(f, 1), Frame(f, 2)];

        Assert.Same(frames[frame], new Tile("water", frames, 4f).SpriteAt(time));
    }

    [Fact]
    public void Animated_tiles_play_on_game_time_at_the_tilemap_speed()
    {
        using var f = new RenderFixture();
        var (_, map) = AddGrid(f, 2f, Vector2.Zero);
        map.SetTile(default, new Tile("water", [Frame(f, 0), Frame(f, 1), Frame(f, 2)], 4f));
        map.AnimationSpeed = 2f;

        f.World.Run(3, 0.25);
        f.World.Draw();

        // 0.75 s at double speed is frame 6 of a 3-frame loop: the first again; a quarter second more is the third.
        Assert.Equal(0, Assert.Single(f.Backend.World).Source.X);
        // Now at 1 s: 1 × 2 × 4 is frame 8, and 8 modulo 3 is 2.
        f.World.Tick(0.25);
        f.World.Draw();
        Assert.Equal(2, Assert.Single(f.Backend.World).Source.X);
    }

    [Fact]
    public void A_copied_tilemap_has_cells_of_its_own()
    {
        using var f = new RenderFixture();
        var (grid, map) = AddGrid(f, 2f, Vector2.Zero);
        var floor = MakeTile(f, "floor");
        map.SetTile(new Vector2Int(1, 1), floor);

        // Copies the whole grid object, so the map arrives as a child of the copy and has to be
        // looked up there.
        var copy = f.World.Instantiate(grid.SceneObject).GetComponentInChildren<Tilemap>()!;
        copy.SetTile(new Vector2Int(2, 2), floor);
        copy.ClearTile(new Vector2Int(1, 1));

        Assert.True(map.HasTile(new Vector2Int(1, 1)));
        Assert.False(map.HasTile(new Vector2Int(2, 2)));
        // The copy started with the original's one tile, gained one and lost one. Storage shared
        // with the original would have failed the two checks above.
        Assert.Equal(1, copy.TileCount);
    }

    [Fact]
    public void Drawing_a_large_map_and_repainting_cells_allocate_nothing()
    {
        using var f = new RenderFixture();
        var (_, map) = AddGrid(f, 2f, new Vector2(-300f, -300f));
        var floor = MakeTile(f, "floor");
        var water = new Tile("water", [Frame(f, 0), Frame(f, 1)], 6f);
        Fill(map, floor, 300);
        // Lets first-use costs and growing buffers settle before the measurement.
        for (var i = 0; i < 3; i++)
        {
            f.World.Tick(TestWorlds.Frame);
            f.World.Draw();
        }

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Cell (150, 150) lies at the world origin, so the repainted and cleared cells are
                // in view and the draw below has to pick up the changes.
                map.SetTile(new Vector2Int(150 + i, 150), water);
                map.ClearTile(new Vector2Int(140 + i, 148));
                f.World.Tick(TestWorlds.Frame);
                f.World.Draw();
            }

            // Clearing everything and painting again reuses the storage.
            map.ClearAllTiles();
            // Refilling also returns the map to its state from before the block, so the block can
            // be repeated from the same start.
            Fill(map, floor, 300);
        }));
    }

    [Fact]
    public void Tile_files_give_still_animated_and_coloured_tiles_and_report_broken_entries()
    {
        using var temp = new TempFolder();
        // The comment and the trailing commas are part of the test, as the loader must accept
        // both. Of the six entries, the second "floor", the nameless one and the one without a
        // picture yield no tile, which leaves three.
        File.WriteAllText(temp.File("floor.json"), """
            {
              // Floor and water.
              "tiles": [
                { "name": "floor", "sprite": "a" },
                { "name": "water", "frames": ["a", "b"], "frameRate": 4, "color": "#ffffff80" },
                { "name": "floor", "sprite": "b" },
                { "sprite": "a" },
                { "name": "nothing" },
                { "name": "odd", "sprite": "a", "color": "blue" },
              ],
            }
            """);
        File.WriteAllText(temp.File("broken.json"), "{ \"tiles\": [ ");
        var sprites = SpriteLibrary.FromImages([Image("a"), Image("b")]);
        using var log = Log.Capture();

        var tiles = TileLibrary.Load(temp.Path, sprites);

        Assert.Equal(3, tiles.Count);
        // The first definition of a repeated name wins, so "floor" keeps sprite "a".
        Assert.Same(sprites.Get("a"), tiles.Get("floor").Sprite);
        var water = tiles.Get("water");
        Assert.True(water.IsAnimated);
        // 0.3 s at 4 frames a second is 1.2, so the second frame shows.
        Assert.Same(sprites.Get("b"), water.SpriteAt(0.3));
        Assert.Equal(128f / 255f, water.Color.A, 4);
        // A bad colour costs the entry its tint, not the tile: it loads with white and the problem
        // is logged.
        Assert.Equal(Color.White, tiles.Get("odd").Color);
        Assert.Same(tiles.Placeholder, tiles.Get("lost"));
        // Asks for the missing tile a second time, so the check for a single entry about it can
        // show that the warning is not repeated.
        tiles.Get("lost");

        string[] reported = ["broken.json", "defined twice", "needs a \"name\"", "needs a \"sprite\" or \"frames\"", "'blue'"];
        foreach (var part in reported)
        {
            Assert.Contains(log.Entries, e => e.Message.Contains(part, StringComparison.Ordinal));
        }

        Assert.Single(log.Entries, e => e.Message.Contains("'lost'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The grid's transform sets the origin of the cells, and the map on the child takes its cell
    /// layout from that grid. The child stays at the parent's position, so both give the same cell
    /// for a world point.
    /// </summary>
    private static (Grid Grid, Tilemap Map) AddGrid(RenderFixture f, float cellSize, Vector2 origin, string layer = "Default")
    {
        var gridObject = f.World.CreateObject("Grid");
        gridObject.Transform.Position = new Vector3(origin, 0f);
        var grid = gridObject.AddComponent(new Grid { CellSize = new Vector2(cellSize) });
        var map = gridObject.AddChild("Floor").AddComponent(new Tilemap { SortingLayer = layer });
        return (grid, map);
    }

    /// <summary>
    /// 32 pixels at 16 a unit are 2 units, so the sprite exactly fills a cell of the 2-unit grids
    /// used here.
    /// </summary>
    private static Tile MakeTile(RenderFixture f, string name) => new(name, f.MakeSprite(32, 32, new Vector2(0.5f, 0.5f)));

    // Frames told apart by their source column.
    private static Sprite Frame(RenderFixture f, int index) =>
        new($"frame {index}", f.Page, new RectInt(index, 0, 32, 32), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Paints a square with its lowest cell at (0, 0), row by row; side 300 sets 90,000 cells.
    /// </summary>
    private static void Fill(Tilemap map, Tile tile, int side)
    {
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                map.SetTile(new Vector2Int(x, y), tile);
            }
        }
    }

    /// <summary>
    /// The four pixels stay zero, since the tile tests compare sprites by name and identity and
    /// never look at their contents.
    /// </summary>
    private static SpriteImage Image(string name) => new(name, 2, 2, new uint[4], new Vector2(0.5f, 0.5f), 16f, "test", 1);
}
