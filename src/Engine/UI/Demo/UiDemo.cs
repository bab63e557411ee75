/*
 * Assembles a menu panel, a status line, a touch stick and a dive button on one canvas, then ties
 * them together with two small components. Build puts Report on the status label before it makes
 * the widgets, because they take its methods as listeners. From then on control runs through
 * events: a widget raises one, a Report method picks the words and Say writes them on the label.
 * The stick is also polled: KeyFeed pushes key and pad input into it every update, and Report
 * shows its position while it is held.
 */
using System.Globalization;
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.UI.Demo;

/// <summary>
/// A sandbox menu that shows the UI kit working with mouse, touch, keyboard and gamepad: three buttons, a
/// volume slider, a tutorial switch and a language dropdown kept in the settings store, a touch stick fed
/// from I/J/K/L or a pad's right stick, a touch button, and a status line that reports what happened.
/// </summary>
public static class UiDemo
{
    /// <summary>Builds the demo's canvas in the active scene and returns it.</summary>
    public static Canvas Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "UI Demo", sortOrder: 10);
        var root = canvas.RectTransform;

        var panel = UiFactory.CreatePanel(root, "Menu");
        var menu = panel.RectTransform;
        // Layout coordinates grow to the right and downwards, so this anchor is the middle of the
        // canvas's left edge. The panel's height of 232 has to hold the rows stacked below: the
        // last, the hint, starts at 194 and is 28 high, so it ends at 222.
        menu.SetAnchor(new Vector2(0f, 0.5f));
        menu.SizeDelta = new Vector2(180f, 232f);
        menu.AnchoredPosition = new Vector2(16f, 0f);

        var title = UiFactory.CreateText(menu, "Title", "DEEPWAKE", new Vector2(172f, 16f), TextAnchor.MiddleCenter);
        Stack(title.RectTransform, 6f);

        var status = UiFactory.CreateText(root, "Status", "Use the mouse, the keys or a pad.", new Vector2(400f, 16f), TextAnchor.LowerLeft);
        status.RectTransform.SetAnchor(new Vector2(0f, 1f));
        // An anchor y of 1 is the bottom edge, so the negative offset lifts the text off it.
        status.RectTransform.AnchoredPosition = new Vector2(8f, -6f);
        var report = (Report)status.SceneObject.AddComponent(new Report { Label = status });

        var play = UiFactory.CreateButton(menu, "Play", "Play", new Vector2(150f, 20f));
        Stack(play.RectTransform, 28f);
        play.OnClick.AddListener(report.Played);
        var options = UiFactory.CreateButton(menu, "Options", "Options", new Vector2(150f, 20f));
        Stack(options.RectTransform, 52f);
        options.OnClick.AddListener(report.Options);
        var quit = UiFactory.CreateButton(menu, "Quit", "Quit", new Vector2(150f, 20f));
        Stack(quit.RectTransform, 76f);
        quit.OnClick.AddListener(report.Quit);

        var volumeLabel = UiFactory.CreateText(menu, "Volume Label", "Volume", new Vector2(150f, 14f), TextAnchor.MiddleLeft);
        Stack(volumeLabel.RectTransform, 102f);
        var volume = UiFactory.CreateSlider(menu, "Volume", new Vector2(150f, 14f));
        Stack(volume.RectTransform, 118f);
        // The listener is added only after this assignment, so the starting 0.8 does not replace
        // the opening text on the status line.
        volume.Value = 0.8f;
        volume.SettingsKey = "DemoVolume";
        volume.OnValueChanged.AddListener(report.Volume);

        var tutorial = UiFactory.CreateToggle(menu, "Tutorial", "Tutorial", new Vector2(150f, 14f));
        Stack(tutorial.RectTransform, 142f);
        tutorial.SettingsKey = Toggle.KeyForTag("Tutorials");
        tutorial.OnValueChanged.AddListener(report.Tutorial);

        // The chosen index is what gets stored, not the text, so the order matters: a saved 2
        // means "Deutsch" only while that entry stays third.
        var language = UiFactory.CreateDropdown(menu, "Language", new Vector2(150f, 18f), ["English", "Türkçe", "Deutsch"]);
        Stack(language.RectTransform, 166f);
        language.SettingsKey = "LanguagesDropdown";
        language.OnValueChanged.AddListener(report.Language);

        var hint = UiFactory.CreateText(menu, "Hint", "Arrows/WASD/d-pad move, Enter/A picks", new Vector2(172f, 28f), TextAnchor.UpperCenter);
        Stack(hint.RectTransform, 194f);

        var stick = UiFactory.CreateStick(root, "MovementJoystick", 64f, 24f);
        stick.RectTransform.SetAnchor(new Vector2(1f, 1f));
        stick.RectTransform.AnchoredPosition = new Vector2(-96f, -28f);
        stick.DeadZone = 0.1f;
        stick.OnPress.AddListener(report.StickDown);
        stick.OnRelease.AddListener(report.StickUp);
        // Report is older than the stick and gets the reference only here; while it is null,
        // StickUp and Update do nothing.
        report.Stick = stick;
        stick.SceneObject.AddComponent(new KeyFeed { Stick = stick });

        var dive = UiFactory.CreateOnScreenButton(root, "DiveButton", "Dive", new Vector2(40f, 40f));
        dive.RectTransform.SetAnchor(new Vector2(1f, 1f));
        dive.RectTransform.AnchoredPosition = new Vector2(-20f, -40f);
        dive.ClickOnPress = true;
        dive.OnClick.AddListener(report.Dive);

        // This does not move the focus by itself. FindDefault picks Play when a move arrives with
        // nothing focused, as long as Play is navigable then.
        world.GetService<EventSystem>().FirstSelected = play;
        return canvas;
    }

    // Places a menu row centred across the panel, its top edge at y.
    private static void Stack(RectTransform row, float y)
    {
        // Equal anchors make a point at the panel's top centre, so the row keeps its own size
        // instead of stretching. With the pivot on the row's top edge, y is the distance from the
        // panel's top: Play at 28 with height 20 ends at 48, leaving 4 before Options at 52.
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        row.AnchoredPosition = new Vector2(0f, y);
    }

    // Writes what the player just did on the status line.
    private sealed class Report : Component
    {
        public Text? Label;
        public OnScreenStick? Stick;
        /// <summary>
        /// The last position written by Update. It is kept after a release, so a new press that
        /// starts at the same position leaves "Stick pressed." in place until the stick moves.
        /// </summary>
        private Vector2 _shownStick;

        public void Played() => Say("Play pressed.");

        public void Options() => Say("Options pressed.");

        public void Quit() => Say("Quit pressed (the demo stays open).");

        public void Volume(float value) => Say("Volume " + value.ToString("0.00", CultureInfo.InvariantCulture));

        public void Tutorial(bool on) => Say(on ? "Tutorial on." : "Tutorial off.");

        /// <summary>
        /// Shows the index, not the text: picking "Türkçe" gives "Language 1".
        /// </summary>
        public void Language(int index) => Say("Language " + index.ToString(CultureInfo.InvariantCulture));

        public void Dive() => Say("Dive!");

        public void StickDown() => Say("Stick pressed.");

        public void StickUp()
        {
            if (Stick is { } stick)
            {
                Say(FormattableString.Invariant($"Stick released at ({stick.LastInput.X:0.00}, {stick.LastInput.Y:0.00})."));
            }
        }

        protected override void Update()
        {
            // Writing only on a change keeps a stick held still from overwriting, each frame, what
            // another widget has just reported.
            if (Stick is { IsHeld: true } stick && stick.Input != _shownStick)
            {
                _shownStick = stick.Input;
                Say(FormattableString.Invariant($"Stick ({_shownStick.X:0.00}, {_shownStick.Y:0.00})"));
            }
        }

        private void Say(string text)
        {
            if (Label is { } label)
            {
                label.Value = text;
            }
        }
    }

    // Desktop players hold the same stick with I/J/K/L or a pad's right stick.
    private sealed class KeyFeed : Component
    {
        public OnScreenStick? Stick;

        protected override void Update()
        {
            if (Stick is not { } stick)
            {
                return;
            }

            var input = World.Input;
            var v = new Vector2(
                (input.GetKey(KeyCode.L) ? 1f : 0f) - (input.GetKey(KeyCode.J) ? 1f : 0f),
                (input.GetKey(KeyCode.I) ? 1f : 0f) - (input.GetKey(KeyCode.K) ? 1f : 0f));
            for (var slot = 0; slot < InputSnapshot.MaxGamepads; slot++)
            {
                v += input.GetGamepadState(slot).RightStick;
            }

            // Sent on every update, zero included, so that letting go of the keys reaches the
            // stick as well.
            stick.SetExternalInput(v);
        }
    }
}
