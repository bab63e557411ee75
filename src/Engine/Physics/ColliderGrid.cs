using System.Buffers;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// A uniform grid of every collider's bounds, for finding trigger overlaps. Triggers are looked up here each step
/// rather than through Aether's contacts (whose sensor tests allocate and whose tree is costly to keep moving
/// thousands of small bullets in). Each collider has a slot in packed arrays that hold its exact bounds and what the
/// search filters on; cells list slots, so a collider moving inside its cells only rewrites its bounds. The grid has
/// no edge: cells are hashed into a table of buckets (a bucket may hold several far-apart cells; the bounds test
/// sorts them out) that grows with the number of colliders, so a level reaches a steady state.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 8f;
    private const float InverseCell = 1f / CellSize;

    // Bucket arrays are rented as buckets grow and given back when the table is rehashed.
    private readonly ArrayPool<int> _arrays = ArrayPool<int>.Create(1024, 1024);
    private Bucket[] _buckets = NewBuckets(256);
    private readonly Stack<int> _freeSlots = new();

    // Per slot, as separate arrays: a search reads the bounds of every slot in its cells, the rest only where they overlap.
    private Bounds[] _bounds = new Bounds[256];
    private Slot[] _slots = new Slot[256];
    private int[] _stamps = new int[256];

    // Each slot's layer as a bit, so a search passes over colliders of layers it ignores before reading their bounds
    // (thousands of bullets share the cells of other bullets they never meet).
    private int[] _layerBits = new int[256];
    private int _slotCount;

    public int ColliderCount { get; private set; }

    /// <summary>A box around everything ever placed (it only grows), so casts stop where nothing can be.</summary>
    public Bounds Extent { get; private set; }

    /// <summary>Puts a collider at <paramref name="bounds"/>, or moves it there; it changes cells only when it crosses a cell edge.</summary>
    public void Place(Collider collider, Bounds bounds)
    {
        var state = collider.State;
        var range = CellRange.Of(bounds);
        Extent = _slotCount == 0 ? bounds : Bounds.Union(Extent, bounds);
        var slot = state.GridSlot;
        if (slot < 0)
        {
            slot = NewSlot();
            state.GridSlot = slot;
            _slots[slot] = Slot.Of(collider, range);
            _layerBits[slot] = 1 << _slots[slot].Layer;
            AddToCells(slot, range);
            ColliderCount++;
        }
        else if (_slots[slot].Cells != range)
        {
            RemoveFromCells(slot, _slots[slot].Cells);
            AddToCells(slot, range);
            _slots[slot].Cells = range;
        }

        _bounds[slot] = bounds;
    }

    public void Remove(Collider collider)
    {
        var state = collider.State;
        var slot = state.GridSlot;
        if (slot < 0)
        {
            return;
        }

        RemoveFromCells(slot, _slots[slot].Cells);
        _slots[slot] = default;
        _layerBits[slot] = 0;
        _freeSlots.Push(slot);
        state.GridSlot = -1;
        ColliderCount--;
    }

    /// <summary>Takes up what the search filters on again (layer, body type) after it changed.</summary>
    public void Refilter(Collider collider)
    {
        var slot = collider.State.GridSlot;
        if (slot >= 0)
        {
            _slots[slot] = Slot.Of(collider, _slots[slot].Cells);
            _layerBits[slot] = 1 << _slots[slot].Layer;
        }
    }

    /// <summary>
    /// Appends, once each (by <paramref name="stamp"/>), the colliders whose bounds meet <paramref name="bounds"/>;
    /// only triggers when <paramref name="triggersOnly"/>.
    /// </summary>
    public void Query(Bounds bounds, int stamp, List<Collider> results, bool triggersOnly = false)
    {
        foreach (var s in SlotsIn(CellRange.Of(bounds)))
        {
            if (!_bounds[s].Overlaps(bounds) || _stamps[s] == stamp || (triggersOnly && !_slots[s].Trigger))
            {
                continue;
            }

            _stamps[s] = stamp;
            results.Add(_slots[s].Collider!);
        }
    }

    /// <summary>False once a cast of <paramref name="radius"/> at <paramref name="point"/> heading along <paramref name="direction"/> has left the extent for good.</summary>
    public bool Reaches(Vector2 point, Vector2 direction, float radius)
    {
        var e = Extent.Expanded(radius);
        return !((point.X > e.Max.X && direction.X >= 0f) || (point.X < e.Min.X && direction.X <= 0f)
            || (point.Y > e.Max.Y && direction.Y >= 0f) || (point.Y < e.Min.Y && direction.Y <= 0f));
    }

    /// <summary>
    /// Appends the trigger partners of the collider in <paramref name="slot"/>, a collider on a moving body, and returns
    /// that collider. Partners are colliders of other bodies whose bounds meet its own, on a layer it collides with, where
    /// one of the two is a trigger; of two moving colliders only the later registration is listed (the earlier one asks for both).
    /// </summary>
    public Collider QueryPartners(int slot, PhysicsLayers layers, int stamp, List<Collider> results)
    {
        ref readonly var mover = ref _slots[slot];
        var bounds = _bounds[slot];
        var layerMask = layers.CollisionMask(mover.Layer);
        var layerBits = _layerBits;
        foreach (var s in SlotsIn(mover.Cells))
        {
            if ((layerMask & layerBits[s]) == 0 || !_bounds[s].Overlaps(bounds) || _stamps[s] == stamp)
            {
                continue;
            }

            ref readonly var other = ref _slots[s];
            if ((!mover.Trigger && !other.Trigger) || other.Link == mover.Link || (!other.Still && other.Serial < mover.Serial))
            {
                continue;
            }

            _stamps[s] = stamp;
            results.Add(other.Collider!);
        }

        return mover.Collider!;
    }

    /// <summary>The slots listed in the buckets of <paramref name="range"/>'s cells; a slot may come more than once (callers stamp them).</summary>
    private SlotEnumerator SlotsIn(CellRange range) => new(_buckets, range);

    private int BucketOf(int x, int y) => BucketOf(x, y, _buckets.Length);

    private static int BucketOf(int x, int y, int length) => (int)((uint)((x * 73856093) ^ (y * 19349663)) & (uint)(length - 1));

    private int NewSlot()
    {
        if (_freeSlots.TryPop(out var slot))
        {
            return slot;
        }

        if (_slotCount == _slots.Length)
        {
            var length = _slots.Length * 2;
            Array.Resize(ref _bounds, length);
            Array.Resize(ref _slots, length);
            Array.Resize(ref _stamps, length);
            Array.Resize(ref _layerBits, length);
            Rehash(length);
        }

        return _slotCount++;
    }

    private void AddToCells(int slot, CellRange range)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                _buckets[BucketOf(x, y)].Add(slot, _arrays);
            }
        }
    }

    private void RemoveFromCells(int slot, CellRange range)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                _buckets[BucketOf(x, y)].Remove(slot);
            }
        }
    }

    private static Bucket[] NewBuckets(int length)
    {
        var buckets = new Bucket[length];
        buckets.AsSpan().Fill(new Bucket { Slots = [] });
        return buckets;
    }

    /// <summary>Spreads the colliders over <paramref name="length"/> buckets (as many as there are slots).</summary>
    private void Rehash(int length)
    {
        foreach (ref var bucket in _buckets.AsSpan())
        {
            bucket.Release(_arrays);
        }

        _buckets = NewBuckets(length);
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_slots[slot].Collider is not null)
            {
                AddToCells(slot, _slots[slot].Cells);
            }
        }
    }

    /// <summary>A collider's place in the grid and what the trigger search filters on, so most are rejected without a look at the collider.</summary>
    private record struct Slot(Collider? Collider, BodyLink? Link, int Serial, int Layer, bool Trigger, bool Still, CellRange Cells)
    {
        public static Slot Of(Collider collider, CellRange cells)
        {
            var state = collider.State;
            var link = state.Link!;
            return new Slot(collider, link, state.Serial, state.BuiltLayer & 31, state.BuiltAsTrigger, link.IsStatic, cells);
        }
    }

    /// <summary>The slots of the colliders in the cells that hash to one bucket.</summary>
    private struct Bucket
    {
        public int[] Slots;
        public int Count;

        public void Add(int slot, ArrayPool<int> arrays)
        {
            if (Count == Slots.Length)
            {
                Resize(Math.Max(4, Count * 2), arrays);
            }

            Slots[Count++] = slot;
        }

        public void Remove(int slot)
        {
            var index = Array.IndexOf(Slots, slot, 0, Count);
            if (index < 0)
            {
                return;
            }

            // Never shrinks: a bucket keeps room for the most it held, so crowds moving through it allocate nothing.
            Slots[index] = Slots[--Count];
        }

        public readonly void Release(ArrayPool<int> arrays)
        {
            if (Slots.Length > 0)
            {
                arrays.Return(Slots);
            }
        }

        private void Resize(int length, ArrayPool<int> arrays)
        {
            var next = arrays.Rent(length);
            Array.Copy(Slots, next, Count);
            Release(arrays);
            Slots = next;
        }
    }

    /// <summary>Walks the slots of a cell range bucket by bucket, without allocating.</summary>
    private struct SlotEnumerator(Bucket[] buckets, CellRange range)
    {
        private int _x = range.MinX;
        private int _y = range.MinY - 1;
        private int[] _slots = [];
        private int _count;
        private int _index;

        public int Current { get; private set; }

        public readonly SlotEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_index == _count)
            {
                if (++_y > range.MaxY)
                {
                    _y = range.MinY;
                    if (++_x > range.MaxX)
                    {
                        return false;
                    }
                }

                ref readonly var bucket = ref buckets[BucketOf(_x, _y, buckets.Length)];
                _slots = bucket.Slots;
                _count = bucket.Count;
                _index = 0;
            }

            Current = _slots[_index++];
            return true;
        }
    }

    /// <summary>The cells a box covers; a box on a cell edge counts on both sides, so touching shapes meet.</summary>
    internal readonly record struct CellRange(int MinX, int MinY, int MaxX, int MaxY)
    {
        public static CellRange Of(Bounds b) => new(Cell(b.Min.X), Cell(b.Min.Y), Cell(b.Max.X), Cell(b.Max.Y));

        private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) * InverseCell);
    }
}
