using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A hand-placed floor piece: it counts as floor, offers its spawn point, and takes the border look at an edge.</summary>
public sealed class FloorCheck : Component
{
    private static readonly Vector2[] Around =
        [new(0f, -2f), new(0f, 2f), new(2f, 0f), new(-2f, 0f), new(2f, -2f), new(-2f, -2f), new(2f, 2f), new(-2f, 2f)];

    /// <summary>Looks of the piece; the first is the border look.</summary>
    public Sprite[] sprites = [];

    /// <summary>When not empty, the piece shows one of these instead.</summary>
    public List<Sprite> newTiles = new();

    /// <summary>The spawn point counts twice.</summary>
    public bool Spawnanble;

    /// <summary>Where things spawn on this piece.</summary>
    public Transform? Spawn;

    /// <summary>Set when the piece took the border look.</summary>
    public bool D1;

    private SpriteRenderer? _renderer;
    private LevelGen? _lvlgen;

    /// <summary>Shows one of <see cref="newTiles"/>, or the border look when any neighbour is not floor.</summary>
    public void CheckBorder()
    {
        if (newTiles.Count > 0)
        {
            var tile = newTiles[World.Random.Range(0, newTiles.Count)];
            if (_renderer is not null)
            {
                _renderer.Sprite = tile;
            }

            return;
        }

        if (Level is not { } level)
        {
            return;
        }

        var at = Transform.Position2D;
        foreach (var offset in Around)
        {
            if (!level.FloorsT.Contains(at + offset))
            {
                if (_renderer is not null && sprites.Length > 0)
                {
                    _renderer.Sprite = sprites[0];
                }

                D1 = true;
                return;
            }
        }
    }

    protected override void Awake()
    {
        sprites ??= [];
        newTiles ??= new();
        _renderer = GetComponent<SpriteRenderer>();
        _lvlgen = LevelGen.instance;
        Level?.FloorsT.Add(Transform.Position2D);
    }

    protected override void Start()
    {
        if (Level is not { } level)
        {
            return;
        }

        if (Spawn is not null && Spawn.SceneObject.IsAlive())
        {
            level.FloorsSpawn.Add(Spawn.Position2D);
            if (Spawnanble)
            {
                level.FloorsSpawn.Add(Spawn.Position2D);
            }
        }

        var at = Transform.Position2D;
        level.FloorsT.Add(at);
        level.CheckFloor.Add(new Vector2(MathF.Truncate(at.X), MathF.Truncate(at.Y)));
    }

    // The next level's generator once the one taken at creation is gone.
    private LevelGen? Level => _lvlgen.IsAlive() ? _lvlgen : _lvlgen = LevelGen.Current;
}
