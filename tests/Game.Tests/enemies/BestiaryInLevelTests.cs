/*
 * Runs the enemies defined in the shared content, both in generated levels and one at a time in a
 * hand-built scene. The level tests load a level, run ten frames and then search the world for
 * enemies; the others take objects by id from an ObjectPool fed with the sea_floor data. The
 * content fixture is shared by the tests of the class, while each test creates and disposes its
 * own world.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Enemies;

/// <summary>The authored bestiary in the generated level.</summary>
public sealed class BestiaryInLevelTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void The_level_places_its_mix_away_from_the_start_and_every_enemy_registers_as_a_target()
    {
        using var log = Log.Capture();
        using var world = TestWorld.LoadLevel(content, 7);
        world.Run(10);

        var enemies = new List<EnemyFuntion>();
        world.FindObjectsOfType(enemies);
        var manager = Manager.instance!;
        Assert.NotEmpty(enemies);
        // The kill target has to match the enemies found, so one that did not register, or did so
        // twice, shows up here.
        Assert.Equal(enemies.Count, manager.TargetKillCount);
        var start = world.Find("Player start")!.Transform.Position2D;
        Assert.All(enemies, e => Assert.True(Vector2.Distance(e.Transform.Position2D, start) > 6f));
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    /// <summary>
    /// A row pairs a pool id with the x position at which the player is put, from 0.6 for id 207 to
    /// 8 for id 203.
    /// </summary>
    [Theory]
    [InlineData(200, 2.5f)]
    [InlineData(201, 4f)]
    [InlineData(202, 7f)]
    [InlineData(203, 8f)]
    [InlineData(204, 4f)]
    [InlineData(205, 6f)]
    [InlineData(206, 4f)]
    [InlineData(207, 0.6f)]
    [InlineData(208, 7f)]
    public void Every_kind_hurts_a_diver_standing_in_front_of_it(int poolId, float distance)
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<Deepwake.Engine.Content.AssetDatabase>();
        var pool = world.CreateObject("Pool").AddComponent(new ObjectPool { data = assets.Require<PoolData>("sea_floor") });
        world.CreateObject("Patterns").AddComponent<PatternPool>();
        world.CreateObject("Flash").AddComponent<FlashDamage>();
        world.CreateObject("Manager").AddComponent<Manager>();
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = EnemyRig.Layer(world, "Player");
        player.Transform.Position = new Vector3(distance, 0.3f, 0);
        player.AddComponent(new Rigidbody { BodyType = BodyType.Kinematic });
        player.AddComponent(new CircleCollider { Radius = 0.4f });
        // Hearts records what hit it and loses no health, so the player lasts the whole run and a
        // single entry in Hits is enough.
        var hearts = player.AddComponent<EnemyRig.Hearts>();

        var enemy = pool.GetPooledObject(poolId)!;
        enemy.SetActive(true);
        // 360 frames make six seconds; the hit may come at any moment in them.
        world.Run(6 * 60);

        Assert.NotEmpty(hearts.Hits);
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_health_kit_and_the_ammunition_box_enemies_drop_are_the_loots_touch_pickups()
    {
        using var world = TestWorld.CreateWithContent(content);
        var assets = world.GetService<Deepwake.Engine.Content.AssetDatabase>();
        var pool = world.CreateObject("Pool").AddComponent(new ObjectPool { data = assets.Require<PoolData>("sea_floor") });

        Assert.NotNull(pool.GetPooledObject(Util.m_MedKit)!.GetComponent<Medkit>());
        Assert.NotNull(pool.GetPooledObject(Util.m_AmmoKit)!.GetComponent<AmmoBox>()!.pack);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Each_level_of_the_chain_takes_the_band_of_its_number_and_the_fourth_holds_the_commander(int chainIndex, bool commander)
    {
        using var world = TestWorld.CreateWithContent(content);
        // Seeded before the level loads, so that its random draws repeat from run to run.
        world.Random.Reseed(7);
        Deepwake.Game.Scenes.GameScenes.Register(world);
        world.Scenes.LoadScene(Deepwake.Game.Scenes.GameScenes.FirstLevel + chainIndex);
        world.Run(10);

        var enemies = new List<EnemyFuntion>();
        world.FindObjectsOfType(enemies);
        // LevelNumber counts from one and chainIndex from zero: index 3 is level 4, the row that
        // expects a commander.
        Assert.Equal(chainIndex + 1, world.FindObjectOfType<LevelEnemies>()!.LevelNumber);
        Assert.Equal(commander, enemies.Any(e => e.enemy is { Commander: true }));
    }
}
