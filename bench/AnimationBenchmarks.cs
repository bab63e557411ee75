/*
 * Measures the cost of a frame in three separate worlds, so that animators and tweens are timed
 * alone and then combined. Setup fills the worlds through the static helpers and ticks them past
 * their start-up; each benchmark then advances one world by 1/60 s, and Cleanup disposes all
 * three. State carries over from call to call, so the load must not run out: the animators stay in
 * idle or swim and the tweens keep repeating.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Tweens;

namespace Deepwake.Bench;

/// <summary>One frame of animation: 500 animated sprites, 1,000 running tweens, and both together.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private World _animators = null!;
    private World _tweens = null!;
    private World _both = null!;

    [GlobalSetup]
    public void Setup()
    {
        var controller = Controller();
        _animators = NewWorld();
        AddAnimators(_animators, controller, 500);
        _tweens = NewWorld();
        AddTweens(_tweens, 1_000);
        _both = NewWorld();
        AddAnimators(_both, controller, 500);
        AddTweens(_both, 1_000);

        // Thirty ticks are half a second of game time, which gets first-frame work out of the way
        // before anything is timed.
        for (var i = 0; i < 30; i++)
        {
            _animators.Tick(1d / 60d);
            _tweens.Tick(1d / 60d);
            _both.Tick(1d / 60d);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _animators.Dispose();
        _tweens.Dispose();
        _both.Dispose();
    }

    [Benchmark(Description = "Frame: 500 animated sprites")]
    public void FiveHundredAnimators() => _animators.Tick(1d / 60d);

    [Benchmark(Description = "Frame: 1,000 running tweens")]
    public void ThousandTweens() => _tweens.Tick(1d / 60d);

    [Benchmark(Description = "Frame: 500 animated sprites + 1,000 tweens")]
    public void Both() => _both.Tick(1d / 60d);

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var sheet = new Texture("sheet", 128, 16);
        var sprites = new DictionarySpriteSource();
        // Eight 16-pixel cells fill the 128-pixel sheet: s3 starts at x = 48 and s7 at x = 112.
        // The names must match the frames that the clips list.
        for (var i = 0; i < 8; i++)
        {
            sprites.Add(new Sprite($"s{i}", sheet, new RectInt(i * 16, 0, 16, 16), new Vector2(0.5f)));
        }

        world.SetService<ISpriteSource>(sprites);
        return world;
    }

    // Idle and swim by a bool, a hit flash from any state: the shape of a typical enemy.
    private static AnimatorController Controller()
    {
        // Four frames at 6 per second last 0.67 s, which is where the last key of the curve sits,
        // so picture and movement come round together.
        var idle = new AnimationClip("idle") { FrameRate = 6f }.AddFrames("s0", "s1", "s2", "s3")
            .AddCurve("", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.33f, 0.06f), new Keyframe(0.67f, 0f)));
        var swim = new AnimationClip("swim") { FrameRate = 10f }.AddFrames("s4", "s5", "s6", "s7");
        var hit = new AnimationClip("hit") { Loop = false }
            .AddCurve("", ClipProperty.ColorG, AnimationCurve.Linear(0f, 0.2f, 0.2f, 1f));
        var c = new AnimatorController("enemy");
        c.AddParameter("swim", AnimatorParameterType.Bool);
        c.AddParameter("hit", AnimatorParameterType.Trigger);
        c.AddState("idle", idle);
        c.AddState("swim", swim);
        c.AddState("hit", hit);
        c.AddTransition(AnimatorController.AnyState, "hit").When("hit");
        c.AddTransition("idle", "swim").When("swim");
        c.AddTransition("swim", "idle").When("!swim");
        c.AddTransition("hit", "idle").WithExitTime(1f);
        return c;
    }

    private static void AddAnimators(World world, AnimatorController controller, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = world.CreateObject("enemy");
            obj.AddComponent<SpriteRenderer>();
            var animator = obj.AddComponent<Animator>();
            animator.Controller = controller;
            // Odd animators start in swim with the bool on, even ones in idle with it off, so no
            // transition is due and the load stays at 250 of each.
            animator.Play(i % 2 == 0 ? "idle" : "swim", (i % 10) / 10f);
            animator.SetBool("swim", i % 2 == 1);
        }
    }

    private static void AddTweens(World world, int count)
    {
        var tweens = world.Tweens();
        for (var i = 0; i < count; i++)
        {
            var obj = world.CreateObject("bit");
            // The remainder splits 1,000 tweens into 334 moves, 333 scales and 333 colour changes.
            // Moves last 0.5 to 0.9 s, so they do not all turn round on the same frame.
            var tween = (i % 3) switch
            {
                0 => tweens.Move(obj.Transform, new Vector3(i % 7, 1f, 0f), 0.5f + (i % 5 * 0.1f)),
                1 => tweens.Scale(obj.Transform, 1.5f, 0.4f).SetEase(Ease.OutBack),
                _ => tweens.Color(obj.AddComponent<SpriteRenderer>(), Color.Red, 0.3f).SetEase(Ease.InOutSine),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }
    }
}
