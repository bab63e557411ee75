using System.Numerics;

namespace Deepwake.Engine.Patterns;

/// <summary>The way an object points as it is drawn, mirrors of its ancestors included.</summary>
public static class Headings
{
    /// <summary>
    /// The object's right as drawn: a parent flipped by a negative scale mirrors it (a gun on a body that faces left
    /// points left, and one aimed up-right on it points up-left). Rotations below the flip are taken into account; a flip
    /// under a turned ancestor is not.
    /// </summary>
    public static Vector2 DrawnRight(Transform transform)
    {
        var right = transform.Right;
        var scale = transform.LossyScale;
        return new Vector2(scale.X < 0f ? -right.X : right.X, scale.Y < 0f ? -right.Y : right.Y);
    }
}
