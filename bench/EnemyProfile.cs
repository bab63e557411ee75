using System.Diagnostics;

namespace Deepwake.Bench;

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

    public static int Run(int enemies)
    {
        var b = new EnemyBenchmarks { Enemies = enemies };
        b.Setup();
        for (var chunk = 0; chunk < 10; chunk++)
        {
            var w = Stopwatch.StartNew();
            for (var i = 0; i < 2000; i++)
            {
                b.PlayFrame();
            }

            Console.WriteLine($"chunk {chunk}: {w.Elapsed.TotalMilliseconds / 2000:0.00} ms, pool {Deepwake.Game.ObjectPool.instance!.Pool.Count}, objects {Deepwake.Engine.World.Current!.ObjectCount}");
        }

        var times = Measured(b);

        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < 1000; i++)
        {
            b.PlayFrame();
        }

        process.Refresh();
        Console.WriteLine($"cpu per frame {(process.TotalProcessorTime - cpu).TotalMilliseconds / 1000:0.00} ms, wall {wall.Elapsed.TotalMilliseconds / 1000:0.00} ms");
        times.Sort();
        Console.WriteLine($"p50 {times[1500]:0.00} p90 {times[2700]:0.00} p99 {times[2970]:0.00} max {times[^1]:0.00} mean {times.Average():0.00}");
        b.Cleanup();
        return 0;
    }
}
