/*
 * Guards the edge cases of enemy attacks, corpses and content: the laser beam, bouncing shots,
 * repeated lethal hits, the change from a flung enemy to its corpse, and kinds that Bestiary must
 * refuse. The tests take the level and player from EnemyRig and borrow Wall, Pool and Active from
 * GunTests, then often count objects by tag to see what was spawned. Pickups, bursts, sparks and
 * corpses come from the ObjectPool in the scene, so it has to be there before the hit that calls
 * for them.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game.Tests.Enemies;

/// <summary>The mended faults of enemies, their shots and what they leave, and bad enemy content.</summary>
public sealed class EnemyFaultTests
{
    [Theory]
    [InlineData(true, 3f, 1)]
    [InlineData(false, 3f, 0)]
    [InlineData(true, 8f, 0)]
    public void The_enemy_laser_hurts_a_player_in_its_beam_once_only_while_the_player_can_be_hit_and_never_past_a_wall(bool canBeHit, float playerX, int hits)
    {
        // The player's circle of radius 0.4 is centred at y = 0.6 and reaches down to 0.2, so a
        // thin line along y = 0 would miss it; the hit depends on HitboxRadius.
        using var rig = new EnemyRig(playerAt: new Vector2(playerX, 0.6f));
        rig.Health.canShoot = canBeHit;
        GunTests.Wall(rig, new Vector2(5, 0));
        var beam = rig.World.CreateObject("Beam");
        // Stays off through the set-up and the first frame, so that the beam begins when the test
        // switches it on.
        beam.SetActive(false);
        beam.AddComponent<LineRenderer>();
        beam.AddComponent(new EnemyLaser { HitboxRadius = 1f });
        rig.Run(1);

        beam.SetActive(true);
        rig.Run(3);

        Assert.Equal(hits, rig.Health.Hits.Count);
        var line = beam.GetComponent<LineRenderer>()!;
        // The wall is 1 wide and centred on x = 5, so its near face is at 4.5. The line must end
        // there in all three rows, even when it crosses a player at 3.
        Assert.Equal(4.5f, line.GetPosition(1).X, 2);
    }

    [Fact]
    public void A_bouncing_shot_turns_once_about_the_contact_normal_while_it_heads_into_the_wall()
    {
        using var rig = new EnemyRig();
        var spark = rig.World.CreateTemplate("Spark");
        spark.Tag = "Spark";
        GunTests.Pool(rig, (enemyBullet.SparkID, spark));
        // A shot at 45 degrees climbs as far as it travels sideways and arrives at about y = 2.35,
        // above the top of a wall of the usual height, which ends at 2.
        GunTests.Wall(rig, new Vector2(3, 0)).GetComponent<BoxCollider>()!.Size = new Vector2(1, 20);
        var template = rig.World.CreateTemplate("Pearl");
        template.Tag = "Bullet";
        template.Layer = EnemyRig.Layer(rig.World, "Enemy bullet");
        template.AddComponent(new Rigidbody { BodyType = BodyType.Dynamic, FreezeRotation = true });
        template.AddChild("Solid").AddComponent(new CircleCollider { Radius = 0.15f });
        template.AddComponent(new enemyBullet { WallBounce = true });
        template.GetComponent<enemyBullet>()!.Collider = template.Transform.GetChild(0).SceneObject.GetComponent<CircleCollider>();
        var pearl = rig.World.GetService<PatternBullets>().Spawn(template, Vector2.Zero, 45f, new BulletMotion(6f, 0f, 0f, 100f, 0f, 5f))!;

        rig.Run(90);

        // Into the wall at 45 degrees, out of it at 135; one spark where they met.
        Assert.Equal(135f, pearl.Transform.EulerAngles.Z, 0);
        // The pearl touches the wall with its centre near x = 2.35, so a place below 2 shows that
        // it has travelled back.
        Assert.True(pearl.Transform.Position.X < 2f);
        Assert.Single(GunTests.Active(rig, "Spark"));
    }

    [Fact]
    public void A_corpse_hit_twice_to_death_in_one_step_bursts_once_scatters_three_pickups_and_goes_back_to_the_pool()
    {
        using var rig = new EnemyRig();
        // Kits and ammunition share one tag, so the three pickups may be any mix of the two.
        var (medkit, ammo, burst) = (Tagged(rig, "Medkit", "Pickup"), Tagged(rig, "Ammo", "Pickup"), Tagged(rig, "Burst", "Burst"));
        var pool = GunTests.Pool(rig, (Util.m_MedKit, medkit), (Util.m_AmmoKit, ammo), (Util.m_BloodParticleBig, burst));
        var corpseTemplate = rig.World.CreateTemplate("Corpse");
        corpseTemplate.AddComponent<SpriteRenderer>();
        corpseTemplate.AddComponent<Corps>();
        var group = pool.data!.Pool[0];
        group.Pool.Add(new ObjectPoolProperty { PooledObj = corpseTemplate, PooledObjID = Util.m_Corpes });
        var corpse = Util.CreatePoolReturn(Util.m_Corpes, new Vector2(5, 5), Vector3.Zero)!;
        rig.Run(1);

        var body = corpse.GetComponent<Corps>()!;
        body.Damage(10, null, 0);
        // Comes before any frame has run, so the corpse must remember by itself that it has burst;
        // otherwise the burst and the pickups would double.
        body.Damage(10, null, 0);
        rig.Run(1);

        var pickups = GunTests.Active(rig, "Pickup");
        Assert.Equal(3, pickups.Count);
        // The scatter runs one way along x, from the corpse's own place at 5 up to Corps.Scatter
        // beyond it.
        Assert.All(pickups, p => Assert.InRange(p.Transform.Position.X - 5f, 0f, Corps.Scatter));
        Assert.Single(GunTests.Active(rig, "Burst"));
        Assert.False(corpse.ActiveSelf || corpse.IsDestroyed);
        // Bursting a corpse is no kill; the count belongs to the enemy's death.
        Assert.Equal(0, rig.Manager.CurrentKillCount);

        // Taken again, it is whole.
        Assert.Same(corpse, Util.CreatePoolReturn(Util.m_Corpes, Vector2.Zero, Vector3.Zero));
        // No frame runs between taking the corpse and this read, so its health must be restored
        // without waiting for an update.
        Assert.Equal(10f, body.health);
    }

    [Fact]
    public void A_flung_enemy_lands_as_a_corpse_of_the_pool_and_both_go_back_switched_off_never_destroyed()
    {
        using var rig = new EnemyRig(playerAt: new Vector2(-5, 0));
        var corpseTemplate = rig.World.CreateTemplate("Corpse");
        corpseTemplate.AddComponent<SpriteRenderer>();
        corpseTemplate.AddComponent<Corps>();
        var kind = rig.Kind("\"Heal\": 1, \"DeadType\": \"Fall\", \"debrisGroundVelocityRange\": 2, \"debrisVerticalVelocityRange\": 10");
        var made = rig.Spawn(kind, Vector2.Zero, template =>
        {
            var shadow = template.AddChild("Shadow");
            var fake = template.AddComponent(new FakeHeightObject { trnsBody = template.Transform.GetChild(0), trnsShadow = shadow.Transform, gravity = -60, force = 60 });
            // Touching the ground calls Landed by name, which is how the flung enemy learns that
            // its fall is over.
            fake.onGroundHitEvent.Calls.Add(new EventCall { Target = template, Action = EventAction.Call, Argument = "Landed" });
            // The name marks the picture, so the test can tell that the corpse took over the
            // sprite of the enemy it replaces.
            template.GetComponentInChildren<SpriteRenderer>()!.Sprite = new Sprite("body", null!, default, Vector2.Zero, 16);
        });
        GunTests.Pool(rig, (Util.m_Corpes, corpseTemplate));
        rig.Run(2);

        made.Damage(5, null, 0);
        rig.Run(60);

        var corpse = rig.World.FindObjectOfType<Corps>()!;
        Assert.False(made.SceneObject.ActiveSelf || made.SceneObject.IsDestroyed);
        Assert.Equal("body", corpse.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Flung toward the player, as far as its ground speed carried it while in the air.
        Assert.True(corpse.Transform.Position.X < -0.3f);
        // The death and the landing together count as one kill.
        Assert.Equal(1, rig.Manager.CurrentKillCount);
    }

    [Fact]
    public void A_kind_with_an_unknown_pattern_or_gun_kind_or_missing_art_is_reported_once_naming_it_and_never_spawned()
    {
        using var log = Log.Capture();
        using var rig = new EnemyRig();
        var assets = rig.World.GetService<AssetDatabase>();
        // One fault to a case: an unknown pattern, an unknown gun kind, a valid gun kind on a
        // template without a gun, and a template without a sprite.
        var cases = new[]
        {
            ("unknown_pattern", "\"EnemyType\": \"Flying\""),
            ("unknown_gun", "\"Gun\": \"laser\""),
            ("no_gun", "\"Gun\": \"sniper\""),
            ("no_art", ""),
        };
        var (kinds, report) = rig.Kinds(cases);
        var group = new Pools();
        for (var i = 0; i < cases.Length; i++)
        {
            var (name, _) = cases[i];
            var kind = kinds[i];
            var template = rig.World.CreateTemplate(name);
            template.AddComponent(new EnemyFuntion { enemy = kind });
            // The other three get a sprite, so that missing art cannot be the reason they are
            // refused.
            if (name != "no_art")
            {
                template.AddChild("Body").AddComponent(new SpriteRenderer { Sprite = new Sprite("s", null!, default, Vector2.Zero, 16) });
            }

            group.Pool.Add(new ObjectPoolProperty { Name = name, PooledObj = template, PooledObjID = 300 + group.Pool.Count });
        }

        // Check receives the assets and the loader's report but no templates, so the group that
        // ties kinds to templates has to be registered before the call.
        assets.Register("test_group", group);
        var bestiary = rig.World.GetService<Bestiary>();

        Assert.Equal(4, bestiary.Check(assets, report));

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, m => m.Contains("'unknown_pattern'") && m.Contains("a fault at EnemyType"));
        Assert.Contains(errors, m => m.Contains("'unknown_gun'") && m.Contains("gun kind 'laser' is unknown"));
        Assert.Contains(errors, m => m.Contains("'no_gun'") && m.Contains("carries no gun"));
        Assert.Contains(errors, m => m.Contains("'no_art'") && m.Contains("shows no picture"));
        // A refused kind has no template to hand out, which is what keeps it from being spawned.
        Assert.All(kinds, k => Assert.Null(bestiary.TemplateOf(k)));

        // A spawn list naming a kind that does not exist skips it with one warning; refused kinds are left out quietly.
        rig.World.CreateObject("Pool").AddComponent(new ObjectPool { data = new PoolData { Pool = { group } } });
        var mix = new EnemyMix { Bands = { new EnemyBand { FromLevel = 1, ToLevel = 9, Spawns = { new EnemySpawn { Kind = "kraken" }, new EnemySpawn { Kind = "no_art" } } } } };
        var level = rig.World.CreateObject("Spawns").AddComponent(new LevelEnemies { mix = mix });
        // A hundred floor spots, so that an order count of zero cannot come from a lack of room.
        rig.Level.FloorsSpawn.AddRange(Enumerable.Repeat(Vector2.Zero, 100));
        rig.Run(3);
        Assert.Equal(0, level.OrderCount);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'kraken'"));
    }

    /// <summary>
    /// Makes a template with a tag, by which GunTests.Active later finds the copies taken from the
    /// pool.
    /// </summary>
    private static SceneObject Tagged(EnemyRig rig, string name, string tag)
    {
        var template = rig.World.CreateTemplate(name);
        template.Tag = tag;
        return template;
    }
}
