using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// Builds the block grid of one transition in front of a camera: as many blocks across as asked (made odd), square,
/// together a tenth wider and taller than the view, drawn on the frontmost sorting layer, which is drawn over the
/// user interface as well.
/// </summary>
public sealed class TransitionSetup : Component
{
    public const int MaxSortingOrder = 32767;
    public const float DistanceFromNearClipPlane = 0.00001f;

    public Camera? _transitionCamera;

    // The transitions' own random source, lent to the grid.
    internal GameRandom Random = new(0);

    /// <summary>Blocks across and up for a view of this size (both odd), and the side of one block.</summary>
    public static (int Columns, int Rows, float BlockScale) GridFor(int widthOfTransitionInBlocks, Vector2 viewSize)
    {
        var columns = MakeOdd(widthOfTransitionInBlocks);
        var blockScale = viewSize.X * 1.1f / columns;
        var rows = MakeOdd((int)MathF.Ceiling(viewSize.Y * 1.1f / blockScale));
        return (columns, rows, blockScale);
    }

    /// <summary>Builds the grid; returns the orderer's object (a child of the camera), or null after warnings.</summary>
    public SceneObject? SetUpTransition(
        TransitionType transitionType,
        int widthOfTransitionInBlocks,
        float transitionBlockAnimationTime,
        Sprite? transitionSprite,
        Color transitionBlockColor,
        SceneObject transitionBlockPrefab,
        SceneObject transitionOrdererPrefab,
        int skipEveryXBlockUpdates,
        Camera transitionCamera)
    {
        _transitionCamera = transitionCamera;
        var (columns, rows, blockScale) = GridFor(widthOfTransitionInBlocks, transitionCamera.ViewSize);

        // The configured block waits under an inactive holder, so it never wakes; the grid is made of its copies.
        var holder = World.CreateObject("Transition block template");
        holder.SetActive(false);
        try
        {
            var template = World.Instantiate(transitionBlockPrefab, holder.Transform);
            var ok = Configure(template, transitionType, transitionBlockAnimationTime, transitionSprite, transitionBlockColor, skipEveryXBlockUpdates);
            var orderer = World.Instantiate(transitionOrdererPrefab);
            orderer.Transform.Position = Vector3.Zero;
            var order = orderer.GetComponent<TransitionOrderBase>();
            if (order is null)
            {
                Log.Warning("The transition orderer object does not have a transition orderer script attached");
            }

            if (!ok || order is null)
            {
                orderer.DestroyImmediate();
                return null;
            }

            order.Random = Random;
            order.Setup(columns, rows, blockScale, transitionType, template, transitionCamera);
            orderer.Transform.SetParent(transitionCamera.Transform, worldPositionStays: false);
            orderer.Transform.LocalPosition = new Vector3(0f, 0f, DistanceFromNearClipPlane);
            orderer.Transform.LocalRotation = Quaternion.Identity;
            orderer.Transform.LocalScale = Vector3.One;
            return orderer;
        }
        finally
        {
            holder.DestroyImmediate();
        }
    }

    private static int MakeOdd(int n) => n % 2 == 0 ? n + 1 : n;

    private bool Configure(SceneObject block, TransitionType type, float animationTime, Sprite? sprite, Color colour, int skip)
    {
        if (block.GetComponent<TransitionBlock>() is not { } b)
        {
            Log.Warning("Transition block prefab doesn't have a TransitionBlock script please make sure it has one");
            return false;
        }

        b._animationTime = animationTime;
        b._transitionType = type;
        b._skipEveryXBlockUpdates = Math.Max(1, skip);
        b._useScale = TransitionBlock.IsUsed(b._xScaleOverTime) || TransitionBlock.IsUsed(b._yScaleOverTime);
        b._usePosition = TransitionBlock.IsUsed(b._xPositionOverTime) || TransitionBlock.IsUsed(b._yPositionOverTime);
        b._useRotation = TransitionBlock.IsUsed(b._rotationOverTime);
        b._useAlpha = TransitionBlock.IsUsed(b._alphaOverTime);
        b.Random = Random;
        if (block.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            Log.Warning("Transition block prefab doesn't have a SpriteRenderer script please make sure it has one");
            return false;
        }

        renderer.SortingLayer = World.GetService<RenderWorld>().SortingLayers.Last;
        renderer.SortingOrder = MaxSortingOrder;
        renderer.Color = colour;
        if (sprite is not null)
        {
            renderer.Sprite = sprite;
        }

        return true;
    }
}
