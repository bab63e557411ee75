using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// A layer of tiles addressed by cell, laid out by the <see cref="Grid"/> on its object or the nearest
/// ancestor (cell size) and placed by its own transform (normally the grid's child at zero). Several
/// tilemaps under one grid make the layers of a level, each with its own sorting and tint. Each tile's
/// sprite pivot sits at <see cref="TileAnchor"/> of its cell. Cells are kept in chunks of
/// <see cref="ChunkSize"/> × <see cref="ChunkSize"/>, and drawing walks only the chunks in view.
/// </summary>
public sealed class Tilemap : Renderer
{
    /// <summary>Side of a storage chunk, in cells.</summary>
    public const int ChunkSize = TileStore.ChunkSize;

    private readonly TileStore _store = new();
    private Grid? _grid;
    private bool _warnedNoGrid;

    // Chunks of one chunk row in view, gathered once per row while drawing.
    private TileStore.Chunk?[] _row = new TileStore.Chunk?[8];

    /// <summary>Where in its cell a tile's sprite pivot sits: (0.5, 0.5) is the centre, (0, 0) the lower-left corner.</summary>
    public Vector2 TileAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Speed of animated tiles (1 plays them at their own frame rate; 0 holds them).</summary>
    public float AnimationSpeed { get; set; } = 1f;

    /// <summary>The grid that sizes the cells (null: none found; the cells are then 1 unit).</summary>
    public Grid? LayoutGrid => ResolveGrid();

    /// <summary>Cell size in local units, from the grid.</summary>
    public Vector2 CellSize => ResolveGrid()?.CellSize ?? Vector2.One;

    /// <summary>Cells holding a tile.</summary>
    public int TileCount => _store.Count;

    /// <summary>The smallest rectangle of cells that holds every tile (zero size when empty).</summary>
    public RectInt CellBounds => _store.Bounds;

    /// <summary>Storage chunks holding tiles.</summary>
    public int ChunkCount => _store.ChunkCount;

    /// <summary>Chunks that overlapped the view in the last drawn frame.</summary>
    public int VisibleChunkCount { get; private set; }

    /// <summary>Puts <paramref name="tile"/> into a cell (null empties it).</summary>
    public void SetTile(Vector2Int cell, Tile? tile)
    {
        if (tile is null)
        {
            _store.Clear(cell);
            return;
        }

        _store.Set(cell, tile);
    }

    /// <summary>The tile in a cell, or null.</summary>
    public Tile? GetTile(Vector2Int cell) => _store.Get(cell);

    public bool HasTile(Vector2Int cell) => _store.Get(cell) is not null;

    /// <summary>Empties a cell; false when it held nothing.</summary>
    public bool ClearTile(Vector2Int cell) => _store.Clear(cell);

    /// <summary>Empties every cell (the storage is kept for the next painting).</summary>
    public void ClearAllTiles() => _store.ClearAll();

    /// <summary>The cell that contains a world point (floored toward negative infinity; a border belongs to the cell above or right of it).</summary>
    public Vector2Int WorldToCell(Vector2 world) => CellMath.WorldToCell(LocalToWorld2D(), CellSize, world);

    /// <summary>The world position of a cell's lower-left corner.</summary>
    public Vector2 CellToWorld(Vector2Int cell) => CellMath.CellToWorld(LocalToWorld2D(), CellSize, cell, Vector2.Zero);

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 GetCellCenterWorld(Vector2Int cell) => CellMath.CellToWorld(LocalToWorld2D(), CellSize, cell, new Vector2(0.5f));

    // A copy looks for the grid above its own place.
    protected override void Awake() => _grid = null;

    protected internal override void Collect(DrawListBuilder builder)
    {
        VisibleChunkCount = 0;
        if (_store.Count == 0 || Color.A <= 0f)
        {
            return;
        }

        var grid = ResolveGrid();
        if (grid is null && !_warnedNoGrid)
        {
            _warnedNoGrid = true;
            Log.Warning($"Tilemap '{Name}' has no Grid on its object or above it; its cells are 1 unit.");
        }

        var localToWorld = LocalToWorld2D();
        if (!Matrix3x2.Invert(localToWorld * builder.View, out var canvasToLocal))
        {
            return;
        }

        // The view in cells, widened by what the largest tile can stick out of its cell.
        var cellSize = grid?.CellSize ?? Vector2.One;
        var canvas = builder.CanvasSize;
        var a = Vector2.Transform(Vector2.Zero, canvasToLocal);
        var b = Vector2.Transform(new Vector2(canvas.X, 0f), canvasToLocal);
        var c = Vector2.Transform(new Vector2(0f, canvas.Y), canvasToLocal);
        var d = Vector2.Transform(canvas, canvasToLocal);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) / cellSize;
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) / cellSize;
        var margin = (int)MathF.Ceiling(_store.LargestTile / MathF.Min(cellSize.X, cellSize.Y));
        var cellMinX = Widen(CellMath.Floor(min.X), -margin);
        var cellMinY = Widen(CellMath.Floor(min.Y), -margin);
        var cellMaxX = Widen(CellMath.Floor(max.X), margin);
        var cellMaxY = Widen(CellMath.Floor(max.Y), margin);

        var chunkMinX = Math.Max(cellMinX >> TileStore.ChunkShift, _store.ChunkMinX);
        var chunkMaxX = Math.Min(cellMaxX >> TileStore.ChunkShift, _store.ChunkMaxX);
        var chunkMinY = Math.Max(cellMinY >> TileStore.ChunkShift, _store.ChunkMinY);
        var chunkMaxY = Math.Min(cellMaxY >> TileStore.ChunkShift, _store.ChunkMaxY);
        if (chunkMaxX < chunkMinX || chunkMaxY < chunkMinY)
        {
            return;
        }

        var columns = chunkMaxX - chunkMinX + 1;
        if (_row.Length < columns)
        {
            _row = new TileStore.Chunk?[Math.Max(columns, _row.Length * 2)];
        }

        var time = Time.Elapsed * AnimationSpeed;
        var tint = Color;
        var anchor = TileAnchor;

        // Rows from the top down, so a tile taller than its cell covers the row behind it.
        for (var cy = chunkMaxY; cy >= chunkMinY; cy--)
        {
            var any = false;
            for (var cx = chunkMinX; cx <= chunkMaxX; cx++)
            {
                var chunk = _store.FindChunk(cx, cy);
                _row[cx - chunkMinX] = chunk;
                if (chunk is not null)
                {
                    VisibleChunkCount++;
                    any = true;
                }
            }

            if (!any)
            {
                continue;
            }

            var top = Math.Min(cellMaxY, (cy << TileStore.ChunkShift) + TileStore.ChunkMask);
            var bottom = Math.Max(cellMinY, cy << TileStore.ChunkShift);
            for (var y = top; y >= bottom; y--)
            {
                var rowIndex = (y & TileStore.ChunkMask) << TileStore.ChunkShift;
                var anchorY = (y + anchor.Y) * cellSize.Y;
                for (var column = 0; column < columns; column++)
                {
                    if (_row[column] is not { } chunk)
                    {
                        continue;
                    }

                    var left = Math.Max(cellMinX, chunk.X << TileStore.ChunkShift);
                    var right = Math.Min(cellMaxX, (chunk.X << TileStore.ChunkShift) + TileStore.ChunkMask);
                    for (var x = left; x <= right; x++)
                    {
                        if (chunk.Tiles[rowIndex | (x & TileStore.ChunkMask)] is { } tile)
                        {
                            AddTile(builder, tile.SpriteAt(time), new Vector2((x + anchor.X) * cellSize.X, anchorY), localToWorld, tint * tile.Color);
                        }
                    }
                }
            }
        }

        // Drop references to chunks that may be recycled.
        Array.Clear(_row, 0, columns);
    }

    private static void AddTile(DrawListBuilder builder, Sprite sprite, Vector2 pivot, in Matrix3x2 localToWorld, Color colour)
    {
        var texel = 1f / sprite.PixelsPerUnit;
        var size = sprite.Size;
        var origin = new Vector2(pivot.X - (sprite.Pivot.X * size.X), pivot.Y + ((1f - sprite.Pivot.Y) * size.Y));
        builder.AddQuad(sprite.Texture, sprite.Rect, origin, new Vector2(texel, 0f), new Vector2(0f, -texel), localToWorld, colour);
    }

    private static int Widen(int cell, int by) => (int)Math.Clamp((long)cell + by, int.MinValue, int.MaxValue);

    private Grid? ResolveGrid()
    {
        if (_grid is { IsDestroyed: false })
        {
            return _grid;
        }

        return _grid = GetComponentInParent<Grid>(includeInactive: true);
    }
}
