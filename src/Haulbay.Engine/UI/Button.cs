namespace Haulbay.Engine.UI;

/// <summary>
/// A button: a click (press and release over it) or Enter/Space/gamepad A while it has focus runs
/// <see cref="OnClick"/>, when it is interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        UiSound.Click();
        OnClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        if (!IsInteractable()) return;
        PressedUntil = Time.UnscaledTime + 0.12f;
        UiSound.Click();
        OnClick.Invoke();
    }
}
