/*
 * Checks what Instantiate copies from a template and what it shares, how scenes load, and whether
 * hooks may change objects while they run. Gun, Spawner and Order hold references of several
 * kinds, so a copy can be compared with its template field by field. The scene tests register
 * builder callbacks under an index and a name, load them through world.Scenes, and look for named
 * objects to see whose content is alive. Holder adds a singleton claim, to show what outlives a
 * load.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Content;
using Deepwake.Engine.Tests.Content;

namespace Deepwake.Engine.Tests.Core;

public sealed class TemplateAndSceneTests
{
    /// <summary>
    /// The fields cover the kinds of reference a copy has to treat differently: a part of the same
    /// template, a transform, the component itself, lists, a bound delegate and an opaque object.
    /// </summary>
    private sealed class Gun : Component
    {
        public SceneObject? Muzzle;
        public Transform? Barrel;
        public Gun? Self;
        public List<SceneObject> Parts = new();
        public readonly List<int> Shots = new();
        public Action? Fired;
        /// <summary>
        /// Each constructed Gun makes a new object, so finding the template's instance in a copy
        /// proves that the reference was carried over.
        /// </summary>
        public object SharedAsset = new();

        public int Awakes { get; private set; }

        protected override void Awake() => Awakes++;

        public void OnFired() => Shots.Add(1);
    }

    private sealed class Spawner : Component
    {
        public List<Order> Orders = new();
        public Order? First;
        public Dictionary<string, Order> ByName = new();
        public Shot? Shot;
        public Order? Registered;
        public Catalog? Catalog;
    }

    // A plain record: copied with its component.
    private sealed class Order
    {
        public int Count;
        public int[] IDs = [];
        public SceneObject? Anchor;
        public Order? Next;
    }

    /// <summary>
    /// Reached through GetService, so the instance belongs to the world, and a copied component
    /// keeps pointing at it.
    /// </summary>
    private sealed class Catalog : IWorldService<Catalog>
    {
        public static Catalog Create(World world) => new();
    }

    private sealed class Holder : Component
    {
        public static Holder? Instance => Singleton.Of<Holder>();

        public bool Survivor { get; private set; }

        /// <summary>
        /// ClaimFirst returns whether this component got the slot, and the result is kept for the
        /// scene test to read.
        /// </summary>
        protected override void Awake() => Survivor = Singleton.ClaimFirst(this);
    }

    [Fact]
    public void Copies_of_a_template_point_at_their_own_parts_and_share_assets()
    {
        using var world = TestWorlds.Create();
        var template = world.CreateTemplate("gun");
        var muzzle = template.AddChild("muzzle");
        var gun = template.AddComponent<Gun>();
        gun.Muzzle = muzzle;
        gun.Barrel = muzzle.Transform;
        gun.Self = gun;
        gun.Parts.Add(muzzle);
        gun.Fired = gun.OnFired;
        muzzle.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The copy's root stands at x = 10 and the muzzle keeps its local offset of 1, which gives
        // the 11 checked below.
        var a = world.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = world.Instantiate(template);
        var gunA = a.GetComponent<Gun>()!;
        var gunB = b.GetComponent<Gun>()!;

        // The template's own Gun never wakes; the copy wakes once, inside Instantiate, as no tick
        // runs in this test.
        Assert.Equal(0, gun.Awakes);
        Assert.Equal(1, gunA.Awakes);
        Assert.NotSame(gunA, gunB);
        Assert.Same(a.Transform.GetChild(0).SceneObject, gunA.Muzzle);
        Assert.Same(gunA.Muzzle!.Transform, gunA.Barrel);
        Assert.Same(gunA, gunA.Self);
        Assert.Same(gunA.Muzzle, gunA.Parts[0]);
        Assert.NotSame(gunA.Shots, gunB.Shots);
        Assert.Same(gun.SharedAsset, gunA.SharedAsset);
        Assert.Equal(new Vector3(11, 0, 0), gunA.Muzzle.Transform.Position);

        // The delegate was bound to the template's gun. In the copy it must be bound to the copy,
        // or the shot would land in the template's list and gunA's would stay empty.
        gunA.Fired!();
        Assert.Single(gunA.Shots);
        Assert.Empty(gunB.Shots);
        Assert.Empty(gun.Shots);
    }

    [Fact]
    public void Copies_of_a_template_own_their_plain_records_and_share_assets_and_services()
    {
        using var world = TestWorlds.Create();
        var template = world.CreateTemplate("spawner");
        var anchor = template.AddChild("anchor");
        var registered = new Order();
        // Registration alone makes the difference here: this Order has the same type as the copied
        // ones, but as a registered asset it is shared.
        world.GetService<AssetDatabase>().Register("registered", registered);
        var first = new Order { Count = 3, IDs = [7], Anchor = anchor };
        // The order points at itself and is also reached through Orders, First and ByName. Copying
        // has to remember what it has already copied; otherwise it would never end, or would turn
        // one order into several.
        first.Next = first;
        var spawner = template.AddComponent(new Spawner
        {
            Orders = [first, new Order { Count = 1 }],
            First = first,
            ByName = new(StringComparer.OrdinalIgnoreCase) { ["first"] = first },
            Shot = new Shot(),
            Registered = registered,
            Catalog = world.GetService<Catalog>(),
        });

        var copy = world.Instantiate(template).GetComponent<Spawner>()!;
        var own = copy.Orders[0];
        // The copy is changed first and the template read afterwards. The template still holding 3
        // and 7 shows that the array was copied too, and not just the record around it.
        own.Count = 9;
        own.IDs[0] = 8;

        Assert.NotSame(first, own);
        Assert.Equal((3, 7), (first.Count, first.IDs[0]));
        Assert.NotSame(spawner.Orders[1], copy.Orders[1]);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, own.Anchor);
        Assert.Same(own, own.Next);
        Assert.Same(own, copy.First);
        // The upper-case key is found because the copied dictionary kept its case-insensitive
        // comparer.
        Assert.Same(own, copy.ByName["FIRST"]);
        Assert.Same(spawner.Shot, copy.Shot);
        Assert.Same(registered, copy.Registered);
        Assert.Same(spawner.Catalog, copy.Catalog);
    }

    /// <summary>
    /// Both builders create a Holder. The first one's claim moves its object out of the scene, so
    /// it outlives the load; the one built by Hub finds the slot taken and its object is destroyed,
    /// while the ordinary "menu thing" goes with its scene.
    /// </summary>
    [Fact]
    public void Survivors_outlive_a_scene_load_and_a_second_first_wins_holder_removes_itself()
    {
        using var world = TestWorlds.Create();
        var built = new List<string>();
        world.Scenes.Register(0, "Menu", w =>
        {
            built.Add("Menu");
            w.CreateObject("holder").AddComponent<Holder>();
            w.CreateObject("menu thing");
        });
        world.Scenes.Register(1, "Hub", w =>
        {
            built.Add("Hub");
            w.CreateObject("holder").AddComponent<Holder>();
            w.CreateObject("hub thing");
        });
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        world.Scenes.LoadScene(0);
        // Read before any tick: this first load has already built its scene when LoadScene
        // returns.
        var first = Holder.Instance;
        world.Tick(0.01);
        world.Scenes.LoadScene("Hub");
        world.Tick(0.01);

        Assert.Equal("Hub", world.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Menu", "Hub" }, loaded);
        Assert.Same(first, Holder.Instance);
        Assert.True(first!.Survivor);
        Assert.True(first.IsAlive());
        Assert.Null(world.Find("menu thing"));
        Assert.NotNull(world.Find("hub thing"));
        var holders = new List<Holder>();
        // Inactive objects are included, so a second holder that had merely been switched off
        // would be counted too.
        world.FindObjectsOfType(holders, includeInactive: true);
        Assert.Single(holders);
    }

    [Fact]
    public void A_held_background_load_waits_at_ninety_percent_until_allowed()
    {
        using var world = TestWorlds.Create();
        world.Scenes.Register(0, "Start", w => w.CreateObject("start"));
        world.Scenes.Register(2, "Level", w => w.CreateObject("level"));
        world.Scenes.LoadScene(0);

        var op = world.Scenes.LoadSceneAsync(2);
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        // Progress stops at 0.9 for as long as activation is held back, however many frames pass,
        // and the old scene stays in place. Once allowed, the switch takes one tick.
        world.Run(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("start"));

        op.AllowSceneActivation = true;
        world.Tick(0.01);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // BuildIndex is the number given to Register, not a position in a list: this scene was
        // registered second but has index 2.
        Assert.Equal(2, world.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(world.Find("level"));
        Assert.Null(world.Find("start"));
    }

    [Fact]
    public void An_unknown_scene_fails_with_an_error_and_keeps_the_current_one()
    {
        using var world = TestWorlds.Create();
        world.Scenes.Register(0, "Start", w => w.CreateObject("start"));
        world.Scenes.LoadScene(0);

        var op = world.Scenes.LoadSceneAsync(42);
        world.Run(2);

        // A failed load still counts as done, so code that waits for IsDone does not hang, but it
        // has to read Failed to tell the two endings apart.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.NotNull(world.Find("start"));
    }

    /// <summary>
    /// The builder makes one object and then throws. The exception does not reach the caller of
    /// LoadScene or Tick: its message is logged once as an error, SceneLoaded is still raised, and
    /// the object made before the throw remains.
    /// </summary>
    [Fact]
    public void A_scene_whose_builder_fails_is_reported_and_runs_with_what_was_built()
    {
        using var log = Log.Capture();
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register(0, "Broken", w =>
        {
            w.CreateObject("built");
            throw new InvalidOperationException("no floor");
        });
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        world.Scenes.LoadScene(0);
        world.Tick(0.01);

        Assert.Equal(["Broken"], loaded);
        Assert.NotNull(world.Find("built"));
        Assert.Equal(1, log.Count(LogLevel.Error, "no floor"));
    }

    /// <summary>
    /// Much of the check is that 30 frames of nested changes neither throw nor loop without end;
    /// the object count is read at the end.
    /// </summary>
    [Fact]
    public void Adding_and_destroying_from_inside_hooks_is_safe()
    {
        using var world = TestWorlds.Create();
        var root = world.CreateObject("root");
        root.AddComponent<Churn>();
        world.Run(30);
        Assert.True(world.ObjectCount < 40);
    }

    private sealed class Churn : Component
    {
        protected override void Update()
        {
            // Adding Churn2 sets off the whole chain inside this Update: its Awake adds Churn3,
            // whose Awake switches the object off. Destroy then follows in the same hook.
            var o = World.CreateObject("spawn");
            o.AddComponent<Churn2>();
            o.Destroy();
        }
    }

    private sealed class Churn2 : Component
    {
        /// <summary>
        /// Adds a component while the object's first one is still waking, so the component list
        /// changes during the engine's own work on it.
        /// </summary>
        protected override void Awake() => SceneObject.AddComponent<Churn3>();

        protected override void OnEnable() => World.CreateObject("enable-spawn").DestroyImmediate();
    }

    private sealed class Churn3 : Component
    {
        protected override void Awake() => SceneObject.SetActive(false);

        /// <summary>
        /// Asks for the opposite state from inside the change itself, so the engine has to cope
        /// with an object that is switched on again while it is being switched off.
        /// </summary>
        protected override void OnDisable() => SceneObject.SetActive(true);
    }
}
