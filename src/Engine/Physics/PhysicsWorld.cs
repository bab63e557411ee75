using System.Numerics;
using nkast.Aether.Physics2D.Collision;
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
    private readonly ColliderGrid _grid = new();
    private readonly List<Collider> _near = new();
    private readonly List<BodyLink> _moving = new();
    private readonly List<BodyLink> _still = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<int> _movers = new();
    private readonly ContactTracker _contacts;
    private int _serial;
    private int _gridStamp;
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

        _aetherAddPair = contactManager.OnBroadphaseCollision;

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

    /// <summary>Solid fixtures in Aether's broad phase.</summary>
    public int ProxyCount => _broadPhase.ProxyCount;

    /// <summary>Colliders in the simulation (each is in the trigger grid).</summary>
    public int ColliderCount => _grid.ColliderCount;

    /// <summary>Bodies taking part in the simulation (still collider bodies included).</summary>
    public int ActiveBodyCount
    {
        get
        {
            Flush();
            return _moving.Count + _still.Count;
        }
    }

    /// <summary>Pairs of colliders touching now.</summary>
    public int TouchingPairCount => _contacts.TouchingCount;

    /// <summary>Physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal AetherWorld Aether { get; }

    /// <summary>Active bodies that move (dynamic and kinematic), then still ones.</summary>
    internal List<BodyLink> MovingLinks => _moving;

    internal List<BodyLink> StillLinks => _still;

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
        for (var i = 0; i < _moving.Count; i++)
        {
            var link = _moving[i];
            teleported |= Prepare(link, dt, layersChanged);
            link.Integrate(dt);
        }

        // Still bodies only need a look when their transform or layer changed.
        for (var i = 0; i < _still.Count; i++)
        {
            var link = _still[i];
            if (link.IsChunk)
            {
                teleported |= PrepareChunk(link, layersChanged);
                continue;
            }

            var t = link.Transform;
            if (t.Version != link.SyncedVersion || t.SceneObject.Layer != link.Layer || layersChanged || link.HasPendingMove || link.PoseDirty)
            {
                link.Layer = t.SceneObject.Layer;
                teleported |= Prepare(link, dt, layersChanged: true);
                link.PoseDirty = false;
                PlaceInGrid(link);
            }
        }

        if (teleported)
        {
            // Pairs for bodies placed from outside, so their contacts are solved in this very step.
            _broadPhase.UpdatePairs(_aetherAddPair);
        }

        Aether.Step(dt);

        _movers.Clear();
        for (var i = 0; i < _moving.Count; i++)
        {
            var link = _moving[i];
            link.FinishStep();
            if (link.PoseDirty)
            {
                link.PoseDirty = false;
                PlaceInGrid(link);
            }

            AddMovers(link);
        }

        _contacts.Collect(Aether, Debug);
        FindTriggerPairs();
        _contacts.Dispatch(_world.RethrowExceptions);
    }

    /// <summary>Before the step: follow the transform, refresh changed shapes and layers. True when a solid body was placed from outside.</summary>
    private bool Prepare(BodyLink link, float dt, bool layersChanged)
    {
        var teleported = link.PrepareStep(dt);
        var colliders = link.Colliders;
        for (var j = 0; j < colliders.Count; j++)
        {
            var c = colliders[j];
            var state = c.State;
            if (state.ShapeDirty || state.Transform!.Version != state.PoseVersion)
            {
                teleported |= RefreshShape(c);
            }

            if (layersChanged || state.Owner!.Layer != state.BuiltLayer)
            {
                ApplyLayer(c);
            }
        }

        return teleported;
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
        _moving.Clear();
        _still.Clear();
    }

    /// <summary>Puts a moved body's colliders where they now are in the trigger grid.</summary>
    private void PlaceInGrid(BodyLink link)
    {
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            PlaceInGrid(colliders[i]);
        }
    }

    private void PlaceInGrid(Collider collider)
    {
        var state = collider.State;
        var link = state.Link!;
        state.World = state.Local.Transformed(link.Position, link.Cos, link.Sin);
        state.WorldBounds = state.World.Bounds;
        _grid.Place(collider, state.WorldBounds);
    }

    /// <summary>
    /// Every collider of a moving body looks around it in the grid for trigger partners (a trigger of its own against
    /// anything, or anything against a trigger). Two moving colliders meet once: the earlier registration asks. Pairs
    /// that first meet in the same step are called in the order of the moving colliders, then of their partners' registration.
    /// </summary>
    private void FindTriggerPairs()
    {
        for (var i = 0; i < _movers.Count; i++)
        {
            _near.Clear();
            var collider = _grid.QueryPartners(_movers[i], Layers, ++_gridStamp, _near);
            if (_near.Count == 0)
            {
                continue;
            }

            _near.Sort(ByRegistration);
            ref readonly var shape = ref collider.State.World;
            for (var k = 0; k < _near.Count; k++)
            {
                var other = _near[k];
                if (ShapeGeometry.Overlap(shape, other.State.World))
                {
                    _contacts.TouchTrigger(collider, other);
                }
            }
        }

        _near.Clear();
        _movers.Clear();
    }

    /// <summary>Lists a moving body's colliders (by grid slot) for the trigger search.</summary>
    private void AddMovers(BodyLink link)
    {
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            _movers.Add(colliders[i].State.GridSlot);
        }
    }

    private static readonly Comparison<Collider> ByRegistration = static (a, b) => a.State.Serial.CompareTo(b.State.Serial);

    /// <summary>Trigger colliders near <paramref name="bounds"/> that pass the query's filter, for casts and overlaps that include triggers.</summary>
    private void GatherTriggers(Bounds bounds, List<Collider> results)
    {
        _near.Clear();
        _grid.Query(bounds, _gridStamp, _near, triggersOnly: true);
        for (var i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (c.State.QueryStamp != _queryStamp && (_mask & (1 << (c.SceneObject.Layer & 31))) != 0)
            {
                c.State.QueryStamp = _queryStamp;
                results.Add(c);
            }
        }

        _near.Clear();
    }

    // Conversions at the edge.

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    private static ShapeGeometry WorldShape(Collider collider)
    {
        var link = collider.State.Link!;
        return collider.State.Local.Transformed(link.Position, link.Cos, link.Sin);
    }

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
