using System.Buffers;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// A uniform grid of every collider's bounds, for finding trigger overlaps. Triggers are looked up here each step
/// rather than through Aether's contacts (whose sensor tests allocate and whose tree is costly to keep moving
/// thousands of small bullets in). Cells are made on first use and kept, so a level reaches a steady state.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 8f;
    private const float InverseCell = 1f / CellSize;

    // How much larger than a collider's bounds its grid box is.
    private const float Margin = 0.5f;

    private readonly Dictionary<long, Cell> _cells = new();

    // Cell arrays are rented and given back as cells fill and empty, so crowds moving about reuse them.
    private readonly ArrayPool<Entry> _arrays = ArrayPool<Entry>.Create(1024, 1024);

    public int ColliderCount { get; private set; }

    /// <summary>A box around everything ever placed (it only grows), so casts stop where nothing can be.</summary>
    public Bounds Extent { get; private set; }

    /// <summary>
    /// Puts a collider in the cells around its bounds. The grid keeps a slightly larger box, so a collider that moves
    /// a little is only looked at again once it leaves that box.
    /// </summary>
    public void Place(Collider collider, Bounds tight)
    {
        var state = collider.State;
        var trigger = state.BuiltAsTrigger;
        if (state.InGrid && state.GridBounds.Contains(tight) && state.GridTrigger == trigger)
        {
            return;
        }

        var bounds = tight.Expanded(Margin);
        var range = CellRange.Of(bounds);
        state.GridBounds = bounds;
        state.GridTrigger = trigger;
        Extent = ColliderCount == 0 && _cells.Count == 0 ? bounds : Bounds.Union(Extent, bounds);
        if (state.InGrid)
        {
            if (range == state.Cells)
            {
                ForEachCell(range, Entry.Of(collider, bounds), static (cell, e) => cell.Update(e));
                return;
            }

            Remove(collider);
        }

        state.Cells = range;
        state.InGrid = true;
        ColliderCount++;
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                var key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = new Cell(_arrays);
                    _cells.Add(key, cell);
                }

                cell.Add(Entry.Of(collider, bounds), _arrays);
            }
        }
    }

    public void Remove(Collider collider)
    {
        var state = collider.State;
        if (!state.InGrid)
        {
            return;
        }

        state.InGrid = false;
        ColliderCount--;
        ForEachCell(state.Cells, (collider, _arrays), static (cell, e) => cell.Remove(e.collider, e._arrays));
    }

    /// <summary>
    /// Appends, once each (by <paramref name="stamp"/>), the colliders whose bounds meet <paramref name="bounds"/>;
    /// only triggers when <paramref name="triggersOnly"/>.
    /// </summary>
    public void Query(Bounds bounds, int stamp, List<Collider> results, bool triggersOnly = false)
    {
        var range = CellRange.Of(bounds);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell))
                {
                    continue;
                }

                var entries = cell.Entries;
                for (var i = 0; i < cell.Count; i++)
                {
                    ref readonly var e = ref entries[i];
                    if ((triggersOnly && !e.Trigger) || !e.Bounds.Overlaps(bounds))
                    {
                        continue;
                    }

                    var state = e.Collider.State;
                    if (state.GridStamp != stamp && state.WorldBounds.Overlaps(bounds))
                    {
                        state.GridStamp = stamp;
                        results.Add(e.Collider);
                    }
                }
            }
        }
    }

    /// <summary>False once a cast at <paramref name="point"/> heading along <paramref name="direction"/> has left the extent for good.</summary>
    public bool Reaches(Vector2 point, Vector2 direction)
    {
        var e = Extent;
        return !((point.X > e.Max.X && direction.X >= 0f) || (point.X < e.Min.X && direction.X <= 0f)
            || (point.Y > e.Max.Y && direction.Y >= 0f) || (point.Y < e.Min.Y && direction.Y <= 0f));
    }

    /// <summary>
    /// Appends the trigger partners of a collider on a moving body: colliders of other bodies whose bounds meet
    /// <paramref name="bounds"/>, on a layer in <paramref name="layerMask"/>, where one of the two is a trigger; of two
    /// moving colliders only the later registration is listed (the earlier one asks for both).
    /// </summary>
    public void QueryPartners(Bounds bounds, BodyLink link, int serial, bool trigger, int layerMask, int stamp, List<Collider> results)
    {
        var range = CellRange.Of(bounds);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell))
                {
                    continue;
                }

                var entries = cell.Entries;
                for (var i = 0; i < cell.Count; i++)
                {
                    ref readonly var e = ref entries[i];
                    if ((!trigger && !e.Trigger) || e.Link == link || (!e.Still && e.Serial < serial)
                        || (layerMask & (1 << e.Layer)) == 0 || !e.Bounds.Overlaps(bounds))
                    {
                        continue;
                    }

                    var state = e.Collider.State;
                    if (state.GridStamp != stamp && state.WorldBounds.Overlaps(bounds))
                    {
                        state.GridStamp = stamp;
                        results.Add(e.Collider);
                    }
                }
            }
        }
    }

    /// <summary>Takes a collider out and puts it back, for when what the search filters on changed (layer, body type).</summary>
    public void Replace(Collider collider)
    {
        if (collider.State.InGrid)
        {
            Remove(collider);
            Place(collider, collider.State.WorldBounds);
        }
    }

    public void Clear()
    {
        _cells.Clear();
        ColliderCount = 0;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private void ForEachCell<T>(CellRange range, T argument, Action<Cell, T> action)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                if (_cells.TryGetValue(Key(x, y), out var cell))
                {
                    action(cell, argument);
                }
            }
        }
    }

    /// <summary>A collider in a cell, with what the trigger search filters on, so most are rejected without a look at them.</summary>
    private readonly record struct Entry(Collider Collider, Bounds Bounds, bool Trigger, int Layer, int Serial, BodyLink Link, bool Still)
    {
        public static Entry Of(Collider collider, Bounds bounds)
        {
            var state = collider.State;
            var link = state.Link!;
            return new Entry(collider, bounds, state.BuiltAsTrigger, state.BuiltLayer & 31, state.Serial, link, link.IsStatic);
        }
    }

    /// <summary>The colliders in one cell, with their bounds kept inline so most are rejected without a look at them.</summary>
    private sealed class Cell(ArrayPool<Entry> arrays)
    {
        public Entry[] Entries = arrays.Rent(4);
        public int Count;

        public void Add(in Entry entry, ArrayPool<Entry> arrays)
        {
            if (Count == Entries.Length)
            {
                Resize(Count * 2, arrays);
            }

            Entries[Count++] = entry;
        }

        public void Update(in Entry entry)
        {
            for (var i = 0; i < Count; i++)
            {
                if (Entries[i].Collider == entry.Collider)
                {
                    Entries[i] = entry;
                    return;
                }
            }
        }

        public void Remove(Collider collider, ArrayPool<Entry> arrays)
        {
            for (var i = 0; i < Count; i++)
            {
                if (Entries[i].Collider == collider)
                {
                    Entries[i] = Entries[--Count];
                    Entries[Count] = default;
                    if (Entries.Length > 8 && Count <= Entries.Length / 4)
                    {
                        Resize(Entries.Length / 2, arrays);
                    }

                    return;
                }
            }
        }

        private void Resize(int length, ArrayPool<Entry> arrays)
        {
            var next = arrays.Rent(length);
            Array.Copy(Entries, next, Count);
            arrays.Return(Entries, clearArray: true);
            Entries = next;
        }
    }

    /// <summary>The cells a box covers; a box on a cell edge counts on both sides, so touching shapes meet.</summary>
    internal readonly record struct CellRange(int MinX, int MinY, int MaxX, int MaxY)
    {
        public static CellRange Of(Bounds b) => new(Cell(b.Min.X), Cell(b.Min.Y), Cell(b.Max.X), Cell(b.Max.Y));

        private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) * InverseCell);
    }
}
