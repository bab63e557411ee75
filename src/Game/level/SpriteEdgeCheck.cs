using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>The eight neighbours of a block on the 2-unit lattice, as bits.</summary>
[Flags]
public enum Neighbours
{
    None = 0,
    Down = 1,
    Up = 2,
    Right = 4,
    Left = 8,
    DownRight = 16,
    DownLeft = 32,
    UpRight = 64,
    UpLeft = 128,
}

/// <summary>The renderer group of a wall block that an edge piece dresses.</summary>
public enum EdgeFace
{
    None,
    Down,
    Up,
    Right,
    Left,
    DownRight,
    DownLeft,
    UpRight,
    UpLeft,
}

/// <summary>
/// One row of the edge table: the piece shown when every neighbour of <see cref="Floor"/> is floor, every one of
/// <see cref="Wall"/> is wall, none of <see cref="NoFloor"/> is floor and none of <see cref="NoWall"/> is wall.
/// </summary>
/// <param name="Slot">Which renderer of a corner group (0 or 1) gets the sprite.</param>
/// <param name="Border">The piece makes the block a border that jumpers may jump at.</param>
public readonly record struct EdgeRule(Neighbours Floor, Neighbours Wall, Neighbours NoFloor, Neighbours NoWall, int Piece, EdgeFace Face, int Slot, bool Border)
{
    public bool Matches(Neighbours floor, Neighbours wall) =>
        (floor & Floor) == Floor && (wall & Wall) == Wall && (floor & NoFloor) == 0 && (wall & NoWall) == 0;
}

/// <summary>
/// Dresses a wall block from its neighbourhood: lights the floor near it, shows the one edge or corner piece that
/// matches the floor around it with a random sprite of that piece's set, and re-dresses in a simpler way after
/// explosions nearby. Every enabled block is a wall anchor of the generator and a wall cell.
/// </summary>
public sealed class SpriteEdgeCheck : Component
{
    /// <summary>The piece of a block with no edge to show.</summary>
    public const int PlainPiece = 12;

    /// <summary>The extra piece of a <see cref="DoubleWall"/> block with nothing above it.</summary>
    public const int DoubleWallPiece = 31;

    private const float Step = 2f;

    /// <summary>The neighbours in the order they are tested and lit: down, up, right, left, then the diagonals.</summary>
    private static readonly (Neighbours Bit, Vector2 Offset)[] Around =
    [
        (Neighbours.Down, new(0f, -Step)),
        (Neighbours.Up, new(0f, Step)),
        (Neighbours.Right, new(Step, 0f)),
        (Neighbours.Left, new(-Step, 0f)),
        (Neighbours.DownRight, new(Step, -Step)),
        (Neighbours.DownLeft, new(-Step, -Step)),
        (Neighbours.UpRight, new(Step, Step)),
        (Neighbours.UpLeft, new(-Step, Step)),
    ];

    /// <summary>The generator whose floor and wall cells are read.</summary>
    public LevelGen? lvlgen;

    /// <summary>Pool ids of the rubble an explosion throws when it breaks this block.</summary>
    [SharedOnCopy]
    public int[] BrokenRocks = [];

    public bool Spawnable;

    /// <summary>Set when the block shows an upper or left face: jumpers may jump at it.</summary>
    public bool Border;

    /// <summary>A broken block does not dress itself at start.</summary>
    public bool Broken;

    /// <summary>Shows an extra piece when there is neither floor nor wall above.</summary>
    public bool DoubleWall;

    /// <summary>Explosions may break this block.</summary>
    public bool CanExplode = true;

    public SceneObject[] edges = [];

    /// <summary>The first is copied where the block is blown up.</summary>
    [SharedOnCopy]
    public SceneObject[] particles = [];

    /// <summary>
    /// The edge and corner pieces: the groups of the block's one renderer, numbered by the edge table's indices
    /// (0 … 12 and 31). A piece is data of that renderer rather than an object of its own, so a block is one object.
    /// </summary>
    public LayeredSpriteRenderer? Corners;

    // The face renderers: each names the layer of Corners that its set dresses (-1: none).
    public int Down = -1;

    public int Up = -1;

    public int left = -1;

    public int Right = -1;

    [SharedOnCopy]
    public int[] DownLeft = [];

    [SharedOnCopy]
    public int[] DownRight = [];

    [SharedOnCopy]
    public int[] UpLeft = [];

    [SharedOnCopy]
    public int[] UpRight = [];

    [SharedOnCopy]
    public Sprite[] S_Down = [];

    [SharedOnCopy]
    public Sprite[] S_Up = [];

    [SharedOnCopy]
    public Sprite[] S_Left = [];

    [SharedOnCopy]
    public Sprite[] S_Right = [];

    [SharedOnCopy]
    public Sprite[] S_DownLeft = [];

    [SharedOnCopy]
    public Sprite[] S_DownRight = [];

    [SharedOnCopy]
    public Sprite[] S_UpLeft = [];

    [SharedOnCopy]
    public Sprite[] S_UpRight = [];

    /// <summary>The layer of the plain piece that takes a random one of <see cref="S_Plain"/> the first time it is shown (-1: none).</summary>
    public int Plain = -1;

    [SharedOnCopy]
    public Sprite[] S_Plain = [];

    /// <summary>Seconds the burst copied by <see cref="Bom222222b"/> stays before it is removed.</summary>
    public float ParticlesLife = 2f;

    private bool _plainChosen;

    // Children of the block's own tree; any later ones are props placed on it.
    private int _ownChildren;

    /// <summary>The edge table, first match wins; a block that matches none shows <see cref="PlainPiece"/>.</summary>
    public static IReadOnlyList<EdgeRule> Rules { get; } =
    [
        new(Neighbours.Down, Neighbours.Left | Neighbours.Right, 0, Neighbours.DownLeft | Neighbours.DownRight, 0, EdgeFace.Down, 0, false),
        new(Neighbours.Up | Neighbours.UpRight | Neighbours.UpLeft, Neighbours.Right | Neighbours.Left, 0, 0, 1, EdgeFace.Up, 0, true),
        new(Neighbours.Right | Neighbours.DownRight | Neighbours.UpRight, Neighbours.Down | Neighbours.Up, 0, 0, 2, EdgeFace.Right, 0, false),
        new(Neighbours.Left | Neighbours.DownLeft | Neighbours.UpLeft, Neighbours.Down | Neighbours.Up, 0, 0, 3, EdgeFace.Left, 0, true),
        new(Neighbours.Down | Neighbours.DownRight | Neighbours.UpRight, Neighbours.Left, 0, 0, 4, EdgeFace.DownRight, 0, false),
        new(Neighbours.Down, Neighbours.UpRight, Neighbours.DownLeft, 0, 5, EdgeFace.DownRight, 1, false),
        new(Neighbours.Down, Neighbours.UpLeft, Neighbours.DownRight, 0, 6, EdgeFace.DownLeft, 0, false),
        new(Neighbours.Down | Neighbours.UpLeft, Neighbours.Right, 0, 0, 7, EdgeFace.DownLeft, 1, false),
        new(Neighbours.Up | Neighbours.UpRight, 0, Neighbours.UpLeft, 0, 9, EdgeFace.UpRight, 0, false),
        new(Neighbours.Up | Neighbours.Right | Neighbours.UpRight | Neighbours.UpLeft, Neighbours.DownLeft, 0, 0, 11, EdgeFace.UpRight, 1, false),
        new(Neighbours.Up | Neighbours.UpLeft, 0, Neighbours.UpRight, 0, 10, EdgeFace.UpLeft, 0, false),
        new(Neighbours.Up | Neighbours.Left | Neighbours.UpRight | Neighbours.UpLeft, Neighbours.DownRight, 0, 0, 8, EdgeFace.UpLeft, 1, false),
    ];

    /// <summary>The rule of the edge table for a neighbourhood; the plain piece when none matches.</summary>
    public static EdgeRule ChooseEdge(Neighbours floor, Neighbours wall)
    {
        var rules = Rules;
        for (var i = 0; i < rules.Count; i++)
        {
            if (rules[i].Matches(floor, wall))
            {
                return rules[i];
            }
        }

        return new EdgeRule(0, 0, 0, 0, PlainPiece, EdgeFace.None, 0, false);
    }

    /// <summary>
    /// Dresses the block: lights the floor around it (the light layer at 2 units, half-dark out to 8), shows the
    /// piece of the edge table with a random sprite of its set, and the extra piece of a double wall.
    /// </summary>
    public void CheckEdges()
    {
        HideCorners();
        var level = Level;
        if (level is null)
        {
            Show(PlainPiece);
            return;
        }

        var (floor, wall) = Look(level);
        LightAround(level);
        var rule = ChooseEdge(floor, wall);
        Show(rule.Piece);
        if (rule.Border)
        {
            Border = true;
        }

        Dress(rule.Face, rule.Slot);
        if (DoubleWall && (floor & Neighbours.Up) == 0 && (wall & Neighbours.Up) == 0)
        {
            Show(DoubleWallPiece);
        }
    }

    /// <summary>Re-dressing after an explosion nearby: a face toward each side with floor, or the plain piece.</summary>
    public void CheckEdgesExplosion()
    {
        HideCorners();
        var (floor, _) = Level is { } level ? Look(level) : default;
        if ((floor & Neighbours.Down) != 0)
        {
            Show(0);
        }

        if ((floor & Neighbours.Up) != 0)
        {
            Show(1);
        }

        if ((floor & Neighbours.Left) != 0)
        {
            Show(3);
        }

        if ((floor & Neighbours.Right) != 0)
        {
            Show(2);
        }

        if ((floor & (Neighbours.Down | Neighbours.Up | Neighbours.Left | Neighbours.Right)) == 0)
        {
            Show(PlainPiece);
        }
    }

    /// <summary>
    /// Blows the block up: its cell becomes open floor (with a burst of particles), the block goes back to the pool
    /// with whatever grew on it, and the blocks around re-dress for the opened cell.
    /// </summary>
    public void Bom222222b()
    {
        Log.Info("patla");
        var position = Transform.Position2D;
        var level = Level;
        if (level is not null && !level.FloorsT.Contains(position))
        {
            if (particles.Length > 0 && particles[0].IsAlive())
            {
                // A one-off copy of a template, not a pooled object: it goes once it has played.
                Destroy(World.Instantiate(particles[0], Transform.Position, Quaternion.Identity), ParticlesLife);
            }

            level.FloorsT.Add(position);
            // The opened cell is painted too, as explosions do, so it does not show as a hole.
            if (TilemapVisualizer.instance is { } painter && painter.IsAlive())
            {
                painter.DarkTile(position);
            }
        }

        SwitchOff();
        level?.RedressAround(position);
    }

    /// <summary>
    /// Sends the block back to the pool: switched off, never destroyed. Props that grew on top of it (attached
    /// after it woke) go back to theirs, switched off and detached, so they are not reused inside a hidden block.
    /// </summary>
    public void SwitchOff()
    {
        for (var i = Transform.ChildCount - 1; i >= _ownChildren; i--)
        {
            var prop = Transform.GetChild(i).SceneObject;
            prop.SetActive(false);
            prop.Transform.SetParent(null);
        }

        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        lvlgen = LevelGen.instance;
        particles ??= [];
        S_Plain ??= [];
        _ownChildren = Transform.ChildCount;
    }

    protected override void OnEnable() => Level?.AddBlock(this);

    // A block switched off or destroyed is no wall anchor nor wall cell any more; when the level itself is going,
    // there is nothing to keep up to date.
    protected override void OnDisable()
    {
        if (lvlgen.IsAlive())
        {
            lvlgen.RemoveBlock(this);
        }
    }

    protected override void Start()
    {
        if (!Broken)
        {
            CheckEdges();
        }
    }

    // The next level's generator once the one taken at creation is gone.
    private LevelGen? Level => lvlgen.IsAlive() ? lvlgen : lvlgen = LevelGen.Current;

    private (Neighbours Floor, Neighbours Wall) Look(LevelGen level)
    {
        var at = Transform.Position2D;
        var floor = Neighbours.None;
        var wall = Neighbours.None;
        foreach (var (bit, offset) in Around)
        {
            var point = at + offset;
            if (level.FloorsT.Contains(point))
            {
                floor |= bit;
            }

            if (level.CheckWalls.Contains(point))
            {
                wall |= bit;
            }
        }

        return (floor, wall);
    }

    private void LightAround(LevelGen level)
    {
        if (TilemapVisualizer.instance is not { } painter || !painter.IsAlive())
        {
            return;
        }

        var at = Transform.Position2D;
        for (var k = 2; k <= 8; k += 2)
        {
            foreach (var (_, offset) in Around)
            {
                var point = at + (offset * (k / Step));
                if (!level.FloorsT.Contains(point))
                {
                    continue;
                }

                if (k == 2)
                {
                    painter.LightTile(point);
                }
                else
                {
                    painter.MediumTile(point);
                }
            }
        }
    }

    private void Dress(EdgeFace face, int slot)
    {
        var (layer, set) = face switch
        {
            EdgeFace.Down => (Down, S_Down),
            EdgeFace.Up => (Up, S_Up),
            EdgeFace.Right => (Right, S_Right),
            EdgeFace.Left => (left, S_Left),
            EdgeFace.DownRight => (At(DownRight, slot), S_DownRight),
            EdgeFace.DownLeft => (At(DownLeft, slot), S_DownLeft),
            EdgeFace.UpRight => (At(UpRight, slot), S_UpRight),
            EdgeFace.UpLeft => (At(UpLeft, slot), S_UpLeft),
            _ => (-1, Array.Empty<Sprite>()),
        };
        if (face == EdgeFace.None || set is not { Length: > 0 })
        {
            return;
        }

        var sprite = set[World.Random.Range(0, set.Length)];
        if (sprite is not null)
        {
            SetSprite(layer, sprite);
        }
    }

    private static int At(int[] layers, int slot) => layers is not null && slot < layers.Length ? layers[slot] : -1;

    private void SetSprite(int layer, Sprite sprite)
    {
        if (Corners is { } look && (uint)layer < (uint)look.Layers.Length)
        {
            look.Layers[layer].Sprite = sprite;
        }
    }

    private void HideCorners() => Corners?.HideAll();

    private void Show(int piece)
    {
        if (Corners is not { } look || !look.SetGroupShown(piece, true) || piece != PlainPiece || _plainChosen)
        {
            return;
        }

        // The plain rock takes its look the first time it shows, as the other faces do when dressed.
        _plainChosen = true;
        if (S_Plain.Length > 0)
        {
            SetSprite(Plain, S_Plain[World.Random.Range(0, S_Plain.Length)]);
        }
    }

    /// <summary>True when the piece of that index is shown.</summary>
    public bool IsShown(int piece) => Corners is { } look && look.IsGroupShown(piece);
}
