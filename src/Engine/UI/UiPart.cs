namespace Engine.UI;

/// <summary>The kinds of component the UI layout looks at on its objects (see <see cref="Component.UiPart"/>).</summary>
internal enum UiPart : byte { None, Rect, Group, Selectable, Canvas, Graphic }
