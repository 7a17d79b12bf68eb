namespace Engine.UI;

/// <summary>A fixed-advance stand-in for the real font where no font is loaded (headless runs, tests).</summary>
public sealed class ApproxFontMetrics : IFontMetrics
{
    public static readonly ApproxFontMetrics Instance = new();

    /// <summary>Advance of every character, in font sizes.</summary>
    public float Advance { get; init; } = 0.55f;
    public float LineSpacing { get; init; } = 1.15f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;
    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
