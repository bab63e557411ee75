/*
 * Keeps one record for each pair of touching colliders from step to step, and tells enter, stay
 * and exit apart by whether the record was touched again in the current step. A step must run
 * Collect first, then TouchTrigger for its trigger pairs, then Dispatch, because Collect raises
 * the stamp that marks a touch as current. Both kinds of pair go through Touch, which finds or
 * creates the record. Dispatch then walks the records, picks a phase for each and passes it
 * through Send and Deliver to the components' hooks. Finished records are only flagged during that
 * walk; Compact takes them out afterwards.
 */
using System.Numerics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Deepwake.Engine;

/// <summary>
/// Turns the touching pairs of each step into enter, stay and exit calls. Solid pairs come from Aether's contact
/// list; trigger pairs from the physics world's grid search and exact shape test. Calls
/// run after the step, in the order the pairs first touched, and may change anything: a pair whose collider left
/// during the calls is finished on the next step.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _physics;
    /// <summary>
    /// Holds the same records as _order: this one finds a pair by key, the list keeps first-touch
    /// order. Touch adds to both and Compact removes from both, so they must change together.
    /// </summary>
    private readonly Dictionary<PairKey, PairRecord> _pairs = new();
    private readonly List<PairRecord> _order = new();
    private readonly Stack<PairRecord> _pairPool = new();
    private readonly Collision _collision = new();
    /// <summary>
    /// Number of the current step's collection; a record whose TouchStamp equals it is touching
    /// now, so nothing has to be reset on records that were not touched.
    /// </summary>
    private int _stamp;

    public ContactTracker(PhysicsWorld physics) => _physics = physics;

    /// <summary>Counts dispatch passes; a collider that leaves during a pass remembers it.</summary>
    public int Pass { get; private set; }

    public bool Dispatching { get; private set; }

    /// <summary>Pairs touching now (entered and not yet exited).</summary>
    public int TouchingCount { get; private set; }

    /// <summary>Marks a trigger pair as touching after this step.</summary>
    public void TouchTrigger(Collider a, Collider b) => Touch(a, b, trigger: true);

    /// <summary>Starts a step's collection and marks the touching solid pairs.</summary>
    public void Collect(AetherWorld aether, PhysicsDebug debug)
    {
        _stamp++;
        // Aether's contact list is a ring whose head holds no contact, so the walk starts after
        // the head and ends on coming back to it.
        var head = aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (c.IsTouching && c.Enabled && c.FixtureA.Tag is Collider a && c.FixtureB.Tag is Collider b && a != b)
            {
                CollectSolid(c, a, b, debug);
            }
        }
    }

    /// <summary>Sends this step's enter, stay and exit calls.</summary>
    public void Dispatch(bool rethrow)
    {
        // Raised before any hook runs, so a collider leaving inside a hook records this pass's
        // number and DispatchOne can tell it from one that left earlier.
        Pass++;
        Dispatching = true;
        try
        {
            var count = _order.Count;
            for (var i = 0; i < count; i++)
            {
                DispatchOne(_order[i], rethrow);
            }
        }
        finally
        {
            // Runs even when a hook's exception is rethrown, so the flag never sticks and records
            // already flagged as removed still leave the collections.
            Dispatching = false;
            Compact();
        }
    }

    /// <summary>Forgets every pair and candidate (the world is going away).</summary>
    public void Clear()
    {
        // Sends no exit calls; receivers that had an enter hear nothing more about these pairs.
        _pairs.Clear();
        _order.Clear();
        TouchingCount = 0;
    }

    private void CollectSolid(AetherContact contact, Collider a, Collider b, PhysicsDebug debug)
    {
        // Touch orders its own copies of the two parameters, so a and b here stay in Aether's
        // fixture order. Aether's normal points from fixture A to fixture B; with serials 9 and 4
        // the record's A is the second collider, so the normal must be turned round to run from
        // record A to record B.
        var flip = a.State.Serial > b.State.Serial;
        var record = Touch(a, b, trigger: false);
        contact.GetWorldManifold(out var normal, out var points);
        var n = new Vector2(normal.X, normal.Y);
        if (flip)
        {
            n = -n;
        }

        if (record.PointCount == 0)
        {
            record.NormalAB = n;
        }

        var pointCount = contact.Manifold.PointCount;
        // Adds to points already there, since one pair can have several Aether contacts in a step:
        // a capsule's box giving 2 points and its two circles 1 each fill all 4 places, and later
        // points are dropped.
        for (var i = 0; i < pointCount && record.PointCount < Collision.MaxContacts; i++)
        {
            var p = new Vector2(points[i].X, points[i].Y);
            record.Points[record.PointCount++] = new ContactPoint(p, n);
            debug.RecordContact(p, n);
        }
    }

    private PairRecord Touch(Collider a, Collider b, bool trigger)
    {
        Order(ref a, ref b);
        // The trigger flag is part of the key, so a pair that changes from solid to trigger counts
        // as a new pair: the old record exits and a new one enters.
        var key = new PairKey(a.State.Serial, b.State.Serial, trigger);
        if (!_pairs.TryGetValue(key, out var record))
        {
            record = _pairPool.Count > 0 ? _pairPool.Pop() : new PairRecord();
            record.A = a;
            record.B = b;
            record.Key = key;
            record.Entered = false;
            record.Removed = false;
            _pairs.Add(key, record);
            _order.Add(record);
        }

        // True only at the pair's first touch in a step, so the points of the last step are
        // dropped once and further contacts of the same pair append to the new ones.
        if (record.TouchStamp != _stamp)
        {
            record.TouchStamp = _stamp;
            record.PointCount = 0;
            var va = a.State.Link?.StepStartVelocity ?? Vector2.Zero;
            var vb = b.State.Link?.StepStartVelocity ?? Vector2.Zero;
            // Always A minus B in serial order, with a collider that has no link counting as
            // still. A at (3, 0) and B at (-1, 0) give (4, 0); PrepareCollision negates it for B.
            record.RelativeVelocity = va - vb;
        }

        return record;
    }

    private void DispatchOne(PairRecord record, bool rethrow)
    {
        if (record.Removed)
        {
            return;
        }

        // A serial changes whenever the collider joins a body, so a mismatch means the
        // registration this pair was made for is over, even if the same collider is active again
        // under a new serial.
        var aLive = record.A.State.Serial == record.Key.A;
        var bLive = record.B.State.Serial == record.Key.B;
        if (!aLive || !bLive)
        {
            // No enter was sent for this pair, so no exit is owed.
            if (!record.Entered)
            {
                Remove(record);
                return;
            }

            // A collider that left during this pass finishes its pairs on the next step.
            if ((!aLive && record.A.State.UnregisteredPass == Pass) || (!bLive && record.B.State.UnregisteredPass == Pass))
            {
                return;
            }

            // Only the side that is still registered hears the exit; if both have left, the record
            // goes without a call.
            Send(record, Phase.Exit, toA: aLive, toB: bLive, rethrow);
            Remove(record);
            return;
        }

        if (record.TouchStamp == _stamp)
        {
            var phase = record.Entered ? Phase.Stay : Phase.Enter;
            if (!record.Entered)
            {
                // Set before the hooks run, so if one throws and the exception is rethrown, the
                // next step sends stay rather than a second enter.
                record.Entered = true;
                TouchingCount++;
            }

            Send(record, phase, toA: true, toB: true, rethrow);
        }
        else
        {
            if (record.Entered)
            {
                // Drops the points of the last touching step, so this exit reports none; the
                // relative velocity stays as it was at that step.
                record.PointCount = 0;
                Send(record, Phase.Exit, toA: true, toB: true, rethrow);
            }

            Remove(record);
        }
    }

    private void Send(PairRecord record, Phase phase, bool toA, bool toB, bool rethrow)
    {
        if (toA)
        {
            Deliver(record, phase, receiverIsA: true, rethrow);
        }

        if (toB)
        {
            Deliver(record, phase, receiverIsA: false, rethrow);
        }
    }

    private void Deliver(PairRecord record, Phase phase, bool receiverIsA, bool rethrow)
    {
        var own = receiverIsA ? record.A : record.B;
        var other = receiverIsA ? record.B : record.A;
        var trigger = record.Key.Trigger;
        var hook = trigger
            ? phase switch { Phase.Enter => HookMask.TriggerEnter, Phase.Stay => HookMask.TriggerStay, _ => HookMask.TriggerExit }
            : phase switch { Phase.Enter => HookMask.CollisionEnter, Phase.Stay => HookMask.CollisionStay, _ => HookMask.CollisionExit };

        var target = own.SceneObject;
        // The cached mask covers only the collider's own object and spares most pairs the walk
        // over its components. The body's object below has no such cache, so DeliverTo checks its
        // components one by one.
        if ((ReceiverHooks(own.State, target) & hook) != 0)
        {
            DeliverTo(target, record, own, other, hook, receiverIsA, rethrow);
        }

        var bodyObject = own.State.Link?.Rigidbody?.SceneObject;
        // A collider on a child of the body's object reports to both objects; the comparison keeps
        // a collider on the body's own object from being told twice.
        if (bodyObject is not null && bodyObject != target)
        {
            DeliverTo(bodyObject, record, own, other, hook, receiverIsA, rethrow);
        }
    }

    /// <summary>The contact hooks any component of the collider's object overrides (most objects have none to call).</summary>
    private static HookMask ReceiverHooks(ColliderState state, SceneObject target)
    {
        var components = target.Components;
        var count = components.Count;
        var last = count > 0 ? components[count - 1] : null;
        // ReceiverCount starts at -1, so the first call always builds the mask. Disabled
        // components are included, so switching one on or off needs no rebuild; DeliverTo checks
        // that at call time.
        if (state.ReceiverCount != count || state.ReceiverLast != last)
        {
            var mask = HookMask.None;
            for (var i = 0; i < count; i++)
            {
                mask |= components[i].Hooks;
            }

            state.ReceiverHooks = mask & (HookMask.Triggers | HookMask.Collisions);
            state.ReceiverCount = count;
            state.ReceiverLast = last;
        }

        return state.ReceiverHooks;
    }

    private void DeliverTo(SceneObject target, PairRecord record, Collider own, Collider other, HookMask hook, bool receiverIsA, bool rethrow)
    {
        var components = target.Components;
        var count = components.Count;
        // Hooks may change the list while it is walked: the first limit leaves out components
        // added meanwhile, the second stops the index running past a list that shrank.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Hooks.Has(hook) || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case HookMask.TriggerEnter:
                        component.RunOnTriggerEnter(other);
                        break;
                    case HookMask.TriggerStay:
                        component.RunOnTriggerStay(other);
                        break;
                    case HookMask.TriggerExit:
                        component.RunOnTriggerExit(other);
                        break;
                    case HookMask.CollisionEnter:
                        component.RunOnCollisionEnter(PrepareCollision(record, own, other, receiverIsA));
                        break;
                    case HookMask.CollisionStay:
                        component.RunOnCollisionStay(PrepareCollision(record, own, other, receiverIsA));
                        break;
                    default:
                        component.RunOnCollisionExit(PrepareCollision(record, own, other, receiverIsA));
                        break;
                }
            }
            catch (Exception e) when (!rethrow)
            {
                // A failing hook is logged and the next component still gets its call; with
                // rethrow set, the filter lets the exception leave Dispatch instead.
                Log.Error($"{component}: {hook} failed: {e}");
            }
        }
    }

    private Collision PrepareCollision(PairRecord record, Collider own, Collider other, bool receiverIsA)
    {
        // Every call fills the one shared object afresh, so nothing is allocated per hook and each
        // receiver gets its own point of view.
        var c = _collision;
        c.Collider = other;
        c.OwnCollider = own;
        c.RelativeVelocity = receiverIsA ? record.RelativeVelocity : -record.RelativeVelocity;
        // Stored normals run from A to B and so already point toward B; only receiver A needs them
        // flipped.
        c.SetContacts(record.Points.AsSpan(0, record.PointCount), flipNormals: receiverIsA);
        return c;
    }

    private void Remove(PairRecord record)
    {
        if (record.Entered)
        {
            TouchingCount--;
        }

        // Only flags the record, because Dispatch is still stepping through _order by index.
        record.Removed = true;
    }

    private void Compact()
    {
        // Moves kept records forward in place, so first-touch order survives: with the middle of
        // three removed, the third moves to index 1 and the tail is cut.
        var write = 0;
        for (var read = 0; read < _order.Count; read++)
        {
            var record = _order[read];
            if (!record.Removed)
            {
                _order[write++] = record;
                continue;
            }

            _pairs.Remove(record.Key);
            // Lets go of the colliders so that a pooled record does not keep them alive.
            record.A = record.B = null!;
            _pairPool.Push(record);
        }

        _order.RemoveRange(write, _order.Count - write);
    }

    private static void Order(ref Collider a, ref Collider b)
    {
        // Gives a pair the same key whichever way round it is reported: serials (7, 3) and (3, 7)
        // both become (3, 7).
        if (a.State.Serial > b.State.Serial)
        {
            (a, b) = (b, a);
        }
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Records are reused through the pool, so Touch must reset whatever a new pair relies on:
    /// identity and flags on creation, points and velocity when the stamp differs. A field added
    /// here needs its place in one of the two.
    /// </summary>
    private sealed class PairRecord
    {
        public Collider A = null!;
        public Collider B = null!;
        public PairKey Key;
        public bool Entered;
        public bool Removed;
        public int TouchStamp;
        public Vector2 NormalAB;
        public Vector2 RelativeVelocity;
        public readonly ContactPoint[] Points = new ContactPoint[Collision.MaxContacts];
        public int PointCount;
    }
}

/// <summary>Two collider registrations (lower serial first) and whether they meet as a trigger pair.</summary>
internal readonly record struct PairKey(int A, int B, bool Trigger);
