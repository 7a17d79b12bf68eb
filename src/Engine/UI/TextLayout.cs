namespace Engine.UI;

/// <summary>Breaks a string into lines that fit a width, at word boundaries where it can. Allocates nothing once the list has grown.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/> at
    /// <paramref name="fontSize"/> pixels. Explicit '\n' always breaks; with <paramref name="wrap"/>
    /// a line longer than <paramref name="maxWidth"/> breaks at its last space, or inside a word
    /// that alone is too long. Returns the widest line's width.
    /// </summary>
    public static float BreakLines(string text, float fontSize, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> lines)
        => BreakLines(text.AsSpan(), fontSize, maxWidth, wrap, metrics, lines);

    /// <inheritdoc cref="BreakLines(string, float, float, bool, IFontMetrics, List{TextLine})"/>
    public static float BreakLines(ReadOnlySpan<char> text, float fontSize, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        float widest = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = start < text.Length ? text[start..].IndexOf('\n') : -1;
            end = end < 0 ? text.Length : start + end;
            widest = MathF.Max(widest, BreakParagraph(text, start, end, fontSize, maxWidth, wrap, metrics, lines));
            start = end + 1;
        }
        return widest;
    }

    private static float BreakParagraph(ReadOnlySpan<char> text, int start, int end, float fontSize, float maxWidth, bool wrap, IFontMetrics metrics, List<TextLine> lines)
    {
        float widest = 0f;
        var s = text;
        int lineStart = start;
        while (true)
        {
            var rest = s[lineStart..end];
            float w = metrics.MeasureWidth(rest, fontSize);
            if (!wrap || w <= maxWidth || rest.Length <= 1)
            {
                lines.Add(new TextLine(lineStart, rest.Length, w));
                return MathF.Max(widest, w);
            }
            // The longest prefix that fits, by halving (measuring is linear in the length).
            int lo = 1, hi = rest.Length;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (metrics.MeasureWidth(rest[..mid], fontSize) <= maxWidth) lo = mid; else hi = mid - 1;
            }
            int cut = lo;
            int space = rest[..Math.Min(rest.Length, cut + 1)].LastIndexOf(' ');
            if (space > 0) cut = space;
            int len = cut;
            while (len > 0 && rest[len - 1] == ' ') len--;
            float lw = metrics.MeasureWidth(rest[..len], fontSize);
            lines.Add(new TextLine(lineStart, len, lw));
            widest = MathF.Max(widest, lw);
            lineStart += cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return widest;
        }
    }
}
