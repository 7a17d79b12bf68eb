/*
 * Checks the generated car paints in two ways. A theory builds one paint per colour index and
 * samples its pixels for colour, opacity and shading, while a fact compares the cached set as a
 * whole and confirms that indices just outside 0 to 3 are refused.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Progress;

public class CarPaintsTests
{
    [Theory]
    [InlineData(0, "#2563EB")]
    [InlineData(1, "#EF3B3B")]
    [InlineData(2, "#FFC928")]
    [InlineData(3, "#2FCB57")]
    public void EachColourIndexGetsItsOwnOpaquePaintOfThatColour(int colour, string hex)
    {
        var t = CarPaints.Create(colour);
        Assert.Equal(CarPaints.Size, t.Width);
        var team = Color.FromHex(hex);
        // The middle of a panel is the team colour, give or take the sheen.
        var mid = t.GetPixel(t.Width / 2, t.Height / 2);
        Assert.True(MathF.Abs(mid.R - team.R) < 0.12f && MathF.Abs(mid.G - team.G) < 0.12f && MathF.Abs(mid.B - team.B) < 0.12f, $"{mid} is not {hex}");
        // The strides of 7 and 5 keep the check quick, and starting at 0 still takes in the top
        // row and left column.
        for (int y = 0; y < t.Height; y += 7)
            for (int x = 0; x < t.Width; x += 5)
                Assert.Equal(1f, t.GetPixel(x, y).A);
        // Darker edges, a brighter top than bottom: the panels read as rounded and lit from above.
        Assert.True(Brightness(t.GetPixel(0, t.Height / 2)) < Brightness(mid));
        // With a height of 64 this compares row 16 with row 56, so row 0 is the top.
        Assert.True(Brightness(t.GetPixel(t.Width / 2, t.Height / 4)) > Brightness(t.GetPixel(t.Width / 2, t.Height * 7 / 8)));
    }

    [Fact]
    public void TheFourPaintsAreDistinctAndMadeOnceForTheRun()
    {
        var all = CarPaints.Textures;
        Assert.Equal(4, all.Length);
        Assert.Same(all, CarPaints.Textures);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(all[i], CarPaints.Get(i));
            // Starting at i + 1 compares each of the six pairs once and no paint with itself.
            for (int j = i + 1; j < 4; j++) Assert.NotEqual(all[i].Pixels, all[j].Pixels);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => CarPaints.Create(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarPaints.Create(-1));
    }

    private static float Brightness(Color c) => c.R + c.G + c.B;
}
