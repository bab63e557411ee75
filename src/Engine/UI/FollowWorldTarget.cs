using System.Numerics;

namespace Deepwake.Engine.UI;

/// <summary>Keeps a UI object (a name plate) over a world point: its pivot follows the target's projected position.</summary>
public sealed class FollowWorldTarget : Component
{
    private EventSystem? _events;
    private RectTransform? _rect;

    /// <summary>The world object to follow; nothing moves while it is missing.</summary>
    public Transform? Target { get; set; }

    /// <summary>Added to the target's world position before projecting.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on the canvas after projecting, in canvas pixels.</summary>
    public Vector2 CanvasOffset { get; set; }

    protected override void LateUpdate()
    {
        if (Target is not { SceneObject.IsDestroyed: false } target)
        {
            return;
        }

        _events ??= World.GetService<EventSystem>();
        if (_events.TryWorldToCanvas(target.Position + WorldOffset, out var point))
        {
            (_rect ??= RectTransform.Of(SceneObject)).SetCanvasPosition(point + CanvasOffset);
        }
    }
}
