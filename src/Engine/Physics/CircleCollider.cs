using System.Numerics;

namespace Deepwake.Engine;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's own units, scaled by the larger of the object's x and y scale.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, Math.Max(0f, value));
    }

    internal override ShapeGeometry BuildShape(Vector2 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return ShapeGeometry.Point(Offset * scale, MathF.Max(_radius * s, BoxCollider.MinimumExtent * 0.5f));
    }
}
