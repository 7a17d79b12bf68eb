using Engine;
using Engine.UI;

/// <summary>The click sound of a menu button, at the moment the finger goes down (a button that ignores presses stays silent).</summary>
public class ClickEffect : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        MainMenuMusics.Instance?.PlayClickEffect();
    }
}
