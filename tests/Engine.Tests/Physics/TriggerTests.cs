/*
 * Checks how sensors and solid colliders report contacts when bodies pass through, vanish, change
 * kind or are reused from a pool. Each test builds its own world, so nothing carries over between
 * tests, then places walls and balls, advances with world.Steps and reads the outcome. Except in
 * the allocation test, a ContactRecorder on the objects of interest collects the calls as strings
 * such as "TriggerEnter:ball", and Count takes just the kind. Distances rest on a step of 0.02
 * seconds, so a speed of 10 covers 0.2 units per step.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Theory]
    [InlineData(false, BodyType.Dynamic)]
    [InlineData(true, BodyType.Dynamic)]
    [InlineData(false, BodyType.Kinematic)]
    [InlineData(true, BodyType.Kinematic)]
    public void A_sensor_reports_enter_stay_and_exit_once_each_as_a_body_passes(bool triggerBullet, BodyType type)
    {
        using var world = TestWorlds.Create();
        var sensor = world.Wall(new Vector2(5f, 0f), new Vector2(2f, 2f), "Default", trigger: true);
        var recorder = sensor.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(Vector2.Zero, 0.25f, trigger: triggerBullet, type: type);
        // At 0.2 units per step the 100 steps carry the ball 20 units, far past the sensor's last
        // contact at x = 6.25, so the exit has to occur within the run.
        ball.Velocity = new Vector2(10f, 0f);

        world.Steps(100);

        Assert.Equal(1, recorder.Count("TriggerEnter"));
        Assert.Equal(1, recorder.Count("TriggerExit"));
        // Inside from x = 3.75 to 6.25: 2.5 units at 0.2 per step.
        Assert.InRange(recorder.Count("TriggerStay"), 11, 13);
        Assert.Equal("TriggerEnter:ball", recorder.Calls[0]);
        Assert.Equal("TriggerExit:ball", recorder.Calls[^1]);
    }

    /// <summary>
    /// The sensor must hear of the exit although the ball never moves out of it. The ball's own
    /// recorder is expected to stay silent, because its object is inactive or gone by the time the
    /// exit is sent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_an_object_inside_a_sensor_sends_the_sensor_its_exit(bool destroy)
    {
        using var world = TestWorlds.Create();
        var sensor = world.Wall(Vector2.Zero, new Vector2(4f, 4f), "Default", trigger: true);
        var recorder = sensor.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(Vector2.Zero);
        var ballRecorder = ball.SceneObject.AddComponent<ContactRecorder>();
        world.Steps(3);

        if (destroy)
        {
            ball.SceneObject.Destroy();
            // Destroying gets one step more than deactivating before the shared step below, so the
            // exit may take up to two steps here but must arrive within one after
            // SetActive(false).
            world.Steps(1);
        }
        else
        {
            ball.SceneObject.SetActive(false);
        }

        world.Steps(1);

        Assert.Equal(1, recorder.Count("TriggerExit"));
        Assert.Equal(0, ballRecorder.Count("TriggerExit"));
        // Further steps show that the exit is not repeated and that the pair has left the touching
        // list instead of lingering there.
        world.Steps(5);
        Assert.Equal(1, recorder.Count("TriggerExit"));
        Assert.Equal(0, world.Physics().TouchingPairCount);
    }

    /// <summary>
    /// The two static balls mirror each other about the bullet's path, at y = 0.1 and y = -0.1, so
    /// both are within reach in the same step. The bullet's hook deactivates it on the first call,
    /// which must cancel the second hit.
    /// </summary>
    [Fact]
    public void A_bullet_switched_off_by_its_first_hit_hits_nothing_else_in_that_step()
    {
        using var world = TestWorlds.Create();
        var first = world.Ball(new Vector2(1f, 0.1f), type: BodyType.Static);
        var second = world.Ball(new Vector2(1f, -0.1f), type: BodyType.Static);
        var bullet = world.Ball(Vector2.Zero, 0.2f, trigger: true);
        var recorder = bullet.SceneObject.AddComponent<ContactRecorder>();
        recorder.OnCall = (r, kind) => r.SceneObject.SetActive(false);
        var firstRecorder = first.SceneObject.AddComponent<ContactRecorder>();
        var secondRecorder = second.SceneObject.AddComponent<ContactRecorder>();
        bullet.Velocity = new Vector2(20f, 0f);

        world.Steps(10);

        Assert.Single(recorder.Calls);
        // Which target is hit first is left open, so the counts of both are summed. The one that
        // was entered must also get its exit, while the bullet itself records a single call in
        // total.
        Assert.Equal(1, firstRecorder.Count("TriggerEnter") + secondRecorder.Count("TriggerEnter"));
        Assert.Equal(1, firstRecorder.Count("TriggerExit") + secondRecorder.Count("TriggerExit"));
    }

    [Fact]
    public void Turning_a_sensor_solid_ends_the_trigger_pair_and_starts_a_collision()
    {
        using var world = TestWorlds.Create();
        var block = world.Wall(Vector2.Zero, new Vector2(2f, 2f), "Default", trigger: true);
        var recorder = block.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(new Vector2(1.2f, 0f));
        world.Steps(2);
        Assert.Equal(1, recorder.Count("TriggerEnter"));

        // Flipping the flag while the two shapes overlap must close the old pair as a trigger
        // before opening it as a collision, which the index comparison below checks. The block's
        // right face is at x = 1, so the ball at 1.2 is pushed outwards once the block is solid.
        block.IsTrigger = false;
        world.Steps(3);

        Assert.Equal(1, recorder.Count("TriggerExit"));
        Assert.Equal(1, recorder.Count("CollisionEnter"));
        Assert.True(recorder.Calls.IndexOf("TriggerExit:ball") < recorder.Calls.IndexOf("CollisionEnter:ball"));

        block.IsTrigger = true;
        world.Steps(2);
        Assert.Equal(1, recorder.Count("CollisionExit"));
        Assert.True(ball.Transform.Position.X > 1.4f, "the solid block pushed the ball out");
    }

    /// <summary>
    /// The collider and the Rigidbody sit on different objects here, and both the hull and the root
    /// must get the call once.
    /// </summary>
    [Fact]
    public void Contact_calls_reach_the_body_object_of_a_collider_on_a_child()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f));
        var root = world.CreateObject("ship");
        var body = root.AddComponent<Rigidbody>();
        // With rotation frozen the hull stays exactly one unit to the right of the root, which the
        // position check at the end relies on.
        body.FreezeRotation = true;
        var rootRecorder = root.AddComponent<ContactRecorder>();
        var hull = root.AddChild("hull");
        hull.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        hull.AddComponent<CircleCollider>().Radius = 0.5f;
        var hullRecorder = hull.AddComponent<ContactRecorder>();
        body.Velocity = new Vector2(5f, 0f);

        world.Steps(30);

        Assert.Equal(1, rootRecorder.Count("CollisionEnter"));
        Assert.Equal(1, hullRecorder.Count("CollisionEnter"));
        // The wall's left face is at 3 - 0.5 = 2.5. The hull's centre is 1 ahead of the root and
        // its radius is 0.5, so the root stops near 2.5 - 0.5 - 1 = 1. Unhindered it would have
        // travelled 3 units in 30 steps.
        Assert.InRange(root.Transform.Position.X, 0.9f, 1.01f);
    }

    [Fact]
    public void A_pooled_object_reused_a_thousand_times_leaves_the_world_as_it_found_it()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(0f, 0f), new Vector2(1f, 1f));
        var sensor = world.Wall(new Vector2(0f, 3f), new Vector2(1f, 1f), "Default", trigger: true);
        var sensorRecorder = sensor.SceneObject.AddComponent<ContactRecorder>();
        var template = world.CreateTemplate("bullet");
        var body = template.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        template.AddComponent<CircleCollider>().Radius = 0.3f;
        var solid = world.Instantiate(template);
        var trigger = world.Instantiate(template);
        trigger.GetComponent<CircleCollider>()!.IsTrigger = true;
        var physics = world.Physics();

        int bodies = 0, proxies = 0;
        for (var i = 0; i < 1000; i++)
        {
            foreach (var o in new[] { solid, trigger })
            {
                // The position cycles every six rounds. Multiples of six give (0.5, 3), touching
                // the sensor; other even rounds give (0.5, 0.2), touching the solid wall; odd
                // rounds use x = 8, away from both.
                o.Transform.Position = new Vector3(i % 2 == 0 ? 0.5f : 8f, i % 3 == 0 ? 3f : 0.2f, 0f);
                o.SetActive(true);
            }

            world.Steps(1);
            solid.SetActive(false);
            trigger.SetActive(false);
            world.Steps(1);
            // The baseline is taken after one full on and off cycle, with both objects inactive,
            // so whatever the first use sets up is already counted. Growth in any later round then
            // shows up in the final comparison.
            if (i == 0)
            {
                bodies = physics.AetherBodyCount;
                proxies = physics.ProxyCount;
            }
        }

        Assert.Equal(bodies, physics.AetherBodyCount);
        Assert.Equal(proxies, physics.ProxyCount);
        Assert.Equal(0, physics.TouchingPairCount);
        Assert.Equal(sensorRecorder.Count("TriggerEnter"), sensorRecorder.Count("TriggerExit"));
        // Multiples of six below 1000 number 167, and two objects enter each time, giving 334
        // enters. The lower bound proves that the equal counts above are not merely zero against
        // zero.
        Assert.True(sensorRecorder.Count("TriggerEnter") > 300);
    }

    /// <summary>
    /// Two boxes share one object: the solid one spans x = 2.5 to 3.5 and the sensor 1.5 to 4.5.
    /// Switching off the first must let the ball through without silencing the second.
    /// </summary>
    [Fact]
    public void A_disabled_collider_leaves_the_simulation_while_its_sibling_stays()
    {
        using var world = TestWorlds.Create();
        var gate = world.Wall(new Vector2(3f, 0f), new Vector2(1f, 4f));
        var sensor = gate.SceneObject.AddComponent<BoxCollider>();
        sensor.Size = new Vector2(3f, 4f);
        sensor.IsTrigger = true;
        var recorder = gate.SceneObject.AddComponent<ContactRecorder>();
        var ball = world.Ball(Vector2.Zero);
        ball.Velocity = new Vector2(10f, 0f);

        gate.Enabled = false;
        world.Steps(60);

        Assert.True(ball.Position.X > 6f, "the solid box was off");
        Assert.Equal(1, recorder.Count("TriggerEnter"));
        Assert.Equal(1, recorder.Count("TriggerExit"));
        Assert.Equal(0, recorder.Count("CollisionEnter"));
    }

    [Fact]
    public void Hooks_may_change_anything_and_the_changes_apply_from_the_next_step()
    {
        using var world = TestWorlds.Create();
        var wall = world.Wall(new Vector2(2f, 0f), new Vector2(1f, 4f));
        var ball = world.Ball(Vector2.Zero);
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();
        Rigidbody? spawned = null;
        recorder.OnCall = (r, kind) =>
        {
            // The changes below can themselves cause further calls, such as an exit. Returning on
            // other kinds keeps the hook from spawning a second ball or changing the objects
            // again.
            if (kind != "CollisionEnter")
            {
                return;
            }

            r.GetComponent<Rigidbody>()!.Velocity = new Vector2(0f, 5f);
            r.GetComponent<CircleCollider>()!.IsTrigger = true;
            wall.SceneObject.Destroy();
            spawned = world.Ball(new Vector2(-3f, 0f));
            spawned.Velocity = new Vector2(-1f, 0f);
        };
        ball.Velocity = new Vector2(10f, 0f);

        world.Steps(30);

        Assert.Equal(1, recorder.Count("CollisionEnter"));
        // The wall's face is at x = 1.5, reached within 8 steps at 0.2 each. At least 22 steps
        // remain, and at 0.1 per step the new velocity lifts the ball by about 2.2.
        Assert.True(ball.Position.Y > 2f);
        Assert.NotNull(spawned);
        Assert.True(spawned!.Position.X < -3.2f);
        // The ray runs from x = 0 to 5 at y = -1, straight through where the wall stood, so a hit
        // would mean its shape outlived the destroyed object.
        Assert.False(world.Physics().Raycast(new Vector2(0f, -1f), Vector2.UnitX, out _, 5f));
    }

    [Fact]
    public void Steady_steps_with_contacts_and_pooled_bullets_allocate_nothing()
    {
        using var world = TestWorlds.Create();
        world.Wall(new Vector2(10f, 0f), new Vector2(1f, 20f));
        var bullets = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            // Rows one unit apart with a radius of 0.2 keep the bullets from touching one another,
            // and alternating the flag exercises both the trigger and the collision path against
            // the wall.
            var bullet = world.Ball(new Vector2(0f, i - 10f), 0.2f, "Bullet", trigger: i % 2 == 0);
            bullet.SceneObject.AddComponent<Bouncer>();
            bullets.Add(bullet);
        }

        // A lap of about 9.3 units takes some 31 steps at 0.3 each, so the warm-up covers several
        // relaunches and the measured 50 steps still contain at least one per bullet.
        world.Steps(300);

        Assert.Equal(0, Allocations.Steady(() => world.Steps(50)));
        Assert.True(world.Physics().TouchingPairCount > 0 || bullets[0].Position.X > 0f);
    }

    /// <summary>Flies right; on touching the wall it is switched off and relaunched from the left, as a pooled bullet.</summary>
    private sealed class Bouncer : Component
    {
        /// <summary>
        /// Sets the velocity in each fixed update, so a relaunch does not have to restore what the
        /// impact changed.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = new Vector2(15f, 0f);

        protected override void OnTriggerEnter(Collider other) => Relaunch();

        protected override void OnCollisionEnter(Collision collision) => Relaunch();

        /// <summary>
        /// Runs inside the contact call itself. The object is moved while inactive and comes back
        /// at x = 0 on its own row, because Y is kept.
        /// </summary>
        private void Relaunch()
        {
            SceneObject.SetActive(false);
            Transform.Position = new Vector3(0f, Transform.Position.Y, 0f);
            SceneObject.SetActive(true);
        }
    }
}
