using System.Diagnostics;
using System.Text.RegularExpressions;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>
/// The first level as a player meets it: fresh processes of the Release game (ReadyToRun, as `dotnet run -c Release`
/// plays it) open the sea-floor level headless, and the time each logs from the generator's start to the level's
/// population is read back ("Level generated in N ms (M walls)"). Then the ~1,500-position level of
/// <see cref="LevelBenchmarks"/>, once per fresh process of this harness (whose engine is compiled as it runs).
/// Run with `dotnet run -c Release --project bench -- --first-level [runs]`.
/// </summary>
internal static partial class FirstLevel
{
    public const string Flag = "--first-level";
    public const string BigChildFlag = "--first-big-level";

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
        var game = GameBuild();
        if (game is null)
        {
            Console.Error.WriteLine("The Release build of the game is missing: run `dotnet build src/Game -c Release` first.");
            return 1;
        }

        var real = Measure(runs, "dotnet", seed => [game, "--scene", "2", "--seed", $"{seed}", "--headless", "--frames", "4", "--data-dir", Temporary()]);
        var big = Measure(runs, "dotnet", seed => [typeof(FirstLevel).Assembly.Location, BigChildFlag, $"{seed}"], GameRuntimeAttribute.Environment);
        Console.WriteLine($"First level in a fresh process, {runs} runs, seeds 1 to {runs}:");
        Console.WriteLine($"  the game's sea-floor level (ReadyToRun): {Summary(real)}");
        Console.WriteLine($"  the ~1,500-position level (engine JIT):    {Summary(big)}");
        return real.Count == runs && big.Count == runs ? 0 : 1;
    }

    /// <summary>In a fresh process: one ~1,500-position level, which logs its time as the game's does.</summary>
    public static int RunBigChild(string[] args)
    {
        var seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        Log.AddSink(new ConsoleLogSink());
        using var world = LevelBenchmarks.NewWorld(seed: seed);
        return LevelBenchmarks.BuildLevel(world) ? 0 : 1;
    }

    private static List<(int Ms, int Walls)> Measure(int runs, string program, Func<int, string[]> arguments, params (string Name, string Value)[] environment)
    {
        var results = new List<(int, int)>();
        for (var seed = 1; seed <= runs; seed++)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments(seed))
            {
                start.ArgumentList.Add(argument);
            }

            foreach (var (name, value) in environment)
            {
                start.Environment[name] = value;
            }

            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (LevelLine().Match(output) is { Success: true } line)
            {
                results.Add((int.Parse(line.Groups[1].Value), int.Parse(line.Groups[2].Value)));
            }
            else
            {
                Console.Error.WriteLine($"Run {seed} logged no level time (exit code {process.ExitCode}).");
            }
        }

        return results;
    }

    private static string Summary(List<(int Ms, int Walls)> results)
    {
        if (results.Count == 0)
        {
            return "no runs";
        }

        var times = results.Select(r => r.Ms).Order().ToList();
        return $"median {times[times.Count / 2]} ms, min {times[0]} ms, max {times[^1]} ms " +
            $"({results.Min(r => r.Walls)} to {results.Max(r => r.Walls)} walls)";
    }

    private static string? GameBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deepwake.slnx")))
            {
                var game = Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", "Deepwake.dll");
                return File.Exists(game) ? game : null;
            }
        }

        return null;
    }

    private static string Temporary() => Directory.CreateTempSubdirectory("deepwake-first-level-").FullName;

    [GeneratedRegex(@"Level generated in (\d+) ms \((\d+) walls\)")]
    private static partial Regex LevelLine();
}
