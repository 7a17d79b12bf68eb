namespace Engine.UI;

/// <summary>
/// A component that wants to know when its element was clicked: a pointer went down on it and
/// came up over the same handler object. The handler object is the nearest one, from the hit
/// graphic's object up through its parents, that has such a component.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
