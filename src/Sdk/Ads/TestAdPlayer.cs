using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>The two kinds of full-screen stand-in advert.</summary>
public enum TestAdKind { Interstitial, Rewarded }

/// <summary>Where a stand-in banner sits on the screen.</summary>
public enum TestBannerPlace { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// The desktop stand-in behind one ad network, for one engine runtime: it answers loads after a
/// short real-time latency (filled at <see cref="TestAdSettings.FillRate"/>), shows full-screen
/// adverts as an overlay plainly labelled "TEST AD" with a countdown, and draws banners as
/// labelled strips. While a full-screen advert is up the world is paused, as a phone suspends
/// the game under an advert; the countdown runs in real time on the overlay. The game's time
/// scale is never touched.
/// <para>Every answer to the game (load results, closing, rewards) is posted to the runtime's
/// main-thread queue, so it reaches the game at the start of a frame in which the world runs,
/// never in the middle of one of the game's own steps.</para>
/// </summary>
public sealed class TestAdPlayer : IOverlayTicker
{
    public const string TestAdLabel = "TEST AD";
    public const string CloseButtonName = "Test Ad Close";
    public const string CountdownName = "Test Ad Countdown";
    public const string ScreenName = "Test Ad Screen";
    public const string BannerName = "Test Ad Banner";

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.1f, 0.86f);
    private static readonly Color Card = new(0.99f, 0.97f, 0.9f);
    private static readonly Color Ink = new(0.12f, 0.14f, 0.26f);
    private static readonly Color SkipColor = new(0.55f, 0.58f, 0.68f);

    private struct PendingLoad
    {
        public float Left;
        public bool Filled;
        public Action<bool> Answer;
    }

    // The stand-ins with a full-screen advert up, of whichever runtime: few, and only while shown.
    private static readonly List<TestAdPlayer> OnScreen = new(2);

    private readonly List<PendingLoad> _loads = new(4);
    private readonly Color _accent;
    private long _fillDraws;

    private Canvas? _screenCanvas, _bannerCanvas;
    private Text? _countdown, _kindLabel, _closeLabel;
    private Image? _progress;
    private Button? _close;
    private RectTransform? _closeRect;
    private RectTransform? _banner;
    private Text? _bannerLabel;
    private int _shownSecond = -1;

    private Action<bool>? _onClosed;
    private float _length;

    public TestAdPlayer(Runtime runtime, string network, Color accent)
    {
        Runtime = runtime;
        Network = network;
        _accent = accent;
        runtime.Overlay.AddTicker(this);
    }

    public Runtime Runtime { get; }
    /// <summary>The network's name as the adverts show it ("NETWORK A").</summary>
    public string Network { get; }
    public TestAdSettings Settings { get; } = new();

    /// <summary>Loads asked for and not answered yet.</summary>
    public int PendingLoads => _loads.Count;
    /// <summary>Loads asked for in this run.</summary>
    public int LoadCount { get; private set; }
    /// <summary>Full-screen adverts put on the screen in this run.</summary>
    public int ShowCount { get; private set; }

    /// <summary>A full-screen advert is on the screen.</summary>
    public bool IsShowing { get; private set; }
    public TestAdKind ShowingKind { get; private set; }
    /// <summary>What is being shown (the ad object or placement of the SDK), while <see cref="IsShowing"/>.</summary>
    public object? ShowingAd { get; private set; }
    /// <summary>Real seconds left of the advert's countdown.</summary>
    public float Remaining { get; private set; }
    /// <summary>The advert on screen may be closed now (a rewarded one always, forgoing the reward before the end).</summary>
    public bool CanClose => IsShowing && (ShowingKind == TestAdKind.Rewarded || Remaining <= 0f);
    /// <summary>The rewarded advert on screen has been watched to the end.</summary>
    public bool Watched => IsShowing && Remaining <= 0f;
    /// <summary>The close (or skip) button where it shows on the screen, or null while it is hidden.</summary>
    public RectTransform? CloseButton => IsShowing && _closeRect is { } r && r.GameObject.ActiveInHierarchy ? r : null;

    /// <summary>
    /// The stand-in whose full-screen advert covers the screen of <paramref name="runtime"/>, or
    /// null: what someone looking at the window sees, whichever network put it there.
    /// </summary>
    public static TestAdPlayer? ShownOn(Runtime runtime)
    {
        for (int i = OnScreen.Count - 1; i >= 0; i--)
        {
            var p = OnScreen[i];
            // A runtime ended under its advert never closes it.
            if (p.Runtime.IsDisposed) { OnScreen.RemoveAt(i); continue; }
            if (ReferenceEquals(p.Runtime, runtime) && p.IsShowing) return p;
        }
        return null;
    }

    public bool BannerVisible => _banner is not null && _banner.GameObject.ActiveSelf;
    /// <summary>The banner strip's height in UI units of the 1080 x 1920 reference (0 when none shows).</summary>
    public float BannerHeight => BannerVisible ? _banner!.SizeDelta.Y : 0f;
    public TestBannerPlace BannerPlace { get; private set; }
    /// <summary>The banner object of the SDK whose strip shows (one strip per network).</summary>
    public object? BannerOwner { get; set; }

    // ---------------------------------------------------------------- loads

    /// <summary>Answers <paramref name="answer"/> (filled or not) after <see cref="TestAdSettings.LoadSeconds"/> of real time.</summary>
    public void Load(Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        LoadCount++;
        _loads.Add(new PendingLoad { Left = MathF.Max(0f, Settings.LoadSeconds), Filled = DrawFill(), Answer = answer });
    }

    // An even spread instead of random draws: a fill rate of one half fills every other load, and
    // the game's own random sequence (which replays a seeded run) is left alone.
    private bool DrawFill()
    {
        float rate = Settings.FillRate;
        if (rate >= 1f) return true;
        if (!(rate > 0f)) return false;
        _fillDraws++;
        double at = _fillDraws * 0.6180339887498949 % 1.0;
        return at < rate;
    }

    // ---------------------------------------------------------------- full-screen adverts

    /// <summary>
    /// Puts a full-screen advert on the screen and pauses the world until it is closed; then
    /// <paramref name="closed"/> is posted with whether it was watched to the end. False (and
    /// nothing shown) while another advert of this network is up.
    /// </summary>
    public bool Show(object ad, TestAdKind kind, Action<bool> closed)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(closed);
        if (IsShowing) return false;
        BuildScreen();
        IsShowing = true;
        ShowCount++;
        ShowingKind = kind;
        ShowingAd = ad;
        _onClosed = closed;
        _length = MathF.Max(0f, kind == TestAdKind.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds);
        Remaining = _length;
        PrepareCountdown(kind == TestAdKind.Rewarded);
        _shownSecond = -1;
        _kindLabel!.Value = Network + " \u00B7 " + (kind == TestAdKind.Rewarded ? "REWARDED" : "INTERSTITIAL");
        Refresh();
        _screenCanvas!.GameObject.SetActive(true);
        OnScreen.Add(this);
        Runtime.PauseWorld(this);
        return true;
    }

    /// <summary>The press of the close button (or the back key): ends the advert when it may be closed.</summary>
    public void Close()
    {
        if (!CanClose) return;
        End(Remaining <= 0f);
    }

    /// <summary>
    /// The SDK was told to release <paramref name="ad"/> while it is on the screen: a fault of the
    /// caller, said as an error; the advert goes away as unwatched.
    /// </summary>
    public void Release(object ad, string what)
    {
        if (!IsShowing || !ReferenceEquals(ad, ShowingAd)) return;
        Log.Error($"{Network}: {what} was released while it was on the screen; it is closed unwatched");
        End(false);
    }

    private void End(bool watched)
    {
        var closed = _onClosed;
        IsShowing = false;
        ShowingAd = null;
        _onClosed = null;
        _screenCanvas?.GameObject.SetActive(false);
        OnScreen.Remove(this);
        Runtime.ResumeWorld(this);
        if (closed is not null) Runtime.Post(() => closed(watched));
    }

    // ---------------------------------------------------------------- banners

    /// <summary>Shows the banner strip, <paramref name="height"/> UI units high, full width at the top or bottom or <paramref name="width"/> wide in a corner.</summary>
    public void ShowBanner(float height, TestBannerPlace place, float width)
    {
        BuildBanner();
        var rt = _banner!;
        BannerPlace = place;
        var anchor = place switch
        {
            TestBannerPlace.Top => new Vector2(0.5f, 1f),
            TestBannerPlace.TopLeft => new Vector2(0f, 1f),
            TestBannerPlace.TopRight => new Vector2(1f, 1f),
            TestBannerPlace.BottomLeft => new Vector2(0f, 0f),
            TestBannerPlace.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0f),
        };
        if (place is TestBannerPlace.Top or TestBannerPlace.Bottom)
        {
            rt.AnchorMin = new Vector2(0f, anchor.Y);
            rt.AnchorMax = new Vector2(1f, anchor.Y);
            rt.Pivot = anchor;
            rt.SizeDelta = new Vector2(0f, height);
            rt.AnchoredPosition = Vector2.Zero;
        }
        else rt.Place(anchor, Vector2.Zero, new Vector2(width, height));
        rt.GameObject.SetActive(true);
    }

    public void HideBanner() => _banner?.GameObject.SetActive(false);

    // ---------------------------------------------------------------- the overlay's frame

    public void OverlayTick(float realDeltaTime)
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            l.Left -= realDeltaTime;
            if (l.Left > 0f)
            {
                _loads[i] = l;
                continue;
            }
            _loads.RemoveAt(i--);
            PostAnswer(l.Answer, l.Filled);
        }

        if (!IsShowing) return;
        if (Remaining > 0f) Remaining = MathF.Max(0f, Remaining - realDeltaTime);
        Refresh();
        if (CanClose && Runtime.Input.GetKeyDown(Key.Escape)) Close();
    }

    // Its own method: a closure made in the loop above would be allocated at every pass of
    // the loop, answered or not (the compiler makes it where the captured locals come in).
    private void PostAnswer(Action<bool> answer, bool filled) => Runtime.Post(() => answer(filled));

    // The countdown's lines, written when the advert shows, so the seconds ticking away make no string.
    private string[] _countdownTexts = [];
    private bool _countdownRewarded;

    private void PrepareCountdown(bool rewarded)
    {
        int seconds = (int)MathF.Ceiling(_length);
        if (_countdownRewarded == rewarded && _countdownTexts.Length == seconds + 1) return;
        _countdownRewarded = rewarded;
        _countdownTexts = new string[seconds + 1];
        for (int i = 1; i <= seconds; i++) _countdownTexts[i] = MakeCountdownText(rewarded, i);
    }

    private static string MakeCountdownText(bool rewarded, int second)
        => (rewarded ? "Reward in " : "Close in ") + second.ToString(CultureInfo.InvariantCulture) + " s";

    private void Refresh()
    {
        int second = (int)MathF.Ceiling(Remaining);
        if (_progress is not null) _progress.FillAmount = _length > 0f ? 1f - Remaining / _length : 1f;
        if (second == _shownSecond) return;
        _shownSecond = second;
        bool rewarded = ShowingKind == TestAdKind.Rewarded;
        _countdown!.Value = second > 0
            ? _countdownTexts[second] // second <= ceil(_length): written when the advert showed
            : rewarded ? "REWARD EARNED" : "You may close this advert";
        _closeLabel!.Value = rewarded && second > 0 ? "SKIP \u00B7 NO REWARD" : "CLOSE";
        _close!.GameObject.GetComponent<Image>()!.Color = rewarded && second > 0 ? SkipColor : _accent;
        _close.GameObject.SetActive(CanClose);
    }

    // ---------------------------------------------------------------- building

    private void BuildScreen()
    {
        if (_screenCanvas is not null) return;
        _screenCanvas = Runtime.Overlay.CreateCanvas(Network + " " + ScreenName, layer: 10);
        var root = _screenCanvas.Transform;
        var backdrop = UiBuilder.CreateImage(root, ScreenName, Backdrop);
        backdrop.Rect().Stretch();

        var card = UiBuilder.CreateImage(backdrop.Transform, "Card", Card, ImageShape.Rounded);
        card.CornerRadius = 56f;
        card.EdgeDepth = 22f;
        card.EdgeColor = _accent;
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(920f, 1240f));
        var c = card.Transform;

        var ribbon = UiBuilder.CreateImage(c, "Ribbon", _accent, ImageShape.Rounded);
        ribbon.CornerRadius = 40f;
        ribbon.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(760f, 250f));
        var title = UiBuilder.CreateText(ribbon.Transform, "Title", TestAdLabel, 170f);
        title.Rect().Stretch(20f, 10f, 20f, 10f);
        title.WordWrap = false;
        title.AutoShrink = true;

        _kindLabel = InkText(c, "Kind", "", 64f);
        _kindLabel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(840f, 90f));
        var note = InkText(c, "Note", "A stand-in for the advert network on this computer: no real advert, nothing is sent anywhere.", 46f);
        note.WordWrap = true;
        note.AutoShrink = false;
        note.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(780f, 170f));

        _countdown = InkText(c, CountdownName, "", 84f);
        _countdown.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(840f, 130f));
        var track = UiBuilder.CreateImage(c, "Progress Track", new Color(0.85f, 0.86f, 0.9f), ImageShape.Rounded);
        track.CornerRadius = 20f;
        track.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -240f), new Vector2(760f, 40f));
        _progress = UiBuilder.CreateImage(track.Transform, "Progress", _accent, ImageShape.Rounded);
        _progress.CornerRadius = 20f;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.Rect().Stretch();

        _close = UiBuilder.CreateButton(c, CloseButtonName, "CLOSE", _accent, Close, 58f);
        _close.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(620f, 150f));
        _closeLabel = _close.GetComponentInChildren<Text>();
        _closeRect = _close.GetComponent<RectTransform>();
        _screenCanvas.GameObject.SetActive(false);
    }

    private void BuildBanner()
    {
        if (_bannerCanvas is not null) return;
        _bannerCanvas = Runtime.Overlay.CreateCanvas(Network + " " + BannerName);
        var strip = UiBuilder.CreateImage(_bannerCanvas.Transform, BannerName, new Color(0.98f, 0.96f, 0.86f));
        strip.BorderWidth = 4f;
        strip.BorderColor = _accent;
        _banner = strip.Rect();
        var tag = UiBuilder.CreateImage(strip.Transform, "Tag", _accent, ImageShape.Rounded);
        tag.CornerRadius = 16f;
        tag.RaycastTarget = false;
        tag.Rect().Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(230f, 84f));
        var tagText = UiBuilder.CreateText(tag.Transform, "Label", TestAdLabel, 50f);
        tagText.Rect().Stretch(8f, 4f, 8f, 4f);
        tagText.WordWrap = false;
        tagText.AutoShrink = true;
        _bannerLabel = InkText(strip.Transform, "Text", "Banner \u00B7 " + Network + " \u00B7 stand-in, no real advert", 44f);
        _bannerLabel.Rect().Stretch(280f, 6f, 24f, 6f);
        _bannerLabel.Alignment = TextAnchor.MiddleLeft;
        _banner.GameObject.SetActive(false);
    }

    private static Text InkText(Transform parent, string name, string value, float size)
    {
        var t = UiBuilder.CreateText(parent, name, value, size);
        t.Color = Ink;
        t.OutlineWidth = 0f;
        t.ShadowColor = Color.Clear;
        t.WordWrap = false;
        t.AutoShrink = true;
        return t;
    }
}
