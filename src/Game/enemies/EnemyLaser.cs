using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Patterns;

namespace Deepwake.Game;

/// <summary>
/// An instant beam: each time its object is switched on it traces a line along its right as drawn (a beam on an enemy
/// facing left goes left) to the first wall tile, draws it, hurts the player standing in it (while the player can be
/// hit), and may blow up the wall where it ends. It does not follow the player while it stays visible.
/// </summary>
public sealed class EnemyLaser : Component
{
    /// <summary>Farthest a beam reaches when no wall stops it.</summary>
    public const float Range = 40f;

    /// <summary>The beam's end explodes.</summary>
    public bool DestroyWalls;

    /// <summary>Half-width of the beam for hitting the player.</summary>
    public float HitboxRadius = 1f;

    private LineRenderer? _line;
    private readonly List<RaycastHit> _hits = new(4);

    protected override void OnEnable()
    {
        _line = GetComponent<LineRenderer>();
        var physics = World.GetService<PhysicsWorld>();
        var layers = physics.Layers;
        var from = Transform.Position2D;
        var direction = Mathx.Normalize(Headings.DrawnRight(Transform));
        var stopped = physics.Raycast(from, direction, out var wall, Range, layers.GetMask("Tile"));
        var length = stopped ? wall.Distance : Range;
        var end = from + (direction * length);
        if (_line is not null)
        {
            _line.UseWorldSpace = true;
            _line.PositionCount = 2;
            _line.SetPosition(0, from);
            _line.SetPosition(1, end);
        }

        var count = physics.CircleCastAll(from, HitboxRadius, direction, _hits, length, layers.GetMask("Player"));
        SceneObject? hurt = null;
        for (var i = 0; i < count; i++)
        {
            // A player of several colliders is hurt once.
            var obj = _hits[i].SceneObject;
            if (obj != hurt && PlayerHurt.TryHurt(obj, SceneObject))
            {
                hurt = obj;
            }
        }

        _hits.Clear();
        if (DestroyWalls && stopped)
        {
            Util.CreatePool(Util.m_ExplosionID, end, Vector3.Zero);
        }
    }
}
