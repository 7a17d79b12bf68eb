namespace Engine;

/// <summary>A loaded scene: its name, its build position (-1 outside the build list) and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    public List<GameObject> GetRootObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.Current.AllObjects)
            if (go.Scene == this && go.Transform.Parent is null && !go.IsDestroyed) list.Add(go);
        return list;
    }

    public override string ToString() => $"Scene {Name} #{BuildIndex}";
}

/// <summary>The scenes a build knows: a name and a builder that creates the scene's objects.</summary>
public sealed class BuildList
{
    private readonly List<(string Name, Action Builder)> _build = new();
    private readonly Dictionary<string, Action> _extra = new();

    /// <summary>Appends a scene to the build list (its position is its build index).</summary>
    public BuildList Add(string name, Action builder)
    {
        if (IndexOf(name) >= 0 || _extra.ContainsKey(name)) throw new ArgumentException($"scene \"{name}\" is listed twice");
        _build.Add((name, builder));
        return this;
    }

    /// <summary>A scene reachable by name only, outside the build list and its count (tools, showcases).</summary>
    public BuildList AddUnlisted(string name, Action builder)
    {
        if (IndexOf(name) >= 0 || _extra.ContainsKey(name)) throw new ArgumentException($"scene \"{name}\" is listed twice");
        _extra[name] = builder;
        return this;
    }

    public int Count => _build.Count;
    public string NameAt(int index) => _build[index].Name;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0 || _extra.ContainsKey(name);

    internal Action? BuilderOf(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) return _build[i].Builder;
        return _extra.TryGetValue(name, out var b) ? b : null;
    }

    public IEnumerable<string> Names => _build.Select(b => b.Name);

    /// <summary>Every name a load accepts: the build list in order, then the unlisted scenes in name order.</summary>
    public IReadOnlyList<string> AllNames
    {
        get
        {
            var extra = _extra.Keys.ToArray();
            Array.Sort(extra, StringComparer.Ordinal);
            return [.. Names, .. extra];
        }
    }
}

/// <summary>A scene load that completes at the end of the frame; a routine can yield it.</summary>
public sealed class SceneLoad : CustomWait
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    public override bool KeepWaiting => !IsDone;
}
