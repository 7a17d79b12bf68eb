namespace Engine.UI;

/// <summary>A UI image. (Placeholder: the UI layer fills it in.)</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Engine.Color.White;
}
