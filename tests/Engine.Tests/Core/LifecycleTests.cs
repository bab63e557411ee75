/*
 * Checks when the engine calls component hooks, and what object look-ups return, by driving a
 * private world tick by tick. Recorder components write "label.hook" strings into a list that
 * several of them can share, so the list shows the order across objects as well as within one. The
 * tests act between ticks or from inside a hook, then compare the journal with an expected order.
 * Tick lengths matter: the expected FixedUpdate entries fit a fixed step of 0.02 seconds, so a
 * shorter tick may bring none. The later tests cover look-ups and the quit hook.
 */
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Settable so that several recorders can write to one list; a recorder that is given none
        /// keeps its own.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        public string Label { get; set; } = "r";

        public Action<Recorder>? OnFirstUpdate { get; set; }

        private bool _updated;

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected override void FixedUpdate() => Note("FixedUpdate");

        protected override void Update()
        {
            Note("Update");
            if (!_updated)
            {
                // The flag is set before the call, so the callback runs at most once even if it
                // throws or leads back into Update.
                _updated = true;
                OnFirstUpdate?.Invoke(this);
            }
        }

        protected override void LateUpdate() => Note("LateUpdate");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        private void Note(string hook) => Journal.Add($"{Label}.{hook}");
    }

    /// <summary>
    /// Destroy is called between the second and third tick, yet the third frame still runs in full:
    /// removal waits for the end of a frame, and OnDisable comes before OnDestroy. Start appears in
    /// the first frame and is absent from the other two.
    /// </summary>
    [Fact]
    public void Hooks_run_in_frame_order_and_start_once_before_the_first_update()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        obj.AddComponent(new Recorder { Journal = journal });

        world.Tick(0.02);
        world.Tick(0.02);
        obj.Destroy();
        world.Tick(0.02);

        Assert.Equal(
            new[]
            {
                "r.Awake", "r.OnEnable",
                "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate",
                "r.FixedUpdate", "r.Update", "r.LateUpdate",
                "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
            },
            journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.IsAlive());
        Assert.Null(world.Find("a"));
    }

    /// <summary>
    /// AddComponent runs Awake and OnEnable on the spot, which is why c.Awake lands between
    /// s.Update and s.LateUpdate. Start waits for the next frame, and until it has run the child
    /// gets no LateUpdate either. The spawner's own destruction waits until its LateUpdate is over.
    /// </summary>
    [Fact]
    public void Objects_made_during_an_update_start_on_the_next_frame_and_destroy_at_its_end()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        SceneObject? spawned = null;
        var spawner = world.CreateObject("spawner");
        spawner.AddComponent(new Recorder
        {
            Journal = journal,
            Label = "s",
            OnFirstUpdate = r =>
            {
                spawned = r.World.CreateObject("child");
                spawned.AddComponent(new Recorder { Journal = journal, Label = "c" });
                r.SceneObject.Destroy();
            },
        });

        // A 60th of a second is about 0.0167, below a 0.02 step, so the first tick has no
        // FixedUpdate. The second tick brings the sum to about 0.0333, enough for one step, and
        // c.FixedUpdate appears after c.Start.
        world.Tick(1d / 60d);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate", "s.OnDisable", "s.OnDestroy" }, journal);

        journal.Clear();
        world.Tick(1d / 60d);
        Assert.Equal(new[] { "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, journal);
        Assert.True(spawned.IsAlive());
    }

    [Fact]
    public void A_phase_runs_components_in_the_order_they_started_and_a_re_enabled_one_goes_last()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var recorders = new List<Recorder>();
        foreach (var label in new[] { "a", "b", "c" })
        {
            recorders.Add(world.CreateObject(label).AddComponent(new Recorder { Journal = journal, Label = label }));
        }

        world.Tick(0.02);
        // Switching a recorder off and on again moves it to the end of the running order, so a, b,
        // c becomes b, c, a. The journal is cleared afterwards to drop the entries of the first
        // frame and of the switch itself.
        recorders[0].Enabled = false;
        recorders[0].Enabled = true;
        journal.Clear();
        world.Tick(0.02);

        // The leading dot in the suffix matters: "a.FixedUpdate" and "a.LateUpdate" end in
        // "Update" but not in ".Update".
        Assert.Equal(new[] { "b.Update", "c.Update", "a.Update" }, journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.Equal(new[] { "b.LateUpdate", "c.LateUpdate", "a.LateUpdate" }, journal.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The child is never switched off itself; it is dormant because its parent is, and a component
    /// added in that state does not even get Awake. SetActive(true) on the parent then runs Awake
    /// and OnEnable before it returns. Start is not in the list, since no frame has run since.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_templates_stay_dormant_until_activated()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = parent.AddChild("child");
        child.AddComponent(new Recorder { Journal = journal });
        var template = world.CreateTemplate("template");
        template.AddComponent(new Recorder { Journal = journal, Label = "t" });

        world.Run(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // The exact list also shows that the template's recorder stayed silent, because its
        // entries would begin with "t".
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        parent.SetActive(false);
        Assert.Equal("r.OnDisable", journal[^1]);
        Assert.Null(world.Find("template"));
    }

    [Fact]
    public void Disabled_components_get_no_updates_but_keep_their_object()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var recorder = world.CreateObject("a").AddComponent(new Recorder { Journal = journal });
        world.Tick(0.01);
        journal.Clear();

        // The three ticks of 0.01 add up to 0.01, 0.02 and 0.03. With a 0.02 step, the one physics
        // step falls in the second tick, while the recorder is off, so no FixedUpdate is expected.
        // Enabling it again does not repeat Awake or Start.
        recorder.Enabled = false;
        world.Tick(0.01);
        recorder.Enabled = true;
        world.Tick(0.01);

        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void A_removed_component_runs_out_the_frame_then_is_destroyed_and_its_object_stays()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        var recorder = obj.AddComponent(new Recorder { Journal = journal });
        world.Tick(0.02);
        journal.Clear();

        obj.RemoveComponent(recorder);
        // Removal is put off to the end of the next frame, so the look-up still finds the
        // component here, and it gets one more full round of hooks before OnDisable and OnDestroy.
        Assert.Same(recorder, obj.GetComponent<Recorder>());
        world.Tick(0.02);

        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(0, obj.ComponentCount);
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void Look_ups_find_components_by_type_interface_tag_and_name()
    {
        using var world = TestWorlds.Create();
        var root = world.CreateObject("root");
        var arm = root.AddChild("Arm");
        var hand = arm.AddChild("Hand");
        hand.Tag = "Player";
        var recorder = hand.AddComponent<Recorder>();

        Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
        // Asking for the base type from hand returns hand's own recorder, so the upward search
        // begins at the object itself and not at its parent.
        Assert.Same(recorder, hand.GetComponentInParent<Component>());
        Assert.Same(hand, world.Find("root/Arm/Hand"));
        Assert.Same(hand, world.Find("Hand"));
        Assert.Same(hand, world.FindWithTag("Player"));
        Assert.Same(recorder, world.FindObjectOfType<Recorder>());

        // Switching off arm hides hand as well, though hand's own flag is untouched: look-ups go
        // by activity in the hierarchy unless includeInactive is set.
        arm.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(world.FindObjectOfType<Recorder>());
        Assert.Same(recorder, world.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(world.FindWithTag("Player"));
    }

    /// <summary>
    /// The remembering overloads keep a number in the caller's variable: nonzero after a miss, zero
    /// after a hit. While nothing happens that could turn the miss into a hit, the number and the
    /// null answer stay the same. Each row makes one change that has to end the miss, and the query
    /// is picked so that this change is what satisfies it.
    /// </summary>
    [Theory]
    [InlineData("made")]
    [InlineData("activated")]
    [InlineData("renamed")]
    [InlineData("retagged")]
    [InlineData("moved under the root")]
    [InlineData("given the component")]
    public void A_remembered_miss_holds_until_something_could_be_found_then_answers_like_the_plain_find(string change)
    {
        using var world = TestWorlds.Create();
        var root = world.CreateObject("root");
        var foot = world.CreateObject("Foot");
        // An object named Hand exists from the start but is inactive, so the name query misses
        // because of its state, not for want of the name. The "activated" row later switches it
        // on.
        var hidden = world.CreateObject("Hand");
        hidden.SetActive(false);
        // The lambdas capture this local, so the ref argument updates the same variable that the
        // assertions read, and the number lives on between calls.
        var lastMiss = 0;
        (Func<SceneObject?> Plain, Func<SceneObject?> Remembered) find = change switch
        {
            "retagged" => (() => world.FindWithTag("Player"), () => world.FindWithTag("Player", ref lastMiss)),
            "moved under the root" => (() => world.Find("root/Foot"), () => world.Find("root/Foot", ref lastMiss)),
            "given the component" => (() => world.FindObjectOfType<Recorder>()?.SceneObject, () => world.FindObjectOfType<Recorder>(ref lastMiss)?.SceneObject),
            _ => (() => world.Find("Hand"), () => world.Find("Hand", ref lastMiss)),
        };

        Assert.Null(find.Remembered());
        var missed = lastMiss;
        Assert.NotEqual(0, missed);
        // Neither a SetActive that changes nothing nor a passing frame may give up the remembered
        // miss, so the number must come out unchanged.
        hidden.SetActive(false);
        world.Tick(TestWorlds.Frame);
        Assert.Null(find.Remembered());
        Assert.Equal(missed, lastMiss);

        switch (change)
        {
            case "made":
                world.CreateObject("Hand");
                break;
            case "activated":
                hidden.SetActive(true);
                break;
            case "renamed":
                foot.Name = "Hand";
                break;
            case "retagged":
                foot.Tag = "Player";
                break;
            case "moved under the root":
                foot.Transform.SetParent(root.Transform);
                break;
            case "given the component":
                foot.AddComponent<Recorder>();
                break;
        }

        // The plain look-up is checked for a result first; without that, two nulls would count as
        // the same answer in the next assertion.
        Assert.NotNull(find.Plain());
        Assert.Same(find.Plain(), find.Remembered());
        Assert.Equal(0, lastMiss);
    }

    /// <summary>
    /// No tick runs before Quit, so a component that has not had its Start still hears the hook,
    /// and it does so before Quit returns. Counting the calls, rather than setting a flag, would
    /// also expose a second one.
    /// </summary>
    [Fact]
    public void Quit_reaches_components_that_listen_for_it()
    {
        using var world = TestWorlds.Create();
        var quitter = world.CreateObject("q").AddComponent<Quitter>();
        world.Quit();
        Assert.Equal(1, quitter.Calls);
    }

    private sealed class Quitter : Component
    {
        public int Calls { get; private set; }

        protected override void OnApplicationQuit() => Calls++;
    }
}
