using System.Numerics;

namespace Deepwake.Engine;

/// <summary>How a body moves: pushed by forces and contacts, moved only by its velocity, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>
/// A 2D physics body (top-down: no gravity). Colliders on its object and on its children belong to it. The body
/// starts each physics step where its transform is when the transform was moved from outside (a teleport), and
/// after each step the transform follows the body (x and y; z is kept; the z rotation unless frozen).
/// Angles are degrees; angular velocity is degrees per second.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyType _bodyType;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private Vector2 _velocity;
    private float _angularVelocity;
    private BodyState _state = new();

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType != value)
            {
                _bodyType = value;
                LinkOrNull?.SettingsChanged();
            }
        }
    }

    /// <summary>Mass in kilograms, whatever the colliders' sizes (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(0.0001f, value);
            LinkOrNull?.SettingsChanged();
        }
    }

    /// <summary>Slows linear motion: velocity × (1 − step × drag) each step.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = MathF.Max(0f, value);
            LinkOrNull?.SettingsChanged();
        }
    }

    /// <summary>Slows turning the same way <see cref="LinearDrag"/> slows motion.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            LinkOrNull?.SettingsChanged();
        }
    }

    /// <summary>When set, contacts and torques never turn the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation != value)
            {
                _freezeRotation = value;
                LinkOrNull?.SettingsChanged();
            }
        }
    }

    /// <summary>When cleared, the body and its colliders leave the simulation (no contacts, not found by casts).</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated != value)
            {
                _simulated = value;
                _state.Physics?.SimulatedChanged(this);
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => LinkOrNull is { } link ? link.GetVelocity() : _velocity;
        set
        {
            if (LinkOrNull is { } link)
            {
                link.SetVelocity(value);
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Turning speed in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => LinkOrNull is { } link ? link.GetAngularVelocity() * Mathx.Rad2Deg : _angularVelocity;
        set
        {
            if (LinkOrNull is { } link)
            {
                link.SetAngularVelocity(value * Mathx.Deg2Rad);
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>Where the body is (its transform's position while it is not simulated).</summary>
    public Vector2 Position => LinkOrNull is { } link ? link.Position : Transform.Position2D;

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => LinkOrNull is { } link ? link.Angle * Mathx.Rad2Deg : Transform.Angle;

    /// <summary>Adds a force for the next physics step, in world axes or in the body's own axes.</summary>
    public void AddForce(Vector2 force, Space space = Space.World) => LinkOrNull?.AddForce(ToWorld(force, space));

    /// <summary>Changes the velocity at once by impulse / mass, in world axes or in the body's own axes.</summary>
    public void AddImpulse(Vector2 impulse, Space space = Space.World) => LinkOrNull?.AddImpulse(ToWorld(impulse, space));

    /// <summary>Adds a turning force (counter-clockwise positive) for the next physics step.</summary>
    public void AddTorque(float torque) => LinkOrNull?.AddTorque(torque);

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => LinkOrNull?.MoveTo(position);

    /// <summary>Turns the body to <paramref name="degrees"/> during the next physics step.</summary>
    public void MoveRotation(float degrees) => LinkOrNull?.TurnTo(degrees * Mathx.Deg2Rad);

    /// <summary>Appends the colliders that belong to this body.</summary>
    public void GetAttachedColliders(List<Collider> results)
    {
        if (LinkOrNull is { } link)
        {
            results.AddRange(link.Colliders);
        }
    }

    internal BodyState State => _state;

    /// <summary>Velocity to start with when the body next joins the simulation; cleared when it leaves.</summary>
    internal Vector2 StoredVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal float StoredAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    /// <summary>The body's simulation link, after pending registrations are applied; null while it is not simulated.</summary>
    private BodyLink? LinkOrNull
    {
        get
        {
            _state.Physics?.Flush();
            if (_state.Link is not { Active: true } link)
            {
                return null;
            }

            link.SyncTransform();
            return link;
        }
    }

    protected override void OnEnable()
    {
        _state.Physics ??= World.GetService<PhysicsWorld>();
        _state.Physics.AddBody(this);
    }

    protected override void OnDisable() => _state.Physics?.RemoveBody(this);

    protected override void OnDestroy() => _state.Physics?.ReleaseBody(this);

    private Vector2 ToWorld(Vector2 v, Space space)
    {
        if (space == Space.World || LinkOrNull is not { } link)
        {
            return v;
        }

        return ShapeGeometry.Rotate(v, link.Cos, link.Sin);
    }
}

/// <summary>Physics-side state of a body; a copied body starts with fresh state.</summary>
internal sealed class BodyState : ICloneRemap
{
    public PhysicsWorld? Physics;
    public bool Registered;
    public BodyLink? Link;

    public object CloneRemapped(CloneMap map) => new BodyState();
}
