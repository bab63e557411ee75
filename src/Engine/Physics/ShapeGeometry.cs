using System.Numerics;

namespace Deepwake.Engine;

/// <summary>
/// The exact shape of a collider: a convex core (a point, a segment, or a counter-clockwise polygon of three or
/// four corners) grown by a radius. Circles, capsules and boxes are all of this form, so one set of tests serves
/// triggers, casts, overlap queries and debug outlines.
/// </summary>
internal struct ShapeGeometry
{
    public Vector2 V0, V1, V2, V3;
    public int Count;
    public float Radius;

    public static ShapeGeometry Point(Vector2 center, float radius) => new() { V0 = center, Count = 1, Radius = radius };

    public static ShapeGeometry Segment(Vector2 a, Vector2 b, float radius) => new() { V0 = a, V1 = b, Count = 2, Radius = radius };

    /// <summary>A box of half extents <paramref name="half"/> turned by <paramref name="angle"/> radians about its centre.</summary>
    public static ShapeGeometry Box(Vector2 center, Vector2 half, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var ax = new Vector2(cos, sin) * half.X;
        var ay = new Vector2(-sin, cos) * half.Y;
        return new ShapeGeometry
        {
            V0 = center - ax - ay,
            V1 = center + ax - ay,
            V2 = center + ax + ay,
            V3 = center - ax + ay,
            Count = 4,
        };
    }

    public readonly Vector2 this[int index] => index switch
    {
        0 => V0,
        1 => V1,
        2 => V2,
        _ => V3,
    };

    public readonly Bounds Bounds
    {
        get
        {
            // Corner by corner rather than through the indexer: every moving collider asks for this every step.
            var min = V0;
            var max = V0;
            if (Count >= 2)
            {
                min = Vector2.Min(min, V1);
                max = Vector2.Max(max, V1);
            }

            if (Count >= 3)
            {
                min = Vector2.Min(min, V2);
                max = Vector2.Max(max, V2);
            }

            if (Count >= 4)
            {
                min = Vector2.Min(min, V3);
                max = Vector2.Max(max, V3);
            }

            var r = new Vector2(Radius);
            return new Bounds(min - r, max + r);
        }
    }

    /// <summary>This shape moved from body space into the world by a body at <paramref name="position"/> turned by (cos, sin).</summary>
    public readonly ShapeGeometry Transformed(Vector2 position, float cos, float sin)
    {
        var g = this;
        g.V0 = Rotate(V0, cos, sin) + position;
        g.V1 = Rotate(V1, cos, sin) + position;
        g.V2 = Rotate(V2, cos, sin) + position;
        g.V3 = Rotate(V3, cos, sin) + position;
        return g;
    }

    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));

    /// <summary>Squared distance from <paramref name="p"/> to the core (0 inside a polygon core).</summary>
    public readonly float CoreDistanceSquared(Vector2 p)
    {
        if (Count == 1)
        {
            return Vector2.DistanceSquared(p, V0);
        }

        if (Count == 2)
        {
            return SegmentDistanceSquared(p, V0, V1);
        }

        if (PolygonContains(p))
        {
            return 0f;
        }

        var best = float.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            best = MathF.Min(best, SegmentDistanceSquared(p, this[i], this[(i + 1) % Count]));
        }

        return best;
    }

    public readonly bool ContainsPoint(Vector2 p) => CoreDistanceSquared(p) <= Radius * Radius;

    /// <summary>The point of the shape's surface closest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector2 ClosestPoint(Vector2 p)
    {
        if (ContainsPoint(p))
        {
            return p;
        }

        Vector2 core;
        if (Count == 1)
        {
            core = V0;
        }
        else if (Count == 2)
        {
            core = ClosestOnSegment(p, V0, V1);
        }
        else
        {
            core = V0;
            var best = float.MaxValue;
            for (var i = 0; i < Count; i++)
            {
                var c = ClosestOnSegment(p, this[i], this[(i + 1) % Count]);
                var d = Vector2.DistanceSquared(p, c);
                if (d < best)
                {
                    best = d;
                    core = c;
                }
            }
        }

        var away = p - core;
        var length = away.Length();
        return length > 1e-9f ? core + (away / length * Radius) : core;
    }

    /// <summary>True when the two shapes share at least one point.</summary>
    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.Count >= 3 && b.Count >= 3 && a.Radius == 0f && b.Radius == 0f)
        {
            return !Separated(a, b) && !Separated(b, a);
        }

        var reach = a.Radius + b.Radius;
        var reachSquared = reach * reach;
        if (a.Count >= 2 && b.Count >= 2 && EdgesCross(a, b))
        {
            return true;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (b.CoreDistanceSquared(a[i]) <= reachSquared)
            {
                return true;
            }
        }

        for (var i = 0; i < b.Count; i++)
        {
            if (a.CoreDistanceSquared(b[i]) <= reachSquared)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Casts a circle of radius <paramref name="inflate"/> (0 for a ray) from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/>. Returns false for a miss; <paramref name="distance"/> is 0 when the start already touches.
    /// </summary>
    public readonly bool Cast(Vector2 origin, Vector2 direction, float maxDistance, float inflate, out float distance, out Vector2 normal)
    {
        var reach = Radius + inflate;
        if (CoreDistanceSquared(origin) <= reach * reach)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }

        var best = maxDistance;
        var found = false;
        normal = default;

        // Faces of the core, pushed out by the reach.
        var edges = Count >= 3 ? Count : Count == 2 ? 2 : 0;
        for (var i = 0; i < edges; i++)
        {
            var a = this[i];
            var b = Count == 2 ? this[1 - i] : this[(i + 1) % Count];
            var edge = b - a;
            var length = edge.Length();
            if (length < 1e-9f)
            {
                continue;
            }

            var n = new Vector2(edge.Y, -edge.X) / length;
            var facing = Vector2.Dot(n, direction);
            if (facing >= -1e-9f)
            {
                continue;
            }

            var onFace = a + (n * reach);
            var t = Vector2.Dot(n, onFace - origin) / facing;
            if (t < 0f || t > best)
            {
                continue;
            }

            var along = Vector2.Dot(origin + (direction * t) - onFace, edge) / (length * length);
            if (along < 0f || along > 1f)
            {
                continue;
            }

            best = t;
            normal = n;
            found = true;
        }

        // Rounded corners.
        if (reach > 0f)
        {
            for (var i = 0; i < Count; i++)
            {
                var v = this[i];
                var m = origin - v;
                var bDot = Vector2.Dot(m, direction);
                var c = m.LengthSquared() - (reach * reach);
                var discriminant = (bDot * bDot) - c;
                if (discriminant < 0f)
                {
                    continue;
                }

                var t = -bDot - MathF.Sqrt(discriminant);
                if (t < 0f || t > best)
                {
                    continue;
                }

                best = t;
                normal = Vector2.Normalize(origin + (direction * t) - v);
                found = true;
            }
        }

        distance = found ? best : 0f;
        return found;
    }

    /// <summary>True when one of <paramref name="a"/>'s edges has all of <paramref name="b"/> strictly outside it.</summary>
    private static bool Separated(in ShapeGeometry a, in ShapeGeometry b)
    {
        for (var i = 0; i < a.Count; i++)
        {
            var p = a[i];
            var edge = a[(i + 1) % a.Count] - p;
            var outward = new Vector2(edge.Y, -edge.X);
            var allOutside = true;
            for (var j = 0; j < b.Count && allOutside; j++)
            {
                allOutside = Vector2.Dot(b[j] - p, outward) > 0f;
            }

            if (allOutside)
            {
                return true;
            }
        }

        return false;
    }

    private readonly bool PolygonContains(Vector2 p)
    {
        for (var i = 0; i < Count; i++)
        {
            var a = this[i];
            var b = this[(i + 1) % Count];
            if (Cross(b - a, p - a) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool EdgesCross(in ShapeGeometry a, in ShapeGeometry b)
    {
        var edgesA = a.Count == 2 ? 1 : a.Count;
        var edgesB = b.Count == 2 ? 1 : b.Count;
        for (var i = 0; i < edgesA; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Count];
            for (var j = 0; j < edgesB; j++)
            {
                if (SegmentsCross(a0, a1, b[j], b[(j + 1) % b.Count]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool SegmentsCross(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        var d1 = Cross(p1 - p0, q0 - p0);
        var d2 = Cross(p1 - p0, q1 - p0);
        var d3 = Cross(q1 - q0, p0 - q0);
        var d4 = Cross(q1 - q0, p1 - q0);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b) => Vector2.DistanceSquared(p, ClosestOnSegment(p, a, b));
}
