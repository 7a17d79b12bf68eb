using System.Diagnostics;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Start-up to the first frame, as whole processes: the game opening its main menu and
/// drawing one frame (`--frames 1`) against a bare Raylib-cs window that draws one frame
/// (`bare-window`, this program), run in turn A B A B … so drift in the machine's speed hits
/// both, each with a fresh data folder. Prints both medians and the median of the pairwise
/// ratios (goal: at most 1.5). With <c>--compare PATH</c> another build of the game (a copy of an
/// earlier one, say) takes its turn in every round too (game, bare, other), so both are timed
/// against the same bare runs in one sitting.
/// Run (after dotnet build -c Release src/Game): xvfb-run -a dotnet run -c Release --project bench -- startup [--runs N] [--game PATH] [--compare PATH]
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = 20;
        string? game = null, other = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int n) && n > 0) runs = n;
            if (args[i] == "--game") game = args[i + 1];
            if (args[i] == "--compare") other = args[i + 1];
        }
        game ??= FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup bench: the game is not built (dotnet build -c Release src/Game) or give --game PATH");
            return 1;
        }
        if (other is not null && !File.Exists(other))
        {
            Console.Error.WriteLine($"startup bench: no game at {other}");
            return 1;
        }
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        string selfDll = typeof(StartupBench).Assembly.Location;
        bool selfIsHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        string root = Path.Combine(Path.GetTempPath(), "startup-bench-" + Environment.ProcessId);

        var gameMs = new List<double>(runs);
        var bareMs = new List<double>(runs);
        var ratios = new List<double>(runs);
        var otherMs = new List<double>(runs);
        var otherRatios = new List<double>(runs);
        try
        {
            // One of each first, not counted: disk caches, the JIT's own files.
            Time(game, ["--frames", "1", "--data-dir", Path.Combine(root, "warm")]);
            Time(self, selfIsHost ? [selfDll, "bare-window"] : ["bare-window"]);
            if (other is not null) Time(other, ["--frames", "1", "--data-dir", Path.Combine(root, "other-warm")]);
            for (int r = 0; r < runs; r++)
            {
                double a = Time(game, ["--scene", "MainMenu", "--frames", "1", "--data-dir", Path.Combine(root, "run" + r)]);
                double b = Time(self, selfIsHost ? [selfDll, "bare-window"] : ["bare-window"]);
                if (a < 0 || b < 0) return 1;
                gameMs.Add(a);
                bareMs.Add(b);
                ratios.Add(a / b);
                if (other is null) continue;
                double c = Time(other, ["--scene", "MainMenu", "--frames", "1", "--data-dir", Path.Combine(root, "other" + r)]);
                if (c < 0) return 1;
                otherMs.Add(c);
                otherRatios.Add(c / b);
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
        Console.WriteLine($"start-up to first frame over {runs} alternated runs (median, min-max):");
        Console.WriteLine($"  game MainMenu  {Median(gameMs),7:0.0} ms  ({gameMs.Min():0.0}-{gameMs.Max():0.0})");
        Console.WriteLine($"  bare window    {Median(bareMs),7:0.0} ms  ({bareMs.Min():0.0}-{bareMs.Max():0.0})");
        Console.WriteLine($"  ratio          {Median(ratios),7:0.00}     ({ratios.Min():0.00}-{ratios.Max():0.00})  goal: at most 1.50");
        if (other is null) return 0;
        Console.WriteLine($"  compared build {Median(otherMs),7:0.0} ms  ({otherMs.Min():0.0}-{otherMs.Max():0.0})  {other}");
        Console.WriteLine($"  its ratio      {Median(otherRatios),7:0.00}     ({otherRatios.Min():0.00}-{otherRatios.Max():0.00})");
        var gain = new List<double>(runs);
        for (int i = 0; i < runs; i++) gain.Add(otherMs[i] - gameMs[i]);
        Console.WriteLine($"  game faster by {Median(gain),7:0.0} ms  (median of the rounds' differences)");
        return 0;
    }

    /// <summary>The baseline: a Raylib-cs window like the game's that clears and presents one frame, then closes.</summary>
    public static int BareWindow(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Time(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup bench: {Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}");
            return -1;
        }
        return ms;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) continue;
            string bin = Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Game.exe" : "Game");
            return bin;
        }
        return null;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) * 0.5;
    }
}
