/*
 * Fixes the rules of three kinds of singleton. For scene components such as EventManager the last
 * one created takes the slot; a SingletonScriptDontDestroy keeps the first through scene loads; a
 * SingletonScriptObject is read once from the Resources file named after its class, or made with
 * defaults when there is none. The small classes at the top give the tests types of their own.
 * Asset instances are static and outlive a test, so the asset tests call Unload before they first
 * read Instance.
 */
using Engine;
using Engine.App;
using Engine.Storage;
using Tovaran;

namespace Game.Tests.core;

/// <summary>
/// Adds nothing, so what the tests see is the behaviour of the base class.
/// </summary>
public sealed class TestMusic : SingletonScriptDontDestroy<TestMusic> { }

/// <summary>
/// A neighbour on the duplicate's object, to show that only the duplicate component is removed.
/// </summary>
public sealed class Marker : Component { }

/// <summary>
/// No file of this name is written, so Instance has to fall back to an object with the defaults
/// below.
/// </summary>
public sealed class AbsentSettings : SingletonScriptObject<AbsentSettings>
{
    public List<string> names = new();
    public int count = 7;
}

public sealed class FileSettings : SingletonScriptObject<FileSettings>
{
    public List<string> names = new();
    /// <summary>
    /// Differs from the counts the tests write (3, 4 and 5), so a default can't be mistaken for a
    /// value that was read.
    /// </summary>
    public int count = 7;
}

public class SingletonTests
{
    [Fact]
    public void The_last_scene_singleton_created_wins_and_none_is_destroyed()
    {
        using var host = TestScenes.Host(("Two", () =>
        {
            new GameObject("First").AddComponent<EventManager>();
            new GameObject("Second").AddComponent<EventManager>();
            new GameObject("Paint").AddComponent<ColorManager>();
        }));
        host.Step();

        var first = host.Get("First").GetComponent<EventManager>()!;
        var second = host.Get("Second").GetComponent<EventManager>()!;
        Assert.Same(second, EventManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.IsActiveAndEnabled);
        // Each class has a slot of its own.
        Assert.Same(host.Get("Paint").GetComponent<ColorManager>(), ColorManager.Instance);
    }

    [Fact]
    public void A_destroyed_scene_singleton_stays_registered_until_the_next_scene_registers_its_own()
    {
        GameObject? hubObject = null;
        using var host = TestScenes.Host(
            ("A", () => hubObject = new GameObject("Hub")),
            ("B", () => new GameObject("Hub B").AddComponent<EventManager>()),
            ("C", () => { }));
        // Kept in a variable so that the component can still be compared after its scene has
        // destroyed it.
        var hub = hubObject!.AddComponent<EventManager>();
        host.Step();

        // Scene C has no hub, so nothing takes over the slot.
        SceneManager.LoadScene("C");
        host.Step();
        Assert.True(hub.IsDestroyed);
        // In a scene without a hub, Instance therefore gives a destroyed component, not null; a
        // null check alone doesn't tell the two apart.
        Assert.Same(hub, EventManager.Instance);

        SceneManager.LoadScene("B");
        host.Step();
        Assert.Same(host.Get("Hub B").GetComponent<EventManager>(), EventManager.Instance);
    }

    [Fact]
    public void A_run_long_singleton_keeps_the_first_and_a_later_copy_removes_only_its_component()
    {
        using var host = TestScenes.Host(
            ("Menu", () => new GameObject("Music").AddComponent<TestMusic>()),
            ("Garage", () =>
            {
                // Marker goes on first, so the object already has another component when the
                // second TestMusic arrives and is turned away.
                var copy = new GameObject("Music copy");
                copy.AddComponent<Marker>();
                copy.AddComponent<TestMusic>();
            }));
        var first = host.Get("Music").GetComponent<TestMusic>()!;
        Assert.Same(first, TestMusic.Instance);

        SceneManager.LoadScene("Garage");
        host.Step(2);

        Assert.False(first.IsDestroyed);
        Assert.Same(first, TestMusic.Instance);
        Assert.Same(first, host.Get("Music").GetComponent<TestMusic>());
        var copyObject = host.Get("Music copy");
        Assert.False(copyObject.IsDestroyed);
        Assert.Null(copyObject.GetComponent<TestMusic>());
        Assert.NotNull(copyObject.GetComponent<Marker>());
        // The filter passes over a destroyed component that may still be listed; Marker alone is
        // left.
        Assert.Single(copyObject.Components, c => !c.IsDestroyed);

        // The kept one survives loads; the copy's object was a scene object like any other.
        SceneManager.LoadScene("Menu");
        host.Step(2);
        Assert.False(first.IsDestroyed);
        Assert.True(copyObject.IsDestroyed);
        Assert.Same(first, TestMusic.Instance);
    }

    [Fact]
    public void A_run_long_singleton_of_an_earlier_run_does_not_block_the_next_run()
    {
        TestMusic first;
        // The first host is disposed before the next one starts. If its instance kept the slot,
        // the next run's TestMusic would count as a later copy and lose its component.
        using (var host = TestScenes.Host(("Menu", () => new GameObject("Music").AddComponent<TestMusic>())))
            first = host.Get("Music").GetComponent<TestMusic>()!;
        using var next = TestScenes.Host(("Menu", () => new GameObject("Music").AddComponent<TestMusic>()));
        next.Step();

        var mine = next.Get("Music").GetComponent<TestMusic>();
        Assert.NotNull(mine);
        Assert.NotSame(first, mine);
        Assert.Same(mine, TestMusic.Instance);
    }

    [Fact]
    public void A_missing_asset_is_logged_once_and_the_same_default_object_serves_every_later_call()
    {
        using var resources = new TempResources();
        // Drops an instance left by an earlier test, so that the first read below really looks for
        // the file. The log capture starts afterwards and sees only what the reads write.
        AbsentSettings.Unload();
        using var log = new LogCapture();

        var settings = AbsentSettings.Instance;
        Assert.Same(settings, AbsentSettings.Instance);
        Assert.Same(settings, AbsentSettings.Instance);

        // One line for three reads. In spite of its wording nothing is written to disk, as the two
        // file checks show.
        Assert.Equal([(LogLevel.Info, "Creating Resources/AbsentSettings.asset")], log.Lines);
        Assert.Empty(settings.names);
        Assert.Equal(7, settings.count);
        Assert.False(File.Exists(resources.File("AbsentSettings.asset")));
        Assert.False(File.Exists(resources.File("AbsentSettings.json")));
    }

    [Fact]
    public void A_present_asset_is_read_from_the_file_of_its_class_name_once()
    {
        using var resources = new TempResources();
        FileSettings.Unload();
        resources.Write("FileSettings.json", """{ "names": ["a", "b"], "count": 3 }""");
        using var log = new LogCapture();

        var settings = FileSettings.Instance;
        // Changed after the first read: a second read of the file would give a count of 4 and no
        // names.
        resources.Write("FileSettings.json", """{ "names": [], "count": 4 }""");

        Assert.Same(settings, FileSettings.Instance);
        Assert.Equal(["a", "b"], settings.names);
        Assert.Equal(3, settings.count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unloaded_asset_is_read_from_its_file_again_without_what_was_changed_on_it()
    {
        using var resources = new TempResources();
        FileSettings.Unload();
        resources.Write("FileSettings.json", """{ "count": 3 }""");
        var settings = FileSettings.Instance;
        // What a test that tries another value does before it puts the shipped one back.
        settings.count = 99;
        // Has to drop the loaded object as well as the slot; if the same object came back, the
        // count would still be 99.
        FileSettings.Unload();

        var again = FileSettings.Instance;
        Assert.NotSame(settings, again);
        Assert.Equal(3, again.count);
        FileSettings.Unload();
    }

    /// <summary>
    /// The rows are a wrong element type, a wrong value type, an unknown member and a document cut
    /// short. For the last one the path is null, which means it is not checked.
    /// </summary>
    [Theory]
    [InlineData("{ \"names\": [1] }", "$.names[0]")]
    [InlineData("{ \"count\": \"many\" }", "$.count")]
    [InlineData("{ \"colour\": 3 }", "$.colour")]
    [InlineData("{ \"names\": [", null)]
    public void A_malformed_asset_fails_naming_the_file_every_time_and_never_becomes_a_default(string json, string? jsonPath)
    {
        using var resources = new TempResources();
        FileSettings.Unload();
        resources.Write("FileSettings.json", json);
        using var log = new LogCapture();

        // The second attempt shows that a failed read leaves nothing in the slot: it must throw
        // again instead of returning a default or half-filled object.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var e = Assert.Throws<ResourceLoadException>(() => FileSettings.Instance);
            Assert.Equal(resources.File("FileSettings.json"), e.FilePath);
            Assert.Contains("FileSettings.json", e.Message);
            if (jsonPath is not null) Assert.Equal(jsonPath, e.JsonPath);
        }
        // A bad file must not be treated like a missing one, which would log this line and carry
        // on with defaults.
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("Creating Resources/"));

        // Once the file is mended (and read again), it loads.
        resources.Write("FileSettings.json", """{ "count": 5 }""");
        // The failed reads never filled the slot, so clearing the resource cache is enough here
        // and no Unload is needed.
        Resources.ClearCache();
        Assert.Equal(5, FileSettings.Instance.count);
        // Leaves the slot empty, so the count of 5 doesn't reach the next test.
        FileSettings.Unload();
    }
}
