using System.Numerics;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Deepwake.Engine;

/// <summary>
/// A collision shape of a scene object; trigger shapes report overlaps instead of pushing back. It belongs to the
/// nearest <see cref="Rigidbody"/> on its object or an ancestor, or else stands still as part of the level. Size,
/// offset, trigger flag and the object's scale, placement and layer may all change at run time.
/// </summary>
public abstract class Collider : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private ColliderState _state = new();

    /// <summary>Centre of the shape in the object's own space (scaled and turned with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetShapeValue(ref _offset, value);
    }

    /// <summary>A trigger reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Friction against other solid colliders (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set => SetShapeValue(ref _friction, Math.Max(0f, value));
    }

    /// <summary>How much speed a collision gives back (0 none, 1 all).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => SetShapeValue(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The body this collider moves with, or null for a collider that is part of the still level.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            _state.Physics?.Flush();
            return _state.Link?.Rigidbody;
        }
    }

    /// <summary>World-space box around the shape (empty at the object's position while the collider is inactive).</summary>
    public Bounds Bounds => TryGetWorldShape(out var shape) ? shape.Bounds : new Bounds(Transform.Position2D, Transform.Position2D);

    /// <summary>True when the world point lies inside (or on) the shape.</summary>
    public bool OverlapPoint(Vector2 point) => TryGetWorldShape(out var shape) && shape.ContainsPoint(point);

    /// <summary>The point of the shape closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point) => TryGetWorldShape(out var shape) ? shape.ClosestPoint(point) : Transform.Position2D;

    internal ColliderState State => _state;

    /// <summary>The shape in the object's own space with <paramref name="scale"/> (the object's lossy x and y scale) applied.</summary>
    internal abstract ShapeGeometry BuildShape(Vector2 scale);

    internal bool TryGetWorldShape(out ShapeGeometry shape)
    {
        var physics = _state.Physics;
        physics?.Flush();
        if (_state.Link is not { } link)
        {
            shape = default;
            return false;
        }

        link.SyncTransform();
        physics!.RefreshPose(this);
        shape = _state.Local.Transformed(link.Position, link.Cos, link.Sin);
        return true;
    }

    protected sealed override void OnEnable()
    {
        _state.Physics ??= World.GetService<PhysicsWorld>();
        _state.Physics.AddCollider(this);
    }

    protected sealed override void OnDisable() => _state.Physics?.RemoveCollider(this);

    protected sealed override void OnDestroy() => _state.Physics?.ReleaseCollider(this);

    /// <summary>Sets a field that defines the shape and asks for the shape to be rebuilt.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            ShapeChanged();
        }
    }

    private protected void ShapeChanged()
    {
        _state.ShapeDirty = true;
        _state.Physics?.MarkShapeDirty(this);
    }
}

/// <summary>Physics-side state of a collider; a copied collider starts with fresh state.</summary>
internal sealed class ColliderState : ICloneRemap
{
    public PhysicsWorld? Physics;

    /// <summary>The collider's transform and object, kept at hand for the per-step checks.</summary>
    public Transform? Transform;
    public SceneObject? Owner;

    /// <summary>Set between enable and disable.</summary>
    public bool Registered;

    /// <summary>Changes every time the collider joins a body; 0 while it belongs to none. Contact records remember it.</summary>
    public int Serial;

    public BodyLink? Link;

    /// <summary>The collider's own still body, used while no rigidbody claims it.</summary>
    public BodyLink? StaticLink;

    public bool Pending;
    public bool ShapeDirty = true;
    public bool InDirtyList;

    /// <summary>The exact shape in the body's space.</summary>
    public ShapeGeometry Local;

    /// <summary>Transform version the local shape was computed at.</summary>
    public long PoseVersion = long.MinValue;

    public bool BuiltAsTrigger;
    public int BuiltLayer;

    /// <summary>Solid fixtures on the Aether body (a capsule uses a box and two circles).</summary>
    public readonly AetherFixture?[] Fixtures = new AetherFixture?[3];
    public int FixtureCount;

    /// <summary>The local shape the fixtures were built from.</summary>
    public ShapeGeometry FixtureShape;

    /// <summary>The world shape and its bounds as of the last placement in the grid (after each step it moved).</summary>
    public ShapeGeometry World;
    public Bounds WorldBounds;

    /// <summary>Contact hooks overridden by the object's components, cached against its component list.</summary>
    public HookMask ReceiverHooks;
    public int ReceiverCount = -1;
    public Component? ReceiverLast;

    /// <summary>The collider's slot in the trigger grid, or -1.</summary>
    public int GridSlot = -1;

    public int QueryStamp;
    public int UnregisteredPass = -1;

    public object CloneRemapped(CloneMap map) => new ColliderState();
}
