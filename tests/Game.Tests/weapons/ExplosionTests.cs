/*
 * Tests explosions and debris in small worlds where cells, receivers and templates are laid out by
 * hand or grown from a fixed seed. Level and Solid prepare the rig, Block and Receiver place
 * things in it, and Explode takes a blast from the pool and runs it until its effect is done. The
 * wall tests then use AssertListed and AssertClosed to compare the level's floor, wall and block
 * lists with each other. The hit test sets off two blasts in turn, to see that a reused explosion
 * starts afresh.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Audio;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Level;

namespace Deepwake.Game.Tests.Weapons;

public sealed class ExplosionTests
{
    /// <summary>
    /// As many samples as one second of mono sound, so the voice is still playing when it is
    /// counted a few frames after the blast.
    /// </summary>
    private static readonly AudioClip Boom = new("boom", new float[AudioFormat.SampleRate]);

    [Fact]
    public void A_blast_opens_its_block_as_dark_floor_closes_the_hole_with_broken_walls_and_re_dresses_around_it()
    {
        // A row of wall blocks at y = 2 over a row of floor at y = 0.
        using var rig = Level();
        var row = new Dictionary<int, SceneObject>();
        for (var x = -4; x <= 4; x += 2)
        {
            // The whole floor row is listed before the first block is activated, so the blocks
            // come up over floor that is already there.
            rig.Level.FloorsT.Add(new Vector2(x, 0));
        }

        for (var x = -4; x <= 4; x += 2)
        {
            row[x] = Block(rig, LevelRig.WallId, new Vector2(x, 2));
        }

        rig.Run(1);
        // The blast reaches 0.5 from the centre of a block two units wide, so it stays inside the
        // middle block.
        Explode(rig, new Vector2(0, 2), 0.5f);

        Assert.True(rig.Level.FloorsT.Contains(new Vector2(0, 2)));
        Assert.NotNull(rig.Dark.GetTile(rig.Dark.WorldToCell(new Vector2(0, 2))));
        Assert.False(row[0].ActiveSelf || row[0].IsDestroyed);
        Assert.Null(rig.Level.BlockAt(new Vector2(0, 2)));
        // Of the hole's eight neighbours, the three below are floor and the two beside it are
        // blocks already. That leaves the three above to be closed with broken walls.
        Assert.Equal([new Vector3(0, 4, 0), new Vector3(2, 4, 0), new Vector3(-2, 4, 0)], rig.Active(LevelRig.BrokenWallId).Select(b => b.Transform.Position));
        // The blocks beside the hole show a face toward it as well as toward the floor below; a broken wall over it faces down.
        Assert.Equal([0, 2], LevelRig.ShownPieces(row[-2]));
        // The block right of the hole faces left, piece 3, where the one on the left faced right,
        // piece 2. Piece 0 is the face down to the floor row.
        Assert.Equal([0, 3], LevelRig.ShownPieces(row[2]));
        Assert.Equal([0], LevelRig.ShownPieces(rig.Level.BlockAt(new Vector2(0, 4))!.SceneObject));
        AssertListed(rig);
    }

    [Fact]
    public void A_wide_blast_in_a_grown_level_leaves_every_floor_cell_walled_in_and_every_wall_cell_with_its_block()
    {
        using var rig = Solid(new LevelRig(level => (level.tileAmount, level.tileAmountCOunt, level.TotalTileAmount) = (12, 3, 40), seed: 5));
        rig.Run(3);
        var edge = rig.Level.WallsSpawn.First(b => rig.Level.FloorsT.Contains(b.Transform.Position2D + new Vector2(0, -2)));
        // Counted before the blast. Were the number unchanged afterwards, the two list checks
        // below could pass on a level the blast never touched.
        var walls = rig.Level.CheckWalls.Count;

        // A radius of 3 goes beyond the block's own two units and takes in neighbouring cells, so
        // several holes open beside one another.
        Explode(rig, edge.Transform.Position2D, 3f);

        Assert.True(rig.Level.FloorsT.Contains(edge.Transform.Position2D));
        Assert.NotEqual(walls, rig.Level.CheckWalls.Count);
        AssertClosed(rig);
        AssertListed(rig);
    }

    [Fact]
    public void Each_appearance_hurts_each_receiver_that_can_be_hit_once_and_plays_its_sound_once()
    {
        using var rig = Level();
        rig.World.CreateObject("Audio").AddComponent<AudioManager>();
        // The three receivers stand 0.5 from the centre, well inside the radius of 1.5, so
        // distance does not decide who is hit.
        var open = Receiver(rig, new Vector2(0.5f, 0), canShoot: true);
        var shut = Receiver(rig, new Vector2(-0.5f, 0), canShoot: false);
        var target = Receiver(rig, new Vector2(0, 0.5f), canShoot: true, range: true);
        rig.Run(1);

        var blast = Explode(rig, Vector2.Zero, 1.5f, enemyDamage: true);
        Assert.Equal(1, rig.World.Audio.ActiveVoices);
        // One second lets the first blast finish and go back to the pool before the next is asked
        // for.
        rig.Run(60);
        Assert.False(blast.ActiveSelf);
        Explode(rig, Vector2.Zero, 1.5f, enemyDamage: true);

        var hits = ((Dummy)open).Hits;
        // Both blows name the same blast object, so the pool handed it out twice. Its record of
        // who was already hit has to be cleared between appearances, or the second blow would be
        // missing.
        Assert.Equal([(10f, blast, 600f), (10f, blast, 600f)], hits);
        Assert.Empty(((Dummy)shut).Hits);
        var range = (ShootingRange)target;
        Assert.True(range.shot);
        Assert.Equal(0f, range.health);
    }

    [Fact]
    public void Debris_is_thrown_from_every_template_of_its_lists_within_its_fan()
    {
        using var world = TestWorld.Create();
        var templates = new[] { "A", "B", "C" }.Select(name =>
        {
            var template = world.CreateTemplate(name);
            template.AddComponent<FakeHeightObject>();
            return template;
        }).ToArray();
        // The upper bound of these whole-number ranges is left out: (2, 3) always gives 2 and (5,
        // 6) always gives 5, which lets the checks name exact speeds. With about 60 pieces,
        // missing one of three templates by chance is next to impossible.
        var thrower = world.CreateObject("Thrower").AddComponent(new debris
        {
            SmalldebrisParticle = templates,
            SmalldebrisAmountRange = new Vector2Int(60, 61),
            debrisGroundVelocityRange = new Vector2Int(2, 3),
            debrisVerticalVelocityRange = new Vector2Int(5, 6),
            debrisDispenseDegrees = 90,
        });
        world.Run(1);
        // The thrower is moved between two frames so that it has a direction of travel, here
        // straight up, for the fan to open around.
        thrower.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Run(1);

        thrower.DispenseDebris();

        var thrown = new List<FakeHeightObject>();
        world.FindObjectsOfType(thrown);
        Assert.Equal(["A", "B", "C"], thrown.Select(t => t.Name).Distinct().Order());
        // Moving up, so the fan of 90 degrees opens about straight up.
        Assert.All(thrown, t => Assert.InRange(MathF.Atan2(t.groundVelocity.Y, t.groundVelocity.X) * Mathx.Rad2Deg, 45f - 1e-3f, 135f));
        Assert.All(thrown, t => Assert.Equal(2f, t.groundVelocity.Length(), 3));
        Assert.All(thrown, t => Assert.Equal(5f, t.verticalVelocity));
    }

    // Every floor cell has floor or a wall on all eight sides.
    private static void AssertClosed(LevelRig rig)
    {
        var level = rig.Level;
        foreach (var cell in level.FloorsT)
        {
            // Steps of 2 are one cell. The middle step is the floor cell itself and passes
            // trivially.
            for (var dx = -2; dx <= 2; dx += 2)
            {
                for (var dy = -2; dy <= 2; dy += 2)
                {
                    var q = cell + new Vector2(dx, dy);
                    Assert.True(level.FloorsT.Contains(q) || level.CheckWalls.Contains(q), $"{q} beside the floor at {cell} is open");
                }
            }
        }
    }

    // No cell is both floor and wall, each wall cell has its one block, and each block anchors once.
    private static void AssertListed(LevelRig rig)
    {
        var level = rig.Level;
        foreach (var cell in level.CheckWalls)
        {
            Assert.False(level.FloorsT.Contains(cell), $"{cell} is floor and wall");
            Assert.True(level.BlockAt(cell) is { IsActiveAndEnabled: true }, $"the wall cell {cell} has no block");
        }

        // The equal count catches a block that stays in WallsSpawn after its cell has stopped
        // being a wall.
        Assert.Equal(level.CheckWalls.Count, level.WallsSpawn.Count);
    }

    /// <summary>
    /// With the tile counts at zero no level is grown, so a test starts with just the cells it adds
    /// itself.
    /// </summary>
    private static LevelRig Level()
    {
        var rig = Solid(new LevelRig(level => (level.tileAmountCOunt, level.Extras) = (0, 0)));
        rig.Run(1);
        return rig;
    }

    // The rig's blocks with their 2 × 2 colliders, and broken walls that wait to be re-dressed, as authored.
    private static LevelRig Solid(LevelRig rig)
    {
        foreach (var id in (int[])[LevelRig.WallId, LevelRig.BrokenWallId])
        {
            // The colliders go on the templates, so this has to happen before blocks are made from
            // them; callers wrap the new rig in Solid before its first frame.
            rig.Pool.data!.Template(id)!.AddComponent(new BoxCollider { Size = new Vector2(2, 2) });
        }

        rig.Pool.data!.Template(LevelRig.BrokenWallId)!.GetComponent<SpriteEdgeCheck>()!.Broken = true;
        return rig;
    }

    private static SceneObject Block(LevelRig rig, int id, Vector2 at)
    {
        var block = rig.Pool.GetPooledObject(id)!;
        // Placed before it is activated, so the block comes up at its own cell and not where the
        // pool last left it.
        block.Transform.Position = new Vector3(at, 0);
        block.SetActive(true);
        return block;
    }

    // An explosion of the pool at a point, run until its blast has closed.
    private static SceneObject Explode(LevelRig rig, Vector2 at, float radius, bool enemyDamage = false)
    {
        // The template is registered on the first call in a rig. Later calls reuse it with the
        // radius and enemyDamage of that first call, so different values need a new rig.
        if (rig.Pool.data!.Template(Util.m_ExplosionID) is null)
        {
            var template = rig.World.CreateTemplate("Explosion");
            template.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
            var cir = template.AddComponent(new CircleCollider { Radius = radius, IsTrigger = true });
            template.AddComponent(new explosion { cir = cir, EnemyDamage = enemyDamage, Sound = true, exp = Boom });
            rig.Pool.data.Pool[0].Pool.Add(new ObjectPoolProperty { PooledObj = template, PooledObjID = Util.m_ExplosionID });
        }

        var blast = Util.CreatePoolReturn(Util.m_ExplosionID, at, Vector3.Zero)!;
        rig.Run(4);
        return blast;
    }

    /// <summary>
    /// When range is set, canShoot is not used: the ShootingRange keeps its own value.
    /// </summary>
    private static IDamage Receiver(LevelRig rig, Vector2 at, bool canShoot, bool range = false)
    {
        var obj = rig.World.CreateObject("Receiver");
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        return range ? obj.AddComponent<ShootingRange>() : obj.AddComponent(new Dummy { CanShoot = canShoot });
    }

    /// <summary>
    /// Inside this class the name hides the namespace's Dummy. This one also records the object
    /// that struck, which the reuse check needs.
    /// </summary>
    private sealed class Dummy : Component, IDamage
    {
        public List<(float Damage, SceneObject? Bullet, float KnockBack)> Hits { get; } = new();

        public float health { get; set; }

        public bool CanShoot { get; set; }

        public bool Frindlyfire { get; set; }

        /// <summary>
        /// Records without asking CanShoot, so an empty list shows that the explosion itself held
        /// back.
        /// </summary>
        public void Damage(float damage, SceneObject? bullet, float knockBackForce) => Hits.Add((damage, bullet, knockBackForce));
    }
}
