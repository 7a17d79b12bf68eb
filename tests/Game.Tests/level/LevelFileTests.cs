/*
 * Each test writes a level file into a temporary folder through LevelFixture, usually a good one
 * with one piece of text swapped, and loads it with LevelFile.Load. The resulting
 * ResourceLoadException is checked by its FilePath, JsonPath and Reason. The last test opens a bad
 * level in a running host instead, to check what the player sees and what is left unsaved.
 */
using System.Globalization;
using Engine;
using Engine.Storage;

namespace Game.Tests.level;

/// <summary>Level files that cannot be built are refused with their path, the field and the reason, and the game shows that instead of a level.</summary>
public class LevelFileTests
{
    /// <summary>
    /// Names both the file in the temporary levels folder and the scene, so Write, Load and Open
    /// must use the same number.
    /// </summary>
    private const int Index = 9;

    /// <summary>Each row: a change to a good level file, the field the error must name, words of its reason.</summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "syntax", "\"CoinValue\": 300,", "\"CoinValue\": 300,,", "$" },
        { "wrong type", "\"CoinValue\": 300", "\"CoinValue\": \"lots\"", "$.CoinValue" },
        { "unknown field", "\"CoinValue\": 300", "\"CoinValue\": 300, \"coinValue\": 3", "coinValue" },
        { "out of range", "\"capacity\": 10", "\"capacity\": 0", "$.platforms[0].bridges[0].capacity" },
        { "too many opponents", "[ { \"id\": 4, \"noWinCar\": true } ]", "[ { \"id\": 1 }, { \"id\": 2 }, { \"id\": 3 }, { \"id\": 4 } ]", "$.opponents" },
        { "car not in the catalogue", "\"id\": 4,", "\"id\": 30,", "$.opponents[0].id" },
        { "bad colour", "\"CoinValue\": 300", "\"CoinValue\": 300, \"look\": { \"wall\": \"orange\" }", "$.look.wall" },
        { "grid off the platform", "\"brickCountPerCar\": 5", "\"brickCountPerCar\": 30", "$.platforms[0].left" },
    };

    /// <summary>
    /// The argument what is only a label for failure messages; the other three come from the row's
    /// edit and the field it should blame.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_level_file_is_refused_with_its_path_and_field(string what, string find, string replace, string field)
    {
        using var level = new LevelFixture();
        string good = LevelFixture.Level();
        // Guards the edit: if the fixture's text changes, the row fails here and not inside
        // ReplaceFirst.
        Assert.Contains(find, good);
        // Both platforms hold the same capacity and brick count text, so changing only the first
        // match is what makes platforms[0] the expected culprit.
        level.Write(Index, ReplaceFirst(good, find, replace));

        var e = Assert.Throws<ResourceLoadException>(() => LevelFile.Load(Index, CarComplete.Instance.carEdits.Count));
        Assert.Equal(level.FilePath(Index), e.FilePath);
        Assert.NotNull(e.JsonPath);
        // The field may be named by the path or only by the reason, as an unknown field can be.
        // The comparison is ordinal, so "coinValue" is not satisfied by "CoinValue".
        Assert.True(e.JsonPath!.StartsWith(field, StringComparison.Ordinal) || e.JsonPath.Contains(field, StringComparison.Ordinal) || e.Reason.Contains(field, StringComparison.Ordinal),
            $"{what}: {e.Message}");
        Assert.False(string.IsNullOrWhiteSpace(e.Reason), what);
    }

    /// <summary>Each row: how far the second platform moves, along z or x, and the field named.</summary>
    [Theory]
    [InlineData(5f, 0f, "$.platforms[0].bridges[0].capacity", "leads nowhere")]   // the bridge stops short
    [InlineData(-4f, 0f, "$.platforms[0].bridges[0].capacity", "into platform 1")] // it runs deep into the next one
    [InlineData(0f, 30f, "$.platforms[0].bridges[0].x", "beside platform 1")]     // it passes beside it
    public void A_bridge_that_leads_nowhere_is_refused(float dz, float dx, string field, string words)
    {
        using var level = new LevelFixture();
        string good = LevelFixture.Level();
        // Formatted with the invariant culture, as the fixture does, so the text matches on
        // machines with a decimal comma.
        string z1 = "\"z\": " + LevelFixture.PlatformZ(1, 2f).ToString(CultureInfo.InvariantCulture);
        Assert.Contains(z1, good);
        // The good bridge lands 0.3 onto the second platform. Moving that platform by 5 leaves a
        // gap of 4.7, and moving it by -4 puts the bridge end 4.3 inside it.
        string moved = "\"z\": " + (LevelFixture.PlatformZ(1, 2f) + dz).ToString(CultureInfo.InvariantCulture);
        // The first platform also has x 0, so the second is found by its x together with its
        // already moved z. With dx 30 it spans x 15 to 40, clear of the bridge at x 0.
        string bad = good.Replace(z1, moved).Replace("{ \"x\": 0, " + moved, "{ \"x\": " + dx.ToString(CultureInfo.InvariantCulture) + ", " + moved);
        level.Write(Index, bad);

        var e = Assert.Throws<ResourceLoadException>(() => LevelFile.Load(Index, CarComplete.Instance.carEdits.Count));
        Assert.Equal(level.FilePath(Index), e.FilePath);
        Assert.Equal(field, e.JsonPath);
        Assert.Contains(words, e.Reason);
    }

    /// <summary>
    /// The next platform takes its height from the first bridge: 10 + 2 = 12. The second bridge
    /// would end at 10 + 3 = 13, so its rise is the field at fault.
    /// </summary>
    [Fact]
    public void A_second_bridge_that_climbs_to_another_height_leads_nowhere()
    {
        using var level = new LevelFixture();
        string good = LevelFixture.Level();
        string one = "\"bridges\": [ { \"x\": 0, \"capacity\": 10, \"rise\": 2 } ]";
        Assert.Contains(one, good);
        level.Write(Index, ReplaceFirst(good, one, "\"bridges\": [ { \"x\": -5, \"capacity\": 10, \"rise\": 2 }, { \"x\": 5, \"capacity\": 10, \"rise\": 3 } ]"));
        var e = Assert.Throws<ResourceLoadException>(() => LevelFile.Load(Index, CarComplete.Instance.carEdits.Count));
        Assert.Equal("$.platforms[0].bridges[1].rise", e.JsonPath);
        Assert.Contains("leads nowhere", e.Reason);
    }

    [Fact]
    public void A_missing_level_file_names_the_file_it_looked_for()
    {
        using var level = new LevelFixture();
        // Nothing was written: the fixture creates the levels folder empty, and the error must
        // still give the full path.
        var e = Assert.Throws<ResourceLoadException>(() => LevelFile.Load(Index, 30));
        Assert.Equal(level.FilePath(Index), e.FilePath);
        Assert.Contains("no level file", e.Reason);
    }

    [Fact]
    public void A_bad_level_shows_a_message_with_the_file_and_field_instead_of_a_half_built_level_and_saves_nothing()
    {
        using var level = new LevelFixture();
        // 99 lies above the allowed 1..60, and the message is expected to quote that range.
        level.Write(Index, ReplaceFirst(LevelFixture.Level(), "\"capacity\": 10", "\"capacity\": 99"));
        using var host = level.Host(Index).ExpectErrors(1);
        // Starts before the level opens, so the error logged during loading is captured.
        using var log = new LogCapture();
        LevelFixture.Open(host, Index);
        // Running some frames first means the absence checks also cover objects that would appear
        // after the load itself.
        host.Step(30);

        Assert.Null(host.FindComponent<LevelManager>());
        Assert.Null(host.FindComponent<Platform>());
        Assert.Null(host.FindComponent<BaseCar>());
        var message = host.Get(LevelErrorScene.MessageName).GetComponent<global::Engine.UI.Text>()!;
        Assert.Contains(level.FilePath(Index), message.Value);
        Assert.Contains("$.platforms[0].bridges[0].capacity", message.Value);
        Assert.Contains("1..60", message.Value);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("$.platforms[0].bridges[0].capacity", error.Line);
        // The level never started: the first opening is still to come and no coins were written.
        Assert.True(Prefbs.IsFirstOpening);
        Assert.Equal(0, global::Engine.Storage.Prefs.GetInt("coin"));
    }

    /// <summary>
    /// Swaps the first ordinal match and keeps the rest, so a later platform with the same text
    /// stays good. The text must be present: IndexOf gives -1 otherwise and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
