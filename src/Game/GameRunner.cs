using Engine;
using Engine.App;
using Engine.Storage;

/// <summary>Sets up a run from the options and drives the chosen host.</summary>
public static class GameRunner
{
    public static int Run(GameOptions o)
    {
        GameStartup.Prepare();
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
        if (o.Seed is { } seed) Rng.Seed(seed);
        else Rng.SeedFromClock();

        var build = Scenes.CreateBuildList();
        if (!build.Contains(o.Scene))
        {
            Console.Error.WriteLine($"error: no scene named \"{o.Scene}\"; known: {string.Join(", ", build.Names)}, Showcase, CarLineup");
            Console.Error.WriteLine(Program.Usage);
            return 2;
        }

        var runtime = new Runtime(build);
        GameLayers.Apply(runtime.Physics);
        int code;
        FrameStats stats;
        if (o.Headless)
        {
            Application.IsHeadless = true;
            Application.Platform = RuntimePlatform.Headless;
            var host = new HeadlessHost(runtime);
            runtime.LoadSceneNow(o.Scene);
            host.Run(o.Frames ?? int.MaxValue);
            stats = host.Stats;
            code = 0;
        }
        else
        {
            (code, stats) = WindowedRun.Run(runtime, o);
        }
        if (o.Stats)
        {
            ulong hash = StateHash.Compute(runtime);
            Console.WriteLine("STATS " + stats.ToJson(SceneManager.ActiveScene.Name,
                w => w.WriteString("stateHash", hash.ToString("x16"))));
        }
        Prefs.Close();
        Log.CloseFile();
        return code;
    }
}

/// <summary>Kept apart so a headless run never loads the window library.</summary>
internal static class WindowedRun
{
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static (int, FrameStats) Run(Runtime runtime, GameOptions o)
    {
        var host = new Engine.RaylibHost.RaylibHost(runtime, new Engine.RaylibHost.WindowOptions
        {
            Title = GameIdentity.ProductName, Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Frames = o.Frames, ScreenshotPath = o.Screenshot,
        });
        int code = host.Run(() => runtime.LoadSceneNow(o.Scene));
        return (code, host.Stats);
    }
}
