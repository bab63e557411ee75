/*
 * Checks the simulated height of thrown objects: the root moves over the ground while a child
 * picture rises and falls above a child shadow. Thrown builds such an object in an empty world,
 * and Initialize launches it with a ground velocity and an upward speed. Most tests run one frame
 * before hooking onGroundHitEvent, because a new object lands in its first frame and that landing
 * would otherwise count. The flight times used here follow from the first test: an upward speed of
 * 10 comes down after about 2 s.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Player;

public sealed class FakeHeightTests
{
    [Fact]
    public void A_throw_of_ten_rises_for_a_second_and_lands_about_two_seconds_later_once()
    {
        using var world = TestWorld.Create();
        var thrown = Thrown(world);
        var landings = 0;
        world.Run(1);
        thrown.onGroundHitEvent.AddListener(() => landings++);
        thrown.Initialize(Vector2.Zero, 10f);

        var top = 0;
        var landed = 0;
        var highest = 0f;
        // Ends at the landing, or after 3 s; if nothing lands, landed stays 0 and fails the range
        // below.
        for (var frame = 1; frame <= 180 && landed == 0; frame++)
        {
            world.Run(1);
            var height = thrown.trnsBody!.Position.Y;
            // The strict comparison keeps the first frame at the greatest height.
            if (height > highest)
            {
                (highest, top) = (height, frame);
            }

            if (thrown.isGrounded)
            {
                landed = frame;
            }
        }

        Assert.InRange(top, 58, 62);
        Assert.InRange(landed, 118, 122);
        Assert.Equal(thrown.trnsShadow!.Position, thrown.trnsBody!.Position);
        // Another half second on the ground shows that lying still does not raise the event again.
        world.Run(30);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void Each_bounce_relaunches_at_a_part_of_the_last_launch_not_of_the_landing_speed()
    {
        using var world = TestWorld.Create();
        var thrown = Thrown(world);
        // Authored as content writes it: the landing calls the object's own Bounce(2).
        world.Run(1);
        thrown.onGroundHitEvent.Calls.Add(new EventCall { Target = thrown.SceneObject, Action = EventAction.Call, Argument = "Bounce", Value = 2f });
        var launches = new List<float>();
        // The listener reads the speed after Bounce has set it, so it records the new launch and
        // not the fall.
        thrown.onGroundHitEvent.AddListener(() => launches.Add(thrown.verticalVelocity));
        thrown.Initialize(Vector2.Zero, 10f);

        // Flights of about 2, 1 and 0.5 s end within 3.5 s, so six seconds hold the three bounces
        // compared.
        world.Run(360);

        // Each launch is the one before divided by 2: 10, then 5, 2.5 and 1.25.
        Assert.Equal([5f, 2.5f, 1.25f], launches.Take(3));
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void A_wall_reverses_the_ground_motion_only_while_airborne(bool airborne, float after)
    {
        using var world = TestWorld.Create();
        var wall = world.CreateObject("Wall");
        wall.Tag = "Wall";
        // The wall is 1 wide, so its near face stands at x = 1, and the circle reaches it with the
        // object's centre at 0.75.
        wall.Transform.Position = new Vector3(1.5f, 0f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector2(1f, 4f) });
        var thrown = Thrown(world);
        thrown.force = 60f;
        thrown.SceneObject.AddComponent(new CircleCollider { Radius = 0.25f });
        world.Run(1);
        // An upward speed of 20 keeps the object in the air far longer than the 30 frames run
        // below.
        thrown.Initialize(new Vector2(4f, 0f), 20f);
        if (!airborne)
        {
            // Grounded by hand in mid-throw; the body is given its speed directly so that it still
            // heads for the wall.
            thrown.isGrounded = true;
            thrown.GetComponent<Rigidbody>()!.Velocity = new Vector2(4f, 0f);
        }

        world.Run(30);

        Assert.Equal(after, MathF.Sign(thrown.groundVelocity.X));
    }

    [Fact]
    public void An_object_thrown_on_enable_starts_a_fresh_throw_at_every_reuse()
    {
        using var world = TestWorld.Create();
        var thrown = Thrown(world);
        // Switched off while the fields are set, so that the first enable already throws with
        // them.
        thrown.SceneObject.SetActive(false);
        thrown.PlayOnAwake = true;
        thrown.verticalDispenseVelocity = new Vector2(3f, 6f);
        for (var use = 0; use < 3; use++)
        {
            thrown.SceneObject.SetActive(true);
            // Checked before a frame runs: enabling alone must clear the landed state left by the
            // previous use and pick a speed between the two components of
            // verticalDispenseVelocity.
            Assert.False(thrown.isGrounded);
            Assert.InRange(thrown.verticalVelocity, 3f, 6f);
            Assert.Equal(thrown.verticalVelocity, thrown.lastIntialVerticalVelocity);
            // The fastest throw, 6, is down after about 1.2 s, so 2 s are enough.
            world.Run(120);
            Assert.True(thrown.isGrounded);
            thrown.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Stick_stops_the_slide_of_a_landed_object()
    {
        using var world = TestWorld.Create();
        var thrown = Thrown(world);
        thrown.force = 60f;
        world.Run(1);
        thrown.onGroundHitEvent.Calls.Add(new EventCall { Target = thrown.SceneObject, Action = EventAction.Call, Argument = "Stick" });
        thrown.Initialize(new Vector2(3f, 0f), 2f);
        // A speed of 2 lands after about 0.4 s, or 24 frames; by frame 40 Stick has been called
        // and the position should no longer change.
        world.Run(40);
        var at = thrown.Transform.Position2D;

        world.Run(30);

        Assert.True(thrown.isGrounded);
        Assert.Equal(Vector2.Zero, thrown.groundVelocity);
        Assert.Equal(at, thrown.Transform.Position2D);
    }

    // A thrown object as templates lay it out: the body on the ground, its picture and its shadow as children. It
    // is not grounded until its first frame lands it.
    private static FakeHeightObject Thrown(World world)
    {
        var obj = world.CreateObject("Thrown");
        obj.AddComponent<Rigidbody>();
        var body = obj.AddChild("Body");
        var shadow = obj.AddChild("Shadow");
        return obj.AddComponent(new FakeHeightObject { trnsBody = body.Transform, trnsShadow = shadow.Transform });
    }
}
