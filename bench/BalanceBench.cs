using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using static Bench.Cli;

namespace Bench;

/// <summary>
/// How the levels play against the autopilot: every level of a list over a set of seeds, each
/// race a headless game process of its own (`--headless --autoplay --seed S --scene K --frames F
/// --exit-on-result --stats`, a fresh data folder each), several at once. Reads each run's STATS
/// line and prints per level the races won, lost and undecided, the win rate, the gift cars won,
/// the medians of the race's length and of the seconds until the player's car and the first
/// opponent stood on the last platform, the finish steps and the multiplier, and the opponents
/// that were stuck when the race was decided; then the wall time of the whole batch. The game
/// processes run with the JIT settings of <see cref="RunnerJit"/>.
/// Run (after dotnet build -c Release src/Game): dotnet run -c Release --project bench -- balance [--levels 0-19] [--seeds 20 | --seeds 3-7] [--jobs N]
///      [--frames 30000] [--game PATH] [--out FILE.jsonl] [--timeout SECONDS]
/// --levels and --seeds take lists of numbers and ranges ("1,4,10-12"); a lone --seeds N means seeds 1 to N.
/// --out keeps every run's STATS object (with its level and seed) one per line.
/// </summary>
public static class BalanceBench
{
    /// <summary>An opponent that drove less than this in the 5 s before the race was decided, short of the last platform, counts as stuck.</summary>
    public const double StuckMoved = 1.0;

    public static int Run(string[] args)
    {
        List<int> levels, seeds;
        int jobs, frames, timeout;
        string? game, outFile;
        try
        {
            levels = Numbers(Str(args, "--levels") ?? "0-19", false);
            seeds = Numbers(Str(args, "--seeds") ?? "20", true);
            jobs = Int(args, "--jobs", Math.Max(1, Environment.ProcessorCount / 2));
            frames = Int(args, "--frames", 30_000);
            timeout = Int(args, "--timeout", 600);
            game = Str(args, "--game") ?? FindGame();
            outFile = Str(args, "--out");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"balance: no game at {game} (dotnet build -c Release src/Game, or give --game PATH)");
            return 1;
        }

        var work = new List<(int Level, int Seed)>();
        foreach (int k in levels)
            foreach (int s in seeds) work.Add((k, s));
        Console.WriteLine($"balance: {levels.Count} levels x {seeds.Count} seeds = {work.Count} races, {jobs} at a time, up to {frames} frames each ({game})");
        string root = Path.Combine(Path.GetTempPath(), "balance-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var runs = new Race[work.Count];
        long t0 = Stopwatch.GetTimestamp();
        int done = 0;
        try
        {
            Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var (k, s) = work[i];
                runs[i] = RunGame(game, k, s, frames, timeout, Path.Combine(root, $"{k}-{s}"));
                int n = Interlocked.Increment(ref done);
                if (runs[i].Error is { } err) Console.Error.WriteLine($"  level {k} seed {s}: {err}");
                if (n % 50 == 0) Console.Error.WriteLine($"  {n}/{work.Count} races run");
            });
        }
        finally
        {
            try { if (Directory.Exists(root)) Directory.Delete(root, true); } catch (IOException) { }
        }
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;

        if (outFile is not null)
        {
            using var w = new StreamWriter(outFile);
            foreach (var r in runs)
                w.WriteLine(r.Stats is { } st ? $"{{\"level\":{r.Level},\"seed\":{r.Seed},\"stats\":{st.GetRawText()}}}"
                    : $"{{\"level\":{r.Level},\"seed\":{r.Seed},\"error\":{JsonSerializer.Serialize(r.Error)}}}");
        }

        Console.WriteLine();
        Console.WriteLine("level  races  won  lost  none  win%  gifts  race s  player->last s  opponent->last s  steps  mult  stuck");
        int totalWon = 0, totalLost = 0, totalNone = 0, totalGifts = 0, totalStuck = 0, totalErrors = 0;
        foreach (int k in levels)
        {
            var mine = runs.Where(r => r.Level == k).ToList();
            var ok = mine.Where(r => r.Stats is not null).ToList();
            int won = ok.Count(r => r.Result == "won"), lost = ok.Count(r => r.Result == "lost");
            int none = ok.Count - won - lost, gifts = ok.Count(r => r.Bool("giftWon"));
            int stuck = ok.Sum(r => r.StuckOpponents());
            totalWon += won; totalLost += lost; totalNone += none; totalGifts += gifts; totalStuck += stuck;
            totalErrors += mine.Count - ok.Count;
            string rate = ok.Count > 0 ? (100.0 * won / ok.Count).ToString("0", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{k,5}  {mine.Count,5}  {won,3}  {lost,4}  {none,4}  {rate,4}  {gifts,5}  {Med(ok, "raceSeconds"),6}  {Med(ok, "playerLastPlatformSeconds"),14}  {Med(ok, "opponentLastPlatformSeconds"),16}  {Med(ok.Where(r => r.Result == "won"), "finishSteps", "0"),5}  {Med(ok.Where(r => r.Result == "won"), "multiplier", "0"),4}  {stuck,5}")
                + (mine.Count > ok.Count ? $"  ({mine.Count - ok.Count} failed)" : ""));
        }
        int all = totalWon + totalLost + totalNone;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"total: {all} races, won {totalWon} ({(all > 0 ? 100.0 * totalWon / all : 0):0}%), lost {totalLost}, none {totalNone}, gift cars {totalGifts}, stuck opponents {totalStuck}, failed runs {totalErrors}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wall time {wall:0.0} s for {work.Count} races with {jobs} jobs ({wall * jobs / Math.Max(1, work.Count):0.00} s of a job per race)"));
        return totalErrors > 0 ? 1 : 0;
    }

    private static Race RunGame(string game, int level, int seed, int frames, int timeoutSeconds, string dataDir)
    {
        var psi = new ProcessStartInfo(game)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        RunnerJit.Apply(psi);
        foreach (string a in (string[])["--headless", "--autoplay", "--seed", Inv(seed), "--scene", Inv(level),
                     "--frames", Inv(frames), "--exit-on-result", "--stats", "--data-dir", dataDir])
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                p.Kill(true);
                p.WaitForExit();
                return new Race(level, seed, null, $"still running after {timeoutSeconds} s; stopped");
            }
            string output = stdout.Result;
            _ = stderr.Result;
            string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("STATS ", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null)
                return new Race(level, seed, null, $"exit code {p.ExitCode}{(line is null ? ", no STATS line" : "")}");
            return new Race(level, seed, JsonDocument.Parse(line["STATS ".Length..]).RootElement.Clone(), null);
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private sealed record Race(int Level, int Seed, JsonElement? Stats, string? Error)
    {
        public string Result => Stats is { } s && s.TryGetProperty("result", out var r) ? r.GetString() ?? "none" : "none";

        public bool Bool(string name) => Stats is { } s && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

        public double? Number(string name)
            => Stats is { } s && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

        /// <summary>Opponents short of the last platform that had next to stopped when the race was decided.</summary>
        public int StuckOpponents()
        {
            if (Stats is not { } s || !s.TryGetProperty("opponents", out var list) || Number("platformCount") is not { } count) return 0;
            int n = 0;
            foreach (var o in list.EnumerateArray())
                if (o.GetProperty("platform").GetInt32() < count - 1 && o.GetProperty("movedLast5s").GetDouble() < StuckMoved) n++;
            return n;
        }
    }

    private static string Med(IEnumerable<Race> runs, string name, string format = "0.0")
    {
        var xs = runs.Select(r => r.Number(name)).Where(x => x is not null).Select(x => x!.Value).OrderBy(x => x).ToList();
        if (xs.Count == 0) return "-";
        double m = xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
        return m.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>"1,4,10-12" as a list; with <paramref name="countAlone"/> a lone number N means 1 to N.</summary>
    internal static List<int> Numbers(string text, bool countAlone)
    {
        if (countAlone && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return n >= 1 ? Enumerable.Range(1, n).ToList() : throw new FormatException($"\"{text}\" is no count of seeds");
        var list = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', 1);
            if (dash < 0) list.Add(Parse(part));
            else
            {
                int a = Parse(part[..dash]), b = Parse(part[(dash + 1)..]);
                if (b < a) throw new FormatException($"\"{part}\" runs backwards");
                for (int i = a; i <= b; i++) list.Add(i);
            }
        }
        return list.Count > 0 ? list.Distinct().ToList() : throw new FormatException($"\"{text}\" names no numbers");

        static int Parse(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v : throw new FormatException($"\"{s}\" is no whole number");
    }

    /// <summary>The game as the repository builds it (dotnet build -c Release src/Game), where it runs with its own files beside it.</summary>
    private static string FindGame()
    {
        string exe = OperatingSystem.IsWindows() ? "Game.exe" : "Game";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", exe);
        return Path.Combine(AppContext.BaseDirectory, exe);
    }

    private static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Int(string[] args, string name, int fallback)
    {
        string? s = Str(args, name);
        if (s is null) return fallback;
        return int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new FormatException($"{name} takes a whole number above 0, not \"{s}\"");
    }
}
