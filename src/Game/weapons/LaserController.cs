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
        var right = Transform.Right;
        var direction = Mathx.Normalize(new Vector2(right.X, right.Y));
        LaserRay.Fire(physics, Transform.Position2D, direction, Range, layers.GetMask("Wall", "Tile"), lineRenderer, HitboxRadius,
            layers.GetMask("Enemy unit", "Flying enemy unit"), _hits, BeamDamage, SceneObject, BeamKnockback, out _);
    }
}
