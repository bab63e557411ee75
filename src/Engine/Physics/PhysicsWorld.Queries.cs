using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using Vector2 = System.Numerics.Vector2;

namespace Deepwake.Engine;

// Ray and circle casts and overlap queries. Aether's broad phase finds the candidates; our exact shapes decide.
public sealed partial class PhysicsWorld
{
    /// <summary>How far an "unlimited" cast reaches, in world units.</summary>
    public const float UnlimitedDistance = 10_000f;

    // A circle cast is swept in pieces of at most this length, so each broad-phase box stays small.
    private const float CastPieceLength = 4f;

    private readonly BroadPhaseRayCastCallback _rayCallback;
    private readonly BroadPhaseQueryCallback _queryCallback;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _found = new();
    private readonly Collider[] _one = new Collider[1];
    private readonly Comparison<RaycastHit> _byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    private int _queryStamp;

    // The query under way (queries never nest: nothing is called back while one runs).
    private Vector2 _origin;
    private Vector2 _direction;
    private float _length;
    private float _radius;
    private int _mask;
    private QueryOptions _options;
    private bool _closestOnly;
    private RaycastHit _closest;
    private bool _hasClosest;
    private ShapeGeometry _probe;

    /// <summary>The first collider along a ray; false when nothing is hit, the direction is zero or the distance is not positive.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, 0f, layerMask, options, closestOnly: true))
        {
            return false;
        }

        RunRay();
        return FinishClosest(out hit);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        if (!BeginCast(origin, direction, maxDistance, 0f, layerMask, options, closestOnly: false))
        {
            return RecordAll(0);
        }

        RunRay();
        return CopyHits(results);
    }

    /// <summary>Every collider along a ray, nearest first; <paramref name="results"/> is cleared first. Returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        results.Clear();
        if (!BeginCast(origin, direction, maxDistance, 0f, layerMask, options, closestOnly: false))
        {
            return RecordAll(0);
        }

        RunRay();
        return CopyHits(results);
    }

    /// <summary>
    /// The first collider met by a circle swept along <paramref name="direction"/>. With a zero direction or distance it
    /// reports what the circle overlaps where it starts (distance 0).
    /// </summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, out RaycastHit hit, float distance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        hit = default;
        if (!BeginCast(origin, direction, distance, MathF.Max(0f, radius), layerMask, options, closestOnly: true))
        {
            return false;
        }

        RunSweep();
        return FinishClosest(out hit);
    }

    /// <summary>Every collider met by a swept circle, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, Span<RaycastHit> results, float distance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        if (!BeginCast(origin, direction, distance, MathF.Max(0f, radius), layerMask, options, closestOnly: false))
        {
            return RecordAll(0);
        }

        RunSweep();
        return CopyHits(results);
    }

    /// <summary>Every collider met by a swept circle, nearest first; <paramref name="results"/> is cleared first. Returns the count.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, List<RaycastHit> results, float distance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        results.Clear();
        if (!BeginCast(origin, direction, distance, MathF.Max(0f, radius), layerMask, options, closestOnly: false))
        {
            return RecordAll(0);
        }

        RunSweep();
        return CopyHits(results);
    }

    /// <summary>Colliders overlapping a circle; returns how many were written to <paramref name="results"/>.</summary>
    public int OverlapCircle(Vector2 center, float radius, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryOptions options = QueryOptions.None) =>
        Overlap(ShapeGeometry.Point(center, MathF.Max(0f, radius)), layerMask, options, results, null);

    /// <summary>Colliders overlapping a circle; <paramref name="results"/> is cleared first. Returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryOptions options = QueryOptions.None) =>
        Overlap(ShapeGeometry.Point(center, MathF.Max(0f, radius)), layerMask, options, default, results);

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryOptions options = QueryOptions.None) =>
        Overlap(ShapeGeometry.Box(center, Vector2.Abs(size) * 0.5f, angle * Mathx.Deg2Rad), layerMask, options, results, null);

    /// <summary>Colliders overlapping a turned box; <paramref name="results"/> is cleared first. Returns the count.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryOptions options = QueryOptions.None) =>
        Overlap(ShapeGeometry.Box(center, Vector2.Abs(size) * 0.5f, angle * Mathx.Deg2Rad), layerMask, options, default, results);

    /// <summary>The first collider found at a point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None)
    {
        var found = Overlap(ShapeGeometry.Point(point, 0f), layerMask, options, _one, null) > 0 ? _one[0] : null;
        _one[0] = null!;
        return found;
    }

    /// <summary>Colliders containing a point; returns how many were written to <paramref name="results"/>.</summary>
    public int OverlapPoint(Vector2 point, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers, QueryOptions options = QueryOptions.None) =>
        Overlap(ShapeGeometry.Point(point, 0f), layerMask, options, results, null);

    // Casting.

    private bool BeginCast(Vector2 origin, Vector2 direction, float maxDistance, float radius, int mask, QueryOptions options, bool closestOnly)
    {
        Flush();
        _queryStamp++;
        _hits.Clear();
        _hasClosest = false;
        _mask = mask;
        _options = options;
        _closestOnly = closestOnly;
        _origin = origin;
        _radius = radius;
        var length = direction.Length();
        var isRay = radius == 0f;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(length > 1e-6f) || !(maxDistance > 0f))
        {
            if (isRay || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
            {
                return false;
            }

            // A circle going nowhere still finds what it overlaps where it stands.
            _direction = length > 1e-6f ? direction / length : Vector2.Zero;
            _length = 0f;
            return true;
        }

        _direction = direction / length;
        _length = MathF.Min(maxDistance, UnlimitedDistance);
        return true;
    }

    private void RunRay()
    {
        var input = new RayCastInput
        {
            Point1 = ToAether(_origin),
            Point2 = ToAether(_origin + (_direction * _length)),
            MaxFraction = 1f,
        };
        _broadPhase.RayCast(_rayCallback, ref input);
        if ((_options & QueryOptions.IncludeTriggers) != 0)
        {
            SweepTriggers();
        }
    }

    /// <summary>Triggers live in our grid, not in Aether's tree: walk the cast in pieces and test the triggers there.</summary>
    private void SweepTriggers()
    {
        _gridStamp++;
        var travelled = 0f;
        do
        {
            var step = MathF.Min(CastPieceLength, _length - travelled);
            var from = _origin + (_direction * travelled);
            var to = _origin + (_direction * (travelled + step));
            var r = new Vector2(_radius + 0.01f);
            _found.Clear();
            GatherTriggers(new Bounds(Vector2.Min(from, to) - r, Vector2.Max(from, to) + r), _found);
            for (var i = 0; i < _found.Count; i++)
            {
                if (TestCast(_found[i], out var hit))
                {
                    Keep(hit);
                }
            }

            travelled += step;
            if ((_closestOnly && _hasClosest && _closest.Distance <= travelled) || !_grid.Reaches(to, _direction, _radius))
            {
                break;
            }
        }
        while (travelled < _length);

        _found.Clear();
    }

    private void RunSweep()
    {
        // Walk the sweep in pieces; the closest hit can stop early once found within the pieces done.
        var travelled = 0f;
        do
        {
            var step = MathF.Min(CastPieceLength, _length - travelled);
            var from = _origin + (_direction * travelled);
            var to = _origin + (_direction * (travelled + step));
            var r = new Vector2(_radius + 0.01f);
            var aabb = new AABB(ToAether(Vector2.Min(from, to) - r), ToAether(Vector2.Max(from, to) + r));
            _probe = default;
            _broadPhase.Query(_queryCallback, ref aabb);
            travelled += step;
            if ((_closestOnly && _hasClosest && _closest.Distance <= travelled) || !_grid.Reaches(to, _direction, _radius))
            {
                break;
            }
        }
        while (travelled < _length);

        if ((_options & QueryOptions.IncludeTriggers) != 0)
        {
            SweepTriggers();
        }
    }

    private float RayCallback(ref RayCastInput input, int proxyId)
    {
        var collider = CandidateOf(proxyId);
        if (collider is null || !TestCast(collider, out var hit))
        {
            return input.MaxFraction;
        }

        return Keep(hit) && _closestOnly ? MathF.Max(hit.Distance / _length, 0f) : input.MaxFraction;
    }

    private bool QueryCallback(int proxyId)
    {
        var collider = CandidateOf(proxyId);
        if (collider is null)
        {
            return true;
        }

        if (_probe.Count > 0)
        {
            if (ShapeGeometry.Overlap(_probe, WorldShape(collider)))
            {
                _found.Add(collider);
            }

            return true;
        }

        if (TestCast(collider, out var hit))
        {
            Keep(hit);
        }

        return true;
    }

    /// <summary>The collider behind a broad-phase entry if this query should look at it (once per query).</summary>
    private Collider? CandidateOf(int proxyId)
    {
        if (_broadPhase.GetProxy(proxyId).Fixture?.Tag is not Collider collider)
        {
            return null;
        }

        var state = collider.State;
        if (state.QueryStamp == _queryStamp || state.Link is null)
        {
            return null;
        }

        state.QueryStamp = _queryStamp;
        if ((_mask & (1 << (collider.SceneObject.Layer & 31))) == 0)
        {
            return null;
        }

        return state.BuiltAsTrigger && (_options & QueryOptions.IncludeTriggers) == 0 ? null : collider;
    }

    private bool TestCast(Collider collider, out RaycastHit hit)
    {
        hit = default;
        var shape = WorldShape(collider);
        float distance;
        Vector2 normal;
        if (_length <= 0f)
        {
            if (!ShapeGeometry.Overlap(shape, ShapeGeometry.Point(_origin, _radius)))
            {
                return false;
            }

            distance = 0f;
            normal = -_direction;
        }
        else if (!shape.Cast(_origin, _direction, _length, _radius, out distance, out normal))
        {
            return false;
        }

        if (distance <= 0f)
        {
            if ((_options & QueryOptions.SkipStartInside) != 0)
            {
                return false;
            }

            hit = new RaycastHit(collider, shape.ClosestPoint(_origin), normal, 0f, 0f);
            return true;
        }

        var center = _origin + (_direction * distance);
        hit = new RaycastHit(collider, center - (normal * _radius), normal, distance, distance / _length);
        return true;
    }

    private bool Keep(in RaycastHit hit)
    {
        if (_closestOnly)
        {
            if (_hasClosest && _closest.Distance <= hit.Distance)
            {
                return false;
            }

            _closest = hit;
            _hasClosest = true;
            return true;
        }

        _hits.Add(hit);
        return true;
    }

    private bool FinishClosest(out RaycastHit hit)
    {
        hit = _closest;
        Debug.RecordCast(new DebugCast(_origin, _direction, _length, _radius, _hasClosest ? 1 : 0, _hasClosest ? _closest.Point : _origin,
            _hasClosest ? _closest.Distance : _length));
        return _hasClosest;
    }

    private int CopyHits(Span<RaycastHit> results)
    {
        var hits = CollectionsMarshal.AsSpan(_hits);
        hits.Sort(_byDistance);
        var count = Math.Min(hits.Length, results.Length);
        hits[..count].CopyTo(results);
        return RecordAll(count);
    }

    private int CopyHits(List<RaycastHit> results)
    {
        var hits = CollectionsMarshal.AsSpan(_hits);
        hits.Sort(_byDistance);
        results.AddRange(hits);
        return RecordAll(hits.Length);
    }

    private int RecordAll(int count)
    {
        Debug.RecordCast(new DebugCast(_origin, _direction, _length, _radius, count, count > 0 ? _hits[0].Point : _origin,
            count > 0 ? _hits[0].Distance : _length));
        _hits.Clear();
        return count;
    }

    // Overlaps.

    private int Overlap(in ShapeGeometry probe, int mask, QueryOptions options, Span<Collider> span, List<Collider>? list)
    {
        Flush();
        _queryStamp++;
        _mask = mask;
        _options = options;
        _probe = probe;
        _found.Clear();
        var aabb = ToAabb(probe.Bounds);
        _broadPhase.Query(_queryCallback, ref aabb);
        if ((options & QueryOptions.IncludeTriggers) != 0)
        {
            _scratch.Clear();
            _gridStamp++;
            GatherTriggers(probe.Bounds, _scratch);
            for (var i = 0; i < _scratch.Count; i++)
            {
                if (ShapeGeometry.Overlap(probe, WorldShape(_scratch[i])))
                {
                    _found.Add(_scratch[i]);
                }
            }

            _scratch.Clear();
        }

        _probe = default;
        int count;
        if (list is not null)
        {
            list.Clear();
            list.AddRange(_found);
            count = _found.Count;
        }
        else
        {
            count = Math.Min(_found.Count, span.Length);
            CollectionsMarshal.AsSpan(_found)[..count].CopyTo(span);
        }

        _found.Clear();
        return count;
    }

}
