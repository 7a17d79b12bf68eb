using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A coloured shape or picture filling its rectangle: a <see cref="Texture"/> when one is set,
/// otherwise its <see cref="Icon"/> when it has one, otherwise the built-in <see cref="Shape"/>. <see cref="Color"/> tints it; its alpha fades it
/// (the image fade tweens animate it). <see cref="FillAmount"/> with a <see cref="FillMethod"/>
/// shows part of it (progress bars, timers). <see cref="EdgeDepth"/> draws a darker band under
/// the bottom edge, the raised look of buttons.
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public Texture? Texture { get; set; }
    /// <summary>A picture of shapes drawn in place of <see cref="Shape"/> (the game's own icons, from <see cref="IconLibrary"/>).</summary>
    public Icon? Icon { get; set; }
    /// <summary>Keeps the texture's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius of <see cref="ImageShape.Rounded"/>, in UI units.</summary>
    public float CornerRadius { get; set; } = 28f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1 of the image shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool FillFromEnd { get; set; }

    /// <summary>Height in UI units of the darker band below the shape (0: none).</summary>
    public float EdgeDepth { get; set; }
    /// <summary>The band's colour; null: the image colour darkened.</summary>
    public Color? EdgeColor { get; set; }
    /// <summary>Width in UI units of an outline around the shape (0: none).</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = new(0.1f, 0.12f, 0.2f, 0.9f);
    /// <summary>Second colour of icons that have one (an icon's <see cref="IconInk.Detail"/> parts, the lock's shackle…); null: derived from <see cref="Graphic.Color"/>.</summary>
    public Color? DetailColor { get; set; }
}
