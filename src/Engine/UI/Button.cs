namespace Engine.UI;

/// <summary>
/// A pressable element: a click (press and release over it, while interactable) calls the
/// listeners of <see cref="OnClick"/>, during the input pass at the start of the frame.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks happened since the scene started (tests and tools).</summary>
    public int ClickCount { get; private set; }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Click();
    }

    /// <summary>Clicks it from code (the autopilot presses panel buttons this way or through scripted touches).</summary>
    public void Click()
    {
        ClickCount++;
        GameObject.Runtime.Ui.ButtonClicks++;
        OnClick.Invoke();
    }
}
