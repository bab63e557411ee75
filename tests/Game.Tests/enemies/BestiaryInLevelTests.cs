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
        Assert.Equal(enemies.Count, manager.TargetKillCount);
        var start = world.Find("Player start")!.Transform.Position2D;
        Assert.All(enemies, e => Assert.True(Vector2.Distance(e.Transform.Position2D, start) > 6f));
        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }
}
