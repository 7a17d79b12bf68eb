namespace Engine;

/// <summary>
/// A named recipe that builds a fresh object tree: what an editor would call a prefab. The
/// recipe creates objects and components and sets their authored values; the components'
/// creation hooks run after the whole tree is built, so they see every authored value.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree (hooks deferred by the caller); marks the root with this template.</summary>
    internal GameObject Build()
    {
        var root = _build();
        root.SourceTemplate = this;
        return root;
    }

    public override string ToString() => $"Template {Name}";
}
