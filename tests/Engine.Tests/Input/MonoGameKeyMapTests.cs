/*
 * Checks that MonoGameInputSource.MapKey turns MonoGame key numbers into the engine's KeyCode,
 * with samples from letters, digits, arrows, keypad, function keys and modifiers.
 */
using Deepwake.Engine.Backends.MonoGame;
using Deepwake.Engine.Input;

namespace Deepwake.Engine.Tests.Input;

public class MonoGameKeyMapTests
{
    // MonoGame key values are the Windows virtual-key numbers.
    [Theory]
    [InlineData(0x57, KeyCode.W)]
    [InlineData(0x41, KeyCode.A)]
    [InlineData(0x31, KeyCode.Alpha1)]
    [InlineData(0x0D, KeyCode.Return)]
    [InlineData(0x1B, KeyCode.Escape)]
    [InlineData(0x20, KeyCode.Space)]
    [InlineData(0x09, KeyCode.Tab)]
    [InlineData(0x26, KeyCode.UpArrow)]
    [InlineData(0x60, KeyCode.Keypad0)]
    [InlineData(0x70, KeyCode.F1)]
    [InlineData(0xA0, KeyCode.LeftShift)]
    [InlineData(0xA5, KeyCode.RightAlt)]
    [InlineData(0xBD, KeyCode.Minus)]
    [InlineData(0xAD, KeyCode.None)]
    public void Monogame_keys_map_to_key_codes(int monoGameKey, KeyCode expected)
    {
        // The row for 0xAD expects KeyCode.None, so a number without a matching key code must
        // return None and not throw.
        Assert.Equal(expected, MonoGameInputSource.MapKey(monoGameKey));
    }
}
