using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherFixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Deepwake.Engine;

/// <summary>
/// The 2D physics of a world (top-down, no gravity), stepped inside every fixed step. Bodies, colliders, layers,
/// contacts and casts live here; Aether.Physics2D does the solid dynamics underneath and never shows through.
/// Registrations made by enabling and disabling components are applied before the next step or query, so hooks
/// may switch objects on and off, change trigger flags and make new bodies at any time.
/// </summary>
public sealed partial class PhysicsWorld : IWorldService<PhysicsWorld>, IFrameSystem, IDisposable
{
    private readonly World _world;
    private readonly IBroadPhase _broadPhase;
    private readonly BroadphaseDelegate _aetherAddPair;
    private readonly BroadphaseDelegate _onPair;
    private readonly List<BodyLink> _links = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _scratch = new();
    private readonly ContactTracker _contacts;
    private int _serial;
    private int _layersVersion;
    private bool _hasPending;

    private PhysicsWorld(World world, PhysicsLayers layers)
    {
        _world = world;
        Layers = layers;
        _layersVersion = layers.Version;

        // Continuous collision costs far more than it gives at our speeds, and allocates: run discrete, as usual engines do by default.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        Aether = new AetherWorld(AVector2.Zero);
        var contactManager = Aether.ContactManager;
        _broadPhase = contactManager.BroadPhase;

        // Every new broad-phase pair passes through us: solid pairs go on to Aether, trigger pairs become our candidates.
        _aetherAddPair = contactManager.OnBroadphaseCollision;
        _onPair = OnBroadPhasePair;
        contactManager.OnBroadphaseCollision = _onPair;

        _contacts = new ContactTracker(this);
        Debug = new PhysicsDebug(this);
        _rayCallback = RayCallback;
        _queryCallback = QueryCallback;
    }

    public static PhysicsWorld Create(World world)
    {
        var physics = new PhysicsWorld(world, world.GetService<PhysicsLayers>());
        world.AddSystem(FramePhase.PhysicsStep, physics);
        return physics;
    }

    /// <summary>The layer names and collision matrix in use.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>Outlines, recent contacts and casts for the debug view.</summary>
    public PhysicsDebug Debug { get; }

    /// <summary>Bodies in the underlying Aether world (bodies with solid colliders; pooled ones are reused, not added).</summary>
    public int AetherBodyCount => Aether.BodyList.Count;

    /// <summary>Entries in the broad phase: solid fixtures and trigger shapes in the simulation.</summary>
    public int ProxyCount => _broadPhase.ProxyCount;

    /// <summary>Bodies taking part in the simulation (still collider bodies included).</summary>
    public int ActiveBodyCount
    {
        get
        {
            Flush();
            return _links.Count;
        }
    }

    /// <summary>Pairs of colliders touching now.</summary>
    public int TouchingPairCount => _contacts.TouchingCount;

    /// <summary>Physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal AetherWorld Aether { get; }

    internal List<BodyLink> Links => _links;

    void IFrameSystem.Run(FramePhase phase)
    {
        if (phase == FramePhase.PhysicsStep)
        {
            Step(_world.Time.FixedDeltaTime);
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and sends the contact calls.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Flush();
        StepCount++;
        Debug.BeginStep(StepCount);
        var layersChanged = Layers.Version != _layersVersion;
        _layersVersion = Layers.Version;

        var teleported = false;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            teleported |= link.PrepareStep(dt);
            var colliders = link.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                if (c.State.ShapeDirty || c.Transform.Version != c.State.PoseVersion)
                {
                    teleported |= RefreshShape(c);
                }

                if (layersChanged || c.SceneObject.Layer != c.State.BuiltLayer)
                {
                    ApplyLayer(c);
                }
            }

            link.Integrate(dt);
        }

        if (teleported)
        {
            // Pairs for bodies placed from outside, so their contacts are solved in this very step.
            _broadPhase.UpdatePairs(_onPair);
        }

        Aether.Step(dt);

        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            link.FinishStep();
            if (link.PoseDirty)
            {
                MoveTriggerProxies(link);
            }
        }

        _broadPhase.UpdatePairs(_onPair);
        _contacts.Collect(Aether, Debug);
        _contacts.Dispatch(_world.RethrowExceptions);
    }

    /// <summary>Applies registrations and shape changes made since the last step or query.</summary>
    internal void Flush()
    {
        if (!_hasPending)
        {
            return;
        }

        _hasPending = false;
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rigidbody = _pendingBodies[i];
            if (rigidbody.State.Registered && rigidbody.Simulated && !rigidbody.IsDestroyed)
            {
                ActivateBody(rigidbody);
            }
        }

        _pendingBodies.Clear();
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var collider = _pendingColliders[i];
            collider.State.Pending = false;
            if (collider.State.Registered)
            {
                Resolve(collider);
            }
        }

        _pendingColliders.Clear();
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var collider = _dirtyColliders[i];
            collider.State.InDirtyList = false;
            if (collider.State.Link is not null && collider.State.ShapeDirty)
            {
                RefreshShape(collider);
            }
        }

        _dirtyColliders.Clear();
    }

    public void Dispose()
    {
        _contacts.Clear();
        Aether.Clear();
        _links.Clear();
    }

    // Registration, called by the components.

    internal void AddCollider(Collider collider)
    {
        collider.State.Registered = true;
        MarkResolve(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        collider.State.Registered = false;
        Detach(collider);
    }

    internal void ReleaseCollider(Collider collider)
    {
        RemoveCollider(collider);
        var state = collider.State;
        if (state.StaticLink is { } link)
        {
            RetireLink(link);
            state.StaticLink = null;
        }

        Array.Clear(state.Fixtures);
        state.FixtureCount = 0;
    }

    internal void MarkShapeDirty(Collider collider)
    {
        if (collider.State.Link is not null && !collider.State.InDirtyList)
        {
            collider.State.InDirtyList = true;
            _dirtyColliders.Add(collider);
            _hasPending = true;
        }
    }

    internal void AddBody(Rigidbody rigidbody)
    {
        rigidbody.State.Registered = true;
        _pendingBodies.Add(rigidbody);
        _hasPending = true;
        MarkSubtree(rigidbody);
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        rigidbody.State.Registered = false;
        DeactivateBody(rigidbody);
    }

    internal void ReleaseBody(Rigidbody rigidbody)
    {
        RemoveBody(rigidbody);
        if (rigidbody.State.Link is { } link)
        {
            RetireLink(link);
            rigidbody.State.Link = null;
        }
    }

    internal void SimulatedChanged(Rigidbody rigidbody)
    {
        if (!rigidbody.State.Registered)
        {
            return;
        }

        if (rigidbody.Simulated)
        {
            _pendingBodies.Add(rigidbody);
            _hasPending = true;
            MarkSubtree(rigidbody);
        }
        else
        {
            DeactivateBody(rigidbody);
        }
    }

    private void MarkResolve(Collider collider)
    {
        if (!collider.State.Pending)
        {
            collider.State.Pending = true;
            _pendingColliders.Add(collider);
        }

        _hasPending = true;
    }

    private void MarkSubtree(Rigidbody rigidbody)
    {
        _scratch.Clear();
        rigidbody.SceneObject.GetComponentsInChildren(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].State.Registered)
            {
                MarkResolve(_scratch[i]);
            }
        }

        _scratch.Clear();
    }

    private void ActivateBody(Rigidbody rigidbody)
    {
        var link = rigidbody.State.Link ??= new BodyLink(this, rigidbody, rigidbody.Transform);
        if (!link.Active)
        {
            link.Activate();
            AddLink(link);
        }
    }

    private void DeactivateBody(Rigidbody rigidbody)
    {
        if (rigidbody.State.Link is not { Active: true } link)
        {
            return;
        }

        // Its colliders look for a new owner (a parent body, or their own still body) unless they go too.
        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = link.Colliders[i];
            Detach(collider);
            if (collider.State.Registered)
            {
                MarkResolve(collider);
            }
        }

        link.Deactivate();
        RemoveLink(link);
    }

    private void AddLink(BodyLink link)
    {
        link.Index = _links.Count;
        _links.Add(link);
    }

    private void RemoveLink(BodyLink link)
    {
        var index = link.Index;
        if (index < 0)
        {
            return;
        }

        var last = _links[^1];
        _links[index] = last;
        last.Index = index;
        _links.RemoveAt(_links.Count - 1);
        link.Index = -1;
    }

    private void RetireLink(BodyLink link)
    {
        if (link.Active)
        {
            link.Deactivate();
            RemoveLink(link);
        }

        if (link.Aether is { } body)
        {
            Aether.Remove(body);
        }
    }

    /// <summary>Attaches a collider to the nearest simulated body above it, or to its own still body.</summary>
    private void Resolve(Collider collider)
    {
        BodyLink? target = null;
        var parked = false;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rigidbody = t.SceneObject.GetComponent<Rigidbody>();
            if (rigidbody is { State.Registered: true })
            {
                if (rigidbody.Simulated && rigidbody.State.Link is { Active: true } link)
                {
                    target = link;
                }
                else
                {
                    parked = true;
                }

                break;
            }
        }

        if (target is null && !parked)
        {
            target = collider.State.StaticLink ??= new BodyLink(this, null, collider.Transform);
        }

        if (collider.State.Link == target && target is not null)
        {
            return;
        }

        Detach(collider);
        if (target is not null)
        {
            Attach(collider, target);
        }
    }

    private void Attach(Collider collider, BodyLink link)
    {
        var state = collider.State;
        if (!link.Active)
        {
            link.Activate();
            AddLink(link);
        }

        state.Link = link;
        state.Serial = ++_serial;
        link.Colliders.Add(collider);
        ComputeLocalShape(collider);
        AddToSimulation(collider);
    }

    private void Detach(Collider collider)
    {
        var state = collider.State;
        if (state.Link is not { } link)
        {
            return;
        }

        RemoveFromSimulation(collider);
        link.Colliders.Remove(collider);
        state.Link = null;
        state.Serial = 0;
        state.UnregisteredPass = _contacts.Dispatching ? _contacts.Pass : -1;
        if (link.Rigidbody is null && link.Colliders.Count == 0 && link.Active)
        {
            link.Deactivate();
            RemoveLink(link);
        }
    }

    /// <summary>Puts the collider's shape into Aether: solid fixtures on the body, or a trigger entry in the broad phase.</summary>
    private void AddToSimulation(Collider collider)
    {
        var state = collider.State;
        var link = state.Link!;
        state.BuiltAsTrigger = collider.IsTrigger;
        state.BuiltLayer = collider.SceneObject.Layer;
        if (state.BuiltAsTrigger)
        {
            state.TriggerFixture ??= new AetherFixture(new CircleShape(0.01f, 0f)) { Tag = collider };
            var aabb = ToAabb(collider.State.Local.Transformed(link.Position, link.Cos, link.Sin).Bounds);
            state.ProxyId = _broadPhase.AddProxy(ref aabb);
            var proxy = new AetherFixtureProxy { AABB = aabb, ChildIndex = 0, Fixture = state.TriggerFixture, ProxyId = state.ProxyId };
            _broadPhase.SetProxy(state.ProxyId, ref proxy);
            return;
        }

        if (state.FixtureCount == 0 || !SameShape(state.FixtureShape, state.Local))
        {
            BuildFixtures(collider);
        }

        var body = link.EnsureAether();
        for (var i = 0; i < state.FixtureCount; i++)
        {
            var fixture = state.Fixtures[i]!;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            body.Add(fixture);
        }

        ApplyLayer(collider);
        link.SolidCount++;
        link.UpdateMode();
        link.ApplySettings();
    }

    private void RemoveFromSimulation(Collider collider)
    {
        var state = collider.State;
        var link = state.Link!;
        if (state.ProxyId >= 0)
        {
            _broadPhase.RemoveProxy(state.ProxyId);
            state.ProxyId = -1;
            return;
        }

        var removed = false;
        for (var i = 0; i < state.FixtureCount; i++)
        {
            var fixture = state.Fixtures[i]!;
            if (fixture.Body is { } body)
            {
                body.Remove(fixture);
                removed = true;
            }
        }

        if (removed)
        {
            link.SolidCount--;
            link.UpdateMode();
            link.ApplySettings();
        }
    }

    /// <summary>Aether fixtures for the collider's local shape: a circle, a box, or a capsule's box and end circles.</summary>
    private static void BuildFixtures(Collider collider)
    {
        var state = collider.State;
        var shape = state.Local;
        Array.Clear(state.Fixtures);
        state.FixtureCount = 0;
        switch (shape.Count)
        {
            case 1:
                state.Fixtures[state.FixtureCount++] = Circle(shape.V0, shape.Radius, collider);
                break;
            case 2:
                var axis = shape.V1 - shape.V0;
                var side = Vector2.Normalize(new Vector2(-axis.Y, axis.X)) * shape.Radius;
                var box = new Vertices(4)
                {
                    ToAether(shape.V0 - side),
                    ToAether(shape.V1 - side),
                    ToAether(shape.V1 + side),
                    ToAether(shape.V0 + side),
                };
                box.ForceCounterClockWise();
                state.Fixtures[state.FixtureCount++] = new AetherFixture(new PolygonShape(box, 1f)) { Tag = collider };
                state.Fixtures[state.FixtureCount++] = Circle(shape.V0, shape.Radius, collider);
                state.Fixtures[state.FixtureCount++] = Circle(shape.V1, shape.Radius, collider);
                break;
            default:
                var corners = new Vertices(4) { ToAether(shape.V0), ToAether(shape.V1), ToAether(shape.V2), ToAether(shape.V3) };
                state.Fixtures[state.FixtureCount++] = new AetherFixture(new PolygonShape(corners, 1f)) { Tag = collider };
                break;
        }

        state.FixtureShape = shape;
    }

    private static AetherFixture Circle(Vector2 center, float radius, Collider collider) =>
        new(new CircleShape(radius, 1f) { Position = ToAether(center) }) { Tag = collider };

    /// <summary>Recomputes the collider's shape in its body's space and rebuilds its Aether part when needed. True when solid fixtures were rebuilt.</summary>
    private bool RefreshShape(Collider collider)
    {
        var state = collider.State;
        state.ShapeDirty = false;
        var before = state.Local;
        ComputeLocalShape(collider);
        if (state.BuiltAsTrigger != collider.IsTrigger || (!state.BuiltAsTrigger && !SameShape(state.FixtureShape, state.Local)))
        {
            // Same registration: contacts carry on across a resize; a trigger switch ends the old kind of pair by itself.
            RemoveFromSimulation(collider);
            AddToSimulation(collider);
            state.Link!.PoseDirty |= state.BuiltAsTrigger;
            return !state.BuiltAsTrigger;
        }

        if (state.BuiltAsTrigger)
        {
            state.Link!.PoseDirty |= !SameShape(before, state.Local);
            return false;
        }

        for (var i = 0; i < state.FixtureCount; i++)
        {
            state.Fixtures[i]!.Friction = collider.Friction;
            state.Fixtures[i]!.Restitution = collider.Bounciness;
        }

        return false;
    }

    /// <summary>Brings the local shape up to date if the collider's transform changed since it was computed (for queries between steps).</summary>
    internal void RefreshPose(Collider collider)
    {
        if (collider.State.Link is not null && (collider.State.ShapeDirty || collider.Transform.Version != collider.State.PoseVersion))
        {
            RefreshShape(collider);
        }
    }

    private static void ComputeLocalShape(Collider collider)
    {
        var state = collider.State;
        var link = state.Link!;
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        var shape = collider.BuildShape(new Vector2(scale.X, scale.Y));
        if (transform != link.Transform)
        {
            // A collider on a child: place it relative to the body.
            var delta = transform.Position2D - link.Position;
            var local = ShapeGeometry.Rotate(delta, link.Cos, -link.Sin);
            var angle = (transform.EulerAngles.Z * Mathx.Deg2Rad) - link.Angle;
            var (sin, cos) = MathF.SinCos(angle);
            shape = shape.Transformed(local, cos, sin);
        }

        state.Local = shape;
        state.PoseVersion = transform.Version;
    }

    private void ApplyLayer(Collider collider)
    {
        var state = collider.State;
        var layer = collider.SceneObject.Layer & 31;
        state.BuiltLayer = collider.SceneObject.Layer;
        var category = (AetherCategory)(1 << layer);
        var collidesWith = (AetherCategory)Layers.CollisionMask(layer);
        for (var i = 0; i < state.FixtureCount; i++)
        {
            var fixture = state.Fixtures[i]!;
            if (fixture.Body is null)
            {
                continue;
            }

            if (fixture.CollisionCategories != category)
            {
                fixture.CollisionCategories = category;
            }

            if (fixture.CollidesWith != collidesWith)
            {
                fixture.CollidesWith = collidesWith;
            }
        }
    }

    private void MoveTriggerProxies(BodyLink link)
    {
        link.PoseDirty = false;
        var displacement = ToAether(link.Position - link.ProxyPosition);
        link.ProxyPosition = link.Position;
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var state = colliders[i].State;
            if (state.ProxyId >= 0)
            {
                var aabb = ToAabb(state.Local.Transformed(link.Position, link.Cos, link.Sin).Bounds);
                _broadPhase.MoveProxy(state.ProxyId, ref aabb, displacement);
            }
        }
    }

    // Pairs.

    private void OnBroadPhasePair(int proxyA, int proxyB)
    {
        var fixtureA = _broadPhase.GetProxy(proxyA).Fixture;
        var fixtureB = _broadPhase.GetProxy(proxyB).Fixture;
        if (fixtureA.Tag is not Collider a || fixtureB.Tag is not Collider b)
        {
            _aetherAddPair(proxyA, proxyB);
            return;
        }

        var triggerA = fixtureA == a.State.TriggerFixture;
        var triggerB = fixtureB == b.State.TriggerFixture;
        if (!triggerA && !triggerB)
        {
            _aetherAddPair(proxyA, proxyB);
            return;
        }

        var linkA = a.State.Link;
        var linkB = b.State.Link;
        if (a == b || linkA is null || linkB is null || linkA == linkB || (linkA.IsStatic && linkB.IsStatic))
        {
            return;
        }

        _contacts.AddCandidate(a, b);
    }

    /// <summary>Checks a trigger candidate after the step.</summary>
    internal TriggerTest TestTriggerCandidate(Collider a, Collider b, PairKey key)
    {
        var sa = a.State;
        var sb = b.State;
        if (sa.Serial != key.A || sb.Serial != key.B || !(sa.BuiltAsTrigger || sb.BuiltAsTrigger) || !FatOverlap(sa, sb))
        {
            return TriggerTest.Drop;
        }

        var linkA = sa.Link!;
        var linkB = sb.Link!;
        if (linkA.IsStatic && linkB.IsStatic)
        {
            return TriggerTest.Apart;
        }

        if (!Layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return TriggerTest.Apart;
        }

        var shapeA = sa.Local.Transformed(linkA.Position, linkA.Cos, linkA.Sin);
        var shapeB = sb.Local.Transformed(linkB.Position, linkB.Cos, linkB.Sin);
        return ShapeGeometry.Overlap(shapeA, shapeB) ? TriggerTest.Touching : TriggerTest.Apart;
    }

    private bool FatOverlap(ColliderState a, ColliderState b)
    {
        var countA = a.ProxyId >= 0 ? 1 : a.FixtureCount;
        var countB = b.ProxyId >= 0 ? 1 : b.FixtureCount;
        for (var i = 0; i < countA; i++)
        {
            var proxyA = ProxyOf(a, i);
            if (proxyA < 0)
            {
                continue;
            }

            for (var j = 0; j < countB; j++)
            {
                var proxyB = ProxyOf(b, j);
                if (proxyB >= 0 && _broadPhase.TestOverlap(proxyA, proxyB))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int ProxyOf(ColliderState state, int index)
    {
        if (state.ProxyId >= 0)
        {
            return state.ProxyId;
        }

        var fixture = state.Fixtures[index];
        return fixture is { ProxyCount: > 0 } ? fixture.Proxies[0].ProxyId : -1;
    }

    // Conversions at the edge.

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    private static AABB ToAabb(Bounds b) => new(ToAether(b.Min), ToAether(b.Max));

    private static bool SameShape(in ShapeGeometry a, in ShapeGeometry b)
    {
        const float tolerance = 1e-5f;
        if (a.Count != b.Count || MathF.Abs(a.Radius - b.Radius) > tolerance)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (Vector2.DistanceSquared(a[i], b[i]) > tolerance * tolerance)
            {
                return false;
            }
        }

        return true;
    }
}
