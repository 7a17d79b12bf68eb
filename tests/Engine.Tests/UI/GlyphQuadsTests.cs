using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class GlyphQuadsTests
{
    // An atlas rasterised at 72 px with 4 texels of padding: "A" with an advance, "i" without one
    // (its width stands in), and a space.
    private static readonly GlyphBox[] Table =
    [
        new(OffsetX: 2, OffsetY: 10, X: 100, Y: 50, Width: 40, Height: 50, Advance: 44),
        new(OffsetX: 1, OffsetY: 8, X: 200, Y: 50, Width: 10, Height: 52, Advance: 0),
        new(OffsetX: 0, OffsetY: 0, X: 300, Y: 50, Width: 0, Height: 0, Advance: 20),
    ];
    private const float BaseSize = 72f, Padding = 4f;

    private static GlyphQuad[] Lay(int[] glyphs, bool[] blank, float size, float spacing, float grow, Vector2 at)
    {
        var output = new GlyphQuad[glyphs.Length];
        int n = GlyphQuads.Layout(glyphs, blank, Table, BaseSize, Padding, at, size, spacing, grow, output);
        return output[..n];
    }

    [Theory]
    [InlineData(72f, 0f)]
    [InlineData(36f, 2f)]
    [InlineData(18f, 0.5f)]
    public void GlyphsSitWhereRaylibDrawsThemAndBlanksOnlyAdvance(float size, float spacing)
    {
        var at = new Vector2(10, 20);
        var q = Lay([0, 2, 1], [false, true, false], size, spacing, 0f, at);
        float s = size / BaseSize;
        Assert.Equal(2, q.Length);
        // The padded cell, scaled, at the glyph's offset.
        Assert.Equal(at.X + (2 - Padding) * s, q[0].X0, 3);
        Assert.Equal(at.Y + (10 - Padding) * s, q[0].Y0, 3);
        Assert.Equal((40 + 2 * Padding) * s, q[0].X1 - q[0].X0, 3);
        Assert.Equal((50 + 2 * Padding) * s, q[0].Y1 - q[0].Y0, 3);
        // "i" after "A" (advance 44) and the space (advance 20), each with the letter spacing.
        float x = (44 + 20) * s + 2 * spacing;
        Assert.Equal(at.X + x + (1 - Padding) * s, q[1].X0, 3);
        Assert.Equal((0, 1), (q[0].Glyph, q[1].Glyph));
        // Atlas texels: the padded cell, and the cell itself the same.
        Assert.Equal((96f, 46f, 144f, 104f), (q[0].U0, q[0].V0, q[0].U1, q[0].V1));
        Assert.Equal((96f, 46f, 144f, 104f), (q[0].CellX0, q[0].CellY0, q[0].CellX1, q[0].CellY1));
    }

    [Fact]
    public void AGlyphWithoutAnAdvanceMovesOnByItsWidth()
    {
        var q = Lay([1, 0], [false, false], 72f, 0f, 0f, Vector2.Zero);
        Assert.Equal(10 + (2 - Padding), q[1].X0, 3);
    }

    [Theory]
    [InlineData(72f, 3f)]
    [InlineData(24f, 3f)]
    [InlineData(48f, 6.5f)]
    public void AGrownQuadKeepsTheGlyphInPlaceAndItsCell(float size, float grow)
    {
        var plain = Lay([0], [false], size, 0f, 0f, new Vector2(5, 5))[0];
        var grown = Lay([0], [false], size, 0f, grow, new Vector2(5, 5))[0];
        float s = size / BaseSize;
        Assert.Equal(plain.X0 - grow, grown.X0, 3);
        Assert.Equal(plain.Y1 + grow, grown.Y1, 3);
        // Texels per pixel stay the same, so the glyph is not stretched: the atlas range grows by grow / scale.
        Assert.Equal(plain.U0 - grow / s, grown.U0, 3);
        Assert.Equal(plain.V1 + grow / s, grown.V1, 3);
        Assert.Equal((grown.U1 - grown.U0) / (grown.X1 - grown.X0), (plain.U1 - plain.U0) / (plain.X1 - plain.X0), 4);
        // The cell the shader may read from is the glyph's own, however far the quad grew.
        Assert.Equal((plain.CellX0, plain.CellY0, plain.CellX1, plain.CellY1), (grown.CellX0, grown.CellY0, grown.CellX1, grown.CellY1));
    }
}
