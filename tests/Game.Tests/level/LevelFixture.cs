using System.Globalization;
using Engine;
using Engine.App;
using Engine.Storage;

namespace Game.Tests.level;

/// <summary>
/// A small level file written to a temporary resource folder (with the game's real catalogue and
/// level settings beside it), and hosts over it: the level scene named by its index, after an
/// empty scene in which a test can set the saved progress before the level loads.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>Grid of 2 cars x 5 bricks: 5 rows x 2 columns, x -12.5..7.5, z -13..-8.2 around the origin.</summary>
    public const float Left = -15, Right = 10, Back = -15, Front = 4;
    public const int Capacity = 10;

    private readonly TempResources _resources = new();

    public LevelFixture()
    {
        foreach (string name in new[] { "CarComplete.json", "SceneCreator.json" })
            File.Copy(Path.Combine(Resources.DefaultRoot, name), _resources.File(name));
        Directory.CreateDirectory(_resources.File("levels"));
    }

    public string FilePath(int index) => _resources.File(Path.Combine("levels", index.ToString(CultureInfo.InvariantCulture) + ".json"));

    public void Write(int index, string json) => File.WriteAllText(FilePath(index), json);

    /// <summary>World z of platform k when every platform's first bridge climbs <paramref name="rise"/> and lands 0.3 onto the next.</summary>
    public static float PlatformZ(int k, float rise)
    {
        float run = LevelGeometry.BridgeRun(Capacity, rise);
        return k * (Front + run - 0.3f - Back);
    }

    /// <summary>
    /// A level of <paramref name="platforms"/> platforms along +z, each with one bridge climbing
    /// <paramref name="rise"/>, and six walls on the first one.
    /// </summary>
    public static string Level(int platforms = 2, float rise = 2f, bool createOurCar = true, int opponents = 1, float y = 10f)
    {
        var list = new List<string>();
        for (int k = 0; k < platforms; k++)
        {
            string walls = k == 0
                ? """
                  [ { "x": -14.7, "z": -12 }, { "x": -14.7, "z": -8 }, { "x": -14.7, "z": -4 },
                    { "x": 9.7, "z": -12 }, { "x": 9.7, "z": -8 }, { "x": 9.7, "z": -4 } ]
                  """
                : "[]";
            list.Add(string.Create(CultureInfo.InvariantCulture, $$"""
                { "x": 0, "z": {{PlatformZ(k, rise)}}, "y": {{y}}, "left": {{Left}}, "right": {{Right}}, "back": {{Back}}, "front": {{Front}},
                  "carCount": 2, "brickCountPerCar": 5,
                  "bridges": [ { "x": 0, "capacity": {{Capacity}}, "rise": {{rise}} } ],
                  "walls": {{walls}},
                  "stones": [ { "x": 5, "z": 1 } ], "coins": [ { "x": -5, "z": 1 } ] }
                """));
        }
        string cars = opponents == 0 ? "[]" : """[ { "id": 4, "noWinCar": true } ]""";
        return "{ \"createOurCar\": " + (createOurCar ? "true" : "false") + ", \"CoinValue\": 300, \"countBrickOnStart\": 2,\n"
            + "  \"platforms\": [\n" + string.Join(",\n", list) + " ],\n"
            + "  \"opponents\": " + cars + ",\n"
            + "  \"finish\": { \"steps\": 6, \"multipliers\": [1, 2, 5] } }";
    }

    /// <summary>A host over the level <paramref name="index"/> that starts in an empty scene; load the level with <see cref="Open"/>.</summary>
    public TestHost Host(int index)
    {
        var build = new BuildList();
        build.Add("Empty", () => { });
        build.Add(index.ToString(CultureInfo.InvariantCulture), () => LevelBuilder.Build(index));
        build.Add("MainMenu", MenuScenes.BuildMainMenu);
        return new TestHost(build, "Empty");
    }

    public static void Open(TestHost host, int index) => host.Runtime.LoadSceneNow(index.ToString(CultureInfo.InvariantCulture));

    public void Dispose() => _resources.Dispose();
}
