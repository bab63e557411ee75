using System.Numerics;

namespace Deepwake.Engine;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's own units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, Vector2.Max(value, Vector2.Zero));
    }

    internal override ShapeGeometry BuildShape(Vector2 scale) =>
        ShapeGeometry.Box(Offset * scale, Vector2.Max(_size * Vector2.Abs(scale), new Vector2(MinimumExtent)) * 0.5f, 0f);

    /// <summary>Smallest width a scaled shape keeps, so a flip through zero scale never makes a degenerate shape.</summary>
    internal const float MinimumExtent = 0.01f;
}
