using System.Numerics;

namespace Deepwake.Engine;

/// <summary>Which way a capsule's long side runs.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}

/// <summary>A rectangle of <see cref="Size"/> with fully rounded ends, around <see cref="Collider.Offset"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection _direction;

    /// <summary>Width and height including the rounded ends, in the object's own units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, Vector2.Max(value, Vector2.Zero));
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction != value)
            {
                _direction = value;
                ShapeChanged();
            }
        }
    }

    internal override ShapeGeometry BuildShape(Vector2 scale)
    {
        var size = Vector2.Max(_size * Vector2.Abs(scale), new Vector2(BoxCollider.MinimumExtent));
        var center = Offset * scale;
        var vertical = _direction == CapsuleDirection.Vertical;
        var radius = (vertical ? size.X : size.Y) * 0.5f;
        var halfLength = MathF.Max(0f, ((vertical ? size.Y : size.X) * 0.5f) - radius);
        if (halfLength <= 0f)
        {
            return ShapeGeometry.Point(center, MathF.Min(size.X, size.Y) * 0.5f);
        }

        var axis = vertical ? new Vector2(0f, halfLength) : new Vector2(halfLength, 0f);
        return ShapeGeometry.Segment(center - axis, center + axis, radius);
    }
}
