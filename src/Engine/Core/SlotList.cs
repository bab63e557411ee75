namespace Deepwake.Engine;

/// <summary>
/// An ordered list that may be changed while it is walked: removal leaves a hole (skipped by the walk),
/// additions go to the end and are walked from the next pass on. Holes are closed when no walk is under way:
/// as a walk begins, or as soon as they outnumber the items, so lists that are never walked this way (the
/// world's objects) do not grow with churn. Each item remembers its slot, so removal is O(1) (amortised).
/// </summary>
internal sealed class SlotList<T>
    where T : class
{
    private readonly Action<T, int> _setSlot;
    private readonly Func<T, int> _getSlot;
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _iterating;

    public SlotList(Action<T, int> setSlot, Func<T, int> getSlot)
    {
        _setSlot = setSlot;
        _getSlot = getSlot;
    }

    /// <summary>Live items.</summary>
    public int Count => _count - _holes;

    /// <summary>Slots to walk in the current pass (additions made during it come after).</summary>
    public int IterationCount { get; private set; }

    public T? At(int slot) => _items[slot];

    /// <summary>Slots in use, holes included (walk them with <see cref="At"/> and skip nulls).</summary>
    public int SlotCount => _count;

    public void Add(T item)
    {
        // A slot only counts when it holds this very item: copies of a listed object arrive with its slot.
        var slot = _getSlot(item);
        if (slot >= 0 && slot < _count && _items[slot] == item)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count] = item;
        _setSlot(item, _count);
        _count++;
    }

    public void Remove(T item)
    {
        var slot = _getSlot(item);
        if (slot < 0 || slot >= _count || _items[slot] != item)
        {
            return;
        }

        _items[slot] = null;
        _setSlot(item, -1);
        _holes++;
        if (_iterating == 0 && _holes > Count)
        {
            Compact();
        }
    }

    public void BeginIteration()
    {
        if (_iterating == 0)
        {
            if (_holes > 0)
            {
                Compact();
            }

            IterationCount = _count;
        }

        _iterating++;
    }

    public void EndIteration() => _iterating--;

    /// <summary>Copies the live items, in order, into <paramref name="into"/>.</summary>
    public void CopyTo(List<T> into)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { } item)
            {
                into.Add(item);
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }

            if (write != read)
            {
                _items[write] = item;
                _setSlot(item, write);
            }

            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
