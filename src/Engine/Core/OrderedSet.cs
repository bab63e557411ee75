using System.Collections;

namespace Deepwake.Engine;

/// <summary>
/// A set that keeps its items in the order they were first added and reaches them by index: membership is a
/// hash lookup, the order is a list. Removing from the end is cheap, removing elsewhere is linear.
/// Copies of a component that holds one get their own set, with scene references pointed at the copies.
/// </summary>
public sealed class OrderedSet<T> : IReadOnlyList<T>, ICloneRemap
    where T : notnull
{
    private readonly List<T> _items;
    private readonly HashSet<T> _set;

    /// <summary>An empty set.</summary>
    public OrderedSet()
        : this(0)
    {
    }

    /// <summary>An empty set with room for <paramref name="capacity"/> items.</summary>
    public OrderedSet(int capacity)
    {
        _items = new List<T>(capacity);
        _set = new HashSet<T>(capacity);
    }

    /// <summary>Number of items held.</summary>
    public int Count => _items.Count;

    /// <summary>The item added <paramref name="index"/>-th (from 0) among those still held.</summary>
    public T this[int index] => _items[index];

    /// <summary>Makes room for <paramref name="capacity"/> items in all, so that adding up to that many does not grow the set.</summary>
    public void EnsureCapacity(int capacity)
    {
        _items.EnsureCapacity(capacity);
        _set.EnsureCapacity(capacity);
    }

    /// <summary>Adds the item at the end unless it is already held; true when it was added.</summary>
    public bool Add(T item)
    {
        if (!_set.Add(item))
        {
            return false;
        }

        _items.Add(item);
        return true;
    }

    /// <summary>True when the item is held.</summary>
    public bool Contains(T item) => _set.Contains(item);

    /// <summary>Removes the item wherever it is; true when it was held.</summary>
    public bool Remove(T item)
    {
        if (!_set.Remove(item))
        {
            return false;
        }

        _items.Remove(item);
        return true;
    }

    /// <summary>Removes the most recently added items until at most <paramref name="count"/> are left.</summary>
    public void TrimTo(int count)
    {
        for (var i = _items.Count - 1; i >= Math.Max(0, count); i--)
        {
            _set.Remove(_items[i]);
            _items.RemoveAt(i);
        }
    }

    /// <summary>Removes every item.</summary>
    public void Clear()
    {
        _items.Clear();
        _set.Clear();
    }

    /// <summary>Walks the items in the order they were added, without allocating.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    object ICloneRemap.CloneRemapped(CloneMap map)
    {
        var copy = new OrderedSet<T>(_items.Count);
        foreach (var item in _items)
        {
            copy.Add(item is SceneObject or Transform or Component ? (T)(object)map.Remap((object)item) : item);
        }

        return copy;
    }
}
