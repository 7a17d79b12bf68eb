using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A screen canvas covers the window: its UI units are those of
/// <see cref="ReferenceResolution"/> (1080 x 1920, portrait) scaled to the window by
/// <see cref="ScaleMode"/>; with the default <see cref="CanvasScaleMode.Expand"/> the reference
/// rectangle always fits inside the window, and the canvas grows the other way (wider in
/// landscape), so anchored elements stay on screen from 9:16 to 16:9.
/// A world-space canvas is a <see cref="WorldSize"/> rectangle centred where its object's
/// position (plus <see cref="WorldOffset"/>) appears on the screen, at the same UI scale; it is
/// hidden while that point is behind the camera. Canvases register with the runtime's
/// <see cref="UiSystem"/> while active; the elements below them are drawn in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public Canvas() => UiPart = UiPart.Canvas;

    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    internal int RegistrationOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Screen canvases with a higher order are drawn later (on top) and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Made by <see cref="OverlayLayer.CreateCanvas"/>: it takes the pointer while the world is paused.</summary>
    public bool IsOverlay { get; internal set; }

    /// <summary>World space: added to the object's world position before projecting.</summary>
    public Vector3 WorldOffset { get; set; }
    /// <summary>World space: the rectangle's size in UI units.</summary>
    public Vector2 WorldSize { get; set; } = new(400f, 120f);

    /// <summary>Window pixels per UI unit (as of the last layout).</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>The canvas rectangle in window pixels (bottom-left origin) as of the last layout.</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>World space: the point is in front of the camera and the canvas was placed this frame.</summary>
    public bool IsOnScreen { get; internal set; }
    /// <summary>World space: distance along the camera's view (farther canvases are drawn first).</summary>
    public float Depth { get; internal set; }
    /// <summary>The canvas size in UI units (as of the last layout).</summary>
    public Vector2 Size => ScaleFactor <= 0f ? Vector2.Zero : ScreenRect.Size / ScaleFactor;

    /// <summary>Window pixels per UI unit for a window of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static float ComputeScaleFactor(CanvasScaleMode mode, Vector2 reference, float match, int width, int height)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float sx = width / reference.X, sy = height / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0f, 1f))),
            _ => 1f,
        };
    }

    public float ComputeScaleFactor(int width, int height) => ComputeScaleFactor(ScaleMode, ReferenceResolution, MatchWidthOrHeight, width, height);

    protected internal override void OnEnable() => GameObject.Runtime.Ui.Register(this);
    protected internal override void OnDisable() => GameObject.Runtime.Ui.Unregister(this);
}
