using System.Numerics;

namespace Deepwake.Game;

/// <summary>
/// How a projectile glances off a wall: its heading in the world mirrored about the contact normal, once per
/// bounce. A heading that no longer points into the wall (the bounce already happened, or the projectile slides
/// along the face) is left alone, so a contact that lasts several steps turns the projectile only once.
/// </summary>
public static class Ricochet
{
    /// <summary>
    /// The heading after meeting a wall whose <paramref name="normal"/> points out of the wall toward the projectile;
    /// false (and the heading unchanged) when the projectile is not heading into the wall.
    /// </summary>
    public static bool TryReflect(Vector2 heading, Vector2 normal, out Vector2 reflected)
    {
        reflected = heading;
        var lengthSquared = normal.LengthSquared();
        if (lengthSquared < 1e-12f || !float.IsFinite(lengthSquared))
        {
            return false;
        }

        var n = normal / MathF.Sqrt(lengthSquared);
        var into = Vector2.Dot(heading, n);
        if (into >= -1e-5f)
        {
            return false;
        }

        reflected = heading - (2f * into * n);
        return true;
    }

    /// <summary>The z angle in degrees of a heading.</summary>
    public static float AngleOf(Vector2 heading) => MathF.Atan2(heading.Y, heading.X) * (180f / MathF.PI);
}
