/*
 * Checks level generation in its three stages: the random choice of a direction, the walks that
 * lay the floor, and the walls put around it. Walk positions are 4 units apart, while floor and
 * wall cells are 2 apart, so one position covers several cells. Results are compared by reseeding
 * the random source and drawing the same numbers again, which makes the order and number of draws
 * part of what is tested. The level is set up through the rig's callback, before the first frame
 * generates it.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Level;

public sealed class WalkTests
{
    /// <summary>
    /// A draw above the down threshold goes down, else above the right one goes right, else above
    /// the up one goes up, and what is left goes left. With 0, 0, 1 no draw is above 1 and each one
    /// is above 0, so the step is to the right.
    /// </summary>
    public static TheoryData<float, float, float, int, int> Thresholds => new()
    {
        // up, right, down thresholds → the step every draw in (0, 1] gives
        { 0f, 0f, 0f, 0, -4 },
        { 0f, 0f, 1f, 4, 0 },
        { 0f, 1f, 1f, 0, 4 },
        { 1f, 1f, 1f, -4, 0 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Directions_are_tested_from_down_to_left(float up, float right, float down, int x, int y)
    {
        var random = new GameRandom(3);
        // The thresholds leave a single possible outcome, so one stray direction in 200 draws is a
        // failure.
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(new Vector2Int(x, y), Direction2D.GetRandomCardinalDirection(random, new WalkChances(up, right, down)));
        }
    }

    [Fact]
    public void Threshold_gaps_are_the_chances_of_left_up_right_and_down()
    {
        var random = new GameRandom(11);
        var counts = new Dictionary<Vector2Int, int>();
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            // The thresholds cut the range at 0.1, 0.4 and 0.9: left gets 0.1, up 0.4 - 0.1 = 0.3,
            // right 0.9 - 0.4 = 0.5 and down 1 - 0.9 = 0.1.
            var step = Direction2D.GetRandomCardinalDirection(random, new WalkChances(0.1f, 0.4f, 0.9f));
            counts[step] = counts.GetValueOrDefault(step) + 1;
        }

        // The bands are 0.02 wide on either side. With 20,000 draws the standard deviation is at
        // most about 0.0035, so chance alone hardly ever leaves them.
        Assert.InRange(counts[new(-4, 0)] / (float)draws, 0.08f, 0.12f);
        Assert.InRange(counts[new(0, 4)] / (float)draws, 0.28f, 0.32f);
        Assert.InRange(counts[new(4, 0)] / (float)draws, 0.48f, 0.52f);
        Assert.InRange(counts[new(0, -4)] / (float)draws, 0.08f, 0.12f);
    }

    [Fact]
    public void A_walk_holds_its_start_and_each_first_visit_in_order_and_revisits_add_nothing()
    {
        // Only up and down: a walk on a line revisits most of its positions.
        var chances = new WalkChances(0f, 0.5f, 0.5f);
        var walk = ProceduralGenerationAlgorithms.SimpleRandomWalk(new Vector2Int(2, 6), 40, new GameRandom(5), chances);

        // Repeats the walk by hand from the same seed. It matches only if the walk makes one
        // direction choice per step and draws nothing else in between.
        var replay = new GameRandom(5);
        var visited = new List<Vector2Int> { new(2, 6) };
        var at = new Vector2Int(2, 6);
        for (var i = 0; i < 40; i++)
        {
            at += Direction2D.GetRandomCardinalDirection(replay, chances);
            if (!visited.Contains(at))
            {
                visited.Add(at);
            }
        }

        Assert.Equal(visited, walk);
        // Forty steps and the start would give 41 positions without a revisit, so a smaller count
        // proves that some were visited again.
        Assert.True(walk.Count < 41);
        Assert.All(walk, p => Assert.Equal(2, p.X));
    }
}

public sealed class LevelFloorTests
{
    [Fact]
    public void One_walk_is_exactly_the_simple_walk_from_the_start_and_is_never_trimmed()
    {
        using var rig = new LevelRig(level =>
        {
            level.tileAmountCOunt = 1;
            // The single walk takes 60 steps against a cap of 5, so a trim after the first walk
            // could not go unnoticed.
            level.tileAmount = 60;
            level.TotalTileAmount = 5;
        });
        rig.World.Random.Reseed(9);
        var floor = rig.Level.RunRandomWalk(new Vector2Int(0, 0));
        // The seed is set again so that the plain walk draws the same numbers as the one before
        // it.
        rig.World.Random.Reseed(9);
        var single = rig.Level.SimpleRandomWalk(new Vector2Int(0, 0), 60);

        Assert.Equal(single, floor);
        Assert.True(floor.Count > 5);
    }

    [Fact]
    public void Once_past_the_cap_the_newest_positions_are_trimmed_to_it_and_walking_stops()
    {
        static OrderedSet<Vector2Int> Floor(int cap)
        {
            using var rig = new LevelRig(level =>
            {
                level.tileAmountCOunt = 30;
                level.tileAmount = 25;
                level.TotalTileAmount = cap;
            });
            rig.World.Random.Reseed(4);
            return rig.Level.RunRandomWalk(new Vector2Int(0, 0));
        }

        var capped = Floor(120);
        var uncapped = Floor(int.MaxValue);

        Assert.Equal(120, capped.Count);
        Assert.True(uncapped.Count > 120);
        // The capped floor equals the first 120 positions of the uncapped one, so the oldest are
        // kept and the cut comes off the end. This relies on the set keeping its insertion order.
        Assert.Equal(uncapped.Take(120), capped);
    }

    [Fact]
    public void The_level_grows_from_the_generators_rounded_position_and_the_same_seed_grows_the_same_level()
    {
        static List<Vector2Int> Grow(int seed)
        {
            using var rig = new LevelRig(level =>
            {
                level.tileAmountCOunt = 12;
                level.tileAmount = 20;
                level.TotalTileAmount = 200;
                level.Transform.Position = new Vector3(2.5f, -3.6f, 0f);
            }, seed);
            rig.Run(1);
            // Copies the tiles into a list of their own, since the rig is disposed on return.
            return [.. rig.Level.createdTiles];
        }

        var first = Grow(7);
        // The start is the generator's position in whole numbers: 2.5 becomes 2 and -3.6 becomes
        // -4.
        Assert.Equal(new Vector2Int(2, -4), first[0]);
        Assert.Equal(first, Grow(7));
        Assert.NotEqual(first, Grow(8));
    }
}

public sealed class WallRingTests
{
    /// <summary>
    /// Three of the eight points at distance 2 are floor of the block itself, so one ring has 8 - 3
    /// = 5 walls, and a second at distance 4 adds 8. Closing in brings the first case to the 12
    /// cells around a two by two square. In the second, 5 of the outer points do not touch the
    /// square, hence 12 + 5 = 17. Extras of 0 or 1 place no walls at all, not even the closing
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 5, 12)]
    [InlineData(3, 13, 17)]
    public void One_walk_position_is_ringed_at_each_distance_below_extras_and_then_closed_in(int extras, int ringed, int walls)
    {
        using var rig = OneBlockLevel(extras);

        // The rings come first, in the order of their points; then the cells next to the block that no ring reaches.
        var ring = new List<Vector3>();
        // Builds the expected order by itself: distance by distance, straight points before
        // diagonal ones, with floor cells left out.
        for (var i = 1; i < extras; i++)
        {
            var d = 2 * i;
            foreach (var (x, y) in new[] { (0, d), (0, -d), (d, 0), (-d, 0), (d, d), (-d, d), (-d, -d), (d, -d) })
            {
                var p = new Vector3(x, y, 0);
                if (!rig.Level.FloorsT.Contains(new Vector2(x, y)) && !ring.Contains(p))
                {
                    ring.Add(p);
                }
            }
        }

        Assert.Equal(ringed, ring.Count);
        Assert.Equal(ring, rig.Level.Walls.Take(ringed));
        Assert.Equal(walls, rig.Level.Walls.Count);
        Assert.Equal(walls, rig.Active(LevelRig.WallId).Count);
        Assert.Equal(walls, rig.Level.CheckWalls.Count);
        Assert.Equal(walls, rig.Level.WallsSpawn.Count);
    }

    [Fact]
    public void Walls_go_where_there_is_neither_floor_nor_a_wall_under_the_tiles_parent()
    {
        using var rig = new LevelRig(level =>
        {
            level.tileAmountCOunt = 8;
            level.tileAmount = 30;
            level.TotalTileAmount = 400;
        });
        rig.Run(1);
        var level = rig.Level;
        var tiles = rig.World.Find("TİLES")!;

        var placed = new HashSet<Vector3>(level.Walls);
        // A position entered twice would make the set smaller than the list, so equal counts mean
        // no two walls share a place.
        Assert.Equal(level.Walls.Count, placed.Count);
        Assert.All(level.Walls, w => Assert.False(level.FloorsT.Contains(new Vector2(w.X, w.Y))));
        Assert.Equal(level.Walls.Count, tiles.Transform.ChildCount);
        for (var i = 0; i < tiles.Transform.ChildCount; i++)
        {
            var wall = tiles.Transform.GetChild(i);
            Assert.Contains(wall.Position, placed);
            Assert.True(wall.SceneObject.ActiveSelf);
        }

        // Every floor cell is closed in: its eight neighbours are floor or wall.
        foreach (var cell in level.FloorsT)
        {
            foreach (var side in new[] { P(0, 2), P(0, -2), P(2, 0), P(-2, 0), P(2, 2), P(-2, 2), P(2, -2), P(-2, -2) })
            {
                var n = cell + side;
                Assert.True(level.FloorsT.Contains(n) || level.CheckWalls.Contains(n), $"{n} next to {cell} is open");
            }
        }
    }

    [Fact]
    public void A_wall_id_without_a_template_places_nothing_and_warns_once()
    {
        // Capture starts before the level is built, because OneBlockLevel already runs the frame
        // that gives the warning.
        using var log = Log.Capture();
        using var rig = OneBlockLevel(3, wallId: 999);

        Assert.Empty(rig.Level.Walls);
        // The same settings with a valid id place 17 walls, so the warning is given once and not
        // for each place that stays empty.
        Assert.Equal(1, log.Count(LogLevel.Warning, "pool id 999"));
    }

    /// <summary>
    /// One walk of no steps leaves the start position as the only one, which makes the wall counts
    /// easy to work out by hand. The caller disposes the rig.
    /// </summary>
    private static LevelRig OneBlockLevel(int extras, int wallId = LevelRig.WallId)
    {
        var rig = new LevelRig(level =>
        {
            level.tileAmountCOunt = 1;
            level.tileAmount = 0;
            level.TotalTileAmount = 10;
            level.Extras = extras;
            level.Wall_ID = wallId;
        });
        rig.Run(1);
        return rig;
    }

    private static Vector2 P(float x, float y) => new(x, y);
}
