using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class GameContentTests
{
    [Fact]
    public void The_games_content_loads_without_faults()
    {
        using var log = Log.Capture();
        using var world = TestWorld.CreateWithContent();

        Assert.Empty(world.FindService<EngineContentSummary>()!.Report.Errors);
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));
        Assert.NotNull(world.GetService<AssetDatabase>().Get<PoolData>("sea_floor"));
        Assert.True(world.GetService<AssetDatabase>().All<Weapon>().Count >= 6);
    }
}
