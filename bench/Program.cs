using BenchmarkDotNet.Running;
using Deepwake.Bench;

return args switch
{
    [FirstLevel.Flag, ..] => FirstLevel.Run(args),
    [FirstLevel.BigChildFlag, ..] => FirstLevel.RunBigChild(args),
    ["profile", var count] => EnemyProfile.Run(int.Parse(count)),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
