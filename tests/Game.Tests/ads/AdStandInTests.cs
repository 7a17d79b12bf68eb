using Engine;
using Engine.App;
using Engine.Input;
using Sdk.Ads;
using Sdk.AdsA;
using Sdk.AdsB;

namespace Game.Tests.Ads;

/// <summary>The stand-in networks themselves: latency, fill, the countdown and its close rules, the main-thread answers.</summary>
public class AdStandInTests
{
    private static TestHost Host() => new(new BuildList().Add("s", () => { }), "s");

    [Fact]
    public void ALoadIsAnsweredAfterItsLatencyOnTheMainThreadAtAFrameStart()
    {
        using var host = Host();
        AdsANetwork.Settings.LoadSeconds = 0.5f;
        InterstitialAd? got = null;
        int thread = Environment.CurrentManagedThreadId;
        InterstitialAd.Load("unit", new AdRequest(), (ad, _) => { got = ad; Assert.Equal(thread, Environment.CurrentManagedThreadId); });
        // 0.45 s is just short of the 0.5 s latency and the next 0.1 s passes it; the extra step
        // gives the answer a frame start to arrive on.
        host.StepSeconds(0.45f);
        Assert.Null(got);
        host.StepSeconds(0.1f);
        host.Step();
        Assert.NotNull(got);
    }

    /// <summary>Loads waiting out their latency cost nothing a frame: only the answer, when due, is made.</summary>
    [Fact]
    public void PendingLoadsAllocateNothingWhileTheyWait()
    {
        using var host = Host();
        AdsANetwork.Settings.LoadSeconds = 4f;
        int answered = 0;
        for (int i = 0; i < 3; i++) InterstitialAd.Load("unit", new AdRequest(), (_, _) => answered++);
        // 120 frames let start-up work settle before measuring. With the 60 measured ones that
        // makes 3 s at 60 frames a second, inside the 4 s latency, so the loads are still waiting;
        // 1.1 s more passes it.
        host.Step(120);
        using (var probe = AllocationProbe.Start())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            // The probe's own allocations land on the same thread and are taken off, leaving those
            // of the frames.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - probe.OwnBytes;
            Assert.True(bytes == 0, $"{bytes} B over 60 frames:\n{probe.Report()}");
        }
        Assert.Equal(0, answered);
        host.StepSeconds(1.1f);
        host.Step();
        Assert.Equal(3, answered);
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 5)]
    public void TheFillRateDecidesHowManyLoadsGetAnAdvert(float rate, int filled)
    {
        using var host = Host();
        AdsBNetwork.Settings.FillRate = rate;
        AdsBNetwork.Settings.LoadSeconds = 0f;
        int n = 0;
        var listener = new Counting(() => n++);
        for (int i = 0; i < 10; i++) AdsBNetwork.Load("Interstitial_X", listener);
        host.Step(3);
        // One advert either way is allowed: a rate of 0.5 over ten loads passes with 4, 5 or 6
        // filled.
        Assert.InRange(n, Math.Max(0, filled - 1), filled + 1);
        // Filled or refused, the ten loads must give ten answers; a lost or doubled one shows
        // here.
        Assert.Equal(10, listener.Answers);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndTheBackKeyClosesItThen()
    {
        using var host = Host();
        var input = ScriptedInput.Install(host.Runtime);
        AdsANetwork.Settings.LoadSeconds = 0f;
        AdsANetwork.Settings.InterstitialSeconds = 2f;
        // Past the frame statistics' warm-up, which makes their bins once at its end.
        host.Step(FrameStats.WarmupFrames + 1);
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        host.Step(3);
        int closed = 0;
        ad!.OnAdFullScreenContentClosed += () => closed++;
        ad.Show();
        host.Step();
        var player = AdsANetwork.Player;
        Assert.True(player.IsShowing && host.Runtime.IsWorldPaused);
        // The button already exists but is inactive, so a player cannot tap it during the
        // countdown.
        Assert.False(host.Find(TestAdPlayer.CloseButtonName)!.ActiveInHierarchy);
        var countdown = host.Get(TestAdPlayer.CountdownName).GetComponent<global::Engine.UI.Text>()!;
        Assert.Equal("Close in 2 s", countdown.Value);
        // Both ways of closing are tried too early, and the advert must outlast them.
        player.Close();
        input.KeyTap(Key.Escape);
        host.Step(3);
        Assert.True(player.IsShowing);

        // The seconds tick away without making their lines.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(1f);
        // Compared at once, before any other call can allocate. The label still changed, so its
        // text must come from lines made earlier.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Close in 1 s", countdown.Value);
        // Together with the second before, this makes 2.1 s, past the 2 s countdown.
        host.StepSeconds(1.1f);
        Assert.Equal("You may close this advert", countdown.Value);
        Assert.True(player.CanClose);
        input.KeyTap(Key.Escape);
        host.Step(3);
        Assert.False(player.IsShowing);
        Assert.False(host.Runtime.IsWorldPaused);
        Assert.Equal(1, closed);
        Assert.False(ad.CanShowAd()); // shown once
    }

    [Fact]
    public void ReleasingAnAdvertStillOnTheScreenIsAFaultTheStandInReports()
    {
        using var host = Host();
        // Tells the host that one error is due, the report of the early release.
        host.ExpectErrors(1);
        AdsANetwork.Settings.LoadSeconds = 0f;
        RewardedAd? ad = null;
        RewardedAd.Load("unit", new AdRequest(), (a, _) => ad = a);
        host.Step(3);
        bool paid = false;
        ad!.Show(_ => paid = true);
        host.Step();
        // Destroying takes the advert off the screen, but it was not watched to its end, so the
        // reward callback must not run.
        ad.Destroy();
        host.Step(3);
        Assert.False(AdsANetwork.Player.IsShowing);
        Assert.False(paid);
    }

    [Fact]
    public void TheStandInNeverTouchesTheTimeScale()
    {
        using var host = Host();
        Time.TimeScale = 0.7f;
        AdsBNetwork.Settings.LoadSeconds = 0f;
        AdsBNetwork.Initialize("g", false, null);
        AdsBNetwork.Load("Rewarded_X", null);
        host.Step(3);
        AdsBNetwork.Show("Rewarded_X", null);
        host.Step(2);
        Assert.Equal(0.7f, Time.TimeScale);
        AdsBNetwork.Player.Close();
        host.Step(2);
        Assert.Equal(0.7f, Time.TimeScale);
    }

    /// <summary>
    /// Answers counts loads and failures alike, while the filled action runs for loads only, so a
    /// test can compare the two.
    /// </summary>
    private sealed class Counting(Action filled) : ILoadListener
    {
        public int Answers;
        public void OnAdLoaded(string placementId) { Answers++; filled(); }
        public void OnAdFailedToLoad(string placementId, LoadError error, string message) => Answers++;
    }
}
