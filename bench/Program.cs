/*
 * Chooses a run by its arguments; anything unmatched, such as "profile" with two numbers, goes to
 * BenchmarkDotNet's switcher and exits with 0.
 */
using BenchmarkDotNet.Running;
using Deepwake.Bench;

return args switch
{
    [FirstLevel.Flag, ..] => FirstLevel.Run(args),
    [FirstLevel.BigChildFlag, ..] => FirstLevel.RunBigChild(args),
    ["profile", var count] => EnemyProfile.Run(int.Parse(count), 1000, 1000),
    ["profile", var count, var player, var enemy] => EnemyProfile.Run(int.Parse(count), int.Parse(player), int.Parse(enemy)),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
