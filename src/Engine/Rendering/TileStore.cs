namespace Deepwake.Engine;

/// <summary>
/// The cells of one tilemap in square chunks, so that drawing reaches the cells in view without walking
/// the whole map. Empty chunks go to a spare list and are reused, so repainting a level allocates nothing.
/// </summary>
internal sealed class TileStore : ICloneRemap
{
    public const int ChunkShift = 4;
    public const int ChunkSize = 1 << ChunkShift;
    public const int ChunkMask = ChunkSize - 1;

    private readonly Dictionary<long, Chunk> _chunks = new();
    private readonly Stack<Chunk> _spare = new();
    private RectInt _bounds;
    private bool _boundsStale;

    // The chunk reached last: painting and lighting put tiles into neighbouring cells one after another.
    private long _lastKey;
    private Chunk? _last;

    /// <summary>Cells holding a tile.</summary>
    public int Count { get; private set; }

    /// <summary>Chunks holding at least one tile.</summary>
    public int ChunkCount => _chunks.Count;

    /// <summary>Chunk coordinates that may hold tiles (never smaller than the truth; exact after a clear-all).</summary>
    public int ChunkMinX { get; private set; }

    public int ChunkMinY { get; private set; }

    public int ChunkMaxX { get; private set; } = -1;

    public int ChunkMaxY { get; private set; } = -1;

    /// <summary>Largest side of any tile placed since the last clear-all, in world units.</summary>
    public float LargestTile { get; private set; }

    /// <summary>The smallest rectangle of cells holding every tile (zero size when empty).</summary>
    public RectInt Bounds
    {
        get
        {
            if (_boundsStale)
            {
                _bounds = Measure();
                _boundsStale = false;
            }

            return _bounds;
        }
    }

    public Tile? Get(Vector2Int cell) => Find(Key(cell.X >> ChunkShift, cell.Y >> ChunkShift)) is { } chunk ? chunk.Tiles[Index(cell)] : null;

    public Chunk? FindChunk(int chunkX, int chunkY) => _chunks.GetValueOrDefault(Key(chunkX, chunkY));

    public void Set(Vector2Int cell, Tile tile)
    {
        int cx = cell.X >> ChunkShift, cy = cell.Y >> ChunkShift;
        var key = Key(cx, cy);
        if (Find(key) is not { } chunk)
        {
            chunk = _spare.Count > 0 ? _spare.Pop() : new Chunk();
            chunk.X = cx;
            chunk.Y = cy;
            _chunks.Add(key, chunk);
            GrowChunkRange(cx, cy);
            (_lastKey, _last) = (key, chunk);
        }

        ref var slot = ref chunk.Tiles[Index(cell)];
        if (slot is null)
        {
            chunk.Count++;
            Count++;
            GrowBounds(cell);
        }

        slot = tile;
        LargestTile = MathF.Max(LargestTile, tile.LargestSide);
    }

    /// <summary>Empties a cell; false when it held nothing.</summary>
    public bool Clear(Vector2Int cell)
    {
        var key = Key(cell.X >> ChunkShift, cell.Y >> ChunkShift);
        if (Find(key) is not { } chunk)
        {
            return false;
        }

        ref var slot = ref chunk.Tiles[Index(cell)];
        if (slot is null)
        {
            return false;
        }

        slot = null;
        Count--;
        _boundsStale = true;
        if (--chunk.Count == 0)
        {
            _chunks.Remove(key);
            _spare.Push(chunk);
            _last = null;
        }

        return true;
    }

    public void ClearAll()
    {
        foreach (var chunk in _chunks.Values)
        {
            Array.Clear(chunk.Tiles);
            chunk.Count = 0;
            _spare.Push(chunk);
        }

        _chunks.Clear();
        _last = null;
        Count = 0;
        _bounds = default;
        _boundsStale = false;
        (ChunkMinX, ChunkMinY, ChunkMaxX, ChunkMaxY) = (0, 0, -1, -1);
        LargestTile = 0f;
    }

    /// <summary>A copy with chunks of its own (tiles are shared assets).</summary>
    public object CloneRemapped(CloneMap map)
    {
        var copy = new TileStore
        {
            Count = Count,
            ChunkMinX = ChunkMinX,
            ChunkMinY = ChunkMinY,
            ChunkMaxX = ChunkMaxX,
            ChunkMaxY = ChunkMaxY,
            LargestTile = LargestTile,
            _bounds = _bounds,
            _boundsStale = _boundsStale,
        };
        foreach (var (key, chunk) in _chunks)
        {
            var chunkCopy = new Chunk { X = chunk.X, Y = chunk.Y, Count = chunk.Count };
            chunk.Tiles.CopyTo(chunkCopy.Tiles);
            copy._chunks.Add(key, chunkCopy);
        }

        return copy;
    }

    private Chunk? Find(long key)
    {
        if (_last is not null && key == _lastKey)
        {
            return _last;
        }

        if (!_chunks.TryGetValue(key, out var chunk))
        {
            return null;
        }

        (_lastKey, _last) = (key, chunk);
        return chunk;
    }

    private static long Key(int chunkX, int chunkY) => ((long)chunkX << 32) | (uint)chunkY;

    private static int Index(Vector2Int cell) => ((cell.Y & ChunkMask) << ChunkShift) | (cell.X & ChunkMask);

    private void GrowChunkRange(int cx, int cy)
    {
        if (ChunkMaxX < ChunkMinX)
        {
            (ChunkMinX, ChunkMinY, ChunkMaxX, ChunkMaxY) = (cx, cy, cx, cy);
            return;
        }

        ChunkMinX = Math.Min(ChunkMinX, cx);
        ChunkMinY = Math.Min(ChunkMinY, cy);
        ChunkMaxX = Math.Max(ChunkMaxX, cx);
        ChunkMaxY = Math.Max(ChunkMaxY, cy);
    }

    private void GrowBounds(Vector2Int cell)
    {
        if (_boundsStale)
        {
            return;
        }

        if (Count == 1)
        {
            _bounds = new RectInt(cell.X, cell.Y, 1, 1);
            return;
        }

        var minX = Math.Min(_bounds.X, cell.X);
        var minY = Math.Min(_bounds.Y, cell.Y);
        var maxX = Math.Max(_bounds.Right, cell.X + 1);
        var maxY = Math.Max(_bounds.Bottom, cell.Y + 1);
        _bounds = new RectInt(minX, minY, maxX - minX, maxY - minY);
    }

    private RectInt Measure()
    {
        if (Count == 0)
        {
            return default;
        }

        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var chunk in _chunks.Values)
        {
            for (var i = 0; i < chunk.Tiles.Length; i++)
            {
                if (chunk.Tiles[i] is null)
                {
                    continue;
                }

                var x = (chunk.X << ChunkShift) | (i & ChunkMask);
                var y = (chunk.Y << ChunkShift) | (i >> ChunkShift);
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }

        return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>A square of cells, row by row from the bottom.</summary>
    internal sealed class Chunk
    {
        public readonly Tile?[] Tiles = new Tile?[ChunkSize * ChunkSize];
        public int X;
        public int Y;
        public int Count;
    }
}
