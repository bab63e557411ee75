using BenchmarkDotNet.Attributes;
using Deepwake.Engine.Input;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>Making the player's input map (three components make one each per scene) and releasing it.</summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private InputService _input = null!;

    [GlobalSetup]
    public void Setup() => _input = new InputService(new VirtualInputSource());

    [Benchmark]
    public void CreateEnableDispose()
    {
        using var map = new Map(_input);
        map.Player.Enable();
    }
}
