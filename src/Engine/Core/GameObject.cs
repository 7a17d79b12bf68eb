namespace Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// A new object joins the active scene as a root; parent it through its <see cref="Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.Current;
        Scene = Runtime.Scenes.ActiveSceneForNewObjects;
        Id = Runtime.Register(this);
    }

    internal Runtime Runtime { get; }
    /// <summary>Creation order within the run; used to keep event orders stable.</summary>
    internal long Id { get; set; }
    /// <summary>Built ahead by <see cref="Runtime.Prepare"/> and not yet in its scene: no id, no hooks, found by nothing.</summary>
    internal bool OffBooks => Prepared is not null;
    /// <summary>The prepared tree this object belongs to while it waits out of the scene.</summary>
    internal PreparedObject? Prepared { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    /// <summary>The template this object was built from, if any (root of the built tree).</summary>
    public Template? SourceTemplate { get; internal set; }
    internal bool SurvivesLoads { get; set; }
    internal bool InHierarchyCache = true;

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (value == _tag) return;
            Runtime.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Physics layer index (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            if (value == _layer) return;
            _layer = value;
            Runtime.Physics.OnLayerChanged(this);
        }
    }

    /// <summary>The layer by name; unknown names are refused with an error.</summary>
    public string LayerName
    {
        get => Layers.LayerToName(_layer);
        set
        {
            int l = Layers.NameToLayer(value);
            if (l < 0) throw new ArgumentException($"unknown physics layer \"{value}\"", nameof(value));
            Layer = l;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => InHierarchyCache && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (value == _activeSelf || IsDestroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    public IReadOnlyList<Component> Components => ComponentList;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Runtime.AttachComponent(this, c);
        return c;
    }

    /// <summary>First component of type T on this object (enabled or not), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r;
    }

    /// <summary>
    /// First T on this object or below it, depth first, among active objects (this object is
    /// searched even when inactive only if <paramref name="includeInactive"/> is set).
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(r, includeInactive);
        return r;
    }

    /// <summary>First T on this object or on its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
}
