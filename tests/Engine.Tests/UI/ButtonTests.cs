/*
 * Checks how a button turns mouse, touch and key input into events, looks and focus. The tests
 * build a fresh UiRig, place one or two buttons at known canvas positions, subscribe counters to
 * their events and then play input through the rig. The rig's helpers and ticks carry that input
 * to the event system, which picks the widget under the pointer or the focused one. Assertions
 * then compare the counts with the button's CurrentState, its graphic and the event system's
 * Selected and IsPointerOverUi.
 */
using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

public class ButtonTests
{
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    public void A_click_fires_only_when_released_inside_the_button_that_was_pressed(bool touch, bool releaseInside, int clicks)
    {
        using var rig = new UiRig();
        var button = rig.Button("Play", 20, 20);
        int click = 0, press = 0, release = 0;
        button.OnClick.AddListener(() => click++);
        button.OnPress.AddListener(() => press++);
        button.OnRelease.AddListener(() => release++);
        // The press lands at 30, 25 on a button placed at 20, 20. Ending at 50, 30 is still on it,
        // while 200, 100 is well off it.
        var end = releaseInside ? new Vector2(50, 30) : new Vector2(200, 100);

        if (touch)
        {
            // The id 3 ties begin, move and end to one finger. A tick follows each step so that
            // the UI handles it in a frame of its own; without them the three steps would reach
            // the UI together.
            rig.Source.TouchBegin(3, new Vector2(30, 25));
            rig.Tick();
            rig.Source.TouchMove(3, end);
            rig.Tick();
            rig.Source.TouchEnd(3);
            rig.Tick();
        }
        else
        {
            rig.MouseDown(30, 25);
            rig.MouseUp(end.X, end.Y);
        }

        // Press and release are expected once in all four rows, even when the pointer lets go
        // outside. Only the click depends on where the release happens.
        Assert.Equal((clicks, 1, 1), (click, press, release));
    }

    [Fact]
    public void Pressing_outside_and_releasing_inside_does_not_click()
    {
        using var rig = new UiRig();
        var button = rig.Button("Play", 20, 20);
        var counter = new Counter();
        button.OnClick.AddListener(counter.Hit);

        // The press starts away from the button, so the release over it has no press on that
        // button to complete and must not count as a click.
        rig.MouseDown(200, 100);
        rig.MouseUp(30, 25);

        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void Hover_enters_and_exits_once_each()
    {
        using var rig = new UiRig();
        var button = rig.Button("Play", 20, 20);
        var label = button.GetComponentInChildren<Text>()!;
        // Making the label a raycast target lets it be hit in place of the button, so moving onto
        // it could pass for leaving the button. Hover has to treat a child as part of its button.
        label.RaycastTarget = true;
        int enter = 0, exit = 0;
        button.OnHoverEnter.AddListener(() => enter++);
        button.OnHoverExit.AddListener(() => exit++);

        // The path enters near the corner, crosses the label, returns to bare button and then
        // leaves. Counting a hover change per hit object would give more than one enter and one
        // exit.
        rig.MoveMouse(22, 22);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        rig.MoveMouse(40, 28); // over the label, a child of the button
        rig.MoveMouse(55, 30);
        rig.MoveMouse(150, 100);

        Assert.Equal((1, 1), (enter, exit));
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void An_uninteractable_button_ignores_the_pointer_but_still_covers_the_game()
    {
        using var rig = new UiRig();
        var button = rig.Button("Play", 20, 20);
        button.Interactable = false;
        var events = 0;
        button.OnClick.AddListener(() => events++);
        button.OnPress.AddListener(() => events++);
        button.OnRelease.AddListener(() => events++);
        button.OnHoverEnter.AddListener(() => events++);
        button.OnHoverExit.AddListener(() => events++);

        rig.MoveMouse(30, 25);
        // The button is disabled yet still takes the raycast, so game code that checks
        // IsPointerOverUi does not react to a pointer resting on it.
        Assert.True(rig.Events.IsPointerOverUi);
        rig.Click(30, 25);
        rig.MoveMouse(200, 100);

        Assert.Equal(0, events);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The look must come from the Disabled colour even after hovering and clicking, which
        // would otherwise leave a highlighted, pressed or selected tint.
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void Widgets_under_an_inactive_panel_ignore_input_and_let_the_pointer_through()
    {
        using var rig = new UiRig();
        var panel = UiFactory.CreatePanel(rig.Root, "Pause");
        var button = rig.Button("Resume", 20, 20, parent: panel.RectTransform);
        var counter = new Counter();
        button.OnClick.AddListener(counter.Hit);
        panel.SceneObject.SetActive(false);

        // Both routes are tried: a click at the button's position, then Down to look for something
        // to focus and Return to submit it. The button is the only widget that could take focus,
        // so Selected stays null.
        rig.Click(30, 25);
        rig.Tap(KeyCode.DownArrow);
        rig.Tap(KeyCode.Return);

        Assert.Equal(0, counter.Count);
        Assert.False(rig.Events.IsPointerOverUi);
        Assert.Null(rig.Events.Selected);

        // The same click now counts once, which proves that the earlier zero came from the
        // inactive panel and not from a missed position.
        panel.SceneObject.SetActive(true);
        rig.Click(30, 25);
        Assert.Equal(1, counter.Count);
    }

    [Theory]
    [InlineData(0, 0, "Top")]      // same canvas: the later sibling is on top
    [InlineData(5, 0, "Bottom")]   // the first canvas sorts above
    public void The_topmost_widget_gets_the_pointer(int firstCanvasOrder, int secondCanvasOrder, string expected)
    {
        using var rig = new UiRig();
        rig.Canvas.SortOrder = firstCanvasOrder;
        // Names are appended rather than assigned, so a click that reached both overlapping
        // buttons would read as two names and fail.
        var clicked = "";
        var bottom = rig.Button("Bottom", 20, 20);
        bottom.OnClick.AddListener(() => clicked += "Bottom");
        var topParent = rig.Root;
        if (secondCanvasOrder != firstCanvasOrder)
        {
            // With orders 5 and 0 the second button goes on its own lower canvas. It is created
            // later, yet "Bottom" wins, because canvas order outranks creation order.
            topParent = UiFactory.CreateCanvas(rig.World, "Second", secondCanvasOrder).RectTransform;
        }

        var top = rig.Button("Top", 20, 20, parent: topParent);
        top.OnClick.AddListener(() => clicked += "Top");

        rig.Click(30, 25);

        Assert.Equal(expected, clicked);
    }

    [Fact]
    public void Sprite_swap_shows_each_look_and_a_canvas_group_disables_the_buttons()
    {
        using var rig = new UiRig();
        var page = new Texture("page", 8, 8);
        // The four sprites share one texture and one rectangle, so only the name tells which look
        // is showing.
        Sprite Make(string name) => new(name, page, new RectInt(0, 0, 1, 1), Vector2.Zero);
        var (hover, pressed, focused, disabled) = (Make("hover"), Make("pressed"), Make("focused"), Make("disabled"));
        var button = rig.Button("Play", 20, 20);
        button.Transition = SelectionTransition.SpriteSwap;
        button.Sprites = new SpriteState(hover, pressed, focused, disabled);
        var image = (Image)button.TargetGraphic!;
        var counter = new Counter();
        button.OnClick.AddListener(counter.Hit);
        var shown = new List<string?>();

        rig.MoveMouse(30, 25);
        shown.Add(image.ActiveSprite?.Name);
        rig.MouseDown(30, 25);
        shown.Add(image.ActiveSprite?.Name);
        // The release is far from the button, so neither hover nor press can decide the look and
        // the focus left by the press shows through.
        rig.MouseUp(300, 170); // the press focused the button
        shown.Add(image.ActiveSprite?.Name);
        // The group sits on the canvas root and reaches the button as an ancestor. The tick lets
        // the button take on the disabled look before it is read.
        var group = (CanvasGroup)rig.Root.SceneObject.AddComponent(new CanvasGroup { Interactable = false });
        rig.Tick();
        shown.Add(image.ActiveSprite?.Name);
        rig.Tap(KeyCode.Return);
        Assert.Equal(0, counter.Count);
        // No pointer press or arrow key comes before this second Return, so the click shows that
        // the button kept its focus while the group was disabled.
        group.Interactable = true;
        rig.Tap(KeyCode.Return);

        Assert.Equal(["hover", "pressed", "focused", "disabled"], shown);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void An_on_screen_button_can_fire_on_press_and_stays_out_of_navigation()
    {
        using var rig = new UiRig();
        var dive = UiFactory.CreateOnScreenButton(rig.Root, "DiveButton", "Dive", new Vector2(24, 24));
        dive.ClickOnPress = true;
        UiRig.Place(dive.RectTransform, 100, 100);
        var counter = new Counter();
        dive.OnClick.AddListener(counter.Hit);

        rig.MouseDown(110, 110);
        // The count is read before the release to show that the press itself fired. The same value
        // after the release shows that letting go adds no second click.
        Assert.Equal(1, counter.Count);
        Assert.True(dive.IsHeld);
        rig.MouseUp(110, 110);
        rig.Tap(KeyCode.DownArrow);

        Assert.Equal(1, counter.Count);
        // Selected is null after both a press and a Down key, so neither pointer nor navigation
        // gives this button the focus.
        Assert.Null(rig.Events.Selected);
    }
}
