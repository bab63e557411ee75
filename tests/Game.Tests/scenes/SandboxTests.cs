/*
 * Drives the sandbox scene with a virtual keyboard and checks the music, the animation states, the
 * tweened crate, the glow zone and the walls. Each test builds its own world from the shared
 * content, registers and loads the scene, and runs five frames before it looks up any object. A
 * pressed key stays down until it is released, so the order of presses, runs and releases decides
 * what the scene reacts to. Swim closes the loop for the second test by choosing the arrow keys
 * anew before every frame.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public class SandboxTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Fact]
    public void The_sandbox_plays_its_music_and_answers_the_demo_keys_without_warnings()
    {
        // Capturing starts before the world exists, so warnings raised while registering and
        // loading also count toward the zero at the end.
        using var log = Log.Capture();
        var keys = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, keys);
        Sandbox.Register(world);
        world.Scenes.LoadScene(Sandbox.BuildIndex);
        world.Run(5);

        Assert.Equal("sea_floor", world.Audio.Music.Current?.Name);
        var diver = world.Find("Animated diver")!;
        var animator = diver.GetComponentInChildren<Animator>()!;
        Assert.Equal("idle", animator.CurrentStateName);

        world.Tap(keys, KeyCode.Alpha1);
        Assert.Equal(1, world.Audio.ActiveVoices);

        var start = diver.Transform.Position.X;
        keys.Press(KeyCode.S);
        world.Run(30);
        Assert.Equal("swim", animator.CurrentStateName);
        Assert.NotEqual(start, diver.Transform.Position.X);
        // H is tapped while S is still held, so the hit state has to win over swimming; S is
        // released only after the check.
        world.Tap(keys, KeyCode.H);
        Assert.Equal("hit", animator.CurrentStateName);
        keys.Release(KeyCode.S);

        var crate = world.Find("Tween crate")!;
        // Taken before T is tapped because it serves both checks: after 30 frames the crate must
        // be elsewhere, and after 240 more it must be back at exactly this position.
        var home = crate.Transform.Position;
        world.Tap(keys, KeyCode.T);
        world.Run(30);
        Assert.NotEqual(home, crate.Transform.Position);
        world.Run(240);
        Assert.Equal(home, crate.Transform.Position);

        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_glow_zone_changes_colour_while_the_diver_is_pushed_onto_it_and_the_walls_stop_the_diver()
    {
        var keys = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(content, keys);
        Sandbox.Register(world);
        world.Scenes.LoadScene(Sandbox.BuildIndex);
        world.Run(5);
        var zone = world.Find("Glow zone")!;
        var glow = zone.Transform.Find("Glow")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var idle = glow.Color;
        var diver = world.Find("Diver")!.GetComponent<Collider>()!;
        var inside = zone.GetComponent<Collider>()!.Bounds;

        Assert.True(Swim(world, keys, diver, inside.Center, () => glow.Color != idle), "the diver never lit the zone");
        Assert.True(inside.Overlaps(diver.Bounds));

        // The target lies 3 units above the zone's centre, and swimming ends as soon as the idle
        // colour is back, so the overlap check below looks at the frame in which the light went
        // out.
        Assert.True(Swim(world, keys, diver, inside.Center + new Vector2(0f, 3f), () => glow.Color == idle), "the zone stayed lit");
        Assert.False(inside.Overlaps(diver.Bounds));

        // Down and left into a corner: it slides along the first wall it meets and comes to rest against two.
        var start = diver.Bounds.Center;
        keys.Press(KeyCode.LeftArrow);
        keys.Press(KeyCode.DownArrow);
        world.Run(180);
        var corner = diver.Bounds.Center;
        // The arrow keys are still down here: moving less than 0.05 in another 60 frames shows
        // rest against the walls, not a slow slide.
        world.Run(60);
        Assert.True(Vector2.Distance(corner, diver.Bounds.Center) < 0.05f);
        Assert.True(corner.X < start.X && corner.Y < start.Y);
        var physics = world.GetService<PhysicsWorld>();
        var walls = new List<Collider>();
        // The circle reaches 0.05 beyond the diver's half width, so walls it merely touches are
        // found; the mask limits the result to the Wall layer.
        physics.OverlapCircle(corner, (diver.Bounds.Size.X / 2f) + 0.05f, walls, physics.Layers.GetMask("Wall"));
        Assert.Equal(2, walls.Count);
    }

    /// <summary>Steers the diver toward <paramref name="target"/> with the arrow keys until <paramref name="done"/> (at most 5 seconds).</summary>
    private static bool Swim(World world, VirtualInputSource keys, Collider diver, Vector2 target, Func<bool> done)
    {
        for (var frame = 0; frame < 300 && !done(); frame++)
        {
            var delta = target - diver.Bounds.Center;
            // Within 0.1 of the target neither key of an axis is held, which avoids jitter: a
            // delta of (0.05, -2) holds Down alone.
            keys.SetKey(KeyCode.RightArrow, delta.X > 0.1f);
            keys.SetKey(KeyCode.LeftArrow, delta.X < -0.1f);
            keys.SetKey(KeyCode.UpArrow, delta.Y > 0.1f);
            keys.SetKey(KeyCode.DownArrow, delta.Y < -0.1f);
            world.Run(1);
        }

        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow })
        {
            keys.Release(key);
        }

        // Asked again because the loop can end on its frame limit without testing the state that
        // the last frame produced.
        return done();
    }
}
