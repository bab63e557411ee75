using System.Diagnostics;
using System.Globalization;

namespace Deepwake.Engine;

/// <summary>
/// Frame figures of a run: the time from one frame's start to the next (as percentiles over the whole run, and live),
/// the collections of each generation and the bytes the main thread allocated per frame. Recording costs a few reads of
/// counters per frame and allocates nothing.
/// </summary>
public sealed class FrameStats : IWorldService<FrameStats>, IFrameSystem
{
    // Frame times are counted in buckets of a twentieth of a millisecond up to two seconds; longer ones in the last.
    private const double BucketMs = 0.05;
    private const int BucketCount = 40_000;
    private const int RecentCount = 60;

    private readonly int[] _histogram = new int[BucketCount];
    private readonly float[] _recent = new float[RecentCount];
    private readonly int[] _collectionsAtStart = new int[3];
    private long _lastStart;
    private long _allocatedAtStart;
    private long _allocatedAtFrame;

    private FrameStats()
    {
    }

    /// <summary>Frames timed so far (each from its start to the next one's).</summary>
    public long Frames { get; private set; }

    /// <summary>The last frame's time in milliseconds.</summary>
    public double LastMs { get; private set; }

    /// <summary>The longest frame of the run in milliseconds.</summary>
    public double MaxMs { get; private set; }

    /// <summary>Bytes the main thread allocated during the last frame.</summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>Seconds from the first frame's start to the last one's.</summary>
    public double Seconds { get; private set; }

    public static FrameStats Create(World world)
    {
        var stats = new FrameStats();
        world.AddSystem(FramePhase.FrameStart, stats, int.MinValue);
        return stats;
    }

    /// <summary>Collections of generation <paramref name="generation"/> (0 to 2) since the first frame.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - _collectionsAtStart[generation];

    /// <summary>Bytes the main thread allocated per frame on average since the first frame.</summary>
    public double BytesPerFrame => Frames == 0 ? 0 : (_allocatedAtFrame - _allocatedAtStart) / (double)Frames;

    /// <summary>The average of the last (up to) sixty frames in milliseconds.</summary>
    public double RecentMs
    {
        get
        {
            var count = (int)Math.Min(Frames, RecentCount);
            var sum = 0.0;
            for (var i = 0; i < count; i++)
            {
                sum += _recent[i];
            }

            return count == 0 ? 0 : sum / count;
        }
    }

    /// <summary>The frame time that <paramref name="fraction"/> (0 to 1) of the frames took at most, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        if (Frames == 0)
        {
            return 0;
        }

        var rank = (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Frames);
        long seen = 0;
        for (var i = 0; i < BucketCount; i++)
        {
            seen += _histogram[i];
            if (seen >= Math.Max(1, rank))
            {
                return Math.Min(MaxMs, (i + 1) * BucketMs);
            }
        }

        return MaxMs;
    }

    /// <summary>The figures of the run as a few lines of text.</summary>
    public string Report() => string.Create(CultureInfo.InvariantCulture, $"""
        Frames: {Frames} in {Seconds:0.0} s
        Frame time: p50 {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {MaxMs:0.00} ms
        Collections: gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)}
        Allocated: {BytesPerFrame:0} bytes per frame
        """);

    void IFrameSystem.Run(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_lastStart == 0)
        {
            _lastStart = now;
            _allocatedAtStart = _allocatedAtFrame = allocated;
            for (var g = 0; g < _collectionsAtStart.Length; g++)
            {
                _collectionsAtStart[g] = GC.CollectionCount(g);
            }

            return;
        }

        var ms = Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds;
        _lastStart = now;
        _histogram[Math.Min(BucketCount - 1, (int)(ms / BucketMs))]++;
        _recent[Frames % RecentCount] = (float)ms;
        Frames++;
        Seconds += ms / 1000.0;
        LastMs = ms;
        MaxMs = Math.Max(MaxMs, ms);
        LastFrameBytes = allocated - _allocatedAtFrame;
        _allocatedAtFrame = allocated;
    }
}
