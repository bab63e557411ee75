/*
 * Fires pooled projectiles into a small simulated world, steps it a set number of times and checks
 * what was hit, what is still active and which effects were raised. xUnit makes a new instance for
 * each test case, so the world and the pool inside it start fresh, while the loaded content is
 * shared through the class fixture. Walls, targets and enemy shots are laid out before Launch, and
 * Run then advances the world. That order matters most for lasers, whose line and hits are checked
 * straight after launch with no step between. Results are read from the Dummy targets and, by id,
 * from the pool.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Weapons;

/// <summary>The game's projectile templates in flight, against walls, targets and enemy shots laid out by each test.</summary>
public sealed class ProjectileTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    /// <summary>
    /// Pool ids pick the pooled object only; Launch is given the bullet asset separately, so an
    /// object pooled as a laser can be fired as a plain ball.
    /// </summary>
    private const int Ball = 1;
    private const int Bolt = 3;
    private const int Blade = 6;
    private const int Harpoon = 7;
    private const int Bubble = 9;
    private const int Laser = 11;
    private const int LaserImpact = 199;

    private readonly World _world = Build(content);

    public void Dispose() => _world.Dispose();

    [Theory]
    // heading, wall normal → heading after, or none: sliding along the face or leaving it is no bounce
    [InlineData(0f, 180f, 180f)]
    [InlineData(45f, 180f, 135f)]
    [InlineData(-30f, 90f, 30f)]
    [InlineData(135f, 0f, 45f)]
    [InlineData(200f, 45f, 70f)]
    [InlineData(90f, 180f, null)]
    [InlineData(180f, 180f, null)]
    public void A_heading_glances_off_a_wall_once_and_only_into_it(float heading, float normal, float? after)
    {
        // The normal is three units long, so the result must not depend on its length. A bounce
        // turns heading h at normal n into 2n + 180 - h: 200 against 45 gives 90 + 180 - 200 = 70.
        var bounced = Ricochet.TryReflect(Direction(heading), Direction(normal) * 3f, out var reflected);

        Assert.Equal(after.HasValue, bounced);
        // With no bounce the out value must still be the incoming heading, not zero.
        var expected = after.HasValue ? Direction(after.Value) : Direction(heading);
        Assert.Equal(expected.X, reflected.X, 4);
        Assert.Equal(expected.Y, reflected.Y, 4);
    }

    [Fact]
    public void A_ricocheting_bolt_turns_once_off_the_wall_and_flies_back_out_raising_dust()
    {
        // The wall is 2 wide around x = 6, so its near face is at x = 5. A path at 30 degrees from
        // the origin meets it near y = 2.9, well inside its height of 20.
        Wall(new Vector2(6f, 0f), new Vector2(2f, 20f));
        var bolt = Launch(Bolt, Asset("reef_bolt"), Vector2.Zero, 30f, 20f);
        var dust = new HashSet<SceneObject>();

        for (var i = 0; i < 40; i++)
        {
            // Single steps let dust be collected while it is active, as it may be gone by the last
            // step; the set counts an object seen on several steps once.
            _world.Run(1);
            CollectActive(Util.m_DustparticleID, dust);
        }

        Assert.True(bolt.SceneObject.ActiveSelf);
        // A vertical face mirrors 30 into 180 - 30 = 150. Repeat folds equal angles such as -210
        // onto the same value before the comparison.
        Assert.Equal(150f, Mathx.Repeat(bolt.Transform.Angle, 360f), 1);
        Assert.True(bolt.Transform.Position.X < 4.5f, "the bolt went back out");
        Assert.Single(dust);
    }

    [Fact]
    public void A_ball_stops_at_a_wall_with_its_impact_and_dust()
    {
        Wall(new Vector2(4f, 0f), new Vector2(2f, 4f));
        var ball = Launch(Ball, Asset("flintlock_ball"), Vector2.Zero, 0f, 20f);

        _world.Run(20);

        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.Single(Active(190));
        Assert.Single(Active(Util.m_DustparticleID));
    }

    [Fact]
    public void A_harpoon_runs_through_three_targets_hitting_each_once_and_a_ball_stops_at_the_first()
    {
        var harpoonTargets = new[] { Target(new(2f, 0f)), Target(new(4f, 0f)), Target(new(6f, 0f)) };
        var harpoon = Launch(Harpoon, Asset("harpoon_spear"), Vector2.Zero, 0f, 20f);
        // The second lane lies 10 units above the first, so neither projectile can reach the
        // other's targets.
        var ballTargets = new[] { Target(new(2f, 10f)), Target(new(4f, 10f)) };
        var ball = Launch(Ball, Asset("flintlock_ball"), new Vector2(0f, 10f), 0f, 20f);

        _world.Run(30);

        // Comparing the whole list checks the count as well as the damage: a second hit while the
        // harpoon is still inside a target would add another entry.
        Assert.All(harpoonTargets, t => Assert.Equal([3f], t.Hits));
        // The harpoon may have ended by now, but then only beyond the centre of the third target
        // at x = 6.
        Assert.True(harpoon.SceneObject.ActiveSelf || harpoon.Transform.Position.X > 6f);
        Assert.Equal([1.5f], ballTargets[0].Hits);
        Assert.Empty(ballTargets[1].Hits);
        Assert.False(ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_target_that_cannot_be_hit_is_passed_by()
    {
        var hidden = Target(new(2f, 0f));
        // The target keeps its collider and stays in the line of flight, so only this flag can
        // make the ball pass it and reach the one behind.
        hidden.CanShoot = false;
        var behind = Target(new(4f, 0f));

        Launch(Ball, Asset("flintlock_ball"), Vector2.Zero, 0f, 20f);
        _world.Run(30);

        Assert.Empty(hidden.Hits);
        Assert.Single(behind.Hits);
    }

    [Fact]
    public void An_exploding_shot_bursts_once_at_a_target_still_hurts_it_and_is_gone()
    {
        var target = Target(new(2f, 0f));
        var grenade = Launch(4, Asset("barnacle_grenade"), Vector2.Zero, 0f, 15f);

        _world.Run(30);

        // The explosion in the pool is a bare counting template, so this single entry comes from
        // the grenade's own hit and not from the blast.
        Assert.Equal([3f], target.Hits);
        Assert.False(grenade.SceneObject.ActiveSelf);
        Assert.Single(Active(Util.m_ExplosionID));
    }

    [Fact]
    public void A_cutlass_stroke_takes_enemy_shots_out_cuts_targets_and_passes_walls()
    {
        var shot = EnemyShot(new(0.8f, 0f));
        var target = Target(new(1.2f, 0.3f));
        // The wall covers x 0 to 2 and y -1.5 to -0.5, close beside the stroke's line, to show
        // that a blade neither stops at it nor raises dust.
        Wall(new Vector2(1f, -1f), new Vector2(2f, 1f));
        var stroke = Launch(Blade, Asset("cutlass_swing"), Vector2.Zero, 0f, 6f);

        _world.Run(5);

        Assert.False(shot.ActiveSelf);
        Assert.Equal([2.5f], target.Hits);
        Assert.True(stroke.SceneObject.ActiveSelf);
        Assert.Empty(Active(Util.m_DustparticleID));
    }

    [Fact]
    public void A_bubble_holds_the_first_enemy_shot_it_meets_and_bursts_three_seconds_later()
    {
        // The two shots sit edge to edge, 0.9 to 1.1 and 1.1 to 1.3, and the target begins at 1.1,
        // so the bubble has more within reach after its first catch and must leave it alone.
        var first = EnemyShot(new(1f, 0f));
        var second = EnemyShot(new(1.2f, 0f));
        var target = Target(new(1.4f, 0f));
        var bubble = Launch(Bubble, Asset("blaster_bubble"), Vector2.Zero, 0f, 8f);

        _world.Run(20);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.True(bubble.BlupClear);
        Assert.Empty(target.Hits);

        // Its life is stretched past the bullet's own; the burst ends it.
        _world.Run(150);
        // The catch falls somewhere in the first 20 steps, so at 60 steps a second the burst is
        // due between steps 180 and 200. This is step 170, just before that window, and the next
        // check at step 210 is just after it.
        Assert.True(bubble.SceneObject.ActiveSelf);
        _world.Run(40);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Single(Active(Util.m_ExplosionblupID));
    }

    [Fact]
    public void An_empty_bubble_ends_after_its_release_time()
    {
        var bubble = Launch(Bubble, Asset("blaster_bubble"), Vector2.Zero, 0f, 8f);

        // Seconds become steps at 60 a second. The cast drops any fraction, and the two extra
        // steps carry the run past the end of the release time.
        _world.Run((int)(Asset("blaster_bubble").ReleaseTime * 60f) + 2);

        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Empty(Active(Util.m_ExplosionblupID));
    }

    [Fact]
    public void A_laser_is_drawn_to_the_first_wall_and_hits_what_stands_before_it_once()
    {
        Wall(new Vector2(6f, 0f), new Vector2(2f, 4f));
        var before = Target(new(3f, 0f));
        var hidden = Target(new(4f, 0.5f));
        hidden.CanShoot = false;
        var behind = Target(new(9f, 0f));

        var laser = Launch(Laser, Asset("angler_beam"), Vector2.Zero, 0f, 40f);

        // No step has run since Launch: activating the object must itself trace the beam, place
        // the line and deal the hits.
        var line = laser.rend!;
        Assert.True(line.Enabled);
        // Line points are in world space, and the end lies on the wall's near face, 6 - 1 = 5.
        Assert.Equal(5f, line.GetPosition(1).X, 2);
        Assert.Equal([(1f, 777f)], before.Blows);
        Assert.Empty(hidden.Hits);
        Assert.Empty(behind.Hits);
        var impact = Assert.Single(Active(LaserImpact));
        Assert.Equal(5f, impact.Transform.Position.X, 2);
    }

    [Fact]
    public void A_laser_meeting_no_wall_is_drawn_to_its_full_range_and_makes_no_impact()
    {
        var laser = Launch(Laser, Asset("angler_beam"), new Vector2(2f, 1f), 90f, 40f);

        // Heading 90 points straight up, so x stays at 2 and the whole range is added to the
        // starting height of 1. The range is read from the projectile, so the test follows a
        // change to it.
        var end = laser.rend!.GetPosition(1);
        Assert.Equal(2f, end.X, 3);
        Assert.Equal(1f + laser.laserRange, end.Y, 2);
        Assert.Empty(Active(LaserImpact));
    }

    [Fact]
    public void A_laser_reused_from_the_pool_as_a_plain_shot_draws_no_line_and_flies()
    {
        var laser = Launch(Laser, Asset("angler_beam"), Vector2.Zero, 0f, 40f);
        _world.Run(20);
        Assert.False(laser.SceneObject.ActiveSelf);

        // The id is still the laser's, so the pool can hand back the object that just ended, now
        // with a plain ball as its function. Assert.Same below proves the reuse; without it the
        // checks on leftover laser state would show nothing.
        var again = Launch(Laser, Asset("flintlock_ball"), new Vector2(0f, 5f), 0f, 20f);
        _world.Run(10);

        Assert.Same(laser, again);
        Assert.False(again.LaserAnimation);
        Assert.False(again.rend!.Enabled);
        Assert.True(again.Transform.Position.X > 2f);
    }

    [Fact]
    public void A_laser_beam_controller_hits_along_its_right_only_what_can_be_hit()
    {
        var layers = _world.GetService<PhysicsWorld>().Layers;
        // These layers replace the default one that Target would use, and the closed target has a
        // different layer from the open one.
        var open = Target(new(3f, 0f), layers.NameToLayer("Enemy unit"));
        var closed = Target(new(5f, 0f), layers.NameToLayer("Flying enemy unit"));
        closed.CanShoot = false;
        var aside = Target(new(0f, 3f), layers.NameToLayer("Enemy unit"));
        var beam = _world.CreateObject("Beam");
        beam.AddComponent<LineRenderer>();
        var controller = beam.AddComponent<LaserController>();

        // Two steps run, yet the open target must hold a single blow.
        _world.Run(2);

        Assert.Equal([(1f, 33f)], open.Blows);
        Assert.Empty(closed.Hits);
        Assert.Empty(aside.Hits);
        // The line keeps its full range although a target was struck on the way.
        Assert.Equal(controller.Range, beam.GetComponent<LineRenderer>()!.GetPosition(1).X, 3);
    }

    [Theory]
    // the owner's facing → where the sight line ends: at the wall in front, or at its full range behind
    [InlineData(1f, 5f)]
    [InlineData(-1f, -30f)]
    public void A_sight_line_runs_to_the_first_wall_the_owner_faces(float facing, float endX)
    {
        Wall(new Vector2(6f, 0f), new Vector2(2f, 4f));
        var owner = _world.CreateObject("Owner");
        // Facing is carried by the sign of the x scale, not by a rotation. With -1 the sight line
        // runs away from the wall, meets nothing and ends at x = -30.
        owner.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        var eye = owner.AddChild("Eye");
        eye.AddComponent<LineRenderer>();
        var sight = eye.AddComponent<visionLaser>();
        sight.startPosition = owner.Transform;

        _world.Run(1);

        var line = eye.GetComponent<LineRenderer>()!;
        Assert.Equal(Vector2.Zero, line.GetPosition(0));
        Assert.Equal(endX, line.GetPosition(1).X, 2);
    }

    private static World Build(SharedContent content)
    {
        var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<AssetDatabase>();
        var catalogue = new PoolData();
        catalogue.Pool.Add(assets.Require<Pools>("weapons"));
        var stand = new Pools();
        stand.Pool.Add(new ObjectPoolProperty { PooledObj = CounterTemplate(world, "Explosion"), PooledObjID = Util.m_ExplosionID });
        stand.Pool.Add(new ObjectPoolProperty { PooledObj = CounterTemplate(world, "Bubble burst"), PooledObjID = Util.m_ExplosionblupID });
        catalogue.Pool.Add(stand);
        world.CreateObject("Pool").AddComponent(new ObjectPool { data = catalogue });
        world.Run(1);
        return world;
    }

    // A stand-in for a template another part of the game authors: shown copies stay, so they can be counted.
    private static SceneObject CounterTemplate(World world, string name) => world.CreateTemplate(name);

    /// <summary>
    /// Takes an object from the pool and fires it. Bullet, force and pose are set before SetActive
    /// because activation already acts on them, as a laser does; setting them afterwards would fire
    /// with whatever the object held before. An id with no pooled object fails here on the null.
    /// </summary>
    private bulletFuntion Launch(int id, Bullet bullet, Vector2 at, float angle, float force)
    {
        var shot = ObjectPool.instance!.GetPooledObject(id)!;
        var behaviour = shot.GetComponent<bulletFuntion>()!;
        behaviour.function = bullet;
        behaviour.bulletForce = force;
        shot.Transform.SetPositionAndRotation(new Vector3(at, 0f), Rotations.FromAngle(angle));
        shot.SetActive(true);
        return behaviour;
    }

    private Bullet Asset(string id) => _world.GetService<AssetDatabase>().Require<Bullet>(id);

    /// <summary>
    /// The position is the centre and the size is the full extent, so a wall at x = 6 that is 2
    /// wide begins at x = 5.
    /// </summary>
    private void Wall(Vector2 at, Vector2 size)
    {
        var wall = _world.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.Layer = _world.GetService<PhysicsWorld>().Layers.NameToLayer("Tile");
        wall.Transform.Position = new Vector3(at, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Places a round target that records what strikes it. With a radius of 0.3, one at x = 2 is
    /// first touched at x = 1.7. Without a layer given it goes on "Enemy".
    /// </summary>
    private Dummy Target(Vector2 at, int? layer = null)
    {
        var target = _world.CreateObject("Target");
        target.Tag = "Enemy";
        target.Layer = layer ?? _world.GetService<PhysicsWorld>().Layers.NameToLayer("Enemy");
        target.Transform.Position = new Vector3(at, 0f);
        target.AddComponent<CircleCollider>().Radius = 0.3f;
        return target.AddComponent<Dummy>();
    }

    /// <summary>
    /// Builds an enemy shot by hand, outside the pool, so Active never counts it. It has no
    /// movement of its own here and stays where it is put until something deactivates it.
    /// </summary>
    private SceneObject EnemyShot(Vector2 at)
    {
        var shot = _world.CreateObject("Enemy shot");
        shot.Tag = "Bullet";
        shot.Layer = _world.GetService<PhysicsWorld>().Layers.NameToLayer("Enemy bullet");
        shot.Transform.Position = new Vector3(at, 0f);
        shot.AddComponent<SpriteRenderer>();
        var box = shot.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.2f, 0.2f);
        box.IsTrigger = true;
        return shot;
    }

    /// <summary>
    /// Sees only what is active at this moment; an effect that has already ended is missed, which
    /// is why short-lived ones are gathered step by step.
    /// </summary>
    private List<SceneObject> Active(int id) =>
        ObjectPool.instance!.Pool.Where(e => e.PooledObjID == id && e.PooledObj!.ActiveSelf).Select(e => e.PooledObj!).ToList();

    private void CollectActive(int id, HashSet<SceneObject> seen) => seen.UnionWith(Active(id));

    /// <summary>
    /// Unit vector for an angle counted counter-clockwise from +x: 0 gives (1, 0) and 90 gives (0,
    /// 1), apart from float rounding.
    /// </summary>
    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
}
