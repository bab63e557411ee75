/*
 * Checks how ObjectPool hands out, grows, repairs and releases its entries, and how the code
 * around it feeds and uses it. The constructor puts one pool into a test world, with a catalogue
 * of templates for two ids. Tests fill it through Prefill, which runs a CreatePoolObj, or through
 * AddPool, which registers an existing scene object. They then request objects by id and compare
 * them with the entries in _pool.Pool, whose order decides which copy is given. A copy stays free
 * until the caller activates it, so tests that need several different copies call SetActive(true)
 * between requests.
 */
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game.Tests.Core;

/// <summary>
/// xUnit builds a new instance for each test case, so the world, the templates and the pool start
/// fresh and the entry indexes used below count from zero.
/// </summary>
public sealed class ObjectPoolTests : IDisposable
{
    private readonly World _world = TestWorld.Create();
    /// <summary>
    /// Shared by the pool's catalogue and by the orders in Prefill, so both find the same two
    /// templates.
    /// </summary>
    private readonly Pools _effects = new() { PoolName_ = "Effects" };
    private readonly ObjectPool _pool;

    public ObjectPoolTests()
    {
        _effects.Pool.Add(Template("Explosion", Util.m_ExplosionID));
        _effects.Pool.Add(Template("Dust", Util.m_DustparticleID));
        var catalogue = new PoolData();
        // An empty group comes first, so finding a template requires the search to go on past a
        // group that has no match.
        catalogue.Pool.Add(new Pools { PoolName_ = "Empty" });
        catalogue.Pool.Add(_effects);
        // The catalogue is set before the component joins the world, so it is already there for
        // whatever the pool does on being added.
        _pool = (ObjectPool)_world.CreateObject("Pool").AddComponent(new ObjectPool { data = catalogue });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_live_pool_is_the_instance_until_its_scene_goes()
    {
        // Adding a second pool must not take over the static instance while the first is alive.
        _world.CreateObject("Second").AddComponent<ObjectPool>();
        Assert.Same(_pool, ObjectPool.instance);

        // The new scene builds its own pool. Loading it removes the first one, and the instance
        // must then be a live pool with no frame run in between.
        _world.Scenes.Register(2, "Level", w => w.CreateObject("Pool").AddComponent<ObjectPool>());
        _world.Scenes.LoadScene(2);

        Assert.NotSame(_pool, ObjectPool.instance);
        Assert.True(ObjectPool.instance.IsAlive());
    }

    /// <summary>
    /// A request does not reserve anything: the first call makes a copy from the template and adds
    /// an entry, and the second finds that copy still inactive and returns it again. That is why
    /// one entry is left after two calls.
    /// </summary>
    [Fact]
    public void Two_requests_without_activating_return_the_same_inactive_object()
    {
        var first = _pool.GetPooledObject(Util.m_ExplosionID);
        var second = _pool.GetPooledObject(Util.m_ExplosionID);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal("Explosion", first.Name);
        Assert.Single(_pool.Pool);
    }

    [Fact]
    public void A_sixth_request_with_five_copies_in_use_makes_a_sixth_copy()
    {
        Prefill(Util.m_ExplosionID, 5);
        var inUse = new HashSet<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var obj = _pool.GetPooledObject(Util.m_ExplosionID)!;
            // Without this the next request would return the same copy, and the set would end with
            // one object instead of five.
            obj.SetActive(true);
            inUse.Add(obj);
        }

        var sixth = _pool.GetPooledObject(Util.m_ExplosionID);

        Assert.Equal(5, inUse.Count);
        Assert.NotNull(sixth);
        Assert.DoesNotContain(sixth, inUse);
        Assert.False(sixth.ActiveInHierarchy);
        Assert.Equal(6, _pool.Pool.Count);
        // Growth appends: the entries at 0 to 4 stay in place and the new copy lands at index 5.
        Assert.Same(sixth, _pool.Pool[5].PooledObj);
    }

    /// <summary>
    /// The entries are dust at 0 and explosions at 1 to 3. With 1 in use, the scan has to pass over
    /// the wrong id and the busy copy and stop at 2, not at 3.
    /// </summary>
    [Fact]
    public void The_scan_takes_the_first_free_copy_of_the_id_from_the_front()
    {
        Prefill(Util.m_DustparticleID, 1);
        Prefill(Util.m_ExplosionID, 3);
        _pool.Pool[1].PooledObj!.SetActive(true);

        Assert.Same(_pool.Pool[2].PooledObj, _pool.GetPooledObject(Util.m_ExplosionID));
    }

    /// <summary>
    /// Guards against a request relying on a stale view of the list. The pool ends as explosion 0
    /// (in use), dust 1, explosions 2 and 3, so the next explosion is entry 2 and the dust is entry
    /// 1, although both were added behind the pool's back after the first request.
    /// </summary>
    [Fact]
    public void Copies_appended_to_the_pool_after_a_request_are_found_by_the_next()
    {
        var grown = _pool.GetPooledObject(Util.m_ExplosionID)!;
        grown.SetActive(true);
        Prefill(Util.m_DustparticleID, 1);
        Prefill(Util.m_ExplosionID, 2);

        Assert.Same(_pool.Pool[2].PooledObj, _pool.GetPooledObject(Util.m_ExplosionID));
        Assert.Same(_pool.Pool[1].PooledObj, _pool.GetPooledObject(Util.m_DustparticleID));
    }

    /// <summary>
    /// Being free is judged by the state in the hierarchy, not by the copy's own flag: the copy is
    /// switched on itself, but its hidden parent makes it inactive, so it is handed out and no new
    /// one is made.
    /// </summary>
    [Fact]
    public void A_copy_under_an_inactive_parent_counts_as_free()
    {
        var parent = _world.CreateObject("Hidden");
        Prefill(Util.m_ExplosionID, 1, parent);
        var copy = _pool.Pool[0].PooledObj!;
        copy.SetActive(true);
        parent.SetActive(false);

        Assert.Same(copy, _pool.GetPooledObject(Util.m_ExplosionID));
    }

    /// <summary>
    /// With neither an entry nor a template for the id, the result is null and the pool gains no
    /// empty entry.
    /// </summary>
    [Fact]
    public void An_id_without_a_template_gives_nothing()
    {
        Assert.Null(_pool.GetPooledObject(999));
        Assert.Empty(_pool.Pool);
    }

    [Fact]
    public void Prefilled_copies_sit_inactive_under_their_parent_and_wake_when_first_activated()
    {
        var parent = _world.CreateObject("Effects");
        Prefill(Util.m_ExplosionID, 3, parent);

        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.All(_pool.Pool, e => Assert.Equal(Util.m_ExplosionID, e.PooledObjID));
        Assert.All(_pool.Pool, e => Assert.False(e.PooledObj!.ActiveSelf));
        var counter = _pool.Pool[0].PooledObj!.GetComponent<EnableCounter>()!;
        // Zero shows that making the copies did not enable them even briefly; OnEnable runs for
        // the first time when a caller activates the copy.
        Assert.Equal(0, counter.Enables);

        _pool.GetPooledObject(Util.m_ExplosionID)!.SetActive(true);
        Assert.Equal(1, counter.Enables);
        Assert.True(_effects.Pool[0].PooledObj!.ActiveSelf); // the template is left as it was
    }

    /// <summary>
    /// The order asks for four copies, but the group it names has no template with id 999, so no
    /// entry is added.
    /// </summary>
    [Fact]
    public void A_prefill_order_whose_id_is_not_in_its_group_makes_nothing()
    {
        Prefill(999, 4);
        Assert.Empty(_pool.Pool);
    }

    [Fact]
    public void A_registered_scene_object_is_handed_out_only_while_inactive()
    {
        var crate = _world.CreateObject("Crate");
        crate.AddComponent(new AddPool { ıd = 50 });
        // AddPool is given a frame to register the crate before the pool is asked for it.
        _world.Run(1);

        // The crate is active and id 50 has no template to copy, so there is nothing to give.
        Assert.Null(_pool.GetPooledObject(50));

        crate.SetActive(false);
        Assert.Same(crate, _pool.GetPooledObject(50));
    }

    [Fact]
    public void Release_all_deactivates_every_entry_registered_objects_included()
    {
        var crate = _world.CreateObject("Crate");
        crate.AddComponent(new AddPool { ıd = 50 });
        _world.Run(1);
        // Activating each copy forces the next request to make another, which gives three copies
        // and, with the crate, the four entries expected below.
        for (var i = 0; i < 3; i++)
        {
            _pool.GetPooledObject(Util.m_ExplosionID)!.SetActive(true);
        }

        _pool.RealeseALL();

        Assert.Equal(4, _pool.Pool.Count);
        Assert.All(_pool.Pool, e => Assert.False(e.PooledObj!.ActiveSelf));
    }

    /// <summary>
    /// Covers both ways an entry can go bad: an object already gone, and one that is still there
    /// but marked to go at the end of the frame. Either way the entry is refilled in place, so the
    /// new copy is at index 0 and the count stays at 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_destroyed_by_someone_else_is_replaced_and_never_handed_out(bool immediately)
    {
        Prefill(Util.m_ExplosionID, 2);
        var doomed = _pool.Pool[0].PooledObj!;
        if (immediately)
        {
            doomed.DestroyImmediate();
        }
        else
        {
            doomed.Destroy(); // goes at the end of the frame
        }

        var given = _pool.GetPooledObject(Util.m_ExplosionID);

        Assert.NotNull(given);
        Assert.NotSame(doomed, given);
        Assert.False(given.IsDestroyPending);
        Assert.Same(given, _pool.Pool[0].PooledObj);
        Assert.Equal(2, _pool.Pool.Count);
        // Lets a pending destruction take place, to show that it hits the old copy and not the one
        // handed out.
        _world.Run(1);
        Assert.True(given.IsAlive());
    }

    /// <summary>
    /// Id 50 has no template to make a replacement from, so the request removes the dead entry and
    /// returns null.
    /// </summary>
    [Fact]
    public void A_destroyed_registered_object_without_a_template_is_dropped()
    {
        var crate = _world.CreateObject("Crate");
        crate.AddComponent(new AddPool { ıd = 50 });
        _world.Run(1);
        crate.DestroyImmediate();

        Assert.Null(_pool.GetPooledObject(50));
        Assert.Empty(_pool.Pool);
    }

    [Fact]
    public void Spawn_helpers_place_turn_and_activate_the_object()
    {
        var template = _effects.Pool[0].PooledObj!;
        // The helpers take a two-dimensional position, so the depth of 3 in the expected (4, 5, 3)
        // can come only from the template.
        template.Transform.LocalPosition = new Vector3(0, 0, 3);
        var parent = _world.CreateObject("Holder");
        // The parent is moved off the origin to tell world from local placement: the child must
        // end at (1, 2) in the world, not at (11, 2).
        parent.Transform.Position = new Vector3(10, 0, 0);

        var spawned = Util.CreatePoolReturn(Util.m_ExplosionID, new Vector2(4, 5), new Vector3(0, 0, 90));
        var child = Util.CreatePoolReturnParent(Util.m_ExplosionID, new Vector2(1, 2), Vector3.Zero, parent.Transform);
        Util.CreatePool(Util.m_DustparticleID, new Vector2(-1, -1), Vector3.Zero);

        Assert.NotNull(spawned);
        Assert.True(spawned.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 5, 3), spawned.Transform.Position);
        Assert.Equal(90f, spawned.Transform.Angle, 3);
        Assert.NotNull(child);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector2(1, 2), child.Transform.Position2D);
        // The two explosions took entries 0 and 1, since the first was already active when the
        // second was requested; the dust is therefore entry 2.
        Assert.True(_pool.Pool[2].PooledObj!.ActiveInHierarchy);
        Assert.Null(Util.CreatePoolReturn(999, Vector2.Zero, Vector3.Zero));
    }

    /// <summary>
    /// The numbers are indexes into the pool after the call. For two objects, the free copy at 1
    /// and the refilled entry 3 are enough. For six, the free copy at 5 follows, and three new
    /// copies are appended as 6, 7 and 8; the dust at 4 is skipped.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(6, new[] { 1, 3, 5, 6, 7, 8 })]
    public void A_batch_hands_out_what_as_many_requests_activated_at_once_would(int count, int[] entries)
    {
        // Explosions 0 and 2 in use, 3 destroyed by someone else (its entry gets a fresh copy), dust at 4.
        Prefill(Util.m_ExplosionID, 4);
        Prefill(Util.m_DustparticleID, 1);
        Prefill(Util.m_ExplosionID, 1);
        _pool.Pool[0].PooledObj!.SetActive(true);
        _pool.Pool[2].PooledObj!.SetActive(true);
        var destroyed = _pool.Pool[3].PooledObj!;
        destroyed.Destroy();
        _world.Run(1);

        // ToList takes the snapshot now. A lazy query would run after the batch and count the new
        // copies as old ones, which would spoil the parent check at the end.
        var pooled = _pool.Pool.Select(e => e.PooledObj).ToList();
        var holder = _world.CreateObject("Holder").Transform;

        var batch = new List<SceneObject>();
        _pool.GetPooledObjects(Util.m_ExplosionID, count, batch, holder);

        Assert.Equal(entries.Select(i => _pool.Pool[i].PooledObj), batch);
        Assert.DoesNotContain(destroyed, batch);
        Assert.All(batch, obj => Assert.False(obj.ActiveInHierarchy));
        // Copies made for the batch are made where the caller puts them; copies that were free stay where they are.
        Assert.All(batch, obj => Assert.Equal(pooled.Contains(obj) ? null : holder, obj.Transform.Parent));
    }

    /// <summary>
    /// Each template carries an EnableCounter, so a copy can report how often it was enabled.
    /// </summary>
    private ObjectPoolProperty Template(string name, int id)
    {
        var template = _world.CreateTemplate(name);
        template.AddComponent<EnableCounter>();
        return new ObjectPoolProperty { Name = name, PooledObj = template, PooledObjID = id };
    }

    /// <summary>
    /// Appends the copies to the pool as soon as the component is added; callers read the entries
    /// straight away without running a frame. Copies get no parent when none is given.
    /// </summary>
    private void Prefill(int id, int amount, SceneObject? parent = null)
    {
        var filler = new CreatePoolObj { pool = _pool };
        filler.Objects.Add(new CreateManagerProperty { pool = _effects, ıd = id, Amount = amount, ParentObj = parent });
        _world.CreateObject("Filler").AddComponent(filler);
    }

    private sealed class EnableCounter : Component
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }
}
