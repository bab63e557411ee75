/*
 * Pins down how EnemyFuntion and EnemyDrop behave in the bare level of EnemyRig: moving by
 * pattern, waking, pausing, knockback, death, freezing and drops. A test writes a kind as JSON
 * members, spawns it, steps frames and reads the enemy's state or its body. The player's place
 * matters, because patterns react to distance and knockback points away from the player; when no
 * place is given, the rig puts the player at x = 100, out of the way.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Enemies;

public sealed class EnemyCoreTests
{
    // Wandering that never pauses, and a strong push so a short walk shows.
    private const string Walker = "\"Speed\": 30, \"timeToChangeDirection\": 0.4, \"Heal\": 5";

    /// <summary>
    /// Two distances for one pattern bracket the point where it changes: Static acts at 4 but not
    /// at 10, a Jumper runs at 8 but not at 20, and a Hider can be hit at 12 but not at 20.
    /// </summary>
    [Theory]
    [InlineData(Enemy.type.Patrol, 4f, true, true, true)]
    [InlineData(Enemy.type.Patrol, 30f, true, true, true)]
    [InlineData(Enemy.type.Static, 4f, true, true, true)]
    [InlineData(Enemy.type.Static, 10f, false, false, true)]
    [InlineData(Enemy.type.Jumper, 8f, true, true, true)]
    [InlineData(Enemy.type.Jumper, 20f, false, true, true)]
    [InlineData(Enemy.type.Dasher, 4f, false, true, true)]
    [InlineData(Enemy.type.Hider, 12f, true, true, true)]
    [InlineData(Enemy.type.Hider, 20f, true, true, false)]
    public void Each_pattern_moves_turns_and_can_be_hit_as_its_kind_does_near_and_far_from_the_player(
        Enemy.type pattern, float playerDistance, bool moves, bool turns, bool canBeHit)
    {
        using var rig = new EnemyRig(playerAt: new Vector2(playerDistance, 0));
        var enemy = rig.Spawn(rig.Kind($"{Walker}, \"EnemyType\": \"{pattern}\""), Vector2.Zero);
        // Starts mirrored to the left, away from the player at positive x, so a scale above 0.9
        // later proves a turn.
        enemy.Transform.LocalScale = new Vector3(-1, 1, 1);

        // The first two seconds: no movement yet.
        rig.Run(110);
        Assert.Equal(Vector2.Zero, enemy.Transform.Position2D);

        // Frame 150 is 2.5 s, which leaves about half a second of movement after the initial wait.
        rig.Run(40);
        var moved = enemy.Transform.Position2D.Length() > 0.05f;
        Assert.Equal(moves, moved);
        Assert.Equal(turns, enemy.Transform.LocalScale.X > 0.9f);
        Assert.Equal(canBeHit, enemy.CanShoot);
        if (pattern == Enemy.type.Jumper && moves)
        {
            // It runs at the player.
            Assert.True(enemy.Transform.Position2D.X > 0.05f);
        }
    }

    [Fact]
    public void A_hit_wakes_a_sleeper_which_then_wanders()
    {
        using var rig = new EnemyRig(playerAt: new Vector2(30, 0));
        var sleeper = rig.Spawn(rig.Kind($"{Walker}, \"EnemyType\": \"Static\""), Vector2.Zero);
        rig.Run(150);
        Assert.False(sleeper.Wake);

        // The push is zero here, so the distance covered afterwards comes from wandering and not
        // from knockback.
        sleeper.Damage(1, null, 0);
        rig.Run(30);

        Assert.True(sleeper.Wake);
        Assert.True(sleeper.Transform.Position2D.Length() > 0.05f);
    }

    [Fact]
    public void Wandering_pauses_at_every_second_or_third_change_of_direction_never_at_the_first()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Spawn(rig.Kind(Walker), Vector2.Zero);
        // Bounds of 2 and 4 have to give pauses at the second or third change, so the upper bound
        // itself is not reached.
        enemy.sleepPatrolTimeMin = 2;
        enemy.sleepPatrolTimeMax = 4;
        enemy.pMinWait = enemy.pMaxWait = 0.5f;
        rig.Run(125);

        var changes = 0;
        var sinceLastPause = 0;
        var heading = enemy.velocityVector;
        var pausedBefore = false;
        for (var step = 0; step < 1500; step++)
        {
            rig.World.Tick(0.02);
            var paused = enemy.sleepTime > 0f;
            // The pause is tested before the change of heading, so the change that begins it is
            // not counted: a count of 1 stands for the second change and 2 for the third.
            if (paused && !pausedBefore)
            {
                // The change that starts a pause is the second or third since the last one.
                Assert.InRange(sinceLastPause, 1, 2);
                sinceLastPause = 0;
            }
            else if (!paused && enemy.velocityVector != heading && enemy.velocityVector != Vector2.Zero)
            {
                changes++;
                sinceLastPause++;
            }

            pausedBefore = paused;
            heading = enemy.velocityVector;
        }

        Assert.True(changes > 20);
    }

    [Fact]
    public void A_hit_pushes_away_from_the_player_the_killing_hit_harder_and_two_lethal_hits_in_one_frame_die_once()
    {
        using var rig = new EnemyRig(playerAt: new Vector2(-5, 0));
        var enemy = rig.Spawn(rig.Kind("\"Heal\": 3, \"debrisVerticalVelocityRange\": 4"), Vector2.Zero);
        var deaths = 0;
        enemy.OnDeathEvent.AddListener(() => deaths++);
        rig.Start();
        rig.Run(2);
        var body = enemy.GetComponent<Rigidbody>()!;

        enemy.Damage(1, null, 100);
        // Kept as the measure for the lethal hits below. No frame runs between the hits, so drag
        // takes nothing from the speeds compared.
        var push = body.Velocity;
        Assert.True(push.X > 0 && MathF.Abs(push.Y) < 1e-4f, $"pushed {push}");
        Assert.Equal(2, enemy.health);

        // Cleared so that the killing hit, which takes the last 2 health, is measured alone at
        // four times the plain push.
        body.Velocity = Vector2.Zero;
        enemy.Damage(2, null, 100);
        Assert.Equal(4f * push.X, body.Velocity.X, 3);
        // A hit on the enemy that has just died adds one plain push, 4 + 1 = 5, and must not raise
        // the death event or the kill count again.
        enemy.Damage(5, null, 100);
        Assert.Equal(5f * push.X, body.Velocity.X, 3);

        Assert.True(enemy.died);
        Assert.False(enemy.CanShoot);
        Assert.Equal(1, deaths);
        Assert.Equal(1, rig.Manager.CurrentKillCount);
        Assert.Equal(Vector2.Zero, rig.Manager.LastKill);
    }

    [Fact]
    public void A_frozen_enemy_stops_wandering_turning_aiming_and_firing_for_good_but_still_dies()
    {
        using var rig = new EnemyRig(playerAt: new Vector2(3, 0));
        gun? weapon = null;
        pivotke? pivot = null;
        var enemy = rig.Spawn(rig.Kind(Walker), Vector2.Zero, template =>
        {
            var arm = template.AddChild("Arm");
            pivot = arm.AddComponent(new pivotke { autoaim = true });
            weapon = arm.AddComponent(new gun { distance = 10 });
        });
        rig.Run(130);

        enemy.Freeze();
        // Gives the body's drag a second to wear off the speed it had when frozen, before its
        // place is noted.
        rig.Run(60);
        var frozenAt = enemy.Transform.Position2D;
        var facing = enemy.Transform.LocalScale.X;
        // The player changes sides, so an enemy that could still turn would flip its scale.
        rig.Player.Transform.Position = new Vector3(-3, 0, 0);
        rig.Run(120);

        // Looked up on the spawned enemy, because the parts added in the callback belong to the
        // template it was instantiated from.
        Assert.True(enemy.GetComponentInChildren<gun>()!.freeze);
        Assert.False(enemy.GetComponentInChildren<pivotke>()!.autoaim);
        Assert.Equal(facing, enemy.Transform.LocalScale.X);
        Assert.True(Vector2.Distance(frozenAt, enemy.Transform.Position2D) < 0.3f);
        enemy.Damage(10, null, 0);
        Assert.True(enemy.died);
    }

    /// <summary>
    /// The result is a whole number: 20 becomes 30, and 15 becomes 22, losing the half of 22.5.
    /// </summary>
    [Theory]
    [InlineData(20, false, 20)]
    [InlineData(20, true, 30)]
    [InlineData(15, true, 22)]
    public void The_drop_skill_raises_the_chance_by_half_for_good(int chance, bool skill, int raised)
    {
        using var rig = new EnemyRig();
        rig.World.CreateObject("Skills").AddComponent(new SkillManager { MoDrop = skill });
        var drop = rig.World.CreateObject("Enemy").AddComponent(new EnemyDrop { chance = chance });

        drop.Drop();

        Assert.Equal(raised, drop.chance);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(1, 60)]
    public void A_drop_is_a_health_kit_more_often_the_more_health_is_missing_and_never_at_full_health(int health, int fewestKits)
    {
        using var rig = new EnemyRig();
        var run = rig.World.CreateObject("Run").AddComponent(new StatsClass { load = false, dontDestroy = false });
        run.MaxHealth = 4;
        run.CurrentHealth = health;
        var (kit, box) = (rig.World.CreateTemplate("Kit"), rig.World.CreateTemplate("Box"));
        kit.Tag = "Kit";
        box.Tag = "Box";
        GunTests.Pool(rig, (Util.m_MedKit, kit), (Util.m_AmmoKit, box));
        // A chance of 100 makes every call leave something, so kits and boxes must add up to the
        // 100 calls.
        var drop = rig.World.CreateObject("Enemy").AddComponent(new EnemyDrop { chance = 100 });

        for (var i = 0; i < 100; i++)
        {
            drop.Drop();
        }

        var kits = GunTests.Active(rig, "Kit").Count;
        Assert.Equal(100, kits + GunTests.Active(rig, "Box").Count);
        // At full health the range is 0 to 0. With 1 of 4 health left it is 60 to 90, so kits are
        // frequent but at least 10 boxes still come.
        Assert.InRange(kits, fewestKits, health == 4 ? 0 : 90);
    }
}
