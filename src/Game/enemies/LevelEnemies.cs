using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;

namespace Deepwake.Game;

/// <summary>
/// Gives the level its enemies: once the floor has grown and before it is populated, the band of <see cref="mix"/>
/// for <see cref="LevelNumber"/> becomes spawn orders of the generator, each kind placed on floor spawn points away
/// from the diver's start. A name that is no enemy kind, or a kind this level's pool cannot give, is skipped with one
/// warning; a kind refused at load is left out.
/// </summary>
public sealed class LevelEnemies : Component
{
    /// <summary>The enemy mix by level number.</summary>
    public EnemyMix? mix;

    /// <summary>This level's number (1 for the first level of a run).</summary>
    public int LevelNumber = 1;

    /// <summary>Spawn points from the start left without enemies.</summary>
    public int FromStart = 40;

    /// <summary>How many of the last spawn points count as the far end.</summary>
    public int EndSpan = 40;

    /// <summary>
    /// Units around the diver's start kept clear: the cave's walk can come back near its start, so an enemy placed
    /// closer is moved once, before play, to a spawn point farther away.
    /// </summary>
    public float Clearance = 8f;

    private const int MoveTries = 32;

    private readonly List<EnemyFuntion> _placed = new();
    private bool _added;
    private bool _cleared;

    /// <summary>The orders added to the generator, once added.</summary>
    public int OrderCount { get; private set; }

    protected override void Update()
    {
        if (_cleared || LevelGen.instance is not { } level || level.FloorsSpawn.Count == 0)
        {
            return;
        }

        if (!_added && !level.GameStarted)
        {
            _added = true;
            AddOrders(level);
        }
        else if (_added && level.GameStarted)
        {
            _cleared = true;
            ClearStart(level);
        }
    }

    // Moves the enemies placed within Clearance of the start (the first spawn point) to spawn points beyond it.
    private void ClearStart(LevelGen level)
    {
        var points = level.FloorsSpawn;
        var start = points[0];
        var random = World.Random;
        _placed.Clear();
        World.FindObjectsOfType(_placed);
        foreach (var enemy in _placed)
        {
            if (Vector2.DistanceSquared(enemy.Transform.Position2D, start) >= Clearance * Clearance)
            {
                continue;
            }

            for (var i = 0; i < MoveTries; i++)
            {
                var to = points[random.Range(0, points.Count)];
                if (Vector2.DistanceSquared(to, start) >= Clearance * Clearance)
                {
                    enemy.Transform.Position2D = to;
                    break;
                }
            }
        }

        _placed.Clear();
    }

    private void AddOrders(LevelGen level)
    {
        if (mix?.BandOf(LevelNumber) is not { } band)
        {
            return;
        }

        var assets = World.GetService<AssetDatabase>();
        var bestiary = World.GetService<Bestiary>();
        var pool = ObjectPool.instance;
        var points = level.FloorsSpawn.Count;
        var from = Math.Min(FromStart, points / 3);
        var end = Math.Max(from, points - EndSpan);
        foreach (var spawn in band.Spawns)
        {
            if (spawn is null || spawn.Count <= 0)
            {
                continue;
            }

            if (!assets.TryGet<Enemy>(spawn.Kind, out var kind))
            {
                Log.Warning($"Enemy mix '{assets.IdOf(mix) ?? "?"}', level {LevelNumber}: no enemy kind is named '{spawn.Kind}'; it is skipped.");
                continue;
            }

            if (bestiary.IsRefused(kind))
            {
                continue;
            }

            if (bestiary.TemplateOf(kind) is not { } template || pool?.data is not { } data || !data.TryGetId(template, out var id))
            {
                Log.Warning($"Enemy mix level {LevelNumber}: this level's pool has no '{spawn.Kind}'; it is skipped.");
                continue;
            }

            level.Generate.Add(new LevelSpawn
            {
                ad = "Enemies: " + spawn.Kind,
                IDs = [id],
                Count = spawn.Count,
                Possibilyt = spawn.Possibilyt,
                point = PrefabSpawnPoint.Floor,
                Distance = spawn.FromEnd ? new Vector2Int(end, points) : new Vector2Int(from, points),
            });
            OrderCount++;
        }
    }
}
