namespace Deepwake.Game;

/// <summary>The keys of the texts code writes itself; each must be in <c>content/assets/texts/</c> (checked at load).</summary>
public static class TextKeys
{
    /// <summary>The ammunition box of a weapon that never runs dry.</summary>
    public const string Unlimited = "hud.unlimited";

    public const string KeyboardConnected = "device.keyboard";

    public const string GamepadConnected = "device.gamepad";
}
