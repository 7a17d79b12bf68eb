using Engine;
using Engine.App;
using Engine.Storage;

namespace Game.Tests;

/// <summary>Hosts over small scenes made for one test (a fresh runtime and a fresh, empty save folder each).</summary>
internal static class TestScenes
{
    /// <summary>A host whose build list holds the given scenes, started in the first one.</summary>
    public static TestHost Host(params (string Name, Action Build)[] scenes)
    {
        var build = new BuildList();
        foreach (var (name, b) in scenes) build.Add(name, b);
        return new TestHost(build, scenes[0].Name);
    }

    /// <summary>A host on one empty scene: enough for objects, transforms and a fresh store.</summary>
    public static TestHost Empty() => Host(("Empty", () => { }));
}

/// <summary>Lines written to the log while it lives (Log.Listener is one global slot; the test assembly runs serially).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string>? _previous = Log.Listener;
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public LogCapture() => Log.Listener = (level, line) => { lock (_lines) _lines.Add((level, line)); };

    public List<(LogLevel Level, string Line)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public void Dispose() => Log.Listener = _previous;
}

/// <summary>Points the resource folder at a fresh temp folder, and puts the game's own folder back on dispose.</summary>
internal sealed class TempResources : IDisposable
{
    private readonly string _previous = Resources.Root;

    public TempResources()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "game-resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Resources.Root = Path;
        CarComplete.Unload();
        SceneCreator.Unload();
        Tovaran.MoAdsSetting.Unload();
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Write(string name, string json) => System.IO.File.WriteAllText(File(name), json);

    public void Dispose()
    {
        Resources.Root = _previous;
        // The assets read from the temp folder must not leak into later tests.
        CarComplete.Unload();
        SceneCreator.Unload();
        Tovaran.MoAdsSetting.Unload();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>The catalogue names templates "Car00".."Car29": the game's car models, registered as at start-up.</summary>
internal static class CarTemplateNames
{
    public static void EnsureRegistered()
    {
        CarTemplates.Register();
    }
}
