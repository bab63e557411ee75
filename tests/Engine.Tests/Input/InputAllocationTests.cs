/*
 * Guards the input update path against heap allocations once it has warmed up. The test subscribes
 * counting handlers to the asset's actions, runs Drive for a few frames, then has
 * Allocations.Steady measure a run of 400 frames with the same pattern. Drive changes many
 * controls, calls Update and reads two typed values, so callbacks and polling are measured
 * together.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class InputAllocationTests
{
    [Fact]
    public void Steady_state_updates_allocate_nothing()
    {
        var rig = new InputRig();
        rig.Source.PlugGamepad(0, "PS5 Controller", InputFixtures.DualSenseId);
        rig.Source.PlugGamepad(1, "Xbox 360 Controller");
        rig.Source.HasTouchscreen = true;
        rig.Source.TouchBegin(1, Vector2.One);
        var events = 0;
        // The handlers are attached before measuring, because creating and combining delegates
        // allocates.
        foreach (var action in rig.Asset.Actions)
        {
            action.Started += _ => events++;
            action.Performed += c => events += c.ReadValueAsButton() ? 1 : 2;
            action.Canceled += _ => events++;
        }

        // Warm up every path once (device resolution, first presses) before measuring.
        for (var frame = 0; frame < 8; frame++)
        {
            Drive(rig, frame);
        }
        var allocated = Allocations.Steady(() =>
        {
            for (var frame = 0; frame < 400; frame++)
            {
                Drive(rig, frame);
            }
        });

        Assert.Equal(0, allocated);
        // Zero bytes would prove nothing if no callback had run, so the count must also show real
        // traffic.
        Assert.True(events > 400);
    }

    private static void Drive(InputRig rig, int frame)
    {
        // The controls change with periods of 2, 3, 4 and 5 frames, so the held combination keeps
        // shifting. As an example, frame % 5 / 4f steps through 0, 0.25, 0.5, 0.75 and 1.
        var on = frame % 2 == 0;
        rig.Source.SetKey(KeyCode.W, on);
        rig.Source.SetKey(KeyCode.D, frame % 4 < 2);
        rig.Source.SetKey(KeyCode.E, on);
        rig.Source.SetKey(KeyCode.Mouse0, !on);
        rig.Source.MoveMouse(new Vector2(frame, frame * 2));
        rig.Source.Scroll(new Vector2(0f, on ? 1f : -1f));
        rig.Source.SetButton(0, GamepadButton.DpadLeft, frame % 3 == 0);
        rig.Source.SetButton(0, GamepadButton.DpadRight, on);
        rig.Source.SetButton(1, GamepadButton.South, on);
        rig.Source.SetLeftStick(1, new Vector2(on ? 0.8f : 0f, 0.3f));
        rig.Source.SetTriggers(0, on ? 1f : 0f, frame % 5 / 4f);
        rig.Source.TouchMove(1, new Vector2(frame, 1f));
        rig.Update();
        _ = rig["Movement"].ReadValue<Vector2>();
        _ = rig["Shot"].ReadValue<float>();
    }
}
