/*
 * Ties a collider to a BodyLink and keeps its Aether fixtures and grid entry in line with that
 * choice. Newly enabled bodies and colliders are queued; Flush activates the bodies first and then
 * calls Resolve on the colliders, since Resolve accepts only an active link. Resolve leads to
 * Attach, which computes the shape in body space and then puts it into the simulation, and Detach
 * undoes that. Active links sit in _moving or _still, and a link's Index and InStillList must
 * match its slot there. RefreshShape handles a changed shape or transform while the link stays the
 * same.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Deepwake.Engine;

// Registration of bodies and colliders, called by the components: which body a collider belongs to, its Aether
// fixtures, its shape in its body's space and its layer. Additions wait for Flush (before the next step or query);
// removals take effect at once.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider collider)
    {
        collider.State.Registered = true;
        collider.State.Transform = collider.Transform;
        collider.State.Owner = collider.SceneObject;
        MarkResolve(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        collider.State.Registered = false;
        Detach(collider);
    }

    /// <summary>
    /// The fixture array is emptied last, because RemoveCollider goes through Detach, which still
    /// needs the fixtures to take them off their body.
    /// </summary>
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

    /// <summary>
    /// Queues a collider for Flush but does not set ShapeDirty, and Flush skips a listed collider
    /// without that flag. A collider with no link is left out because Attach computes its shape
    /// afresh; InDirtyList keeps it from being listed twice.
    /// </summary>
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
        // Registered colliders on or below this object may now belong to another link, so they are
        // resolved again once Flush has activated this body.
        MarkSubtree(rigidbody);
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        // Cleared before the colliders are queued again, so that Resolve walks past this body to
        // one further up.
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

    /// <summary>
    /// Switching off leaves Registered true, so Resolve still stops at this body and leaves its
    /// colliders without a link. That differs from RemoveBody, after which they may find another
    /// owner.
    /// </summary>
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

    /// <summary>
    /// Pending keeps a collider in the queue once, however many changes ask for it; Flush clears
    /// the flag just before resolving.
    /// </summary>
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
        // The link outlives a deactivation and is used again. The Active test below also makes it
        // harmless for a body to be in _pendingBodies twice.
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
            // Taken from the end backwards, because Detach removes the collider from this same
            // list.
            var collider = link.Colliders[i];
            Detach(collider);
            if (collider.State.Registered)
            {
                MarkResolve(collider);
            }
        }

        // Needed here because Detach shuts down an emptied link only when it has no Rigidbody.
        link.Deactivate();
        RemoveLink(link);
    }

    private void AddLink(BodyLink link)
    {
        var list = link.IsStatic ? _still : _moving;
        // Remembers the list really used. IsStatic may change before the link is removed, so
        // RemoveLink and Relist go by this flag.
        link.InStillList = link.IsStatic;
        link.Index = list.Count;
        list.Add(link);
    }

    /// <summary>
    /// Removes without shifting the list: the last link fills the gap. With four links and index 1,
    /// the link from slot 3 moves to slot 1 and gets Index 1. List order is therefore not kept.
    /// Index becomes -1 at the end, which also holds when the link was itself the last, and makes a
    /// second call do nothing.
    /// </summary>
    private void RemoveLink(BodyLink link)
    {
        var index = link.Index;
        if (index < 0)
        {
            return;
        }

        var list = link.InStillList ? _still : _moving;
        var last = list[^1];
        list[index] = last;
        last.Index = index;
        list.RemoveAt(list.Count - 1);
        link.Index = -1;
    }

    /// <summary>Moves a body between the moving and still lists when its type changes.</summary>
    internal void Relist(BodyLink link)
    {
        // An inactive link has Index -1 and needs nothing, as AddLink picks the list by type when
        // it is activated.
        if (link.Index >= 0 && link.InStillList != link.IsStatic)
        {
            RemoveLink(link);
            AddLink(link);
            for (var i = 0; i < link.Colliders.Count; i++)
            {
                _grid.Refilter(link.Colliders[i]);
            }
        }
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
        // Set when the nearest registered body is not taking part. The collider then gets no link
        // at all, rather than becoming a still collider in the world.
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

                // The nearest registered body decides, even if it is switched off; a simulated
                // body higher up is not considered.
                break;
            }
        }

        if (target is null && !parked)
        {
            target = collider.State.StaticLink ?? ChunkOf(collider);
        }

        // Staying on the same link keeps the Serial and fixtures. With no target the code goes on
        // to Detach, which returns at once if there is no link.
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
        // A link without a Rigidbody is deactivated when its last collider leaves, so it may need
        // waking here.
        if (!link.Active)
        {
            link.Activate();
            AddLink(link);
        }

        state.Link = link;
        // Grows with each attachment and orders trigger partners in ByRegistration, so a collider
        // that changes link moves behind those already attached. Detach sets it back to 0.
        state.Serial = ++_serial;
        link.Colliders.Add(collider);
        // The shape is taken up as it is now; a change made before this needs no second look at the step.
        state.ShapeDirty = false;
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

        // Must run while state.Link is still set, since it updates that link's solid count.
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
        // Solid colliders go into the grid too, so that triggers can find them as partners.
        PlaceInGrid(collider);
        if (state.BuiltAsTrigger)
        {
            return;
        }

        // Fixtures stay in the array after removal, so a collider that returns with the same local
        // shape, within the tolerance of SameShape, uses them again.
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

        // Comes after the fixtures are added, because ApplyLayer skips a fixture that has no body.
        ApplyLayer(collider);
        // Counts colliders, not fixtures: a capsule adds three fixtures but only one here.
        link.SolidCount++;
        link.UpdateMode();
        link.ApplySettings();
    }

    private void RemoveFromSimulation(Collider collider)
    {
        var state = collider.State;
        var link = state.Link!;
        _grid.Remove(collider);
        // Goes by how the collider was built, since IsTrigger may already have changed when
        // RefreshShape calls this.
        if (state.BuiltAsTrigger)
        {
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
    private void BuildFixtures(Collider collider)
    {
        var state = collider.State;
        var shape = state.Local;
        var chunk = state.Link!.IsChunk;
        Array.Clear(state.Fixtures);
        state.FixtureCount = 0;
        switch (shape.Count)
        {
            case 1:
                state.Fixtures[state.FixtureCount++] = Circle(shape.V0, shape.Radius, collider);
                break;
            case 2:
                var axis = shape.V1 - shape.V0;
                // Half the capsule's width, at right angles to its axis. From (0,0) to (2,0) with
                // radius 0.5, side is (0,0.5) and the box runs from (0,-0.5) to (2,0.5).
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
                state.Fixtures[state.FixtureCount++] = chunk ? StillBox(shape, collider) : new AetherFixture(BoxShape(shape)) { Tag = collider };
                break;
        }

        // Records what the fixtures were built from, for later comparison with the current local
        // shape.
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
        // Compares with the shape the fixtures were built from, not the previous one, so tiny
        // changes add up: six moves of 0.000002 each pass the 0.00001 tolerance together and cause
        // a rebuild.
        if (state.BuiltAsTrigger != collider.IsTrigger || (!state.BuiltAsTrigger && !SameShape(state.FixtureShape, state.Local)))
        {
            // Same registration: contacts carry on across a resize; a trigger switch ends the old kind of pair by itself.
            RemoveFromSimulation(collider);
            AddToSimulation(collider);
            state.Link!.PoseDirty |= state.BuiltAsTrigger;
            // True makes Step update the broad-phase pairs before Aether runs, so the new fixtures
            // can collide in that step.
            return !state.BuiltAsTrigger;
        }

        if (state.BuiltAsTrigger)
        {
            // A trigger has no fixtures in use, only its grid entry; PoseDirty tells Step to place
            // the link's colliders again.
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
            // Turns the offset back by the body's angle. For a body at (10,0) turned 90 degrees
            // and a child at (10,2), the offset (0,2) becomes (2,0) in body space.
            var local = ShapeGeometry.Rotate(delta, link.Cos, -link.Sin);
            var angle = (transform.EulerAngles.Z * Mathx.Deg2Rad) - link.Angle;
            var (sin, cos) = MathF.SinCos(angle);
            shape = shape.Transformed(local, cos, sin);
        }

        state.Local = shape;
        // Prepare and RefreshPose compare this with the transform's version to see whether the
        // local shape is out of date.
        state.PoseVersion = transform.Version;
    }

    private void ApplyLayer(Collider collider)
    {
        var state = collider.State;
        // Keeps the bit shift within 0 to 31, so layer 3 gives category 8. BuiltLayer holds the
        // unmasked number, which is what Step compares.
        var layer = collider.SceneObject.Layer & 31;
        var changed = state.BuiltLayer != collider.SceneObject.Layer;
        state.BuiltLayer = collider.SceneObject.Layer;
        if (changed)
        {
            _grid.Refilter(collider);
        }

        var category = (AetherCategory)(1 << layer);
        var collidesWith = (AetherCategory)Layers.CollisionMask(layer);
        for (var i = 0; i < state.FixtureCount; i++)
        {
            var fixture = state.Fixtures[i]!;
            // Fixtures kept from a time when the collider was solid have no body; they get their
            // layer when they are added again.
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
}
