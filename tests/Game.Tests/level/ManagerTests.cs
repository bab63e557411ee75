/*
 * Checks how enemy deaths become the manager's kill counts, its level-clear flag and the arrow
 * that points at the last enemy. A test builds an EnemyRig, spawns enemies from kinds and runs
 * frames until the manager has them as targets. Deaths then come from direct Damage calls, a
 * falling commander or a blast, and the counters are read back. Order matters around rig.Start:
 * LevelClear stays false before it, however many targets are down.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Enemies;

namespace Deepwake.Game.Tests.Level;

public sealed class ManagerTests
{
    [Fact]
    public void Kills_count_for_the_level_the_run_and_the_lifetime_and_the_level_is_clear_once_it_has_started()
    {
        using var rig = new EnemyRig();
        var run = rig.World.CreateObject("Run").AddComponent<StatsClass>();
        var manager = rig.Manager;
        var kind = rig.Kind();
        var first = rig.Spawn(kind, new Vector2(0, 0));
        var second = rig.Spawn(kind, new Vector2(4, 0));
        rig.Run(2);
        Assert.Equal(2, manager.TargetKillCount);
        Assert.Equal([first, second], manager.allenemies);

        first.Damage(5, null, 0);
        second.Damage(5, null, 0);
        rig.Run(1);
        // The same two deaths must reach three separate counters: the manager's own, an integer in
        // the world's settings under KilledCountKey, and the one on the StatsClass component
        // created above.
        Assert.Equal(2, manager.CurrentKillCount);
        Assert.Equal(2, rig.World.Settings.GetInt(Manager.KilledCountKey));
        Assert.Equal(2, run.killedEnemyCount);
        Assert.Equal(new Vector2(4, 0), manager.LastKill);
        // Every target is down, but the level has not started: not clear yet.
        Assert.False(manager.LevelClear);

        rig.Start();
        rig.Run(1);
        Assert.True(manager.LevelClear);
        Assert.True(manager.PortalStarted);
        // One kill more than the target of two is reported after the clear; the flag has to hold
        // rather than drop because the numbers no longer match.
        manager.PlusKill();
        rig.Run(1);
        Assert.True(manager.LevelClear);
    }

    [Fact]
    public void A_level_that_never_registers_a_target_is_clear_as_soon_as_it_starts()
    {
        using var rig = new EnemyRig();
        // With no enemy spawned the target is zero, which zero kills already meet, so only the
        // missing start holds the clear back during these frames.
        rig.Run(3);
        Assert.False(rig.Manager.LevelClear);

        rig.Start();
        rig.Run(1);

        Assert.True(rig.Manager.LevelClear);
        Assert.Equal(Vector2.Zero, rig.Manager.LastKill);
    }

    [Fact]
    public void A_fallen_commander_kills_every_listed_enemy_still_alive_and_each_death_counts_once()
    {
        using var rig = new EnemyRig();
        // The two healths lie on either side of Manager.ClearDamage: 20 is low enough for the
        // clear to kill, 2000 high enough to survive it with a measurable loss.
        var soldier = rig.Kind("\"Heal\": 20");
        var tough = rig.Kind("\"Heal\": 2000");
        var commander = rig.Spawn(rig.Kind("\"Commander\": true, \"Heal\": 3"), new Vector2(0, 0));
        var a = rig.Spawn(soldier, new Vector2(3, 0));
        var b = rig.Spawn(soldier, new Vector2(6, 0));
        var survivor = rig.Spawn(tough, new Vector2(9, 0));
        rig.Run(2);
        Assert.DoesNotContain(commander, rig.Manager.allenemies);
        // The commander is a target although it is missing from allenemies: one commander, two
        // soldiers and one tough enemy make four.
        Assert.Equal(4, rig.Manager.TargetKillCount);
        a.Damage(50, null, 0);

        // No frame runs after this hit, so the clear has to take effect inside the Damage call
        // itself.
        commander.Damage(3, null, 0);

        Assert.True(b.died);
        Assert.False(survivor.died);
        Assert.Equal(2000 - Manager.ClearDamage, survivor.health);
        // Three deaths: a by its own hit, then the commander, then b by the clear. Counting a
        // again during the clear would give four.
        Assert.Equal(3, rig.Manager.CurrentKillCount);
        Assert.Equal([survivor], rig.Manager.allenemies);
    }

    /// <summary>
    /// Both orders risk a double count. With the commander first, its clear kills the soldier
    /// before the blast reaches it; with the soldier first, the clear meets an enemy that is
    /// already dead. Either way the total must be two.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_killed_by_a_blast_in_the_same_step_as_the_clear_counts_once_and_the_level_clears_once(bool commanderFirst)
    {
        using var rig = new EnemyRig();
        var commanderKind = rig.Kind("\"Commander\": true, \"Heal\": 5");
        var soldierKind = rig.Kind("\"Heal\": 5");
        EnemyFuntion commander, soldier;
        // The blast meets them in the order they were made.
        if (commanderFirst)
        {
            commander = rig.Spawn(commanderKind, new Vector2(-0.5f, 0));
            soldier = rig.Spawn(soldierKind, new Vector2(0.5f, 0));
        }
        else
        {
            soldier = rig.Spawn(soldierKind, new Vector2(0.5f, 0));
            commander = rig.Spawn(commanderKind, new Vector2(-0.5f, 0));
        }

        rig.Start();
        rig.Run(2);
        var blast = rig.World.CreateTemplate("Blast");
        blast.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        var area = blast.AddComponent(new CircleCollider { Radius = 2f, IsTrigger = true });
        blast.AddComponent(new explosion { cir = area, EnemyDamage = true, DESTROY = false });

        rig.World.Instantiate(blast);
        rig.Run(3);

        Assert.True(commander.died && soldier.died);
        Assert.Equal(2, rig.Manager.CurrentKillCount);
        Assert.Equal(2, rig.World.Settings.GetInt(Manager.KilledCountKey));
        Assert.True(rig.Manager.LevelClear);
    }

    [Fact]
    public void The_arrow_points_from_the_screen_edge_at_the_nearest_living_enemy_only_while_one_kill_is_left_off_screen()
    {
        using var rig = new EnemyRig(playerAt: Vector2.Zero);
        var camera = rig.World.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var arrowObject = rig.World.CreateObject("Arrow");
        var look = arrowObject.AddComponent<SpriteRenderer>();
        var arrow = arrowObject.AddComponent<EnemyArrow>();
        var kind = rig.Kind("\"Heal\": 1");
        var near = rig.Spawn(kind, new Vector2(60, 0));
        var far = rig.Spawn(kind, new Vector2(0, 90));
        rig.Start();
        rig.Run(2);

        // Two left: no arrow.
        Assert.False(look.Enabled);

        far.Damage(5, null, 0);
        rig.Run(1);
        // One left, far to the right: the arrow sits on the ring toward it and points right (its up axis at -90 degrees).
        Assert.True(look.Enabled);
        Assert.Same(near.SceneObject, arrow.Last);
        // The camera looks from x = 0, y = 0, so 0.8 of the half view width is directly the
        // arrow's world x.
        var half = camera.GetComponent<Camera>()!.ViewSize / 2f;
        Assert.Equal(half.X * 0.8f, arrowObject.Transform.Position.X, 2);
        Assert.Equal(0f, arrowObject.Transform.Position.Y, 2);
        // Measured as a difference from 0, so that an angle stored as 270 degrees also reads as
        // -90.
        Assert.Equal(-90f, Mathx.DeltaAngle(0f, arrowObject.Transform.EulerAngles.Z), 2);

        // On screen: hidden.
        near.Transform.Position = new Vector3(2, 1, 0);
        rig.Run(1);
        Assert.False(look.Enabled);

        // The last one switched off without dying (back to its pool): nobody left to point at.
        near.Transform.Position = new Vector3(60, 0, 0);
        // The arrow must be back before the next step; otherwise its hiding there could be left
        // over from the on-screen case.
        rig.Run(1);
        Assert.True(look.Enabled);
        // No Damage call is made, so by kills one enemy is still left; the arrow has to notice
        // that its target is inactive.
        near.SceneObject.SetActive(false);
        rig.Run(1);
        Assert.False(look.Enabled);
    }
}
