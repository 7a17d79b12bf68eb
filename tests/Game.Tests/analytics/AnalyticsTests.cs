/*
 * Checks the analytics store, the connection guard and the rating action in small scenes built by
 * one helper, then the guard again in a complete level. Events go in through the sender and are
 * read back through the service or straight from the SQLite file. The guard is steered by swapping
 * the static reachability probe and judged by the time scale and its panel. Service, probe and URL
 * opener are process-wide, so the first class resets them around its tests and the second puts the
 * probe back itself.
 */
using Engine;
using Engine.App;
using Engine.Storage;
using Engine.UI;
using Microsoft.Data.Sqlite;
using Sdk.Analytics;

namespace Game.Tests.Analytics;

/// <summary>Events reach the store's own table by exact name; the connection guard pauses and resumes; rating is remembered.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The service is static, so events held from an earlier test would otherwise show up in a test
    /// that expects exactly its own.
    /// </summary>
    public AnalyticsTests() => AnalyticsService.Close();

    public void Dispose()
    {
        AnalyticsService.Close();
        Application.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.UrlOpenerOverride = null;
    }

    /// <summary>
    /// Makes a one-scene host with the guard, its panel, the analytics component and the rating
    /// component. The caller's setup runs inside the scene's build, once the panel exists, so a
    /// shorter check interval is in place before the test's first step.
    /// </summary>
    private static TestHost Level(Action<ConnectionManager>? setup = null)
    {
        var build = new BuildList().Add("0", () =>
        {
            var canvas = UiBuilder.CreateCanvas();
            var go = new GameObject("Connection");
            var manager = go.AddComponent<ConnectionManager>();
            NoConnectionPanel.Create(canvas.Transform, manager);
            setup?.Invoke(manager);
            go.AddComponent<MyAnalyticsMain>();
            go.AddComponent<Rate>();
        });
        return new TestHost(build, "0");
    }

    [Fact]
    public void EventNamesAreStoredExactlyInOrderInTheSaveDatabaseAndSurviveTheStoreClosing()
    {
        string[] names = ["Level1Start", "Level3Completed", "Garage", "2Level_speed", "BrickFalled5", "AIBridgePassed1", "Level12Restart", "ünïcode name"];
        string file;
        using (var host = Level())
        {
            host.Step(2);
            foreach (var n in names) AnalyticsLogSender.LogSend(n);
            Assert.Equal(names, AnalyticsService.ReadAll().Select(e => e.Name));
            file = Prefs.Store!.FilePath;
            // Both are closed before the raw connection opens, so the rows it finds must have
            // reached the file itself.
            AnalyticsService.Close();
            Prefs.Close();

            // Without pooling, disposing the connection closes the file instead of keeping it open
            // for reuse.
            using var c = new SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = $"SELECT name, time FROM {AnalyticsService.TableName} ORDER BY id";
            using var r = q.ExecuteReader();
            var stored = new List<string>();
            while (r.Read())
            {
                stored.Add(r.GetString(0));
                Assert.True(DateTime.TryParse(r.GetString(1), out _));
            }
            Assert.Equal(names, stored);
        }
    }

    /// <summary>An early level sends an event on every crash of the player's car, in the middle of a
    /// race: once the name has been sent before, writing it to the store allocates nothing.</summary>
    [Fact]
    public void AnEventSentAgainAllocatesNothing()
    {
        using var host = Level();
        host.Step(2);
        // Three sends outside the measurement absorb whatever the first use of this name has to
        // set up.
        for (int i = 0; i < 3; i++) AnalyticsLogSender.LogSend("BrickFalled1");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) AnalyticsLogSender.LogSend("BrickFalled1");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        var events = AnalyticsService.ReadAll();
        // 3 warm-up sends and 20 measured ones: a repeated name makes a new row each time.
        Assert.Equal(23, events.Count(e => e.Name == "BrickFalled1"));
        Assert.All(events, e => Assert.Equal(DateTimeKind.Utc, e.Time.Kind));
    }

    /// <summary>A level readies the events its race may send as it loads: the first one sent mid-race
    /// allocates nothing either, and readying records nothing.</summary>
    [Fact]
    public void AnEventReadiedAheadIsSentTheFirstTimeWithoutAllocatingAndReadyingRecordsNothing()
    {
        using var host = Level();
        host.Step(2);
        AnalyticsLogSender.Prepare("AIBridgePassed1");
        AnalyticsLogSender.Prepare("AIBridgePassed1");
        Assert.Empty(AnalyticsService.ReadAll());
        long before = GC.GetAllocatedBytesForCurrentThread();
        AnalyticsLogSender.LogSend("AIBridgePassed1");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(["AIBridgePassed1"], AnalyticsService.ReadAll().Select(e => e.Name));
    }

    [Fact]
    public void WithoutAStoreOnDiskEventsAreKeptInMemory()
    {
        // With the preferences closed and no host made there is no database to write to, yet the
        // event must still be readable.
        Prefs.Close();
        AnalyticsLogSender.LogSend("Level1Start");
        Assert.Equal(["Level1Start"], AnalyticsService.ReadAll().Select(e => e.Name));
    }

    [Fact]
    public void NoConnectionPausesBehindThePanelAndTheRetryResumesOnceItIsBack()
    {
        bool online = false;
        using var host = Level(m => m.checkSeconds = 5f);
        // The probe reads the captured variable at each call, so setting it is enough to lose or
        // regain the connection later on.
        Application.ReachabilityProbe = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        host.Step(2);
        var manager = ConnectionManager.Instance!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(manager.panelInternet!.ActiveSelf);
        Assert.True(manager.noConnection);

        online = true;
        var retry = manager.panelInternet.GetComponentInChildren<Button>()!;
        // No step lies between this click and the asserts, so the retry itself has to test the
        // connection and resume the game.
        retry.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(manager.panelInternet.ActiveSelf);

        // The periodic check runs in real time, so it notices a loss even while nothing else moves.
        online = false;
        host.StepSeconds(5.2f);
        Assert.Equal(0f, Time.TimeScale);
        online = true;
        // The time scale is 0 throughout these 5.2 s; a 5 s timer on scaled time would stand still
        // and the game would not resume.
        host.StepSeconds(5.2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(manager.panelInternet.ActiveSelf);
    }

    [Fact]
    public void RatingOpensTheStorePageAndIsRememberedEvenWhenNothingCanOpenIt()
    {
        using var host = Level();
        var opened = new List<string>();
        // Notes the request, then fails. Rate_App has to swallow the exception and still store the
        // rating.
        Application.UrlOpenerOverride = url => { opened.Add(url); throw new InvalidOperationException("no store app"); };
        host.FindComponent<Rate>()!.Rate_App();
        Assert.Equal(["market://details?id=com.brickspan.game"], opened);
        Assert.True(Prefbs.isRated);
    }
}

/// <summary>The guard and the sounds are part of every level as it ships.</summary>
public sealed class LevelGuardTests
{
    [Fact]
    public void ALevelWithoutAConnectionPausesBehindItsPanelAndGoesOnWhenItIsBack()
    {
        using var host = GameTest.Host("2");
        bool online = false;
        Application.ReachabilityProbe = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // The probe is static, so it is put back even when an assert throws.
        try
        {
            host.Step(2);
            var guard = ConnectionManager.Instance!;
            Assert.Equal(LevelBuilder.ConnectionCheckSeconds, guard.checkSeconds);
            Assert.True(guard.panelInternet!.ActiveInHierarchy);
            Assert.Equal(0f, Time.TimeScale);
            Assert.NotNull(SoundManager.Instance!.collectBrick);

            online = true;
            // The level's own interval plus a margin: one periodic check falls due, and nobody
            // presses the retry button.
            host.StepSeconds(LevelBuilder.ConnectionCheckSeconds + 0.2f);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(guard.panelInternet.ActiveInHierarchy);
        }
        finally { Application.ReachabilityProbe = GameTest.Online; }
    }
}
