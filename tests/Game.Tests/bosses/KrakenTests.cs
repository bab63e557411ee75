using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Bosses;

public sealed class KrakenTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const int Lair = 6;
    private const int Credits = 7;

    // The fight as the lair holds it: one target for the body, the touch, the rise and its banner, the arms killed,
    // then the credits on a first win and the portal at the body on a later one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lair_counts_the_body_starts_at_its_touch_and_ends_with_the_credits_first_and_a_portal_later(int newGamePlus)
    {
        using var log = Log.Capture();
        using var world = LoadLair(newGamePlus);
        var loaded = new List<int>();
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        world.Run(3);
        var manager = Manager.instance!;
        var kraken = world.FindObjectOfType<KrakenBoss>()!;
        Assert.True(LevelGen.instance!.GameStarted);
        Assert.Equal(1, manager.TargetKillCount);
        Assert.False(kraken.Fighting);
        Assert.All(kraken.Arms, arm => Assert.False(arm.ActiveSelf));

        // The way in greets the diver once.
        var player = world.FindWithTag("Player")!;
        var entry = world.FindObjectOfType<BossEntry>()!;
        Assert.False(entry.entry);
        player.Transform.Position2D = entry.Transform.Position2D;
        world.Run(3);
        Assert.True(entry.entry);
        Assert.Equal("echo", entry.anim!.CurrentStateName);

        player.Transform.Position2D = kraken.Transform.Position2D + new Vector2(0f, -2.5f);
        world.Run(120);
        Assert.True(kraken.Startke);
        Assert.True(kraken.Fighting);
        Assert.Equal(BossBanner.SlowMotion, world.Time.TimeScale);
        Assert.True(world.Find(BossBanner.HolderName)!.Transform.GetChild(0).SceneObject.ActiveSelf);
        world.Run(130);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.All(kraken.Arms, arm => Assert.True(arm.ActiveSelf));

        // Far from the arms, each killed where it stands.
        player.Transform.Position2D = kraken.Transform.Position2D + new Vector2(0f, -20f);
        foreach (var arm in kraken.Arms.ToList())
        {
            arm.GetComponent<KrakenArm>()!.Damage(999f, null, 0f);
        }

        world.Run(2);
        Assert.True(kraken.dead);
        Assert.Equal(kraken.Arms.Count, kraken.DeadArmCount);
        Assert.Equal(1, world.Settings.GetInt(KrakenBoss.NewGamePlusKey));
        world.Run(LevelLoopSeconds(6.5f));
        if (newGamePlus == 0)
        {
            // Nothing waits on a clear: no kill, no portal, and the run's clock has stopped for the credits.
            Assert.Equal(0, manager.CurrentKillCount);
            Assert.False(manager.LevelClear);
            Assert.Null(manager.ExitPortal);
            var time = StatsClass.holder!.CurrentTime;
            world.Run(LevelLoopSeconds(8f));
            Assert.Equal([Credits], loaded);
            Assert.Equal(time, StatsClass.holder!.CurrentTime);
            world.Run(2);
            var summary = world.Find("Credits/Run")!.GetComponent<Deepwake.Engine.UI.Text>()!.Value;
            Assert.Equal($"{(int)time / 60}:{(int)time % 60:00} on the sea floor, {StatsClass.holder!.killedEnemyCount} kills", summary);
        }
        else
        {
            Assert.Equal(1, manager.CurrentKillCount);
            Assert.True(manager.ad);
            world.Run(LevelLoopSeconds(2.5f));
            Assert.Equal(kraken.Transform.Position2D, manager.ExitPortal!.Transform.Position2D);
            Assert.Empty(loaded);
        }

        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    // A lair that lacks a part of its fight says which, once, and the level clears with its portal: at once without
    // arms or an emitter, at the last arm's death when the credits index is not the credits.
    [Theory]
    [InlineData("arms", "has no arms")]
    [InlineData("emitter", "has no emitter")]
    [InlineData("credits", "is not the credits")]
    public void A_lair_missing_a_part_says_which_once_and_ends_the_fight_as_a_clear(string missing, string message)
    {
        using var log = Log.Capture();
        using var world = LoadLair(0);
        world.Run(3);
        var kraken = world.FindObjectOfType<KrakenBoss>()!;
        switch (missing)
        {
            case "arms":
                foreach (var arm in kraken.Arms)
                {
                    Component.Destroy(arm);
                }

                break;
            case "emitter":
                kraken.Shot = null;
                break;
            default:
                kraken.CreditSceneIndex = 99;
                break;
        }

        world.Run(1);
        var player = world.FindWithTag("Player")!;
        player.Transform.Position2D = kraken.Transform.Position2D + new Vector2(0f, -2.5f);
        world.Run(LevelLoopSeconds(4f));
        if (missing == "credits")
        {
            player.Transform.Position2D = kraken.Transform.Position2D + new Vector2(0f, -20f);
            foreach (var arm in kraken.Arms.ToList())
            {
                arm.GetComponent<KrakenArm>()!.Damage(999f, null, 0f);
            }

            world.Run(LevelLoopSeconds(6.5f));
        }

        world.Run(LevelLoopSeconds(4f));
        Assert.Equal(1, log.Count(LogLevel.Error, message));
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(Manager.instance!.LevelClear);
        Assert.NotNull(Manager.instance!.ExitPortal);
    }

    private World LoadLair(int newGamePlus)
    {
        var world = TestWorld.CreateWithContent(content);
        world.Random.Reseed(5);
        world.Settings.SetInt(KrakenBoss.NewGamePlusKey, newGamePlus);
        GameScenes.Register(world);
        world.Scenes.LoadScene(Lair);
        return world;
    }

    private static int LevelLoopSeconds(float seconds) => (int)MathF.Ceiling(seconds * 60f);
}
