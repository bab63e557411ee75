using System.Collections;
using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// An ordered list of plane points with a count of the points in each whole-number cell beside it, so that
/// <see cref="Contains"/> takes constant time however long the list grows. Two points that round to the same
/// cell count as the same place, which also forgives the float drift of positions read from transforms.
/// Copies of a component that holds one get their own list.
/// </summary>
public sealed class PointList : IReadOnlyList<Vector2>, ICloneRemap
{
    private readonly List<Vector2> _points;
    // The cell of each point, beside it, so a removal compares whole numbers rather than rounding every point.
    private readonly List<Vector2Int> _cellOfPoint;
    // Points per cell: the list may hold a place more than once.
    private readonly CellTable _cells;

    /// <summary>An empty list.</summary>
    public PointList()
        : this(0)
    {
    }

    /// <summary>An empty list with room for <paramref name="capacity"/> points.</summary>
    public PointList(int capacity)
        : this(new List<Vector2>(capacity), new List<Vector2Int>(capacity), new CellTable())
    {
    }

    private PointList(List<Vector2> points, List<Vector2Int> cellOfPoint, CellTable cells)
    {
        _points = points;
        _cellOfPoint = cellOfPoint;
        _cells = cells;
    }

    /// <summary>Number of points, duplicates included.</summary>
    public int Count => _points.Count;

    /// <summary>The point at <paramref name="index"/>, in the order added.</summary>
    public Vector2 this[int index] => _points[index];

    /// <summary>The whole-number cell a point stands for (each coordinate rounded, halves to even).</summary>
    public static Vector2Int CellOf(Vector2 point) => Vector2Int.RoundToInt(point);

    /// <summary>Makes room for <paramref name="capacity"/> points in all, so that adding up to that many does not grow the list.</summary>
    public void EnsureCapacity(int capacity)
    {
        _points.EnsureCapacity(capacity);
        _cellOfPoint.EnsureCapacity(capacity);
    }

    /// <summary>Appends the point (duplicates are kept, as in a list).</summary>
    public void Add(Vector2 point)
    {
        _points.Add(point);
        var cell = CellOf(point);
        _cellOfPoint.Add(cell);
        _cells.Increment(cell);
    }

    /// <summary>Appends the plane part of a point.</summary>
    public void Add(Vector3 point) => Add(new Vector2(point.X, point.Y));

    /// <summary>True when some point of the list lies in the same whole-number cell as <paramref name="point"/>.</summary>
    public bool Contains(Vector2 point) => _cells.Get(CellOf(point)) > 0;

    /// <summary>True when some point of the list lies in <paramref name="cell"/>.</summary>
    public bool Contains(Vector2Int cell) => _cells.Get(cell) > 0;

    /// <summary>True when some point lies in the same cell as the plane part of <paramref name="point"/>.</summary>
    public bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>Removes the first point in the same cell as <paramref name="point"/>; true when there was one.</summary>
    public bool Remove(Vector2 point)
    {
        var cell = CellOf(point);
        if (_cells.Get(cell) == 0)
        {
            return false;
        }

        var at = _cellOfPoint.IndexOf(cell);
        _points.RemoveAt(at);
        _cellOfPoint.RemoveAt(at);

        _cells.Decrement(cell);
        return true;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _points.Clear();
        _cellOfPoint.Clear();
        _cells.Clear();
    }

    /// <summary>Walks the points in the order added, without allocating.</summary>
    public List<Vector2>.Enumerator GetEnumerator() => _points.GetEnumerator();

    IEnumerator<Vector2> IEnumerable<Vector2>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    object ICloneRemap.CloneRemapped(CloneMap map) => new PointList(new List<Vector2>(_points), new List<Vector2Int>(_cellOfPoint), _cells.Copy());
}
