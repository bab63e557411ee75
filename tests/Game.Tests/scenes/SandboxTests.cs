using Deepwake.Engine;
using Deepwake.Engine.Animation;
using Deepwake.Engine.Input;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public class SandboxTests
{
    [Fact]
    public void Sandbox_PlaysItsMusicAndAnswersTheDemoKeys_WithoutWarnings()
    {
        using var log = Log.Capture();
        var keys = new VirtualInputSource();
        using var world = TestWorld.CreateWithContent(keys);
        GameScenes.Register(world);
        world.Scenes.LoadScene(Sandbox.BuildIndex);
        world.Run(5);

        Assert.Equal("sea_floor", world.Audio.Music.Current?.Name);
        var diver = world.Find("Animated diver")!;
        var animator = diver.GetComponentInChildren<Animator>()!;
        Assert.Equal("idle", animator.CurrentStateName);

        Tap(world, keys, KeyCode.Alpha1);
        Assert.Equal(1, world.Audio.ActiveVoices);

        var start = diver.Transform.Position.X;
        keys.Press(KeyCode.S);
        world.Run(30);
        Assert.Equal("swim", animator.CurrentStateName);
        Assert.NotEqual(start, diver.Transform.Position.X);
        Tap(world, keys, KeyCode.H);
        Assert.Equal("hit", animator.CurrentStateName);
        keys.Release(KeyCode.S);

        var crate = world.Find("Tween crate")!;
        var home = crate.Transform.Position;
        Tap(world, keys, KeyCode.T);
        world.Run(30);
        Assert.NotEqual(home, crate.Transform.Position);
        world.Run(240);
        Assert.Equal(home, crate.Transform.Position);

        Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
    }

    private static void Tap(World world, VirtualInputSource keys, KeyCode key)
    {
        keys.Press(key);
        world.Run(1);
        keys.Release(key);
        world.Run(1);
    }
}
