using System.Numerics;
using Deepwake.Engine.Input;
using Deepwake.Engine.UI;

namespace Deepwake.Engine.Tests.UI;

[Collection(AllocationChecks.Name)]
public class UiAllocationTests
{
    [Fact]
    public void SteadyFramesOfAMenuAllocateNothing()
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
        for (var frame = 0; frame < 120; frame++)
        {
            Drive(rig, dial, frame);
            Frame(rig);
        }

        // Only the frames are measured: the virtual touchscreen allocates when a finger goes down. A garbage
        // collection can still charge this thread with part of an allocation quantum, so a pass may be
        // retried; an allocation of ours would show in every pass.
        var allocated = long.MaxValue;
        for (var pass = 0; pass < 5 && allocated != 0; pass++)
        {
            allocated = 0;
            for (var frame = 0; frame < 120; frame++)
            {
                Drive(rig, dial, frame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frame(rig);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Assert.Equal(0, allocated);
        Assert.True(stick.IsHeld || stick.LastInput != Vector2.Zero);
        Assert.NotEmpty(rig.Backend.Overlay);
    }

    private static void Frame(UiRig rig)
    {
        rig.Tick();
        rig.World.Draw();
    }

    private static void Drive(UiRig rig, Image dial, int frame)
    {
        // The mouse sweeps over the buttons, a finger drags the stick, the pad moves the focus.
        rig.Source.MoveMouse(new Vector2(40 + (frame % 7), 22 + (frame * 13 % 120)));
        rig.Source.SetMouseButton(MouseButton.Left, frame % 6 < 3);
        if (frame % 10 == 0)
        {
            rig.Source.TouchBegin(1, new Vector2(532, 282));
        }
        else if (frame % 10 == 9)
        {
            rig.Source.TouchEnd(1);
        }
        else
        {
            rig.Source.TouchMove(1, new Vector2(532 + (frame % 10 * 3), 282 - (frame % 10)));
        }

        rig.Source.SetButton(0, GamepadButton.DpadDown, frame % 8 < 2);
        dial.FillAmount = frame % 20 / 20f;
    }
}
