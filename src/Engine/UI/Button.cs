namespace Deepwake.Engine.UI;

/// <summary>
/// A push button: <see cref="OnClick"/> fires when a press that began on the button is released over it, or
/// when the focused button is submitted. Pointer down, up, enter and exit have their own events. A button
/// that is not interactable ignores the pointer (an exit or release still follows an enter or press it took).
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _hoverRaised;
    private bool _pressRaised;

    public UiEvent OnClick { get; } = new();

    /// <summary>A press began on the button.</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>A press that began on the button ended, wherever the pointer is.</summary>
    public UiEvent OnRelease { get; } = new();

    public UiEvent OnHoverEnter { get; } = new();

    public UiEvent OnHoverExit { get; } = new();

    /// <summary>Clicks the button from code (a key or action bound to the same function).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (IsInteractable() && !_hoverRaised)
        {
            _hoverRaised = true;
            OnHoverEnter.Invoke();
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (_hoverRaised)
        {
            _hoverRaised = false;
            OnHoverExit.Invoke();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            _pressRaised = true;
            OnPress.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_pressRaised)
        {
            _pressRaised = false;
            OnRelease.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit() => Press();

    protected override void OnEnable()
    {
        _hoverRaised = _pressRaised = false;
        base.OnEnable();
    }
}
