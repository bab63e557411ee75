using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Patterns;
using Deepwake.Game;

namespace Deepwake.Bench;

/// <summary>
/// A frame of a fight in the real sea-floor level grown to about 5,000 wall blocks, side by side with the same level
/// empty: enemies of seven kinds of the bestiary spread over the floor with their movement, sight rays, aiming and guns
/// running (those that see the diver shoot), 1,000 of the player's projectiles and 1,000 enemy shots in flight. Enemies
/// die (the shots flying about kill them, and one more every ten frames): flung, landing as a corpse that is shot to
/// bursting a second later, its pickups taken soon after, and a fresh enemy of its kind from the pool takes its place.
/// The diver is hurt by what reaches it but kept alive.
/// Every player's shot that ends is relaunched from the pool, and enemy shots are topped up to their count (the
/// enemies' own count with them), so the counts hold.
/// </summary>
[MemoryDiagnoser]
[GameRuntime]
public class EnemyBenchmarks
{
    private const double Frame = 1d / 60d;
    private const int Shots = 1000;
    private const int KillEvery = 10;

    // Pool ids of the bestiary's kinds, and of the enemy shots flying about. The puffer is left out: its death blast
    // opens the walls, so the level would never reach a steady state (blasts are measured on their own).
    private static readonly int[] Kinds = [200, 202, 203, 204, 205, 206, 207];
    private static readonly string[] ShotTemplates = ["spine_shot", "harpoon_bolt", "musket_ball", "coin_shot", "pearl_shot"];
    private static readonly (string Bullet, int Id)[] PlayerMix = [("flintlock_ball", 1), ("blunderbuss_pellet", 2), ("reef_bolt", 3), ("harpoon_spear", 7)];

    private World _world = null!;
    private readonly List<EnemyFuntion> _enemies = new();
    private readonly List<(Corps Corpse, int Frame)> _corpses = new();
    private readonly List<SceneObject> _pickups = new();
    private readonly List<bulletFuntion> _playerShots = new();
    private readonly List<Corps> _found = new();
    private readonly List<SceneObject> _tagged = new();
    private readonly List<(EnemyFuntion Body, int GoneAt)> _fallen = new();
    private readonly List<int> _endedPlayer = new(Shots);
    private SceneObject[] _shotTemplates = null!;
    private Bullet[] _bullets = null!;
    private List<Vector2> _floor = null!;
    private PatternBullets _patterns = null!;
    private GameRandom _random = null!;
    private int _frame;
    private int _next;

    [Params(0, 50, 300, 1000)]
    public int Enemies { get; set; }

    /// <summary>The player's shots in flight (the profile may set another count).</summary>
    public int PlayerShots { get; set; } = Shots;

    /// <summary>Enemy shots in flight at least (the profile may set another count).</summary>
    public int EnemyShots { get; set; } = Shots;

    [GlobalSetup]
    public void Setup()
    {
        _world = BigLevel.Start(out var walls);
        var assets = _world.GetService<AssetDatabase>();
        var prefabs = _world.GetService<PrefabLibrary>();
        _patterns = _world.GetService<PatternBullets>();
        _shotTemplates = ShotTemplates.Select(prefabs.Require).ToArray();
        _bullets = PlayerMix.Select(m => assets.Require<Bullet>(m.Bullet)).ToArray();
        _floor = LevelGen.instance!.FloorsT.Select(c => new Vector2(c.X, c.Y)).ToList();
        _random = new GameRandom(7);

        // The level's own enemies go back to the pool: the count is the benchmark's.
        var placed = new List<EnemyFuntion>();
        _world.FindObjectsOfType(placed);
        placed.ForEach(e => e.SceneObject.SetActive(false));
        for (var i = 0; i < Enemies; i++)
        {
            _enemies.Add(Spawn(Kinds[i % Kinds.Length]));
        }

        var shots = Enemies == 0 ? 0 : 1;
        for (var i = 0; i < PlayerShots * shots; i++)
        {
            _playerShots.Add(null!);
            LaunchPlayerShot(i);
        }

        for (var i = 0; i < EnemyShots * shots; i++)
        {
            LaunchEnemyShot();
        }

        // Round every pool, trail and contact record up to its steady size, then wake each idle copy once, as steady
        // play will have (a copy's first showing binds its animator and makes its buffers).
        BigLevel.Settle(_world, () => PlayFrame());
        Console.WriteLine($"// {walls} wall blocks, {Enemies} enemies, {_patterns.LiveCount} enemy shots out, " +
            $"{ObjectPool.instance!.Pool.Count} pooled objects.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "Frame: the level in a fight")]
    public int PlayFrame()
    {
        // The diver takes the hits (flash, push, hearts) but never dies, so the enemies keep fighting it.
        if (StatsClass.holder is { } run)
        {
            run.CurrentHealth = run.MaxHealth;
        }

        _world.Tick(Frame);
        _frame++;
        // Every slot whose shot ended is found before any is relaunched: a relaunch may take the very copy another
        // slot still names, and that slot must not then read it as its own shot still flying.
        _endedPlayer.Clear();
        for (var i = 0; i < _playerShots.Count; i++)
        {
            if (!_playerShots[i].SceneObject.ActiveSelf)
            {
                _endedPlayer.Add(i);
            }
        }

        foreach (var slot in _endedPlayer)
        {
            LaunchPlayerShot(slot);
        }

        // Enemy shots (the enemies' own and these) are topped up to their count.
        var launched = 0;
        while (Enemies > 0 && _patterns.LiveCount < EnemyShots)
        {
            LaunchEnemyShot();
            launched++;
        }

        if (_enemies.Count > 0 && _frame % KillEvery == 0)
        {
            _enemies[_random.Range(0, _enemies.Count)].Damage(9999f, null, 300f);
        }

        Replace();

        ShootCorpses();
        TakePickups();
        return _endedPlayer.Count + launched;
    }

    // Every enemy that died (killed here, or by the shots and blasts flying about) is replaced by another of its kind,
    // so the count holds; its body is cleared away when it has had its time.
    private void Replace()
    {
        for (var slot = 0; slot < _enemies.Count; slot++)
        {
            var enemy = _enemies[slot];
            if (enemy.died || !enemy.SceneObject.ActiveSelf)
            {
                _fallen.Add((enemy, _frame + 90));
                _enemies[slot] = Spawn(Kinds[slot % Kinds.Length]);
            }
        }
    }

    // Landed corpses are shot a second later; bodies that stay are cleared after a second and a half (the flung ones
    // have landed by then), so the replacements find them back in the pool.
    private void ShootCorpses()
    {
        for (var i = _fallen.Count - 1; i >= 0; i--)
        {
            var (body, goneAt) = _fallen[i];
            if (_frame >= goneAt)
            {
                // A body that went back to the pool by itself may be out again as a new enemy: leave that one be.
                if (body.died)
                {
                    body.SceneObject.SetActive(false);
                }

                _fallen.RemoveAt(i);
            }
        }

        if (_frame % 30 != 0)
        {
            return;
        }

        _found.Clear();
        _world.FindObjectsOfType(_found);
        foreach (var corpse in _found)
        {
            if (!ContainsCorpse(corpse))
            {
                _corpses.Add((corpse, _frame + 60));
            }
        }

        for (var i = _corpses.Count - 1; i >= 0; i--)
        {
            var (corpse, at) = _corpses[i];
            if (!corpse.SceneObject.ActiveSelf)
            {
                _corpses.RemoveAt(i);
            }
            else if (_frame >= at)
            {
                corpse.Damage(20f, null, 0f);
            }
        }
    }

    private bool ContainsCorpse(Corps corpse)
    {
        foreach (var (known, _) in _corpses)
        {
            if (ReferenceEquals(known, corpse))
            {
                return true;
            }
        }

        return false;
    }

    // The diver picks up what lies about every two seconds.
    private void TakePickups()
    {
        if (_frame % 120 != 0)
        {
            return;
        }

        _tagged.Clear();
        _world.FindObjectsWithTag("Pickup", _tagged);
        foreach (var pickup in _tagged)
        {
            pickup.SetActive(false);
        }
    }

    private EnemyFuntion Spawn(int id)
    {
        var enemy = ObjectPool.instance!.GetPooledObject(id)!;
        enemy.Transform.Position = new Vector3(_floor[_random.Range(0, _floor.Count)], 0f);
        enemy.SetActive(true);
        return enemy.GetComponent<EnemyFuntion>()!;
    }

    private void LaunchPlayerShot(int slot)
    {
        var (_, id) = PlayerMix[_next % PlayerMix.Length];
        var bullet = _bullets[_next % PlayerMix.Length];
        _next++;
        var at = _floor[_random.Range(0, _floor.Count)];
        _playerShots[slot] = BigLevel.Launch(id, bullet, at, _random.Range(0, 360));
    }

    private void LaunchEnemyShot()
    {
        var template = _shotTemplates[_next++ % _shotTemplates.Length];
        var at = _floor[_random.Range(0, _floor.Count)];
        var motion = new BulletMotion(6f, 0f, 0f, 100f, 0f, 3f);
        _patterns.Spawn(template, at, _random.Range(0f, 360f), motion);
    }
}
