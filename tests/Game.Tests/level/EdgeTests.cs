/*
 * Checks how a wall block picks its pieces, sprites and floor light from the cells around it, and
 * what explosions and hand-placed floor pieces change. Level builds an empty level, Draw writes a
 * picture into its FloorsT and CheckWalls sets, and Place takes a block from the pool and switches
 * it on. That order matters, because the block dresses itself from the sets as they stand when it
 * starts. Later changes to the sets show only after a call or a trigger makes the block look
 * again.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Level;

/// <summary>
/// Wall blocks dressing themselves. Neighbourhoods are drawn as three rows, top first: 'f' floor, 'w' wall,
/// '.' neither; the middle is the block, at (0, 0), with neighbours 2 units apart.
/// </summary>
public sealed class EdgeTests
{
    /// <summary>
    /// The columns are the picture, the piece numbers shown, the face whose sprite is worn and the
    /// border flag. Pieces 0 to 3 are the faces down, up, right and left, 4 to 11 are the corners,
    /// two for each diagonal, and 12 is shown when no rule holds.
    /// </summary>
    public static TheoryData<string, int[], EdgeFace, bool> Table => new()
    {
        { "... wXw .f.", [0], EdgeFace.Down, false },
        { "www wXw fff", [0], EdgeFace.Down, false },
        { "fff wXw www", [1], EdgeFace.Up, true },
        { ".wf .Xf .wf", [2], EdgeFace.Right, false },
        { "fw. fX. fw.", [3], EdgeFace.Left, true },
        { "..f wX. .ff", [4], EdgeFace.DownRight, false },
        { "..w .X. .f.", [5], EdgeFace.DownRight, false },
        { "w.. .X. ff.", [6], EdgeFace.DownLeft, false },
        { "f.. .Xw ff.", [7], EdgeFace.DownLeft, false },
        { ".ff .X. ...", [9], EdgeFace.UpRight, false },
        { "fff .Xf w..", [11], EdgeFace.UpRight, false },
        { "ff. .X. ...", [10], EdgeFace.UpLeft, false },
        { "fff fX. ..w", [8], EdgeFace.UpLeft, false },
        { "www wXw www", [12], EdgeFace.None, false },
        { "... .X. ...", [12], EdgeFace.None, false },
        // Floor below with walls beside, but a wall down-left: no longer the down face, and no other rule holds.
        { "... wXw wf.", [12], EdgeFace.None, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_neighbourhood_shows_its_piece_with_a_sprite_of_its_set(string picture, int[] pieces, EdgeFace face, bool border)
    {
        using var rig = Level();
        Draw(rig, picture);
        var block = Place(rig, Vector2.Zero);

        Assert.Equal(pieces, LevelRig.ShownPieces(block));
        var edges = block.GetComponent<SpriteEdgeCheck>()!;
        Assert.Equal(border, edges.Border);
        var dressed = Dressed(block);
        // Without a face no layer may carry a sprite; otherwise exactly one does, and it comes
        // from the set of that face.
        Assert.Equal(face == EdgeFace.None ? [] : [LevelRig.SpriteOf(face)], dressed);
    }

    [Fact]
    public void The_table_chooses_by_first_match()
    {
        // Neighbours is a set of flags, one bit for each of the eight cells around a block, so 255
        // is all of them. ChooseEdge takes the floor cells first and the wall cells second.
        var all = (Neighbours)255;
        Assert.Equal(12, SpriteEdgeCheck.ChooseEdge(Neighbours.None, all).Piece);
        Assert.Equal(0, SpriteEdgeCheck.ChooseEdge(Neighbours.Down, Neighbours.Left | Neighbours.Right).Piece);
        // With floor all around and walls left and right, the rules for the down face and the up
        // face both hold. The result 0 shows that the earlier rule wins, so reordering the rules
        // changes how blocks look.
        Assert.Equal(0, SpriteEdgeCheck.ChooseEdge(all, Neighbours.Left | Neighbours.Right).Piece);
        Assert.Equal(1, SpriteEdgeCheck.ChooseEdge(Neighbours.Up | Neighbours.UpLeft | Neighbours.UpRight, Neighbours.Left | Neighbours.Right).Piece);
        // The extra one is the fallback piece 12, which has no rule of its own.
        Assert.Equal(13, SpriteEdgeCheck.Rules.Count + 1);
    }

    [Fact]
    public void A_double_wall_with_nothing_above_shows_its_extra_piece()
    {
        using var rig = Level();
        Draw(rig, "... wXw .f.");
        var block = rig.Pool.GetPooledObject(LevelRig.WallId)!;
        // The flag has to be set while the pooled block is still switched off, since it dresses on
        // starting. Place would activate it too early, so its steps are written out here.
        block.GetComponent<SpriteEdgeCheck>()!.DoubleWall = true;
        block.Transform.Position = Vector3.Zero;
        block.SetActive(true);
        rig.Run(1);

        Assert.Equal([0, SpriteEdgeCheck.DoubleWallPiece], LevelRig.ShownPieces(block));
    }

    [Fact]
    public void A_broken_block_does_not_dress_at_start_but_is_a_wall_and_an_anchor_once()
    {
        using var rig = Level();
        Draw(rig, "... wXw .f.");
        var block = rig.Pool.GetPooledObject(LevelRig.WallId)!;
        block.GetComponent<SpriteEdgeCheck>()!.Broken = true;
        block.SetActive(true);
        rig.Run(1);
        // Switching off and on runs the activation a second time. Draw does not write to
        // WallsSpawn, so the single entry there is the block's own, and a second one would mean it
        // registered twice.
        block.SetActive(false);
        block.SetActive(true);

        Assert.Empty(LevelRig.ShownPieces(block));
        Assert.Single(rig.Level.WallsSpawn);
        Assert.True(rig.Level.CheckWalls.Contains(Vector2.Zero));
    }

    [Fact]
    public void The_floor_is_lit_at_two_units_and_half_lit_out_to_eight()
    {
        using var rig = Level();
        // Lays floor on an 11 by 11 grid of cells with the centre left free for the block. It
        // reaches 10 units out, one step past the light, so that light going too far would be
        // counted.
        for (var x = -10; x <= 10; x += 2)
        {
            for (var y = -10; y <= 10; y += 2)
            {
                if (x != 0 || y != 0)
                {
                    rig.Level.FloorsT.Add(new Vector2(x, y));
                }
            }
        }

        Place(rig, Vector2.Zero);

        Assert.Equal(8, rig.Light.TileCount);
        // Light runs out in eight directions: 8 cells at 2 units, then 8 each at 4, 6 and 8 units,
        // which makes 24.
        Assert.Equal(24, rig.Medium.TileCount);
        Assert.NotNull(rig.Light.GetTile(rig.Light.WorldToCell(new Vector2(-2, 2))));
        Assert.NotNull(rig.Medium.GetTile(rig.Medium.WorldToCell(new Vector2(8, -8))));
        // The cell (8, -6) is within reach but lies on none of the eight lines, so it stays
        // without a tile, unlike (8, -8) on the diagonal.
        Assert.Null(rig.Medium.GetTile(rig.Medium.WorldToCell(new Vector2(8, -6))));
    }

    [Fact]
    public void A_cell_lit_by_one_block_keeps_its_light_when_a_later_block_half_lights_it()
    {
        using var rig = Level();
        var cell = new Vector2(0, -2);
        rig.Level.FloorsT.Add(cell);
        Place(rig, Vector2.Zero);
        // The cell at (0, -2) is 2 units from the first block and 4 from this one, so the second
        // block marks it as half lit.
        Place(rig, new Vector2(0, 2));

        // Both layers hold the cell; the light layer draws over the half-dark one.
        Assert.NotNull(rig.Light.GetTile(rig.Light.WorldToCell(cell)));
        Assert.NotNull(rig.Medium.GetTile(rig.Medium.WorldToCell(cell)));
    }

    /// <summary>
    /// Here several faces can show at once, one for each straight side with floor: 0 down, 1 up, 2
    /// right, 3 left. Floor on the diagonals alone counts for nothing, so the fifth case falls back
    /// to 12.
    /// </summary>
    [Theory]
    [InlineData("www wXw wfw", new[] { 0 })]
    [InlineData("wfw wXw wfw", new[] { 0, 1 })]
    [InlineData("www fXf www", new[] { 2, 3 })]
    [InlineData("fff fXf fff", new[] { 0, 1, 2, 3 })]
    [InlineData("fwf wXw fwf", new[] { 12 })]
    public void After_an_explosion_a_block_shows_a_face_toward_each_open_side(string opened, int[] pieces)
    {
        using var rig = Level();
        Draw(rig, "www wXw www");
        var block = Place(rig, Vector2.Zero);
        var sprites = Dressed(block);
        // Draw only adds, so the old walls have to go first; otherwise an opened cell would be in
        // both sets.
        rig.Level.CheckWalls.Clear();
        Draw(rig, opened);
        // Drawing touches the sets and not the tile layers, so this is the light from the first
        // dressing. The second look may change the pieces, but neither the light nor the sprites.
        var lit = rig.Light.TileCount + rig.Medium.TileCount;

        block.GetComponent<SpriteEdgeCheck>()!.CheckEdgesExplosion();

        Assert.Equal(pieces, LevelRig.ShownPieces(block));
        Assert.Equal(sprites, Dressed(block));
        Assert.Equal(lit, rig.Light.TileCount + rig.Medium.TileCount);
    }

    [Fact]
    public void A_block_touching_a_wall_trigger_re_dresses_for_the_opened_floor_a_frame_later()
    {
        using var rig = Level();
        Draw(rig, "fff wXw www");
        var block = Place(rig, Vector2.Zero);
        // The block gets a collider so that the trigger placed below has something to touch.
        block.AddComponent(new BoxCollider { Size = new Vector2(2, 2) });
        Assert.Equal([1], LevelRig.ShownPieces(block));

        // An explosion opened the cell below and left a broken wall with a trigger next to the block.
        rig.Level.FloorsT.Add(new Vector2(0, -2));
        var trigger = rig.World.CreateObject("Wall trigger");
        trigger.Transform.Position = new Vector3(2, -2, 0);
        trigger.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        trigger.AddComponent(new BoxCollider { Size = new Vector2(2.8f, 2.8f), IsTrigger = true });
        trigger.AddComponent<EnableWall>();
        rig.Run(6);

        // The up face stays and the down face joins it, as after CheckEdgesExplosion; the table's
        // first match would have left only one of them.
        Assert.Equal([0, 1], LevelRig.ShownPieces(block));
    }

    [Fact]
    public void Blowing_up_a_block_opens_its_cell_as_dark_floor_with_a_burst_and_sends_it_and_its_coral_back_to_the_pool()
    {
        using var log = Log.Capture();
        using var rig = Level();
        var block = Place(rig, new Vector2(4, 6));
        var coral = rig.Pool.GetPooledObject(LevelRig.PropId)!;
        coral.Transform.SetParent(block.Transform);
        coral.SetActive(true);

        // The call itself only has to leave its results in place by the end of the next frame, so
        // everything below is read after one run.
        block.GetComponent<SpriteEdgeCheck>()!.Bom222222b();
        rig.Run(1);

        Assert.True(rig.Level.FloorsT.Contains(new Vector2(4, 6)));
        Assert.False(rig.Level.CheckWalls.Contains(new Vector2(4, 6)));
        Assert.Empty(rig.Level.WallsSpawn);
        Assert.NotNull(rig.Dark.GetTile(rig.Dark.WorldToCell(new Vector2(4, 6))));
        Assert.Equal(new Vector3(4, 6, 0), rig.World.Find("Rubble burst")!.Transform.Position);
        Assert.Equal(1, log.CountExact(LogLevel.Info, "patla"));
        // Both stay in the pool, switched off; the coral no longer hides inside the block.
        Assert.False(block.IsDestroyed || block.ActiveSelf || coral.IsDestroyed || coral.ActiveSelf);
        Assert.Null(coral.Transform.Parent);
        // Getting the very same objects back shows that they were returned for reuse and not
        // replaced by new ones.
        Assert.Same(block, rig.Pool.GetPooledObject(LevelRig.WallId));
        Assert.Same(coral, rig.Pool.GetPooledObject(LevelRig.PropId));

        // The burst clears itself away, so repeated explosions do not pile up objects in the
        // world.
        rig.Run(150);
        Assert.Null(rig.World.Find("Rubble burst"));
    }

    [Fact]
    public void Blowing_up_a_block_on_floor_only_switches_it_off()
    {
        using var rig = Level();
        // The cell is floor before the block lands on it, so blowing the block up has nothing to
        // open: no second floor entry and no burst.
        rig.Level.FloorsT.Add(new Vector2(4, 6));
        var block = Place(rig, new Vector2(4, 6));

        block.GetComponent<SpriteEdgeCheck>()!.Bom222222b();
        rig.Run(1);

        Assert.Single(rig.Level.FloorsT);
        Assert.Null(rig.World.Find("Rubble burst"));
        Assert.False(block.ActiveSelf);
    }

    /// <summary>
    /// With the flag on, the piece enters its spawn point twice in FloorsSpawn, and once with it
    /// off. A list with the point in it twice offers it twice to anything that picks from it.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_hand_placed_floor_piece_is_floor_and_offers_its_spawn_point(bool twice, int spawns)
    {
        using var rig = Level();
        var piece = rig.World.CreateObject("Piece");
        piece.Transform.Position = new Vector3(2.5f, -4.5f, 0);
        var spawn = piece.AddChild("Spawn");
        // The offset is local: (2.5, -4.5) plus (0, 0.5) gives the spawn point (2.5, -4).
        spawn.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        piece.AddComponent(new FloorCheck { Spawnanble = twice, Spawn = spawn.Transform });
        rig.Run(1);

        Assert.Equal(spawns, rig.Level.FloorsSpawn.Count);
        Assert.All(rig.Level.FloorsSpawn, p => Assert.Equal(new Vector2(2.5f, -4f), p));
        Assert.Equal(2, rig.Level.FloorsT.Count);
        // The checked cell is in whole numbers: 2.5 becomes 2 and -4.5 becomes -4, where rounding
        // halves away from zero would give (3, -5).
        Assert.Equal([new Vector2(2, -4)], rig.Level.CheckFloor);
    }

    [Fact]
    public void A_floor_piece_inside_the_floor_keeps_its_look_and_new_tiles_replace_it()
    {
        using var rig = Level();
        Draw(rig, "fff fXf fff");
        var inner = rig.World.CreateObject("Inner");
        var look = LevelRig.SpriteOf(EdgeFace.Down);
        inner.AddComponent(new SpriteRenderer { Sprite = look });
        // The list holds a different sprite from the one worn, so a piece that wrongly changed its
        // look would be noticed.
        var check = inner.AddComponent(new FloorCheck { sprites = [LevelRig.SpriteOf(EdgeFace.Up)] });
        var other = rig.World.CreateObject("Other");
        other.Transform.Position = new Vector3(0, 2, 0);
        other.AddComponent<SpriteRenderer>();
        // With one tile in the list the outcome is the same however a tile is picked from it.
        var replaced = other.AddComponent(new FloorCheck { newTiles = [LevelRig.SpriteOf(EdgeFace.Left)] });
        rig.Run(1);

        check.CheckBorder();
        replaced.CheckBorder();

        Assert.False(check.D1);
        Assert.Same(look, inner.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(LevelRig.SpriteOf(EdgeFace.Left), other.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.False(replaced.D1);
    }

    /// <summary>
    /// With no walks and no rings the level adds no floor or walls of its own, so the counts in the
    /// tests come from Draw, Place and direct additions. The caller disposes the rig.
    /// </summary>
    private static LevelRig Level()
    {
        var rig = new LevelRig(level => (level.tileAmountCOunt, level.Extras) = (0, 0));
        rig.Run(1);
        return rig;
    }

    /// <summary>
    /// Needs three rows of three characters separated by single spaces. It adds to what is already
    /// there and clears nothing.
    /// </summary>
    private static void Draw(LevelRig rig, string picture)
    {
        var rows = picture.Split(' ');
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                // Columns run left to right and rows top to bottom, while y points up: the 'f' in
                // "... wXw .f." is column 1 of row 2, which gives (0, -2).
                var point = new Vector2((c - 1) * 2, (1 - r) * 2);
                switch (rows[r][c])
                {
                    case 'f':
                        rig.Level.FloorsT.Add(point);
                        break;
                    case 'w':
                        rig.Level.CheckWalls.Add(point);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Sets the position before switching the block on, because the block looks up its neighbours
    /// from where it stands, and then runs one frame so that it has dressed. Floor and walls have
    /// to be drawn before this.
    /// </summary>
    private static SceneObject Place(LevelRig rig, Vector2 at)
    {
        var block = rig.Pool.GetPooledObject(LevelRig.WallId)!;
        block.Transform.Position = new Vector3(at, 0);
        block.SetActive(true);
        rig.Run(1);
        return block;
    }

    /// <summary>
    /// Collects the sprites worn by the corner layers in layer order and leaves out empty layers,
    /// so an undressed block gives an empty list.
    /// </summary>
    private static List<Sprite> Dressed(SceneObject block)
    {
        var sprites = new List<Sprite>();
        foreach (var layer in block.GetComponent<SpriteEdgeCheck>()!.Corners!.Layers)
        {
            if (layer.Sprite is { } sprite)
            {
                sprites.Add(sprite);
            }
        }

        return sprites;
    }
}
