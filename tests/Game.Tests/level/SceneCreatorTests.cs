/*
 * Checks how the level settings load through SceneCreator.Instance: the shipped settings, the
 * defaults when there is no file, a small hand-written JSON file, and bad files that must fail
 * with a precise error. Repeated reads of Instance give the same object, so the constructor
 * unloads it before each test case. Tests that need other content create a TempResources first,
 * write SceneCreator.json into it and only then read Instance.
 */
using Engine;
using Engine.Rendering;
using Engine.Storage;

namespace Game.Tests.level;

public class SceneCreatorTests
{
    /// <summary>
    /// Kept in a field so that the reading test can register it and then compare the loaded
    /// reference with this very object. The JSON there refers to it by the name "Test.Platform".
    /// </summary>
    private static readonly Template Platform = new("Test.Platform", () => new GameObject("Platform"));

    /// <summary>
    /// Settings loaded by an earlier test would otherwise still be returned, and the file a later
    /// test writes would not be read.
    /// </summary>
    public SceneCreatorTests() => SceneCreator.Unload();

    [Fact]
    public void The_shipped_level_settings_have_a_sky_a_pool_of_names_and_speeds_in_range()
    {
        var settings = SceneCreator.Instance;

        Assert.True(settings.carNames.Count >= 20);
        // Equal counts mean that no name occurs twice: 20 names with one duplicate would give 20
        // against 19.
        Assert.Equal(settings.carNames.Count, settings.carNames.Distinct().Count());
        Assert.All(settings.carNames, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // Narrower than what the loader accepts: the bad-file rows give its range as 0..200, so a
        // shipped speed of 30 would load but fail here.
        Assert.InRange(settings.CarSpeedPercent, 50, 200);
        Assert.InRange(settings.EnemySpeedPercent, 50, 200);
        Assert.InRange(settings.sizeCollideScaleForBricks, 1f, 5f);

        var sky = settings.skybox;
        Assert.NotNull(sky);
        foreach (string p in new[] { RenderSettings.SkyTopProperty, RenderSettings.SkyHorizonProperty, RenderSettings.SkyBottomProperty })
            Assert.True(sky.HasProperty(p), p);
        Assert.Same(settings, SceneCreator.Instance);
    }

    [Fact]
    public void Missing_level_settings_log_the_creation_line_once_and_give_the_defaults()
    {
        // Has to stand before the first read of Instance, because the settings count as missing
        // only while this empty resource folder is in use.
        using var resources = new TempResources();
        using var log = new LogCapture();

        var settings = SceneCreator.Instance;
        Assert.Same(settings, SceneCreator.Instance);

        // One line for two reads: the second read must not create the settings again.
        Assert.Equal([(LogLevel.Info, "Creating Resources/SceneCreator.asset")], log.Lines);
        Assert.Empty(settings.carNames);
        Assert.Empty(settings.platforms);
        Assert.Empty(settings.cars);
        Assert.Null(settings.skybox);
        Assert.Equal((600, 100, 100, 1f), (settings.maxCoinValue, settings.CarSpeedPercent, settings.EnemySpeedPercent, settings.sizeCollideScaleForBricks));
    }

    [Fact]
    public void The_authoring_records_read_from_the_file()
    {
        using var resources = new TempResources();
        // Registered before the settings are read, since the file names the template only by text
        // and that name must resolve to this object.
        Templates.Register(Platform);
        resources.Write("SceneCreator.json", """
            { "platforms": [ { "platformObject": "Test.Platform", "bridgeCount": 2, "brickCountPerCar": 12, "brickCountForBridge": 20 } ],
              "cars": [ { "color": "Yellow" } ] }
            """);
        var s = SceneCreator.Instance;
        // The file writes bridgeCount and brickCountPerCar with a small first letter while the
        // members have a capital, so this also requires those names to match regardless of case.
        Assert.Equal((2, 12, 20), (s.platforms[0].BridgeCount, s.platforms[0].BrickCountPerCar, s.platforms[0].brickCountForBridge));
        Assert.Same(Platform, s.platforms[0].platformObject);
        Assert.Equal(GameColors.Yellow, s.cars[0].color);
        // The car entry leaves carObject out, which must give null and not a load error.
        Assert.Null(s.cars[0].carObject);
    }

    /// <summary>Each row: a bad settings file, the member the error names, words of its reason.</summary>
    [Theory]
    [InlineData("{ \"CarSpeedPercent\": 250 }", "$.CarSpeedPercent", "0..200")]
    [InlineData("{ \"EnemySpeedPercent\": -1 }", "$.EnemySpeedPercent", "0..200")]
    [InlineData("{ \"sizeCollideScaleForBricks\": 0.5 }", "$.sizeCollideScaleForBricks", "1..5")]
    [InlineData("{ \"sizeCollideScaleForBricks\": 6 }", "$.sizeCollideScaleForBricks", "1..5")]
    [InlineData("{ \"carNames\": [\"Ace\", \"\"] }", "$.carNames[1]", "empty")]
    [InlineData("{ \"carNames\": \"Ace\" }", "$.carNames", "List")]
    [InlineData("{ \"cars\": [ { \"color\": 8 } ] }", "$.cars[0].color", "not a named value of GameColors")]
    [InlineData("{ \"skybox\": { \"colors\": { \"_TopColor\": \"blue\" } } }", "$.skybox", "\"blue\"")]
    public void Bad_level_settings_fail_naming_the_file_the_member_and_the_reason(string json, string jsonPath, string reasonWords)
    {
        using var resources = new TempResources();
        resources.Write("SceneCreator.json", json);

        var e = Assert.Throws<ResourceLoadException>(() => SceneCreator.Instance);
        Assert.Equal(resources.File("SceneCreator.json"), e.FilePath);
        // Only the start is compared, so a row may name an outer member: the skybox row expects
        // $.skybox although the bad value sits deeper, under colors and _TopColor.
        Assert.StartsWith(jsonPath, e.JsonPath);
        Assert.Contains(reasonWords, e.Reason);
    }
}
