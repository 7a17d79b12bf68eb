using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/>, a <see cref="Text"/>, the joystick. It fills
/// its object's <see cref="RectTransform"/> (or the parent's rectangle when there is none).
/// The layout pass writes where and how it is drawn this frame (<see cref="ScreenRect"/>,
/// <see cref="DrawColor"/>); renderers read only those.
/// </summary>
public abstract class Graphic : Component
{
    protected Graphic() => UiPart = UiPart.Graphic;

    public Color Color { get; set; } = Engine.Color.White;

    /// <summary>Whether the pointer can hit it (hits block the joystick and reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where it is drawn: window pixels from the bottom-left corner (as of the last layout).</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>Window pixels per UI unit where it is drawn.</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;
    /// <summary><see cref="Color"/> with the fades of the groups above and the state tint of its button.</summary>
    public Color DrawColor { get; internal set; }
    /// <summary>The alpha of the groups above it (1 when none fades it).</summary>
    public float GroupAlpha { get; internal set; } = 1f;
    /// <summary>The canvas it was drawn under in the last layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>How far a pressed button above it pushes it down, in pixels (0 when not pressed).</summary>
    public float PressDepth { get; internal set; }

    /// <summary>Where the pointer can hit it: <see cref="ScreenRect"/> before a pressed button pushed it down.</summary>
    public Rect HitRect { get; internal set; }

    internal bool HitEnabled;
}
