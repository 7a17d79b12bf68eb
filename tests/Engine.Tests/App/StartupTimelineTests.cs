/*
 * Checks the switch that turns the start-up timeline on and the text that Format makes from
 * recorded marks. Both are tested through static methods with values passed in, so neither test
 * depends on the real clock or environment.
 */
using Engine.App;

namespace Engine.Tests.App;

public class StartupTimelineTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void TheVariableTurnsItOnUnlessEmptyOrZero(string? value, bool on)
        => Assert.Equal(on, StartupTimeline.IsOn(value));

    [Fact]
    public void MarksFromSeveralThreadsComeOutInTimeOrderInMillisecondsSinceProcessStart()
    {
        // A clock of 1000 ticks a second, the first use 50 ms after the process started.
        const long origin = 10_000;
        var marks = new List<(long, int, string)>
        {
            (origin + 120, 7, "runtime: made"),
            (origin, 1, "main"),
            (origin + 400, 1, "frame 1: presented"),
            (origin + 35, 4, "GL libraries loaded"),
        };
        // Each time is (mark - origin) in milliseconds plus the 50 ms before the first use: the
        // mark at origin + 35 prints as 85.0.
        string text = StartupTimeline.Format(marks, origin, 50.0, 1000);
        string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("start-up timeline", lines[0]);
        // The first 't' in a line starts its thread tag, such as "t4"; the label is what follows
        // the next space.
        Assert.Equal(["main", "GL libraries loaded", "runtime: made", "frame 1: presented"], lines[1..].Select(l => l[(l.IndexOf(' ', l.IndexOf('t')) + 1)..].Trim()));
        Assert.Equal(["50.0", "85.0", "170.0", "450.0"], lines[1..].Select(l => l.Trim().Split(' ')[0]));
        Assert.Contains("t4 ", lines[2]);
    }
}
