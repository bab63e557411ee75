/*
 * Checks how a level ends and leads on to the next: kills reach the target, a portal rises or a
 * door opens, and entering it loads a scene. LevelLoopTests runs the real level from the shared
 * content, and LevelExitTests uses a small enemy rig for the cases that depend on exact kill
 * counts. Time is counted in frames at 60 a second, and the assertions sit a few frames either
 * side of an event. Manager, LevelGen and StatsClass are reached through static fields, so they
 * are read only after the world has run a frame.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Level;

public sealed class LevelLoopTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void The_last_kill_raises_the_portal_there_after_its_seconds_and_the_open_mouth_takes_the_player_to_the_next_level()
    {
        using var log = Log.Capture();
        using var world = TestWorld.LoadLevel(content, 7, enemies: false);
        var loaded = new List<int>();
        // Subscribed after the first level was asked for and before any frame here, so the list is
        // meant to hold just the load that the portal causes.
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        world.Run(1);
        var manager = Manager.instance!;
        var level = LevelGen.instance!;
        // Two targets on known floor points stand in for enemies. The second is damaged last, so
        // the portal has to rise at its place and not at the first one's.
        var first = TestTarget.Place(world, level.FloorsSpawn[60]);
        var last = TestTarget.Place(world, level.FloorsSpawn[90]);
        world.Run(5);
        Assert.False(manager.LevelClear);

        first.Damage(99f, null, 0f);
        last.Damage(99f, null, 0f);
        world.Run(1);
        Assert.True(manager.LevelClear);
        // Stops three frames short of the delay to show that the portal is not early; the four
        // frames after it go just past the end.
        world.Run(SecondsOf(manager.PortalSeconds) - 3);
        Assert.Null(manager.ExitPortal);
        world.Run(4);
        var portal = manager.ExitPortal!;
        Assert.Equal(last.Transform.Position2D, portal.Transform.Position2D);
        Assert.Equal(manager.Nextlevel, portal.LevelIndex);

        // The mouth opens at the end of its rise; the player walking in is swallowed, and the next level comes.
        var player = world.FindWithTag("Player")!;
        player.Transform.Position2D = portal.Transform.Position2D;
        world.Run(SecondsOf(0.5f));
        // The mouth may or may not have opened by this frame, so the check ties the two together:
        // the player stays active exactly as long as the portal has not begun to eat.
        Assert.Equal(!portal.Eat, player.ActiveSelf);
        world.Run(SecondsOf(2f));
        Assert.True(manager.nameca!.ActiveSelf, "the name card shows a few seconds in");
        Assert.True(portal.inzone);
        Assert.False(player.ActiveSelf);
        // Waits for the load without fixing its frame, but for no more than 600 ticks, so a load
        // that never comes fails the assertion below and does not hang the test.
        for (var i = 0; i < 600 && loaded.Count == 0; i++)
        {
            world.Tick(TestWorld.Frame);
        }

        Assert.Equal([manager.Nextlevel], loaded);
        Assert.Equal(1, log.Count(LogLevel.Info, "LEVEL CLEAR"));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Weapons_carried_in_are_dropped_once_beside_the_player_and_a_weapon_pushed_into_the_mouth_goes_on_with_the_run()
    {
        using var world = TestWorld.CreateWithContent(content);
        world.Random.Reseed(7);
        GameScenes.Register(world);
        world.Scenes.LoadScene(SeaFloorLevel.BuildIndex);
        world.LeaveOutEnemies();
        world.Run(1);
        var run = StatsClass.holder!;
        // A copy, so the expected weapons stay the same whatever the run does with its own list.
        var carried = run.Envantory.ToList();
        run.NextLevelWeapons.AddRange(carried);
        world.Run(10);

        var drops = Drops(world);
        Assert.Equal(carried, drops.Select(d => d.gun));
        Assert.Empty(run.NextLevelWeapons);
        var player = world.FindWithTag("Player")!.Transform.Position2D;
        Assert.All(drops, d => Assert.InRange(Vector2.Distance(d.Transform.Position2D, player), 0.01f, 4f));
        // A weapon added after the drop must stay where it is: 30 frames later the floor still
        // holds the same number. Dropping it would lose it from what goes on to the next level.
        run.NextLevelWeapons.Add(carried[0]);
        world.Run(30);
        Assert.Equal(carried.Count, Drops(world).Count);

        // The level has no target: its portal is up at once; a weapon pushed in leaves the floor for the next level.
        run.NextLevelWeapons.Clear();
        var portal = Manager.instance!.ExitPortal!;
        // Gives the portal time to finish rising, since the mouth takes nothing in before it is
        // open.
        world.Run(SecondsOf(2f));
        drops[0].Transform.Position2D = portal.Transform.Position2D;
        world.Run(3);
        Assert.False(drops[0].SceneObject.ActiveSelf);
        Assert.Equal([drops[0].gun!], run.NextLevelWeapons);
    }

    [Fact]
    public void A_level_with_no_kill_target_opens_its_portal_at_once_on_the_floor_near_the_player()
    {
        using var world = TestWorld.LoadLevel(content, 11, enemies: false);
        world.Run(3);
        var manager = Manager.instance!;
        var level = LevelGen.instance!;
        var portal = manager.ExitPortal!;

        Assert.Equal(0, manager.TargetKillCount);
        Assert.True(portal.SceneObject.ActiveInHierarchy);
        Assert.Contains(level.FloorsT, cell => Vector2.Distance(cell, portal.Transform.Position2D) <= 1.5f);
        var player = world.FindWithTag("Player")!.Transform.Position2D;
        // The portal keeps at least the set distance from the player, and the 4 units of slack
        // allow for its being moved onto floor.
        Assert.InRange(Vector2.Distance(portal.Transform.Position2D, player), manager.NoKillPortalDistance, manager.NoKillPortalDistance + 4f);
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up so that a wait is never cut short: 0.5
    /// gives 30 and 2 gives 120.
    /// </summary>
    internal static int SecondsOf(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    private static List<PickMe> Drops(World world)
    {
        var drops = new List<PickMe>();
        world.FindObjectsOfType(drops);
        return drops;
    }
}

public sealed class LevelExitTests
{
    [Fact]
    public void An_enemy_blasted_in_the_step_its_commander_clears_the_level_counts_once_and_one_portal_rises()
    {
        using var rig = new Enemies.EnemyRig();
        var portals = Portals(rig.World);
        var commander = rig.Spawn(rig.Kind("\"Commander\": true, \"Heal\": 5"), new Vector2(0f, 0f));
        var soldier = rig.Spawn(rig.Kind("\"Heal\": 5"), new Vector2(1f, 0f));
        rig.Start();
        rig.Run(3);
        Assert.Equal(2, rig.Manager.TargetKillCount);

        // One blast over both: the commander's fall clears the level while the same step's blast hits the soldier.
        var blast = rig.World.CreateObject("Blast");
        // Halfway between the two enemies, 0.5 from each, so a radius of 3 covers both in the same
        // step.
        blast.Transform.Position2D = new Vector2(0.5f, 0f);
        blast.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        var area = blast.AddComponent(new CircleCollider { Radius = 3f, IsTrigger = true });
        blast.AddComponent(new explosion { cir = area, EnemyDamage = true });
        // Runs past the portal delay, so a second portal started by a doubled clear would also
        // have had time to rise.
        rig.Run(LevelLoopTests.SecondsOf(rig.Manager.PortalSeconds) + 2);

        Assert.True(commander.died && soldier.died);
        // Two kills for two enemies: the soldier falls to the commander's death and to the blast
        // in one step, but may be counted once only. The saved count has to agree.
        Assert.Equal(2, rig.Manager.CurrentKillCount);
        Assert.Equal(2, rig.World.Settings.GetInt(Manager.KilledCountKey));
        Assert.Single(portals.Pool, p => p.PooledObj!.ActiveSelf);
    }

    [Fact]
    public void A_door_opens_only_while_the_kills_equal_the_target_and_then_loads_its_scene_at_once()
    {
        // The player starts 10 units away, well outside the door's radius of 1, so the door can be
        // seen to open before anyone walks in.
        using var rig = new Enemies.EnemyRig(playerAt: new Vector2(10f, 0f));
        var loaded = new List<int>();
        rig.World.Scenes.Register(7, "Behind the door", _ => { });
        rig.World.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        var door = rig.World.CreateObject("Door");
        door.AddComponent(new CircleCollider { Radius = 1f, IsTrigger = true });
        door.AddChild("Frame");
        var light = door.AddChild("Light");
        light.SetActive(false);
        var shut = door.AddComponent(new Door { scene = 7 });
        // Raises the target to 1 before the start, so that zero kills do not already equal it and
        // the door begins shut.
        rig.Manager.TargetKıll();
        rig.Start();
        rig.Run(2);
        Assert.False(shut.dooropen);

        rig.Manager.PlusKill();
        rig.Run(1);
        Assert.True(shut.dooropen && light.ActiveSelf);
        // The door was left at the origin, so this puts the player right inside its trigger.
        rig.Player.Transform.Position2D = Vector2.Zero;
        rig.Run(2);
        Assert.Equal([7], loaded);
    }

    // A pool of the level's exit portal alone.
    private static ObjectPool Portals(World world)
    {
        var template = world.CreateTemplate("Whale portal");
        var mouth = template.AddChild("Mouth");
        mouth.AddComponent(new CircleCollider { Radius = 1f, IsTrigger = true });
        mouth.AddComponent<Portal>();
        // The pool is found by id, so the template has to be entered under the exit portal's own
        // id for a cleared level to raise it.
        var group = new Pools { Pool = { new ObjectPoolProperty { Name = "portal", PooledObj = template, PooledObjID = Util.m_Whaleportal } } };
        return world.CreateObject("Pool").AddComponent(new ObjectPool { data = new PoolData { Pool = { group } } });
    }
}
