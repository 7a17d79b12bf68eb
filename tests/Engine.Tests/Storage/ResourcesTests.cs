/*
 * Checks how Resources reads JSON and text files below its root, refuses bad ones and caches what
 * it has loaded. Each test writes files into its own temp folder, which the constructor sets as
 * Resources.Root and Dispose replaces with the earlier root. The test types below supply the cases
 * the reader must tell apart, such as fields, properties, enums, nullable elements and constructor
 * parameters. The table of malformed files is used twice, once to check the errors themselves and
 * once to compare source-generated reading with reflection.
 */
using System.Reflection;
using System.Text.Json.Serialization;
using Engine.Storage;
using Xunit.Sdk;

namespace Engine.Tests.Storage;

/// <summary>
/// The values run from 0 to 2, so a file may say 1 for Green, while 7 and -1 are refused as
/// undefined.
/// </summary>
public enum TestPaint { Red, Green, Blue }

/// <summary>
/// Member names must match the JSON exactly, including case. The nullable note accepts null, and
/// float and double are both present because their overflow limits differ.
/// </summary>
public sealed class TestCar
{
    public string carName = "";
    public int speed;
    public float load;
    public double range;
    public TestPaint color;
    public string? note;
    public int Price { get; set; }
}

/// <summary>
/// The nullable annotations matter: a null in tags is an error but in notes it is a value. The
/// list, array and dictionary members let the same null check be tried in different containers.
/// </summary>
public sealed class TestCatalogue
{
    public string title = "";
    public List<TestCar> cars = new();
    public List<string> tags = new();
    public List<string?> notes = new();
    public TestCar[] spares = [];
    public Dictionary<string, List<TestCar>> teams = new();
    public List<TestWheel> wheels = new();
}

/// <summary>
/// Both constructor parameters are required, so a wheel without Size is refused with an error that
/// names it. Record equality lets the tests compare whole wheels.
/// </summary>
public sealed record TestWheel(string Name, int Size);

/// <summary>
/// A second type that can read the same file as TestCatalogue, used to show that the cache keeps
/// types apart.
/// </summary>
public sealed class TestTitleOnly
{
    public string title = "";
}

/// <summary>Reading code for the test types written by the source generator, as a game ships for its own data files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TestCatalogue))]
internal sealed partial class TestCatalogueJson : JsonSerializerContext;

/// <summary>Resources is static: each test points it at its own folder and puts the old root back.</summary>
[Collection(SerialLogCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _previousRoot = Resources.Root;

    public ResourcesTests()
    {
        Resources.Root = _folder.Path;
    }

    public void Dispose()
    {
        // Put back before the folder is deleted, so the static root does not stay on a path that
        // is gone.
        Resources.Root = _previousRoot;
        _folder.Dispose();
    }

    [Fact]
    public void Loads_fields_and_properties_with_comments_trailing_commas_and_enums_by_name_or_number()
    {
        Write("Catalogue.json", """
            // the garage list
            {
              "title": "Garage",
              "cars": [
                { "carName": "Bolt", "speed": 500, "load": 1.5, "color": "Blue", "Price": 300, },
                /* second car */ { "carName": "Brick", "speed": 420, "color": 1, "note": null },
              ],
            }
            """);
        var catalogue = Resources.Load<TestCatalogue>("Catalogue");

        Assert.NotNull(catalogue);
        Assert.Equal("Garage", catalogue.title);
        Assert.Equal(2, catalogue.cars.Count);
        var (bolt, brick) = (catalogue.cars[0], catalogue.cars[1]);
        Assert.Equal(("Bolt", 500, 1.5f, TestPaint.Blue, 300), (bolt.carName, bolt.speed, bolt.load, bolt.color, bolt.Price));
        // The number 1 loads as Green, and the explicit null is accepted because note is nullable.
        Assert.Equal(("Brick", 420, TestPaint.Green, null as string), (brick.carName, brick.speed, brick.color, brick.note));
    }

    [Fact]
    public void Finds_names_in_sub_folders_and_skips_a_byte_order_mark()
    {
        Directory.CreateDirectory(_folder.File("levels"));
        // EF BB BF is the UTF-8 byte order mark. Writing raw bytes puts it in the file for
        // certain, ahead of the JSON.
        File.WriteAllBytes(_folder.File("levels/3.json"), [0xEF, 0xBB, 0xBF, .. "{\"title\":\"three\"}"u8]);
        Assert.Equal("three", Resources.Load<TestTitleOnly>("levels/3")?.title);
    }

    [Theory]
    [InlineData("Nothing")]
    [InlineData("no/such/folder/Nothing")]
    public void Missing_file_loads_as_null(string name)
    {
        // Absence is an ordinary answer, null, even when the folders in the name do not exist. A
        // file that exists but cannot be read as the type throws instead.
        Assert.Null(Resources.Load<TestCatalogue>(name));
        Assert.Null(Resources.LoadText(name, "txt"));
    }

    /// <summary>Each row: a bad file, the JSON path and 1-based line the error must name (null: not checked), and words of the reason.</summary>
    [Theory]
    [InlineData("{ \"cars\": [ {}, {}, { \"speed\": \"fast\" } ] }", "$.cars[2].speed", 1L, "Int32")]
    [InlineData("{\n  \"cars\": [\n    { \"speed\": 12.5 }\n  ]\n}", "$.cars[0].speed", 3L, "Int32")]
    [InlineData("{ \"cars\": [ { \"spede\": 3 } ] }", "$.cars[0].spede", 1L, "'spede'")]
    [InlineData("{ \"Title\": \"wrong case\" }", "$.Title", 1L, "'Title'")]
    [InlineData("{ \"cars\": [ { \"color\": \"Purple\" } ] }", "$.cars[0].color", 1L, "TestPaint")]
    [InlineData("{ \"title\": null }", "$.title", 1L, "null")]
    [InlineData("{ \"cars\": \"none\" }", "$.cars", 1L, "List")]
    [InlineData("{\n  \"title\": \"a\"\n  \"cars\": []\n}", "$", 3L, "")]
    [InlineData("{ \"cars\": [ { \"speed\": 3 }", null, 1L, "")]
    [InlineData("", null, null, "")]
    [InlineData("null", "$", 1L, "null")]
    [InlineData("{ \"cars\": [ {},\n null ] }", "$.cars[1]", 2L, "null")]
    [InlineData("{ \"tags\": [ \"a\", \"b\", null ] }", "$.tags[2]", 1L, "null")]
    [InlineData("{ \"spares\": [ null ] }", "$.spares[0]", 1L, "null")]
    [InlineData("{ \"teams\": { \"red\": [ {}, null ] } }", "$.teams.red[1]", 1L, "null")]
    [InlineData("{ \"teams\": { \"red\": null } }", "$.teams.red", 1L, "null")]
    [InlineData("{ \"cars\": [ { \"load\": 1e39 } ] }", "$.cars[0].load", 1L, "Single")]
    [InlineData("{ \"cars\": [ { \"range\": -1e400 } ] }", "$.cars[0].range", 1L, "Double")]
    [InlineData("{ \"cars\": [ { \"color\": 7 } ] }", "$.cars[0].color", 1L, "TestPaint")]
    [InlineData("{ \"cars\": [ { \"color\": -1 } ] }", "$.cars[0].color", 1L, "TestPaint")]
    [InlineData("{ \"title\": \"a\",\n  \"title\": \"b\" }", "$.title", 2L, "title")]
    [InlineData("{ \"cars\": [ { \"speed\": 1, \"speed\": 2 } ] }", "$.cars[0].speed", 1L, "speed")]
    [InlineData("{ \"wheels\": [ { \"Name\": \"big\" } ] }", "$.wheels[0]", 1L, "Size")]
    public void Malformed_file_throws_naming_file_path_line_and_reason(string json, string? jsonPath, long? line, string reasonWords)
    {
        Write("Bad.json", json);
        var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<TestCatalogue>("Bad"));

        Assert.Equal(_folder.File("Bad.json"), e.FilePath);
        Assert.StartsWith(e.FilePath, e.Message);
        // Null means that the row makes no claim about the path, as for the empty file and the one
        // cut off in the middle of an object.
        if (jsonPath is not null)
        {
            Assert.Equal(jsonPath, e.JsonPath);
            Assert.Contains(" at " + jsonPath, e.Message);
        }
        if (line is not null)
        {
            Assert.Equal(line, e.Line);
            Assert.Contains($"line {line}", e.Message);
        }
        // Needed on its own: rows for plain syntax errors give "" as their words, and every string
        // contains "".
        Assert.NotEmpty(e.Reason);
        Assert.Contains(reasonWords, e.Reason);
        Assert.EndsWith(e.Reason, e.Message);

        // A bad file is not remembered: once fixed, it loads.
        Write("Bad.json", "{ \"title\": \"fixed\" }");
        Assert.Equal("fixed", Resources.Load<TestCatalogue>("Bad")?.title);
    }

    /// <summary>
    /// Takes the rows from the InlineData attributes of the theory above, so a row added there is
    /// also tried with generated code. InlineData ignores the method passed to GetData, hence the
    /// null. The lookup goes by name alone and would throw if that theory gained an overload.
    /// </summary>
    public static IEnumerable<object?[]> MalformedRows() =>
        typeof(ResourcesTests).GetMethod(nameof(Malformed_file_throws_naming_file_path_line_and_reason))!
            .GetCustomAttributes<InlineDataAttribute>().SelectMany(row => row.GetData(null!));

    /// <summary>
    /// Generated reading code must not loosen or change a rule: every bad file above fails at the
    /// same place for the same reason, and a good one reads the same, with or without it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedRows))]
    public void A_source_generated_context_reads_and_refuses_files_exactly_as_reflection_does(string json, string? jsonPath, long? line, string reasonWords)
    {
        // The rows carry four values and the signature has to match them. The last three are not
        // used, because the reflection result is the expectation here.
        _ = (jsonPath, line, reasonWords);
        Write("Bad.json", json);
        // Must come before the generated context is added, or both loads would go through it.
        var byReflection = Assert.Throws<ResourceLoadException>(() => Resources.Load<TestCatalogue>("Bad"));
        Resources.AddTypeInfo(TestCatalogueJson.Default);
        try
        {
            // Makes sure the context really covers the type. Without that, equal results would say
            // nothing about generated code.
            Assert.NotNull(TestCatalogueJson.Default.GetTypeInfo(typeof(TestCatalogue)));
            // The same name can be loaded again because a failed load is not cached.
            var generated = Assert.Throws<ResourceLoadException>(() => Resources.Load<TestCatalogue>("Bad"));
            Assert.Equal((byReflection.JsonPath, byReflection.Line, byReflection.Reason), (generated.JsonPath, generated.Line, generated.Reason));
            Assert.Equal(byReflection.Message, generated.Message);

            Write("Good.json", """
                { "title": "G", "cars": [ { "carName": "Bolt", "speed": 5, "load": 1.5, "range": 2, "color": "Blue", "note": null, "Price": 3 } ],
                  "tags": [ "x" ], "notes": [ null ], "spares": [ { "color": 1 } ], "teams": { "red": [ {} ] }, "wheels": [ { "Name": "w", "Size": 2 } ] }
                """);
            var good = Resources.Load<TestCatalogue>("Good")!;
            Assert.Equal(("G", "Bolt", 1.5f, TestPaint.Blue, 3, TestPaint.Green, new TestWheel("w", 2)),
                (good.title, good.cars[0].carName, good.cars[0].load, good.cars[0].color, good.cars[0].Price, good.spares[0].color, good.wheels[0]));
            Assert.Equal([null], good.notes);
        }
        finally
        {
            // The registration is static like the root. Left in place after a failed assertion, it
            // would change how later tests read TestCatalogue.
            Resources.RemoveTypeInfo(TestCatalogueJson.Default);
        }
    }

    [Fact]
    public void Threads_loading_one_file_at_once_all_get_the_one_object()
    {
        Write("Catalogue.json", "{ \"title\": \"shared\", \"cars\": [ {}, {}, {} ] }");
        const int threads = 8;
        var got = new TestCatalogue?[threads];
        // Lets the eight threads go together. Without it the first could finish before the next
        // starts, and the cache alone would explain the shared object.
        using var start = new Barrier(threads);
        var workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            // A for loop has one variable shared by its lambdas, so each thread needs its own copy
            // to write to its own slot.
            int at = i;
            workers[i] = new Thread(() =>
            {
                start.SignalAndWait();
                got[at] = Resources.Load<TestCatalogue>("Catalogue");
            });
            workers[i].Start();
        }
        // Waiting for the threads ensures that their results are written before they are read.
        foreach (var w in workers) w.Join();
        // Checked first, since eight nulls would also count as the same object.
        Assert.NotNull(got[0]);
        Assert.All(got, g => Assert.Same(got[0], g));
        Assert.Same(got[0], Resources.Load<TestCatalogue>("Catalogue"));
    }

    [Fact]
    public void Nullable_elements_may_be_null_and_every_checked_value_loads()
    {
        // These values sit just inside the limits that the malformed rows cross: 3.4e38 fits a
        // float where 1e39 does not, and -1.7e308 fits a double where -1e400 does not. Colour 2 is
        // the last defined value.
        Write("Catalogue.json", """
            { "notes": [ "a", null ], "tags": [ "x" ], "spares": [ { "load": 3.4e38, "range": -1.7e308, "color": 2 } ],
              "teams": { "red": [ { "carName": "Bolt" } ] }, "wheels": [ { "Name": "big", "Size": 3 } ] }
            """);
        var catalogue = Resources.Load<TestCatalogue>("Catalogue");
        Assert.NotNull(catalogue);
        Assert.Equal(["a", null], catalogue.notes);
        Assert.Equal((3.4e38f, -1.7e308, TestPaint.Blue), (catalogue.spares[0].load, catalogue.spares[0].range, catalogue.spares[0].color));
        Assert.Equal("Bolt", catalogue.teams["red"][0].carName);
        Assert.Equal(new TestWheel("big", 3), catalogue.wheels[0]);
    }

    [Theory]
    [InlineData("../Catalogue")]
    [InlineData("levels/../../Catalogue")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("levels/\0/x")]
    public void Names_that_leave_the_resources_folder_are_refused(string name)
    {
        Write("Catalogue.json", "{ \"title\": \"inside\" }");
        // The three entry points must refuse the same names. "levels/../../Catalogue" starts
        // inside the folder, but its two steps up end above the root.
        foreach (var load in new Action[] { () => Resources.Load<TestCatalogue>(name), () => Resources.LoadText(name, "json"), () => Resources.FullPath(name) })
        {
            var e = Assert.Throws<ResourceLoadException>(load);
            Assert.Contains("resources folder", e.Reason);
            // One row has a NUL in its name, and that must not reach the message as it is.
            Assert.DoesNotContain('\0', e.Message);
        }
        Assert.Equal("inside", Resources.Load<TestCatalogue>("Catalogue")?.title);
    }

    [Fact]
    public void Loaded_assets_are_cached_per_type_and_name_until_cleared()
    {
        Write("Catalogue.json", "{ \"title\": \"first\" }");
        var first = Resources.Load<TestCatalogue>("Catalogue");
        Write("Catalogue.json", "{ \"title\": \"second\" }");

        // The file now says "second", yet the first object comes back. The other type has no entry
        // under this name, so its first load reads the new text.
        Assert.Same(first, Resources.Load<TestCatalogue>("Catalogue"));
        var titleOnly = Resources.Load<TestTitleOnly>("Catalogue");
        Assert.Equal("second", titleOnly?.title);

        // One asset let go: the next load of it reads the file; the others stay as loaded.
        Write("Catalogue.json", "{ \"title\": \"third\" }");
        Resources.Unload<TestTitleOnly>("Catalogue");
        Assert.Equal("third", Resources.Load<TestTitleOnly>("Catalogue")?.title);
        Assert.Same(first, Resources.Load<TestCatalogue>("Catalogue"));

        Resources.ClearCache();
        var reloaded = Resources.Load<TestCatalogue>("Catalogue");
        // Clearing drops the entry that survived the Unload of the other type, so a new object is
        // read from the file as it now stands.
        Assert.NotSame(first, reloaded);
        Assert.Equal("third", reloaded?.title);

        // Another root is another set of files.
        using var other = new TempFolder();
        File.WriteAllText(other.File("Catalogue.json"), "{ \"title\": \"other\" }");
        Resources.Root = other.Path;
        Assert.Equal("other", Resources.Load<TestCatalogue>("Catalogue")?.title);
    }

    [Theory]
    [InlineData("glsl")]
    [InlineData(".glsl")]
    public void LoadText_and_FullPath_resolve_under_the_root(string extension)
    {
        Directory.CreateDirectory(_folder.File("shaders"));
        Write("shaders/lit.glsl", "#version 330\n");
        Assert.Equal("#version 330\n", Resources.LoadText("shaders/lit", extension));
        // FullPath takes the name with its extension and needs no file: fonts/Main.ttf is not
        // created here.
        Assert.Equal(_folder.File("fonts/Main.ttf"), Resources.FullPath("fonts/Main.ttf"));
    }

    /// <summary>
    /// Overwrites an existing file, which the cache test relies on. It does not create folders, so
    /// a test that writes into one has to make it first.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(_folder.File(relative), text);
}
