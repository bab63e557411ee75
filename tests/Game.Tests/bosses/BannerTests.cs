/*
 * Checks how the boss banner hands back the time scale it slowed. BannerDriver plays the part of a
 * boss: it shows the card, waits, restores the time and hides the card, while the test changes the
 * scale in between.
 */
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Bosses;

public sealed class BannerTests
{
    // A pause (0) or the death panel (0.04) that comes while the banner holds keeps its time scale when the banner
    // ends; untouched, the banner gives full speed back.
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 0.04f)]
    public void The_banner_gives_back_full_speed_only_if_nothing_changed_the_time_scale_meanwhile(float? meanwhile, float after)
    {
        using var world = TestWorld.Create();
        var holder = world.CreateObject(BossBanner.HolderName);
        var card = world.CreateObject("Card");
        card.Transform.SetParent(holder.Transform);
        card.SetActive(false);
        var driver = world.CreateObject("Boss").AddComponent<BannerDriver>();
        driver.Begin();
        // Half a second in, the banner still holds; the 100 frames run later carry it past its 1.5
        // seconds.
        world.Run(30);
        Assert.True(card.ActiveSelf);
        Assert.Equal(BossBanner.SlowMotion, world.Time.TimeScale);
        if (meanwhile is { } scale)
        {
            world.Time.TimeScale = scale;
        }

        world.Run(100);
        Assert.Equal(after, world.Time.TimeScale);
        Assert.False(card.ActiveSelf);
    }

    private sealed class BannerDriver : Component
    {
        public void Begin() => StartSequence(Show());

        private IEnumerator<Wait> Show()
        {
            var card = BossBanner.Show(World);
            // The wait counts real time, since a scaled one would drag on in slow motion and never
            // end at a scale of 0.
            yield return Wait.RealSeconds(1.5f);
            BossBanner.Restore(World);
            BossBanner.Hide(card);
        }
    }
}
