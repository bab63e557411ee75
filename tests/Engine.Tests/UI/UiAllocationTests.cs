using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

/// <summary>The UI frame runs long enough that another test's garbage collection often lands in it; run it alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiAllocationCollection
{
    public const string Name = "UI allocation check";
}

[Collection(UiAllocationCollection.Name)]
public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_menu_allocate_nothing()
    {
        using var rig = new UiRig(640, 360);
        rig.Source.PlugGamepad(0);
        var panel = UiFactory.CreatePanel(rig.Root, "Menu");
        for (var i = 0; i < 6; i++)
        {
            rig.Button("Button " + i, 20, 20 + (i * 20), 120, 16, panel.RectTransform);
        }

        var slider = UiFactory.CreateSlider(panel.RectTransform, "Volume", new Vector2(120, 12));
        UiRig.Place(slider.RectTransform, 20, 160);
        var dial = UiFactory.CreateImage(panel.RectTransform, "Dial", UiSprites.Disc(24), new Vector2(24, 24));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        UiRig.Place(dial.RectTransform, 200, 20);
        var stick = UiFactory.CreateStick(rig.Root, "Stick", 64, 24);
        UiRig.Place(stick.RectTransform, 500, 250);

        // Warm up every path once (first hover, first press, first focus, first layout of every label).
        rig.Source.TouchBegin(1, new Vector2(532, 282));
        for (var frame = 0; frame < 120; frame++)
        {
            Frame(rig, dial, frame);
        }

        var allocated = Allocations.Steady(() =>
        {
            for (var frame = 0; frame < 120; frame++)
            {
                Frame(rig, dial, frame);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(stick.IsHeld && stick.Input != Vector2.Zero);
        Assert.NotEmpty(rig.Backend.Overlay);
    }

    private static void Frame(UiRig rig, Image dial, int frame)
    {
        // The mouse sweeps over the buttons and clicks, a finger circles on the stick, the pad moves the focus.
        rig.Source.MoveMouse(new Vector2(40 + (frame % 7), 22 + (frame * 13 % 120)));
        rig.Source.SetMouseButton(MouseButton.Left, frame % 6 < 3);
        var angle = frame * 0.3f;
        rig.Source.TouchMove(1, new Vector2(532 + (30 * MathF.Cos(angle)), 282 + (30 * MathF.Sin(angle))));
        rig.Source.SetButton(0, GamepadButton.DpadDown, frame % 8 < 2);
        dial.FillAmount = frame % 20 / 20f;
        rig.Tick();
        rig.World.Draw();
    }
}
