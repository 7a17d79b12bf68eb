namespace Engine.UI;

/// <summary>
/// Sizes of the UI font, in pixels, for text laid out at a given font size (pixels). The window
/// renderer installs the metrics of its loaded font (<see cref="UiSystem.FontMetrics"/>);
/// headless runs use <see cref="ApproxFontMetrics"/>. Must not allocate.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width of <paramref name="text"/> (one line) at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}
