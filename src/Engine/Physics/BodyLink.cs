using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Deepwake.Engine;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/>, or the still body of a collider that has none. While the body has
/// solid colliders it is an Aether body; a body with only triggers is moved here (Aether never needs to see it,
/// which keeps swarms of trigger bullets cheap).
/// </summary>
internal sealed class BodyLink
{
    private readonly PhysicsWorld _physics;
    private AetherBody? _aether;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _force;
    private float _torque;
    private bool _hasMove;
    private bool _hasTurn;
    private Vector2 _moveTarget;
    private float _turnTarget;
    private Vector2 _velocityBeforeMove;
    private float _angularBeforeMove;
    private bool _teleported;

    // The pose the transform has as of the last read or write, so only what changed since is written back.
    private Vector2 _syncedPosition;
    private float _syncedAngle;

    // The rigidbody's settings, copied when the body joins and on every change, so the step need not visit it.
    private BodyType _type = BodyType.Static;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag;
    private bool _freezeRotation = true;

    public BodyLink(PhysicsWorld physics, Rigidbody? rigidbody, Transform transform)
    {
        _physics = physics;
        Rigidbody = rigidbody;
        Transform = transform;
        ReadSettings();
    }

    public Rigidbody? Rigidbody { get; }

    /// <summary>A still body shared by the level colliders of one patch of the plane (at the origin, never moved).</summary>
    public bool IsChunk { get; init; }

    /// <summary>The transform the body follows and drives.</summary>
    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool Active { get; set; }

    /// <summary>Slot in the world's list of active bodies.</summary>
    public int Index { get; set; } = -1;

    /// <summary>In the world's list of still bodies rather than moving ones.</summary>
    public bool InStillList { get; set; }

    /// <summary>The object's layer when a still body was last looked at.</summary>
    public int Layer { get; set; }

    public bool HasPendingMove => _hasMove || _hasTurn;

    public int SolidCount { get; set; }

    public Vector2 Position { get; private set; }

    /// <summary>Angle in radians, with its cosine and sine.</summary>
    public float Angle { get; private set; }

    public float Cos { get; private set; } = 1f;

    public float Sin { get; private set; }

    /// <summary>Transform version the pose was last read from or written to.</summary>
    public long SyncedVersion { get; set; } = long.MinValue;

    /// <summary>Velocity when the current step began (for the relative velocity of collisions).</summary>
    public Vector2 StepStartVelocity { get; private set; }

    /// <summary>Where the trigger proxies were last placed.</summary>
    public Vector2 ProxyPosition { get; set; }

    /// <summary>The pose changed since the trigger proxies were last placed.</summary>
    public bool PoseDirty { get; set; }

    public AetherBody? Aether => _aether;

    public BodyType Type => _type;

    public bool IsStatic => Type == BodyType.Static;

    /// <summary>A moving body Aether has put to sleep (at rest until something touches it).</summary>
    public bool IsSleeping => _aether is { Enabled: true, Awake: false } && !IsStatic;

    /// <summary>Simulated by Aether (it has solid colliders) rather than moved here.</summary>
    public bool AetherDriven => _aether is { Enabled: true };

    public void SetPose(Vector2 position, float angle)
    {
        Position = position;
        if (angle != Angle)
        {
            Angle = angle;
            (Sin, Cos) = MathF.SinCos(angle);
        }
    }

    // Motion, as the rigidbody's API reaches it.

    public Vector2 GetVelocity() => AetherDriven ? ToVector(_aether!.LinearVelocity) : _velocity;

    public void SetVelocity(Vector2 velocity)
    {
        if (IsStatic)
        {
            return;
        }

        if (AetherDriven)
        {
            _aether!.LinearVelocity = ToAether(velocity);
        }
        else
        {
            _velocity = velocity;
        }
    }

    public float GetAngularVelocity() => AetherDriven ? _aether!.AngularVelocity : _angularVelocity;

    public void SetAngularVelocity(float radiansPerSecond)
    {
        if (IsStatic || _freezeRotation)
        {
            return;
        }

        if (AetherDriven)
        {
            _aether!.AngularVelocity = radiansPerSecond;
        }
        else
        {
            _angularVelocity = radiansPerSecond;
        }
    }

    public void AddForce(Vector2 force)
    {
        if (Type != BodyType.Dynamic)
        {
            return;
        }

        if (AetherDriven)
        {
            _aether!.ApplyForce(ToAether(force), _aether.WorldCenter);
        }
        else
        {
            _force += force;
        }
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (Type != BodyType.Dynamic)
        {
            return;
        }

        if (AetherDriven)
        {
            var i = ToAether(impulse);
            _aether!.ApplyLinearImpulse(ref i);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    public void AddTorque(float torque)
    {
        if (Type != BodyType.Dynamic || _freezeRotation)
        {
            return;
        }

        if (AetherDriven)
        {
            _aether!.ApplyTorque(torque);
        }
        else
        {
            _torque += torque;
        }
    }

    public void MoveTo(Vector2 target)
    {
        _hasMove = true;
        _moveTarget = target;
    }

    public void TurnTo(float radians)
    {
        _hasTurn = true;
        _turnTarget = radians;
    }

    // Joining and leaving the simulation.

    /// <summary>Starts simulating at the transform's placement, with the rigidbody's stored velocity.</summary>
    public void Activate()
    {
        ReadSettings();
        ReadTransform(out var position, out var angle);
        SetPose(position, angle);
        ProxyPosition = position;
        SyncedVersion = Transform.Version;
        _syncedPosition = position;
        _syncedAngle = angle;
        _velocity = Rigidbody?.StoredVelocity ?? Vector2.Zero;
        _angularVelocity = (Rigidbody?.StoredAngularVelocity ?? 0f) * Mathx.Deg2Rad;
        _force = Vector2.Zero;
        _torque = 0f;
        _hasMove = _hasTurn = false;
        Active = true;
        UpdateMode();
    }

    /// <summary>Stops simulating; velocities are forgotten, so a reused object starts at rest.</summary>
    public void Deactivate()
    {
        Active = false;
        if (_aether is { Enabled: true })
        {
            _aether.Enabled = false;
        }

        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        if (Rigidbody is { } rigidbody)
        {
            rigidbody.StoredVelocity = Vector2.Zero;
            rigidbody.StoredAngularVelocity = 0f;
        }
    }

    /// <summary>The Aether body, made on first need (when the first solid collider joins).</summary>
    public AetherBody EnsureAether()
    {
        if (_aether is null)
        {
            _aether = _physics.Aether.CreateBody(ToAether(Position), Angle, ToAether(Type));
            _aether.Tag = this;
            _aether.Enabled = false;
            ApplySettings();
        }

        return _aether;
    }

    /// <summary>Switches between Aether and own integration as solid colliders come and go.</summary>
    public void UpdateMode()
    {
        var wantAether = Active && SolidCount > 0;
        if (wantAether && _aether is { Enabled: false } body)
        {
            body.Enabled = true;
            var p = ToAether(Position);
            body.SetTransformIgnoreContacts(ref p, Angle);
            body.LinearVelocity = ToAether(_velocity);
            body.AngularVelocity = _angularVelocity;
            body.Awake = true;
            ApplySettings();
        }
        else if (!wantAether && _aether is { Enabled: true } running)
        {
            _velocity = ToVector(running.LinearVelocity);
            _angularVelocity = running.AngularVelocity;
            running.Enabled = false;
        }
    }

    /// <summary>Copies the rigidbody's settings (type, drag, mass, frozen rotation) onto the Aether body.</summary>
    public void SettingsChanged()
    {
        ReadSettings();
        if (IsStatic)
        {
            _velocity = Vector2.Zero;
            _angularVelocity = 0f;
        }

        ApplySettings();
        _physics.Relist(this);
    }

    public void ApplySettings()
    {
        if (_aether is not { } body)
        {
            return;
        }

        var type = ToAether(Type);
        if (body.BodyType != type)
        {
            body.BodyType = type;
        }

        body.FixedRotation = _freezeRotation;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.IgnoreGravity = true;
        if (Type == BodyType.Dynamic)
        {
            // Aether weighs the shapes; keep their spread (inertia) but use the authored mass.
            body.ResetMassData();
            var shapeMass = body.Mass;
            var shapeInertia = body.Inertia;
            body.Mass = _mass;
            if (!_freezeRotation && shapeMass > 0f && shapeInertia > 0f)
            {
                body.Inertia = shapeInertia * _mass / shapeMass;
            }
        }
    }

    // The step.

    /// <summary>Before the step: follow a transform moved from outside, and aim at MovePosition / MoveRotation targets.</summary>
    public bool PrepareStep(float dt)
    {
        SyncTransform();
        var teleported = _teleported;
        _teleported = false;

        if (_hasMove || _hasTurn)
        {
            if (IsStatic || !AetherDriven)
            {
                var position = _hasMove ? _moveTarget : Position;
                var angle = _hasTurn ? _turnTarget : Angle;
                if (IsStatic)
                {
                    Teleport(position, angle);
                    teleported = true;
                }
                else
                {
                    SetPose(position, angle);
                    PoseDirty = true;
                }

                _hasMove = _hasTurn = false;
            }
            else
            {
                // Aether moves the body there over the step, so it pushes what is in the way.
                _velocityBeforeMove = ToVector(_aether!.LinearVelocity);
                _angularBeforeMove = _aether.AngularVelocity;
                if (_hasMove)
                {
                    _aether.LinearVelocity = ToAether((_moveTarget - Position) / dt);
                }

                if (_hasTurn)
                {
                    _aether.AngularVelocity = (_turnTarget - Angle) / dt;
                }
            }
        }

        StepStartVelocity = GetVelocity();
        return teleported && AetherDriven;
    }

    /// <summary>Integrates a body that only has triggers, as Aether would a lone body.</summary>
    public void Integrate(float dt)
    {
        if (AetherDriven || IsStatic)
        {
            return;
        }

        if (Type == BodyType.Dynamic)
        {
            _velocity += dt * _force / _mass;
            _angularVelocity += dt * _torque / MathF.Max(1e-6f, _mass * ApproximateInertiaPerMass());
        }

        // Aether's damping, so bodies slow the same with or without solid colliders.
        _velocity *= Math.Clamp(1f - (dt * _linearDrag), 0f, 1f);
        _angularVelocity *= Math.Clamp(1f - (dt * _angularDrag), 0f, 1f);
        if (_freezeRotation)
        {
            _angularVelocity = 0f;
        }

        _force = Vector2.Zero;
        _torque = 0f;
        var translation = _velocity * dt;
        if (translation.LengthSquared() > MaxTranslation * MaxTranslation)
        {
            translation *= MaxTranslation / translation.Length();
        }

        if (translation != Vector2.Zero || _angularVelocity != 0f)
        {
            SetPose(Position + translation, Angle + (_angularVelocity * dt));
            PoseDirty = true;
        }
    }

    /// <summary>After the step: take Aether's result and move the transform along.</summary>
    public void FinishStep()
    {
        if (_aether is { Enabled: true } body)
        {
            if (_hasMove || _hasTurn)
            {
                body.LinearVelocity = ToAether(_velocityBeforeMove);
                body.AngularVelocity = _angularBeforeMove;
                _hasMove = _hasTurn = false;
            }

            if (body.Awake && !IsStatic)
            {
                var p = ToVector(body.Position);
                var a = body.Rotation;
                if (p != Position || a != Angle)
                {
                    SetPose(p, a);
                    PoseDirty = true;
                }
            }
        }

        if (PoseDirty && Rigidbody is not null && !IsStatic)
        {
            WriteTransform();
        }
    }

    /// <summary>Follows the transform if it was moved from outside since the body last read or wrote it.</summary>
    public void SyncTransform()
    {
        if (Transform.Version == SyncedVersion)
        {
            return;
        }

        ReadTransform(out var position, out var angle);
        if (position != Position || angle != Angle)
        {
            Teleport(position, angle);
        }

        SyncedVersion = Transform.Version;
        _syncedPosition = position;
        _syncedAngle = angle;
    }

    private void Teleport(Vector2 position, float angle)
    {
        SetPose(position, angle);
        PoseDirty = true;
        _teleported = true;
        if (_aether is { Enabled: true } body)
        {
            var p = ToAether(position);
            body.SetTransformIgnoreContacts(ref p, angle);
            body.Awake = true;
        }
    }

    private void ReadTransform(out Vector2 position, out float angle)
    {
        position = Transform.Position2D;
        var q = Transform.Rotation;
        angle = MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f
            ? 2f * MathF.Atan2(q.Z, q.W)
            : Transform.EulerAngles.Z * Mathx.Deg2Rad;
    }

    /// <summary>Moves the transform to the body's pose, writing only what changed since they last agreed (a body at rest leaves it untouched).</summary>
    private void WriteTransform()
    {
        var t = Transform;
        var moved = Position != _syncedPosition;
        var turned = Angle != _syncedAngle && !_freezeRotation;
        if (!moved && !turned)
        {
            return;
        }

        if (moved)
        {
            t.SetPosition2D(Position);
            _syncedPosition = Position;
        }

        if (turned)
        {
            var q = t.Rotation;
            if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
            {
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle);
            }
            else
            {
                t.Angle = Angle * Mathx.Rad2Deg;
            }

            _syncedAngle = Angle;
        }

        var version = t.Version;
        SyncedVersion = version;
        var colliders = Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var state = colliders[i].State;
            state.PoseVersion = state.Transform == t ? version : state.Transform!.Version;
        }
    }

    private void ReadSettings()
    {
        if (Rigidbody is { } rigidbody)
        {
            _type = rigidbody.BodyType;
            _mass = rigidbody.Mass;
            _linearDrag = rigidbody.LinearDrag;
            _angularDrag = rigidbody.AngularDrag;
            _freezeRotation = rigidbody.FreezeRotation;
        }
    }

    private float ApproximateInertiaPerMass()
    {
        if (Colliders.Count == 0)
        {
            return 0.1f;
        }

        var size = Colliders[0].State.Local.Bounds.Size;
        return MathF.Max(0.01f, size.LengthSquared() / 12f);
    }

    /// <summary>Aether's cap on how far a body moves in one step.</summary>
    private const float MaxTranslation = 2f;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToVector(AVector2 v) => new(v.X, v.Y);

    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Dynamic => AetherBodyType.Dynamic,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Static,
    };
}
