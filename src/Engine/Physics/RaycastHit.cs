using System.Numerics;

namespace Deepwake.Engine;

/// <summary>What ray and circle casts, and overlap queries, take into account.</summary>
[Flags]
public enum QueryOptions
{
    None = 0,

    /// <summary>Trigger colliders are reported too (they are skipped by default).</summary>
    IncludeTriggers = 1 << 0,

    /// <summary>Colliders that already contain the start (a caster's own colliders) are skipped instead of hit at distance 0.</summary>
    SkipStartInside = 1 << 1,
}

/// <summary>One hit of a ray or circle cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The body the hit collider belongs to, or null for a collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
