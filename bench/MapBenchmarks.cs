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

/// <summary>
/// Three live copies of the player's map with a pad plugged in: a steady input update, with or without the
/// player's key bindings overriding every keyboard binding, and the update after a rebinding (every copy matches
/// its bindings against the devices again).
/// </summary>
[MemoryDiagnoser]
public class BindingOverrideBenchmarks
{
    private readonly List<Map> _maps = [];
    private readonly List<InputBinding> _keyboard = [];
    private InputService _input = null!;
    private bool _flip;

    [Params(false, true)]
    public bool Overridden { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var source = new VirtualInputSource();
        source.PlugGamepad(0, "Xbox 360 Controller");
        _input = new InputService(source);
        for (var i = 0; i < 3; i++)
        {
            var map = new Map(_input);
            map.Player.Enable();
            _maps.Add(map);
        }

        foreach (var binding in Map.AuthoredBindings)
        {
            if (!binding.IsComposite && InputControlPaths.LayoutOf(binding.Path) is { } layout && layout.IsA(InputLayouts.Keyboard))
            {
                _keyboard.Add(binding);
            }
        }

        if (Overridden)
        {
            foreach (var binding in _keyboard)
            {
                _input.BindingOverrides.TrySet(binding, "<Keyboard>/f1", out _);
            }
        }

        _input.Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var map in _maps)
        {
            map.Dispose();
        }
    }

    [Benchmark]
    public void SteadyUpdate() => _input.Update();

    [Benchmark]
    public void UpdateAfterRebinding()
    {
        _flip = !_flip;
        _input.BindingOverrides.TrySet(_keyboard[0], _flip ? "<Keyboard>/f5" : "<Keyboard>/f6", out _);
        _input.Update();
    }
}
