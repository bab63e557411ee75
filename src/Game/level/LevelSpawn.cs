using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Where a spawn order places its objects when none of its placement flags applies.</summary>
public enum PrefabSpawnPoint
{
    /// <summary>On a wall block, from the generator's wall anchors.</summary>
    Wall = 0,

    /// <summary>On a spawn point of the floor.</summary>
    Floor = 1,

    /// <summary>On one of the authored lower-wall anchors.</summary>
    Lower = 2,

    /// <summary>On one of the authored upper-wall points.</summary>
    UpperWall = 3,
}

/// <summary>One spawn order of a level: <see cref="Count"/> attempts, each taking a pool object of one of <see cref="IDs"/>.</summary>
public sealed class LevelSpawn
{
    /// <summary>Label, named in warnings.</summary>
    public string ad = "";

    /// <summary>Pool ids; each spawned object takes one at random.</summary>
    public int[] IDs = [];

    public PrefabSpawnPoint point = PrefabSpawnPoint.Wall;

    /// <summary>Number of attempts.</summary>
    public int Count;

    /// <summary>Chance of each attempt.</summary>
    public float Possibilyt = 1f;

    /// <summary>Index range [x, y) into the anchor list of <see cref="point"/>.</summary>
    public Vector2Int Distance;

    /// <summary>Place on any spawn point.</summary>
    public bool SpawnEveryWhere;

    /// <summary>Place on one of the chest areas: near the end, the start or the middle of the spawn points.</summary>
    public bool SpawnChestPositions;

    /// <summary>Place near the end of the spawn points.</summary>
    public bool SpawnLastPoint;

    /// <summary>With <see cref="PrefabSpawnPoint.Wall"/>, attach the object to its wall anchor.</summary>
    public bool WallChild = true;
}
