/*
 * Checks the grid of blocks that covers the screen in a transition: its size, the order in which
 * blocks start, and the progress at which they do. Build adds a camera and an orderer, sizes the
 * grid with GridFor, and calls Setup, after which the orderer holds a queue of block groups.
 * SetPercent takes groups off that queue as progress rises. Blocks are compared by flattened
 * index, with row 0 at the bottom, so 0 is the bottom left and 62 the top right.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Content;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class TransitionGridTests(SharedContent content) : IClassFixture<SharedContent>
{
    // A view of orthographic size 5 at 16:9 takes 9 blocks across and 7 up.
    private const int Columns = 9;
    private const int Rows = 7;

    /// <summary>
    /// The group counts follow from the 9 by 7 grid: 63 blocks in threes make 21 groups, a corner
    /// wipe has 9 + 7 - 1 = 15 diagonals, and a diamond has 8 rings, for the distances 0 to 4 + 3
    /// from the centre. An empty array means that no particular first block is expected, as with
    /// the random order.
    /// </summary>
    public static TheoryData<string, int, int[]> Orders => new()
    {
        // The orderer, its number of groups, and the first block started ([row, column] flattened as row * 9 + column).
        { "all at once", 1, [0] },
        { "checkerboard", 2, [1] },
        { "random, three at a time", 21, [] },
        { "teeth, vertical", Rows, [0, (6 * Columns) + 1] },
        { "teeth, horizontal", Columns, [0, (1 * Columns) + 8] },
        { "lines from the top left, horizontal", Columns * Rows, [6 * Columns] },
        { "side wipe from the right", Columns, [8] },
        { "corner wipe from the bottom left", Columns + Rows - 1, [0] },
        { "corner wipe from the top right", Columns + Rows - 1, [(6 * Columns) + 8] },
        { "diamond outward", 8, [(3 * Columns) + 4] },
        { "diamond inward", 8, [0] },
        { "spiral clockwise from the bottom left", Columns * Rows, [0] },
        { "spiral counter-clockwise from the top right", Columns * Rows, [(6 * Columns) + 8] },
    };

    [Fact]
    public void The_grid_is_as_many_blocks_across_as_asked_made_odd_and_a_tenth_larger_than_the_view()
    {
        var view = new Vector2(10f * 16f / 9f, 10f);

        // A block is 17.78 * 1.1 / 9 = 2.17 units wide. Five rows of that would reach 10.86, short
        // of the 11 units that the height plus a tenth asks for, and the next odd number is 7.
        var (columns, rows, scale) = TransitionSetup.GridFor(9, view);
        Assert.Equal((9, 7), (columns, rows));
        Assert.Equal(view.X * 1.1f / 9f, scale, 4);
        // An even request goes up to the next odd number, which gives the grid a middle column.
        Assert.Equal(11, TransitionSetup.GridFor(10, view).Columns);
        // A curve that stays at 1 counts as unused, one that rises from 0 to 1 as used.
        Assert.False(TransitionBlock.IsUsed(AnimationCurve.Linear(0f, 1f, 1f, 1f)));
        Assert.True(TransitionBlock.IsUsed(AnimationCurve.Linear(0f, 0f, 1f, 1f)));
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_order_starts_each_block_exactly_once_in_its_own_groups(string order, int groups, int[] first)
    {
        using var world = TestWorld.CreateWithContent(content);
        var orderer = Build(world, order);

        var all = new List<int>();
        // Peek and the loop below read the queue without taking anything off it, so the count of
        // groups left stays whole.
        var firstGroup = orderer._transitionBlocksOrder.Peek();
        Assert.Equal(groups, orderer.GroupsLeft);
        foreach (var group in orderer._transitionBlocksOrder)
        {
            Assert.NotEmpty(group);
            foreach (var block in group)
            {
                all.Add(IndexOf(orderer, block));
            }
        }

        // Once sorted, the indexes must be exactly 0 to 62. A block left out, one started twice,
        // or the -1 of a block outside the grid would break the match.
        Assert.Equal(Enumerable.Range(0, Columns * Rows), all.Order());
        // Compares only the leading blocks that the row lists, in their order within the group.
        // Vertical teeth give 0 and 55: column 0 starts at the bottom, column 1 at the top.
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], IndexOf(orderer, firstGroup[i]));
        }
    }

    [Fact]
    public void Group_k_of_n_starts_when_the_progress_reaches_k_and_a_half_over_n()
    {
        using var world = TestWorld.CreateWithContent(content);
        var orderer = Build(world, "teeth, vertical");

        // With 7 groups the first threshold is 0.5 / 7 = 0.0714, so a progress of 0.0704 must not
        // start anything yet.
        orderer.SetPercent((0.5f / Rows) - 0.001f);
        Assert.Equal(Rows, orderer.GroupsLeft);
        orderer.SetPercent(0.5f / Rows);
        Assert.Equal(Rows - 1, orderer.GroupsLeft);
        // 3.5 / 7 is the threshold of group 3. A single jump there has to start groups 1, 2 and 3
        // together, leaving 3 of the 7.
        orderer.SetPercent(3.5f / Rows);
        Assert.Equal(Rows - 4, orderer.GroupsLeft);
        Assert.True(orderer._transitionBlocks[0, 0].IsAnimating);
        // The last threshold is 6.5 / 7 = 0.929, so full progress leaves no group waiting.
        orderer.SetPercent(1f);
        Assert.Equal(0, orderer.GroupsLeft);
    }

    private static TransitionOrderBase Build(World world, string order)
    {
        var camera = world.CreateObject("Camera").AddComponent(new Camera { OrthographicSize = 5f, PixelPerfect = false });
        // The discard arm at the end serves the last row of Orders and would also take any unknown
        // name, so a new order needs an arm of its own above it.
        TransitionOrderBase orderer = order switch
        {
            "all at once" => new TransitionOrderAllAtOnce(),
            "checkerboard" => new TransitionOrderCheckerBoard(),
            "random, three at a time" => new TransitionOrderRandom { _blocksPerGroup = 3 },
            "teeth, vertical" => new TransitionOrderTeeth { _direction = TransitionDirection.Vertical },
            "teeth, horizontal" => new TransitionOrderTeeth { _direction = TransitionDirection.Horizontal },
            "lines from the top left, horizontal" => new TransitionOrderLines { _startCorner = TransitionStartCorner.TopLeft, _direction = TransitionDirection.Horizontal },
            "side wipe from the right" => new TransitionOrderSideWipe { _startSide = TransitionStartSide.Right },
            "corner wipe from the bottom left" => new TransitionOrderCornerWipe { _transitionStartCorner = TransitionStartCorner.BottomLeft },
            "corner wipe from the top right" => new TransitionOrderCornerWipe { _transitionStartCorner = TransitionStartCorner.TopRight },
            "diamond outward" => new TransitionOrderDiamond { _direction = DiamondDirection.Outward },
            "diamond inward" => new TransitionOrderDiamond { _direction = DiamondDirection.Inward },
            "spiral clockwise from the bottom left" => new TransitionOrderSpiral { _spiralDirection = SpiralDirection.Clockwise, _transitionStartCorner = TransitionStartCorner.BottomLeft },
            _ => new TransitionOrderSpiral { _spiralDirection = SpiralDirection.CounterClockwise, _transitionStartCorner = TransitionStartCorner.TopRight },
        };
        var grid = (TransitionOrderBase)world.CreateObject("Grid").AddComponent(orderer);
        var (columns, rows, scale) = TransitionSetup.GridFor(9, camera.ViewSize);
        world.GetService<PrefabLibrary>().TryGet("transition_block", out var block);
        // Setup comes last because it needs the computed grid size, the block prefab and the
        // camera; the tests read the groups right after it.
        grid.Setup(columns, rows, scale, TransitionType.Out, block!, camera);
        return grid;
    }

    /// <summary>
    /// Finds a block by reference and returns row * columns + column, or -1 if the grid does not
    /// hold it. Row 3, column 4 gives 31, the centre.
    /// </summary>
    private static int IndexOf(TransitionOrderBase orderer, TransitionBlock block)
    {
        for (var r = 0; r < orderer._rows; r++)
        {
            for (var c = 0; c < orderer._columns; c++)
            {
                if (ReferenceEquals(orderer._transitionBlocks[r, c], block))
                {
                    return (r * orderer._columns) + c;
                }
            }
        }

        return -1;
    }
}
