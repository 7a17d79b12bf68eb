using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Screen elements put over a point of the world: the projection and the placement by window pixels.</summary>
public class ScreenPlacementTests
{
    [Theory]
    [InlineData(1080, 1920)] // one UI unit a pixel
    [InlineData(540, 960)]   // half a pixel a unit
    public void AHiddenElementLandsWithItsPivotOnTheScreenPointWhenShown(int width, int height)
    {
        using var s = new UiTestScene(c =>
        {
            var hint = UiBuilder.CreateImage(c.Transform, "Hint", Color.White);
            // Pinned off-centre with an odd pivot, so a placement that ignored anchors or pivot would miss.
            hint.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(200f, 80f));
            hint.Rect().Pivot = new Vector2(0.25f, 0f);
            hint.GameObject.SetActive(false);
        }, width, height);
        var target = new Vector2(width * 0.3f, height * 0.7f);
        var rect = s.Get<Image>("Hint").Rect();
        rect.SetScreenPosition(target);
        rect.GameObject.SetActive(true);
        s.Ui.UpdateLayout();
        var r = rect.ScreenRect;
        Assert.Equal(target.X, r.X + r.Width * 0.25f, 2);
        Assert.Equal(target.Y, r.Y, 2);
    }

    [Fact]
    public void ElementsInsideAnotherElementArePlacedAgainstTheirParent()
    {
        using var s = new UiTestScene(c =>
        {
            var panel = UiBuilder.CreateImage(c.Transform, "Panel", Color.White);
            panel.Rect().Place(new Vector2(0f, 0f), new Vector2(100f, 200f), new Vector2(600f, 600f));
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            UiBuilder.CreateImage(panel.Transform, "Dot", Color.White).Rect().Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(10f, 10f));
        });
        var dot = s.Get<Image>("Dot").Rect();
        dot.SetScreenPosition(new Vector2(300f, 400f));
        s.Ui.UpdateLayout();
        Assert.Equal(new Vector2(300f, 400f), dot.ScreenRect.Max, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void TheProjectionIsTheOneTheWorldCanvasesUse()
    {
        using var s = new UiTestScene(_ => { });
        s.Ui.WorldToScreen = p => new Vector3(p.X * 100 + 540, p.Y * 100 + 960, p.Z);
        Assert.Equal(new Vector3(640, 1160, 10), UiSystem.WorldToScreenPoint(new Vector3(1, 2, 10)));
        s.Ui.WorldToScreen = null;
        // No camera in this scene: the point is nowhere on the screen.
        Assert.True(UiSystem.WorldToScreenPoint(new Vector3(1, 2, 10)).Z <= 0f);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
