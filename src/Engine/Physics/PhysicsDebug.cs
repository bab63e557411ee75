using System.Numerics;

namespace Deepwake.Engine;

/// <summary>A collider's outline in world space: a point, segment or polygon core grown by <see cref="Radius"/>.</summary>
public readonly struct DebugShape
{
    private readonly ShapeGeometry _shape;

    internal DebugShape(Collider collider, in ShapeGeometry shape, bool isStatic, bool isSleeping)
    {
        Collider = collider;
        _shape = shape;
        IsStatic = isStatic;
        IsSleeping = isSleeping;
    }

    public Collider Collider { get; }

    public bool IsTrigger => Collider.IsTrigger;

    /// <summary>The collider is part of the still level or of a static body.</summary>
    public bool IsStatic { get; }

    /// <summary>The collider's body is at rest and left out of the solver until something wakes it.</summary>
    public bool IsSleeping { get; }

    /// <summary>Corners of the core: 1 for a circle, 2 for a capsule's spine, 4 for a box.</summary>
    public int CornerCount => _shape.Count;

    public Vector2 GetCorner(int index) => (uint)index < (uint)_shape.Count ? _shape[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public float Radius => _shape.Radius;

    public Bounds Bounds => _shape.Bounds;

    /// <summary>Writes a closed outline (circles and rounded ends in <paramref name="arcSegments"/> steps per half turn); returns the point count.</summary>
    public int WriteOutline(Span<Vector2> points, int arcSegments = 8)
    {
        var count = 0;
        if (_shape.Count >= 3 || _shape.Radius <= 0f)
        {
            for (var i = 0; i < _shape.Count && count < points.Length; i++)
            {
                points[count++] = _shape[i];
            }

            return count;
        }

        if (_shape.Count == 1)
        {
            for (var i = 0; i < arcSegments * 2 && count < points.Length; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * i / arcSegments);
                points[count++] = _shape.V0 + (new Vector2(cos, sin) * _shape.Radius);
            }

            return count;
        }

        // Capsule: half circle round each end of the spine.
        var axis = _shape.V1 - _shape.V0;
        var start = MathF.Atan2(axis.Y, axis.X) - (MathF.PI / 2f);
        for (var end = 0; end < 2; end++)
        {
            var center = end == 0 ? _shape.V1 : _shape.V0;
            var from = start + (end * MathF.PI);
            for (var i = 0; i <= arcSegments && count < points.Length; i++)
            {
                var (sin, cos) = MathF.SinCos(from + (MathF.PI * i / arcSegments));
                points[count++] = center + (new Vector2(cos, sin) * _shape.Radius);
            }
        }

        return count;
    }
}

/// <summary>A contact point of a recent physics step.</summary>
public readonly record struct DebugContact(Vector2 Point, Vector2 Normal, long Step);

/// <summary>
/// A recent ray or circle cast (radius 0 for a ray): <see cref="Distance"/> is how far it reached, <see cref="FirstHitDistance"/>
/// how far the origin travelled to the nearest hit, and <see cref="Step"/> the physics step it followed.
/// </summary>
public readonly record struct DebugCast(
    Vector2 Origin, Vector2 Direction, float Distance, float Radius, int HitCount, Vector2 FirstHit, float FirstHitDistance = 0f, long Step = 0);

/// <summary>A fixed-size buffer keeping the latest items; older ones are overwritten.</summary>
public sealed class RingBuffer<T>
    where T : struct
{
    private readonly T[] _items;
    private int _next;

    public RingBuffer(int capacity) => _items = new T[Math.Max(1, capacity)];

    public int Capacity => _items.Length;

    public int Count { get; private set; }

    /// <summary>The item <paramref name="age"/> places back (0 is the newest).</summary>
    public T this[int age] => (uint)age < (uint)Count
        ? _items[(_next - 1 - age + _items.Length) % _items.Length]
        : throw new ArgumentOutOfRangeException(nameof(age));

    public void Add(in T item)
    {
        _items[_next] = item;
        _next = (_next + 1) % _items.Length;
        Count = Math.Min(Count + 1, _items.Length);
    }

    public void Clear()
    {
        _next = 0;
        Count = 0;
    }
}

/// <summary>
/// What the physics debug view draws: current collider outlines, and (while <see cref="Recording"/>) recent contact
/// points and casts. Recording costs nothing while off.
/// </summary>
public sealed class PhysicsDebug
{
    private readonly PhysicsWorld _physics;
    private long _step;

    internal PhysicsDebug(PhysicsWorld physics, int contactCapacity = 256, int castCapacity = 64)
    {
        _physics = physics;
        Contacts = new RingBuffer<DebugContact>(contactCapacity);
        Casts = new RingBuffer<DebugCast>(castCapacity);
    }

    /// <summary>Keep recent contacts and casts; switching it off clears them.</summary>
    public bool Recording
    {
        get;
        set
        {
            field = value;
            if (!value)
            {
                Contacts.Clear();
                Casts.Clear();
            }
        }
    }

    public RingBuffer<DebugContact> Contacts { get; }

    public RingBuffer<DebugCast> Casts { get; }

    /// <summary>Outlines of every collider in the simulation; enumerate with foreach (no allocation).</summary>
    public ShapeEnumerable Shapes => new(_physics);

    internal void BeginStep(long step) => _step = step;

    internal void RecordContact(Vector2 point, Vector2 normal)
    {
        if (Recording)
        {
            Contacts.Add(new DebugContact(point, normal, _step));
        }
    }

    internal void RecordCast(in DebugCast cast)
    {
        if (Recording)
        {
            Casts.Add(cast with { Step = _step });
        }
    }

    /// <summary>The colliders of the simulation as outlines.</summary>
    public readonly struct ShapeEnumerable
    {
        private readonly PhysicsWorld _physics;

        internal ShapeEnumerable(PhysicsWorld physics) => _physics = physics;

        public Enumerator GetEnumerator() => new(_physics);
    }

    public struct Enumerator
    {
        private readonly PhysicsWorld _physics;
        private List<BodyLink> _links;
        private int _link;
        private int _collider;

        internal Enumerator(PhysicsWorld physics)
        {
            physics.Flush();
            _physics = physics;
            _links = physics.MovingLinks;
            _link = 0;
            _collider = -1;
            Current = default;
        }

        public DebugShape Current { get; private set; }

        public bool MoveNext()
        {
            while (true)
            {
                while (_link < _links.Count)
                {
                    var link = _links[_link];
                    if (++_collider < link.Colliders.Count)
                    {
                        var collider = link.Colliders[_collider];
                        Current = new DebugShape(collider, collider.State.Local.Transformed(link.Position, link.Cos, link.Sin), link.IsStatic, link.IsSleeping);
                        return true;
                    }

                    _link++;
                    _collider = -1;
                }

                if (_links == _physics.StillLinks)
                {
                    return false;
                }

                _links = _physics.StillLinks;
                _link = 0;
                _collider = -1;
            }
        }
    }
}
