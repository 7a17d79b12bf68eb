using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Continuous at the ends: no curve jumps on its first or last sliver of time.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    // Expected values worked out by hand from the published formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]          // 1 - (1-t)^2
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]      // 1 - (-2t+2)^2 / 2
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]    // 4t^3
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]       // 1 - (1-t)^4
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]     // 1 - cos(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]        // 2^(10t-10)
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]     // sqrt(1 - (t-1)^2)
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]     // 1 + 2.70158 (t-1)^3 + 1.70158 (t-1)^2: overshoots
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]   // 2^-5 sin((5 - 0.75) 2pi/3) + 1
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]    // 7.5625 (t - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void CurvesMatchTheirFormulas(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void BackOvershootAndElasticPeriodCanBeChosen()
    {
        // Without overshoot OutBack is OutCubic.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, 0f, 0f), 5);
        // A period of 0.5 puts a zero crossing of OutElastic's wave at t = 0.25 + 0.125: value exactly 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.375f, 1f, 0.5f), 5);
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutElastic, 0.3f), 5);
        Assert.Equal(1.1011271f, Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.5f), 4);
    }
}
