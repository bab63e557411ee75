/*
 * Checks single tweens from start to end: easing, delays, loops, relative and from values,
 * killing, links to objects, time scale and reuse of pooled tweens. Each test gets a world, its
 * TweenService and one object from Make, starts tweens through the service and configures them by
 * chained calls on the returned handle. World frames then move them forward, mostly 0.1 s at a
 * time, so expected values can be worked out from the number of frames run. End values are mostly
 * compared exactly, because a finished tween must land on its target and not merely near it.
 */
using System.Numerics;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Tweens;

namespace Deepwake.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private const double Tenth = 0.1;

    /// <summary>
    /// Hands the world over undisposed, so each caller owns it and puts it in a using variable.
    /// </summary>
    private static (World World, TweenService Tweens, SceneObject Obj) Make()
    {
        var world = TestWorlds.Create();
        return (world, world.Tweens(), world.CreateObject("crate"));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    public void A_tween_lands_exactly_on_its_end_value_and_completes_once(Ease ease)
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        // These numbers have no exact binary form, so a position built up from small steps would
        // be likely to miss them in the last digits.
        var target = new Vector3(0.1f, 0.3f, 0.7f);
        var completed = 0;
        var tween = tweens.Move(obj.Transform, target, 0.5f).SetEase(ease).OnComplete(() => completed++);

        // 0.3 s makes 18 frames of 1/60 s, which is short of the tween's 0.5 s. The 30 frames
        // below go well past the end, so a second completion would be counted.
        world.RunFor(0.3);
        Assert.NotEqual(target, obj.Transform.Position);
        Assert.True(tween.IsPlaying);
        world.Run(30);

        Assert.Equal(target, obj.Transform.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_start_and_update_callbacks_come_in_order()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var journal = new List<string>();
        // The delay ends at 0.25 s, between two frames, so the start is seen in the frame at 0.3.
        // The tween would end at 0.45 and finishes in the frame at 0.5, which gives updates at
        // 0.3, 0.4 and 0.5.
        tweens.MoveX(obj.Transform, 1f, 0.2f).SetDelay(0.25f)
            .OnStart(() => journal.Add($"start {world.Time.Elapsed:0.0}"))
            .OnUpdate(() => journal.Add("update"))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));

        world.Run(2, Tenth);
        Assert.Empty(journal);
        world.Run(3, Tenth);
        // OnKill also runs when a tween ends by itself, after OnComplete.
        Assert.Equal(["start 0.3", "update", "update", "update", "complete", "kill"], journal);
        Assert.Equal(1f, obj.Transform.Position.X);
    }

    /// <summary>
    /// The end value depends on the loop type: Restart ends each pass at 1, Yoyo ends at 0 after an
    /// even number of passes and at 1 after an odd one, and Incremental adds 1 for each pass.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)] // back at the start after there and back
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Loops_play_their_passes(LoopType type, int loops, float end)
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        tweens.MoveLocalX(obj.Transform, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(loops, type);

        world.Run(3, Tenth); // 1.5 passes
        // Halfway through the second pass, Restart is going up and Yoyo coming down, both at 0.5,
        // while Incremental has the first pass added: 1 + 0.5.
        Assert.Equal(type == LoopType.Incremental ? 1.5f : 0.5f, obj.Transform.LocalPosition.X, 4);
        // A pass takes two frames, so this is enough for all the passes even without the three
        // frames already run.
        world.Run(2 * loops, Tenth);

        Assert.Equal(end, obj.Transform.LocalPosition.X);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Endless_loops_go_on_until_killed()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        // A loop count of -1 never runs out: 100 frames of 0.1 s are about 100 passes, and the
        // tween is still active.
        var tween = tweens.Scale(obj.Transform, 2f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        world.Run(100, Tenth);
        Assert.True(tween.IsActive);
        tween.Kill();
        world.Tick(Tenth);
        Assert.False(tween.IsActive);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Relative_and_from_values_set_where_the_tween_runs()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var other = world.CreateObject("other");
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        // Relative means counted from the current value, so X goes from 1 to 1 + 2 = 3.
        tweens.MoveX(obj.Transform, 2f, 0.2f).SetRelative();
        // From with a value sets the start and keeps 4 as the end. The start is applied at once,
        // before a frame has run, as the next check shows.
        tweens.MoveY(other.Transform, 4f, 0.2f).From(10f);
        Assert.Equal(10f, other.Transform.Position.Y);

        var scale = world.CreateObject("pop").Transform;
        // From without a value swaps the roles: the given 0 becomes the start and the current
        // scale of one becomes the end.
        tweens.Scale(scale, 0f, 0.2f).From();
        Assert.Equal(Vector3.Zero, scale.LocalScale);
        var drop = world.CreateObject("drop").Transform;
        // Combined with SetRelative, the start is the current value plus 3 and the end is the
        // current value, 0.
        tweens.MoveY(drop, 3f, 0.2f).From().SetRelative();
        Assert.Equal(3f, drop.Position.Y);

        world.Run(2, Tenth);
        Assert.Equal(3f, obj.Transform.Position.X);
        Assert.Equal(4f, other.Transform.Position.Y);
        Assert.Equal(Vector3.One, scale.LocalScale);
        Assert.Equal(0f, drop.Position.Y);
    }

    [Fact]
    public void Absolute_angles_turn_the_short_way_and_relative_ones_the_full_amount()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var spinner = world.CreateObject("spinner").Transform;
        obj.Transform.Angle = 350f;
        // From 350 to 10 the short way is 20 degrees forward through 360, not 340 back.
        tweens.Rotate(obj.Transform, 10f, 0.2f).SetEase(Ease.Linear);
        // A relative turn keeps its full 360 degrees, of which 0.1 s out of 0.4 s covers 90.
        tweens.RotateLocal(spinner, 360f, 0.4f).SetRelative().SetEase(Ease.Linear);

        world.Tick(Tenth);
        // Halfway the angle is 360, which may read as just above 0 or just below 360, so the
        // distance to the nearer of the two is checked.
        Assert.True(Math.Min(obj.Transform.Angle, 360f - obj.Transform.Angle) < 0.01f);
        Assert.Equal(90f, spinner.LocalEulerAngles.Z, 2);
        world.Run(3, Tenth);
        Assert.Equal(10f, obj.Transform.Angle, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_completes(bool complete)
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var journal = new List<string>();
        var renderer = obj.AddComponent<SpriteRenderer>();
        var tween = tweens.Color(renderer, Color.Red, 1f).SetEase(Ease.Linear)
            .OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        world.Run(5, Tenth);

        tween.Kill(complete);
        // The second kill must do nothing; otherwise the journal would hold its entries twice.
        tween.Kill(complete);
        world.Run(10, Tenth);

        Assert.Equal(complete ? ["complete", "kill"] : ["kill"], journal);
        // Without completion the colour stays where half of the 1 s tween left it, midway between
        // white and red, even though ten more frames have run.
        Assert.Equal(complete ? Color.Red : new Color(1f, 0.5f, 0.5f), renderer.Color);
    }

    [Fact]
    public void Kill_by_target_reaches_every_tween_of_an_object()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var renderer = obj.AddComponent<SpriteRenderer>();
        var bystander = world.CreateObject("bystander");
        tweens.Move(obj.Transform, Vector3.One, 1f);
        tweens.Fade(renderer, 0f, 1f);
        tweens.Move(bystander.Transform, Vector3.One, 1f);

        Assert.True(tweens.IsTweening(renderer));
        // Killing by component reaches only the fade. The move belongs to the object's transform,
        // so it is left for the kill by object below, which therefore also counts 1.
        Assert.Equal(1, renderer.KillTweens());
        Assert.Equal(1, tweens.Kill(obj));
        Assert.False(tweens.IsTweening(obj.Transform));
        Assert.True(tweens.IsTweening(bystander.Transform));
        // Complete puts the target on its end value immediately, without a frame in between.
        Assert.Equal(1, tweens.Complete(bystander));
        Assert.Equal(Vector3.One, bystander.Transform.Position);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_0_while_scaled_ones_hold()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var menu = world.CreateObject("menu");
        tweens.MoveX(obj.Transform, 1f, 0.2f);
        var real = tweens.MoveX(menu.Transform, 1f, 0.2f).SetUpdate(unscaled: true);

        // With a time scale of 0, frames still bring real time, which moves only the tween set to
        // unscaled.
        world.Time.TimeScale = 0f;
        world.Run(3, Tenth);

        Assert.Equal(0f, obj.Transform.Position.X);
        Assert.Equal(1f, menu.Transform.Position.X);
        Assert.False(real.IsActive);
        // The scaled tween is held, not ended, so it still counts as active.
        Assert.Equal(1, tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_targets_tweens_stop_and_inactive_ones_can_wait()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var completed = 0;
        var child = obj.AddChild("child");
        var doomed = tweens.MoveX(obj.Transform, 5f, 1f).OnComplete(() => completed++);
        var held = world.CreateObject("held");
        var waiting = tweens.MoveX(held.Transform, 1f, 0.2f).SetLink(held, pauseWhileInactive: true);
        var value = 0f;
        // This tween works through a getter and a setter and has no scene object of its own, so
        // the link decides when it dies. The child is destroyed along with its parent, which has
        // to stop it.
        tweens.To(() => value, v => value = v, 1f, 1f).SetLink(child);

        world.Tick(Tenth);
        obj.Destroy();
        held.SetActive(false);
        // Two seconds are longer than any of these tweens, so one that had wrongly kept running
        // would have reached its end by now.
        world.Run(20, Tenth);

        Assert.False(doomed.IsActive);
        Assert.Equal(0, completed);
        Assert.True(value < 1f);
        Assert.True(waiting.IsActive);
        held.SetActive(true);
        // The waiting tween had used 0.1 s of its 0.2 s before the pause, so two more frames are
        // enough to finish it.
        world.Run(2, Tenth);
        Assert.Equal(1f, held.Transform.Position.X);
    }

    [Fact]
    public void Getter_setter_tweens_animate_any_value()
    {
        var (world, tweens, _) = Make();
        using var __ = world;
        var gauge = new Gauge();
        var tint = Color.Black;
        var offset = Vector2.Zero;
        // Passing the gauge as the target lets the lambdas be static and capture nothing, and it
        // is what IsTweening(gauge) looks up below.
        tweens.To(gauge, static g => g.Fill, static (g, v) => g.Fill = v, 1f, 0.2f);
        tweens.To(() => tint, c => tint = c, Color.White, 0.2f);
        tweens.To(() => offset, v => offset = v, new Vector2(2f, -1f), 0.2f);

        world.Tick(Tenth);
        Assert.True(tweens.IsTweening(gauge));
        world.Tick(Tenth);

        Assert.Equal((1f, Color.White, new Vector2(2f, -1f)), (gauge.Fill, tint, offset));
        Assert.False(tweens.IsTweening(gauge));
    }

    [Fact]
    public void Punch_and_shake_move_about_and_come_back_to_the_start()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var shaker = world.CreateObject("shaker").Transform;
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        shaker.LocalScale = new Vector3(2f, 2f, 1f);
        tweens.PunchPosition(obj.Transform, new Vector3(0.5f, 0f, 0f), 0.5f);
        tweens.ShakeScale(shaker, 0.5f, 0.3f);

        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            world.Tick(0.05);
            // Each frame is checked and remembered, because a swinging value can pass through its
            // start. One frame with both objects displaced is enough.
            moved |= obj.Transform.LocalPosition != new Vector3(1f, 2f, 0f) && shaker.LocalScale != new Vector3(2f, 2f, 1f);
        }

        Assert.True(moved);
        // The return is exact, so repeated punches or shakes cannot make an object drift from its
        // place.
        Assert.Equal(new Vector3(1f, 2f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), shaker.LocalScale);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_body()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var old = tweens.MoveX(obj.Transform, 1f, 0.1f);
        // The first tween ends here and its body is free, so the next one can take it over while
        // the old handle still exists.
        world.Run(2, Tenth);
        var fresh = tweens.MoveY(obj.Transform, 1f, 1f);

        // If this reached the reused body, the fresh tween would be completed and the check that
        // it is active would fail.
        old.Kill(complete: true);
        old.SetDelay(5f);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void Starting_a_pooled_tween_allocates_nothing()
    {
        var (world, tweens, obj) = Make();
        using var _ = world;
        var renderer = obj.AddComponent<SpriteRenderer>();
        // The curve and the callback are made once, outside the measured code, so that their own
        // allocations are not counted.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Action done = static () => { };
        // Warm-up: these rounds start the same kinds of tweens as the measured code, so the bodies
        // it needs are already in the pool. Ten frames of 0.1 s let each round finish and give its
        // tweens back before the next one begins.
        for (var i = 0; i < 3; i++)
        {
            tweens.Move(obj.Transform, Vector3.One, 0.05f).SetEase(Ease.OutBack).OnComplete(done);
            tweens.Scale(obj.Transform, 2f, 0.05f).SetLoops(2, LoopType.Yoyo).SetEase(curve);
            tweens.Color(renderer, Color.Red, 0.05f).SetDelay(0.01f);
            world.Run(10, Tenth);
        }

        var allocated = Allocations.Steady(() =>
        {
            tweens.Move(obj.Transform, Vector3.Zero, 0.05f).SetEase(Ease.OutBack).OnComplete(done);
            tweens.Scale(obj.Transform, 1f, 0.05f).SetLoops(2, LoopType.Yoyo).SetEase(curve);
            tweens.Color(renderer, Color.White, 0.05f).SetDelay(0.01f);
            world.Run(10, Tenth);
        });

        Assert.Equal(0, allocated);
        // Shows that the measured code really moved the object, since the warm-up left it at one.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    /// <summary>
    /// A class and not a struct, so that the setter given to the tween changes the same instance
    /// the test reads, not a copy.
    /// </summary>
    private sealed class Gauge
    {
        public float Fill { get; set; }
    }
}
