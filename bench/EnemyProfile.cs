/*
 * Plays one long fight on a single EnemyBenchmarks instance and prints measurements taken from
 * successive stretches of it. Run sets the fight up, warms it for 20,000 frames, then times
 * frames, counts allocations and reads processor time in separate loops, so one probe's cost stays
 * out of another's figures. The stretches share the fight and the static ObjectPool and World, so
 * their order matters.
 */
using System.Diagnostics;

namespace Deepwake.Bench;

/// <summary>
/// `profile N [P E]` on the bench's command line: the enemy fight of <see cref="EnemyBenchmarks"/> with N enemies (and P
/// player's and E enemy shots, 1,000 each unless given) timed frame
/// by frame (chunk means, percentiles, processor time), with the pool entries that grew and the frames that allocated.
/// </summary>
internal static class EnemyProfile
{
    private static List<double> Measured(EnemyBenchmarks b)
    {
        var times = new List<double>();
        for (var i = 0; i < 3000; i++)
        {
            var sw = Stopwatch.StartNew();
            b.PlayFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        return times;
    }

    /// <summary>
    /// Groups the live pool afresh at each call, so two results can be compared as before and
    /// after.
    /// </summary>
    private static Dictionary<int, int> Counts() =>
        Deepwake.Game.ObjectPool.instance!.Pool.GroupBy(p => p.PooledObjID).ToDictionary(g => g.Key, g => g.Count());

    public static int Run(int enemies, int playerShots, int enemyShots)
    {
        var b = new EnemyBenchmarks { Enemies = enemies, PlayerShots = playerShots, EnemyShots = enemyShots };
        b.Setup();
        for (var chunk = 0; chunk < 10; chunk++)
        {
            var w = Stopwatch.StartNew();
            for (var i = 0; i < 2000; i++)
            {
                b.PlayFrame();
            }

            Console.WriteLine($"chunk {chunk}: {w.Elapsed.TotalMilliseconds / 2000:0.00} ms, enemy shots {Deepwake.Engine.World.Current!.GetService<Deepwake.Engine.Patterns.PatternBullets>().LiveCount}, pool {Deepwake.Game.ObjectPool.instance!.Pool.Count}, objects {Deepwake.Engine.World.Current!.ObjectCount}");
        }

        var counts = Counts();
        var times = Measured(b);
        // Walks the later snapshot, so an id first pooled during the timed frames shows as 0 -> n.
        foreach (var (id, n) in Counts())
        {
            if (counts.GetValueOrDefault(id) != n)
            {
                Console.WriteLine($"pool id {id}: {counts.GetValueOrDefault(id)} -> {n}");
            }
        }

        var allocating = 0;
        long allocated = 0;
        for (var i = 0; i < 3000; i++)
        {
            // This counter covers the calling thread alone; allocations made on other threads are
            // not in the total.
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.PlayFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating++;
                allocated += bytes;
            }
        }

        Console.WriteLine($"{allocating} of 3000 frames allocated, {allocated} B in all");

        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < 1000; i++)
        {
            b.PlayFrame();
        }

        // Process caches its figures, so without Refresh the second processor time could equal the
        // first.
        process.Refresh();
        Console.WriteLine($"cpu per frame {(process.TotalProcessorTime - cpu).TotalMilliseconds / 1000:0.00} ms, wall {wall.Elapsed.TotalMilliseconds / 1000:0.00} ms");
        times.Sort();
        // The indexes need the ascending sort and exactly 3,000 samples: 2970 is 99% of 3000.
        Console.WriteLine($"p50 {times[1500]:0.00} p90 {times[2700]:0.00} p99 {times[2970]:0.00} max {times[^1]:0.00} mean {times.Average():0.00}");
        b.Cleanup();
        return 0;
    }
}
