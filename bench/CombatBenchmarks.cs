using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Game;
using Deepwake.Game.Scenes;

namespace Deepwake.Bench;

/// <summary>
/// A frame of the real sea-floor level grown to about 5,000 wall blocks, with the player in it, side by side: no shots,
/// and 2,000 live projectiles of mixed fire types (balls, pellets, ricocheting bolts, plasma, harpoons, bubbles, ice
/// shards and lasers) with their trails, impacts and dust, each one relaunched from the pool where one ended, so the
/// count holds. Grenades are left out: their blasts open the walls, so the level would never reach a steady state
/// (blasts are measured on their own).
/// </summary>
[MemoryDiagnoser]
public class ProjectileBenchmarks
{
    private const double Frame = 1d / 60d;

    // Bullet ids and projectile pool ids, in the mix they are launched.
    private static readonly (string Bullet, int Id)[] Mix =
    [
        ("flintlock_ball", 1), ("blunderbuss_pellet", 2), ("reef_bolt", 3), ("eel_plasma", 5),
        ("harpoon_spear", 7), ("blaster_bubble", 9), ("frost_shard", 10), ("angler_beam", 11),
    ];

    private World _world = null!;
    private readonly List<bulletFuntion> _live = new();
    private Bullet[] _bullets = null!;
    private List<Vector2> _floor = null!;
    private GameRandom _random = null!;
    private int _next;

    [Params(0, 2000)]
    public int Projectiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = BigLevel.Start(out var walls);
        var assets = _world.GetService<AssetDatabase>();
        _bullets = Mix.Select(m => assets.Require<Bullet>(m.Bullet)).ToArray();
        _floor = LevelGen.instance!.FloorsT.Select(c => new Vector2(c.X, c.Y)).ToList();
        _random = new GameRandom(7);
        for (var i = 0; i < Projectiles; i++)
        {
            _live.Add(null!);
            Launch(i);
        }

        // Round the pool, the trails, the impacts and the physics' contact records up to their steady sizes (the
        // records of touching pairs are kept for reuse, and a new record is made only when more pairs touch at once
        // than ever before, rarer the longer play goes), then wake every copy the pool holds once, as steady play will
        // have: a copy's first showing binds its animator and makes its particle buffer.
        BigLevel.Settle(_world, () => PlayFrame());

        Console.WriteLine($"// {walls} wall blocks, {Projectiles} live projectiles, {ObjectPool.instance!.Pool.Count} pooled objects.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: the level with live projectiles")]
    public int PlayFrame()
    {
        _world.Tick(Frame);
        var relaunched = 0;
        for (var i = 0; i < _live.Count; i++)
        {
            if (!_live[i].SceneObject.ActiveSelf)
            {
                Launch(i);
                relaunched++;
            }
        }

        return relaunched;
    }

    private void Launch(int slot)
    {
        var (_, id) = Mix[_next % Mix.Length];
        var bullet = _bullets[_next % Mix.Length];
        _next++;
        var at = _floor[_random.Range(0, _floor.Count)];
        _live[slot] = BigLevel.Launch(id, bullet, at, _random.Range(0, 360));
    }
}

/// <summary>
/// Ten shots a frame from the player's own weapon in the real level: each takes a projectile and a flash from the
/// pool and throws a casing; what went out earlier comes back as it ends. Steady fire allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ShotBenchmarks
{
    private const double Frame = 1d / 60d;
    private const int ShotsPerFrame = 10;

    private World _world = null!;
    private ShootGun _gun = null!;
    private WeaponFunctions _firing = null!;
    private Weapon _weapon = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BigLevel.Start(out _);
        _firing = WeaponFunctions.instance!;
        _gun = _firing.gun!;
        _weapon = StatsClass.holder!.primary!;
        for (var i = 0; i < 600; i++)
        {
            TenShots();
        }

        BigLevel.WakeIdleCopies();
        _world.Tick(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: ten shots with their flashes and casings")]
    public int TenShots()
    {
        var w = _weapon;
        for (var i = 0; i < ShotsPerFrame; i++)
        {
            _gun.Shoot(w.spreadAngle, w.ShakeForce, w.Duration, w.BulletForce, w.KnockBack, w.BulletID, w.bullet, _firing.knockbackTime,
                _firing.knockbackCurve, w.muzzleID, w.BulletSize, w.BulletSprite, w.BulletFirePoints, w.BulletMuzzleForce, w.MuzzleScale);
        }

        _world.Tick(Frame);
        return ObjectPool.instance!.Pool.Count;
    }
}

/// <summary>The sea-floor level walked far enough to ring itself with about 5,000 wall blocks, started and played a moment.</summary>
internal static class BigLevel
{
    private const int Scene = 51;

    private const string Bigger = """
        { "children": [{ "name": "Level generator",
            "components": [{ "type": "LevelGen", "tileAmount": 260, "tileAmountCOunt": 90, "TotalTileAmount": 6500 }] }] }
        """;

    public static World Start(out int walls)
    {
        var world = BenchWorld.WithContent(new WorldOptions { Seed = 7 });
        GameScenes.Register(world);
        var overrides = JsonDocument.Parse(Bigger).RootElement.Clone();
        world.Scenes.Register(Scene, "Big level", w =>
        {
            var level = w.GetService<PrefabLibrary>().Instantiate("sea_floor_level", overrides);
            foreach (var root in level.GetComponent<SceneRoots>()!.Roots)
            {
                w.Instantiate(root);
            }
        });
        world.Scenes.LoadScene(Scene);
        for (var frame = 0; frame < 30; frame++)
        {
            world.Tick(1d / 60d);
        }

        walls = LevelGen.instance!.Walls.Count;
        return world;
    }

    /// <summary>A projectile of pool <paramref name="id"/> flying <paramref name="bullet"/> from <paramref name="at"/> at <paramref name="degrees"/>.</summary>
    public static bulletFuntion Launch(int id, Bullet bullet, Vector2 at, float degrees)
    {
        var shot = ObjectPool.instance!.GetPooledObject(id)!;
        var behaviour = shot.GetComponent<bulletFuntion>()!;
        behaviour.function = bullet;
        behaviour.bulletForce = 18f;
        shot.Transform.SetPositionAndRotation(new Vector3(at, 0f), Rotations.FromAngle(degrees));
        shot.SetActive(true);
        return behaviour;
    }

    /// <summary>Plays 3,000 frames of <paramref name="frame"/>, wakes every idle copy of the pool once and ticks once more.</summary>
    public static void Settle(World world, Action frame)
    {
        for (var i = 0; i < 3000; i++)
        {
            frame();
        }

        WakeIdleCopies();
        world.Tick(1d / 60d);
    }

    /// <summary>Shows and hides every copy of the pool that is not out now.</summary>
    public static void WakeIdleCopies()
    {
        var idle = new List<SceneObject>();
        foreach (var entry in ObjectPool.instance!.Pool)
        {
            if (entry.PooledObj is { ActiveSelf: false } copy)
            {
                idle.Add(copy);
                copy.SetActive(true);
            }
        }

        foreach (var copy in idle)
        {
            copy.SetActive(false);
        }
    }
}
