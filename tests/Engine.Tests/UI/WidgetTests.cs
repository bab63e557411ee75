/*
 * Exercises sliders, toggles, dropdowns and keyed labels through UiRig, mostly for how a widget's
 * value, its change event and the world's settings stay in step. The helpers place each widget at
 * a fixed spot, and the pointer positions in the tests are worked out from those spots. Checks
 * against rig.World.Settings see the values in memory, while a new SettingsStore on the config
 * folder sees what was really saved to disk. TextKeyTests covers labels that take their text from
 * an ITextSource.
 */
using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.Services;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData("MasterVol")]
    [InlineData("Screen")]
    public void A_slider_stores_its_value_under_its_key_and_saves_when_the_drag_ends(string keyOrTag)
    {
        using var rig = new UiRig();
        // One case uses a plain key, the other a key derived from a tag; the end of the test pins
        // the derived name, since stored settings depend on it.
        var key = keyOrTag == "Screen" ? Slider.KeyForTag(keyOrTag) : keyOrTag;
        var slider = MakeSlider(rig, key);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        rig.MouseDown(30, 45);  // a quarter along
        rig.MoveMouse(70, 45);  // three quarters along
        Assert.Equal(0.75f, rig.World.Settings.GetFloat(key), 3);
        // During the drag the value is only kept in memory; the file must not exist until the
        // button is released.
        Assert.False(File.Exists(rig.World.Settings.FilePath));
        rig.MouseUp(70, 45);

        // Releasing at the position of the last move does not raise the event again.
        Assert.Equal([0.25f, 0.75f], changes);
        Assert.Equal(0.75f, new SettingsStore(rig.World.Paths.ConfigFolder).GetFloat(key), 3);
        if (keyOrTag == "Screen")
        {
            Assert.Equal("ScreenDarkSliderValue", key);
        }
    }

    [Fact]
    public void A_slider_shows_its_stored_value_when_enabled_without_raising_its_event()
    {
        using var rig = new UiRig();
        rig.World.Settings.SetFloat("MusicVol", 0.4f);
        var panel = UiFactory.CreatePanel(rig.Root, "Settings");
        // Inactive while the slider gets its key, so the stored value is first read when the panel
        // is activated.
        panel.SceneObject.SetActive(false);
        var slider = UiFactory.CreateSlider(panel.RectTransform, "Music", new Vector2(80, 10));
        slider.SettingsKey = "MusicVol";
        var counter = new Counter();
        slider.OnValueChanged.AddListener(_ => counter.Hit());

        panel.SceneObject.SetActive(true);
        rig.Canvas.UpdateLayout();

        Assert.Equal(0.4f, slider.Value);
        Assert.Equal(0, counter.Count);
        // The fill shows the value through its right anchor: 0.4 of the range fills 40 percent of
        // the width. UiRect only bundles the four anchors for one comparison.
        Assert.Equal(new UiRect(0f, 0f, 0.4f, 1f), new UiRect(slider.FillRect!.AnchorMin.X, slider.FillRect.AnchorMin.Y, slider.FillRect.AnchorMax.X, slider.FillRect.AnchorMax.Y));
    }

    [Fact]
    public void A_key_given_to_a_live_slider_shows_the_stored_value_and_keeps_the_default_otherwise()
    {
        using var rig = new UiRig();
        rig.World.Settings.SetFloat("MasterVol", 0.3f);
        var stored = MakeSlider(rig, null);
        var fresh = MakeSlider(rig, null);
        // Without a key these values are stored nowhere, so 0.8 acts as each slider's default.
        stored.Value = fresh.Value = 0.8f;

        stored.SettingsKey = "MasterVol";
        fresh.SettingsKey = "EffectVol";

        Assert.Equal((0.3f, 0.8f), (stored.Value, fresh.Value));
        // Looking up a key that has no value must not write the default into the settings.
        Assert.False(rig.World.Settings.HasKey("EffectVol"));
    }

    /// <summary>
    /// The usable track runs from x = 10 to 90. At 33 the share is 23 / 80 = 0.2875, so 2.875 on a
    /// range of 0 to 10, which whole numbers round to 3. At 30 it is a quarter, 2.5, and at 90 the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 33f, 3f)]
    [InlineData(0f, 10f, false, 30f, 2.5f)]
    [InlineData(-1f, 1f, false, 90f, 1f)]
    public void A_slider_clamps_and_rounds_its_value(float min, float max, bool whole, float pointerX, float expected)
    {
        using var rig = new UiRig();
        var slider = MakeSlider(rig, null);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        rig.Click(pointerX, 45);

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void A_toggle_stores_its_state_as_text_under_its_key()
    {
        using var rig = new UiRig();
        var key = Toggle.KeyForTag("Tutorials");
        var toggle = UiFactory.CreateToggle(rig.Root, "Tutorial", "Tutorial", new Vector2(80, 12));
        UiRig.Place(toggle.RectTransform, 10, 10);
        toggle.SettingsKey = key;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        rig.Click(15, 15);
        // The toggle starts switched on, so the first click stores "false".
        Assert.Equal(("TutorialsSwitch", "false"), (key, rig.World.Settings.GetString(key)));
        Assert.False(toggle.Checkmark!.Enabled);
        toggle.Select();
        rig.Tap(KeyCode.Space);

        Assert.Equal([false, true], states);
        // Read back from disk: a toggle saves with the change itself, as there is no drag to wait
        // for.
        Assert.Equal("true", new SettingsStore(rig.World.Paths.ConfigFolder).GetString(key));
    }

    /// <summary>
    /// Text that is neither true nor false leaves the toggle at its default, on, and logs one
    /// warning that names the key. The stored text is not overwritten, as the last check shows.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("maybe", true)]
    public void A_toggle_reads_its_stored_state_when_enabled(string stored, bool expected)
    {
        using var rig = new UiRig();
        using var log = Log.Capture();
        rig.World.Settings.SetString("TutorialsSwitch", stored);
        var holder = UiFactory.CreateObject(rig.Root, "Holder");
        holder.SceneObject.SetActive(false);
        var toggle = UiFactory.CreateToggle(holder, "Tutorial", "Tutorial", new Vector2(80, 12));
        toggle.SettingsKey = "TutorialsSwitch";

        holder.SceneObject.SetActive(true);

        Assert.Equal(expected, toggle.IsOn);
        Assert.Equal(stored == "maybe" ? 1 : 0, log.Count(LogLevel.Warning, "TutorialsSwitch"));
        Assert.Equal(stored, rig.World.Settings.GetString("TutorialsSwitch"));
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_picking_an_item_changes_the_value()
    {
        using var rig = new UiRig();
        var dropdown = MakeDropdown(rig);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);

        rig.Click(30, 25);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        // Opening the list moves the focus to the item of the current value, here the first.
        Assert.Same(dropdown.Items[0], rig.Events.Selected);
        // The dropdown ends at y = 20 + 16 = 36; 2 more reach the list, 32 skip two items of 16,
        // and 4 land inside the third, at y = 74.
        rig.Click(30, 20 + 16 + 2 + 32 + 4); // third item
        rig.Tick();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], values);
        Assert.Equal("Türkçe", dropdown.CaptionText!.Value);
        Assert.Equal(2, rig.World.Settings.GetInt("LanguagesDropdown"));
    }

    [Fact]
    public void A_dropdown_works_from_the_keyboard_and_closes_unchanged_on_cancel_or_a_click_outside()
    {
        using var rig = new UiRig();
        var dropdown = MakeDropdown(rig);
        var other = rig.Button("Other", 200, 20);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        dropdown.Select();

        rig.Tap(KeyCode.Return);
        rig.Tap(KeyCode.DownArrow);
        rig.Tap(KeyCode.RightArrow); // stays inside the open list
        Assert.Same(dropdown.Items[1], rig.Events.Selected);
        rig.Tap(KeyCode.Return);
        rig.Tick();
        Assert.Equal([1], values);
        // After a pick the focus returns to the dropdown, which lets the next Return open it
        // again.
        Assert.Same(dropdown, rig.Events.Selected);

        rig.Tap(KeyCode.Return);
        rig.Tap(KeyCode.Escape);
        Assert.False(dropdown.IsExpanded);
        // Opens the list once more, this time with the mouse, for the click outside.
        rig.Click(30, 25);
        var counter = new Counter();
        other.OnClick.AddListener(counter.Hit);
        rig.Click(210, 25); // closes the list; the button under the blocker is not clicked
        rig.Tick();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, counter.Count);
        Assert.Equal([1], values);
    }

    private static Slider MakeSlider(UiRig rig, string? key)
    {
        // The slider covers x from 8 to 92 and y from 40 to 50. Its track is inset by 2 at both
        // ends, leaving 80 pixels from 10 to 90, so x = 30 is a quarter and x = 70 three quarters.
        var slider = UiFactory.CreateSlider(rig.Root, "Slider", new Vector2(84, 10));
        UiRig.Place(slider.RectTransform, 8, 40);
        slider.SettingsKey = key;
        return slider;
    }

    private static Dropdown MakeDropdown(UiRig rig)
    {
        var dropdown = UiFactory.CreateDropdown(rig.Root, "Language", new Vector2(60, 16), ["English", "Deutsch", "Türkçe"]);
        UiRig.Place(dropdown.RectTransform, 10, 20);
        dropdown.SettingsKey = "LanguagesDropdown";
        // Runs a frame so the dropdown is laid out before a test clicks on it.
        rig.Tick();
        return dropdown;
    }
}

public class TextKeyTests
{
    [Fact]
    public void A_keyed_label_shows_the_source_text_follows_its_changes_and_lets_go_when_written()
    {
        using var rig = new UiRig();
        var label = UiFactory.CreateText(rig.Root, "Title", "", new Vector2(80, 10));
        label.Key = "title";
        Assert.Equal("title", label.Value); // no texts in the world yet: the key itself

        var source = new Words { ["title"] = "SETTINGS" };
        rig.World.SetService<ITextSource>(source);
        // Assigned again because the source was installed after the label first looked up its key.
        label.Key = "title";
        Assert.Equal("SETTINGS", label.Value);

        source["title"] = "AYARLAR";
        Assert.Equal("AYARLAR", label.Value);

        // Writing a value directly clears the key, so the later change of the source no longer
        // reaches the label.
        label.Value = "12";
        source["title"] = "SETTINGS";
        Assert.Null(label.Key);
        Assert.Equal("12", label.Value);
    }

    private sealed class Words : Dictionary<string, string>, ITextSource
    {
        public int Version { get; private set; }

        /// <summary>
        /// Hides the dictionary's own indexer so that each write also raises Version, the sign that
        /// texts have changed. Writes through Add or through a variable of the base type would
        /// bypass this and leave Version as it was.
        /// </summary>
        public new string this[string key]
        {
            get => base[key];
            set
            {
                base[key] = value;
                Version++;
            }
        }

        public string Find(string key) => TryGetValue(key, out var text) ? text : key;
    }
}
