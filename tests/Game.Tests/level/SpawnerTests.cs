/*
 * Checks how the level generator turns its spawn orders into pool objects: where they land, how
 * many appear and which orders are skipped. Prepared builds a rig with no walk and a known list of
 * spawn points, and the Order helpers describe what to spawn. Orders and anchors must be in place
 * before the frames run: the first frame is the start, the second populates and sets GameStarted.
 * Results are read from the active pool objects and the captured log.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Level;

/// <summary>Population over prepared lists: spawn point i sits at (i, 0), so a spawned object's x is the index it took.</summary>
public sealed class SpawnerTests
{
    [Fact]
    public void Population_waits_one_frame_after_the_start_then_sets_game_started()
    {
        using var rig = Prepared(100, Order(point => point.SpawnEveryWhere = true, count: 3));

        rig.Run(1);
        Assert.False(rig.Level.GameStarted);
        Assert.Empty(rig.Active(LevelRig.PropId));

        rig.Run(1);
        Assert.True(rig.Level.GameStarted);
        Assert.Equal(3, rig.Active(LevelRig.PropId).Count);
    }

    /// <summary>
    /// Pairs are half open: 160, 180 allows 160 to 179. An order with several pairs, such as
    /// "chest", may use any of them.
    /// </summary>
    public static TheoryData<string, int, int[]> IndexRanges => new()
    {
        // order, spawn points, the index ranges its objects may take (pairs of from, to)
        { "everywhere", 200, [0, 200] },
        { "last point", 200, [160, 180] },
        { "chest", 200, [150, 160, 0, 20, 100, 110] },
        { "floor 5..10", 200, [5, 10] },
    };

    [Theory]
    [MemberData(nameof(IndexRanges))]
    public void Each_placement_takes_an_index_from_its_range(string kind, int points, int[] ranges)
    {
        // The count of 300 is far above the number of ranges, so a reachable range is practically
        // certain to be hit. The rig's default seed keeps the world's seed the same between runs.
        using var rig = Prepared(points, Order(kind, count: 300));
        rig.Run(2);

        var seen = new HashSet<int>();
        foreach (var obj in rig.Active(LevelRig.PropId))
        {
            var index = (int)obj.Transform.Position.X;
            // Comparing with the truncated index also proves that x is a whole number and that no
            // offset was added to the spawn point.
            Assert.Equal(new Vector3(index, 0f, 0f), obj.Transform.Position);
            var inRange = -1;
            for (var r = 0; r < ranges.Length; r += 2)
            {
                if (index >= ranges[r] && index < ranges[r + 1])
                {
                    // Turns the offset of a pair into its number: index 105 for "chest" matches at
                    // r = 4 and gives 2. A value left at -1 means the object lies outside the
                    // allowed ranges.
                    inRange = r / 2;
                }
            }

            Assert.True(inRange >= 0, $"{kind}: index {index}");
            seen.Add(inRange);
        }

        // No attempt may be lost and indices may repeat: "floor 5..10" puts 300 objects on five
        // points.
        Assert.Equal(300, rig.Active(LevelRig.PropId).Count);
        // As many distinct pair numbers as pairs means that no range was left unused.
        Assert.Equal(ranges.Length / 2, seen.Count);
    }

    [Fact]
    public void Wall_placement_sits_on_top_of_the_anchor_attached_or_not()
    {
        using var rig = Prepared(10);
        var anchors = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var anchor = rig.World.CreateObject("Anchor " + i);
            anchor.Transform.Position = new Vector3(10 * i, 4, 0);
            rig.Level.WallsSpawn.Add(anchor);
            anchors.Add(anchor);
        }

        // Distance is a half-open index range into WallsSpawn, so (1, 3) picks the second or third
        // anchor. WallChild is not set here, and the objects are expected to be attached.
        rig.Level.Generate.Add(Order(o => (o.point, o.Distance, o.ad) = (PrefabSpawnPoint.Wall, new Vector2Int(1, 3), "attached"), count: 20));
        // Index 0 is kept for the unattached order, so its object cannot be confused with the
        // twenty others.
        rig.Level.Generate.Add(Order(o => (o.point, o.Distance, o.WallChild) = (PrefabSpawnPoint.Wall, new Vector2Int(0, 1), false), count: 1));
        rig.Run(2);

        var spawned = rig.Active(LevelRig.PropId);
        Assert.Equal(21, spawned.Count);
        foreach (var obj in spawned)
        {
            var parent = obj.Transform.Parent;
            if (parent is null)
            {
                // Not attached: the same place on the first anchor, in world space.
                Assert.Equal(new Vector3(0, 5.74f, 0), obj.Transform.Position);
                continue;
            }

            Assert.Contains(parent.SceneObject, anchors.Skip(1));
            // The local offset is the same on either anchor. For the unattached object it is added
            // to the anchor's height instead: 4 + 1.74 = 5.74.
            Assert.Equal(new Vector3(0, 1.74f, 0), obj.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Lower_and_upper_wall_placements_take_their_authored_anchors()
    {
        using var rig = Prepared(10);
        var lower = rig.World.CreateObject("Lower");
        lower.Transform.Position = new Vector3(-6, -8, 0);
        rig.Level.LowerWall.Add(lower);
        rig.Level.UpperWalls.Add(new Vector3(3, 9, 0));
        // LowerWall holds scene objects and UpperWalls plain positions; in both cases the object
        // lands exactly on the anchor, without the 1.74 lift of wall placement.
        rig.Level.Generate.Add(Order(o => (o.point, o.Distance) = (PrefabSpawnPoint.Lower, new Vector2Int(0, 1)), count: 1));
        rig.Level.Generate.Add(Order(o => (o.point, o.Distance) = (PrefabSpawnPoint.UpperWall, new Vector2Int(0, 1)), count: 1));
        rig.Run(2);

        var places = rig.Active(LevelRig.PropId).Select(o => o.Transform.Position).ToList();
        Assert.Equal([new Vector3(-6, -8, 0), new Vector3(3, 9, 0)], places);
    }

    /// <summary>
    /// Count is a number of attempts, each with its own draw. These are the two limits: a chance of
    /// 1 may not lose one of the 50, and a chance of 0 may not let one through.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0f, 0)]
    public void Possibility_one_spawns_every_attempt_and_zero_none(float chance, int spawned)
    {
        using var rig = Prepared(100, Order(o => (o.SpawnEveryWhere, o.Possibilyt) = (true, chance), count: 50));
        rig.Run(2);

        Assert.Equal(spawned, rig.Active(LevelRig.PropId).Count);
    }

    [Fact]
    public void A_chance_between_spawns_about_that_share_of_the_attempts()
    {
        using var rig = Prepared(100, Order(o => (o.SpawnEveryWhere, o.Possibilyt) = (true, 0.3f), count: 1000));
        rig.Run(2);

        // The mean is 1000 × 0.3 = 300 with a standard deviation of about 14.5, so the bounds lie
        // more than three deviations away.
        Assert.InRange(rig.Active(LevelRig.PropId).Count, 250, 350);
    }

    /// <summary>
    /// Each case misses its list in another way. "last point" reaches back 40 from the end (160 of
    /// 200), so 39 points are one too few; 5..10 ends beyond 8 points; 4..4 holds nothing. The
    /// anchor orders read their own lists, which stay empty, so their 100 spawn points do not help.
    /// </summary>
    public static TheoryData<string, int> OutOfRange => new()
    {
        { "last point", 39 },
        { "floor 5..10", 8 },
        { "empty range", 100 },
        { "wall anchors", 100 },
        { "lower anchors", 100 },
        { "everywhere", 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_order_whose_range_does_not_fit_its_list_is_skipped_with_one_warning(string kind, int points)
    {
        using var log = Log.Capture();
        // The second order is valid and comes last, so its one object proves that a skipped order
        // does not stop those after it.
        using var rig = Prepared(points, Order(kind, count: 5), Order(o => (o.ad, o.point, o.Distance) = ("fine", PrefabSpawnPoint.UpperWall, new Vector2Int(0, 1)), count: 1));
        rig.Level.UpperWalls.Add(new Vector3(1, 1, 0));
        rig.Run(2);

        Assert.True(rig.Level.GameStarted);
        Assert.Single(rig.Active(LevelRig.PropId));
        // One warning for the whole order, not one for each of its five attempts. The text is
        // matched by the order's ad value in quotes.
        Assert.Equal(1, log.Count(LogLevel.Warning, $"'{kind}'"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Lists_left_null_by_a_level_file_read_as_empty()
    {
        using var log = Log.Capture();
        // Uses LevelRig directly because Prepared fills some of these lists. A short walk is
        // configured so that there is a floor to put walls around while the lists are null.
        using var rig = new LevelRig(level =>
        {
            (level.tileAmountCOunt, level.tileAmount, level.TotalTileAmount) = (1, 4, 10);
            level.Generate = null!;
            level.Floors = null!;
            level.LowerWall = null!;
            level.UpperWalls = null!;
        });
        rig.Run(2);

        Assert.True(rig.Level.GameStarted);
        Assert.NotEmpty(rig.Level.Walls);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Ids_are_drawn_from_the_order_and_unknown_ids_spawn_nothing()
    {
        using var log = Log.Capture();
        // The rig's pool has no id 999, so about half of the 200 attempts give nothing: roughly
        // 100 objects, with bounds of 30 on either side.
        using var rig = Prepared(100, Order(o => (o.SpawnEveryWhere, o.IDs) = (true, [LevelRig.PropId, 999]), count: 200));
        rig.Level.Generate.Add(Order(o => (o.SpawnEveryWhere, o.IDs, o.ad) = (true, [], "no ids"), count: 3));
        rig.Run(2);

        Assert.InRange(rig.Active(LevelRig.PropId).Count, 70, 130);
        Assert.True(rig.Level.GameStarted);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'no ids'"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chest_skill_adds_one_chest_on_any_spawn_point(bool held)
    {
        using var rig = Prepared(100);
        // The skill has to exist before the first frame, since the level adds the chest order by
        // itself while it runs.
        var skills = rig.World.CreateObject("Skills").AddComponent(new SkillManager { MoChest = held });
        rig.Run(2);

        // SingleOrDefault throws on a second match, so this also catches the order being added
        // twice.
        var order = rig.Level.Generate.SingleOrDefault(o => o.ad == "MoChest");
        Assert.Equal(held, order is not null);
        Assert.Equal(held ? 1 : 0, rig.Active(LevelRig.ChestId).Count);
        if (order is not null)
        {
            Assert.Equal([LevelRig.ChestId], order.IDs);
            Assert.True(order is { SpawnEveryWhere: true, WallChild: false, point: PrefabSpawnPoint.Floor, Count: 1, Possibilyt: 1f });
            Assert.Equal(0f, rig.Active(LevelRig.ChestId)[0].Transform.Position.Y);
        }

        skills.SceneObject.DestroyImmediate();
    }

    [Fact]
    public void Hand_placed_floor_pieces_check_their_border_after_population()
    {
        using var rig = Prepared(4);
        var piece = rig.World.CreateObject("Floor piece");
        // Far from the spawn points at y = 0, so the piece stands alone and should be dressed with
        // its border sprite.
        piece.Transform.Position = new Vector3(40, 40, 0);
        piece.AddComponent<SpriteRenderer>();
        var border = LevelRig.SpriteOf(EdgeFace.Up);
        var check = piece.AddComponent(new FloorCheck { sprites = [border] });
        rig.Level.Floors.Add(piece);
        rig.Run(2);

        Assert.True(check.D1);
        Assert.Same(border, piece.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>A level with no walk of its own and <paramref name="points"/> spawn points at (i, 0).</summary>
    private static LevelRig Prepared(int points, params LevelSpawn[] orders)
    {
        // The callback runs inside the rig's constructor, before the first frame, so the lists are
        // filled by the time the level reads them.
        var rig = new LevelRig(level =>
        {
            // With neither a walk nor extras no further spawn points join the list, which keeps
            // index i equal to x.
            level.tileAmountCOunt = 0;
            level.Extras = 0;
            for (var i = 0; i < points; i++)
            {
                level.FloorsSpawn.Add(new Vector2(i, 0));
            }

            level.Generate.AddRange(orders);
        });
        return rig;
    }

    private static LevelSpawn Order(string kind, int count) => Order(o =>
    {
        // The kind doubles as the order's ad, which is how a test finds the warning for it. A kind
        // without a case below keeps the default placement and raises no error.
        o.ad = kind;
        switch (kind)
        {
            case "everywhere":
                o.SpawnEveryWhere = true;
                break;
            case "last point":
                o.SpawnLastPoint = true;
                break;
            case "chest":
                o.SpawnChestPositions = true;
                break;
            case "floor 5..10":
                (o.point, o.Distance) = (PrefabSpawnPoint.Floor, new Vector2Int(5, 10));
                break;
            case "empty range":
                (o.point, o.Distance) = (PrefabSpawnPoint.Floor, new Vector2Int(4, 4));
                break;
            case "wall anchors":
                (o.point, o.Distance) = (PrefabSpawnPoint.Wall, new Vector2Int(0, 1));
                break;
            case "lower anchors":
                (o.point, o.Distance) = (PrefabSpawnPoint.Lower, new Vector2Int(0, 1));
                break;
        }
    }, count);

    private static LevelSpawn Order(Action<LevelSpawn> set, int count)
    {
        // The defaults are set before the callback runs, so a test can replace the ids, as the
        // unknown-id test does.
        var order = new LevelSpawn { IDs = [LevelRig.PropId], Count = count };
        set(order);
        return order;
    }
}
