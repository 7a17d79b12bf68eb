using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.App;
using Engine.Storage;
using static Bench.Cli;

namespace Bench;

/// <summary>
/// Frame cost of a busy level as the game runs it headless: level "19" from a fresh save with a
/// fixed seed, the player's car driven by the autopilot through its finger and every opponent
/// driving itself. Each race runs in a process of its own (this program, `race-one`), so every
/// race starts as the game does, with fresh statics and a cold JIT. A race skips its first
/// frames (warm-up: JIT, pools filling), then times every frame and counts the bytes it
/// allocated on the main thread until the race is decided (mid-race), then on through the
/// finish run until the level is left. It also times the whole race as one stretch of the frame
/// loop, from the level's load until the race is decided, for the simulated seconds per
/// wall-clock second (the finish run's slow motion and the result panel are left out of it).
/// Prints per race, then the medians over the races: frame median and p99 (goals under 1 ms and
/// 3 ms), bytes per frame and gen-0 collections mid-race, from the warm-up's end until the race is
/// decided (goal 0 each; a collection the next scene's load sets off is no frame's cost), the sim rate (goal
/// at least 200) and the share of each phase of the frame.
/// Also prints the split of that stretch by section of the frame (and of Jitter's step), and the
/// stateHash when the race was decided and when the level was left: every race of a seed must
/// agree. With --by-component the first race's hooks are split by component type too (their
/// times then carry the clock reads).
/// With --tier-up-now the races run with the JIT settings the game itself is built with
/// (DOTNET_TieredPGO=0, DOTNET_TC_CallCountingDelayMs=0); without it, with the runtime's defaults.
/// With --probe the first race also names the hooks, routines and calls that allocated (see
/// <see cref="AllocationProbe"/>); its times then carry the probe's cost.
/// Run: dotnet run -c Release --project bench -- race [--races N] [--seed N] [--scene NAME] [--warmup FRAMES] [--probe] [--by-component] [--tier-up-now]
/// </summary>
public static class RaceBench
{
    private const string DefaultScene = "19";
    private const int DefaultWarmup = 600;
    /// <summary>A race still open after this many frames (over six minutes of game time) is cut off there.</summary>
    private const int MaxFrames = 40_000;

    public static int Run(string[] args)
    {
        int races = Arg(args, "--races", 3), seed = Arg(args, "--seed", 1), warmup = Arg(args, "--warmup", DefaultWarmup);
        string scene = Str(args, "--scene") ?? DefaultScene;
        bool probe = args.Contains("--probe"), byComponent = args.Contains("--by-component"), tierUpNow = args.Contains("--tier-up-now");
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        bool selfIsHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var results = new List<RaceResult>(races);
        var sections = new List<Dictionary<string, double>>(races);
        var hashes = new HashSet<string>();
        Console.WriteLine($"race bench: level \"{scene}\", seed {seed}, autopilot and opponents, headless 1/60 s frames, warm-up {warmup} frames, {races} races in processes of their own" +
            (tierUpNow ? ", JIT tiering without PGO and without the call-counting delay" : ""));
        // With --probe, one race more comes first, not counted: the probe's checks cost time.
        for (int r = probe ? -1 : 0; r < races; r++)
        {
            var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
            if (selfIsHost) psi.ArgumentList.Add(typeof(RaceBench).Assembly.Location);
            foreach (string a in (string[])["race-one", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--scene", scene, "--warmup", warmup.ToString(CultureInfo.InvariantCulture)])
                psi.ArgumentList.Add(a);
            if (r < 0) psi.ArgumentList.Add("--probe");
            if (byComponent) psi.ArgumentList.Add("--by-component");
            if (tierUpNow) RunnerJit.Apply(psi);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RACE ", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"race bench: race {r + 1} failed (exit {p.ExitCode})\n{output}");
                return 1;
            }
            var res = RaceResult.Parse(line[5..]);
            if (r < 0)
            {
                int where = output.IndexOf("where the frames", StringComparison.Ordinal);
                Console.WriteLine($"  probed race (not counted): {res.Describe()}");
                if (where >= 0) Console.Write(output[where..]);
                continue;
            }
            results.Add(res);
            string? hashLine = output.Split('\n').FirstOrDefault(l => l.StartsWith("HASH ", StringComparison.Ordinal));
            string? sectionLine = output.Split('\n').FirstOrDefault(l => l.StartsWith("SECTIONS ", StringComparison.Ordinal));
            if (hashLine is not null) hashes.Add(hashLine[5..].Trim());
            if (sectionLine is not null) sections.Add(Sections.Parse(sectionLine[9..]));
            Console.WriteLine($"  race {r + 1}: {res.Describe()}; stateHash when decided, at the level's end: {hashLine?[5..].Trim()}");
            int hooks = output.IndexOf("hooks by component", StringComparison.Ordinal);
            if (hooks >= 0 && r == 0) Console.Write(output[hooks..]);
        }

        static double Med(IEnumerable<double> xs) => Median(xs.ToList());
        double median = Med(results.Select(x => x.MedianMs)), p99 = Med(results.Select(x => x.P99Ms));
        double bytes = Med(results.Select(x => x.BytesPerFrame)), gen0 = Med(results.Select(x => (double)x.Gen0));
        double finishBytes = Med(results.Select(x => x.FinishBytesPerFrame)), rate = Med(results.Select(x => x.SimRate));
        var first = results[0];
        Console.WriteLine($"medians over {races} races (the race is {first.RaceSeconds:0.0} s of game time, {first.Frames} frames measured mid-race):");
        Console.WriteLine($"  frame median {median:0.000} ms (goal < 1 ms: {Goal(median < 1)}), p99 {p99:0.000} ms (goal < 3 ms: {Goal(p99 < 3)})");
        Console.WriteLine($"  allocated {bytes:0.0} bytes per frame mid-race (goal 0: {Goal(bytes == 0)}), {finishBytes:0.0} through the finish run; gen-0 collections from the warm-up's end until the race was decided {gen0:0} (goal 0: {Goal(gen0 == 0)})");
        Console.WriteLine($"  simSecondsPerWallSecond {rate:0.0} from the load until the race was decided (goal >= 200: {Goal(rate >= 200)}); " +
            $"{Med(results.Select(x => x.CpuRate)):0.0} by the main thread's time on a CPU (what a machine with a core to spare gives)");
        Console.WriteLine($"  races alike: {(hashes.Count == 1 ? "yes" : "NO")} (stateHash {string.Join(" | ", hashes)})");
        Sections.Print(sections);
        Console.WriteLine($"  phases per frame mid-race: physics {Med(results.Select(x => x.PhysicsMs)):0.000} ms ({Med(results.Select(x => x.StepsPerFrame)):0.00} steps), update {Med(results.Select(x => x.UpdateMs)):0.000} ms, outside Runtime.Frame {Med(results.Select(x => x.OutsideMs)):0.000} ms");
        return 0;
    }

    private static string Goal(bool met) => met ? "met" : "MISSED";

    /// <summary>One race in this process: the game's start-up, level load, autopilot, then the frame loop.</summary>
    public static int RunOne(string[] args)
    {
        int seed = Arg(args, "--seed", 1), warmup = Arg(args, "--warmup", DefaultWarmup);
        string scene = Str(args, "--scene") ?? DefaultScene;
        string data = Path.Combine(Path.GetTempPath(), "race-bench-" + Environment.ProcessId);
        Log.ToConsole = false;
        GameStartup.Prepare();
        Rng.Seed(seed);
        Directory.CreateDirectory(data);
        Prefs.Open(data);
        try
        {
            Application.IsHeadless = true;
            Application.Platform = RuntimePlatform.Headless;
            var runtime = new Runtime(Scenes.CreateBuildList());
            GameLayers.Apply(runtime.Physics);
            const float dt = 1f / 60f;
            long loadStart = Stopwatch.GetTimestamp();
            runtime.LoadSceneNow(scene);
            double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
            Autopilot.Enable();
            // The split of the timed stretch (load until decided), summed as the sim rate is.
            FrameSections.Clear();
            FrameSections.ByComponent = args.Contains("--by-component");
            FrameSections.On = true;
            string? decidedHash = null;
            int census = Arg(args, "--census", 0);

            var mid = new List<double>(MaxFrames);
            long midBytes = 0, finishBytes = 0, loopTicks = 0;
            int finishFrames = 0, frames = 0, steps = 0, timedFrames = 0;
            double physics = 0, update = 0, inFrame = 0;
            int gen0AtWarm = -1, gen0AtDecided = -1;
            double simStart = runtime.Clock.Time, simEnd = simStart;
            long cpuStart = ThreadCpuNs(), cpuEnd = cpuStart;
            var record = RaceRecord.instance;
            bool probeWanted = args.Contains("--probe");
            AllocationProbe? midProbe = null, finishProbe = null;
            while (frames < MaxFrames && SceneManager.ActiveScene.Name == scene && !Application.QuitRequested)
            {
                bool decided = record?.DecidedSeconds is not null;
                if (decided && FrameSections.On)
                {
                    cpuEnd = ThreadCpuNs();
                    FrameSections.On = false;
                    decidedHash = StateHash.Compute(runtime).ToString("x16");
                    gen0AtDecided = GC.CollectionCount(0);
                }
                // Starting the finish run's probe ends the mid-race one.
                if (decided && midProbe is not null && finishProbe is null) finishProbe = AllocationProbe.Start();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(dt);
                long ticks = Stopwatch.GetTimestamp() - t0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!decided)
                {
                    loopTicks += ticks;
                    timedFrames++;
                    simEnd = runtime.Clock.Time;
                }
                frames++;
                if (census > 0 && frames % census == 0) Console.WriteLine($"CENSUS {frames}: {runtime.Physics.Census()}");
                if (frames == warmup)
                {
                    gen0AtWarm = GC.CollectionCount(0);
                    if (probeWanted) midProbe = AllocationProbe.Start();
                }
                if (frames <= warmup) continue;
                double ms = ticks * 1000.0 / Stopwatch.Frequency;
                if (!decided)
                {
                    mid.Add(ms);
                    midBytes += bytes;
                    var t = runtime.LastTimings;
                    physics += t.PhysicsMs;
                    update += t.UpdateMs;
                    inFrame += ms;
                    steps += t.PhysicsSteps;
                }
                else if (SceneManager.ActiveScene.Name == scene)
                {
                    // The frame that leaves the level loads the next scene: a load, not a frame's cost.
                    finishBytes += bytes;
                    finishFrames++;
                }
            }
            FrameSections.On = false;
            double wall = loopTicks / (double)Stopwatch.Frequency;
            double sim = simEnd - simStart;
            var res = new RaceResult
            {
                Frames = mid.Count,
                MedianMs = Median(mid),
                P99Ms = Percentile(mid, 0.99),
                MaxMs = mid.Count == 0 ? 0 : mid.Max(),
                BytesPerFrame = mid.Count == 0 ? 0 : (double)midBytes / mid.Count,
                FinishBytesPerFrame = finishFrames == 0 ? 0 : (double)finishBytes / finishFrames,
                // Mid-race only: a collection the next scene's load sets off is not a frame's cost.
                Gen0 = gen0AtWarm < 0 ? 0 : (gen0AtDecided < 0 ? GC.CollectionCount(0) : gen0AtDecided) - gen0AtWarm,
                SimRate = wall > 0 ? sim / wall : 0,
                CpuRate = cpuEnd > cpuStart ? sim / ((cpuEnd - cpuStart) / 1e9) : 0,
                RaceSeconds = record?.DecidedSeconds ?? float.NaN,
                Result = record?.Result ?? "none",
                LevelFrames = frames,
                LoadMs = loadMs,
                PhysicsMs = mid.Count == 0 ? 0 : physics / mid.Count,
                UpdateMs = mid.Count == 0 ? 0 : update / mid.Count,
                OutsideMs = 0,
                StepsPerFrame = mid.Count == 0 ? 0 : (double)steps / mid.Count,
                Opponents = record?.Level?.enemies.Count ?? 0,
            };
            res.OutsideMs = mid.Count == 0 ? 0 : Math.Max(0, inFrame / mid.Count - res.PhysicsMs - res.UpdateMs);
            runtime.Dispose();
            midProbe?.Dispose();
            finishProbe?.Dispose();
            Console.WriteLine("RACE " + res.Format());
            Console.WriteLine("HASH " + (decidedHash ?? "none") + " " + StateHash.Compute(runtime).ToString("x16"));
            Console.WriteLine("SECTIONS " + Sections.Format(loopTicks, timedFrames));
            if (FrameSections.ByComponent) Console.Write(Sections.HookReport(loopTicks, timedFrames, 25));
            if (midProbe is not null) Console.Write("where the frames allocated mid-race (after the warm-up, until the race was decided):\n" + midProbe.Report(25));
            if (finishProbe is not null) Console.Write("where the frames of the finish run allocated (the frame that loads the next scene included):\n" + finishProbe.Report(25));
            return 0;
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The frame loop's time from the load until the race was decided, by section (see
    /// <see cref="FrameSections"/>), passed from the race's process as name=µs-per-frame pairs.</summary>
    private static class Sections
    {
        private static double PerFrameUs(long ticks, int frames) => frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / frames;

        public static string Format(long loopTicks, int frames)
        {
            var parts = new List<string>();
            long sum = 0;
            for (int i = 0; i < (int)FrameSections.Section.Count; i++)
            {
                long t = FrameSections.Ticks[i];
                sum += t;
                parts.Add($"{(FrameSections.Section)i}={PerFrameUs(t, frames).ToString("0.000", CultureInfo.InvariantCulture)}");
            }
            parts.Add($"Other={PerFrameUs(Math.Max(0, loopTicks - sum), frames).ToString("0.000", CultureInfo.InvariantCulture)}");
            parts.Add($"Total={PerFrameUs(loopTicks, frames).ToString("0.000", CultureInfo.InvariantCulture)}");
            for (int i = 0; i < FrameSections.JitterMs.Length; i++)
                parts.Add($"jitter.{(Jitter2.World.Timings)i}={(frames == 0 ? 0 : FrameSections.JitterMs[i] * 1000 / frames).ToString("0.000", CultureInfo.InvariantCulture)}");
            return string.Join(' ', parts);
        }

        public static Dictionary<string, double> Parse(string line)
        {
            var d = new Dictionary<string, double>();
            foreach (string part in line.Trim().Split(' '))
            {
                int eq = part.IndexOf('=');
                if (eq > 0) d[part[..eq]] = double.Parse(part[(eq + 1)..], CultureInfo.InvariantCulture);
            }
            return d;
        }

        public static void Print(List<Dictionary<string, double>> races)
        {
            if (races.Count == 0) return;
            double Med(string k) => Median(races.Select(r => r.GetValueOrDefault(k)).ToList());
            double total = Med("Total");
            Console.WriteLine($"  the frame loop from the load until decided, per frame (median over races), {total:0.0} µs in all:");
            foreach (string k in races[0].Keys)
            {
                if (k == "Total") continue;
                double v = Med(k);
                if (v < 0.05) continue;
                bool inner = k.StartsWith("jitter.", StringComparison.Ordinal);
                Console.WriteLine($"    {(inner ? "  " : "")}{k,-28} {v,9:0.0} µs {(total > 0 ? 100 * v / total : 0),6:0.0} %");
            }
        }

        public static string HookReport(long loopTicks, int frames, int top)
        {
            var sb = new System.Text.StringBuilder("hooks by component (µs per frame, the costliest first):\n");
            foreach (var ((type, hook), t) in FrameSections.HookTicks.OrderByDescending(kv => kv.Value).Take(top))
                sb.Append($"    {type.Name + "." + hook,-40} {PerFrameUs(t, frames),9:0.0} µs\n");
            return sb.ToString();
        }
    }

    /// <summary>What one race measured, passed from the race's process as one line of invariant numbers.</summary>
    private sealed class RaceResult
    {
        public int Frames, LevelFrames, Gen0, Opponents;
        public double MedianMs, P99Ms, MaxMs, BytesPerFrame, FinishBytesPerFrame, SimRate, CpuRate, LoadMs, PhysicsMs, UpdateMs, OutsideMs, StepsPerFrame;
        public float RaceSeconds;
        public string Result = "none";

        public string Format() => string.Join(' ', new object[]
        {
            Frames, LevelFrames, Gen0, Opponents, MedianMs, P99Ms, MaxMs, BytesPerFrame, FinishBytesPerFrame, SimRate, CpuRate, LoadMs,
            PhysicsMs, UpdateMs, OutsideMs, StepsPerFrame, RaceSeconds, Result,
        }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));

        public static RaceResult Parse(string line)
        {
            var f = line.Trim().Split(' ');
            int i = 0;
            int I() => int.Parse(f[i++], CultureInfo.InvariantCulture);
            double D() => double.Parse(f[i++], CultureInfo.InvariantCulture);
            return new RaceResult
            {
                Frames = I(), LevelFrames = I(), Gen0 = I(), Opponents = I(), MedianMs = D(), P99Ms = D(), MaxMs = D(),
                BytesPerFrame = D(), FinishBytesPerFrame = D(), SimRate = D(), CpuRate = D(), LoadMs = D(), PhysicsMs = D(), UpdateMs = D(),
                OutsideMs = D(), StepsPerFrame = D(), RaceSeconds = (float)D(), Result = f[i],
            };
        }

        public string Describe() =>
            $"{Result} after {RaceSeconds:0.0} s with {Opponents} opponents; median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, max {MaxMs:0.00} ms over {Frames} frames; " +
            $"{BytesPerFrame:0.0} B/frame mid-race, {FinishBytesPerFrame:0.0} B/frame finish run; gen-0 {Gen0} mid-race; sim rate {SimRate:0.0} until decided ({CpuRate:0.0} by the main thread's CPU time); {LevelFrames} frames in the level (load {LoadMs:0} ms)";
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);

    /// <summary>Nanoseconds this thread has run on a CPU (Linux; 0 elsewhere): on a busy machine the
    /// wall clock also counts the time the race waited for a core.</summary>
    private static long ThreadCpuNs()
    {
        try
        {
            string s = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(s.AsSpan(0, s.IndexOf(' ')), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }
}
