namespace Engine.UI;

/// <summary>Built-in shapes an <see cref="Image"/> draws when it has no texture; icons fit inside the rectangle, centred. The game's own pictures are <see cref="Icon"/>s.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with rounded corners (<see cref="Image.CornerRadius"/>; a large radius gives a pill).</summary>
    Rounded,
    Circle,
    Ring,
    Pause,
    Play,
    ArrowLeft,
    ArrowRight,
    Check,
    Cross,
    Plus,
    Lock,
    Home,
    Gear,
    Speaker,
}
