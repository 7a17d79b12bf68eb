/*
 * Checks how command lines become GameOptions, and how the game's entry point reports failure:
 * exit code 2 for bad usage, 3 for no display, 4 for a screenshot that cannot be written. Most
 * runs call Program.Main inside the test process with Console.Error swapped. That stream is shared
 * by the whole process, so it is restored in a finally block and tests must not run in parallel.
 * The display test starts a child process instead, because it needs its own environment.
 */
namespace Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void OptionsAreRead()
    {
        // The seed's "-3" starts with a dash yet has to be read as a value, unlike "--headless"
        // after "--seed", which is refused below.
        var o = GameOptions.Parse(["--scene", "Garage", "--headless", "--frames", "600", "--seed", "-3", "--stats",
            "--width", "800", "--height", "600", "--autoplay", "--exit-on-result", "--data-dir", "/tmp/x"]);
        Assert.Equal(("Garage", true, 600, -3, true, 800, 600), (o.Scene, o.Headless, o.Frames, o.Seed, o.Stats, o.Width, o.Height));
        Assert.True(o.Autoplay && o.ExitOnResult);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("MainMenu", GameOptions.Parse([]).Scene);
    }

    /// <summary>
    /// The rows cover an unknown option, a missing value, zero, a non-number, a negative size, an
    /// option standing where a value belongs, and pairs that exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--seed", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "100", "--autoplay")]
    [InlineData("--monkey", "100", "--screenshot", "a.png")]
    public void BadCommandLinesAreRefusedWithUsageAndCode2(params string[] args)
    {
        // The same arguments go through both layers: the parser throws, and Main turns that into
        // an exit code instead of letting it escape.
        Assert.Throws<UsageException>(() => GameOptions.Parse(args));
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, Program.Main(args));
        }
        finally { Console.SetError(err); }
    }

    /// <summary>Runs the game's entry point with stderr captured; returns the exit code and what it printed there.</summary>
    private static (int Code, string Err) RunGame(params string[] args)
    {
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            // Tuple elements are evaluated left to right, so the text is read after Main has
            // returned. Swapping them would capture nothing.
            return (Program.Main(args), captured.ToString());
        }
        finally { Console.SetError(err); }
    }

    /// <summary>
    /// Only makes a unique path. The folder is not created, which lets a test prove that the game
    /// did not create it either.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "cli-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("--headless")]
    [InlineData("--width", "600")] // a windowed run is refused the same way, before any window
    public void AnUnknownSceneIsAUsageErrorThatLeavesNothingBehind(params string[] more)
    {
        string dir = TempDir();
        var (code, err) = RunGame([.. more, "--scene", "Nowhere", "--frames", "1", "--data-dir", dir]);
        Assert.Equal(2, code);
        Assert.False(Directory.Exists(dir), "the data folder was created");
        // The store is static, so one opened by the refused run would still show here.
        Assert.Null(global::Engine.Storage.Prefs.Store);

        // The "known" list is exactly the scenes --scene accepts.
        string known = err.Split('\n').Single(l => l.Contains("known: ")).Split("known: ")[1].Trim();
        var listed = known.Split(", ");
        var build = Scenes.CreateBuildList();
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(build.AllNames.OrderBy(n => n, StringComparer.Ordinal), listed.OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(listed, n => Assert.True(build.Contains(n), n));
        Assert.Contains("Proving", listed);
        Assert.Contains("Showcase", listed);
    }

    [Fact]
    public void A_monkey_run_is_headless_and_documented()
    {
        var o = GameOptions.Parse(["--monkey", "1000"]);
        // The monkey option alone turns headless on, which fits its refusal together with a
        // screenshot above.
        Assert.Equal((1000L, true), (o.Monkey, o.Headless));
        Assert.Null(GameOptions.Parse([]).Monkey);
        Assert.Contains("--monkey", Program.Usage);
    }

    [Theory]
    [InlineData("--uncapped")]
    [InlineData("--steady")]
    public void WindowPacingSwitchesAreOptions(string option)
    {
        // Maps the option to its property, so one test body serves both switches.
        static bool Get(GameOptions o, string option) => option == "--steady" ? o.Steady : o.Uncapped;
        Assert.True(Get(GameOptions.Parse([option]), option));
        Assert.False(Get(GameOptions.Parse([]), option));
        Assert.Contains(option, Program.Usage);
    }

    [Theory]
    [InlineData(null)]       // DISPLAY unset
    [InlineData(":4917")]    // no X server there
    public async Task AWindowedRunWithoutADisplayExits3WithOneLineAndOpensNoStore(string? display)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // DISPLAY is set for the child only. The data path is a subfolder that does not exist
            // yet, so its absence afterwards shows the store was not opened.
            var (code, _, err) = await GameProcess.Run(dir, ["--scene", "MainMenu", "--frames", "2", "--data-dir", Path.Combine(dir, "data")],
                env => env["DISPLAY"] = display);
            Assert.Equal(3, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A single line also rules out a stack trace.
            Assert.Single(lines);
            Assert.Contains("--headless", lines[0]);
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the store was opened");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("file")]          // a folder that is a file
    [InlineData("folder")]        // the screenshot names a folder
    [InlineData("/proc/no/shot.png")]
    public void AScreenshotThatCannotBeWrittenExitsNonZeroWithOneLine(string kind)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // An ordinary file used as a parent folder: no path below it can be created, whatever
            // the user's rights.
            string blocker = Path.Combine(dir, "blocker");
            File.WriteAllText(blocker, "");
            string shot = kind switch
            {
                "file" => Path.Combine(blocker, "shot.png"),
                "folder" => dir,
                _ => kind,
            };
            var (code, err) = RunGame("--scene", "MainMenu", "--frames", "2", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(4, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("error: cannot write the screenshot", lines[0]);
            // Stack trace lines start with this text.
            Assert.DoesNotContain("   at ", err);
            // The refusal has to come before the data folder is made.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run went on");
        }
        finally { Directory.Delete(dir, true); }
    }
}
