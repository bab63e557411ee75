using Deepwake.Engine.UI;

namespace Deepwake.Game;

/// <summary>A button that fires as soon as it is pressed, not on release; keys and pads submit it as usual.</summary>
public sealed class CustomButton : Button
{
    /// <summary>Raised on press (and on submit).</summary>
    public UiEvent onClick => OnClick;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Press();
    }

    // The press already fired.
    public override void OnPointerClick(PointerEventData eventData)
    {
    }
}
