/*
 * Checks how a Rigidbody moves, collides and shares its pose with its Transform. Each test makes
 * its own world, places balls and walls through helpers, sets velocity, force or pose, and
 * advances with Steps. A step lasts 0.02 seconds, and the expected distances and speeds are worked
 * out from that. Pusher feeds a force into each fixed step, and Vector2Comparer allows for
 * rounding in positions.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_dynamic_body_is_stopped_by_a_wall_and_both_sides_get_normals_toward_themselves()
    {
        using var world = TestWorlds.Create();
        var wall = world.Wall(new Vector2(5f, 0f), new Vector2(1f, 6f));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(Vector2.Zero);
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector2(10f, 0f);

        world.Steps(100);

        // The wall is 1 wide and centred on x = 5, so its near face is at 4.5 and the ball's
        // centre must stop at about 4. Unhindered it would travel 20 units in these 100 steps.
        Assert.InRange(ball.Transform.Position.X, 3.9f, 4.01f);
        Assert.InRange(MathF.Abs(ball.Velocity.X), 0f, 0.1f);
        // Contact lasts for many steps but is entered once; the later steps must report Stay, not
        // a new Enter.
        Assert.Equal(1, ballRecorder.Count("CollisionEnter"));
        Assert.True(ballRecorder.Count("CollisionStay") > 10);
        // Each side receives the normal that points toward itself: left for the ball, right for
        // the wall.
        Assert.Equal(new Vector2(-1f, 0f), ballRecorder.Normals[0]);
        Assert.Equal(new Vector2(1f, 0f), wallRecorder.Normals[0]);
    }
}

public sealed class BodyMotionTests
{
    [Fact]
    public void A_body_pushed_diagonally_into_a_wall_slides_along_it()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(2f, 0f), new Vector2(1f, 40f));
        var ball = world.Ball(Vector2.Zero);
        ball.LinearDrag = 1f;
        var pusher = ball.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector2(20f, 20f);

        world.Steps(100);

        var p = ball.Transform.Position;
        Assert.InRange(p.X, 0.9f, 1.01f);
        // The wall may only cancel motion into it. If the contact also held back movement along
        // its face, the ball would not get past y = 4.
        Assert.True(p.Y > 4f, $"slid only to {p.Y}");
    }

    [Fact]
    public void A_relative_force_moves_the_body_along_its_facing()
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero);
        ball.Transform.Rotation = Rotations.FromAngle(90f);
        var pusher = ball.SceneObject.AddComponent<Pusher>();
        pusher.Force = new Vector2(10f, 0f);
        // With Space.Self the force is turned by the body's 90 degrees, so a push along +X must
        // move it along +Y and leave x at zero.
        pusher.Space = Space.Self;

        world.Steps(25);

        var p = ball.Transform.Position;
        Assert.True(p.Y > 1f, $"y {p.Y}");
        Assert.InRange(p.X, -1e-3f, 1e-3f);
    }

    [Fact]
    public void The_transform_follows_the_body_and_a_moved_transform_teleports_it()
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero);
        ball.Transform.Position = new Vector3(0f, 0f, 3f);
        ball.Velocity = new Vector2(5f, 0f);

        world.Steps(10);
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        // Physics writes x and y only; the depth of 3 has to survive the steps.
        Assert.Equal(3f, ball.Transform.Position.Z);

        // A position set on the transform replaces the body's own, and the velocity is kept. One
        // step from -10 at 5 units a second gives -10 + 5 * 0.02 = -9.9.
        ball.Transform.Position = new Vector3(-10f, 2f, 3f);
        world.Steps(1);

        Assert.Equal(new Vector2(-9.9f, 2f), ball.Position, new Vector2Comparer(1e-3f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_at_rest_leaves_its_transform_untouched_even_after_a_teleport(bool trigger)
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero, trigger: trigger);
        // Rotation must be free for the spin at the end of the test to turn the body.
        ball.FreezeRotation = false;
        ball.Transform.Rotation = Rotations.FromAngle(30f);
        world.Steps(2);
        ball.Transform.Position = new Vector3(4f, 1f, 2f);
        // Read after the teleport, so any later change of version is a write by physics. A resting
        // body must not write its pose back, as that would mark the transform as changed and could
        // round the rotation.
        var version = ball.Transform.Version;
        var rotation = ball.Transform.Rotation;

        world.Steps(5);

        Assert.Equal(version, ball.Transform.Version);
        Assert.Equal(rotation, ball.Transform.Rotation);
        Assert.Equal(new Vector2(4f, 1f), ball.Position);

        ball.AngularVelocity = 90f;
        world.Steps(1);
        Assert.True(ball.Transform.Version > version);
        // 90 degrees a second for one step adds 1.8 to the 30 degrees set before.
        Assert.Equal(31.8f, ball.Transform.Angle, 1);
    }

    [Theory]
    [InlineData(BodyType.Kinematic)]
    [InlineData(BodyType.Dynamic)]
    public void Move_position_arrives_in_one_step_and_keeps_the_velocity(BodyType type)
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero, type: type);

        ball.MovePosition(new Vector2(0.5f, 0.25f));
        world.Steps(1);

        Assert.Equal(new Vector2(0.5f, 0.25f), ball.Position, new Vector2Comparer(1e-4f));
        // Covering the distance in one step takes a speed of 25 along x. That speed must not
        // remain on the body afterwards, or it would keep flying.
        Assert.Equal(Vector2.Zero, ball.Velocity, new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void Linear_drag_slows_the_body_by_the_usual_factor_per_step()
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero);
        ball.LinearDrag = 2f;
        ball.Velocity = new Vector2(10f, 0f);

        world.Steps(10);

        // Each step multiplies the speed by 1 - 0.02 * 2 = 0.96, so ten steps leave about 6.65. A
        // continuous decay would give about 6.70 and fail at three decimals.
        Assert.Equal(10f * MathF.Pow(1f - (0.02f * 2f), 10), ball.Velocity.X, 3);
    }

    [Fact]
    public void Reactivating_starts_at_rest_where_the_object_now_is()
    {
        using var world = TestWorlds.Create();
        var ball = world.Ball(Vector2.Zero);
        ball.Velocity = new Vector2(3f, 0f);
        world.Steps(5);

        ball.SceneObject.SetActive(false);
        // The object is moved while inactive, so reactivation has to take the position from the
        // transform. The old velocity of 3 must be dropped, or two steps would carry the ball on
        // by 0.12.
        ball.Transform.Position = new Vector3(7f, 7f, 0f);
        ball.SceneObject.SetActive(true);
        world.Steps(2);

        Assert.Equal(new Vector2(7f, 7f), ball.Position, new Vector2Comparer(1e-4f));
        Assert.Equal(Vector2.Zero, ball.Velocity);
    }

    [Fact]
    public void Impulses_and_mass_work_the_same_with_or_without_solid_colliders()
    {
        using var world = TestWorlds.Create();
        var solid = world.Ball(Vector2.Zero);
        var trigger = world.Ball(new Vector2(0f, 10f), trigger: true);
        solid.Mass = 2f;
        trigger.Mass = 2f;

        solid.AddImpulse(new Vector2(4f, 0f));
        trigger.AddImpulse(new Vector2(4f, 0f));

        // An impulse changes velocity at once, before any step: 4 / mass 2 = 2. The trigger ball
        // starts 10 units higher, which keeps the two apart.
        Assert.Equal(2f, solid.Velocity.X, 4);
        Assert.Equal(2f, trigger.Velocity.X, 4);
        world.Steps(10);
        Assert.Equal(solid.Transform.Position.X, trigger.Transform.Position.X, 3);
    }

    /// <summary>
    /// Adds its force again in every fixed step, giving a steady push. It needs a Rigidbody on the
    /// same object and throws without one.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector2 Force { get; set; }

        public Space Space { get; set; }

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Space);
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal, and equal values must share a hash code. A
    /// constant is the simple way to keep that rule, since nearby vectors would otherwise hash
    /// differently.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
