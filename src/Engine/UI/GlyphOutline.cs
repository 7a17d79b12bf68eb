namespace Engine.UI;

/// <summary>A glyph's rectangle in an alpha atlas, in whole pixels (x right, y down).</summary>
public readonly record struct GlyphCell(int X, int Y, int Width, int Height);

/// <summary>
/// An outline atlas made from a font's alpha atlas: every glyph grown by the outline, so text
/// with an outline (and its shadow) is one draw a layer instead of one per offset copy. Each
/// pixel holds the coverage the glyph drawn nine times blends to (once in place and eight times
/// at the outline's radius, every 45°, as the offset draws place the copies): the copies are one
/// colour, so over-blending them composes coverage as 1 - Π(1 - a). Glyphs sit in cells of their
/// own with <see cref="Padding"/> clear pixels around, so no outline reaches a neighbour.
/// Pure CPU work on managed arrays: any thread.
/// </summary>
public sealed class GlyphOutline
{
    private GlyphOutline(byte[] alpha, int width, int height, GlyphCell[] cells, int padding, float radius)
    {
        Alpha = alpha;
        Width = width;
        Height = height;
        Cells = cells;
        Padding = padding;
        Radius = radius;
    }

    /// <summary>The outline atlas's coverage, row by row from the top.</summary>
    public byte[] Alpha { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Each glyph's own rectangle (without the outline) in this atlas, in the source's order.</summary>
    public GlyphCell[] Cells { get; }
    /// <summary>Clear pixels around every cell (the outline reaches into them).</summary>
    public int Padding { get; }
    /// <summary>The outline's radius in atlas pixels.</summary>
    public float Radius { get; }

    /// <summary>The padding a cell needs for an outline of <paramref name="radius"/> atlas pixels (one more than it reaches, for filtering).</summary>
    public static int PaddingFor(float radius) => Math.Max(2, (int)MathF.Ceiling(radius) + 2);

    /// <summary>
    /// Builds the outline atlas of <paramref name="cells"/> in <paramref name="alpha"/>
    /// (<paramref name="width"/> × <paramref name="height"/>, one byte a pixel) for an outline of
    /// <paramref name="radius"/> atlas pixels. Only a glyph's own cell is read (the source's
    /// padding is ignored), so neighbours never bleed in. The new atlas is
    /// <paramref name="width"/> wide where the cells fit, rows packed in order, its height a
    /// power of two (mipmaps halve evenly).
    /// </summary>
    public static GlyphOutline Build(ReadOnlySpan<byte> alpha, int width, int height, ReadOnlySpan<GlyphCell> cells, float radius)
    {
        if (width <= 0 || height <= 0 || alpha.Length < width * height)
            throw new ArgumentException($"alpha holds {alpha.Length} bytes, not {width} x {height}", nameof(alpha));
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "the outline's radius is not a positive number");
        int pad = PaddingFor(radius);
        int widest = 0;
        foreach (var c in cells) widest = Math.Max(widest, c.Width + 2 * pad);
        int outW = Math.Max(width, NextPow2(widest));

        // Shelf packing, in the source's order.
        var placed = new GlyphCell[cells.Length];
        int x = 0, y = 0, rowH = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.X < 0 || c.Y < 0 || c.Width < 0 || c.Height < 0 || c.X + c.Width > width || c.Y + c.Height > height)
                throw new ArgumentException($"glyph {i}'s cell {c} leaves the {width} x {height} atlas", nameof(cells));
            int cw = c.Width + 2 * pad, ch = c.Height + 2 * pad;
            if (x + cw > outW) { x = 0; y += rowH; rowH = 0; }
            placed[i] = new GlyphCell(x + pad, y + pad, c.Width, c.Height);
            x += cw;
            rowH = Math.Max(rowH, ch);
        }
        int outH = NextPow2(Math.Max(1, y + rowH));
        var outA = new byte[outW * outH];

        // The eight offsets, as the offset draws make them (k · 45°).
        Span<float> ox = stackalloc float[8], oy = stackalloc float[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            ox[k] = MathF.Cos(a) * radius;
            oy[k] = MathF.Sin(a) * radius;
        }
        for (int i = 0; i < cells.Length; i++)
        {
            var src = cells[i];
            var dst = placed[i];
            for (int py = -pad; py < src.Height + pad; py++)
            {
                int row = (dst.Y + py) * outW;
                for (int px = -pad; px < src.Width + pad; px++)
                {
                    // Pixel centres: a copy moved by o covers p with the glyph's coverage at p - o.
                    float clear = 1f - Sample(alpha, width, src, px, py);
                    for (int k = 0; k < 8 && clear > 0f; k++)
                        clear *= 1f - Sample(alpha, width, src, px - ox[k], py - oy[k]);
                    outA[row + dst.X + px] = (byte)MathF.Round((1f - clear) * 255f);
                }
            }
        }
        return new GlyphOutline(outA, outW, outH, placed, pad, radius);
    }

    /// <summary>The glyph's coverage (0..1) at (x, y) relative to its cell, bilinear between pixel centres; clear outside the cell.</summary>
    private static float Sample(ReadOnlySpan<byte> alpha, int stride, GlyphCell c, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        if (fx == 0f && fy == 0f) return At(alpha, stride, c, x0, y0);
        float top = At(alpha, stride, c, x0, y0) * (1f - fx) + At(alpha, stride, c, x0 + 1, y0) * fx;
        float bottom = At(alpha, stride, c, x0, y0 + 1) * (1f - fx) + At(alpha, stride, c, x0 + 1, y0 + 1) * fx;
        return top * (1f - fy) + bottom * fy;
    }

    private static float At(ReadOnlySpan<byte> alpha, int stride, GlyphCell c, int x, int y)
    {
        if ((uint)x >= (uint)c.Width || (uint)y >= (uint)c.Height) return 0f;
        return alpha[(c.Y + y) * stride + c.X + x] * (1f / 255f);
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
