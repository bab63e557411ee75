/*
 * Checks capsule and box geometry, then how bodies enter and leave the simulation and what the
 * debug data keeps. Each test builds its own world. Several query without a step after a change,
 * which shows that queries see the change at once.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class ShapeTests
{
    /// <summary>
    /// The capsule is 4 by 1, so its ends are half circles of radius 0.5 centred at x = -1.5 and
    /// 1.5. At y = 0.45 the ray meets the left end at x = -1.5 - sqrt(0.25 - 0.2025) = -1.7179,
    /// which is 3.2821 from x = -5.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 5f, 0f, -1f, 4.5f)]
    [InlineData(-5f, 0.45f, 1f, 0f, 3.2821f)]
    public void A_ray_meets_a_capsule_on_its_rounded_ends_and_flat_sides(float ox, float oy, float dx, float dy, float distance)
    {
        using var world = TestWorlds.Create();
        var obj = world.CreateObject("capsule");
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(4f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;

        Assert.True(world.Physics().Raycast(new Vector2(ox, oy), new Vector2(dx, dy), out var hit));

        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// The point (1.9, 0.45) lies inside the 4 by 1 rectangle but 0.6 from the centre of the right
    /// end, so the rounding leaves it out.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, true)]
    [InlineData(1.9f, 0.45f, false)]
    [InlineData(1.5f, 0.45f, true)]
    [InlineData(0f, 0.51f, false)]
    public void Overlap_point_follows_the_rounded_outline(float x, float y, bool inside)
    {
        using var world = TestWorlds.Create();
        var capsule = world.CreateObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(4f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;

        Assert.Equal(inside, capsule.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Offset_size_and_scale_change_the_shape_at_run_time()
    {
        using var world = TestWorlds.Create();
        var box = world.Wall(Vector2.Zero, Vector2.One);
        // Puts the unit box into the simulation first, so that the edits below change an existing
        // shape.
        world.Steps(1);

        box.Offset = new Vector2(2f, 0f);
        box.Size = new Vector2(2f, 2f);
        box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        // Offset 2 and size 2 span x from 1 to 3, and the scale of -1 mirrors that to -3 to -1.
        // The bounds must still have their minimum below their maximum.
        Assert.Equal(new Bounds(new Vector2(-3f, -1f), new Vector2(-1f, 1f)), box.Bounds);
        Assert.Same(box, world.Physics().OverlapPoint(new Vector2(-2f, 0.5f)));
    }

    [Fact]
    public void A_solid_capsule_body_is_stopped_by_a_wall_on_its_round_end()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(5f, 0f), new Vector2(1f, 4f));
        var obj = world.CreateObject("worm");
        var body = obj.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(2f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;
        body.Velocity = new Vector2(8f, 0f);

        world.Steps(60);

        // The capsule reaches 1 unit ahead of its centre, so it rests at 4.5 - 1 = 3.5. Unhindered
        // it would travel 8 * 1.2 = 9.6 units.
        Assert.InRange(obj.Transform.Position.X, 3.4f, 3.51f);
    }
}

public sealed class SimulationTests
{
    [Fact]
    public void A_body_that_is_not_simulated_neither_collides_nor_is_found_and_comes_back_when_simulated()
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero);
        var physics = world.Physics();
        Assert.True(physics.Raycast(new Vector2(-3f, 0f), Vector2.UnitX, out _));

        ball.Simulated = false;
        // No step in between: switching Simulated off hides the body from queries at once.
        Assert.False(physics.Raycast(new Vector2(-3f, 0f), Vector2.UnitX, out _));

        ball.Simulated = true;
        world.Steps(1);
        Assert.True(physics.Raycast(new Vector2(-3f, 0f), Vector2.UnitX, out var hit));
        Assert.Equal("ball", hit.Collider.Name);
    }

    [Fact]
    public void Debug_data_lists_shapes_and_keeps_recent_contacts_and_casts_only_while_recording()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(2f, 0f), new Vector2(1f, 4f));
        var ball = world.Ball(Vector2.Zero);
        ball.Velocity = new Vector2(10f, 0f);
        var physics = world.Physics();

        // The gap of 1 unit closes in about five steps, so ball and wall have met before recording
        // starts and the empty lists below mean something.
        world.Steps(20);
        physics.Raycast(Vector2.Zero, Vector2.UnitY, out _);
        Assert.Equal(0, physics.Debug.Contacts.Count);
        Assert.Equal(0, physics.Debug.Casts.Count);

        physics.Debug.Recording = true;
        world.Steps(5);
        physics.Raycast(Vector2.Zero, Vector2.UnitY, out _);

        Assert.True(physics.Debug.Contacts.Count > 0);
        // Only the cast made while recording is listed, not the earlier one.
        Assert.Equal(1, physics.Debug.Casts.Count);
        Assert.Equal(Vector2.UnitY, physics.Debug.Casts[0].Direction);
        var kinds = new List<int>();
        Span<Vector2> outline = stackalloc Vector2[32];
        foreach (var shape in physics.Debug.Shapes)
        {
            kinds.Add(shape.CornerCount);
            Assert.True(shape.WriteOutline(outline) >= shape.CornerCount);
        }

        // A circle reports one corner and a box four. They are sorted because the order of the
        // shapes is not part of the check.
        Assert.Equal([1, 4], kinds.Order());

        physics.Debug.Recording = false;
        // Turning recording off also drops the contacts gathered so far.
        Assert.Equal(0, physics.Debug.Contacts.Count);
    }
}
