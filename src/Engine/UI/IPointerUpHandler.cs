namespace Engine.UI;

/// <summary>
/// A component that wants to know when a pointer went up on its element. The UI system calls the
/// handlers of the nearest object, from the hit graphic's object up through its parents, that has one.
/// Called on the object that got the pointer-down, wherever the pointer is released.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
