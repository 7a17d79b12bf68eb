namespace Engine.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of width and height ratios: the whole reference rectangle always fits the window, so nothing authored for it is cut off at any aspect.</summary>
    Expand,
    /// <summary>The larger ratio: the window shows part of the reference rectangle.</summary>
    Shrink,
    /// <summary>A logarithmic blend of the width ratio (match 0) and the height ratio (match 1).</summary>
    MatchWidthOrHeight,
    /// <summary>One UI unit is one pixel.</summary>
    ConstantPixelSize,
}
