/*
 * Plays the tutorial from start to finish, and also skips it, to check that both ways out leave
 * the game in the same state. Load builds a fresh world on the shared content, registers the
 * scenes, loads the one with the tutorial role and returns its Tutorial. The tests then set the
 * flags and call the panel methods that its steps wait for, running frames in between so that it
 * can notice them.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Game.Scenes;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Dialogue;

/// <summary>The shipped tutorial scene, loaded from the build list; the steps' conditions are set as play would set them.</summary>
public sealed class TutorialTests(SharedContent content) : IClassFixture<SharedContent>, IDisposable
{
    private readonly VirtualInputSource _input = new();
    private World? _world;

    private World World => _world!;

    public void Dispose() => _world?.Dispose();

    private Tutorial Load()
    {
        _world = TestWorld.CreateWithContent(content, _input);
        GameScenes.Register(World);
        World.Scenes.LoadScene(World.GetService<SceneList>().IndexOf(SceneRole.Tutorial));
        World.Run(3);
        return World.FindObjectOfType<Tutorial>()!;
    }

    /// <summary>
    /// Falls back to "true" when nothing is stored, so reading "false" proves that the tutorial
    /// wrote it.
    /// </summary>
    private string Switch => World.Settings.GetString("Tutorials" + Toggle.TagKeySuffix, "true");

    [Fact]
    public void The_steps_come_in_order_each_moving_the_text_on_and_the_end_comes_once()
    {
        using var log = Log.Capture();
        var tutorial = Load();
        Assert.NotNull(tutorial.pick);
        Assert.NotNull(tutorial.range);

        // The target hit first does not count until the weapon is taken; then it does on the next frame.
        tutorial.range!.shot = true;
        World.Run(2);
        Assert.False(tutorial.fire);
        tutorial.pick!.Take = true;
        World.Run(2);
        // Both steps pass within these two frames, because the earlier hit was remembered, and the
        // text index has moved on once for each.
        Assert.Equal((true, true, 2), (tutorial.take, tutorial.fire, tutorial.Dialog!.i));

        // A page turning in the open weapon panel.
        tutorial.Tab!.TabMenu();
        World.Run(2);
        Assert.False(tutorial.AD);
        tutorial.view!.FlipRight();
        World.Run(1);
        Assert.True(tutorial.AD);
        tutorial.view.selected = true;
        World.Run(1);

        Assert.True(tutorial.Finished);
        // Thirty more frames after the end would show up a finish that repeats, as the message is
        // counted below.
        World.Run(30);
        Assert.Equal(1, log.Count(LogLevel.Info, "Tutorial Bitti"));
        Assert.Equal("false", Switch);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void Skipping_leaves_as_finishing_does_with_time_running_and_a_fresh_run()
    {
        var tutorial = Load();
        var run = StatsClass.holder!;
        // Values other than zero, so that the zeros below prove the run was reset.
        run.CurrentTime = 40f;
        run.killedEnemyCount = 3;
        tutorial.Tab!.TabMenu();
        // The open panel stops time, which is what the skip has to undo.
        Assert.Equal(0f, World.Time.TimeScale);

        tutorial.SkipTutorial();
        // The second skip must leave everything as the first did.
        tutorial.SkipTutorial();

        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(tutorial.Tab.isOpen);
        Assert.Equal((0f, 0), (run.CurrentTime, run.killedEnemyCount));
        Assert.Equal("false", Switch);
        Assert.False(tutorial.canvas!.ActiveSelf);
    }
}
