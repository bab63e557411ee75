/*
 * Stores tiles sparsely in a dictionary keyed by cell; WorldToCell turns a world point into the
 * key for SetTile and GetTile.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

// Stand-in for the engine's tile layers until they arrive; removed then.
public sealed class Tile
{
    public string Name = "";
}

public sealed class Tilemap : Component
{
    private readonly Dictionary<Vector2Int, Tile> _tiles = new();

    public float CellSize = 2f;

    public Vector2 Origin = new(-1f, -1f);

    public int TileCount => _tiles.Count;

    /// <summary>
    /// With the defaults, x = -1.5 gives -0.25, floored to cell -1; cell 0 spans -1 up to, not
    /// including, 1.
    /// </summary>
    public Vector2Int WorldToCell(Vector3 world) =>
        Vector2Int.FloorToInt((new Vector2(world.X, world.Y) - Origin) / CellSize);

    public void SetTile(Vector2Int cell, Tile? tile)
    {
        // Null removes the entry, so TileCount counts only filled cells.
        if (tile is null)
        {
            _tiles.Remove(cell);
        }
        else
        {
            _tiles[cell] = tile;
        }
    }

    public Tile? GetTile(Vector2Int cell) => _tiles.GetValueOrDefault(cell);

    public void ClearAllTiles() => _tiles.Clear();
}
