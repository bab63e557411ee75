using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;
using Deepwake.Game.Tests.Level;

namespace Deepwake.Game.Tests.Bosses;

public sealed class BossTransitionTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const int Trench = 5;

    // The trench holds one target for its shark from the start; the shark is called only once the level has started
    // and every other target is down, comes in 35 units off with the camera on it and its banner, and its own death
    // is the level's last kill.
    [Fact]
    public void The_trench_calls_its_shark_once_only_it_is_left_and_clears_when_the_shark_dies()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent(content);
        world.Random.Reseed(4);
        GameScenes.Register(world);
        world.Scenes.LoadScene(Trench);
        var manager = Manager.instance!;
        var transition = world.FindObjectOfType<BossTransition>()!;
        // Before the level exists, its one target (the shark's) is already every target but one: not yet.
        world.Run(1);
        Assert.False(LevelGen.instance!.GameStarted);
        Assert.False(transition.Called);
        TestTarget.Place(world, Vector2.Zero);
        world.Run(5);
        Assert.True(LevelGen.instance!.GameStarted);
        Assert.False(transition.Called);

        // Every other target down, whatever the level holds.
        var others = manager.TargetKillCount - 1;
        for (var round = 0; round < 10 && manager.CurrentKillCount < others; round++)
        {
            foreach (var living in manager.LivingTargets.ToList())
            {
                living.GetComponent<IDamage>()?.Damage(999f, null, 0f);
            }

            world.Run(5);
        }

        Assert.Equal(others, manager.CurrentKillCount);
        Assert.True(transition.Called);
        var shark = transition.Spawned!.GetComponent<Gnasher>()!;
        var player = world.FindWithTag("Player")!;
        Assert.Equal(35f, Vector2.Distance(shark.Transform.Position2D, player.Transform.Position2D), 1f);
        Assert.Same(shark.Transform, PlayerCamera.instance!.player);
        world.Run(40);
        Assert.Equal(BossBanner.SlowMotion, world.Time.TimeScale);
        world.Run(240);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Same(player.Transform, PlayerCamera.instance!.player);
        Assert.False(manager.LevelClear);

        var bar = world.Find(BossHealth.BarName)!.GetComponent<Deepwake.Engine.UI.Slider>()!;
        while (!shark.died)
        {
            shark.Damage(1f, null, 0f);
        }

        Assert.Equal(0f, bar.Value);
        world.Run(1);
        Assert.True(manager.LevelClear);
        Assert.Equal(manager.TargetKillCount, manager.CurrentKillCount);
        Assert.Equal(1, log.Count(LogLevel.Info, "LEVEL CLEAR"));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
