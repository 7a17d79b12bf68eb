using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.App;
using Engine.RaylibHost;
using Engine.Rendering;
using Engine.Storage;
using Raylib_cs;
using static Bench.Cli;

namespace Bench;

/// <summary>
/// Windowed frame cost of the game's scenes, pass by pass, against a bare Raylib-cs frame that
/// draws the same sky, in one window and one run. Each scene (default MainMenu, Garage and level
/// "19" mid-race: the autopilot drives the player's car, every opponent drives, every stack is
/// filled) is loaded, warmed up, then run in blocks that alternate three kinds of frame, so drift
/// in the machine's speed hits all three:
///   - normal frames, drawn as the game draws them: the whole frame is timed (update, drawing,
///     present) with the bytes it allocated on the main thread;
///   - bare frames: plain raylib clearing, drawing the sky shader over the window and presenting;
///   - measured frames: the same game frame with a GL finish at every pass boundary, so each
///     pass's time is its own (these frames are slower, and only their split is reported).
/// Game frames step the world by a fixed 1/60 s, so the same frames are drawn whatever the speed.
/// Prints per scene the pass table (median ms and share of the measured frame), the normal
/// frame's median and p99, the bare frame's, bytes and gen-0 collections per frame after warm-up.
/// Run: xvfb-run -a -s "-screen 0 540x960x24" bench/bin/Release/net10.0/Bench render --uncapped
///        [--width W --height H] [--scenes MainMenu,Garage,19] [--blocks N] [--frames N] [--seed N]
///        (a scene as "19/pause", "19/complete" or "19/lost" has that panel opened over it after the warm-up)
///        [--shapes]  (then one more block per scene times every UI shape draw by kind, each with a GL finish)
///        [--no-ui]   (the scenes without their UI: the floor the 3D picture alone sets)
///        [--as-host] (adds the sound device, when one opens, and the vibration shake, as the window host has them;
///                     under xvfb with no sound card, ALSA_CONFIG_PATH naming a file with `pcm.!default { type null }` gives one)
///        [--probe]   (names the hooks, routines and engine phases that allocated in the normal frames)
///        [--census]  (what the last frame drew: batches, instances, vertices and triangles, see-through runs)
/// </summary>
public static unsafe class RenderBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int width = Arg(args, "--width", 540), height = Arg(args, "--height", 960);
        int blocks = Arg(args, "--blocks", 6), perBlock = Arg(args, "--frames", 60), seed = Arg(args, "--seed", 1);
        string[] scenes = (Str(args, "--scenes") ?? "MainMenu,Garage,19").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!args.Contains("--uncapped"))
            Console.WriteLine("render bench: frames are always uncapped here (no vsync, no frame-rate limit); --uncapped only says so");

        string data = Path.Combine(Path.GetTempPath(), "render-bench-" + Environment.ProcessId);
        Log.ToConsole = false;
        GameIdentity.Apply();
        Application.FontFile = GameStartup.FontFile;
        Rng.Seed(seed);
        GameStartup.Prepare();
        Directory.CreateDirectory(data);
        Prefs.Open(data);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render bench: no window (run it under xvfb-run)"); return 1; }
        Raylib.SetTargetFPS(0);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        try
        {
            var runtime = new Runtime(Scenes.CreateBuildList());
            GameLayers.Apply(runtime.Physics);
            runtime.Audio.WaitForClips = false;
            var font = UiFontPath() is { } path ? FontAtlas.Rasterise(path) : null;
            font?.Upload();
            var renderer = new RaylibRenderer();
            renderer.Load(font?.Font);
            var ui = new RaylibUiRenderer();
            ui.Load(font);
            RaylibInputBackend.Prepare();
            runtime.Input.Backend = new RaylibInputBackend();
            bool asHost = args.Contains("--as-host");
            var audio = asHost ? RaylibAudioBackend.TryCreate() : null;
            runtime.Audio.Backend = audio;
            using var shake = asHost ? new VibrationShake(runtime) : null;
            var passes = new PassTimes();
            renderer.Passes = passes;
            ui.Passes = passes;
            var bare = new BareSky();

            Console.WriteLine($"render bench: {w} x {h}, vsync off, no frame cap, GL finish {(PassTimes.CanFinish ? "found" : "MISSING (times are CPU only)")}; " +
                $"{blocks} blocks of {perBlock} normal, {perBlock} bare-sky and {perBlock} measured frames per scene; seed {seed}");
            Console.WriteLine($"GL: {GlString(0x1F01)} ({GlString(0x1F00)})");
            if (asHost) Console.WriteLine($"as the host: sound {(audio is null ? "OFF (no device)" : "on")}, vibration shake on");
            foreach (string scene in scenes)
                RunScene(runtime, renderer, args.Contains("--no-ui") ? null : ui, passes, bare, scene, blocks, perBlock, w, h, args.Contains("--shapes"), args.Contains("--probe"), args.Contains("--census"));

            runtime.Input.Backend = null;
            runtime.Audio.Backend = null;
            (audio as RaylibAudioBackend)?.Close();
            bare.Unload();
            ui.Unload();
            renderer.Unload();
            font?.Unload();
            runtime.Dispose();
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            Prefs.Close();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string? UiFontPath() => RaylibUiRenderer.DefaultFontPath;

    private static void RunScene(Runtime runtime, RaylibRenderer renderer, RaylibUiRenderer? ui, PassTimes passes, BareSky bare,
        string scene, int blocks, int perBlock, int w, int h, bool shapes, bool probe, bool census)
    {
        // "19/pause": the scene with a panel a player opens over it (pause, complete, lost), opened after the warm-up.
        string? panel = null;
        if (scene.IndexOf('/') is int cut and > 0) { panel = scene[(cut + 1)..]; scene = scene[..cut]; }
        bool level = int.TryParse(scene, out _);
        runtime.Render.SetScreenSize(w, h);
        runtime.LoadSceneNow(scene);
        if (level) Autopilot.Enable();

        double renderMs = 0, presentMs = 0;
        long renderBytes = 0;
        Action draw = () =>
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            passes.BeginFrame();
            Raylib.BeginDrawing();
            renderer.Draw(runtime.Render);
            if (ui is not null) ui.Draw(runtime);
            else runtime.Ui.UpdateLayout();
            if (passes.Enabled) passes.Skip();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            renderMs = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
            presentMs = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            renderBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        };

        // Warm-up: uploads, JIT, pools; a level runs into its race first.
        int warmup = level ? 600 : 240;
        for (int i = 0; i < warmup; i++) runtime.Frame(Dt, draw);
        if (level) FillStacks();
        for (int i = 0; i < 60; i++) runtime.Frame(Dt, draw);
        if (panel is not null)
        {
            OpenPanel(panel);
            for (int i = 0; i < 120; i++) runtime.Frame(Dt, draw);
        }
        for (int i = 0; i < 30; i++) bare.Frame(w, h);

        var frameMs = new List<double>(blocks * perBlock);
        var drawMs = new List<double>(blocks * perBlock);
        var bareMs = new List<double>(blocks * perBlock);
        var passMs = new List<double>[PassTimes.Count];
        var passBytes = new long[PassTimes.Count];
        for (int p = 0; p < passMs.Length; p++) passMs[p] = new List<double>(blocks * perBlock);
        var updateMs = new List<double>(blocks * perBlock);
        var presentList = new List<double>(blocks * perBlock);
        var measuredTotal = new List<double>(blocks * perBlock);
        long bytes = 0, drawBytes = 0;
        int gen0 = GC.CollectionCount(0);
        AllocationProbe? sites = null;
        string decided = "";
        for (int b = 0; b < blocks; b++)
        {
            // The probe counts the normal frames only; its own book-keeping is taken off their bytes.
            if (probe) { if (sites is null) sites = AllocationProbe.Start(); else sites.Resume(); }
            for (int i = 0; i < perBlock; i++)
            {
                long own = sites?.OwnBytes ?? 0;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(Dt, draw);
                frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0 - ((sites?.OwnBytes ?? 0) - own);
                drawMs.Add(renderMs);
                drawBytes += renderBytes;
            }
            sites?.Dispose();
            for (int i = 0; i < perBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame(w, h);
                bareMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            passes.Enabled = true;
            for (int i = 0; i < perBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(Dt, draw);
                double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var ms = passes.Milliseconds;
                var by = passes.Bytes;
                for (int p = 0; p < ms.Length; p++) { passMs[p].Add(ms[p]); passBytes[p] += by[p]; }
                updateMs.Add(Math.Max(0, whole - renderMs));
                presentList.Add(presentMs);
                measuredTotal.Add(whole);
            }
            passes.Enabled = false;
            if (level && decided.Length == 0 && RaceRecord.instance?.DecidedSeconds is { } s) decided = $" (the race was decided at {s:0.0} s, in block {b + 1})";
        }
        int collections = GC.CollectionCount(0) - gen0;
        int gameFrames = frameMs.Count + measuredTotal.Count;

        string what = level ? $"level \"{scene}\" mid-race, autopilot and {LevelManager.instance?.enemies.Count ?? 0} opponents, stacks filled{decided}" : scene;
        if (panel is not null) what += $", with the {panel} panel open";
        Console.WriteLine();
        Console.WriteLine($"{what} at {w} x {h}{(ui is null ? ", WITHOUT its UI" : "")}; scene still open: {SceneManager.ActiveScene.Name}");
        Console.WriteLine($"  {"pass",-22} {"median ms",10} {"share",7} {"B/frame",9}");
        double sum = 0;
        var medians = new double[PassTimes.Count];
        for (int p = 0; p < medians.Length; p++) { medians[p] = Median(passMs[p]); sum += medians[p]; }
        double upd = Median(updateMs), pres = Median(presentList);
        double total = sum + upd + pres;
        for (int p = 0; p < medians.Length; p++)
            Console.WriteLine($"  {Name((RenderPass)p),-22} {medians[p],10:0.000} {medians[p] / total,7:P1} {(double)passBytes[p] / measuredTotal.Count,9:0.0}");
        Console.WriteLine($"  {"present (swap)",-22} {pres,10:0.000} {pres / total,7:P1}");
        Console.WriteLine($"  {"update (game, physics)",-22} {upd,10:0.000} {upd / total,7:P1}");
        Console.WriteLine($"  {"measured frame",-22} {Median(measuredTotal),10:0.000}   (with a GL finish at each boundary)");
        double fm = Median(frameMs), bm = Median(bareMs);
        Console.WriteLine($"  normal frame: median {fm:0.000} ms, p99 {Percentile(frameMs, 0.99):0.000} ms; drawing and present alone: median {Median(drawMs):0.000} ms");
        Console.WriteLine($"  bare raylib frame with the same sky: median {bm:0.000} ms, p99 {Percentile(bareMs, 0.99):0.000} ms; ratio frame / bare {fm / bm:0.00}");
        Console.WriteLine($"  allocated {(double)bytes / frameMs.Count:0.0} B/frame ({(double)drawBytes / frameMs.Count:0.0} in drawing, the rest in the update); " +
            $"gen-0 collections {collections} over {gameFrames} frames ({(double)collections / gameFrames:0.0000} per frame)");
        if (sites is not null) Console.Write($"  where the normal frames allocated ({frameMs.Count} frames):\n" + sites.Report(25));
        if (shapes) ShapeTable(runtime, passes, draw, perBlock);
        if (census) Census(runtime.Render.Frame);
        // The autopilot survives scene loads: left on, it would press Play in the next scene measured.
        StopAutopilot();
    }

    private static void StopAutopilot()
    {
        if (EngineObject.FindObjectOfType<Autopilot>() is { } autopilot) EngineObject.Destroy(autopilot.GameObject);
    }

    /// <summary>What the last frame drew: opaque batches and instances, vertices and triangles sent, see-through surfaces and the instanced runs they made.</summary>
    private static void Census(RenderFrame f)
    {
        long tris = 0, verts = 0;
        int instances = 0, empty = 0;
        foreach (var b in f.Opaque)
        {
            if (b.Count == 0) { empty++; continue; }
            tris += (long)b.Count * b.Mesh.TriangleCount;
            verts += (long)b.Count * b.Mesh.VertexCount;
            instances += b.Count;
        }
        int runs = 0;
        long seeTris = 0;
        for (int i = 0; i < f.TransparentCount; i += f.TransparentRun(i)) runs++;
        foreach (var t in f.Transparent) seeTris += t.Mesh.TriangleCount;
        Console.WriteLine($"  census: {f.RendererCount} renderers in view; {f.Opaque.Count - empty} opaque batches ({empty} looks out of view), {instances} instances, " +
            $"{verts} vertices, {tris} triangles; {f.TransparentCount} see-through surfaces ({seeTris} triangles) in {runs} runs");
    }

    /// <summary>One more block with every UI shape draw timed by its kind (a GL finish around each, so the sum exceeds the pass).</summary>
    private static void ShapeTable(Runtime runtime, PassTimes passes, Action draw, int frames)
    {
        var kinds = Enum.GetValues<UiShapeKind>();
        var ms = new List<double>[kinds.Length];
        var counts = new long[kinds.Length];
        for (int k = 0; k < kinds.Length; k++) ms[k] = new List<double>(frames);
        var shapePass = new List<double>(frames);
        passes.Enabled = true;
        passes.Detailed = true;
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(Dt, draw);
            for (int k = 0; k < kinds.Length; k++) { ms[k].Add(passes.ShapeMilliseconds[k]); counts[k] += passes.ShapeCounts[k]; }
            shapePass.Add(passes.Milliseconds[(int)RenderPass.UiShapes]);
        }
        passes.Detailed = false;
        passes.Enabled = false;
        Console.WriteLine($"  UI shapes by kind (each draw finished on its own; UI shapes pass then {Median(shapePass):0.000} ms):");
        Console.WriteLine($"    {"kind",-12} {"draws",7} {"median ms",10}");
        for (int k = 0; k < kinds.Length; k++)
            if (counts[k] > 0) Console.WriteLine($"    {kinds[k],-12} {(double)counts[k] / frames,7:0.0} {Median(ms[k]),10:0.000}");
    }

    private static string Name(RenderPass p) => p switch
    {
        RenderPass.Prepare => "prepare (batching)",
        RenderPass.Sky => "sky",
        RenderPass.Opaque => "opaque batches",
        RenderPass.Shadows => "shadows",
        RenderPass.Transparent => "transparent",
        RenderPass.Particles => "particles",
        RenderPass.WorldLabels => "world labels",
        RenderPass.UiLayout => "UI layout",
        RenderPass.UiShapes => "UI shapes",
        RenderPass.Text => "text",
        _ => p.ToString(),
    };

    /// <summary>Opens a panel a player sees over a level, as its button or the race's end does.</summary>
    private static void OpenPanel(string panel)
    {
        var panels = PanelManager.Instance ?? throw new InvalidOperationException($"no panels in this scene to open \"{panel}\" on");
        // The panel stays up as a player looks at it: the autopilot would press on.
        StopAutopilot();
        switch (panel)
        {
            case "pause": panels.PauseGame(); break;
            case "complete": panels.OpenLevelCompleteMenu(); break;
            case "lost": panels.OpenLostMenu(); break;
            default: throw new ArgumentException($"unknown panel \"{panel}\" (pause, complete, lost)");
        }
    }

    /// <summary>Every car's stack topped up to its most, as a long race leaves them (the busiest picture).</summary>
    private static void FillStacks()
    {
        var create = typeof(BaseCar).GetMethod("CreateNewBrick", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("BaseCar.CreateNewBrick not found");
        foreach (var car in EngineObject.FindObjectsOfType<BaseCar>())
            for (int i = car.GetBricksCount; i < BaseCar.MaxBricks; i++)
                create.Invoke(car, [car.Transform.Position]);
    }

    /// <summary>The baseline: raylib clears, draws the game's sky shader over the window and presents.</summary>
    private sealed class BareSky
    {
        private readonly Raylib_cs.Shader _sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        private readonly int[] _locs;

        public BareSky()
        {
            string[] names = ["camForward", "camRight", "camUp", "viewSize", "lens", "skyTop", "skyHorizon", "skyBottom", "sunDir", "sunColor"];
            _locs = new int[names.Length];
            for (int i = 0; i < names.Length; i++) _locs[i] = Raylib.GetShaderLocation(_sky, names[i]);
        }

        public void Frame(int w, int h)
        {
            var (top, horizon, bottom) = RenderSettings.SkyColors();
            var fwd = Vector3.Normalize(new Vector3(0, -0.35f, 1));
            var right = Vector3.UnitX;
            var up = Vector3.Cross(fwd, right);
            float tan = MathF.Tan(30f * MathX.Deg2Rad);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 204, 242, 255));
            Set(0, fwd); Set(1, right); Set(2, up);
            Set2(3, new Vector2(w, h)); Set2(4, new Vector2(tan * w / h, tan));
            Set(5, new Vector3(top.R, top.G, top.B)); Set(6, new Vector3(horizon.R, horizon.G, horizon.B)); Set(7, new Vector3(bottom.R, bottom.G, bottom.B));
            Set(8, Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f))); Set(9, new Vector3(1f, 0.95f, 0.86f));
            Raylib.BeginShaderMode(_sky);
            Raylib.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
        }

        private void Set(int i, Vector3 v) => Raylib.SetShaderValue(_sky, _locs[i], &v, ShaderUniformDataType.Vec3);
        private void Set2(int i, Vector2 v) => Raylib.SetShaderValue(_sky, _locs[i], &v, ShaderUniformDataType.Vec2);
        public void Unload() => Raylib.UnloadShader(_sky);
    }

    private static string GlString(int name)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out nint gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetString", out nint f)) return "?";
        var s = ((delegate* unmanaged<int, byte*>)f)(name);
        return s is null ? "?" : new string((sbyte*)s);
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);
}
