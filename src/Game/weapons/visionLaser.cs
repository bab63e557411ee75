using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>A sight line redrawn every frame from <see cref="startPosition"/> to the first wall in front of its object.</summary>
#pragma warning disable CS8981 // The lower-case name is the game's own.
public sealed class visionLaser : Component
#pragma warning restore CS8981
{
    /// <summary>Where the line begins.</summary>
    public Transform? startPosition;

    /// <summary>The topmost ancestor: the owner whose facing turns the line round.</summary>
    public Transform? Parent;

    public LineRenderer? rend;

    /// <summary>Farthest the line reaches when no wall stops it.</summary>
    public float Range = 30f;

    private PhysicsWorld? _physics;
    private int _tileMask;

    protected override void Awake()
    {
        rend ??= GetComponent<LineRenderer>();
        Parent = Transform.Root;
        _physics = World.GetService<PhysicsWorld>();
        _tileMask = _physics.Layers.GetMask("Tile");
    }

    protected override void Update()
    {
        if (rend is null)
        {
            return;
        }

        var right = Transform.Right;
        var direction = Mathx.Normalize(new Vector2(right.X, right.Y));
        if (Parent is not null && Parent.LocalScale.X < 0f)
        {
            direction = -direction;
        }

        var from = Transform.Position2D;
        var end = _physics!.Raycast(from, direction, out var hit, Range, _tileMask) ? hit.Point : from + (direction * Range);
        rend.PositionCount = 2;
        rend.SetPosition(0, startPosition is not null ? startPosition.Position2D : from);
        rend.SetPosition(1, end);
    }
}
