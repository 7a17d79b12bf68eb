/*
 * Checks which links Application.OpenURL passes on and which it refuses. The constructor puts a
 * recording opener and a recording log listener in place of the global ones, so a test reads the
 * outcome from _opened and _lines. An accepted link must appear unchanged in _opened with nothing
 * logged; a refused one must return false, leave _opened empty and log a single line. xUnit makes
 * a new instance for each test case, so both lists start empty, and Dispose takes the hooks out
 * again.
 */
using Engine.App;
using Engine.Tests.Storage;

namespace Engine.Tests.App;

/// <summary>UrlOpenerOverride and the log listener are global, so these run apart from parallel tests.</summary>
[Collection(SerialLogCollection.Name)]
public sealed class OpenUrlTests : IDisposable
{
    private readonly List<string> _opened = new();
    private readonly List<(LogLevel Level, string Line)> _lines = new();
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the listener,
    /// so Dispose can put back the one that was there.
    /// </summary>
    private readonly Action<LogLevel, string>? _previousListener = Log.Listener;

    public OpenUrlTests()
    {
        Application.UrlOpenerOverride = _opened.Add;
        Log.Listener = (level, line) => _lines.Add((level, line));
    }

    public void Dispose()
    {
        Application.UrlOpenerOverride = null;
        Log.Listener = _previousListener;
    }

    [Theory]
    [InlineData("https://example.com/store?id=com.brickspan.game")]
    [InlineData("http://example.com/a%20b#top")]
    [InlineData("market://details?id=com.brickspan.game")]
    [InlineData("https://example.com/caf%C3%A9/日本")]
    public void Plain_links_are_opened_as_given(string url)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal([url], _opened);
        Assert.Empty(_lines);
    }

    /// <summary>Each row is written with escapes (\uXXXX) so the test runner sees plain text.</summary>
    [Theory]
    [InlineData(@"https://example.com/a\u000ab", "control")]
    [InlineData(@"https://example.com/\u0000", "control")]
    [InlineData(@"https://example.com/\u001b[2J", "control")]
    [InlineData(@"https://example.com/\u007f", "control")]
    [InlineData(@"https://example.com/\u0085", "control")]
    [InlineData(@"https://example.com/a b", "space")]
    [InlineData(@"https://example.com/a\u00a0b", "space")]
    [InlineData(@"https://example.com/a\u3000b", "space")]
    [InlineData(@"https://example.com/a\tb", "control")]
    [InlineData(@"https://example.com/\u202egpj.exe", "bidirectional")]
    [InlineData(@"https://example.com/\u200fx", "bidirectional")]
    [InlineData(@"https://example.com/\u2066x\u2069", "bidirectional")]
    [InlineData(@"https://example.com/\u061cx", "bidirectional")]
    [InlineData(@"https://exa\u200bmple.com/", "invisible")]
    [InlineData(@"https://example.com/\ud800", "surrogate")]
    [InlineData(@"file:///etc/passwd", "http")]
    [InlineData(@"javascript:alert(1)", "http")]
    [InlineData(@"not a link", "space")]
    [InlineData(@"", "http")]
    public void Unsafe_links_are_refused_with_one_printable_line(string escaped, string reasonWord)
    {
        string url = System.Text.RegularExpressions.Regex.Unescape(escaped);
        Assert.False(Application.OpenURL(url));
        Assert.Empty(_opened);
        // Single fails on a second line as well as on none, so a refusal has to be reported
        // exactly once.
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(reasonWord, line);
        // The line itself carries nothing that a terminal or a log viewer would act on.
        Assert.DoesNotContain(line, c => char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
    }

    [Theory]
    [InlineData(10_000, "https://example.com/?q=")]
    [InlineData(300, "https://example.com/\n")]
    public void A_refused_link_shows_at_most_200_of_its_characters(int length, string start)
    {
        string url = start + new string('x', length);
        // The first row is a valid link until the replacement puts a space after "?q="; the second
        // has no "?q=" and is refused for its line break.
        Assert.False(Application.OpenURL(url.Replace("?q=", "?q= ")));
        var (_, line) = Assert.Single(_lines);
        // The log line quotes the link, so the piece after the first quote mark is the part of the
        // link that is shown.
        int shown = line.Split('"')[1].Length;
        Assert.InRange(shown, 1, 200);
        Assert.True(line.Length < 400, line);
    }

    [Fact]
    public void A_null_link_is_refused()
    {
        Assert.False(Application.OpenURL(null!));
        // A null link must not throw: it returns false and is logged once, as other refused links
        // are.
        Assert.Single(_lines);
    }
}
