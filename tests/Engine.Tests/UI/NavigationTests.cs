/*
 * Checks how keyboard and gamepad directions move the focus between widgets, and what confirm and
 * sideways keys do to the focused one. Tests place widgets in a column, feed input through the rig
 * and read Events.Selected. The first direction pressed with nothing focused only picks a starting
 * widget; later ones move on from there. Step turns one up or down move into input for the chosen
 * Device.
 */
using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// The device decides both the direction input in Step and the confirm button: the two gamepad
    /// kinds use South, the keyboard kinds Return.
    /// </summary>
    public enum Device
    {
        Arrows,
        Wasd,
        Dpad,
        LeftStick,
    }

    [Theory]
    [InlineData(Device.Arrows)]
    [InlineData(Device.Wasd)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.LeftStick)]
    public void Focus_reaches_every_button_of_a_panel_and_presses_the_focused_one(Device device)
    {
        using var rig = new UiRig();
        rig.Source.PlugGamepad(0);
        var panel = UiFactory.CreatePanel(rig.Root, "Menu");
        var clicks = new List<string>();
        var buttons = new List<Button>();
        string[] names = ["Play", "Options", "Credits", "Quit"];
        for (var i = 0; i < names.Length; i++)
        {
            // Odd buttons are shifted 3 pixels to the right, so the search for a neighbour must
            // cope with a column that is not quite straight.
            var b = rig.Button(names[i], 100 + (i % 2 * 3), 20 + (i * 24), parent: panel.RectTransform);
            // The lambda needs a copy made in this pass. It would otherwise share the loop's i,
            // which has reached names.Length by the time a click runs.
            var name = names[i];
            b.OnClick.AddListener(() => clicks.Add(name));
            buttons.Add(b);
        }

        var visited = new List<Selectable?>();
        for (var i = 0; i < names.Length; i++)
        {
            Step(rig, device, down: true);
            visited.Add(rig.Events.Selected);
        }

        // Four steps visit four buttons because the first one focuses Play instead of skipping
        // past it.
        Assert.Equal(buttons, visited);
        Assert.Equal(SelectionState.Selected, buttons[^1].CurrentState);
        Assert.Equal(buttons[^1].Colors.Selected, buttons[^1].TargetGraphic!.Tint);

        Step(rig, device, down: false);
        Assert.Same(buttons[2], rig.Events.Selected);
        if (device is Device.Dpad or Device.LeftStick)
        {
            rig.Tap(GamepadButton.South);
        }
        else
        {
            rig.Tap(KeyCode.Return);
        }

        Assert.Equal(["Credits"], clicks);
    }

    [Fact]
    public void Held_directions_repeat_after_a_delay()
    {
        using var rig = new UiRig();
        var buttons = new List<Button>();
        for (var i = 0; i < 5; i++)
        {
            buttons.Add(rig.Button("B" + i, 10, 10 + (i * 20)));
        }

        rig.Events.FirstSelected = buttons[0];
        // The key is never released, so the moves after the first focus come from repeats alone.
        rig.Source.Press(KeyCode.DownArrow);
        rig.Tick(); // focuses the first widget
        rig.Tick(20); // 1/3 s: still under the repeat delay
        Assert.Same(buttons[0], rig.Events.Selected);
        rig.World.RunFor(0.4); // past the delay, then one more interval
        // Three moves fit into that time, from button 0 to 3. A fifth button lies below, so the
        // focus did not merely stop at the end of the list.
        Assert.Same(buttons[3], rig.Events.Selected);
    }

    [Fact]
    public void Explicit_neighbours_override_the_nearest_one()
    {
        using var rig = new UiRig();
        var top = rig.Button("Top", 10, 10);
        rig.Button("Middle", 10, 40);
        var bottom = rig.Button("Bottom", 10, 70);
        top.Navigation = NavigationMode.Explicit;
        // Middle is nearer, but the explicit link wins. It works one way only: Bottom keeps the
        // default mode, so Up from there finds Middle.
        top.SelectOnDown = bottom;
        top.Select();

        rig.Tap(KeyCode.DownArrow);
        Assert.Same(bottom, rig.Events.Selected);
        rig.Tap(KeyCode.UpArrow);
        Assert.Equal("Middle", rig.Events.Selected!.Name);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_while_up_and_down_leave_it()
    {
        using var rig = new UiRig();
        rig.Source.PlugGamepad(0);
        var button = rig.Button("Back", 10, 10);
        var slider = UiFactory.CreateSlider(rig.Root, "Volume", new Vector2(80, 10));
        UiRig.Place(slider.RectTransform, 10, 40);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        slider.Select();

        rig.Tap(KeyCode.RightArrow);
        rig.Tap(KeyCode.D);
        rig.Tap(GamepadButton.DpadLeft);
        // Right and D add 1 each and the D-pad takes 1 away: 5 + 1 + 1 - 1 = 6.
        Assert.Equal(6, slider.Value);
        rig.Tap(KeyCode.UpArrow);
        Assert.Same(button, rig.Events.Selected);
    }

    private static void Step(UiRig rig, Device device, bool down)
    {
        switch (device)
        {
            case Device.Arrows:
                rig.Tap(down ? KeyCode.DownArrow : KeyCode.UpArrow);
                break;
            case Device.Wasd:
                rig.Tap(down ? KeyCode.S : KeyCode.W);
                break;
            case Device.Dpad:
                rig.Tap(down ? GamepadButton.DpadDown : GamepadButton.DpadUp);
                break;
            case Device.LeftStick:
                // The stick's y points up, so down is -0.9. The slight 0.1 sideways must not turn
                // the move into a horizontal one.
                rig.Source.SetLeftStick(0, new Vector2(0.1f, down ? -0.9f : 0.9f));
                rig.Tick();
                // The stick returns to rest for a tick so that the next Step counts as a new push.
                // Left tilted, it would be a held direction and wait for the repeat delay.
                rig.Source.SetLeftStick(0, Vector2.Zero);
                rig.Tick();
                break;
        }
    }
}
