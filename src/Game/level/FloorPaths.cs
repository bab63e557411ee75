using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Ways over a level's floor cells (the 2-unit lattice of <see cref="LevelGen.FloorsT"/>): a flow toward one goal
/// gives every floor cell its step distance to the goal and the neighbour one step nearer. Diagonal steps are taken
/// only where both cells beside them are floor, so a way never cuts a wall's corner. Built again only when the floor
/// grows (a blast opens cells); a flow allocates nothing.
/// </summary>
public sealed class FloorPaths
{
    /// <summary>Width of one floor cell.</summary>
    public const float CellSize = 2f;

    /// <summary>The distance of a cell the flow does not reach.</summary>
    public const int Unreached = int.MaxValue;

    private static readonly Vector2Int[] Steps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];

    private PointList? _source;
    private int _builtCount = -1;
    private int _minX;
    private int _minY;
    private int _width;
    private int _height;
    private bool[] _open = [];
    private int[] _distance = [];
    private int[] _toward = [];
    private int[] _queue = [];

    /// <summary>Cells of the lattice the floor spans (open or not).</summary>
    public int CellCount => _width * _height;

    /// <summary>Takes the floor cells of <paramref name="floors"/>, unless it is the list already taken and has not grown.</summary>
    public bool Rebuild(PointList floors)
    {
        if (ReferenceEquals(floors, _source) && floors.Count == _builtCount)
        {
            return false;
        }

        _source = floors;
        _builtCount = floors.Count;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (var i = 0; i < floors.Count; i++)
        {
            var cell = Lattice(floors[i]);
            minX = Math.Min(minX, cell.X);
            minY = Math.Min(minY, cell.Y);
            maxX = Math.Max(maxX, cell.X);
            maxY = Math.Max(maxY, cell.Y);
        }

        if (floors.Count == 0)
        {
            _width = _height = 0;
            return true;
        }

        // One closed ring around the floor, so every neighbour of an open cell is inside the arrays.
        _minX = minX - 1;
        _minY = minY - 1;
        _width = maxX - minX + 3;
        _height = maxY - minY + 3;
        var count = _width * _height;
        if (_open.Length < count)
        {
            _open = new bool[count];
            _distance = new int[count];
            _toward = new int[count];
            _queue = new int[count];
        }

        Array.Clear(_open, 0, count);
        for (var i = 0; i < floors.Count; i++)
        {
            _open[Index(Lattice(floors[i]))] = true;
        }

        Array.Fill(_distance, Unreached, 0, count);
        Array.Fill(_toward, -1, 0, count);
        return true;
    }

    /// <summary>The cell of a point, or −1 when it lies outside the floor's span.</summary>
    public int CellAt(Vector2 point)
    {
        var cell = Lattice(point) - new Vector2Int(_minX, _minY);
        return cell.X < 0 || cell.Y < 0 || cell.X >= _width || cell.Y >= _height ? -1 : (cell.Y * _width) + cell.X;
    }

    /// <summary>True when the cell is floor.</summary>
    public bool IsOpen(int cell) => cell >= 0 && cell < CellCount && _open[cell];

    /// <summary>The floor cell of a point, or the nearest floor cell around it (one ring out); −1 when none.</summary>
    public int OpenCellNear(Vector2 point)
    {
        var cell = CellAt(point);
        if (IsOpen(cell))
        {
            return cell;
        }

        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var at = Lattice(point);
        foreach (var step in Steps)
        {
            var around = CellAt((at + step).ToVector2() * CellSize);
            if (IsOpen(around) && Vector2.DistanceSquared(Centre(around), point) is var d && d < bestDistance)
            {
                best = around;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The centre of a cell in world units.</summary>
    public Vector2 Centre(int cell) => new Vector2(_minX + (cell % _width), _minY + (cell / _width)) * CellSize;

    /// <summary>Steps from the cell to the goal of the last flow, or <see cref="Unreached"/>.</summary>
    public int Distance(int cell) => IsOpen(cell) ? _distance[cell] : Unreached;

    /// <summary>The neighbour one step nearer the goal of the last flow, or −1 (at the goal, or unreached).</summary>
    public int Toward(int cell) => IsOpen(cell) ? _toward[cell] : -1;

    /// <summary>
    /// Flows from <paramref name="goal"/> over the floor: every reachable cell learns its distance and the neighbour
    /// nearer the goal. False when the goal is not near any floor cell.
    /// </summary>
    public bool FlowTo(Vector2 goal)
    {
        var count = CellCount;
        Array.Fill(_distance, Unreached, 0, count);
        Array.Fill(_toward, -1, 0, count);
        var start = OpenCellNear(goal);
        if (start < 0)
        {
            return false;
        }

        var head = 0;
        var tail = 0;
        _distance[start] = 0;
        _queue[tail++] = start;
        while (head < tail)
        {
            var cell = _queue[head++];
            var x = cell % _width;
            var y = cell / _width;
            var next = _distance[cell] + 1;
            for (var i = 0; i < Steps.Length; i++)
            {
                var step = Steps[i];
                var nx = x + step.X;
                var ny = y + step.Y;
                var around = (ny * _width) + nx;
                if (!_open[around] || _distance[around] != Unreached)
                {
                    continue;
                }

                // A diagonal needs both cells beside it open.
                if (step.X != 0 && step.Y != 0 && (!_open[(y * _width) + nx] || !_open[(ny * _width) + x]))
                {
                    continue;
                }

                _distance[around] = next;
                _toward[around] = cell;
                _queue[tail++] = around;
            }
        }

        return true;
    }

    /// <summary>
    /// The open neighbour of <paramref name="cell"/> whose distance to the last flow's goal is greatest (away from
    /// it), or −1 when no neighbour is farther.
    /// </summary>
    public int Away(int cell)
    {
        if (!IsOpen(cell))
        {
            return -1;
        }

        var best = -1;
        var bestDistance = _distance[cell];
        var x = cell % _width;
        var y = cell / _width;
        for (var i = 0; i < 4; i++)
        {
            var around = ((y + Steps[i].Y) * _width) + x + Steps[i].X;
            if (_open[around] && _distance[around] != Unreached && _distance[around] > bestDistance)
            {
                best = around;
                bestDistance = _distance[around];
            }
        }

        return best;
    }

    private static Vector2Int Lattice(Vector2 point) => Vector2Int.RoundToInt(point / CellSize);

    private int Index(Vector2Int lattice) => ((lattice.Y - _minY) * _width) + (lattice.X - _minX);
}
