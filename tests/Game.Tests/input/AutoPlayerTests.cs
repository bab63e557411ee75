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
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        world.Random.Reseed(seed);
        GameScenes.Register(world);
        AutoPlayer.Attach(world, input);
        world.Scenes.LoadScene(GameScenes.FirstLevel);
        var loaded = new List<int>();
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        world.Run(1);

        // Targets across the cave, far from the diver's start.
        var spawns = LevelGen.instance!.FloorsSpawn;
        var targets = new[] { spawns.Count / 3, spawns.Count / 2, spawns.Count - 30 }
            .Select(i => TestTarget.Place(world, spawns[i], health: 30f)).ToList();
        var manager = Manager.instance!;
        var nextLevel = manager.Nextlevel;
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
}
