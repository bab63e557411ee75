using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>Steady-state pool use: a level's pool of 2,000 pre-filled copies over 40 ids.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const int Ids = 40;
    private const int CopiesPerId = 50;

    private World _world = null!;
    private ObjectPool _pool = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _pool = PrefilledPool(_world, Ids, CopiesPerId, static template => template.AddComponent<Spark>());

        // Wake every copy once, so the measured loop is the steady state.
        for (var i = 0; i < Ids * CopiesPerId; i++)
        {
            _pool.Pool[i].PooledObj!.SetActive(true);
        }

        _pool.RealeseALL();
        _world.Tick(1d / 60d);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A pool pre-filled with <paramref name="copiesPerId"/> copies of each of <paramref name="ids"/> templates, id after id.</summary>
    internal static ObjectPool PrefilledPool(World world, int ids, int copiesPerId, Action<SceneObject>? dress = null)
    {
        var group = new Pools { PoolName_ = "Level" };
        var filler = new CreatePoolObj();
        for (var id = 0; id < ids; id++)
        {
            var template = world.CreateTemplate("Thing " + id);
            dress?.Invoke(template);
            group.Pool.Add(new ObjectPoolProperty { Name = template.Name, PooledObj = template, PooledObjID = id });
            filler.Objects.Add(new CreateManagerProperty { pool = group, ıd = id, Amount = copiesPerId });
        }

        var catalogue = new PoolData();
        catalogue.Pool.Add(group);
        var pool = world.CreateObject("Pool").AddComponent(new ObjectPool { data = catalogue });
        filler.pool = pool;
        world.CreateObject("Filler").AddComponent(filler);
        return pool;
    }

    /// <summary>One spawn and release, cycling through the ids: the scan walks on average half the pool.</summary>
    [Benchmark(Description = "Pool: request + activate + deactivate (2,000 entries, 40 ids)")]
    public void RequestActivateDeactivate()
    {
        var obj = _pool.GetPooledObject(_next)!;
        _next = (_next + 1) % Ids;
        obj.SetActive(true);
        obj.SetActive(false);
    }

    private sealed class Spark : Component
    {
        public int Uses;

        protected override void OnEnable() => Uses++;
    }
}

/// <summary>A pool of many ids (a level with its enemies, pickups, effects and props): 2,000 copies over 500 ids.</summary>
[MemoryDiagnoser]
public class PoolManyIdsBenchmarks
{
    private const int Ids = 500;
    private const int CopiesPerId = 4;

    private World _world = null!;
    private ObjectPool _pool = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _pool = PoolBenchmarks.PrefilledPool(_world, Ids, CopiesPerId);
        _world.Tick(1d / 60d);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Requests cycling through every id.</summary>
    [Benchmark(Description = "Pool: request, cycling 500 ids (2,000 entries)")]
    public SceneObject? RequestCycling()
    {
        var obj = _pool.GetPooledObject(_next);
        _next = (_next + 1) % Ids;
        return obj;
    }

    /// <summary>A request for the id filled last: the scan of the whole pool, at its worst.</summary>
    [Benchmark(Description = "Pool: request the last id (2,000 entries)")]
    public SceneObject? RequestLastId() => _pool.GetPooledObject(Ids - 1);
}
