/*
 * Checks the death screen from the restart panel to the results, including the rank badge, the
 * run's statistics and the buttons that end the run. Each test builds a PanelRig, prepares
 * statistics or settings, and opens the screen with openDiePanel. The results appear only after
 * resultsDelay, which OpenResults waits out for tests that don't care about the restart panel.
 * Leaving the screen must restore the time scale and reset the run.
 */
using Deepwake.Engine.Input;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Ui;

public sealed class DiePanelTests(SharedContent content) : IClassFixture<SharedContent>
{
    [Theory]
    [InlineData(0, -1, 0, true)] // first results ever
    [InlineData(99, 0, 0, false)]
    [InlineData(100, 0, 1, true)]
    [InlineData(700, 1, 3, true)] // a bracket skipped between two deaths still promotes to the one reached
    [InlineData(700, 3, 3, false)]
    [InlineData(3000, 7, 8, true)]
    [InlineData(5000, 8, 8, false)] // 5,000 and more is the top badge
    [InlineData(12000, -1, 8, true)]
    [InlineData(50, 2, 0, false)] // a stored rank above the kills shows the kills' badge and stays
    public void The_results_show_the_badge_of_the_lifetime_kills_promoting_a_higher_bracket(int kills, int stored, int badge, bool promoted)
    {
        using var rig = new PanelRig(content, world =>
        {
            world.Settings.SetInt(DiePanel.KilledCountKey, kills);
            // A stored rank of -1 stands for a player without one: the key is left unset instead
            // of being written.
            if (stored >= 0)
            {
                world.Settings.SetInt(DiePanel.RankKey, stored);
            }
        });
        var panel = rig.Death;

        OpenResults(rig);
        // Recorded before promotionDelay has passed. A rank already held shows at once, while a
        // promotion must not show its new badge yet; after the delay both cases show the same
        // badge.
        var shownAtOnce = panel.image!.Enabled && panel.image.Sprite == panel.ranks[badge];
        rig.RunSeconds(panel.promotionDelay + 0.1f);

        Assert.Equal(!promoted, shownAtOnce);
        Assert.Same(panel.ranks[badge], panel.image.Sprite);
        Assert.Equal(panel.rankNames[badge].Pick(0), panel.rankText!.Value);
        // The stored rank only goes up: 50 kills with rank 2 show badge 0, yet 2 stays stored.
        Assert.Equal(Math.Max(stored, badge), rig.World.Settings.GetInt(DiePanel.RankKey));
    }

    [Fact]
    public void Death_shows_the_restart_panel_then_the_run_over_a_nearly_frozen_game()
    {
        using var rig = new PanelRig(content);
        var stats = rig.Rig.Stats;
        stats.CurrentTime = 65.7f;
        stats.killedEnemyCount = 5;
        stats.Statistic.Add(new statistics { Gun = stats.Envantory[0], Count = 2 });
        // Three kills against two make the weapon at index 2 the best one, though it was added
        // second.
        stats.Statistic.Add(new statistics { Gun = stats.Envantory[2], Count = 3 });
        var panel = rig.Death;

        panel.openDiePanel();
        Assert.True(panel.RestartPanel!.ActiveSelf);
        // Escape must do nothing while the restart panel is open, so isEcs stays false.
        rig.Tap(KeyCode.Escape);
        Assert.False(rig.Ui.isEcs);
        rig.RunSeconds(panel.resultsDelay);

        Assert.False(panel.RestartPanel.ActiveSelf);
        Assert.True(panel.diePanel!.ActiveSelf);
        Assert.Equal(0.04f, rig.TimeScale);
        Assert.Equal("5", panel.killCounterText!.Value);
        // 65.7 seconds show as 01:05: the fraction is cut off, not rounded.
        Assert.Equal("01:05", panel.timeText!.Value);
        Assert.Same(stats.Envantory[2], panel.BESTWEP);
        Assert.Equal(stats.Envantory[2].weaponName, panel.WEPTEXT!.Value);
        // Counts the active children alone, so the list must show one entry for each weapon in the
        // inventory, used or not.
        Assert.Equal(stats.Envantory.Count, Enumerable.Range(0, panel.Parentt!.ChildCount).Count(i => panel.Parentt.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_run_without_kills_leaves_the_best_weapon_text_as_it_was()
    {
        using var rig = new PanelRig(content);
        var before = rig.Death.WEPTEXT!.Value;

        OpenResults(rig);

        Assert.Null(rig.Death.BESTWEP);
        Assert.Equal(before, rig.Death.WEPTEXT.Value);
        Assert.Equal("0", rig.Death.killCounterText!.Value);
    }

    [Fact]
    public void Surfacing_from_the_restart_panel_skips_the_results_for_the_hub()
    {
        using var rig = new PanelRig(content);
        rig.Rig.Stats.killedEnemyCount = 4;
        rig.Death.openDiePanel();
        // A single frame, so the click below comes while the restart panel is still open and
        // before the results are due.
        rig.Run(1);

        rig.Click("Death screen/Restart panel/Box/Hub");

        Assert.Equal(PauseMenu.HubScene, rig.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(0, rig.Rig.Stats.killedEnemyCount);
    }

    [Theory]
    [InlineData("Retry", PauseMenu.HubScene)]
    [InlineData("Home", PauseMenu.MenuScene)]
    public void The_results_buttons_end_the_run(string button, int scene)
    {
        using var rig = new PanelRig(content);
        // Set above zero so that the check for 0 at the end proves a reset.
        rig.Rig.Stats.CurrentTime = 30f;
        OpenResults(rig);

        rig.Click("Death screen/Results/Window/Buttons/" + button);

        Assert.Equal(scene, rig.World.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(0f, rig.Rig.Stats.CurrentTime);
    }

    /// <summary>
    /// The rows pin down the edges: 3599.9 stays at 59:59 without rounding up, and 6000 gives
    /// 100:00 because minutes run past 59 without turning into hours.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65f, "01:05")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void The_playing_time_is_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, DiePanel.FormatTime(seconds));

    private static void OpenResults(PanelRig rig)
    {
        rig.Death.openDiePanel();
        rig.RunSeconds(rig.Death.resultsDelay);
        // Checked here so that a caller fails at this point, and not on a later read or click, if
        // the results did not open.
        Assert.True(rig.Death.diePanel!.ActiveSelf);
    }
}
