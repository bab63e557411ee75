/*
 * Checks ray casts, circle casts and overlap queries of PhysicsWorld against one small scene whose
 * distances can be worked out by hand. The constructor builds the scene and runs one step. xUnit
 * makes a new instance for each test case, table rows included, so a case starts from a fresh
 * world and Dispose ends it. Single-hit casts are driven by the Rays and Circles tables, while the
 * facts cover hit details, lists, buffers and overlaps. The last two tests look at allocation and
 * at still walls that share bodies.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

/// <summary>
/// A small fixture: the caster (a body with a circle of radius 0.5 at the origin, layer "Player"), a wall box from
/// x = 4.5 to 5.5 (layer "Tile"), a trigger box centred at x = 3 one unit wide ("Default") and an enemy circle of
/// radius 0.5 at (0, 5) ("Enemy").
/// </summary>
public sealed class CastTests : IDisposable
{
    private readonly World _world = TestWorlds.Create();
    private readonly PhysicsWorld _physics;

    public CastTests()
    {
        // Keeps the name "ball" that the fixture gives it, which is the name the tables expect
        // when a cast hits the caster itself.
        _world.Ball(Vector2.Zero, 0.5f, "Player");
        // One unit wide and four tall, so the near face is at x = 4.5 and the corners are at y =
        // -2 and 2. The expected distances below are worked out from these edges.
        _world.Wall(new Vector2(5f, 0f), new Vector2(1f, 4f)).SceneObject.Name = "wall";
        _world.Wall(new Vector2(3f, 0f), new Vector2(1f, 1f), "Default", trigger: true).SceneObject.Name = "trigger";
        _world.Ball(new Vector2(0f, 5f), 0.5f, "Enemy", type: BodyType.Static).SceneObject.Name = "enemy";
        _physics = _world.Physics();
        _world.Steps(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null collider means that a miss is expected, and the distance in that row is then not
    /// checked. Distances are measured from the origin to the near edge: 5 - 0.5 = 4.5 for the
    /// wall, 3 - 0.5 = 2.5 for the trigger and 5 - 0.5 = 4.5 for the enemy. The row with direction
    /// (0, 7) still expects 4.5, so distance counts world units and not multiples of the direction.
    /// Without IncludeTriggers the ray passes through the trigger to the wall.
    /// </summary>
    public static TheoryData<string, float, float, float, string, QueryOptions, string?, float> Rays => new()
    {
        // name, direction x, y, max distance, layers ("" = all), options, expected collider, expected distance
        { "hits the wall", 1f, 0f, float.PositiveInfinity, "Tile", QueryOptions.None, "wall", 4.5f },
        { "misses behind", -1f, 0f, float.PositiveInfinity, "Tile", QueryOptions.None, null, 0f },
        { "zero direction", 0f, 0f, float.PositiveInfinity, "", QueryOptions.None, null, 0f },
        { "zero length", 1f, 0f, 0f, "Tile", QueryOptions.None, null, 0f },
        { "too short", 1f, 0f, 4f, "Tile", QueryOptions.None, null, 0f },
        { "start inside hits the caster", 1f, 0f, float.PositiveInfinity, "", QueryOptions.None, "ball", 0f },
        { "skipping the caster finds the wall", 1f, 0f, float.PositiveInfinity, "", QueryOptions.SkipStartInside, "wall", 4.5f },
        { "triggers when asked", 1f, 0f, float.PositiveInfinity, "", QueryOptions.SkipStartInside | QueryOptions.IncludeTriggers, "trigger", 2.5f },
        { "layer mask picks the enemy", 0f, 1f, float.PositiveInfinity, "Enemy", QueryOptions.None, "enemy", 4.5f },
        { "layer mask hides the enemy", 0f, 1f, float.PositiveInfinity, "Tile", QueryOptions.None, null, 0f },
        { "direction need not be unit length", 0f, 7f, 10f, "Enemy", QueryOptions.None, "enemy", 4.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts(string name, float dx, float dy, float maxDistance, string layers, QueryOptions options, string? expected, float distance)
    {
        var mask = layers.Length == 0 ? PhysicsLayers.AllLayers : _physics.Layers.GetMask(layers);

        var hit = _physics.Raycast(Vector2.Zero, new Vector2(dx, dy), out var result, maxDistance, mask, options);

        // Compares hit and expectation as booleans so that the row name can be the failure
        // message.
        Assert.True(hit == (expected is not null), name);
        if (expected is not null)
        {
            Assert.Equal(expected, result.Collider.Name);
            Assert.Equal(distance, result.Distance, 3);
        }
    }

    [Fact]
    public void A_ray_hit_reports_point_normal_and_fraction()
    {
        // The ray starts at y = 1, clear of the caster, and meets the wall after 4.5 of its 9
        // units, which gives the fraction 0.5. The normal points back towards the start.
        Assert.True(_physics.Raycast(new Vector2(0f, 1f), Vector2.UnitX, out var hit, 9f, _physics.Layers.GetMask("Tile")));

        Assert.Equal(new Vector2(4.5f, 1f), hit.Point, new Vector2Comparer(1e-4f));
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal, new Vector2Comparer(1e-4f));
        Assert.Equal(0.5f, hit.Fraction, 4);
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_and_respects_the_buffer()
    {
        // One slot fewer than the three hits along the ray, so the span overload has to leave one
        // out.
        Span<RaycastHit> two = new RaycastHit[2];
        var list = new List<RaycastHit>();

        var count = _physics.RaycastAll(Vector2.Zero, Vector2.UnitX, list, options: QueryOptions.IncludeTriggers);
        var capped = _physics.RaycastAll(Vector2.Zero, Vector2.UnitX, two, options: QueryOptions.IncludeTriggers);

        Assert.Equal(3, count);
        Assert.Equal(["ball", "trigger", "wall"], list.Select(h => h.Collider.Name));
        // The capped call returns the number of hits written, not the number found. The two kept
        // are the nearest, caster and trigger, and the wall is dropped.
        Assert.Equal(2, capped);
        Assert.Equal("trigger", two[1].Collider.Name);
    }

    /// <summary>
    /// The moving circle has radius 0.5, so it touches the wall at 4.5 - 0.5 = 4. Against the enemy
    /// the two radii add up to 1. A path 0.9 to the side touches at 5 - sqrt(1 - 0.81) = 4.5641,
    /// and one 1.1 to the side misses. With a zero direction the circle is tested where it stands:
    /// at y = 5.8 it is 0.8 from the enemy's centre, so it overlaps and reports distance 0. A ray
    /// with a zero direction finds nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string, QueryOptions, string?, float> Circles => new()
    {
        // name, origin x, y, direction x, y, layers, options, expected, distance
        { "stops a radius short of the wall", 0f, 0f, 1f, 0f, "Tile", QueryOptions.None, "wall", 4f },
        { "grazes the enemy beside the path", 0.9f, 0f, 0f, 1f, "Enemy", QueryOptions.None, "enemy", 4.5641f },
        { "misses wide of the enemy", 1.1f, 0f, 0f, 1f, "Enemy", QueryOptions.None, null, 0f },
        { "zero direction finds what it stands on", 0f, 5.8f, 0f, 0f, "Enemy", QueryOptions.None, "enemy", 0f },
        { "zero direction finds nothing in the open", 0f, 2.5f, 0f, 0f, "", QueryOptions.None, null, 0f },
        { "skips the caster", 0f, 0f, 1f, 0f, "", QueryOptions.SkipStartInside, "wall", 4f },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Circle_casts(string name, float ox, float oy, float dx, float dy, string layers, QueryOptions options, string? expected, float distance)
    {
        var mask = layers.Length == 0 ? PhysicsLayers.AllLayers : _physics.Layers.GetMask(layers);

        // The limit of 20 lies beyond the whole scene, so no row misses for lack of distance.
        var hit = _physics.CircleCast(new Vector2(ox, oy), 0.5f, new Vector2(dx, dy), out var result, 20f, mask, options);

        Assert.True(hit == (expected is not null), name);
        if (expected is not null)
        {
            Assert.Equal(expected, result.Collider.Name);
            Assert.Equal(distance, result.Distance, 3);
        }
    }

    [Fact]
    public void A_wide_circle_cast_running_past_the_outermost_collider_still_grazes_it()
    {
        // The centre runs a unit right of the wall's face, outside everything there is; the circle reaches 1.5.
        var hit = _physics.CircleCast(new Vector2(6.5f, -10f), 1.5f, Vector2.UnitY, out var result, 20f, _physics.Layers.GetMask("Tile"));

        Assert.True(hit);
        Assert.Equal("wall", result.Collider.Name);
        // First contact is with the wall's lower right corner at (5.5, -2). The centre passes 1
        // unit to its right, so it touches when it is sqrt(1.5² - 1²) = sqrt(1.25) below the
        // corner. From y = -10 that is 8 - 1.118 = 6.882.
        Assert.Equal(10f - 2f - MathF.Sqrt(1.25f), result.Distance, 3);
    }

    [Fact]
    public void A_circle_cast_with_zero_distance_covers_the_circle_at_its_start()
    {
        var hits = new List<RaycastHit>();

        // The trigger's top edge is at y = 0.5, which is 0.4 below the centre and within the
        // radius of 0.5. The wall is 1.5 away, so a sweep that ignored the zero distance would
        // list it too.
        _physics.CircleCastAll(new Vector2(3f, 0.9f), 0.5f, Vector2.UnitX, hits, 0f, options: QueryOptions.IncludeTriggers);

        Assert.Equal(["trigger"], hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Circle_cast_all_lists_hits_along_the_sweep_nearest_first()
    {
        var hits = new List<RaycastHit>();

        _physics.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, hits, 30f, options: QueryOptions.IncludeTriggers | QueryOptions.SkipStartInside);

        Assert.Equal(["trigger", "wall"], hits.Select(h => h.Collider.Name));
        // The trigger's near edge at 2.5 less the radius of 0.5.
        Assert.Equal(2f, hits[0].Distance, 3);
        Assert.Equal(new Vector2(4.5f, 0f), hits[1].Point, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Overlap_queries_find_shapes_by_circle_box_and_point()
    {
        var found = new List<Collider>();

        // The circle reaches x = 4.6 and so enters the wall. It also reaches back past the
        // trigger's edge at 3.5, but triggers are left out unless asked for.
        _physics.OverlapCircle(new Vector2(4f, 0f), 0.6f, found);
        Assert.Equal(["wall"], found.Select(c => c.Name));

        // Upright, the box spans x from 1.4 to 2.4 and stops short of the trigger at 2.5. The list
        // still holds the wall from the query before, so finding it empty also shows that a query
        // clears the list it is given.
        _physics.OverlapBox(new Vector2(1.9f, 2.5f), new Vector2(1f, 6f), 0f, found, options: QueryOptions.IncludeTriggers);
        Assert.Empty(found);

        // Turned 45 degrees the box reaches from near the enemy down to the trigger.
        _physics.OverlapBox(new Vector2(1.5f, 2.5f), new Vector2(1f, 6f), 45f, found, options: QueryOptions.IncludeTriggers);
        // Sorted by name, so the test does not depend on the order in which overlaps are reported.
        Assert.Equal(["enemy", "trigger"], found.Select(c => c.Name).Order());

        Assert.Equal("trigger", _physics.OverlapPoint(new Vector2(3.4f, 0.4f), options: QueryOptions.IncludeTriggers)?.Name);
        Assert.Null(_physics.OverlapPoint(new Vector2(3.4f, 0.4f)));
    }

    [Fact]
    public void Casts_do_not_allocate()
    {
        // The buffers and the mask are made outside the measured delegate, so that only the
        // queries themselves count. The array overloads are used because a list may grow.
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var mask = _physics.Layers.GetMask("Tile", "Enemy");

        var bytes = Allocations.Steady(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _physics.Raycast(Vector2.Zero, Vector2.UnitX, out _, 20f, mask);
                _physics.RaycastAll(Vector2.Zero, Vector2.UnitY, hits, 20f, mask, QueryOptions.IncludeTriggers);
                _physics.CircleCastAll(Vector2.Zero, 0.5f, Vector2.UnitX, hits, 20f, mask);
                _physics.OverlapCircle(new Vector2(4f, 0f), 1f, found, mask, QueryOptions.IncludeTriggers);
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Still_walls_share_bodies_and_one_moved_or_removed_is_cast_at_where_it_is()
    {
        using var world = TestWorlds.Create();
        var walls = new List<BoxCollider>();
        for (var i = 0; i < 40; i++)
        {
            // Walls two units wide at a spacing of two stand edge to edge, with wall i centred at
            // x = 2i and its top at y = 11.
            walls.Add(world.Wall(new Vector2(2f * i, 10f), new Vector2(2f, 2f)));
        }

        var physics = world.Physics();
        world.Steps(1);
        // Forty walls may use at most eight bodies, so they have to be grouped. The rest of the
        // test checks that changing one member leaves its neighbours right.
        Assert.InRange(physics.AetherBodyCount, 1, 8);

        var down = -Vector2.UnitY;
        Assert.True(physics.Raycast(new Vector2(20f, 20f), down, out var hit));
        Assert.Same(walls[10], hit.Collider);

        // Wall 10 now has its top at y = 15, which is 5 below the ray's start at y = 20. At its
        // old place the distance would be 9.
        walls[10].Transform.Position = new Vector3(20f, 14f, 0f);
        walls[11].SceneObject.Destroy();
        world.Steps(1);

        Assert.True(physics.Raycast(new Vector2(20f, 20f), down, out hit));
        Assert.Same(walls[10], hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        // A ray of length 15 ends at y = 5, below where wall 11 stood, so it would hit if the
        // destroyed wall were still in its group.
        Assert.False(physics.Raycast(new Vector2(22f, 20f), down, out _, 15f));
        // Wall 12 was not touched and must still be found after the change to its neighbours.
        Assert.True(physics.Raycast(new Vector2(24f, 20f), down, out hit));
        Assert.Same(walls[12], hit.Collider);
    }
}
