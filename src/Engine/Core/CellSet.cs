namespace Deepwake.Engine;

/// <summary>
/// A set of whole-number cells of the plane, kept in square chunks: adding and testing a cell take constant time and
/// allocate only when a new patch of the plane is reached. Clearing keeps the chunks, so refilling allocates nothing.
/// Copies of a component that holds one get their own set.
/// </summary>
public sealed class CellSet : ICloneRemap
{
    private readonly CellTable _cells;

    /// <summary>An empty set.</summary>
    public CellSet()
        : this(new CellTable(), 0)
    {
    }

    private CellSet(CellTable cells, int count)
    {
        _cells = cells;
        Count = count;
    }

    /// <summary>Number of cells held.</summary>
    public int Count { get; private set; }

    /// <summary>Adds the cell; true when it was not held yet.</summary>
    public bool Add(Vector2Int cell)
    {
        if (_cells.Get(cell) != 0)
        {
            return false;
        }

        _cells.Increment(cell);
        Count++;
        return true;
    }

    /// <summary>True when the cell is held.</summary>
    public bool Contains(Vector2Int cell) => _cells.Get(cell) != 0;

    /// <summary>Removes the cell; true when it was held.</summary>
    public bool Remove(Vector2Int cell)
    {
        if (_cells.Get(cell) == 0)
        {
            return false;
        }

        _cells.Decrement(cell);
        Count--;
        return true;
    }

    /// <summary>Removes every cell.</summary>
    public void Clear()
    {
        _cells.Clear();
        Count = 0;
    }

    object ICloneRemap.CloneRemapped(CloneMap map) => new CellSet(_cells.Copy(), Count);
}
