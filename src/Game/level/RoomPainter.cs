using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>One letter of a room plan: the tiles it paints on the floor and wall layers, and whether it is solid.</summary>
public sealed record RoomCell
{
    /// <summary>The plan letter (its first character counts).</summary>
    public string Letter = ".";

    public Tile? Floor;

    /// <summary>Painted over the floor on the wall layer.</summary>
    public Tile? Wall;

    /// <summary>Painted on the layer over both (standing water, light).</summary>
    public Tile? Over;

    /// <summary>The player cannot walk into it.</summary>
    public bool Solid;
}

/// <summary>
/// A hand-made room: a plan of letters, one row a line from the top, painted cell by cell onto a floor and a wall
/// tilemap of the same grid when the scene wakes, with one box collider for every run of solid cells along a row.
/// Cell (0, 0) of the grid is the plan's bottom-left letter.
/// </summary>
public sealed class RoomPainter : Component
{
    public List<string> Plan = new();

    public List<RoomCell> Legend = new();

    public Tilemap? FloorTilemap;

    public Tilemap? WallTilemap;

    public Tilemap? OverTilemap;

    /// <summary>The physics layer of the wall colliders.</summary>
    public string WallLayer = "Tile";

    /// <summary>Solid cells painted, after the room has woken.</summary>
    public int SolidCount { get; private set; }

    protected override void Awake()
    {
        var legend = new Dictionary<char, RoomCell>();
        foreach (var cell in Legend)
        {
            if (cell?.Letter is { Length: > 0 } letter && !legend.TryAdd(letter[0], cell))
            {
                Log.Warning($"Room '{Name}': the letter '{letter[0]}' is in the legend twice; the first is used.");
            }
        }

        var size = FloorTilemap?.CellSize ?? WallTilemap?.CellSize ?? Vector2.One;
        var layer = World.GetService<PhysicsLayers>().NameToLayer(WallLayer);
        for (var i = 0; i < Plan.Count; i++)
        {
            var row = Plan[i] ?? "";
            var y = Plan.Count - 1 - i;
            var runStart = -1;
            for (var x = 0; x <= row.Length; x++)
            {
                RoomCell? cell = null;
                if (x < row.Length && !legend.TryGetValue(row[x], out cell) && row[x] != ' ')
                {
                    Log.WarningOnce("room:" + Name + row[x], $"Room '{Name}': the plan's letter '{row[x]}' is not in the legend; left empty.");
                }

                if (cell is not null)
                {
                    FloorTilemap?.SetTile(new Vector2Int(x, y), cell.Floor);
                    WallTilemap?.SetTile(new Vector2Int(x, y), cell.Wall);
                    OverTilemap?.SetTile(new Vector2Int(x, y), cell.Over);
                }

                var solid = cell?.Solid == true;
                if (solid && runStart < 0)
                {
                    runStart = x;
                }
                else if (!solid && runStart >= 0)
                {
                    AddWall(runStart, x, y, size, layer);
                    runStart = -1;
                }

                SolidCount += solid ? 1 : 0;
            }
        }
    }

    private void AddWall(int from, int to, int y, Vector2 cellSize, int layer)
    {
        var wall = SceneObject.AddChild("Wall");
        wall.Tag = "Wall";
        if (layer >= 0)
        {
            wall.Layer = layer;
        }

        var origin = (FloorTilemap ?? WallTilemap)?.CellToWorld(new Vector2Int(from, y)) ?? new Vector2(from, y) * cellSize;
        wall.Transform.Position = new Vector3(origin + new Vector2((to - from) * cellSize.X / 2f, cellSize.Y / 2f), 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector2((to - from) * cellSize.X, cellSize.Y) });
    }
}
