using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1080, 1920)] // 9:16, the reference
    [InlineData(540, 960)]
    [InlineData(720, 1600)]  // 9:20, a tall phone
    [InlineData(1000, 1000)] // 1:1
    [InlineData(1920, 1080)] // 16:9
    [InlineData(2560, 1080)] // wider than 16:9
    public void TheReferenceRectangleAlwaysFitsTheWindow(int width, int height)
    {
        using var s = new UiTestScene(c =>
        {
            // Content authored for the reference: a card nearly as big as it, and a corner badge.
            var card = UiBuilder.CreateImage(c.Transform, "Card", Color.White);
            card.Rect().SizeDelta = new Vector2(1040, 1880);
            var badge = UiBuilder.CreateImage(c.Transform, "Badge", Color.White);
            badge.Rect().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(260, 120));
        }, width, height);

        var canvas = s.Get<Canvas>("Canvas");
        float expected = MathF.Min(width / 1080f, height / 1920f);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var screen = new Rect(0, 0, width, height);
        var reference = new Rect((width - 1080 * expected) / 2, (height - 1920 * expected) / 2, 1080 * expected, 1920 * expected);
        Assert.True(screen.Encloses(reference), $"{reference} leaves {screen}");
        Assert.True(screen.Encloses(s.Get<Image>("Card").ScreenRect));
        var badgeRect = s.Get<Image>("Badge").ScreenRect;
        Assert.True(screen.Encloses(badgeRect));
        // The badge hugs the top-right corner at its authored distance, scaled.
        Assert.Equal(width - 20 * expected, badgeRect.XMax, 2);
        Assert.Equal(height - 20 * expected, badgeRect.YMax, 2);
        Assert.Equal(260 * expected, badgeRect.Width, 2);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Expand, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.Shrink, 1920, 1080, 1.7778f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1920, 1080, 1f)] // log blend of 1.778 and 0.5625
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1920, 1080, 1f)]
    public void ScaleModes(CanvasScaleMode mode, int w, int h, float expected)
        => Assert.Equal(expected, Canvas.ComputeScaleFactor(mode, Canvas.DefaultReferenceResolution, 0.5f, w, h), 3);

    /// <summary>Rows: anchor min, anchor max, pivot, anchored position, size delta → rectangle in a 1000 x 500 parent at scale 2 px/unit.</summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchors => new()
    {
        // Pinned to the centre: size is the size delta, scaled.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(400, 200, 200, 100) },
        // Pinned to the bottom-left corner, pivot at its own corner, moved in.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(20, 40, 200, 100) },
        // Top-right corner, pivot top-right, moved in (negative offsets).
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new Rect(880, 380, 100, 100) },
        // Stretched over the parent with 10-unit insets.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(20, 20, 960, 460) },
        // Stretched across the top: full width, fixed height.
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 60), new Rect(0, 380, 1000, 120) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchorsPivotsAndOffsets(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var r = RectTransform.Layout(new Rect(0, 0, 1000, 500), new Vector2(2f), aMin, aMax, pivot, pos, size, Vector2.One, out var childScale);
        Assert.Equal(expected, r);
        Assert.Equal(new Vector2(2f), childScale);
    }

    [Fact]
    public void ChildrenFollowTheirParentsRectangleAndScale()
    {
        using var s = new UiTestScene(c =>
        {
            var parent = UiBuilder.CreateImage(c.Transform, "Parent", Color.White);
            parent.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            var child = UiBuilder.CreateImage(parent.Transform, "Child", Color.White);
            child.Rect().Place(new Vector2(1, 0), Vector2.Zero, new Vector2(100, 100)); // bottom-right of the parent
            var filler = new GameObject("Filler"); // no RectTransform: fills the parent
            filler.Transform.SetParent(parent.Transform, false);
            filler.AddComponent<Image>();
        }, 540, 960);

        Assert.Equal(new Rect(170, 430, 200, 100), s.Get<Image>("Parent").ScreenRect);
        Assert.Equal(new Rect(320, 430, 50, 50), s.Get<Image>("Child").ScreenRect);
        Assert.Equal(s.Get<Image>("Parent").ScreenRect, s.Get<Image>("Filler").ScreenRect);

        // Scaling the parent (a pop tween) scales about its pivot and carries the child along.
        s.Host.Get("Parent").Transform.LocalScale = new Vector3(2, 2, 1);
        s.Ui.UpdateLayout();
        Assert.Equal(new Rect(70, 380, 400, 200), s.Get<Image>("Parent").ScreenRect);
        Assert.Equal(new Rect(370, 380, 100, 100), s.Get<Image>("Child").ScreenRect);

        // Moving the transform's local position moves the element (position tweens work on UI).
        s.Host.Get("Parent").Transform.LocalPosition = new Vector3(10, 0, 0);
        s.Ui.UpdateLayout();
        Assert.Equal(75, s.Get<Image>("Parent").ScreenRect.X, 3); // 10 units at the canvas scale of 0.5
    }

    [Fact]
    public void DrawOrderIsCanvasOrderThenHierarchyOrder()
    {
        using var s = new UiTestScene(c =>
        {
            var a = UiBuilder.CreateImage(c.Transform, "A", Color.White);
            UiBuilder.CreateImage(a.Transform, "A1", Color.White);
            UiBuilder.CreateImage(c.Transform, "B", Color.White);
            var top = UiBuilder.CreateCanvas("Top", sortOrder: 5);
            UiBuilder.CreateImage(top.Transform, "T", Color.White);
            var under = UiBuilder.CreateCanvas("Under", sortOrder: -1);
            UiBuilder.CreateImage(under.Transform, "U", Color.White);
            var world = UiBuilder.CreateWorldCanvas("World", null, new Vector3(0, 0, 5), new Vector2(100, 40));
            UiBuilder.CreateImage(world.Transform, "W", Color.White);
        });
        s.Ui.WorldToScreen = p => new Vector3(500, 500, p.Z);
        s.Ui.UpdateLayout();
        var names = s.Ui.DrawList.Select(g => g.GameObject.Name).Where(n => n.Length <= 2);
        Assert.Equal(new[] { "W", "U", "A", "A1", "B", "T" }, names);
    }

    [Fact]
    public void WorldCanvasesSitOnTheirProjectedPointAndHideBehindTheCamera()
    {
        using var s = new UiTestScene(c =>
        {
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(1, 0, 10);
            UiBuilder.CreateWorldLabel(car.Transform, "Blue", Color.Blue, height: 2f);
        });
        // A stand-in camera: x, y straight through to pixels, depth = z.
        s.Ui.WorldToScreen = p => new Vector3(p.X * 100 + 540, p.Y * 100 + 960, p.Z);
        s.Ui.UpdateLayout();
        var label = s.Get<Text>("Name");
        Assert.Contains(label, s.Ui.DrawList);
        Assert.Equal(new Vector2(640, 1160), label.ScreenRect.Center);
        Assert.False(UiSystem.IsPointerOverUi(new Vector2(640, 1160))); // labels never block the game

        s.Host.Get("Car").Transform.Position = new Vector3(1, 0, -3);
        s.Ui.UpdateLayout();
        Assert.DoesNotContain(label, s.Ui.DrawList);
    }

    [Fact]
    public void AFailingProjectorHidesTheWorldCanvasesAndTheFrameGoesOn()
    {
        using var s = new UiTestScene(c =>
        {
            UiBuilder.CreateImage(c.Transform, "Badge", Color.White);
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(1, 0, 10);
            UiBuilder.CreateWorldLabel(car.Transform, "Blue", Color.Blue, height: 2f);
        });
        s.Ui.WorldToScreen = _ => throw new InvalidOperationException("no camera yet");
        s.Host.ExpectErrors(1); // reported once, not every frame
        s.Host.Step(3);
        Assert.DoesNotContain(s.Get<Text>("Name"), s.Ui.DrawList);
        Assert.Contains(s.Get<Image>("Badge"), s.Ui.DrawList);
        Assert.Equal(1, s.Host.ErrorCount);
    }

    [Theory]
    [InlineData("Hello", 1000f, false, 1)]
    [InlineData("one two three four", 300f, true, 4)]       // 55 px per character at size 100: 5 fit a line
    [InlineData("one two three four", 300f, false, 1)]
    [InlineData("first\nsecond", 2000f, true, 2)]
    [InlineData("abcdefghijkl", 300f, true, 3)]             // a word too long for a line breaks inside it
    public void TextBreaksIntoLines(string value, float width, bool wrap, int lines)
    {
        var list = new List<TextLine>();
        float widest = TextLayout.BreakLines(value, 100f, width, wrap, ApproxFontMetrics.Instance, list);
        Assert.Equal(lines, list.Count);
        if (wrap) Assert.True(widest <= width, $"{widest} > {width}");
        Assert.Equal(value.Replace("\n", "").Replace(" ", ""), string.Concat(list.Select(l => value.Substring(l.Start, l.Length).Replace(" ", ""))));
    }

    [Fact]
    public void AutoShrinkFitsTheRectangle()
    {
        using var s = new UiTestScene(c =>
        {
            var t = UiBuilder.CreateText(c.Transform, "Coins", "123456789", 100f);
            t.Rect().SizeDelta = new Vector2(300, 120);
            t.WordWrap = false;
            t.AutoShrink = true;
            t.MinFontSize = 10f;
        });
        var text = s.Get<Text>("Coins");
        Assert.True(text.PixelFontSize < 100f);
        Assert.True(text.GetLine(0).Width <= 300.5f);
        Assert.True(text.PixelFontSize > 50f, "shrinks no further than needed");
    }

    /// <summary>A number shown in place is laid out like its string, relaid when it changes,
    /// allocates nothing, and gives way to a string set after it.</summary>
    [Fact]
    public void ANumberShownInPlaceLaysOutLikeItsStringWithoutMakingOne()
    {
        using var s = new UiTestScene(c =>
        {
            var t = UiBuilder.CreateText(c.Transform, "Coins", "0", 100f);
            t.Rect().SizeDelta = new Vector2(2000, 120);
            t.WordWrap = false;
        });
        var text = s.Get<Text>("Coins");
        text.SetNumber(-1234567);
        s.Host.Step();
        Assert.Equal(7 * ApproxFontMetrics.Instance.MeasureWidth("1".AsSpan(), 100f) + ApproxFontMetrics.Instance.MeasureWidth("-".AsSpan(), 100f), text.GetLine(0).Width, 2);
        Assert.Equal("-1234567", text.Chars.ToString());

        s.Host.Step(); // the text's first layout and draw list are made
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            text.SetNumber(995 + i);
            s.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, text.Chars.Length);
        Assert.Equal(4 * ApproxFontMetrics.Instance.MeasureWidth("1".AsSpan(), 100f), text.GetLine(0).Width, 2);
        Assert.Equal("1024", text.Value);

        text.Value = "GO";
        s.Host.Step();
        Assert.Equal("GO", text.Chars.ToString());
        Assert.Equal(2, text.GetLine(0).Length);
        text.SetNumber(7);
        s.Host.Step();
        Assert.Equal("7", text.Value);
        Assert.Equal(1, text.GetLine(0).Length);
    }
}
