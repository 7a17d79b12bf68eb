/*
 * Turns the command line into one immutable options record, hands it to the game runner and
 * returns the process exit code. Main calls GameOptions.Parse first; a UsageException from there
 * ends the run with the usage text and code 2 before the runner is called. The parsed record then
 * goes to GameRunner.Run, whose return value becomes the exit code unless an exception escapes it.
 * Parsing works in two passes: a loop over the arguments, then checks on combinations of options.
 */
using System.Globalization;
using Engine;
using Engine.App;

/// <summary>Entry point: reads the command line, builds the scene list and runs the window or headless host.</summary>
public static class Program
{
    /// <summary>
    /// Printed to standard output for help and to standard error for a bad command line, here and
    /// in GameRunner for an unknown scene. Nothing ties it to the code, so a change to the switch
    /// in Parse, to a default below or to an exit code must be repeated here by hand.
    /// </summary>
    public const string Usage = """
        usage: Game [options]
          --scene NAME        scene to start in (default MainMenu)
          --data-dir DIR      folder for saved progress and logs
          --headless          no window, no sound, fixed 1/60 s frames
          --frames N          quit after N frames
          --screenshot FILE   write the last frame to FILE (PNG; windowed only)
          --autoplay          let the autopilot play (menus and adverts too)
          --seed N            seed of the random source
          --exit-on-result    quit one second after a level's result panel opened
          --stats             print a STATS line with frame figures at exit
          --width W --height H  window size (default 540 x 960)
          --fullscreen        start in full screen (F11 toggles)
          --uncapped          no vsync and no frame-rate cap (for measuring)
          --monkey N          headless: N seeded random input events over every scene, then a MONKEY report line
          --steady            fixed 1/60 s frames in the window too, so frame N is the
                              same moment on every run (screenshots of a played level)
        exit codes: 0 done, 1 stopped on an error, 2 bad command line or unknown scene,
          3 no usable display (use --headless), 4 the screenshot could not be written,
          5 a --monkey run logged error lines
        """;

    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        GameOptions o;
        try { o = GameOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Reached only when the whole line parsed: "--help --bogus" ends with code 2, not 0.
        if (o.Help) { Console.WriteLine(Usage); return 0; }

        try
        {
            return GameRunner.Run(o);
        }
        catch (Exception e)
        {
            // Last line of defence: log it and leave with an error code, never a raw crash.
            Log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Runs after a normal return and after a caught exception alike; the help and usage
            // exits above come before this try, so they print no timeline.
            StartupTimeline.Mark("main returns");
            StartupTimeline.Print();
        }
    }
}

/// <summary>A bad command line.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line.</summary>
public sealed record GameOptions
{
    public string Scene { get; init; } = "MainMenu";
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was given; the headless path then uses int.MaxValue.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Nullable so that 0 stays a usable seed; null makes the runner seed from the clock.
    /// </summary>
    public int? Seed { get; init; }
    public bool ExitOnResult { get; init; }
    public bool Stats { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Uncapped { get; init; }
    /// <summary>
    /// Holds a long, but Parse reads it through Int, so the command line can give at most
    /// 2147483647.
    /// </summary>
    public long? Monkey { get; init; }
    public bool Steady { get; init; }
    public bool Help { get; init; }

    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own i past it, so it must be called at
            // most once per option. Only a leading "--" marks a missing value: "--seed -5" works,
            // while "--scene --stats" is refused.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            int Int(int min, int max)
            {
                string v = Value();
                // Text that overflows an int fails TryParse and gets the same message as one out
                // of range.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new UsageException($"{a} takes a whole number from {min} to {max}, not \"{v}\"");
                return n;
            }
            // Only the matching arm runs, so a value is consumed just for options that take one.
            // Each arm copies the record, so a repeated option keeps its last value.
            o = a switch
            {
                "--scene" => o with { Scene = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(1, int.MaxValue) },
                "--screenshot" => o with { Screenshot = Value() },
                "--autoplay" => o with { Autoplay = true },
                "--seed" => o with { Seed = Int(int.MinValue, int.MaxValue) },
                "--exit-on-result" => o with { ExitOnResult = true },
                "--stats" => o with { Stats = true },
                "--width" => o with { Width = Int(160, 16384) },
                "--height" => o with { Height = Int(160, 16384) },
                "--fullscreen" => o with { Fullscreen = true },
                "--uncapped" => o with { Uncapped = true },
                "--monkey" => o with { Monkey = Int(1, int.MaxValue) },
                "--steady" => o with { Steady = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new UsageException($"unknown option \"{a}\""),
            };
        }
        // Checked after the loop so that the order of the options does not matter.
        if (o.Headless && o.Screenshot is not null) throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.Monkey is not null)
        {
            if (o.Autoplay) throw new UsageException("--monkey and --autoplay both drive the input; choose one");
            if (o.Screenshot is not null) throw new UsageException("--monkey runs headless; drop --screenshot");
            // Set last, so "--monkey 500" alone selects the headless host.
            o = o with { Headless = true };
        }
        return o;
    }
}
