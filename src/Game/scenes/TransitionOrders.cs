/*
 * Decides in which order the blocks of a transition grid start. Setup in the base class builds the
 * grid and then calls OnSetup once, where each orderer queues its groups; SetPercent later takes
 * them off the queue at evenly spaced progress, so the number of groups sets the pace. Settings
 * that can be Random are copied to a local and resolved there with the grid's own random source,
 * which leaves the field as it was set. Groups passed to AddTransitionBlocks are dropped when
 * empty, so loops may run over lines that hold no block.
 */
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>Every block at once.</summary>
public sealed class TransitionOrderAllAtOnce : TransitionOrderBase
{
    /// <summary>
    /// A single group has its trigger at (0 + 0.5) / 1, so the blocks start together at half of the
    /// progress.
    /// </summary>
    protected override void OnSetup() => AddTransitionBlocks(BlocksRowByRow());
}

/// <summary>The blocks whose row and column add up to an odd number, then the rest.</summary>
public sealed class TransitionOrderCheckerBoard : TransitionOrderBase
{
    /// <summary>
    /// Two groups start at progress 0.25 and 0.75. The bottom-left block has sum 0 and so belongs
    /// to the second; a 1 by 1 grid has no odd cell and gets one group, at 0.5.
    /// </summary>
    protected override void OnSetup()
    {
        var odd = new List<TransitionBlock>();
        var even = new List<TransitionBlock>();
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                ((r + c) % 2 == 1 ? odd : even).Add(_transitionBlocks[r, c]);
            }
        }

        AddTransitionBlocks(odd);
        AddTransitionBlocks(even);
    }
}

/// <summary>Groups of <see cref="_blocksPerGroup"/> blocks drawn at random.</summary>
public sealed class TransitionOrderRandom : TransitionOrderBase
{
    public int _blocksPerGroup = 1;

    protected override void OnSetup()
    {
        var left = BlocksRowByRow();
        // At least 1, because a group size of 0 would take nothing from the list and the outer
        // loop would never end.
        var size = Math.Max(1, _blocksPerGroup);
        while (left.Count > 0)
        {
            var group = new List<TransitionBlock>();
            for (var i = 0; i < size && left.Count > 0; i++)
            {
                // Drawing without replacement puts each block in exactly one group. The last group
                // takes what remains: 10 blocks in groups of 4 give 4, 4 and 2.
                var pick = Random.Range(0, left.Count);
                group.Add(left[pick]);
                left.RemoveAt(pick);
            }

            AddTransitionBlocks(group);
        }
    }
}

/// <summary>Two combs closing from opposite sides: alternate columns (or rows) come from opposite ends.</summary>
public sealed class TransitionOrderTeeth : TransitionOrderBase
{
    public TransitionDirection _direction = TransitionDirection.Random;

    protected override void OnSetup()
    {
        var direction = _direction;
        TransitionEnumRandomizer.Randomize(ref direction, Random);

        // Vertical: a group per row index, the even columns from the bottom and the odd ones from the top;
        // horizontal: a group per column index, the even rows from the left and the odd ones from the right.
        var vertical = direction == TransitionDirection.Vertical;
        var lines = vertical ? _rows : _columns;
        var across = vertical ? _columns : _rows;
        for (var i = 0; i < lines; i++)
        {
            var group = new List<TransitionBlock>();
            for (var j = 0; j < across; j++)
            {
                var line = j % 2 == 0 ? i : lines - 1 - i;
                group.Add(vertical ? _transitionBlocks[line, j] : _transitionBlocks[j, line]);
            }

            AddTransitionBlocks(group);
        }
    }
}

/// <summary>One block at a time, line by line from a corner.</summary>
public sealed class TransitionOrderLines : TransitionOrderBase
{
    public TransitionStartCorner _startCorner = TransitionStartCorner.Random;

    public TransitionDirection _direction = TransitionDirection.Random;

    protected override void OnSetup()
    {
        var corner = _startCorner;
        var direction = _direction;
        // The corner is drawn before the direction; swapping the two calls would change the result
        // for the same random state.
        TransitionEnumRandomizer.Randomize(ref corner, Random);
        TransitionEnumRandomizer.Randomize(ref direction, Random);
        var fromTop = corner is TransitionStartCorner.TopLeft or TransitionStartCorner.TopRight;
        var fromLeft = corner is TransitionStartCorner.TopLeft or TransitionStartCorner.BottomLeft;
        var outer = direction == TransitionDirection.Horizontal ? _rows : _columns;
        var inner = direction == TransitionDirection.Horizontal ? _columns : _rows;
        for (var i = 0; i < outer; i++)
        {
            for (var j = 0; j < inner; j++)
            {
                // Row and column are counted from the start corner here and mirrored below into
                // grid indices. From the top left with 3 rows, horizontally, the first pair (0, 0)
                // becomes block [2, 0], the next [2, 1].
                var (row, column) = direction == TransitionDirection.Horizontal ? (i, j) : (j, i);
                AddTransitionBlock(_transitionBlocks[fromTop ? _rows - 1 - row : row, fromLeft ? column : _columns - 1 - column]);
            }
        }
    }
}

/// <summary>Whole rows or columns, from one side across.</summary>
public sealed class TransitionOrderSideWipe : TransitionOrderBase
{
    public TransitionStartSide _startSide = TransitionStartSide.Random;

    protected override void OnSetup()
    {
        var side = _startSide;
        TransitionEnumRandomizer.Randomize(ref side, Random);
        var rows = side is TransitionStartSide.Top or TransitionStartSide.Bottom;
        var count = rows ? _rows : _columns;
        for (var i = 0; i < count; i++)
        {
            var line = side is TransitionStartSide.Top or TransitionStartSide.Right ? count - 1 - i : i;
            var group = new List<TransitionBlock>();
            var length = rows ? _columns : _rows;
            for (var j = 0; j < length; j++)
            {
                group.Add(rows ? _transitionBlocks[line, j] : _transitionBlocks[j, line]);
            }

            AddTransitionBlocks(group);
        }
    }
}

/// <summary>Diagonal lines sweeping from a corner to the opposite one.</summary>
public sealed class TransitionOrderCornerWipe : TransitionOrderBase
{
    public TransitionStartCorner _transitionStartCorner = TransitionStartCorner.Random;

    protected override void OnSetup()
    {
        var corner = _transitionStartCorner;
        TransitionEnumRandomizer.Randomize(ref corner, Random);
        // Column plus row is constant along the diagonals facing the bottom-left and top-right
        // corners, column minus row along those facing the other two.
        var sum = corner is TransitionStartCorner.BottomLeft or TransitionStartCorner.TopRight;
        // For 4 columns and 3 rows the differences run from -2, the top-left block, to 3, the
        // bottom-right one. The sums run from 0 to 7, where 6 and 7 lie beyond the top-right block
        // and yield empty groups that are not queued.
        var low = sum ? 0 : -(_rows - 1);
        var high = sum ? _columns + _rows : _columns - 1;
        var rising = corner is TransitionStartCorner.BottomLeft or TransitionStartCorner.TopLeft;
        for (var i = 0; i <= high - low; i++)
        {
            var d = rising ? low + i : high - i;
            var group = new List<TransitionBlock>();
            for (var c = 0; c < _columns; c++)
            {
                // Solves the diagonal's equation for the row; results outside the grid are
                // skipped. With 3 rows and d = -2 on a difference diagonal, column 0 gives row 2
                // and column 1 gives row 3, which is out.
                var r = sum ? d - c : c - d;
                if (IsPositionInGrid(c, r))
                {
                    group.Add(_transitionBlocks[r, c]);
                }
            }

            AddTransitionBlocks(group);
        }
    }
}

/// <summary>Rings of equal distance from the centre block, outward or inward.</summary>
public sealed class TransitionOrderDiamond : TransitionOrderBase
{
    public DiamondDirection _direction = DiamondDirection.Random;

    protected override void OnSetup()
    {
        var direction = _direction;
        TransitionEnumRandomizer.Randomize(ref direction, Random);
        var rings = Math.Max(_columns, _rows);
        for (var i = 0; i < rings; i++)
        {
            // Inward counts the same distances down. In a row of 5 blocks, distances 4 and 3 match
            // nothing and are dropped, so the two end blocks at distance 2 start first.
            var k = direction == DiamondDirection.Outward ? i : rings - 1 - i;
            var group = new List<TransitionBlock>();
            for (var r = 0; r < _rows; r++)
            {
                for (var c = 0; c < _columns; c++)
                {
                    // Distance is counted in steps along rows and columns, which makes the rings
                    // diamonds: around centre (2, 2) of a 5 by 5 grid, distance 1 is the four
                    // direct neighbours.
                    if (Math.Abs(c - _centerXPosition) + Math.Abs(r - _centerYPosition) == k)
                    {
                        group.Add(_transitionBlocks[r, c]);
                    }
                }
            }

            AddTransitionBlocks(group);
        }
    }
}

/// <summary>One block at a time along a spiral from a corner inward.</summary>
public sealed class TransitionOrderSpiral : TransitionOrderBase
{
    public SpiralDirection _spiralDirection = SpiralDirection.Random;

    public TransitionStartCorner _transitionStartCorner = TransitionStartCorner.Random;

    /// <summary>
    /// The walk's step: one axis is 0 and the other 1 or -1, with positive y going up because row 0
    /// is at the bottom.
    /// </summary>
    public int _xDirection;

    public int _yDirection;

    public int _currentX;

    public int _currentY;

    public bool[,] _visitedPositions = new bool[0, 0];

    protected override void OnSetup()
    {
        var spiral = _spiralDirection;
        var corner = _transitionStartCorner;
        TransitionEnumRandomizer.Randomize(ref spiral, Random);
        TransitionEnumRandomizer.Randomize(ref corner, Random);
        var clockwise = spiral == SpiralDirection.Clockwise;
        _visitedPositions = new bool[_rows, _columns];
        _currentX = corner is TransitionStartCorner.TopLeft or TransitionStartCorner.BottomLeft ? 0 : _columns - 1;
        _currentY = corner is TransitionStartCorner.BottomLeft or TransitionStartCorner.BottomRight ? 0 : _rows - 1;

        // Along the edge that leaves the corner: clockwise up, right, down, left from bottom-left, top-left,
        // top-right, bottom-right; counter-clockwise right, down, left, up.
        (_xDirection, _yDirection) = (corner, clockwise) switch
        {
            (TransitionStartCorner.BottomLeft, true) => (0, 1),
            (TransitionStartCorner.TopLeft, true) => (1, 0),
            (TransitionStartCorner.TopRight, true) => (0, -1),
            (TransitionStartCorner.BottomRight, true) => (-1, 0),
            (TransitionStartCorner.BottomLeft, false) => (1, 0),
            (TransitionStartCorner.TopLeft, false) => (0, -1),
            (TransitionStartCorner.TopRight, false) => (-1, 0),
            _ => (0, 1),
        };
        // The start cell is marked by hand, since TryStep marks only cells it moves into. The grid
        // needs at least one block here.
        _visitedPositions[_currentY, _currentX] = true;
        while (true)
        {
            AddTransitionBlock(_transitionBlocks[_currentY, _currentX]);
            if (!TryStep())
            {
                // Clockwise turns go up → right → down → left; counter-clockwise the other way.
                (_xDirection, _yDirection) = clockwise ? (_yDirection, -_xDirection) : (-_yDirection, _xDirection);
                // One turn is enough to try: when neither the cell ahead nor the one after the
                // turn is free, the spiral has closed. Clockwise from the bottom left, a 3 by 3
                // grid goes up the left column, round the edge to (1, 0), then up to the centre
                // (1, 1) and stops.
                if (!TryStep())
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Moves one cell and marks it, or returns false and leaves position and marks untouched, so
    /// the caller can turn and try again from the same cell.
    /// </summary>
    private bool TryStep()
    {
        var x = _currentX + _xDirection;
        var y = _currentY + _yDirection;
        // The bounds test must come first, as the array lookup would throw outside the grid.
        if (!IsPositionInGrid(x, y) || _visitedPositions[y, x])
        {
            return false;
        }

        _currentX = x;
        _currentY = y;
        _visitedPositions[y, x] = true;
        return true;
    }
}
