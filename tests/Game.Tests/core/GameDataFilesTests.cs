/*
 * Loads the same file twice, once with the GameDataFiles type info taken out of Resources so that
 * reflection reads it and once with it registered, and compares the two outcomes. BothWays does
 * the switching, Try turns a ResourceLoadException into a value so both results can be held side
 * by side, and AssertSameData walks the two object graphs. The registration and the cache are
 * shared by the whole process, so Dispose puts them back after each case.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Engine.Storage;
using Tovaran;

namespace Game.Tests.Core;

/// <summary>
/// The game's data files are read by generated code (quicker to start): it must read every
/// shipped file into the same objects as reflection did, and refuse a bad file at the same place
/// for the same reason.
/// </summary>
public sealed class GameDataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so each case starts with the game's registrations
    /// made and an empty cache.
    /// </summary>
    public GameDataFilesTests()
    {
        GameStartup.Prepare();
        Resources.ClearCache();
    }

    /// <summary>
    /// Registers the generated reader again even though BothWays ends by doing so: an unexpected
    /// exception in the first load would leave it removed. The unloads make later tests read the
    /// settings afresh.
    /// </summary>
    public void Dispose()
    {
        Resources.AddTypeInfo(GameDataFiles.Default);
        Resources.ClearCache();
        CarComplete.Unload();
        SceneCreator.Unload();
        MoAdsSetting.Unload();
    }

    public static TheoryData<string, string> ShippedFiles()
    {
        // The three single files are named like their type; the levels get a row for each index,
        // so a new level is covered as soon as LevelCount includes it.
        var rows = new TheoryData<string, string> { { "CarComplete", "CarComplete" }, { "MoAdsSetting", "MoAdsSetting" }, { "SceneCreator", "SceneCreator" } };
        for (int i = 0; i < LevelFile.LevelCount; i++) rows.Add("LevelFile", LevelFile.ResourceName(i));
        return rows;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_reads_into_the_same_objects_either_way(string type, string name)
    {
        var (byReflection, generated) = BothWays(() => Load(type, name));
        Assert.Null(byReflection.Error);
        Assert.Null(generated.Error);
        // Two nulls would pass the comparison below, so a load that found nothing has to be caught
        // here.
        Assert.NotNull(generated.Asset);
        AssertSameData(byReflection.Asset, generated.Asset, "$");
    }

    /// <summary>Each row: the kind of file and a document; most are bad, a few odd but allowed.</summary>
    [Theory]
    [InlineData("CarComplete", "{ \"carCount\": 1, \"carEdits\": [ null ] }")]
    [InlineData("CarComplete", "{ \"carEdits\": [ { \"speed\": 1e39 } ] }")]
    [InlineData("CarComplete", "{ \"carEdits\": [ { \"gameColor\": 9 } ] }")]
    [InlineData("CarComplete", "{ \"carEdits\": [ { \"carObject\": 5 } ] }")]
    [InlineData("CarComplete", "{ \"carEdits\": [ { \"carObject\": \"Car99\" } ] }")]
    [InlineData("CarComplete", "{ \"carEdits\": [ { \"carName\": null, \"isOpened\": 1 } ] }")]
    [InlineData("CarComplete", "{ \"carCount\": 1,\n \"carCount\": 2 }")]
    [InlineData("CarComplete", "{ \"cars\": [] }")]
    [InlineData("CarComplete", "{ \"carCount\": 99999999999 }")]
    [InlineData("CarComplete", "// a comment\n{ \"carCount\": 1, \"carEdits\": [ { \"carId\": 0, }, ], }")]
    [InlineData("MoAdsSetting", "{ \"androidSettings\": { \"banner_id\": null } }")]
    [InlineData("MoAdsSetting", "{ \"consentSetting\": 7 }")]
    [InlineData("MoAdsSetting", "{ \"consentSetting\": \"requireall\" }")]
    [InlineData("MoAdsSetting", "{ \"networkAConfig\": { \"androidConfig\": { \"deviceTestIds\": [ \"a\", null ] } } }")]
    [InlineData("MoAdsSetting", "{ \"networkBConfig\": { \"iosConfig\": { \"bannerposition\": \"Middle\" } } }")]
    [InlineData("MoAdsSetting", "{ \"networkAConfig\": { \"GameId\": \"x\" } }")]
    [InlineData("MoAdsSetting", "{ \"CurrentPlatformSettings\": null }")]
    [InlineData("MoAdsSetting", "{ \"bothSettings\": null }")]
    [InlineData("MoAdsSetting", "{ \"androidSettings\": {}, \"iosSettings\": null, \"editorExpandedBoxes\": [ null ] }")]
    [InlineData("SceneCreator", "{ \"skybox\": { \"colors\": { \"_TopColor\": \"nope\" } } }")]
    [InlineData("SceneCreator", "{ \"skybox\": { \"name\": \"Sky\", \"colors\": { \"_TopColor\": \"#102030\" }, \"floats\": { \"_Glow\": 0.5 } } }")]
    [InlineData("SceneCreator", "{ \"lightObject\": \"NoSuchTemplate\" }")]
    [InlineData("SceneCreator", "{ \"carNames\": [ \"a\", null ] }")]
    [InlineData("SceneCreator", "{ \"sizeCollideScaleForBricks\": \"big\" }")]
    [InlineData("SceneCreator", "{ \"platforms\": [ {}, null ] }")]
    [InlineData("LevelFile", "{ \"platforms\": [ null ] }")]
    [InlineData("LevelFile", "{ \"look\": null }")]
    [InlineData("LevelFile", "{ \"camera\": { \"nothing\": 1 } }")]
    [InlineData("LevelFile", "{ \"opponents\": [ { \"carId\": 1.5 } ] }")]
    [InlineData("LevelFile", "{ \"countBrickOnStart\": -1e50 }")]
    [InlineData("LevelFile", "\uFEFF{ \"CoinValue\": 5 }")]
    [InlineData("LevelFile", "[ 1, 2 ]")]
    [InlineData("LevelFile", "{ \"platforms\": [ {} ")]
    public void A_file_is_refused_or_taken_alike_either_way(string type, string json)
    {
        using var resources = new TempResources();
        resources.Write("Row.json", json);
        var (byReflection, generated) = BothWays(() => Load(type, "Row"));
        // The rows don't say which documents are bad: reflection's outcome is the yardstick.
        // IsType also fails on null, so a file that only reflection refuses is caught.
        if (byReflection.Error is { } expected)
        {
            var got = Assert.IsType<ResourceLoadException>(generated.Error);
            Assert.Equal((expected.FilePath, expected.JsonPath, expected.Line, expected.Reason), (got.FilePath, got.JsonPath, got.Line, got.Reason));
            Assert.Equal(expected.Message, got.Message);
        }
        else
        {
            // Reflection took the file, so an error from the generated code alone is a difference
            // too.
            Assert.Null(generated.Error);
            AssertSameData(byReflection.Asset, generated.Asset, "$");
        }
    }

    /// <summary>
    /// Load needs its type at compile time, hence the switch. A mistyped row throws
    /// ArgumentException, which Try lets through, so it fails the test instead of passing as a
    /// refusal on both sides.
    /// </summary>
    private static object? Load(string type, string name) => type switch
    {
        "CarComplete" => Resources.Load<CarComplete>(name),
        "MoAdsSetting" => Resources.Load<MoAdsSetting>(name),
        "SceneCreator" => Resources.Load<SceneCreator>(name),
        "LevelFile" => Resources.Load<LevelFile>(name),
        _ => throw new ArgumentException(type),
    };

    private static ((object? Asset, ResourceLoadException? Error) ByReflection, (object? Asset, ResourceLoadException? Error) Generated) BothWays(Func<object?> load)
    {
        Resources.RemoveTypeInfo(GameDataFiles.Default);
        Resources.ClearCache();
        var byReflection = Try(load);
        Resources.AddTypeInfo(GameDataFiles.Default);
        // Without this the second load could be handed the object the first one cached, and
        // comparing an object with itself proves nothing.
        Resources.ClearCache();
        var generated = Try(load);
        return (byReflection, generated);
    }

    private static (object? Asset, ResourceLoadException? Error) Try(Func<object?> load)
    {
        // Only a refusal becomes a result; another kind of exception escapes and fails the test.
        try { return (load(), null); }
        catch (ResourceLoadException e) { return (null, e); }
    }

    /// <summary>Member by member, private ones too (a material's colours); templates are the registered objects themselves.</summary>
    private static void AssertSameData(object? a, object? b, string path, int depth = 0)
    {
        // Objects already visited are not remembered, so a cycle would recurse until the stack ran
        // out and took the test process with it. The limit turns that into a failure that names
        // the path.
        Assert.True(depth < 32, $"{path}: too deep");
        if (a is null || b is null)
        {
            Assert.True(a is null && b is null, $"{path}: {a ?? "null"} against {b ?? "null"}");
            return;
        }
        var type = a.GetType();
        // The exact runtime type must match, since the casts and the field reads below use a's
        // type on b as well.
        Assert.Equal(type, b.GetType());
        switch (a)
        {
            case Template:
                Assert.Same(a, b);
                return;
            // Strings must be settled here: a string's own fields hold its length and first
            // character, so the field walk below would take "ab" and "ac" for equal.
            case string or Enum or Color or System.Numerics.Vector3:
                Assert.True(a.Equals(b), $"{path}: {a} against {b}");
                return;
            case IDictionary da:
                var db = (IDictionary)b;
                Assert.Equal(da.Count, db.Count);
                // Values are looked up by key, so the order of the entries doesn't matter. With
                // equal counts, a key missing from b shows up as null against a's value.
                foreach (DictionaryEntry e in da) AssertSameData(e.Value, db[e.Key], $"{path}.{e.Key}", depth + 1);
                return;
            case IList la:
                var lb = (IList)b;
                // The counts are compared first so that lb[i] stays in range and a length
                // difference is reported as such.
                Assert.True(la.Count == lb.Count, $"{path}: {la.Count} items against {lb.Count}");
                for (int i = 0; i < la.Count; i++) AssertSameData(la[i], lb[i], $"{path}[{i}]", depth + 1);
                return;
        }
        if (type.IsPrimitive)
        {
            // Exact, with no tolerance for floats: both ways must turn the same digits into the
            // same number.
            Assert.True(a.Equals(b), $"{path}: {a} against {b}");
            return;
        }
        // GetFields on a class leaves out the private fields of its base classes, so the walk
        // climbs the chain and takes only the declared fields at each level, which also keeps a
        // field from being compared twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                AssertSameData(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}", depth + 1);
        }
    }
}
