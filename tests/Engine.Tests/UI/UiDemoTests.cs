/*
 * Builds the demo interface in a headless world and uses it as a player would: arrow keys walk the
 * menu, Space flips a toggle, the mouse clicks a button and a key drives the on-screen stick. Each
 * action is checked through the demo's status text, its settings or the widget itself.
 */
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;
using Deepwake.Engine.UI.Demo;

namespace Deepwake.Engine.Tests.UI;

public class UiDemoTests
{
    [Fact]
    public void The_demo_menu_is_usable_with_keys_mouse_and_its_stick()
    {
        using var rig = new UiRig(640, 360);
        UiDemo.Build(rig.World);
        rig.Tick();
        var status = rig.World.Find("UI Demo/Status")!.GetComponent<Text>()!;

        var visited = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            rig.Tap(KeyCode.DownArrow);
            visited.Add(rig.Events.Selected!.Name);
        }

        Assert.Equal(["Play", "Options", "Quit", "Volume", "Tutorial", "Language"], visited);
        // The walk ended on Language, so one step up focuses Tutorial, and Space switches it off.
        rig.Tap(KeyCode.UpArrow);
        rig.Tap(KeyCode.Space);
        Assert.Equal("Tutorial off.", status.Value);
        Assert.Equal("false", rig.World.Settings.GetString("TutorialsSwitch"));

        var play = rig.World.Find("UI Demo/Menu/Play")!.GetComponent<Button>()!.RectTransform.Rect;
        rig.Click(play.Center.X, play.Center.Y);
        Assert.Equal("Play pressed.", status.Value);

        var stick = rig.World.Find("UI Demo/MovementJoystick")!.GetComponent<OnScreenStick>()!;
        rig.Source.Press(KeyCode.L);
        rig.Tick(2);
        Assert.Equal(1f, stick.Horizontal);
        rig.Source.Release(KeyCode.L);
        rig.Tick(2);
        // The text shows the direction held before the release, not the zero the stick returns to.
        Assert.Equal("Stick released at (1.00, 0.00).", status.Value);
    }
}
