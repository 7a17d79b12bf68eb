using Engine.Rendering;

namespace Engine;

/// <summary>Loads scenes from the build list. A load asked for during a frame happens at that frame's end.</summary>
public static class SceneManager
{
    private static SceneSystem S => Runtime.Current.Scenes;

    public static Scene ActiveScene => S.Active;
    /// <summary>Number of scenes in the build list.</summary>
    public static int SceneCount => S.Build.Count;
    public static BuildList BuildList => S.Build;

    public static void LoadScene(string name) => S.Request(name);
    public static void LoadScene(int buildIndex) => S.Request(S.NameOf(buildIndex));
    public static SceneLoad LoadSceneAsync(string name) => S.Request(name);
    public static SceneLoad LoadSceneAsync(int buildIndex) => S.Request(S.NameOf(buildIndex));

    /// <summary>Raised after a scene was built and its objects had their creation hooks.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.Loaded += value;
        remove => S.Loaded -= value;
    }
}

internal sealed class SceneSystem(Runtime runtime, BuildList build)
{
    private SceneLoad? _pending;
    internal event Action<Scene>? Loaded;

    public BuildList Build { get; } = build;
    public Scene Active { get; private set; } = new("", -1);
    public Scene Persistent { get; } = new("DontDestroyOnLoad", -1);
    internal Scene ActiveSceneForNewObjects => Active;
    public bool HasPending => _pending is not null;

    public string NameOf(int index)
    {
        if (index < 0 || index >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"build list has {Build.Count} scenes");
        return Build.NameAt(index);
    }

    public SceneLoad Request(string name)
    {
        if (!Build.Contains(name)) throw new ArgumentException($"no scene named \"{name}\" in the build", nameof(name));
        // A later request in the same frame replaces an earlier one; both handles complete.
        var load = new SceneLoad(name);
        if (_pending is not null) _replaced.Add(_pending);
        _pending = load;
        return load;
    }

    private readonly List<SceneLoad> _replaced = new();

    /// <summary>Runs the pending load, if any (end of frame).</summary>
    public void RunPending()
    {
        if (_pending is null) return;
        var load = _pending;
        _pending = null;
        LoadNow(load.SceneName);
        load.IsDone = true;
        foreach (var r in _replaced) r.IsDone = true;
        _replaced.Clear();
    }

    /// <summary>
    /// Destroys every object that does not survive loads, puts the scene settings (sky, fog, sun)
    /// back to their defaults so that no scene inherits the last one's, then builds the named scene.
    /// Objects that destroy themselves while the scene is made (a later copy of a kept object
    /// removing itself in its creation hook) are gone before any Start or step runs.
    /// </summary>
    public void LoadNow(string name)
    {
        var builder = Build.BuilderOf(name) ?? throw new ArgumentException($"no scene named \"{name}\" in the build");
        runtime.UnloadScene();
        RenderSettings.Reset();
        Active.IsLoaded = false;
        Active = new Scene(name, Build.IndexOf(name)) { IsLoaded = true };
        runtime.BuildBatch(builder, name);
        try { Loaded?.Invoke(Active); }
        catch (Exception e) { Log.Error($"scene-loaded handler failed: {e}"); }
        runtime.RunDestroyQueue();
    }
}
