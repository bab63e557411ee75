/*
 * Exercises the animator inside a small world: state changes, frame timing, curves, events, and
 * how it behaves when paused, copied, switched off or given another controller. A test builds a
 * controller in code, puts it on an object, sets parameters and ticks the world by fixed steps,
 * then reads the state name, the shown sprite or the driven values. Time moves only through those
 * ticks, so each expected result follows from counting them. Sprites are registered only where a
 * test looks at what is shown; tests of states alone do without.
 */
using System.Numerics;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// One frame at the 8 frames a second used by the clips here. It is a power of two, so sums of
    /// ticks are exact and a time can land precisely on a frame's edge.
    /// </summary>
    private const double Eighth = 0.125;

    // idle <-> swim by the bool "swim"; "hit" from any state, back to idle at the end of its clip.
    private static AnimatorController Diver()
    {
        // The state added first is the one an animator starts in, so idle has to stay ahead of the
        // others.
        var c = new AnimatorController("diver");
        c.AddParameter("swim", AnimatorParameterType.Bool);
        c.AddParameter("hit", AnimatorParameterType.Trigger);
        c.AddState("idle", AnimationFixture.Frames("idle", 8f, true, "i0", "i1"));
        c.AddState("swim", AnimationFixture.Frames("swim", 8f, true, "s0", "s1"));
        c.AddState("hit", AnimationFixture.Frames("hit", 8f, false, "h0", "h1"));
        c.AddTransition(AnimatorController.AnyState, "hit").When("hit");
        c.AddTransition("idle", "swim").When("swim");
        c.AddTransition("swim", "idle").When("!swim");
        // No condition, only an exit time: the hit clip has two frames, 0.25 s, and must play to
        // its end before idle follows.
        c.AddTransition("hit", "idle").WithExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_from_any_state()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "i0", "i1", "s0", "s1", "h0", "h1");
        var (_, animator, renderer) = AnimationFixture.Animated(world, Diver());
        animator.SetBool("swim", true);
        world.Tick(Eighth);
        Assert.Equal("swim", animator.CurrentStateName);

        animator.SetTrigger("hit");
        // Setting a trigger that is already set does not queue a second one; a single transition
        // clears it.
        animator.SetTrigger("hit");
        world.Tick(Eighth);
        Assert.Equal("hit", animator.CurrentStateName);
        Assert.Equal("h0", renderer.Shown());
        Assert.False(animator.GetTrigger("hit"));

        // The clip plays for two eighths and leaves on the second; swim is still on, and the trigger does not fire again.
        world.Run(2, Eighth);
        // Idle shows although swim is on, because a tick takes one transition: the way on to swim
        // waits for the next tick.
        Assert.Equal("idle", animator.CurrentStateName);
        world.Run(4, Eighth);
        Assert.Equal("swim", animator.CurrentStateName);
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        using var world = TestWorlds.Create();
        var (_, animator, _) = AnimationFixture.Animated(world, Diver());
        animator.SetTrigger("hit");
        animator.ResetTrigger("hit");
        // The trigger was cleared before any tick could look at it; parameters only lead to a
        // transition when the world ticks.
        world.Tick(Eighth);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_bool_switches_states_both_ways()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "i0", "i1", "s0", "s1");
        var (_, animator, renderer) = AnimationFixture.Animated(world, Diver());

        // Half a frame, 0.0625 s, so the first sprite is still up.
        world.Tick(Eighth / 2);
        Assert.Equal(("idle", "i0"), (animator.CurrentStateName, renderer.Shown()));
        animator.SetBool("swim", true);
        Assert.True(animator.GetBool("swim"));
        world.Tick(Eighth);
        // The new state starts at its beginning on the tick that switches. Had that tick's 0.125 s
        // counted towards it, s1 would show already.
        Assert.Equal(("swim", "s0"), (animator.CurrentStateName, renderer.Shown()));
        Assert.Equal(Animator.StringToHash("swim"), animator.CurrentStateHash);
        animator.SetBool("swim", false);
        world.Tick(Eighth);
        Assert.True(animator.IsInState("idle"));
    }

    /// <summary>
    /// Exit time is measured in clip lengths and keeps counting over loops. The clip has four
    /// frames, 0.5 s, so an exit time of 1.5 is 0.75 s, or six ticks.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)] // the 0.5 s clip ends on tick 4
    [InlineData(true, 0.5f, 2)] // looping: halfway
    [InlineData(true, 1.5f, 6)] // looping past one pass: 0.75 s
    public void Exit_time_switches_on_the_frame_it_is_reached(bool loop, float exitTime, int switchTick)
    {
        using var world = TestWorlds.Create();
        var c = new AnimatorController("exit");
        c.AddState("attack", AnimationFixture.Frames("attack", 8f, loop, "a0", "a1", "a2", "a3"));
        c.AddState("idle");
        c.AddTransition("attack", "idle").WithExitTime(exitTime);
        var (_, animator, _) = AnimationFixture.Animated(world, c);

        // One tick short of the switch, to catch a transition that comes early: in the last row
        // five ticks make 0.625 s, only 1.25 lengths.
        world.Run(switchTick - 1, Eighth);
        Assert.Equal("attack", animator.CurrentStateName);
        world.Tick(Eighth);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Float_and_int_conditions_compare_with_their_thresholds()
    {
        using var world = TestWorlds.Create();
        var c = new AnimatorController("numbers");
        c.AddParameter("speed", AnimatorParameterType.Float);
        // Starts at 3 because the transition to "empty" leaves from any state: starting at 0 it
        // would fire on the first tick.
        c.AddParameter("ammo", AnimatorParameterType.Int, 3f);
        c.AddState("idle");
        c.AddState("run");
        c.AddState("empty");
        c.AddTransition(AnimatorController.AnyState, "empty").When("ammo == 0");
        c.AddTransition("idle", "run").When("speed > 0.5");
        c.AddTransition("run", "idle").When("speed < 0.5");
        var (_, animator, _) = AnimationFixture.Animated(world, c);

        // Exactly on the threshold, where neither "> 0.5" nor "< 0.5" holds, so nothing moves.
        animator.SetFloat("speed", 0.5f);
        world.Tick(Eighth);
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetFloat("speed", 2f);
        world.Tick(Eighth);
        Assert.Equal("run", animator.CurrentStateName);
        // The animator is in "run", which has no transition of its own to "empty"; the one from
        // any state takes it there.
        animator.SetInteger("ammo", 0);
        world.Tick(Eighth);
        Assert.Equal("empty", animator.CurrentStateName);
        Assert.Equal(0, animator.GetInteger("ammo"));
    }

    /// <summary>
    /// Samples fall every 1/16 s, two to a frame. The second, at 0.125 s, already shows b, as a
    /// frame's end belongs to the next. The sixth, at 0.375 s, is the clip's end: a loop wraps to
    /// a, a single pass stays on c.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "a", "b", "b", "c", "c", "a", "a", "b" })]
    [InlineData(false, new[] { "a", "b", "b", "c", "c", "c", "c", "c" })]
    public void Frames_advance_at_the_frame_rate(bool loop, string[] expected)
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "a", "b", "c");
        var c = new AnimatorController("frames");
        c.AddState("play", AnimationFixture.Frames("abc", 8f, loop, "a", "b", "c"));
        var (_, _, renderer) = AnimationFixture.Animated(world, c);

        var shown = new List<string?>();
        for (var i = 0; i < expected.Length; i++)
        {
            world.Tick(Eighth / 2);
            shown.Add(renderer.Shown());
        }

        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_frame_can_last_longer_than_the_rate_and_speed_scales_time()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "a", "b");
        // The first frame has its own 0.5 s; the second takes the rate's 1/8 s, which gives the
        // length of 0.625 s.
        var clip = new AnimationClip("hold") { FrameRate = 8f }.AddFrame("a", 0.5f).AddFrame("b");
        var c = new AnimatorController("hold");
        c.AddState("play", clip);
        var (_, animator, renderer) = AnimationFixture.Animated(world, c);

        Assert.Equal(0.625f, clip.Length, 5);
        world.Run(2, Eighth);
        Assert.Equal("a", renderer.Shown());
        animator.Speed = 2f;
        world.Tick(Eighth);
        Assert.Equal("b", renderer.Shown());
        // Two ticks at normal speed make 0.25 s and one at double speed adds 0.25 s: 0.5 / 0.625 =
        // 0.8.
        Assert.Equal(0.8f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void A_speed_parameter_scales_its_state_from_the_first_frame()
    {
        using var world = TestWorlds.Create();
        var c = new AnimatorController("paddle");
        c.AddParameter("pace", AnimatorParameterType.Float, 0.5f);
        c.AddState("swim", AnimationFixture.Frames("swim", 8f, true, "a", "b", "c", "d")).SpeedParameter = "pace";
        var (_, animator, _) = AnimationFixture.Animated(world, c);

        world.Tick(Eighth);
        // At pace 0.5 the tick counts 0.0625 s of a 0.5 s clip, so the parameter's default is in
        // force from the first tick.
        Assert.Equal(0.125f, animator.NormalizedTime, 4);
        animator.SetFloat("pace", 2f);
        world.Tick(Eighth);
        // At pace 2 the tick adds 0.25 s: 0.3125 / 0.5 = 0.625. A new pace changes the time to
        // come, not the time already played.
        Assert.Equal(0.625f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Frames_and_colours_also_show_on_other_sprite_targets()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "badge0", "badge1");
        // The empty path means the animator's own object. There is no sprite renderer on it, so
        // frames and alpha can only arrive through the sprite target interface.
        var clip = AnimationFixture.Frames("badge", 8f, false, "badge0", "badge1")
            .AddCurve("", ClipProperty.ColorA, AnimationCurve.Linear(0f, 0f, 0.25f, 1f));
        var c = new AnimatorController("badge");
        c.AddState("hit", clip);
        var obj = world.CreateObject("badge");
        var image = obj.AddComponent<Image>();
        obj.AddComponent<Animator>().Controller = c;

        world.Run(2, Eighth);
        // Two ticks reach 0.25 s, the end of both the frames and the curve; a clip that does not
        // loop rests on its last values.
        Assert.Equal(("badge1", 1f), (image.Sprite?.Name, image.Color.A));
    }

    [Fact]
    public void Unscaled_animators_play_while_the_game_is_paused()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "a", "b");
        var c = new AnimatorController("pause");
        c.AddState("play", AnimationFixture.Frames("ab", 8f, true, "a", "b"));
        var (_, scaled, scaledRenderer) = AnimationFixture.Animated(world, c, "game");
        // Both animators share one controller, so the playing time has to be kept by each animator
        // and not in the controller.
        var (_, real, realRenderer) = AnimationFixture.Animated(world, c, "menu");
        real.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        world.Time.TimeScale = 0f;
        world.Tick(Eighth);
        // A time scale of 0 gives the scaled animator no time at all, while the other gets the
        // full 0.125 s and moves on to b.
        Assert.Equal(0f, scaled.NormalizedTime);
        Assert.Equal(("a", "b"), (scaledRenderer.Shown(), realRenderer.Shown()));
    }

    [Fact]
    public void Curves_drive_transform_colour_and_child_switches()
    {
        using var world = TestWorlds.Create();
        var clip = new AnimationClip("bob") { Loop = false }
            .AddCurve("", ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 2f))
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, -1f))
            .AddCurve("Body", ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddCurve("Body", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .AddActiveTrack("Bubbles", (0f, false), (0.5f, true));
        var c = new AnimatorController("bob");
        c.AddState("bob", clip);
        var obj = world.CreateObject("diver");
        var body = obj.AddChild("Body");
        var renderer = body.AddComponent<SpriteRenderer>();
        var bubbles = obj.AddChild("Bubbles");
        obj.AddComponent<Animator>().Controller = c;

        world.Run(2, Eighth);
        // At 0.25 s the track still holds its first key; it has no in-between values and changes
        // only at 0.5 s.
        Assert.False(bubbles.ActiveSelf);
        world.Run(2, Eighth);
        // Four ticks reach 0.5 s, the middle of each line: height 1, scale 0 on the way from 1 to
        // -1, alpha 0.5 and 45 degrees. X and Z have no curve and stay at 0.
        Assert.Equal(new Vector3(0f, 1f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(0f, obj.Transform.LocalScale.X, 5);
        Assert.Equal(0.5f, renderer.Color.A, 5);
        Assert.Equal(45f, body.Transform.LocalEulerAngles.Z, 3);
        Assert.True(bubbles.ActiveSelf);
    }

    [Fact]
    public void Active_keys_at_the_same_time_keep_their_order_so_the_later_one_holds()
    {
        // Listed latest first, so the track must sort them; each time switches off, then on again.
        var keys = new List<(float Time, bool Active)>();
        // Forty keys are needed: .NET's own sort uses insertion sort on 16 elements or fewer,
        // which keeps equal items in order, so a short list would pass even with an unstable sort.
        for (var i = 19; i >= 0; i--)
        {
            keys.Add((i * 0.1f, false));
            keys.Add((i * 0.1f, true));
        }

        var track = new AnimationClip("blink").AddActiveTrack("Light", [.. keys]).ActiveTracks[0];

        for (var i = 0; i < 20; i++)
        {
            // Uses the same expression as the keys, so the float is identical and the lookup falls
            // exactly on the pair, where the later "on" must win.
            Assert.True(track.ValueAt(i * 0.1f), $"at {i * 0.1f}");
        }
    }

    /// <summary>
    /// The argument is fitted to the method: Splash takes none and drops the 9 it is sent, while
    /// Explode wants a vector, is sent nothing and gets the default (0, 0).
    /// </summary>
    [Fact]
    public void Events_call_public_methods_with_their_argument()
    {
        using var world = TestWorlds.Create();
        var clip = new AnimationClip("events") { Loop = false, Length = 1f }
            .AddEvent(new AnimationEvent(0.1f, nameof(Receiver.Splash)))
            .AddEvent(AnimationEvent.WithInt(0.2f, nameof(Receiver.Hit), 3))
            .AddEvent(AnimationEvent.WithFloat(0.3f, nameof(Receiver.Push), 1.5f))
            .AddEvent(AnimationEvent.WithString(0.4f, nameof(Receiver.Say), "ahoy"))
            .AddEvent(AnimationEvent.WithBool(0.5f, nameof(Receiver.Shoot), true))
            .AddEvent(AnimationEvent.WithInt(0.6f, nameof(Receiver.Splash), 9))
            .AddEvent(new AnimationEvent(0.7f, nameof(Receiver.Explode)));
        var c = new AnimatorController("events");
        c.AddState("play", clip);
        var (obj, _, _) = AnimationFixture.Animated(world, c);
        // Added after the animator has its controller, so the event's target cannot be settled
        // once and for all at that moment.
        var receiver = obj.AddComponent<Receiver>();

        world.Run(3, Eighth);
        // Three ticks reach 0.375 s, past the events at 0.1, 0.2 and 0.3 s but short of the one at
        // 0.4 s. Several events may fall into one tick and are called in order of time.
        Assert.Equal(["Splash", "Hit 3", "Push 1.5"], receiver.Calls);
        world.Run(5, Eighth);
        Assert.Equal(["Splash", "Hit 3", "Push 1.5", "Say ahoy", "Shoot True", "Splash", "Explode (0, 0)"], receiver.Calls);
    }

    [Fact]
    public void A_looping_clip_calls_its_events_every_pass_and_a_missing_method_warns_once()
    {
        using var log = Log.Capture();
        using var world = TestWorlds.Create();
        var clip = new AnimationClip("loop") { Length = 0.5f }
            .AddEvent(new AnimationEvent(0f, nameof(Receiver.Splash)))
            .AddEvent(new AnimationEvent(0.25f, "Vanished"));
        var c = new AnimatorController("loop");
        c.AddState("play", clip);
        var obj = world.CreateObject("actor");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = c;

        world.Run(8, Eighth);
        // Rebinding leaves the playing time alone: the eight ticks before it end at 1 s and the
        // four after it at 1.5 s, where the fourth pass begins.
        animator.Rebind();
        world.Run(4, Eighth);

        Assert.Equal(4, receiver.Calls.Count); // passes start at 0, 0.5, 1 and 1.5 s
        // The missing method comes due at 0.25, 0.75 and 1.25 s, the last of them after the
        // rebind, and still gives one warning.
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Vanished'"));
    }

    [Fact]
    public void Unknown_names_warn_once_each_and_change_nothing()
    {
        using var log = Log.Capture();
        using var world = TestWorlds.Create();
        var (_, animator, _) = AnimationFixture.Animated(world, Diver());

        for (var i = 0; i < 3; i++)
        {
            // Warnings go by name, not by call: a bool and a trigger called "jump", three times
            // over, are six calls and one warning.
            animator.SetBool("jump", true);
            animator.SetTrigger("jump");
            animator.SetFloat("speed", 1f);
        }

        // The name exists with another type. The call must warn and leave the trigger unset, or
        // the next tick would enter "hit".
        animator.SetBool("hit", true); // a trigger, not a bool
        animator.Play("nowhere");
        world.Tick(Eighth);

        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'jump'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'speed'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'hit'"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'nowhere'"));
    }

    [Fact]
    public void Controllers_can_be_swapped_and_cleared_at_run_time()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "i0", "i1", "x");
        var other = new AnimatorController("other");
        other.AddParameter("swim", AnimatorParameterType.Bool);
        other.AddState("other", AnimationFixture.Frames("x", 8f, true, "x"));
        var (_, animator, renderer) = AnimationFixture.Animated(world, Diver());
        animator.SetBool("swim", true);

        animator.Controller = other;
        // Read before any tick: assigning a controller enters its first state at once.
        Assert.Equal("other", animator.CurrentStateName);
        // Both controllers have a "swim", but values are not carried over; the new one begins with
        // its own default.
        Assert.False(animator.GetBool("swim"));
        world.Tick(Eighth);
        Assert.Equal("x", renderer.Shown());

        animator.Controller = null;
        // Setting a parameter without a controller must not throw, as game code may do so at any
        // time.
        animator.SetBool("swim", true);
        world.Tick(Eighth);
        Assert.Null(animator.CurrentStateName);
        // Without a controller nothing writes to the renderer, so the last sprite stays.
        Assert.Equal("x", renderer.Shown());
    }

    [Fact]
    public void Play_jumps_to_a_state_and_reactivation_starts_afresh()
    {
        using var world = TestWorlds.Create();
        var (obj, animator, _) = AnimationFixture.Animated(world, Diver());
        animator.Play("swim", 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime);
        // Set so that the checks below can tell a real restart, which clears parameters too, from
        // a mere return to the first state.
        animator.SetBool("swim", true);

        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("swim"));

        animator.KeepStateOnDisable = true;
        // The bool is off by now. No tick may come before the last check, or the "!swim"
        // transition would lead back to idle and hide what was kept.
        animator.Play("swim");
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("swim", animator.CurrentStateName);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "i0", "i1", "s0", "s1");
        var template = world.CreateTemplate("diver");
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<Animator>().Controller = Diver();
        var first = world.Instantiate(template);
        // Copied from the live first copy, not from the template, and before its bool is set, so
        // what is set on the original afterwards must not show here.
        var second = world.Instantiate(first);

        first.GetComponent<Animator>()!.SetBool("swim", true);
        world.Tick(Eighth / 2);

        Assert.Equal("s0", first.GetComponent<SpriteRenderer>()!.Shown());
        Assert.Equal("i0", second.GetComponent<SpriteRenderer>()!.Shown());
        Assert.Equal("idle", second.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void A_steady_frame_of_animation_allocates_nothing()
    {
        using var world = TestWorlds.Create();
        AnimationFixture.Sprites(world, "i0", "i1", "s0", "s1", "h0", "h1");
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var (_, animator, _) = AnimationFixture.Animated(world, Diver());
            animators.Add(animator);
        }

        // Warms up first, so that work done once, such as filling caches, is over before the
        // counting starts.
        world.Run(10, Eighth);
        // The lambda and what it captures are created before the first measurement, so they do not
        // count.
        var allocated = Allocations.Steady(() =>
        {
            for (var frame = 0; frame < 20; frame++)
            {
                foreach (var a in animators)
                {
                    // On for two frames and off for two, which keeps transitions in both
                    // directions within the measured work.
                    a.SetBool("swim", frame % 4 < 2);
                }

                // One animator per frame is hit, with the frame number as its index: the loop must
                // not run longer than the list of 20.
                animators[frame].SetTrigger("hit");
                world.Tick(Eighth / 2);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The least a sprite target needs: it only stores what the animator writes, so a test can read
    /// it back.
    /// </summary>
    private sealed class Image : Component, ISpriteTarget
    {
        public Sprite? Sprite { get; set; }

        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Event methods are found by name and must be public. The tests name them with nameof, so a
    /// rename here carries over to the clips.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        public void Splash() => Calls.Add("Splash");

        public void Hit(int damage) => Calls.Add($"Hit {damage}");

        /// <summary>
        /// Invariant culture, as a machine set to a decimal comma would otherwise write "1,5" and
        /// fail the comparison.
        /// </summary>
        public void Push(float force) => Calls.Add($"Push {force.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public void Say(string text) => Calls.Add($"Say {text}");

        public void Shoot(bool loud) => Calls.Add($"Shoot {loud}");

        public void Explode(Vector2 at) => Calls.Add($"Explode ({at.X}, {at.Y})");
    }
}
