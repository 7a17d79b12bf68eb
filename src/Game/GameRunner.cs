using Engine;
using Engine.App;
using Engine.Storage;

/// <summary>Sets up a run from the options and drives the chosen host.</summary>
public static class GameRunner
{
    public static int Run(GameOptions o)
    {
        // Only what the window needs before it opens; the rest of the start-up is made beside it.
        GameIdentity.Apply();
        Application.FontFile = GameStartup.FontFile;
        // Refused before anything is opened or created: a typo leaves no trace behind.
        var build = Scenes.CreateBuildList();
        if (!build.Contains(o.Scene))
        {
            Console.Error.WriteLine($"error: no scene named \"{o.Scene}\"; known: {string.Join(", ", build.AllNames)}");
            Console.Error.WriteLine(Program.Usage);
            return 2;
        }
        if (o.Screenshot is not null && !ScreenshotTarget.CanWrite(o.Screenshot, out string why))
        {
            // Found now, not after the whole run.
            Console.Error.WriteLine($"error: {why}");
            return Engine.RaylibHost.HostExitCodes.ScreenshotFailed;
        }
        if (o.Seed is { } seed) Rng.Seed(seed);
        else Rng.SeedFromClock();

        // The game's clips, textures and templates, the store, and the runtime with the game's layers.
        Runtime Prepare(bool windowed)
        {
            // The window takes a few hundred milliseconds to open and the main menu reads the data
            // files the warm-ups read: they start as they are added, beside the store and the
            // runtime, not after them.
            GameStartup.Prepare(startWarmUps: windowed);
            OpenStorage(o);
            var made = new Runtime(build);
            GameLayers.Apply(made.Physics);
            return made;
        }
        Runtime runtime;
        Monkey? monkey = null;
        int code;
        FrameStats stats;
        if (o.Headless)
        {
            runtime = Prepare(windowed: false);
            Application.IsHeadless = true;
            Application.Platform = RuntimePlatform.Headless;
            var host = new HeadlessHost(runtime);
            runtime.LoadSceneNow(o.Scene);
            if (o.Autoplay) Autopilot.Enable();
            if (o.ExitOnResult) ResultExit.Enable();
            if (o.Monkey is { } events)
            {
                monkey = MonkeyRun.Run(host, build, Rng.CurrentSeed, events, o.Frames ?? int.MaxValue);
                code = monkey.ErrorLines > 0 ? MonkeyRun.ErrorsExitCode : 0;
            }
            else
            {
                host.Run(o.Frames ?? int.MaxValue);
                code = 0;
            }
            stats = host.Stats;
        }
        else
        {
            // Prepared while the window is being made; the window host checks for a display
            // first, so a run without one opens nothing.
            Runtime? made;
            (code, stats, made) = WindowedRun.Run(() => Prepare(windowed: true), o);
            if (made is null) return code;
            runtime = made;
        }
        if (o.Stats)
        {
            ulong hash = StateHash.Compute(runtime);
            double? simRate = o.Headless && stats.TotalMs > 0 ? runtime.Clock.Time / (stats.TotalMs / 1000.0) : null;
            Console.WriteLine("STATS " + stats.ToJson(SceneManager.ActiveScene.Name, w =>
            {
                w.WriteString("stateHash", hash.ToString("x16"));
                if (simRate is { } rate) w.WriteNumber("simSecondsPerWallSecond", Math.Round(rate, 1));
                LevelStats.Write(w);
                Autopilot.WriteStats(w);
            }));
        }
        if (monkey is not null) Console.WriteLine("MONKEY " + MonkeyRun.Report(monkey, stats));
        Prefs.Close();
        Log.CloseFile();
        return code;
    }

    private static void OpenStorage(GameOptions o)
    {
        // An unusable data folder costs the saves, not the game: one line, then progress lives in memory.
        if (DataFolders.TryPrepare(o.DataDir ?? DataFolders.Default(GameIdentity.DataFolderName), out string? dataDir, out string? problem))
        {
            Log.OpenFile(Path.Combine(dataDir, "game.log"));
            Prefs.Open(dataDir);
        }
        else
        {
            Log.Warning($"progress will not be kept after this session: {problem}");
        }
    }
}

/// <summary>The --monkey run: seeded random input over every scene, headless, until its events are out.</summary>
internal static class MonkeyRun
{
    public const int ErrorsExitCode = 5;

    public static Monkey Run(HeadlessHost host, BuildList build, int seed, long events, int maxFrames)
    {
        var monkey = new Monkey(host.Runtime, build.AllNames, seed, events, LevelComplete.MainMenuScene);
        // Random taps find the links (rating, privacy): none may start a browser.
        var opener = Application.UrlOpenerOverride;
        Application.UrlOpenerOverride = _ => { };
        try
        {
            for (int f = 0; f < maxFrames && !monkey.Done; f++)
            {
                host.Step();
                monkey.AfterFrame();
            }
        }
        finally
        {
            Application.UrlOpenerOverride = opener;
            monkey.Dispose();
            host.Dispose();
        }
        return monkey;
    }

    public static string Report(Monkey monkey, FrameStats stats)
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            w.WriteNumber("wallSeconds", Math.Round(stats.TotalMs / 1000.0, 1));
            monkey.WriteFields(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>Whether a screenshot file can be written where the command line asks.</summary>
internal static class ScreenshotTarget
{
    public static bool CanWrite(string path, out string reason)
    {
        reason = "";
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"cannot write the screenshot {full}: {e.Message}";
            return false;
        }
    }
}

/// <summary>Kept apart so a headless run never loads the window library.</summary>
internal static class WindowedRun
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static (int, FrameStats, Runtime?) Run(Func<Runtime> prepare, GameOptions o)
    {
        var host = new Engine.RaylibHost.RaylibHost(prepare, new Engine.RaylibHost.WindowOptions
        {
            Title = GameIdentity.ProductName, Icon = GameIcon.Create(),
            Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Frames = o.Frames, ScreenshotPath = o.Screenshot,
            VSync = !o.Uncapped, TargetFps = o.Uncapped ? 0 : 60,
            // The headless host's frame: a steady windowed run shows what a headless one computes, frame for frame.
            FrameTime = o.Steady ? 1f / 60f : null,
        });
        int code = host.Run(() =>
        {
            host.Runtime.LoadSceneNow(o.Scene);
            if (o.Autoplay) Autopilot.Enable();
            if (o.ExitOnResult) ResultExit.Enable();
        });
        return (code, host.Stats, host.HasRuntime ? host.Runtime : null);
    }
}
