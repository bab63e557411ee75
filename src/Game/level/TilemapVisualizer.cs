using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Which floor layer a position of a depth-painted row goes to.</summary>
public enum DepthLayer
{
    /// <summary>The two ends of the row (the light layer).</summary>
    Edge,

    /// <summary>Between the ends and the deep part (the half-dark layer).</summary>
    Middle,

    /// <summary>The inside of a wide row (the dark layer).</summary>
    Deep,
}

/// <summary>
/// Paints the generator's walk positions on the floor tile layers and records, while painting, the floor cells and
/// spawn points the rest of the level uses. Also paints single cells for the wall lighting and for explosions.
/// </summary>
public sealed class TilemapVisualizer : Component
{
    /// <summary>The level's painter.</summary>
    public static TilemapVisualizer? instance => Singleton.Of<TilemapVisualizer>();

    /// <summary>Lit floor, by the walls.</summary>
    public Tilemap? LightFloorTilemap;

    /// <summary>Half-dark floor, a little further from the walls.</summary>
    public Tilemap? MediumDarkFloorTilemap;

    /// <summary>Dark floor: the whole generated floor is painted here.</summary>
    public Tilemap? DarkFloorTilemap;

    /// <summary>The water surface over the floor.</summary>
    public Tilemap? WaveTilemap;

    /// <summary>The floor tile of every floor layer (the layers' tints make the light).</summary>
    public Tile? FloorTile;

    /// <summary>Carried; no operation paints it.</summary>
    public Tile? DarkFloorTile;

    /// <summary>The water tile of the wave layer.</summary>
    public Tile? WaterAbstract;

    /// <summary>The layer of the position <paramref name="o"/> units in from a row's right end, in a row <paramref name="len"/> units wide.</summary>
    public static DepthLayer DepthLayerOf(int o, int len) =>
        o == 0 || o == len ? DepthLayer.Edge
        : o > 8 && o + 9 < len ? DepthLayer.Deep
        : DepthLayer.Middle;

    /// <summary>Paints every walk position as a block on the dark layer.</summary>
    public void PaintFloorTiles(OrderedSet<Vector2Int> floorPositions)
    {
        // Room for the four floor points and two spawn points of every position at once, rather than by doubling.
        if (LevelGen.Current is { } level)
        {
            var cells = 4 * floorPositions.Count;
            level.FloorsT.EnsureCapacity(LevelGen.Room(level.FloorsT.Count + cells));
            level.CheckFloor.EnsureCapacity(LevelGen.Room(level.CheckFloor.Count + cells));
            level.FloorsSpawn.EnsureCapacity(LevelGen.Room(level.FloorsSpawn.Count + (2 * floorPositions.Count)));
        }

        foreach (var position in floorPositions)
        {
            PaintMultpleFloorTile(DarkFloorTilemap, FloorTile, position);
        }
    }

    /// <summary>
    /// Paints rows of walk positions with depth: the two ends of each row on the light layer, the positions more than
    /// 8 units in from both ends on the dark layer, the rest on the half-dark layer. Rows go from the top down.
    /// </summary>
    public void PaintFloorTileDepth(OrderedSet<Vector2Int> floorPositions)
    {
        if (floorPositions.Count == 0)
        {
            return;
        }

        // Each row's ends, by its y.
        var rows = new Dictionary<int, (int Min, int Max)>();
        foreach (var (x, y) in floorPositions)
        {
            rows[y] = rows.TryGetValue(y, out var row) ? (Math.Min(row.Min, x), Math.Max(row.Max, x)) : (x, x);
        }

        var lowest = int.MaxValue;
        var highest = int.MinValue;
        foreach (var y in rows.Keys)
        {
            lowest = Math.Min(lowest, y);
            highest = Math.Max(highest, y);
        }

        for (var y = highest; y >= lowest; y -= 4)
        {
            if (!rows.TryGetValue(y, out var row))
            {
                continue;
            }

            var (d, c) = row;
            var len = c - d;
            Log.Debug($"end len ={len}");
            for (var x = c; x >= d; x -= 4)
            {
                // Gaps inside a row stay open: floor there would have no walls around it.
                var position = new Vector2Int(x, y);
                if (!floorPositions.Contains(position))
                {
                    continue;
                }

                var layer = DepthLayerOf(c - x, len) switch
                {
                    DepthLayer.Edge => LightFloorTilemap,
                    DepthLayer.Deep => DarkFloorTilemap,
                    _ => MediumDarkFloorTilemap,
                };
                PaintMultpleFloorTile(layer, FloorTile, position);
            }
        }
    }

    /// <summary>
    /// Paints the 2 × 2 block of cells of a walk position, records its four floor points and two spawn points with
    /// the generator, and puts the water tile in the block's first cell.
    /// </summary>
    public void PaintMultpleFloorTile(Tilemap? tilemap, Tile? tile, Vector2Int position)
    {
        var (x, y) = position;
        Span<Vector2> points = [new(x, y), new(x + 2, y), new(x, y - 2), new(x + 2, y - 2)];
        foreach (var point in points)
        {
            Put(tilemap, tile, point);
        }

        if (LevelGen.Current is { } level)
        {
            foreach (var point in points)
            {
                level.FloorsT.Add(point);
                level.CheckFloor.Add(new Vector2(MathF.Truncate(point.X), MathF.Truncate(point.Y)));
            }

            level.FloorsSpawn.Add(new Vector2(x, y - 1.42f));
            level.FloorsSpawn.Add(new Vector2(x + 2, y - 1.42f));
        }

        Put(WaveTilemap, WaterAbstract, points[0]);
    }

    /// <summary>Lights the cell of a floor point.</summary>
    public void LightTile(Vector2 position) => Put(LightFloorTilemap, FloorTile, position);

    /// <summary>Half-lights the cell of a floor point.</summary>
    public void MediumTile(Vector2 position) => Put(MediumDarkFloorTilemap, FloorTile, position);

    /// <summary>Makes the cell of a point dark floor (where an explosion opened a wall).</summary>
    public void DarkTile(Vector2 position) => Put(DarkFloorTilemap, FloorTile, position);

    /// <summary>Removes every tile of the four layers.</summary>
    public void Clear()
    {
        LightFloorTilemap?.ClearAllTiles();
        MediumDarkFloorTilemap?.ClearAllTiles();
        DarkFloorTilemap?.ClearAllTiles();
        WaveTilemap?.ClearAllTiles();
    }

    protected override void Awake() => Singleton.Publish(this);

    private static void Put(Tilemap? tilemap, Tile? tile, Vector2 point)
    {
        if (tilemap is not null && tile is not null)
        {
            tilemap.SetTile(tilemap.WorldToCell(point), tile);
        }
    }
}
