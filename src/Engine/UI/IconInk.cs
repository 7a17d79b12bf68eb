namespace Engine.UI;

/// <summary>Which colour an <see cref="IconPart"/> is drawn in.</summary>
public enum IconInk
{
    /// <summary>The image's colour.</summary>
    Main,
    /// <summary>The image's <see cref="Image.DetailColor"/>, or its colour darkened.</summary>
    Detail,
    /// <summary>A soft white highlight (a glint), faded with the image.</summary>
    Light,
}
