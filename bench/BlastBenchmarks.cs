using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>
/// One explosion that breaks 20 wall blocks of a large level (some 5,000 wall cells, printed at the start): each block's
/// cell is painted as floor, the block goes back to the pool, broken walls close the hole and the blocks around it
/// re-dress. The 20 blocks are one connected patch along the floor's edge. Each run gets a freshly grown level, so a
/// run is one blast.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(6)]
[IterationCount(20)]
public class BlastBenchmarks
{
    private const int Cells = 20;

    private const string Bigger = """
        { "children": [{ "name": "Level generator",
            "components": [{ "type": "LevelGen", "tileAmount": 120, "tileAmountCOunt": 60, "TotalTileAmount": 1500, "Extras": 9 }] }] }
        """;

    private World _world = null!;
    private explosion _blast = null!;
    private readonly List<SpriteEdgeCheck> _patch = new(Cells);

    [GlobalSetup]
    public void WarmUp()
    {
        // Hundreds of blasts on one level first, so the measured ones run the optimised code, as in a long play.
        FreshLevel();
        var level = LevelGen.instance!;
        Console.WriteLine($"// Level: {level.createdTiles.Count} walk positions, {level.FloorsT.Count} floor cells, {level.CheckWalls.Count} wall cells.");
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < 20; i++)
            {
                FindPatch(level);
                Blast();
            }

            Thread.Sleep(300);
        }

        DropLevel();
    }

    [IterationSetup]
    public void FreshLevel()
    {
        _world = LevelBenchmarks.NewWorld(Bigger);
        LevelBenchmarks.BuildLevel(_world);

        var level = LevelGen.instance!;
        _blast = ObjectPool.instance!.GetPooledObject(Util.m_ExplosionID)!.GetComponent<explosion>()!;
        _blast.lvlgen = level;
        FindPatch(level);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationCleanup]
    public void DropLevel() => _world.Dispose();

    [Benchmark(Description = "Blast: 20 wall cells opened, repainted and re-dressed (a level of ~5,000 wall cells)")]
    public int Blast()
    {
        foreach (var block in _patch)
        {
            _blast.Blast(block);
        }

        _blast.RedressOpened();
        return _patch.Count;
    }

    // Twenty blocks joined side by side, from a block with floor below it.
    private void FindPatch(LevelGen level)
    {
        _patch.Clear();
        var start = level.WallsSpawn.First(b => level.FloorsT.Contains(b.Transform.Position2D - new Vector2(0, 2)));
        var queue = new Queue<SpriteEdgeCheck>();
        var seen = new HashSet<SpriteEdgeCheck>();
        queue.Enqueue(start.GetComponent<SpriteEdgeCheck>()!);
        while (queue.Count > 0 && _patch.Count < Cells)
        {
            var block = queue.Dequeue();
            if (!seen.Add(block))
            {
                continue;
            }

            _patch.Add(block);
            foreach (var side in (ReadOnlySpan<Vector2>)[new(2, 0), new(-2, 0), new(0, 2), new(0, -2)])
            {
                if (level.BlockAt(block.Transform.Position2D + side) is { } next)
                {
                    queue.Enqueue(next);
                }
            }
        }
    }
}
