namespace Engine.UI;

/// <summary>How an <see cref="Image"/> shows only part of itself (<see cref="Image.FillAmount"/>).</summary>
public enum FillMethod
{
    None,
    /// <summary>From the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A clockwise sweep from the top (anticlockwise with <see cref="Image.FillFromEnd"/>).</summary>
    Radial360,
}
