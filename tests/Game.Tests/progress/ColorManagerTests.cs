using Engine;

namespace Game.Tests.progress;

public class ColorManagerTests
{
    /// <summary>Each row: the fill, and the red, green and blue it gives with min black, mid orange (1, 0.5, 0) and max green.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0f)]
    [InlineData(0.5f, 1f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 0.75f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0f, 0f, 0f)]
    [InlineData(1.7f, 0f, 1f, 0f)]
    public void A_rating_bar_blends_min_to_mid_below_half_and_mid_to_max_above(float fill, float r, float g, float b)
    {
        var paint = new ColorManager
        {
            minValue = Color.Black,
            midValue = new Color(1f, 0.5f, 0f),
            maxValue = new Color(0f, 1f, 0f),
        };
        var c = paint.GetColor(fill);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A, 4);
    }
}
