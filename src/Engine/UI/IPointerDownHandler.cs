namespace Engine.UI;

/// <summary>
/// A component that wants to know when a pointer went down on its element. The UI system calls the
/// handlers of the nearest object, from the hit graphic's object up through its parents, that has one.
/// Runs in <see cref="UiSystem"/>'s input pass, before any Update of the frame.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
