namespace Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void OptionsAreRead()
    {
        var o = GameOptions.Parse(["--scene", "Garage", "--headless", "--frames", "600", "--seed", "-3", "--stats",
            "--width", "800", "--height", "600", "--autoplay", "--exit-on-result", "--data-dir", "/tmp/x"]);
        Assert.Equal(("Garage", true, 600, -3, true, 800, 600), (o.Scene, o.Headless, o.Frames, o.Seed, o.Stats, o.Width, o.Height));
        Assert.True(o.Autoplay && o.ExitOnResult);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("MainMenu", GameOptions.Parse([]).Scene);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--seed", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void BadCommandLinesAreRefusedWithUsageAndCode2(params string[] args)
    {
        Assert.Throws<UsageException>(() => GameOptions.Parse(args));
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, Program.Main(args));
        }
        finally { Console.SetError(err); }
    }

    [Fact]
    public void AnUnknownSceneIsAUsageError()
    {
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            string dir = Path.Combine(Path.GetTempPath(), "cli-" + Guid.NewGuid().ToString("N"));
            Assert.Equal(2, Program.Main(["--headless", "--scene", "Nowhere", "--frames", "1", "--data-dir", dir]));
            Directory.Delete(dir, true);
        }
        finally { Console.SetError(err); }
    }
}
