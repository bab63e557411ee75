/*
 * Drives the pause panel with key, pad, button and window input and checks what it does to time,
 * the weapon panel, play input and the scene. Each test builds its own PanelRig over the class's
 * shared content and disposes it when done. Toggle sends whichever pause control a case names, and
 * AssertPaused reads three signs of a pause together, so a test fails when the flag, the panel and
 * the time scale disagree.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Ui;

public sealed class PauseTests(SharedContent content) : IClassFixture<SharedContent>
{
    /// <summary>
    /// Ends in a slash, so appending a button's name gives the full path that Click looks up.
    /// </summary>
    private const string Buttons = "Pause screen/Pause/Window/Buttons/";

    [Theory]
    [InlineData("escape")]
    [InlineData("start")]
    [InlineData("button")]
    public void The_pause_control_opens_continue_closes_and_the_next_pause_opens_again(string control)
    {
        using var rig = new PanelRig(content);
        // The pad is plugged in for all three controls, and the frame after it lets the game see
        // it before Start is pressed.
        rig.Input.PlugGamepad(0, "Generic USB Gamepad");
        rig.Run(1);

        Toggle(rig, control);
        AssertPaused(rig, true);
        rig.Click(Buttons + "Continue");
        AssertPaused(rig, false);
        // Continue closed the panel by another route than the control. If the control kept a stale
        // state of its own, this press would close instead of open.
        Toggle(rig, control);
        AssertPaused(rig, true);
        Toggle(rig, control);
        AssertPaused(rig, false);
    }

    [Fact]
    public void Opening_the_pause_again_lays_out_one_tile_per_carried_weapon()
    {
        using var rig = new PanelRig(content);
        rig.Tap(KeyCode.Escape);
        rig.Tap(KeyCode.Escape);
        // One weapon goes while the panel is closed, so tiles laid out by the first opening would
        // now be one too many.
        rig.Rig.Stats.Envantory.RemoveAt(0);

        rig.Tap(KeyCode.Escape);

        var tiles = rig.Pause.Parentt!;
        // Tiles left inactive under the parent are allowed; just the active ones must match the
        // carried weapons, in order. The weapon's picture sits on the tile's first child.
        var shown = Enumerable.Range(0, tiles.ChildCount).Select(i => tiles.GetChild(i).SceneObject).Where(t => t.ActiveSelf).ToList();
        Assert.Equal(rig.Rig.Stats.Envantory.Select(w => w.FullSprite), shown.Select(t => t.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite));
    }

    [Fact]
    public void The_pause_closes_the_weapon_panel_which_does_not_open_over_it()
    {
        using var rig = new PanelRig(content);
        rig.Tap(KeyCode.Tab);

        rig.Tap(KeyCode.Escape);
        // This second Tab arrives during the pause and must open nothing.
        rig.Tap(KeyCode.Tab);

        Assert.False(rig.Ui.isOpen);
        Assert.False(rig.Rig.Panel.SceneObject.ActiveSelf);
        AssertPaused(rig, true);
        rig.Tap(KeyCode.Escape);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("weapon panel")]
    [InlineData("death")]
    public void No_play_input_acts_while_a_panel_holds_the_game(string panel)
    {
        using var rig = new PanelRig(content);
        var inHand = rig.Rig.Stats.primary;
        switch (panel)
        {
            case "pause":
                rig.Tap(KeyCode.Escape);
                break;
            case "weapon panel":
                rig.Tap(KeyCode.Tab);
                break;
            default:
                // Opened by a direct call, without the player having to die first.
                rig.Death.openDiePanel();
                rig.Run(2);
                break;
        }

        // Click calls Press on the button itself, so a panel lying over it blocks nothing: the
        // actions behind the buttons have to refuse.
        rig.Click("Player HUD/DiveButton");
        rig.Click("Player HUD/WeaponButton");
        rig.Input.SetMouseButton(MouseButton.Right, true);
        rig.Run(2);

        Assert.False(rig.Rig.Player.isDiving);
        Assert.Same(inHand, rig.Rig.Stats.primary);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_game_and_getting_it_back_keeps_it_paused()
    {
        using var rig = new PanelRig(content);
        var window = rig.World.GetService<AppWindow>();

        window.Report(focused: false, fullScreen: false);
        rig.Run(1);
        AssertPaused(rig, true);
        window.Report(focused: true, fullScreen: false);
        rig.Run(1);
        AssertPaused(rig, true);
    }

    [Theory]
    [InlineData("Hub", PauseMenu.HubScene)]
    [InlineData("Menu", PauseMenu.MenuScene)]
    public void Leaving_from_the_pause_runs_time_again_and_restarts_the_run_in_the_scene_reached(string button, int scene)
    {
        using var rig = new PanelRig(content);
        var stats = rig.Rig.Stats;
        // Values other than zero, so that the reset checked below can be seen.
        stats.CurrentTime = 50f;
        stats.killedEnemyCount = 3;
        rig.Tap(KeyCode.Escape);

        rig.Click(Buttons + button);

        // Click has run one frame, by which the new scene must be active. The stats object was
        // fetched before the change, and that same object must have been reset.
        Assert.Equal(scene, rig.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(0f, stats.CurrentTime);
        Assert.Equal(0, stats.killedEnemyCount);
    }

    private static void Toggle(PanelRig rig, string control)
    {
        switch (control)
        {
            case "escape":
                rig.Tap(KeyCode.Escape);
                break;
            case "start":
                rig.TapPad(GamepadButton.Start);
                break;
            default:
                rig.Click("Player HUD/PauseButton");
                break;
        }
    }

    private static void AssertPaused(PanelRig rig, bool paused)
    {
        Assert.Equal(paused, rig.Ui.isEcs);
        Assert.Equal(paused, rig.Pause.SceneObject.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, rig.TimeScale);
    }
}
