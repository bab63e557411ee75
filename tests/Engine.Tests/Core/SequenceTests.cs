/*
 * Checks sequences, which are iterators that yield Wait values, along with async delays and work
 * posted to the frame loop. Make builds a world with one Runner; a test starts the Runner's
 * iterators, moves time on with Tick, Run or RunFor, and reads the Journal. Marks writes an entry
 * after a wait has ended, so the journal shows which waits are over and in what order.
 */
using Deepwake.Engine;

namespace Deepwake.Engine.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal { get; } = new();

        public int FixedSteps { get; private set; }

        protected override void FixedUpdate() => FixedSteps++;

        /// <summary>
        /// With label "f" and count 3 it writes f0, f1 and f2, one after each wait. Starting it
        /// writes nothing, since the first yield comes before the first entry.
        /// </summary>
        public IEnumerator<Wait> Marks(string label, Wait wait, int count = 1)
        {
            for (var i = 0; i < count; i++)
            {
                yield return wait;
                Journal.Add($"{label}{i}");
            }
        }

        /// <summary>
        /// Yields the same Wait again and again, so the loop itself allocates nothing once the
        /// iterator exists. It ends only from outside.
        /// </summary>
        public IEnumerator<Wait> Forever(Wait wait)
        {
            while (true)
            {
                yield return wait;
            }
        }

        /// <summary>
        /// An async void method gives its caller nothing to await, so the journal is the one place
        /// where its progress shows.
        /// </summary>
        public async void DelayedMark(int milliseconds)
        {
            await Delay(milliseconds);
            Journal.Add("delayed");
        }
    }

    /// <summary>
    /// The caller owns the world and has to dispose it. A deconstruction cannot carry a using,
    /// hence the separate line in the tests, where the underscore is a real variable and not a
    /// discard.
    /// </summary>
    private static (World World, Runner Runner) Make()
    {
        var world = TestWorlds.Create();
        var runner = world.CreateObject("runner").AddComponent<Runner>();
        return (world, runner);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_resumes_on_later_frames()
    {
        var (world, runner) = Make();
        using var _ = world;
        runner.StartSequence(runner.Marks("f", Wait.NextFrame, 3));
        Assert.Empty(runner.Journal);
        world.Tick(0.01);
        world.Tick(0.01);
        Assert.Equal(new[] { "f0", "f1" }, runner.Journal);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_and_physics_steps_but_not_real_time_waits()
    {
        var (world, runner) = Make();
        using var _ = world;
        world.Tick(0.01);
        world.Time.TimeScale = 0f;
        var stepsBefore = runner.FixedSteps;
        runner.StartSequence(runner.Marks("scaled", Wait.Seconds(0.5f)));
        runner.StartSequence(runner.Marks("real", Wait.RealSeconds(0.5f)));

        // One real second covers the half-second real wait, while scaled time and physics stand
        // still. Later, 0.6 seconds at scale 1 cover the scaled wait's full 0.5, which shows that
        // none of it was lost.
        world.RunFor(1.0);
        Assert.Equal(new[] { "real0" }, runner.Journal);
        Assert.Equal(stepsBefore, runner.FixedSteps);

        world.Time.TimeScale = 1f;
        world.RunFor(0.6);
        Assert.Equal(new[] { "real0", "scaled0" }, runner.Journal);
        Assert.True(runner.FixedSteps > stepsBefore);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale()
    {
        var (world, runner) = Make();
        using var _ = world;
        world.Time.TimeScale = 0.5f;
        runner.StartSequence(runner.Marks("s", Wait.Seconds(1f)));
        // At half speed, 1.9 seconds make 0.95 scaled seconds, short of the 1 that is waited for;
        // another 0.2 brings it to 1.05.
        world.RunFor(1.9);
        Assert.Empty(runner.Journal);
        world.RunFor(0.2);
        Assert.Single(runner.Journal);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_and_stop_all_stops_them_too()
    {
        var (world, runner) = Make();
        using var _ = world;
        runner.StartSequence(runner.Marks("a", Wait.NextFrame, 10));
        world.Tick(0.01);
        // Switching off and on with no tick in between shows that the sequence is dropped, not
        // paused: a0 stays the last entry.
        runner.SceneObject.SetActive(false);
        runner.SceneObject.SetActive(true);
        world.Run(3);
        Assert.Equal(new[] { "a0" }, runner.Journal);
        Assert.Equal(0, world.RunningSequenceCount);

        var b = runner.StartSequence(runner.Marks("b", Wait.NextFrame, 10));
        runner.StopAllSequences();
        world.Run(2);
        Assert.False(b.IsRunning);
        Assert.Equal(new[] { "a0" }, runner.Journal);
    }

    [Fact]
    public void Waits_for_conditions_steps_and_other_sequences()
    {
        var (world, runner) = Make();
        using var _ = world;
        var open = false;
        runner.StartSequence(runner.Marks("until", Wait.Until(() => open)));
        var inner = runner.StartSequence(runner.Marks("inner", Wait.NextFrame, 2));
        runner.StartSequence(runner.Marks("after", Wait.For(inner)));
        runner.StartSequence(runner.Marks("step", Wait.FixedStep));

        // After 0.01 seconds no physics step is due, so inner0 stands alone. The second tick
        // brings the total to 0.025, past a 0.02 step. The step wait resumes first, then inner
        // ends, and the sequence waiting for it goes on within the same tick.
        world.Tick(0.01);
        Assert.Equal(new[] { "inner0" }, runner.Journal);
        world.Tick(0.015);
        Assert.Equal(new[] { "inner0", "step0", "inner1", "after0" }, runner.Journal);
        world.Tick(0.01);
        open = true;
        world.Tick(0.01);
        Assert.Equal(new[] { "inner0", "step0", "inner1", "after0", "until0" }, runner.Journal);
    }

    [Fact]
    public void A_steady_frame_of_fixed_updates_and_waiting_sequences_allocates_nothing()
    {
        var (world, runner) = Make();
        using var _ = world;
        runner.StartSequence(runner.Forever(Wait.NextFrame));
        runner.StartSequence(runner.Forever(Wait.Seconds(0.05f)));
        runner.StartSequence(runner.Forever(Wait.RealSeconds(0.03f)));
        runner.StartSequence(runner.Forever(Wait.FixedStep));
        // These frames get one-time allocations out of the way before measuring. The count of four
        // at the end shows that the sequences were still running and had not simply stopped.
        world.Run(10);

        Assert.Equal(0, Allocations.Steady(() => world.Run(30)));
        Assert.Equal(4, world.RunningSequenceCount);
    }

    [Fact]
    public void Async_delays_resume_on_a_frame_after_their_time_and_never_after_their_owner_is_destroyed()
    {
        var (world, runner) = Make();
        using var _ = world;
        // Started inside a frame, as game code starts them (async methods then belong to the frame loop).
        world.Post(() => runner.DelayedMark(75));
        // The 75 milliseconds are not over after 0.05 seconds but are after 0.1.
        world.RunFor(0.05);
        Assert.Empty(runner.Journal);
        world.RunFor(0.05);
        Assert.Equal(new[] { "delayed" }, runner.Journal);

        world.Post(() =>
        {
            runner.DelayedMark(50);
            // The owner is destroyed while its delay is pending. The 0.2 seconds that follow go
            // well past 50 milliseconds, so a journal that still holds one entry means the rest of
            // the method never ran.
            runner.SceneObject.Destroy();
        });
        world.RunFor(0.2);
        Assert.Single(runner.Journal);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_frame_thread()
    {
        using var world = TestWorlds.Create();
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        await Task.Run(() => world.Post(() => ranOn = Environment.CurrentManagedThreadId)).ConfigureAwait(true);
        // The await may continue on a different thread, so the id is read again: the frame thread
        // is the one that calls Tick. Until then the posted action is merely queued, and ranOn
        // keeps its -1.
        frameThread = Environment.CurrentManagedThreadId;
        Assert.Equal(-1, ranOn);
        world.Tick(0.01);
        Assert.Equal(frameThread, ranOn);
    }
}
