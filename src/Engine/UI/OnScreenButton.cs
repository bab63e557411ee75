namespace Deepwake.Engine.UI;

/// <summary>
/// A touch button of the play screen (dive, interact, next weapon). It stays out of keyboard and gamepad
/// navigation, since those players reach the same functions through their own bindings, and can fire on
/// the press instead of the release.
/// </summary>
public sealed class OnScreenButton : Button
{
    public OnScreenButton() => Navigation = NavigationMode.None;

    /// <summary>Fire <see cref="Button.OnClick"/> as soon as the button is pressed, not on release.</summary>
    public bool ClickOnPress { get; set; }

    /// <summary>True while a pointer holds the button down.</summary>
    public bool IsHeld => IsPointerDown;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (ClickOnPress)
        {
            Press();
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!ClickOnPress)
        {
            Press();
        }
    }
}
