using System.Numerics;
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Level;

/// <summary>
/// A small level for tests: a pool with a wall block, a broken wall, a prop and the skill chest, the painter with
/// its four layers, and a generator configured by the test before the first frame runs its start.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const int WallId = 90;
    public const int BrokenWallId = 91;
    public const int PropId = 200;
    public const int ChestId = 125;

    private static readonly Texture Atlas = new("test-atlas", 8, 8);

    public LevelRig(Action<LevelGen>? configure = null, int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed, RethrowExceptions = true });
        var group = new Pools { PoolName_ = "Level" };
        group.Pool.Add(Entry("Wall", WallId, WallBlock(World, "Wall")));
        group.Pool.Add(Entry("Broken wall", BrokenWallId, WallBlock(World, "Broken wall")));
        group.Pool.Add(Entry("Rock", PropId, World.CreateTemplate("Rock")));
        group.Pool.Add(Entry("Chest", ChestId, World.CreateTemplate("Chest")));
        var catalogue = new PoolData();
        catalogue.Pool.Add(group);
        Pool = World.CreateObject("Pool").AddComponent(new ObjectPool { data = catalogue });

        // Cells of 2 units centred on the even points of the floor lattice.
        var grid = World.CreateObject("Grid");
        grid.Transform.Position = new Vector3(-1f, -1f, 0f);
        grid.AddComponent(new Grid { CellSize = new Vector2(2f, 2f) });
        Light = grid.AddChild("Light").AddComponent<Tilemap>();
        Medium = grid.AddChild("Medium").AddComponent<Tilemap>();
        Dark = grid.AddChild("Dark").AddComponent<Tilemap>();
        Wave = grid.AddChild("Wave").AddComponent<Tilemap>();
        Painter = World.CreateObject("Painter").AddComponent(new TilemapVisualizer
        {
            LightFloorTilemap = Light,
            MediumDarkFloorTilemap = Medium,
            DarkFloorTilemap = Dark,
            WaveTilemap = Wave,
            FloorTile = new Tile("floor", SpriteOf(EdgeFace.None)),
            WaterAbstract = new Tile("water", SpriteOf(EdgeFace.None)),
        });

        Level = World.CreateObject("Level").AddComponent(new LevelGen
        {
            Wall_ID = WallId,
            BrokenWall_ID = BrokenWallId,
            TileSize = 2,
            Extras = 3,
            chanceup = 0.25f,
            chanceright = 0.5f,
            chanceDown = 0.75f,
        });
        configure?.Invoke(Level);
    }

    public World World { get; }

    public ObjectPool Pool { get; }

    public LevelGen Level { get; }

    public TilemapVisualizer Painter { get; }

    public Tilemap Light { get; }

    public Tilemap Medium { get; }

    public Tilemap Dark { get; }

    public Tilemap Wave { get; }

    /// <summary>The sprite each renderer group of the test wall block is dressed with.</summary>
    public static Sprite SpriteOf(EdgeFace face) => FaceSprites[(int)face];

    private static readonly Sprite[] FaceSprites = MakeFaceSprites();

    /// <summary>Active pool objects of an id.</summary>
    public List<SceneObject> Active(int id)
    {
        var found = new List<SceneObject>();
        foreach (var entry in Pool.Pool)
        {
            if (entry.PooledObjID == id && entry.PooledObj is { ActiveSelf: true } obj)
            {
                found.Add(obj);
            }
        }

        return found;
    }

    public void Run(int frames) => World.Run(frames);

    public void Dispose() => World.Dispose();

    /// <summary>
    /// A wall block shaped like the authored one: pieces 0 … 12 and 31 as groups of its one renderer (one layer each,
    /// no sprite until dressed), each of the first twelve with the layer its face dresses.
    /// </summary>
    public static SceneObject WallBlock(World world, string name)
    {
        var block = world.CreateTemplate(name);
        var layers = new List<SpriteLayer>();
        for (var i = 0; i <= SpriteEdgeCheck.DoubleWallPiece; i++)
        {
            if (i <= SpriteEdgeCheck.PlainPiece || i == SpriteEdgeCheck.DoubleWallPiece)
            {
                layers.Add(new SpriteLayer { Group = (short)i });
            }
        }

        var look = block.AddComponent(new LayeredSpriteRenderer { Layers = layers.ToArray() });
        var edges = new SpriteEdgeCheck
        {
            Corners = look,
            Down = 0,
            Up = 1,
            Right = 2,
            left = 3,
            DownRight = [4, 5],
            DownLeft = [6, 7],
            UpRight = [9, 11],
            UpLeft = [10, 8],
            S_Down = [SpriteOf(EdgeFace.Down)],
            S_Up = [SpriteOf(EdgeFace.Up)],
            S_Right = [SpriteOf(EdgeFace.Right)],
            S_Left = [SpriteOf(EdgeFace.Left)],
            S_DownRight = [SpriteOf(EdgeFace.DownRight)],
            S_DownLeft = [SpriteOf(EdgeFace.DownLeft)],
            S_UpRight = [SpriteOf(EdgeFace.UpRight)],
            S_UpLeft = [SpriteOf(EdgeFace.UpLeft)],
            particles = [world.CreateTemplate("Rubble burst")],
        };
        block.AddComponent(edges);
        return block;
    }

    /// <summary>The pieces of a block that are shown.</summary>
    public static List<int> ShownPieces(SceneObject block)
    {
        var shown = new List<int>();
        var edges = block.GetComponent<SpriteEdgeCheck>()!;
        for (var i = 0; i <= SpriteEdgeCheck.DoubleWallPiece; i++)
        {
            if (edges.IsShown(i))
            {
                shown.Add(i);
            }
        }

        return shown;
    }

    public static Vector2 P(float x, float y) => new(x, y);

    private static ObjectPoolProperty Entry(string name, int id, SceneObject template) =>
        new() { Name = name, PooledObj = template, PooledObjID = id };

    private static Sprite[] MakeFaceSprites()
    {
        var sprites = new Sprite[9];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = new Sprite(((EdgeFace)i).ToString(), Atlas, new RectInt(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        }

        return sprites;
    }
}
