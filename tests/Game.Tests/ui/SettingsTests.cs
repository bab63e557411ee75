/*
 * Checks that settings reach the running game and are stored, from volumes and camera shake to
 * full screen, touch controls and language. Tests of GameSettings.Apply alone use a bare
 * TestWorld; the others work the panel in a PanelRig, which OpenSettings brings to the open
 * settings screen. A change is checked on its live target, in the settings store, or in both.
 * Where a value must outlive the game, a second SettingsStore is opened on the same folder.
 */
using Deepwake.Engine;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Ui;

public sealed class SettingsTests(SharedContent content) : IClassFixture<SharedContent>
{
    private const string Screen = "Pause screen/Pause/Settings/";

    /// <summary>
    /// The gain is 10^(dB/20): −6 gives 0.501 and −20 gives 0.1. By that formula −40 would give
    /// 0.01, but the bottom of the range has to be true silence, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)] // a fresh install plays at full volume
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0f)] // the sliders' left end is silence
    public void Stored_volumes_reach_the_buses_at_start_up_as_gains(float? decibels, float gain)
    {
        using var world = TestWorld.CreateWithContent(content);
        // With null nothing is stored, so Apply meets a store without these keys.
        if (decibels is { } stored)
        {
            world.Settings.SetFloat(Quality.MasterKey, stored);
            world.Settings.SetFloat(Quality.MusicKey, stored);
            world.Settings.SetFloat(Quality.EffectKey, stored);
        }

        GameSettings.Apply(world);

        // Three decimals are enough to tell the 0 expected at −40 dB from the formula's 0.01.
        Assert.Equal(gain, world.Audio.MasterVolume, 3);
        Assert.Equal(gain, world.Audio.MusicVolume, 3);
        Assert.Equal(gain, world.Audio.EffectsVolume, 3);
    }

    [Fact]
    public void A_volume_slider_changes_its_bus_at_once_and_the_value_outlives_the_game()
    {
        using var rig = OpenSettings();
        rig.Click(Screen + "Tab buttons/Audio");

        rig.Find<Slider>(Screen + "Audio/Music").Value = -20f;
        // No frame has run since the slider moved, so the change itself must reach the bus. The
        // master bus stays at 1, which shows the sliders are not mixed up.
        Assert.Equal(0.1f, rig.World.Audio.MusicVolume, 3);
        Assert.Equal(1f, rig.World.Audio.MasterVolume);
        rig.Tap(KeyCode.Escape);

        // A new store on the same folder reads what was really saved, not what the running game
        // holds in memory. The untouched master reads 0 dB, which is full volume.
        var saved = new SettingsStore(rig.World.Paths.ConfigFolder);
        Assert.Equal(-20f, saved.GetFloat(Quality.MusicKey));
        Assert.Equal(0f, saved.GetFloat(Quality.MasterKey));
    }

    [Fact]
    public void The_first_launch_writes_full_shake_which_the_slider_then_changes_live()
    {
        // Apply runs in the callback before the pause panel is instantiated, so the stored 1 is
        // already there for the slider to start from.
        using var rig = new PanelRig(content, GameSettings.Apply);
        Assert.Equal(1f, rig.World.Settings.GetFloat(PlayerCamera.ShakeSetting));
        Assert.Equal(1f, rig.Rig.Camera.ScreenShake);
        rig.Tap(KeyCode.Escape);
        rig.Click("Pause screen/Pause/Window/Buttons/Settings");

        var slider = rig.Find<Slider>(Screen + "General/Shake");
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.25f;

        Assert.Equal(0.25f, rig.Rig.Camera.ScreenShake);
        Assert.Equal(0.25f, rig.World.Settings.GetFloat(PlayerCamera.ShakeSetting));
    }

    [Fact]
    public void A_shake_strength_already_stored_is_kept()
    {
        using var world = TestWorld.CreateWithContent(content);
        // Stored before Apply, which writes 1 when there is no value yet and must leave this one
        // alone.
        world.Settings.SetFloat(PlayerCamera.ShakeSetting, 0.3f);

        GameSettings.Apply(world);

        Assert.Equal(0.3f, world.Settings.GetFloat(PlayerCamera.ShakeSetting));
    }

    [Fact]
    public void The_full_screen_switch_asks_the_window_is_kept_and_follows_the_window_flipped_by_F11()
    {
        using var rig = OpenSettings();
        var window = rig.World.GetService<AppWindow>();

        rig.Click(Screen + "General/Full screen");
        Assert.True(window.IsFullScreen);
        Assert.True(GameSettings.IsOn(rig.World, GameSettings.FullScreenKey));

        // Plays a change that comes from the window and not from the switch. After one frame both
        // the switch and the stored value must have followed it.
        window.Report(focused: true, fullScreen: false);
        rig.Run(1);
        Assert.False(rig.Find<Toggle>(Screen + "General/Full screen").IsOn);
        Assert.False(GameSettings.IsOn(rig.World, GameSettings.FullScreenKey));
    }

    [Fact]
    public void Hidden_on_screen_controls_let_the_keyboard_play_on()
    {
        using var rig = OpenSettings();

        rig.Click(Screen + "General/Touch controls");
        rig.Tap(KeyCode.Escape);
        // The right button dives. It must still work when the on-screen dive button has faded to
        // alpha 0.
        rig.Input.SetMouseButton(MouseButton.Right, true);
        rig.Run(2);

        Assert.False(GameSettings.IsOn(rig.World, GameSettings.TouchControlsKey, absent: true));
        Assert.Equal(0f, rig.Find<CanvasGroup>("Player HUD/MovementJoystick").Alpha);
        Assert.Equal(0f, rig.Find<CanvasGroup>("Player HUD/DiveButton").Alpha);
        Assert.True(rig.Rig.Player.isDiving);
    }

    [Fact]
    public void The_settings_open_on_the_general_tab_and_each_tab_button_shows_its_own()
    {
        using var rig = OpenSettings();
        // The order is general, audio, controls, as the three patterns below show.
        var tabs = rig.Pause.PanelsinSettings;
        Assert.Equal([true, false, false], tabs.Select(t => t.ActiveSelf));

        rig.Click(Screen + "Tab buttons/Controls");
        Assert.Equal([false, false, true], tabs.Select(t => t.ActiveSelf));
        rig.Pause.OpenAudio();
        Assert.Equal([false, true, false], tabs.Select(t => t.ActiveSelf));
        // Back closes just the settings; the game underneath stays paused.
        rig.Click(Screen + "Back");
        Assert.False(rig.Pause.SettingsPanel!.ActiveSelf);
        Assert.True(rig.Ui.isEcs);
    }

    [Fact]
    public void Choosing_turkish_in_the_language_list_rewrites_every_label_and_is_kept_by_identifier()
    {
        using var rig = OpenSettings();
        var dropdown = rig.Find<Dropdown>(Screen + "General/LanguagesDropdown");
        Assert.Equal(["English", "Türkçe"], dropdown.Options);

        // The option's position is also the language number: 1 picks Türkçe here, is passed to
        // Find(1) below and is the value stored.
        dropdown.Value = 1;
        rig.Run(1);

        var texts = Texts.Of(rig.World);
        var assets = rig.World.GetService<Deepwake.Engine.Content.AssetDatabase>();
        var labels = new List<Text>();
        rig.World.FindObjectsOfType(labels);
        var keyed = 0;
        foreach (var label in labels)
        {
            // Labels without a key have no entry in the language texts to compare with, so they
            // are passed over.
            if (label.Key is { } key)
            {
                keyed++;
                Assert.Equal(assets.Require<LanguageText>(key).Find(1), label.Value);
            }
        }

        // Without this count the loop would also pass when it found no keyed label at all.
        Assert.True(keyed > 20, $"{keyed} keyed labels");
        Assert.Equal("Türkçe", dropdown.CaptionText!.Value);
        Assert.Equal(1, new SettingsStore(rig.World.Paths.ConfigFolder).GetInt(Texts.LanguageKey));
        Assert.Equal(1, texts.Current);
    }

    /// <summary>
    /// Returns a rig that is paused with the settings open. The caller owns it and must dispose it.
    /// </summary>
    private PanelRig OpenSettings()
    {
        var rig = new PanelRig(content);
        rig.Tap(KeyCode.Escape);
        rig.Click("Pause screen/Pause/Window/Buttons/Settings");
        Assert.True(rig.Pause.SettingsPanel!.ActiveSelf);
        return rig;
    }
}
