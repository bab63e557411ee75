/*
 * Checks two small parts around the bosses: the eyes that react to named changes, and the health
 * bar. Each test builds just the objects its part looks for, lets the world run so they start, and
 * then drives the part directly.
 */
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Bosses;

public sealed class BossPartsTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    [InlineData("fire", "fire")]
    [InlineData("hit", "hit")]
    [InlineData("can", "can")]
    [InlineData("wink", "open")]
    [InlineData(null, "open")]
    public void The_eyes_change_for_fire_hit_and_can_only(string? change, string state)
    {
        using var world = TestWorld.CreateWithContent(content);
        var eyes = world.CreateObject("Eyes");
        eyes.AddComponent(new Animator { Controller = world.GetService<AnimationLibrary>().FindController("diver_eyes") });
        eyes.AddComponent<EyesManager>();
        world.Run(2);
        // A name outside the three known ones, or null, must leave the animator in its open state
        // and not throw.
        EyesManager.instance!.ChanceEyes(change);
        world.Run(2);
        Assert.Equal(state, eyes.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void The_boss_bar_counts_hits_past_zero_and_says_so_at_every_hit_from_there()
    {
        using var log = Log.Capture();
        using var world = TestWorld.Create();
        var canvas = world.CreateObject("Bar");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent(new CanvasGroup { Alpha = 0f });
        // The bar is found by its name, and its canvas group starts at alpha 0 so the test can see
        // the boss make it visible.
        var bar = world.CreateObject(BossHealth.BarName);
        bar.Transform.SetParent(canvas.Transform);
        var slider = bar.AddComponent<Slider>();
        var health = world.CreateObject("Boss").AddComponent(new BossHealth { _health = 2f });
        world.Run(1);
        Assert.Equal(2f, slider.MaxValue);
        Assert.Equal(1f, group.Alpha);

        for (var i = 0; i < 4; i++)
        {
            health.GetDamage();
        }

        Assert.Equal(-2f, health._health);
        Assert.Equal(slider.MinValue, slider.Value);
        // Four hits take the health from 2 to 1, 0, -1 and -2. The hit that reaches 0 logs
        // nothing; the two after it do.
        Assert.Equal(2, log.Count(LogLevel.Info, "BOSS DİED"));
    }
}
