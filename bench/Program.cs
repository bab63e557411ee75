using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "profile")
{
    Deepwake.Bench.EnemyProfile.Run(int.Parse(args[1]));
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
