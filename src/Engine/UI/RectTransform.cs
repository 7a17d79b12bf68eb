using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors (0..1 of the parent,
/// <see cref="AnchorMin"/>..<see cref="AnchorMax"/>) mark a region of the parent; the element is
/// that region grown by <see cref="SizeDelta"/> (UI units), with its <see cref="Pivot"/> moved by
/// <see cref="AnchoredPosition"/> from the anchors' point. Equal anchors give a fixed-size element
/// pinned to one point of the parent (a corner, the centre); spread anchors stretch with it.
/// <para>The anchored position is the object's <see cref="Transform.LocalPosition"/> (x, y) and the
/// element's scale is <see cref="Transform.LocalScale"/> (x, y) around the pivot, so position and
/// scale tweens on the transform move and pop UI elements too.</para>
/// An object with no RectTransform under a canvas fills its parent's rectangle.
/// The screen rectangle is worked out by <see cref="UiSystem"/> at the start of each frame and again before drawing.
/// </summary>
public sealed class RectTransform : Component
{
    public RectTransform() => UiPart = UiPart.Rect;

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    /// <summary>Size beyond the anchors' region, in UI units (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' point, in UI units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Lower-left corner relative to the anchors' lower-left point (UI units).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right point (UI units).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The element on the screen: window pixels from the bottom-left corner (as of the last layout).</summary>
    public Rect ScreenRect { get; internal set; }
    /// <summary>Window pixels per UI unit for this element (canvas scale times the scales above and on it).</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;
    /// <summary>The element's size in UI units (as of the last layout).</summary>
    public Vector2 Size => ScreenScale.X == 0f || ScreenScale.Y == 0f ? Vector2.Zero : ScreenRect.Size / ScreenScale;

    /// <summary>Whether the screen point (pixels, bottom-left origin) is inside the element.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    // ---------------------------------------------------------------- placing helpers

    /// <summary>Pins the element to one point of its parent (anchors and pivot there), at <paramref name="position"/> from it, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, keeping the given insets (UI units) from its edges.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// Moves the element so that its pivot lands on <paramref name="screenPoint"/> (window pixels
    /// from the bottom-left), measured against its parent's last layout: a screen element put
    /// over something in the world. It works while the element itself is hidden, as long as its
    /// parent (or canvas) has been laid out; before that it does nothing.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is null) return;
        Rect rect;
        Vector2 scale;
        if (parent.GetComponent<Canvas>() is { } canvas)
        {
            rect = canvas.ScreenRect;
            scale = new Vector2(canvas.ScaleFactor);
        }
        else if (parent.GetComponent<RectTransform>() is { } p)
        {
            rect = p.ScreenRect;
            scale = p.ScreenScale;
        }
        else return;
        if (scale.X == 0f || scale.Y == 0f || rect.Size == Vector2.Zero) return;
        var aMin = rect.Min + AnchorMin * rect.Size;
        var aMax = rect.Min + AnchorMax * rect.Size;
        var anchorAt = aMin + (aMax - aMin) * Pivot;
        AnchoredPosition = (screenPoint - anchorAt) / scale;
    }

    /// <summary>
    /// The element's rectangle inside a parent rectangle: <paramref name="parent"/> in pixels,
    /// <paramref name="scale"/> pixels per UI unit there, <paramref name="ownScale"/> the element's
    /// own scale around its pivot. <paramref name="childScale"/> is the scale its children see.
    /// </summary>
    public static Rect Layout(Rect parent, Vector2 scale, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 ownScale, out Vector2 childScale)
    {
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var size = aMax - aMin + sizeDelta * scale;
        var pivotAt = aMin + (aMax - aMin) * pivot + anchoredPosition * scale;
        size *= ownScale;
        childScale = scale * ownScale;
        return new Rect(pivotAt - pivot * size, size);
    }

    internal Rect Layout(Rect parent, Vector2 scale, out Vector2 childScale)
    {
        var s = Transform.LocalScale;
        var p = Transform.LocalPosition;
        return Layout(parent, scale, AnchorMin, AnchorMax, Pivot, new Vector2(p.X, p.Y), SizeDelta, new Vector2(s.X, s.Y), out childScale);
    }
}
