using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class GlyphOutlineTests
{
    /// <summary>Coverage of the outline atlas at (x, y) relative to glyph <paramref name="glyph"/>'s own cell.</summary>
    private static int At(GlyphOutline o, int glyph, int x, int y)
    {
        var c = o.Cells[glyph];
        return o.Alpha[(c.Y + y) * o.Width + c.X + x];
    }

    [Theory]
    // A one-pixel dot grows into nine dots: itself and eight at the radius, every 45°.
    [InlineData(2f, 0, 0, 255)]
    [InlineData(2f, 2, 0, 255)]
    [InlineData(2f, -2, 0, 255)]
    [InlineData(2f, 0, 2, 255)]
    [InlineData(2f, 0, -2, 255)]
    [InlineData(2f, 1, 0, 0)] // between the centre and a copy: the offset draws leave it clear too
    [InlineData(2f, 3, 0, 0)]
    // A diagonal copy sits at (1.41, 1.41): pixel (1, 1) gets 0.586² of it (87.5), bilinear as a GPU reads.
    [InlineData(2f, 1, 1, 88)]
    [InlineData(2f, -1, -1, 88)]
    [InlineData(2f, 2, 2, 44)] // 0.414² of it
    [InlineData(3f, 3, 0, 255)]
    [InlineData(3f, 2, 0, 0)]
    public void ADotGrowsIntoTheOffsetCopiesItIsDrawnAs(float radius, int x, int y, int expected)
    {
        var o = GlyphOutline.Build([255], 1, 1, [new GlyphCell(0, 0, 1, 1)], radius);
        Assert.Equal(expected, At(o, 0, x, y));
    }

    [Fact]
    public void OverlappingCopiesBlendAsOverDrawsDo()
    {
        // A half-covered bar five pixels long, outline radius 4: its last pixel is covered by the
        // bar itself and by the copy moved right by four (the others miss it). Two layers of one
        // half blend to three quarters, not to the half a plain maximum would give.
        var o = GlyphOutline.Build([128, 128, 128, 128, 128], 5, 1, [new GlyphCell(0, 0, 5, 1)], 4f);
        Assert.Equal(192, At(o, 0, 4, 0));
        Assert.Equal(128, At(o, 0, 8, 0)); // the moved copy alone
        Assert.Equal(0, At(o, 0, 9, 0));
    }

    [Fact]
    public void ASolidSquareGrowsByTheRadiusWithRoundedCorners()
    {
        var square = new byte[16];
        Array.Fill(square, (byte)255);
        var o = GlyphOutline.Build(square, 4, 4, [new GlyphCell(0, 0, 4, 4)], 1f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(255, At(o, 0, i, -1));
            Assert.Equal(255, At(o, 0, i, 4));
            Assert.Equal(255, At(o, 0, -1, i));
            Assert.Equal(255, At(o, 0, 4, i));
            Assert.Equal(0, At(o, 0, i, -2));
            Assert.Equal(0, At(o, 0, 5, i));
        }
        // The corner: only the diagonal copy reaches it, by 0.707² (as the eight draws make it: not a square corner).
        Assert.InRange(At(o, 0, -1, -1), 126, 129);
        Assert.InRange(At(o, 0, 4, 4), 126, 129);
    }

    [Fact]
    public void GlyphsKeepApartAndReadOnlyTheirOwnCell()
    {
        // Two solid glyphs side by side with no gap in the source: each one's outline must hold
        // only itself, and the cells of the new atlas must not overlap with their padding.
        var src = new byte[8 * 2];
        for (int y = 0; y < 2; y++) for (int x = 0; x < 4; x++) src[y * 8 + x] = 255;
        var cells = new[] { new GlyphCell(0, 0, 4, 2), new GlyphCell(4, 0, 4, 2) };
        var o = GlyphOutline.Build(src, 8, 2, cells, 2f);

        Assert.True(o.Padding >= 3);
        Assert.Equal(0, o.Height & (o.Height - 1));
        for (int x = 0; x < 4; x++) Assert.Equal(255, At(o, 0, x, 0));
        for (int x = 0; x < 4; x++) Assert.Equal(0, At(o, 1, x, 0)); // glyph 1 was clear: no bleed from glyph 0
        Assert.Equal(0, At(o, 1, -1, 0));
        var a = o.Cells[0];
        var b = o.Cells[1];
        bool apart = a.X + a.Width + 2 * o.Padding <= b.X || b.X + b.Width + 2 * o.Padding <= a.X
            || a.Y + a.Height + 2 * o.Padding <= b.Y || b.Y + b.Height + 2 * o.Padding <= a.Y;
        Assert.True(apart, $"cells {a} and {b} overlap with padding {o.Padding}");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ABadRadiusIsRefused(float radius) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphOutline.Build([255], 1, 1, [new GlyphCell(0, 0, 1, 1)], radius));

    [Fact]
    public void ACellOutsideTheAtlasIsRefused() =>
        Assert.Throws<ArgumentException>(() => GlyphOutline.Build([255], 1, 1, [new GlyphCell(0, 0, 2, 1)], 1f));
}
