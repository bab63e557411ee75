/*
 * Checks that a sequence places tweens, intervals and callbacks on one timeline and then plays,
 * loops, reverses and dies as a unit. Each test builds a world with TestWorlds, takes the tween
 * service from world.Tweens(), chains up a sequence and advances the world frame by frame. Time
 * passes only in those ticks, so the number of frames fixes the point reached: three frames of
 * Tenth are 0.3 s. Results are read from the moved transforms, from journals filled by callbacks,
 * and from the sequence's and service's own state.
 */
using System.Numerics;
using Deepwake.Engine.Tweens;

namespace Deepwake.Engine.Tests.Tweens;

public sealed class TweenSequenceTests
{
    private const double Tenth = 0.1;

    [Fact]
    public void Steps_intervals_and_callbacks_play_in_timeline_order()
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var ghost = world.CreateObject("ghost").Transform;
        var journal = new List<string>();
        // Stamps each entry with the world's time to one decimal, so the journal proves both the
        // order and the frame of a callback.
        void Note(string what) => journal.Add($"{what} {world.Time.Elapsed:0.0}");

        // The timeline is: begin at 0, move from 0 to 0.2, pause until 0.5, callback at 0.5, scale
        // from 0.5 to 0.7, done at 0.7. The callback at 0 runs in the first frame, whose time is
        // already 0.1.
        tweens.Sequence()
            .AppendCallback(() => Note("begin"))
            .Append(tweens.MoveX(ghost, 1f, 0.2f).OnComplete(() => Note("moved")))
            .AppendInterval(0.3f)
            .AppendCallback(() => Note("callback"))
            .Append(tweens.Scale(ghost, 2f, 0.2f).OnComplete(() => Note("scaled")))
            .OnComplete(() => Note("done"));

        world.Run(4, Tenth);
        // At 0.4 s the sequence is inside the interval, so nothing follows "moved" yet.
        Assert.Equal(["begin 0.1", "moved 0.2"], journal);
        world.Run(4, Tenth);
        Assert.Equal(["begin 0.1", "moved 0.2", "callback 0.5", "scaled 0.7", "done 0.7"], journal);
        Assert.Equal((1f, Vector3.One * 2f), (ghost.Position.X, ghost.LocalScale));
    }

    [Fact]
    public void Join_and_insert_place_tweens_alongside_each_other()
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        var c = world.CreateObject("c").Transform;
        // Join starts b together with a, and c waits for its insert time plus its own delay, 0.1 +
        // 0.1. The prepended interval then shifts them all by 0.1: a runs from 0.1 to 0.5, b from
        // 0.1 to 0.3 and c from 0.3 to 0.4.
        var sequence = tweens.Sequence()
            .Append(tweens.MoveX(a, 1f, 0.4f).SetEase(Ease.Linear))
            .Join(tweens.MoveX(b, 1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.1f, tweens.MoveX(c, 1f, 0.1f).SetDelay(0.1f))
            .PrependInterval(0.1f);

        Assert.Equal(0.5f, sequence.Duration, 5);
        world.Run(3, Tenth);
        // At 0.3 s a is halfway through its 0.4 s, b has just ended and c is just about to start.
        Assert.Equal((0.5f, 1f, 0f), (a.Position.X, b.Position.X, c.Position.X));
        world.Run(2, Tenth);
        Assert.Equal((1f, 1f, 1f), (a.Position.X, b.Position.X, c.Position.X));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_looping_sequence_plays_its_steps_again()
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var t = world.CreateObject("t").Transform;
        var calls = 0;
        var completes = 0;
        var sequence = tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(tweens.MoveLocalX(t, 1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => completes++);

        world.Run(3, Tenth);
        // A pass lasts 0.2 s, so 0.3 s is the middle of the second pass and the callback has run
        // once for each pass begun.
        Assert.Equal((2, 0.5f), (calls, t.LocalPosition.X));
        world.Run(10, Tenth);
        // The three passes end at 0.6 s. The callback ran in each of them, but OnComplete only
        // once, for the sequence as a whole.
        Assert.Equal((3, 1, 1f), (calls, completes, t.LocalPosition.X));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_runs_back_to_its_start()
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var t = world.CreateObject("t").Transform;
        // One pass takes 0.4 s and the way back plays it in reverse, Y before X. At 0.5 s the
        // return is 0.1 s old, so Y is halfway down and X still at 1; at 0.8 s both are back at 0.
        tweens.Sequence()
            .Append(tweens.MoveLocalX(t, 1f, 0.2f).SetEase(Ease.Linear))
            .Append(tweens.MoveLocalY(t, 1f, 0.2f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        world.Run(5, Tenth);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.LocalPosition);
        world.Run(3, Tenth);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_stops_its_tweens_or_completes_them(bool complete)
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var t = world.CreateObject("t").Transform;
        var journal = new List<string>();
        var step = tweens.MoveX(t, 1f, 0.4f);
        var sequence = tweens.Sequence()
            .Append(step)
            .AppendCallback(() => journal.Add("callback"))
            .OnComplete(() => journal.Add("complete"));
        // After 0.2 s the move is halfway and the callback behind it has not been reached.
        world.Run(2, Tenth);

        sequence.Kill(complete);
        world.Run(5, Tenth);

        // Completing runs the callback still ahead before the sequence's own OnComplete; a plain
        // kill runs neither.
        Assert.Equal(complete ? ["callback", "complete"] : [], journal);
        Assert.Equal(complete, t.Position.X == 1f);
        // The step ends with the sequence that owns it, and nothing is left running in the
        // service.
        Assert.False(step.IsActive);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_killed_as_it_is_built_gives_its_tweens_back_once()
    {
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var movers = new Transform[3];
        for (var i = 0; i < movers.Length; i++)
        {
            movers[i] = world.CreateObject($"m{i}").Transform;
        }

        // The sequence dies before its first frame, while it already holds a tween. If that tween
        // went back to the pool twice, two of the tweens started below could share one body and a
        // mover would be left behind.
        tweens.Sequence().Append(tweens.MoveX(movers[0], 1f, 1f)).Kill();
        world.Tick(Tenth);

        foreach (var m in movers)
        {
            tweens.MoveX(m, 2f, 0.1f);
        }

        Assert.Equal(3, tweens.ActiveCount);
        world.Tick(Tenth);
        Assert.All(movers, m => Assert.Equal(2f, m.Position.X));
    }

    [Fact]
    public void A_ghost_trail_drops_its_ghosts_at_the_interval_and_refades_them()
    {
        // Four ghosts 0.05 s apart: the fourth is dropped 0.15 s after the first.
        using var world = TestWorlds.Create();
        var tweens = world.Tweens();
        var ghosts = new SpriteRenderer[4];
        for (var i = 0; i < ghosts.Length; i++)
        {
            ghosts[i] = world.CreateObject($"ghost{i}").AddComponent<SpriteRenderer>();
        }

        var dropped = new List<double>();
        var sequence = tweens.Sequence();
        foreach (var ghost in ghosts)
        {
            // Each callback clears what still runs on its ghost, resets the colour and starts a
            // new fade. That fade is started during play and is not a step of the sequence, so it
            // goes on after the sequence has ended at 0.2 s.
            sequence.AppendCallback(() =>
            {
                dropped.Add(world.Time.Elapsed);
                tweens.Kill(ghost);
                ghost.Color = Color.Red;
                tweens.Color(ghost, Color.Clear, 0.3f);
            }).AppendInterval(0.05f);
        }

        // After 0.2 s the fourth ghost, dropped at about 0.15 s, is only a little way into its 0.3
        // s fade. The 0.4 s run below carries it past its end.
        world.Run(20, 0.01);
        Assert.Equal(0.15, dropped[3] - dropped[0], 6);
        Assert.NotEqual(Color.Clear, ghosts[3].Color);
        world.Run(40, 0.01);
        Assert.All(ghosts, g => Assert.Equal(Color.Clear, g.Color));
    }
}
