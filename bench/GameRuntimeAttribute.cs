using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Deepwake.Bench;

/// <summary>
/// Runs a suite's process with the game's own runtime settings (Game.csproj: no profile-guided tiers), for suites
/// that measure the game as a player meets it rather than the engine's parts.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GameRuntimeAttribute()
    : JobMutatorConfigBaseAttribute(Job.Default.WithEnvironmentVariable(Environment.Name, Environment.Value))
{
    /// <summary>The environment setting that stands for the game's runtime configuration.</summary>
    public static readonly (string Name, string Value) Environment = ("DOTNET_TieredPGO", "0");
}
