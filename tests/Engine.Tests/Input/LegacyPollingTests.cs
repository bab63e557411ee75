/*
 * Checks polled input: the numbers and names of key codes, then keys, mouse, pads, touches and
 * sticks. The service tests put an InputService over a VirtualInputSource, change the source, call
 * Update and only then ask the service. One Update stands for one frame, so down, up, delta and
 * touch phase describe what changed since the Update before. A further Update without new input
 * shows that such one-frame results end. The naming tests use KeyNames alone.
 */
using System.Numerics;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class LegacyPollingTests
{
    /// <summary>
    /// The numbers run in blocks, which the first and last codes of a block pin down. Joystick
    /// codes take twenty per pad from 350 on, so Joystick8Button19 is 350 + 7 * 20 + 19 = 509.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, 119, "W")]
    [InlineData(KeyCode.A, 97, "A")]
    [InlineData(KeyCode.Z, 122, "Z")]
    [InlineData(KeyCode.Alpha1, 49, "Alpha1")]
    [InlineData(KeyCode.Backspace, 8, "Backspace")]
    [InlineData(KeyCode.Return, 13, "Return")]
    [InlineData(KeyCode.Space, 32, "Space")]
    [InlineData(KeyCode.Delete, 127, "Delete")]
    [InlineData(KeyCode.Keypad0, 256, "Keypad0")]
    [InlineData(KeyCode.KeypadEquals, 272, "KeypadEquals")]
    [InlineData(KeyCode.LeftArrow, 276, "LeftArrow")]
    [InlineData(KeyCode.PageDown, 281, "PageDown")]
    [InlineData(KeyCode.F15, 296, "F15")]
    [InlineData(KeyCode.Numlock, 300, "Numlock")]
    [InlineData(KeyCode.LeftAlt, 308, "LeftAlt")]
    [InlineData(KeyCode.Mouse0, 323, "Mouse0")]
    [InlineData(KeyCode.Mouse1, 324, "Mouse1")]
    [InlineData(KeyCode.Mouse6, 329, "Mouse6")]
    [InlineData(KeyCode.JoystickButton0, 330, "JoystickButton0")]
    [InlineData(KeyCode.JoystickButton19, 349, "JoystickButton19")]
    [InlineData(KeyCode.Joystick1Button0, 350, "Joystick1Button0")]
    [InlineData(KeyCode.Joystick8Button19, 509, "Joystick8Button19")]
    public void Key_codes_keep_their_numbers_and_names(KeyCode code, int number, string name)
    {
        Assert.Equal(number, (int)code);
        Assert.Equal(name, KeyNames.Of(code));
        // Same compares references, so both calls must hand back one string object. A name built
        // afresh on each call would fail here even with equal text.
        Assert.Same(KeyNames.Of(code), KeyNames.Of((KeyCode)number));
        // The name goes in as lower case, so parsing has to ignore case to find the key again.
        Assert.True(KeyNames.TryParse(name.ToLowerInvariant(), out var parsed));
        Assert.Equal(code, parsed);
    }

    [Fact]
    public void Numbers_without_a_key_are_named_by_their_value()
    {
        // 200 lies in the gap between Delete at 127 and Keypad0 at 256, and 9999 lies beyond the
        // last joystick code. Both must give their decimal digits instead of throwing or returning
        // an empty name.
        Assert.Equal("200", KeyNames.Of((KeyCode)200));
        Assert.Equal("9999", KeyNames.Of((KeyCode)9999));
        Assert.False(KeyNames.TryParse("Hyper", out _));
    }

    [Fact]
    public void Keys_report_held_down_and_up_frames()
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);

        source.Press(KeyCode.W);
        input.Update();
        Assert.True(input.GetKey(KeyCode.W) && input.GetKeyDown(KeyCode.W));
        // Nothing changes on the source before this Update, so the key stays held but its down
        // frame is over.
        input.Update();
        Assert.True(input.GetKey(KeyCode.W));
        Assert.False(input.GetKeyDown(KeyCode.W));
        source.Release(KeyCode.W);
        input.Update();

        Assert.False(input.GetKey(KeyCode.W));
        // Up is reported by the same Update that first sees the key released, when GetKey is
        // already false.
        Assert.True(input.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void Mouse_buttons_are_keys_too()
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);

        source.Press(KeyCode.Mouse1);
        input.Update();

        // Button index n is the key Mouse0 + n, so index 1 and KeyCode.Mouse1 (324) must answer
        // alike, while index 0 stays unpressed.
        Assert.True(input.GetMouseButton(1));
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetKeyDown(KeyCode.Mouse1));
        Assert.False(input.GetMouseButton(0));
    }

    /// <summary>
    /// A code without a pad number is not tied to the first pad: East in slot 1 holds
    /// JoystickButton1. A code with a pad number counts pads from one, so slot 1 answers to
    /// Joystick2Button1 and not to Joystick1Button1. DpadUp does not count as button 10.
    /// </summary>
    [Theory]
    [InlineData(0, GamepadButton.South, KeyCode.JoystickButton0, true)]
    [InlineData(1, GamepadButton.East, KeyCode.JoystickButton1, true)]
    [InlineData(0, GamepadButton.West, KeyCode.JoystickButton2, true)]
    [InlineData(0, GamepadButton.North, KeyCode.JoystickButton3, true)]
    [InlineData(0, GamepadButton.LeftShoulder, KeyCode.JoystickButton4, true)]
    [InlineData(0, GamepadButton.RightShoulder, KeyCode.JoystickButton5, true)]
    [InlineData(0, GamepadButton.Select, KeyCode.JoystickButton6, true)]
    [InlineData(0, GamepadButton.Start, KeyCode.JoystickButton7, true)]
    [InlineData(0, GamepadButton.LeftStickPress, KeyCode.JoystickButton8, true)]
    [InlineData(0, GamepadButton.RightStickPress, KeyCode.JoystickButton9, true)]
    [InlineData(1, GamepadButton.East, KeyCode.Joystick2Button1, true)]
    [InlineData(1, GamepadButton.East, KeyCode.Joystick1Button1, false)]
    [InlineData(0, GamepadButton.DpadUp, KeyCode.JoystickButton10, false)]
    public void Joystick_buttons_follow_the_legacy_numbering(int slot, GamepadButton button, KeyCode key, bool held)
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);
        source.PlugGamepad(slot);
        source.SetButton(slot, button, true);

        input.Update();

        Assert.Equal(held, input.GetKey(key));
        // The pad button itself must be down in every row. That way a row expecting false shows
        // that the key does not map to the button, not that the press was lost.
        Assert.True(input.GetGamepadButtonDown(slot, button));
    }

    /// <summary>
    /// The opposite direction: a joystick code pressed on the virtual source must come out as a pad
    /// button. Joystick4Button15 goes to slot 3, and JoystickButton3, which names no pad, reaches
    /// the pad in slot 0, the one plugged in for that row.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton3, 0, GamepadButton.North)]
    [InlineData(KeyCode.Joystick2Button1, 1, GamepadButton.East)]
    [InlineData(KeyCode.Joystick4Button15, 3, GamepadButton.Touchpad)]
    public void Virtual_joystick_codes_press_their_pads_button(KeyCode key, int slot, GamepadButton button)
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);
        source.PlugGamepad(slot);
        source.Press(key);

        input.Update();

        Assert.True(input.GetGamepadButton(slot, button));
    }

    [Fact]
    public void Mouse_position_delta_and_wheel_are_read()
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);
        source.MoveMouse(new Vector2(100f, 50f));
        // This Update makes (100, 50) the earlier position. The next delta is then (110 - 100, 45
        // - 50) = (10, -5).
        input.Update();

        source.MoveMouse(new Vector2(110f, 45f));
        source.Scroll(new Vector2(0f, 1f));
        input.Update();
        Assert.Equal(new Vector2(110f, 45f), input.MousePosition);
        Assert.Equal(new Vector2(10f, -5f), input.MouseDelta);
        Assert.Equal(new Vector2(0f, 1f), input.MouseScrollDelta);
        // With no further movement or scrolling, wheel and delta must fall back to zero and not
        // repeat the last frame's values.
        input.Update();

        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
    }

    [Fact]
    public void Touches_go_through_their_phases()
    {
        var source = new VirtualInputSource { HasTouchscreen = true };
        var input = new InputService(source);
        var phases = new List<string>();

        source.TouchBegin(7, new Vector2(10f, 10f));
        input.Update();
        // GetTouch takes an index into the current touches, not the finger id: finger 7 is found
        // at index 0. Each frame is written down as text so that one comparison at the end checks
        // the whole sequence.
        phases.Add($"{input.TouchCount} {input.GetTouch(0).Phase}");
        source.TouchMove(7, new Vector2(14f, 10f));
        input.Update();
        phases.Add($"{input.TouchCount} {input.GetTouch(0).Phase} {input.GetTouch(0).DeltaPosition.X}");
        input.Update();
        phases.Add($"{input.TouchCount} {input.GetTouch(0).Phase}");
        source.TouchEnd(7);
        input.Update();
        // An ended touch still counts for one frame, so callers can see the Ended phase. It is
        // gone after the next Update.
        phases.Add($"{input.TouchCount} {input.GetTouch(0).Phase}");
        input.Update();
        phases.Add($"{input.TouchCount}");

        Assert.Equal(["1 Began", "1 Moved 4", "1 Stationary", "1 Ended", "0"], phases);
        Assert.True(input.Touches.IsEmpty);
        // The screen stays connected when no finger is on it; an empty touch list does not mean a
        // missing device.
        Assert.True(input.Touchscreen!.Connected);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen()
    {
        var source = new VirtualInputSource { HasTouchscreen = true };
        var input = new InputService(source);

        source.TouchBegin(1, new Vector2(5f, 5f));
        // Begin and end both arrive before the first Update. They must be spread over two frames,
        // Began and then Ended, or a quick tap would lose one of its phases.
        source.TouchEnd(1);
        input.Update();
        // The phase is kept before the second Update because GetTouch(0) answers for the current
        // frame.
        var first = input.GetTouch(0).Phase;
        input.Update();

        Assert.Equal(TouchPhase.Began, first);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void The_stick_dead_zone_is_applied()
    {
        var source = new VirtualInputSource();
        var input = new InputService(source);
        source.PlugGamepad(0);
        source.SetLeftStick(0, new Vector2(0.1f, 0f));
        source.SetRightStick(0, new Vector2(0f, 0.95f));
        input.Update();

        // Both ends of the stick's range are cut, and the comparisons are exact: 0.1 must become
        // zero, and 0.95 must already count as a full 1.
        Assert.Equal(Vector2.Zero, input.GetGamepadState(0).LeftStick);
        Assert.Equal(new Vector2(0f, 1f), input.GetGamepadState(0).RightStick);
    }
}
