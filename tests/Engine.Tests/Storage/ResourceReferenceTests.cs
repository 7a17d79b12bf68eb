/*
 * Checks how Resources.Load turns references inside a JSON data file into engine objects. Each
 * test writes Look.json into its own temp folder, which the constructor makes the resources root,
 * and loads it as TestLevelLook. A template is given as a string and must come back as the
 * registered instance, while a material is built from an inline object. A bad reference must raise
 * ResourceLoadException with the file, the JSON path and the reason.
 */
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class TestGarageEntry
{
    public string carName = "";
    public Template? carObject;
}

public sealed class TestLevelLook
{
    public Material? skybox;
    public List<TestGarageEntry> cars = new();
}

/// <summary>Data files name templates by their registered name and describe materials inline.</summary>
[Collection(SerialLogCollection.Name)]
public sealed class ResourceReferenceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test changed it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;
    /// <summary>
    /// Static because xUnit creates a new object of this class for each test: the same instance is
    /// registered again each time, and Assert.Same can compare against it.
    /// </summary>
    private static readonly Template Van = new("RefTest.Van", () => new GameObject("Van"));
    private static readonly Template Truck = new("RefTest.Truck", () => new GameObject("Truck"));

    public ResourceReferenceTests()
    {
        // Registering the same template again is harmless, so every test may do it.
        Templates.Register(Van);
        Templates.Register(Truck);
        Resources.Root = _folder.Path;
    }

    public void Dispose()
    {
        // The root is static and outlives the test, so it is put back before the folder it points
        // to goes away.
        Resources.Root = _previousRoot;
        _folder.Dispose();
    }

    [Fact]
    public void Template_members_resolve_to_the_registered_templates_and_null_stays_empty()
    {
        // The last two entries differ on purpose: a written null and a missing member must both
        // leave the field null.
        Write("""
            { "cars": [
                { "carName": "a", "carObject": "RefTest.Van" },
                { "carName": "b", "carObject": "RefTest.Truck" },
                { "carName": "c", "carObject": null },
                { "carName": "d" } ] }
            """);
        var look = Resources.Load<TestLevelLook>("Look")!;

        Assert.Same(Van, look.cars[0].carObject);
        Assert.Same(Truck, look.cars[1].carObject);
        Assert.Null(look.cars[2].carObject);
        Assert.Null(look.cars[3].carObject);
        Assert.Same(Van, Templates.Get("RefTest.Van"));
    }

    [Fact]
    public void A_material_reads_its_name_colours_and_floats()
    {
        Write("""
            { "skybox": { "name": "Dusk", "colors": { "_TopColor": "#102030", "_HorizonColor": "#FF800080" },
                          "floats": { "_Glow": 0.25 } } }
            """);
        var sky = Resources.Load<TestLevelLook>("Look")!.skybox!;

        Assert.Equal("Dusk", sky.Name);
        Assert.Equal(Color.FromHex("#102030"), sky.GetColor("_TopColor"));
        Assert.Equal(Color.FromHex("#FF800080"), sky.GetColor("_HorizonColor"));
        // 0.25 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(0.25f, sky.GetFloat("_Glow"));
    }

    /// <summary>Each row: a bad reference, the JSON path the error names and words of its reason.</summary>
    [Theory]
    [InlineData("{ \"cars\": [ {}, { \"carObject\": \"RefTest.Bus\" } ] }", "$.cars[1].carObject", "no template named \"RefTest.Bus\"")]
    [InlineData("{ \"cars\": [ { \"carObject\": 3 } ] }", "$.cars[0].carObject", "by its name")]
    [InlineData("{ \"skybox\": \"blue\" }", "$.skybox", "is an object")]
    [InlineData("{ \"skybox\": { \"colours\": {} } }", "$.skybox", "no member 'colours'")]
    [InlineData("{ \"skybox\": { \"colors\": { \"_TopColor\": \"#12\" } } }", "$.skybox", "\"#12\"")]
    [InlineData("{ \"skybox\": { \"colors\": { \"_TopColor\": \"#GG0000\" } } }", "$.skybox", "\"#GG0000\"")]
    [InlineData("{ \"skybox\": { \"floats\": { \"_Glow\": \"high\" } } }", "$.skybox", "is a number")]
    public void A_bad_reference_names_the_file_the_member_and_the_reason(string json, string jsonPath, string reasonWords)
    {
        Write(json);
        var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<TestLevelLook>("Look"));

        Assert.Equal(_folder.File("Look.json"), e.FilePath);
        // A prefix is enough here: an error inside a material may point deeper than "$.skybox",
        // for instance at one of its colours.
        Assert.StartsWith(jsonPath, e.JsonPath);
        Assert.Contains(reasonWords, e.Reason);
    }

    /// <summary>
    /// The name is fixed because the tests load "Look", to which the loader adds ".json".
    /// </summary>
    private void Write(string json) => File.WriteAllText(_folder.File("Look.json"), json);
}
