namespace Engine.UI;

/// <summary>Fades and switches off a whole UI subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public CanvasGroup() => UiPart = UiPart.Group;

    public float Alpha { get; set; } = 1f;
    /// <summary>When false, the buttons and fields below ignore presses (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the elements below are invisible to the pointer (presses fall through to what is under them).</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
