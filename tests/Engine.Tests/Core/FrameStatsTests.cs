/*
 * Ticks a world with real pauses in between and checks the frame times, percentiles and report
 * text that its FrameStats service gathers.
 */
namespace Deepwake.Engine.Tests.Core;

public sealed class FrameStatsTests
{
    [Fact]
    public void Frames_are_timed_start_to_start_with_percentiles_collections_and_bytes()
    {
        using var world = TestWorlds.Create();
        var stats = world.GetService<FrameStats>();
        // With no frame timed yet, a percentile is 0 instead of an error.
        Assert.Equal(0, stats.Percentile(0.5));

        for (var i = 0; i < 5; i++)
        {
            world.Tick(1d / 60d);
            // The pause follows the tick, so the 30 ms one falls between the fourth and fifth
            // frame starts, and the pause after the last tick is not timed.
            Thread.Sleep(i == 3 ? 30 : 2);
        }

        // Five frame starts time four frames; the long one is the maximum and above the median.
        Assert.Equal(4, stats.Frames);
        Assert.InRange(stats.MaxMs, 30, 5000);
        Assert.InRange(stats.Percentile(0.5), 0.05, stats.Percentile(0.99));
        Assert.Equal(stats.MaxMs, stats.Percentile(1), 3);
        Assert.True(stats.Collections(0) >= 0 && stats.BytesPerFrame >= 0);
        var report = stats.Report();
        Assert.Contains("Frames: 4 in ", report, StringComparison.Ordinal);
        Assert.Contains("p50 ", report, StringComparison.Ordinal);
        Assert.Contains("gen2 ", report, StringComparison.Ordinal);
        Assert.Contains("bytes per frame", report, StringComparison.Ordinal);
    }
}
