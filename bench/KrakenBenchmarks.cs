using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// A frame of the Kraken's lair: the arena with the body asleep and the diver idle, beside the fight at its busiest:
/// all four arms up and lashing, the emitter firing its spiral without rest, and the diver holding its fire on an arm
/// (given hit points enough not to die of it).
/// </summary>
[MemoryDiagnoser]
public class KrakenBenchmarks
{
    private const double Frame = 1d / 60d;
    private const int Lair = 6;

    private World _empty = null!;
    private World _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = Lay(out _);
        Settle(_empty);

        _busy = Lay(out var input);
        var kraken = _busy.FindObjectOfType<KrakenBoss>()!;
        // The arms stay where they rose; the emitter never rests.
        kraken.Timer = 1e6f;
        kraken.Finish();
        kraken.Shot!.Loop = true;
        kraken.Shot.StartShotRoutine();
        foreach (var arm in kraken.Arms)
        {
            arm.GetComponent<KrakenArm>()!.health = 1e9f;
        }

        var run = StatsClass.holder!;
        run.MaxHealth = run.CurrentHealth = 1_000_000;
        var player = _busy.FindWithTag("Player")!;
        var aim = Vector2.Normalize(kraken.Arms[0].Transform.Position2D - player.Transform.Position2D);
        input.SetRightStick(AutoPlayer.Slot, aim);
        input.SetTriggers(AutoPlayer.Slot, 0f, 1f);
        Settle(_busy);
        var shots = _busy.GetService<Deepwake.Engine.Patterns.PatternBullets>().LiveCount;
        Console.WriteLine($"// Busy lair: {shots} ink shots out, {kraken.LiveArmCount} arms up, ammunition {run.m_Ammo} of 144 left after the settling.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Kraken's lair frame, the body asleep, the diver idle")]
    public long Empty()
    {
        _empty.MakeCurrent();
        _empty.Tick(Frame);
        return _empty.Time.FrameCount;
    }

    [Benchmark(Description = "Kraken's lair frame, four arms up, the spiral without rest, the diver firing")]
    public long Busy()
    {
        _busy.MakeCurrent();
        _busy.Tick(Frame);
        return _busy.Time.FrameCount;
    }

    private static World Lay(out VirtualInputSource input)
    {
        input = new VirtualInputSource();
        input.PlugGamepad(AutoPlayer.Slot, "Bench pad", "bench");
        var world = BenchWorld.WithContent(new WorldOptions { Seed = 7, InputSource = input });
        GameScenes.Register(world);
        world.Scenes.LoadScene(Lair);
        for (var i = 0; i < 10; i++)
        {
            world.Tick(Frame);
        }

        return world;
    }

    // The pools, the shots and the casings reach their size.
    private static void Settle(World world)
    {
        for (var i = 0; i < 1200; i++)
        {
            world.Tick(Frame);
        }
    }
}
