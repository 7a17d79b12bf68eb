using System.Numerics;

namespace Engine.UI;

/// <summary>Where one glyph sits in a font atlas and how it is placed on a line, in atlas texels.</summary>
public readonly record struct GlyphBox(float OffsetX, float OffsetY, float X, float Y, float Width, float Height, float Advance);

/// <summary>
/// One glyph's quad on screen (pixels, y down) with its atlas coordinates (texels), and the
/// glyph's padded cell in the atlas: a sample outside the cell reads as empty, so a quad grown
/// for an outline never picks up a neighbouring glyph.
/// </summary>
public struct GlyphQuad
{
    public float X0, Y0, X1, Y1;
    public float U0, V0, U1, V1;
    public float CellX0, CellY0, CellX1, CellY1;
    /// <summary>The glyph's index in the table it was laid out from.</summary>
    public int Glyph;
}

/// <summary>
/// Lays a line of glyphs out as quads, the way raylib lays text out (left to right from the
/// line's top-left corner, each glyph's padded cell scaled from the atlas size, its advance or
/// else its width plus the letter spacing), optionally grown on every side by a number of screen
/// pixels: an outline drawn in one quad per glyph, whose shader reads the glyph around itself.
/// </summary>
public static class GlyphQuads
{
    /// <summary>
    /// Writes the quads of <paramref name="glyphs"/> (indices into <paramref name="table"/>; -1 or
    /// a space/tab in <paramref name="blank"/> draws nothing but advances) into <paramref name="output"/>
    /// and returns how many it wrote.
    /// </summary>
    public static int Layout(ReadOnlySpan<int> glyphs, ReadOnlySpan<bool> blank, ReadOnlySpan<GlyphBox> table, float baseSize, float padding,
        Vector2 topLeft, float size, float spacing, float grow, Span<GlyphQuad> output)
    {
        if (baseSize <= 0f) return 0;
        float scale = size / baseSize;
        float growTexels = grow / scale;
        float x = 0f;
        int n = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int gi = glyphs[i];
            if (gi < 0 || gi >= table.Length) continue;
            var g = table[gi];
            if (!blank[i])
            {
                ref var q = ref output[n++];
                float cx0 = g.X - padding, cy0 = g.Y - padding, cx1 = g.X + g.Width + padding, cy1 = g.Y + g.Height + padding;
                float px = topLeft.X + x + (g.OffsetX - padding) * scale, py = topLeft.Y + (g.OffsetY - padding) * scale;
                float pw = (g.Width + 2f * padding) * scale, ph = (g.Height + 2f * padding) * scale;
                q.X0 = px - grow; q.Y0 = py - grow; q.X1 = px + pw + grow; q.Y1 = py + ph + grow;
                q.U0 = cx0 - growTexels; q.V0 = cy0 - growTexels; q.U1 = cx1 + growTexels; q.V1 = cy1 + growTexels;
                q.Glyph = gi;
                q.CellX0 = cx0; q.CellY0 = cy0; q.CellX1 = cx1; q.CellY1 = cy1;
            }
            x += (g.Advance != 0f ? g.Advance : g.Width) * scale + spacing;
        }
        return n;
    }
}
