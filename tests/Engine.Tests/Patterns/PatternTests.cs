/*
 * Checks bullet patterns in a running world: how PatternBullets moves, ends and reuses bullets,
 * and how a ShotController turns a BulletPattern into volleys. Each test builds a bullet template,
 * spawns from it directly or through a shooter, runs the world for a number of frames, then
 * compares positions or LiveCount. Sixty frames make a second, so Run(30) is half a second of
 * flight.
 */
using System.Numerics;
using Deepwake.Engine.Patterns;

namespace Deepwake.Engine.Tests.Patterns;

public sealed class PatternTests
{
    [Fact]
    public void Bullets_fly_along_their_right_turn_and_speed_up_as_told_and_go_back_at_the_end_of_their_life()
    {
        using var world = TestWorlds.Create();
        var bullets = world.GetService<PatternBullets>();
        var template = Bullet(world);
        // Angle 90 flies along +Y, so 5 units a second for half a second gives y = 2.5. The second
        // bullet turns 90 degrees a second and has reached 45 by then.
        var straight = bullets.Spawn(template, Vector2.Zero, 90f, new BulletMotion(5f, 0f, 0f, 100f, 0f, 1f))!;
        var curving = bullets.Spawn(template, Vector2.Zero, 0f, new BulletMotion(5f, 5f, 0f, 6f, 90f, 1f))!;

        world.Run(30);

        Assert.Equal(0f, straight.Transform.Position.X, 2);
        Assert.Equal(2.5f, straight.Transform.Position.Y, 1);
        Assert.Equal(45f, curving.Transform.EulerAngles.Z, 0);
        world.Run(40);
        // 70 frames have passed, more than the lifetime of one second. An expired bullet must be
        // switched off but not destroyed, because the next Spawn is to hand out the same object.
        Assert.False(straight.ActiveSelf || straight.IsDestroyed);
        Assert.Equal(0, bullets.LiveCount);

        // Copies of its own are reused.
        Assert.Same(straight, bullets.Spawn(template, Vector2.Zero, 0f, new BulletMotion(1f, 0f, 0f, 1f, 0f, 1f)) ?? curving);
    }

    [Fact]
    public void A_bullet_put_away_and_spawned_again_before_a_step_flies_once_and_all_can_be_released_at_once()
    {
        using var world = TestWorlds.Create();
        var bullets = world.GetService<PatternBullets>();
        var template = Bullet(world);
        var source = new OneCopy(world.Instantiate(template));
        // OneCopy only gives its copy away while it is inactive, so it has to be switched off
        // before the first Spawn.
        source.Copy.SetActive(false);
        bullets.Source = source;
        var motion = new BulletMotion(6f, 0f, 0f, 100f, 0f, 5f);
        var bullet = bullets.Spawn(template, Vector2.Zero, 0f, motion)!;
        // Switching the bullet off by hand, without a world step in between, lets the source give
        // it out again at once. The same object must not end up tracked twice, or it would cover 6
        // units instead of 3.
        bullet.SetActive(false);
        Assert.Same(bullet, bullets.Spawn(template, Vector2.Zero, 0f, motion));

        world.Run(30);

        // Half a second at 6 units a second: moved once a step, not twice.
        Assert.Equal(3f, bullet.Transform.Position.X, 1);
        Assert.Equal(1, bullets.LiveCount);
        bullets.ReleaseAll();
        Assert.Equal(0, bullets.LiveCount);
        Assert.False(bullet.ActiveSelf);
    }

    [Theory]
    // Volleys, spread, loop; bullets out after two seconds of volleys 0.1 s apart, four to a volley.
    [InlineData(3, 0f, false, 12)]
    [InlineData(1, 360f, false, 4)]
    [InlineData(2, 90f, true, 80)]
    public void A_shot_controller_fires_its_volleys_fanned_or_ringed_once_or_until_stopped(int volleys, float spread, bool loop, int expected)
    {
        using var world = TestWorlds.Create();
        var template = Bullet(world);
        var pattern = new BulletPattern { Bullet = template, Volleys = volleys, VolleyInterval = 0.1f, Count = 4, Spread = spread, Speed = 1f, Lifetime = 10f };
        var shooter = world.CreateObject("Shooter").AddComponent(new ShotController { Pattern = pattern, Loop = loop });
        shooter.StartShotRoutine();
        // Looped volleys leave at 0, 0.1 and so on up to 1.9 seconds, which is 20 volleys of 4, or
        // 80 bullets. Stopping after 119 frames comes just before the volley due at two seconds.
        world.Run(119);
        if (loop)
        {
            shooter.StopShotRoutine();
        }

        // The extra second shows that no volley follows the last or the stop. Bullets live ten
        // seconds, so LiveCount still equals the number fired.
        world.Run(60);

        var live = world.GetService<PatternBullets>().LiveCount;
        Assert.Equal(expected, live);
        if (spread >= 360f)
        {
            // A full ring divides 360 by the count, giving steps of 90 for four bullets. Dividing
            // by the gaps of a fan, 360 / 3, would put the last bullet on top of the first.
            Assert.Equal(0f, pattern.AngleOf(0));
            Assert.Equal(90f, pattern.AngleOf(1));
        }
    }

    [Fact]
    public void A_forward_pattern_on_a_body_that_faces_left_fires_left()
    {
        using var world = TestWorlds.Create();
        var template = Bullet(world);
        var body = world.CreateObject("Body");
        // The negative X scale mirrors the arm's 30 degrees, so the shot must go to (-cos 30, sin
        // 30), about (-0.87, 0.5). Using the arm's rotation alone would send it right.
        body.Transform.LocalScale = new Vector3(-1, 1, 1);
        var arm = world.CreateObject("Arm", body.Transform);
        arm.Transform.LocalRotation = Rotations.FromAngle(30f);
        var shooter = arm.AddComponent(new ShotController { Pattern = new BulletPattern { Bullet = template, Speed = 2f } });

        shooter.StartShotRoutine();
        world.Run(30);

        var bullet = world.Find("Bullet(Clone)") ?? FirstLive(world);
        // The shooter sits at the origin, so the bullet's normalized position is its direction of
        // flight.
        var at = Vector2.Normalize(bullet.Transform.Position2D);
        Assert.Equal(-MathF.Cos(MathF.PI / 6f), at.X, 2);
        Assert.Equal(MathF.Sin(MathF.PI / 6f), at.Y, 2);
    }

    /// <summary>
    /// Takes the first Rigidbody found; the body and arm carry none. With no match the index
    /// throws, which fails the test.
    /// </summary>
    private static SceneObject FirstLive(World world)
    {
        var found = new List<Rigidbody>();
        world.FindObjectsOfType(found);
        return found[0].SceneObject;
    }

    private static SceneObject Bullet(World world)
    {
        var template = world.CreateTemplate("Bullet");
        template.AddComponent(new Rigidbody { BodyType = BodyType.Dynamic });
        template.AddComponent(new CircleCollider { Radius = 0.1f, IsTrigger = true });
        return template;
    }

    /// <summary>
    /// A source with a single object, whatever template is asked for. Take returns null while that
    /// object is active, so a test can force its reuse.
    /// </summary>
    private sealed class OneCopy(SceneObject copy) : IBulletSource
    {
        public SceneObject Copy { get; } = copy;

        public SceneObject? Take(SceneObject template) => Copy.ActiveSelf ? null : Copy;
    }
}
