/*
 * Drives UI pointer routing with scripted fingers and a mouse in headless scenes, and checks
 * clicks, selection, blocking, handler dispatch and allocation. Each test builds its own scene,
 * queues input on it and then steps the host, because input takes effect only when a frame runs.
 * Assertions therefore follow a step, or a Tap, which steps by itself. The scenes start at 1080 x
 * 1920, where one UI unit is one pixel, so coordinates can be checked by hand.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Buttons are 300 x 100 around these centres: A covers x 150 to 450 and B x 650 to 950, both y
    /// 1450 to 1550. Empty lies outside both.
    /// </summary>
    private static readonly Vector2 AtA = new(300, 1500), AtB = new(800, 1500), Empty = new(540, 400);

    private static UiTestScene TwoButtons() => new(c =>
    {
        UiTestScene.AddButton(c, "A", AtA);
        UiTestScene.AddButton(c, "B", AtB);
    });

    /// <summary>
    /// Rows: where the finger goes down, where it is released ("-" stays), whether A is
    /// interactable, then the clicks of A and of B.
    /// </summary>
    [Theory]
    [InlineData("A", "-", true, 1, 0)]
    [InlineData("A", "B", true, 0, 0)]     // released over another button
    [InlineData("A", "empty", true, 0, 0)] // released elsewhere
    [InlineData("empty", "A", true, 0, 0)] // pressed elsewhere, released over it
    [InlineData("A", "-", false, 0, 0)]    // not interactable
    [InlineData("A edge", "-", true, 1, 0)]
    public void AClickIsAPressAndAReleaseOnTheSameButton(string press, string release, bool interactable, int clicksA, int clicksB)
    {
        using var s = TwoButtons();
        var a = s.Get<Button>("A");
        var b = s.Get<Button>("B");
        a.Interactable = interactable;
        // Counted apart from ClickCount, so a click that is tallied but not announced to
        // listeners, or announced twice, fails.
        int heard = 0;
        a.OnClick.AddListener(() => heard++);
        // "A edge" is (449, 1451), one pixel inside the corner of A at (450, 1450), so it must
        // still hit.
        Vector2 Point(string where) => where switch
        {
            "A" => AtA,
            "A edge" => AtA + new Vector2(149, -49),
            "B" => AtB,
            _ => Empty,
        };
        // A null release lifts the finger where it went down. Otherwise Tap spends an extra frame
        // moving it before the release.
        s.Tap(Point(press), release == "-" ? null : Point(release));
        Assert.Equal(clicksA, a.ClickCount);
        Assert.Equal(clicksA, heard);
        Assert.Equal(clicksB, b.ClickCount);
    }

    [Fact]
    public void LeavingAndComingBackBeforeTheReleaseStillClicks()
    {
        using var s = TwoButtons();
        var a = s.Get<Button>("A");
        s.Input.TouchDown(0, AtA);
        s.Host.Step();
        Assert.True(a.IsPressed);
        // Off the button the pressed look goes, but the press still belongs to A; without that,
        // coming back could not end in a click.
        s.Input.TouchMove(0, Empty);
        s.Host.Step();
        Assert.False(a.IsPressed); // the pressed look follows the finger
        s.Input.TouchMove(0, AtA);
        s.Host.Step();
        Assert.True(a.IsPressed);
        s.Input.TouchUp(0);
        s.Host.Step();
        Assert.Equal(1, a.ClickCount);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void ACanceledTouchDoesNotClick()
    {
        using var s = TwoButtons();
        s.Input.TouchDown(0, AtA);
        s.Host.Step();
        s.Input.CancelTouches();
        // Two frames, so a click delivered one frame late would be counted as well.
        s.Host.Step(2);
        Assert.Equal(0, s.Get<Button>("A").ClickCount);
    }

    [Fact]
    public void AGroupSwitchesButtonsOffAndLetsPressesThrough()
    {
        using var s = TwoButtons();
        // The group sits on A's own object, so B is unaffected.
        var group = s.Host.Get("A").AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The group's change gets a frame before the tap, since hit tests use the layout made at
        // the start of a frame.
        s.Host.Step();
        s.Tap(AtA);
        Assert.Equal(0, s.Get<Button>("A").ClickCount);
        Assert.True(UiSystem.IsPointerOverUi(AtA), "a switched-off button still blocks");

        // Interactable stays false here, so the changed answer comes from BlocksRaycasts alone.
        group.BlocksRaycasts = false;
        s.Host.Step();
        Assert.False(UiSystem.IsPointerOverUi(AtA));
    }

    [Fact]
    public void TheSelectedObjectIsTheLastPressedButton()
    {
        using var s = TwoButtons();
        Assert.Null(UiSystem.SelectedObject);
        s.Tap(AtA);
        Assert.Same(s.Host.Get("A"), UiSystem.SelectedObject);
        s.Tap(AtB);
        Assert.Same(s.Host.Get("B"), UiSystem.SelectedObject);
        // A press that hits no button clears the selection instead of keeping the last one.
        s.Tap(Empty);
        Assert.Null(UiSystem.SelectedObject);
        s.Input.TouchDown(0, AtA);
        s.Host.Step();
        Assert.Same(s.Host.Get("A"), UiSystem.SelectedObject); // selected on the press, before the release
    }

    [Fact]
    public void PointerOverUiByFingerIdAndByPosition()
    {
        using var s = new UiTestScene(c =>
        {
            // The label covers x 240 to 840 and y 860 to 1060, so finger 3 at (540, 960) lands on
            // it and must still count as off the UI.
            UiTestScene.AddButton(c, "A", AtA);
            var label = UiBuilder.CreateText(c.Transform, "Title", "Title");
            label.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200)); // text does not block by default
        });
        // Three fingers go down in the same frame and stay down, so each id has to be answered
        // from its own position.
        s.Input.TouchDown(1, AtA).TouchDown(2, Empty).TouchDown(3, new Vector2(540, 960));
        s.Host.Step();
        Assert.True(UiSystem.IsPointerOverUi(1));
        Assert.False(UiSystem.IsPointerOverUi(2));
        Assert.False(UiSystem.IsPointerOverUi(3));
        Assert.False(UiSystem.IsPointerOverUi(9)); // no such finger
        s.Input.MouseMove(AtA);
        s.Host.Step();
        // The mouse is pointer -1, apart from the finger ids, which start at 0.
        Assert.True(UiSystem.IsPointerOverUi(-1));
        // A reaches 50 pixels above and below its centre, so 45 is inside and 55 outside.
        Assert.True(UiSystem.IsPointerOverUi(AtA + new Vector2(0, 45)));
        Assert.False(UiSystem.IsPointerOverUi(AtA + new Vector2(0, 55)));
    }

    /// <summary>
    /// Logs the pointer events it receives in order, and can fail on the press to show that a
    /// faulty handler does not stop later events.
    /// </summary>
    private sealed class DownRecorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        public bool Throw;

        public void OnPointerDown(PointerEventData e)
        {
            // Logged before the throw, so the press is on record even when the handler fails.
            // PressedGraphic names the graphic that was hit, which may be a child of the object
            // holding this handler.
            Seen.Add($"down {e.PointerId} {e.Position} {e.PressedGraphic?.Name}");
            if (Throw) throw new InvalidOperationException("handler fault");
        }

        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.PointerId}");
    }

    [Fact]
    public void PointerDownReachesTheNearestHandlerAboveTheHitGraphic()
    {
        using var s = new UiTestScene(c =>
        {
            var card = UiBuilder.CreateImage(c.Transform, "Card", Color.White);
            card.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
            card.GameObject.AddComponent<DownRecorder>().Throw = true;
            // Icon lies at the centre of Card and has no handler of its own, so a press there has
            // to climb to its parent.
            var icon = UiBuilder.CreateImage(card.Transform, "Icon", Color.Red);
            icon.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        });
        var rec = s.Host.Get("Card").GetComponent<DownRecorder>()!;
        // The handler's exception is expected to surface as exactly one error; it must be
        // announced before the tap that causes it.
        s.Host.ExpectErrors(1);
        s.Tap(new Vector2(540, 960), finger: 4);
        // The handler threw on the press; the release still arrived.
        Assert.Equal(new[] { "down 4 <540, 960> Icon", "up 4" }, rec.Seen);
    }

    [Fact]
    public void RoutingAndLayoutAllocateNothingPerFrame()
    {
        using var s = new UiTestScene(c =>
        {
            UiTestScene.AddButton(c, "A", AtA);
            UiBuilder.CreateJoystick(c.Transform);
            var f = UiBuilder.CreateInputField(c.Transform, "Field", "name", 12);
            f.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
            var panel = UiBuilder.CreatePanel(c.Transform, "Panel", "Paused", out _);
            panel.Show();
        });
        // Both fingers stay down through the measurement, so the routing of held and moving
        // pointers is part of what is measured.
        s.Input.TouchDown(0, AtA).TouchDown(1, Empty);
        // Warm-up frames, so one-time setup and the panel's fade-in are not charged to the loop
        // below.
        s.Host.Step(30);
        var ui = s.Ui;
        Assert.Equal(0, Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 500; i++)
            {
                // The finger sweeps x from 540 to 589 and starts over, which keeps giving the
                // routing a new position.
                s.Input.TouchMove(1, Empty + new Vector2(i % 50, 0));
                // Input, routing and layout are called directly instead of through Host.Step, so
                // allocations elsewhere in a frame do not count.
                s.Host.Runtime.Input.Poll();
                ui.ProcessInput();
                ui.UpdateLayout();
            }
        }));
    }

    /// <summary>A scene's first press, click and change of selection (a button pressed, then the
    /// empty screen) cost nothing: what routing them needs is made before, not at the first press.</summary>
    [Fact]
    public void AScenesFirstPressClickAndSelectionAllocateNothing()
    {
        // Builds a new scene on each call, so its taps are that scene's first, and returns the
        // bytes they allocated on this thread.
        static long FirstTaps()
        {
            using var s = new UiTestScene(c => UiTestScene.AddButton(c, "A", AtA));
            int clicks = 0;
            s.Get<Button>("A").OnClick.AddListener(() => clicks++);
            // Frames without input: whatever routing needs has to be ready by the end of these,
            // before the reading starts.
            s.Host.Step(3);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Tap(AtA);
            s.Tap(Empty);
            // Read before the assertions, so that their own allocations stay out of the result.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, clicks);
            Assert.Null(s.Ui.Selected);
            return bytes;
        }
        // The first scene readies the code; the second one's first taps are measured.
        FirstTaps();
        Assert.Equal(0, FirstTaps());
    }

    /// <summary>A minimised window may report 0 x 0: the layout and the pointers live through it, and the button works once the window is back.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(16384, 1)]
    public void A_window_squeezed_to_nothing_and_back_lays_out_and_clicks_as_before(int width, int height)
    {
        Button? b = null;
        using var s = new UiTestScene(c => b = UiTestScene.AddButton(c, "B", new Vector2(540, 960)));
        s.Input.SetScreen(width, height);
        // The middle of the squeezed window, for example (8192, 0.5) at 16384 x 1. The finger is
        // held over two frames and lifted before the size returns.
        s.Input.TouchDown(0, new Vector2(width / 2f, height / 2f));
        s.Host.Step(2);
        s.Input.TouchUp(0);
        s.Host.Step();
        s.Input.SetScreen(1080, 1920);
        s.Host.Step();
        // The press in the squeezed window may or may not have hit the button, so the count is
        // taken here and only the increase is checked.
        int before = b!.ClickCount;
        s.Tap(new Vector2(540, 960));
        Assert.Equal(before + 1, b.ClickCount);
        // B is the only button in the scene, so the system's total must match its own count.
        Assert.Equal(before + 1, s.Ui.ButtonClicks);
    }
}
