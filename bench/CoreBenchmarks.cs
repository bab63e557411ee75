/*
 * Times the engine's frame loop under two loads kept in separate worlds: 10,000 components that
 * move their object, and 1,000 sequences that wait and resume. Setup creates both and ticks them
 * ten times, and each benchmark then advances its own world by one frame. Neither load ever
 * finishes, so the amount of work does not shrink as the run goes on.
 */
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;

namespace Deepwake.Bench;

/// <summary>One frame of the core loop: many updating components, many running sequences.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private World _updates = null!;
    private World _sequences = null!;

    [GlobalSetup]
    public void Setup()
    {
        _updates = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < 10_000; i++)
        {
            _updates.CreateObject("mover").AddComponent<Mover>();
        }

        _sequences = new World(new WorldOptions { Seed = 1 });
        for (var i = 0; i < 1_000; i++)
        {
            var pulser = _sequences.CreateObject("pulser").AddComponent<Pulser>();
            // The remainder shares out the three kinds of wait: 334 sequences resume each frame,
            // 333 wait on 0.05 s and 333 on 0.1 s of real time.
            pulser.StartSequence(pulser.Pulse(i % 3));
        }

        // Let starts and first waits settle before measuring the steady state.
        for (var i = 0; i < 10; i++)
        {
            _updates.Tick(1d / 60d);
            _sequences.Tick(1d / 60d);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _updates.Dispose();
        _sequences.Dispose();
    }

    [Benchmark(Description = "Frame: 10,000 objects with an updating component")]
    public void TenThousandUpdates() => _updates.Tick(1d / 60d);

    [Benchmark(Description = "Frame: 1,000 running sequences")]
    public void ThousandSequences() => _sequences.Tick(1d / 60d);

    private sealed class Mover : Component
    {
        protected override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            p.X += Time.DeltaTime;
            // The position is a struct, so p is a copy, and without this assignment the object
            // would not move.
            t.LocalPosition = p;
        }
    }

    private sealed class Pulser : Component
    {
        public int Ticks;

        public IEnumerator<Wait> Pulse(int kind)
        {
            // The loop has no exit, so a sequence started once in Setup keeps running; at 60
            // frames a second, the 0.05 s wait spans about three frames.
            while (true)
            {
                Ticks++;
                yield return kind switch
                {
                    0 => Wait.NextFrame,
                    1 => Wait.Seconds(0.05f),
                    _ => Wait.RealSeconds(0.1f),
                };
            }
        }
    }
}
