using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The grid of a transition and the order in which its blocks start: the grid is made of copies of the block
/// template, row 0 at the bottom and column 0 at the left, centred on this object; each orderer fills the queue of
/// groups, and <see cref="SetPercent"/> starts the groups as the transition's progress passes them.
/// </summary>
public abstract class TransitionOrderBase : Component
{
    public int _columns;

    public int _rows;

    /// <summary>Side of one block in world units.</summary>
    public float _blockScale;

    /// <summary>The blocks, [row, column].</summary>
    public TransitionBlock[,] _transitionBlocks = new TransitionBlock[0, 0];

    public TransitionType _transitionType;

    public int _centerXPosition;

    public int _centerYPosition;

    /// <summary>The groups, in start order.</summary>
    public Queue<List<TransitionBlock>> _transitionBlocksOrder = new();

    public float _percentPerBlockActivate;

    public float _nextTriggerPercent;

    public float _initialCameraSize;

    public Camera? _transitionCamera;

    // The grid's own random source (random orders, "Random" settings).
    internal GameRandom Random = new(0);

    /// <summary>Groups not yet started.</summary>
    public int GroupsLeft => _transitionBlocksOrder.Count;

    /// <summary>Builds the grid of copies of <paramref name="transitionBlockPrefab"/> and fills the order.</summary>
    public void Setup(int columns, int rows, float blockScale, TransitionType transitionType, SceneObject transitionBlockPrefab, Camera? transitionCamera)
    {
        _columns = columns;
        _rows = rows;
        _blockScale = blockScale;
        _transitionType = transitionType;
        _transitionCamera = transitionCamera;
        _centerXPosition = columns / 2;
        _centerYPosition = rows / 2;
        _transitionBlocks = new TransitionBlock[rows, columns];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var copy = World.Instantiate(transitionBlockPrefab, Transform);
                copy.Transform.LocalPosition = new Vector3((c * blockScale) - ((columns - 1) * blockScale / 2f), (r * blockScale) - ((rows - 1) * blockScale / 2f), 0f);
                copy.Transform.LocalScale = new Vector3(blockScale, blockScale, 1f);
                _transitionBlocks[r, c] = copy.GetComponent<TransitionBlock>()!;
            }
        }

        _transitionBlocksOrder = new Queue<List<TransitionBlock>>();
        OnSetup();
        if (_transitionBlocksOrder.Count == 0)
        {
            Log.Warning("You need to add transition blocks to the _transitionBlocksOrder list");
            return;
        }

        _percentPerBlockActivate = 1f / _transitionBlocksOrder.Count;
        _nextTriggerPercent = _percentPerBlockActivate / 2f;
        if (transitionCamera is not null)
        {
            _initialCameraSize = transitionCamera.ViewSize.Y;
        }
    }

    /// <summary>Starts every group whose turn has come at this progress (0..1): group k of N at (k + 0.5) / N.</summary>
    public void SetPercent(float percent)
    {
        while (_nextTriggerPercent <= percent && _nextTriggerPercent < 1f && _transitionBlocksOrder.Count > 0)
        {
            _nextTriggerPercent += _percentPerBlockActivate;
            foreach (var block in _transitionBlocksOrder.Dequeue())
            {
                if (block.IsAlive())
                {
                    block.StartTransition();
                }
            }
        }
    }

    /// <summary>True when the cell is inside the grid.</summary>
    public bool IsPositionInGrid(int x, int y) => x >= 0 && x < _columns && y >= 0 && y < _rows;

    /// <summary>Appends the list as one group, unless it is empty.</summary>
    public void AddTransitionBlocks(List<TransitionBlock> blocks)
    {
        if (blocks.Count > 0)
        {
            _transitionBlocksOrder.Enqueue(blocks);
        }
    }

    /// <summary>Appends a group of one.</summary>
    public void AddTransitionBlock(TransitionBlock block) => _transitionBlocksOrder.Enqueue([block]);

    /// <summary>Every block, bottom row first, each row from the left.</summary>
    protected List<TransitionBlock> BlocksRowByRow()
    {
        var all = new List<TransitionBlock>(_rows * _columns);
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                all.Add(_transitionBlocks[r, c]);
            }
        }

        return all;
    }

    /// <summary>Fills <see cref="_transitionBlocksOrder"/>.</summary>
    protected abstract void OnSetup();

    protected override void LateUpdate()
    {
        // The grid follows the camera's zoom.
        if (_transitionCamera.IsAlive() && _initialCameraSize > 0f)
        {
            Transform.LocalScale = Vector3.One * (_transitionCamera.ViewSize.Y / _initialCameraSize);
        }
    }
}
