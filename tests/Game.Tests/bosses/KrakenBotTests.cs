using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Bosses;

public sealed class KrakenBotTests(SharedContent content) : IClassFixture<SharedContent>
{
    // The bot plays the lair with its pad from the way in, as long as it takes, until the credits come.
    [Fact]
    public void The_bot_beats_the_kraken_and_the_credits_come()
    {
        var input = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, input);
        world.Random.Reseed(1);
        GameScenes.Register(world);
        AutoPlayer.Attach(world, input);
        var loaded = new List<int>();
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        world.Scenes.LoadScene(6);
        for (var frame = 0; frame < 60 * 60 * 8 && !loaded.Contains(7); frame++)
        {
            world.Tick(TestWorld.Frame);
        }

        Assert.Equal(7, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, world.Settings.GetInt(KrakenBoss.NewGamePlusKey));
    }
}
