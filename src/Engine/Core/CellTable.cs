namespace Deepwake.Engine;

/// <summary>
/// A count per whole-number cell of the plane, kept in square chunks of cells. The chunks are found through a small
/// table of their keys, and the last chunk reached is remembered, since a level asks about neighbouring cells one
/// after another. Built on arrays (a side table holds only what a count has past 255), so its code is all in the
/// engine's ahead-of-time image: a level's first thousands of look-ups do not wait for the JIT to make code for a
/// runtime collection of engine cells.
/// </summary>
internal sealed class CellTable
{
    private const int ChunkShift = 4;
    private const int ChunkMask = (1 << ChunkShift) - 1;
    private const int ChunkCells = 1 << (2 * ChunkShift);

    // A count up to 255 fits its byte; the rest of a larger count waits beside, by cell.
    private const int Full = byte.MaxValue;

    private long[] _keys = new long[16];
    private byte[]?[] _chunks = new byte[16][];
    private int _chunkCount;
    private long _lastKey;
    private byte[]? _last;
    private Dictionary<long, int>? _beyond;

    /// <summary>The count of a cell (0 when it was never counted).</summary>
    public int Get(Vector2Int cell)
    {
        var chunk = Find(KeyOf(cell), create: false);
        if (chunk is null)
        {
            return 0;
        }

        var count = chunk[IndexOf(cell)];
        return count == Full && _beyond is not null ? Full + _beyond.GetValueOrDefault(CellKey(cell)) : count;
    }

    /// <summary>Counts the cell once more.</summary>
    public void Increment(Vector2Int cell)
    {
        ref var count = ref Find(KeyOf(cell), create: true)![IndexOf(cell)];
        if (count < Full)
        {
            count++;
            return;
        }

        _beyond ??= new();
        var key = CellKey(cell);
        _beyond[key] = _beyond.GetValueOrDefault(key) + 1;
    }

    /// <summary>Counts the cell once less; nothing happens to a cell counted 0.</summary>
    public void Decrement(Vector2Int cell)
    {
        if (Find(KeyOf(cell), create: false) is not { } chunk)
        {
            return;
        }

        ref var count = ref chunk[IndexOf(cell)];
        var key = CellKey(cell);
        if (count == Full && _beyond is not null && _beyond.TryGetValue(key, out var more))
        {
            if (more == 1)
            {
                _beyond.Remove(key);
            }
            else
            {
                _beyond[key] = more - 1;
            }
        }
        else if (count > 0)
        {
            count--;
        }
    }

    /// <summary>Sets every count to 0, keeping the chunks for the next use.</summary>
    public void Clear()
    {
        for (var i = 0; i < _chunks.Length; i++)
        {
            if (_chunks[i] is { } chunk)
            {
                Array.Clear(chunk);
            }
        }

        _beyond = null;
    }

    /// <summary>A table with the same counts and chunks of its own.</summary>
    public CellTable Copy()
    {
        var copy = new CellTable
        {
            _keys = (long[])_keys.Clone(),
            _chunks = new byte[_chunks.Length][],
            _chunkCount = _chunkCount,
            _beyond = _beyond is null ? null : new(_beyond),
        };
        for (var i = 0; i < _chunks.Length; i++)
        {
            copy._chunks[i] = (byte[]?)_chunks[i]?.Clone();
        }

        return copy;
    }

    private static long CellKey(Vector2Int cell) => ((long)cell.X << 32) | (uint)cell.Y;

    private static long KeyOf(Vector2Int cell) => ((long)(cell.X >> ChunkShift) << 32) | (uint)(cell.Y >> ChunkShift);

    private static int IndexOf(Vector2Int cell) => ((cell.Y & ChunkMask) << ChunkShift) | (cell.X & ChunkMask);

    private byte[]? Find(long key, bool create)
    {
        if (_last is not null && key == _lastKey)
        {
            return _last;
        }

        var mask = _keys.Length - 1;
        for (var slot = Slot(key, mask); _chunks[slot] is { } chunk; slot = (slot + 1) & mask)
        {
            if (_keys[slot] == key)
            {
                _lastKey = key;
                return _last = chunk;
            }
        }

        if (!create)
        {
            return null;
        }

        // Kept at most half full, so a search ends soon at an empty slot.
        var made = new byte[ChunkCells];
        if ((_chunkCount + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        Insert(key, made);
        _chunkCount++;
        _lastKey = key;
        return _last = made;
    }

    private void Grow()
    {
        var keys = _keys;
        var chunks = _chunks;
        _keys = new long[keys.Length * 2];
        _chunks = new byte[keys.Length * 2][];
        for (var i = 0; i < keys.Length; i++)
        {
            if (chunks[i] is { } chunk)
            {
                Insert(keys[i], chunk);
            }
        }
    }

    private void Insert(long key, byte[] chunk)
    {
        var mask = _keys.Length - 1;
        var slot = Slot(key, mask);
        while (_chunks[slot] is not null)
        {
            slot = (slot + 1) & mask;
        }

        _keys[slot] = key;
        _chunks[slot] = chunk;
    }

    private static int Slot(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;
}
