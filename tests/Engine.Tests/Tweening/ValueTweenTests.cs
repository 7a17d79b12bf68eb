/*
 * Checks the values that tweens hand to callbacks, materials and images, both midway and at the
 * end. Each test steps a known number of 1/60 s frames; midway values allow for rounding, while
 * end values must match exactly.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using static Engine.Tests.Tweening.TweenTest;

namespace Engine.Tests.Tweening;

public class ValueTweenTests
{
    [Fact]
    public void AnIntCounterReportsEveryTickAndEndsOnTheFinalValue()
    {
        using var host = Host(out _);
        var seen = new List<int>();
        int done = 0;
        Tween.Int(100, 1100, 1f, seen.Add, () => done++); // default ease
        host.Step(59);
        Assert.Equal(0, done);
        host.Step(2);
        Assert.Equal(1, done);
        // One report per frame for 60 frames: the start value is not reported, and the 61st step
        // adds nothing after completion.
        Assert.Equal(60, seen.Count);
        Assert.Equal(1100, seen[^1]);
        // Index 29 is the 30th frame, half the duration. OutQuad gives 0.75 there, so the counter
        // shows 850.
        Assert.Equal((int)MathF.Round(100 + 1000 * Easing.Evaluate(Ease.OutQuad, 0.5f)), seen[29]);
        // Equal neighbours are allowed because the ease slows near the end and rounding can repeat
        // a number.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"counts up: {seen[i - 1]} then {seen[i]}");
    }

    [Fact]
    public void AFloatCountdownCanRunLinearly()
    {
        using var host = Host(out _);
        var shown = new List<int>();
        float last = -1f;
        // The cast truncates, so 5 stays up until t reaches 1, and 0 appears only when t is
        // exactly 5. Only changes are recorded.
        Tween.Float(0f, 5f, 5f, t => { last = t; int s = 5 - (int)t; if (shown.Count == 0 || shown[^1] != s) shown.Add(s); })
            .SetEase(Ease.Linear);
        host.Step(150);
        Assert.Equal(2.5f, last, 4);
        host.Step(150);
        Assert.Equal(5f, last);
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, shown);
    }

    [Fact]
    public void AMaterialColourPropertyBlendsToItsTarget()
    {
        using var host = Host(out var a);
        var mat = new Material();
        mat.SetColor("_BaseColor", Color.White);
        mat.SetColor("_EmissionColor", Color.Red);
        var t = mat.TweenColor(Color.Grey, "_BaseColor", 0.4f).SetEase(Ease.Linear).SetLink(a);
        host.Step(12);
        // Halfway from white's 1 to grey's 0.5.
        Assert.Equal(0.75f, mat.GetColor("_BaseColor").R, 4);
        host.Step(12);
        Assert.Equal(Color.Grey, mat.GetColor("_BaseColor"));
        Assert.Equal(Color.Red, mat.GetColor("_EmissionColor"));
        Assert.False(t.IsActive);
        // A finished tween is no longer there to be killed.
        Assert.Equal(0, mat.KillTweens());
    }

    [Fact]
    public void AnImageFadeChangesOnlyAlphaAndCanYoyoInAndOut()
    {
        using var host = Host(out var a);
        var image = a.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        bool done = false;
        // Each loop takes 0.5 s: 30 frames in, 30 back, with OnComplete only after both.
        image.TweenFade(1f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(15);
        Assert.Equal(0.5f, image.Color.A, 4);
        host.Step(15);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        host.Step(30);
        Assert.True(done);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);

        image.TweenColor(Color.Red, 0.2f);
        host.Step(12);
        Assert.Equal(Color.Red, image.Color);
    }
}
