namespace Engine.Rendering;

/// <summary>Where a text's anchor point sits on it.</summary>
public enum TextAlignment { Center, Left, Right }
