/*
 * Lets the game's bot play in a test world and checks that it can clear a level, that fighting
 * draws on objects already pooled, and that it still fires after a rebinding. The tests start from
 * Play, which builds the world on a virtual input source, seeds it, attaches the bot and loads the
 * first level without its usual enemies. They then put TestTarget objects on floor spawn points
 * and tick the world, judging the outcome by the log, loaded scenes, ammo and pool size. LevelGen,
 * Manager, ObjectPool and StatsClass are reached through static instances, so read them only after
 * Play has loaded the level.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Level;

namespace Deepwake.Game.Tests.Input;

public sealed class AutoPlayerTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void The_bot_walks_the_floor_to_each_enemy_shoots_it_down_and_takes_the_portal_to_the_next_level(int seed)
    {
        using var log = Log.Capture();
        using var world = Play(seed);
        var loaded = new List<int>();
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);

        // Targets across the cave, far from the diver's start.
        var spawns = LevelGen.instance!.FloorsSpawn;
        // With 300 spawn points the targets stand at 100, 150 and 270; fewer than 30 points would
        // give a negative index. ToList places them once, here, whereas a lazy query would place
        // new ones whenever it was enumerated.
        var targets = new[] { spawns.Count / 3, spawns.Count / 2, spawns.Count - 30 }
            .Select(i => TestTarget.Place(world, spawns[i], health: 30f)).ToList();
        var manager = Manager.instance!;
        var nextLevel = manager.Nextlevel;
        // Stops at the first scene load, or after 7,200 frames if the bot gets stuck, in which
        // case the asserts below fail.
        for (var i = 0; i < 60 * 120 && loaded.Count == 0; i++)
        {
            world.Tick(TestWorld.Frame);
        }

        Assert.All(targets, t => Assert.True(t.Dead));
        Assert.Equal(1, log.Count(LogLevel.Info, "LEVEL CLEAR"));
        Assert.Equal(1, log.Count(LogLevel.Info, $"The whale swallows the diver: on to scene {nextLevel}."));
        Assert.Equal([nextLevel], loaded);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void What_the_level_prefills_lies_ahead_of_its_walls_and_half_a_minute_of_fighting_makes_no_new_pooled_object()
    {
        using var world = Play(7);
        var spawns = LevelGen.instance!.FloorsSpawn;
        foreach (var i in new[] { spawns.Count / 3, spawns.Count / 2, spawns.Count - 30 })
        {
            // A million health keeps the targets alive for the whole run, so the bot goes on
            // shooting.
            TestTarget.Place(world, spawns[i], health: 1e6f);
        }

        world.Run(2);
        var pool = ObjectPool.instance!.Pool;
        var walls = LevelGen.instance!.Wall_ID;
        var firstWall = pool.FindIndex(p => p.PooledObjID == walls);
        var prefills = new List<CreatePoolObj>();
        world.FindObjectsOfType(prefills);
        var prefilled = prefills.SelectMany(c => c.Objects).Select(o => o.ıd).Distinct().ToList();
        Assert.NotEmpty(prefilled);
        // The last pooled object of every prefilled kind must come before the first wall: with
        // that wall at index 40, the allowed range is 0 to 39. A kind missing from the pool gives
        // -1 and fails.
        Assert.All(prefilled, id => Assert.InRange(pool.FindLastIndex(p => p.PooledObjID == id), 0, firstWall - 1));
        var before = pool.Count;
        var ammo = StatsClass.holder!.m_Ammo;

        world.Run(60 * 30);
        Assert.True(StatsClass.holder.m_Ammo < ammo, "the bot fired");
        Assert.Equal(before, pool.Count);
    }

    [Fact]
    public void The_bot_still_fires_with_fire_saved_on_another_pad_button()
    {
        // Dive takes over the right trigger, so a bot that went on pulling the trigger out of
        // habit would dive and use no ammo.
        using var world = Play(7, ("Pad.Shot", "buttonNorth"), ("Pad.Dive", "rightTrigger"));
        Assert.Equal("<Gamepad>/buttonNorth", world.Input.BindingOverrides.EffectivePath(Map.AuthoredBindings.First(b => b.Action == "Shot" && b.Path == "<Gamepad>/rightTrigger")));
        var spawns = LevelGen.instance!.FloorsSpawn;
        TestTarget.Place(world, spawns[spawns.Count / 3], health: 1e6f);
        var ammo = StatsClass.holder!.m_Ammo;

        world.Run(60 * 20);

        Assert.True(StatsClass.holder.m_Ammo < ammo, "the bot fired");
    }

    // A world of the game with the bot attached, in the first level grown from the seed with test targets for its enemies, one frame in.
    private World Play(int seed, params (string Key, string Control)[] padBindings)
    {
        var input = new VirtualInputSource();
        var world = TestWorld.CreateWithContent(content, input);
        foreach (var (key, control) in padBindings)
        {
            world.Settings.SetString(key, control);
        }

        // The seed must be set before the level loads, because the level is grown from it.
        world.Random.Reseed(seed);
        GameScenes.Register(world);
        AutoPlayer.Attach(world, input);
        world.Scenes.LoadScene(GameScenes.FirstLevel);
        world.LeaveOutEnemies();
        world.Run(1);
        return world;
    }
}
