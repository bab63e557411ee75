using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// A one-shot laser hit, drawn once when its object starts: a line along the object's right to the first wall within
/// <see cref="Range"/> (or to the full range), and every hittable enemy unit along it damaged once.
/// </summary>
public sealed class LaserController : Component
{
    /// <summary>Half-width of the beam for hitting.</summary>
    public const float HitboxRadius = 0.05f;

    /// <summary>Damage and knockback of the beam.</summary>
    public const float BeamDamage = 1f;
    public const float BeamKnockback = 33f;

    /// <summary>Farthest the beam reaches.</summary>
    public float Range = 30f;

    public LineRenderer? lineRenderer;

    /// <summary>Game time the beam was drawn.</summary>
    public double startTime;

    private readonly List<RaycastHit> _hits = new();

    protected override void Start()
    {
        startTime = Time.Elapsed;
        lineRenderer ??= GetComponent<LineRenderer>();
        var physics = World.GetService<PhysicsWorld>();
        var layers = physics.Layers;
        var from = Transform.Position2D;
        var right = Transform.Right;
        var direction = Mathx.Normalize(new Vector2(right.X, right.Y));
        var stopped = physics.Raycast(from, direction, out var wall, Range, layers.GetMask("Wall", "Tile"));
        var distance = stopped ? wall.Distance : Range;
        if (lineRenderer is not null)
        {
            lineRenderer.UseWorldSpace = true;
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, from);
            lineRenderer.SetPosition(1, stopped ? wall.Point : from + (direction * Range));
        }

        var count = physics.CircleCastAll(from, HitboxRadius, direction, _hits, distance, layers.GetMask("Enemy unit", "Flying enemy unit"));
        for (var i = 0; i < count; i++)
        {
            if (_hits[i].SceneObject.GetComponent<IDamage>() is { CanShoot: true } target)
            {
                target.Damage(BeamDamage, SceneObject, BeamKnockback);
            }
        }

        _hits.Clear();
    }
}
