using System.Numerics;

namespace Engine;

/// <summary>
/// Base of scene objects and components: a name, a destroyed flag, and the destroy and
/// instantiate operations. A destroyed object stays a valid reference; test
/// <see cref="IsDestroyed"/> (or <see cref="Alive"/>) where the game keeps references that may
/// outlive their object.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (its hooks ran, it left the scene).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine's null test: not null and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys the object at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        Runtime.Current.QueueDestroy(o, delay);
    }

    /// <summary>Destroys the object now: its destruction hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        Runtime.Current.DestroyNow(o);
    }

    /// <summary>Builds a fresh object tree from <paramref name="template"/> at a world pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.Instantiate(template, parent, position, rotation, true);

    /// <summary>Builds <paramref name="template"/>'s tree ahead, out of the scene (see <see cref="PreparedObject"/>).</summary>
    public static PreparedObject Prepare(Template template) => Runtime.Current.Prepare(template);

    /// <summary>Puts a prepared tree in the scene at a world pose, optionally under a parent, as
    /// <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/> would build it now.</summary>
    public static GameObject Instantiate(PreparedObject prepared, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.Adopt(prepared, parent, position, rotation, true);

    /// <summary>Puts a prepared tree in the scene with its authored local pose, under <paramref name="parent"/> (or at the root).</summary>
    public static GameObject Instantiate(PreparedObject prepared, Transform? parent = null)
        => Runtime.Current.Adopt(prepared, parent, default, default, false);

    /// <summary>Builds from a template with its authored local pose, under <paramref name="parent"/> (or at the root).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Runtime.Current.Instantiate(template, parent, default, default, false);

    /// <summary>Builds a new object from the template that <paramref name="original"/> was made from.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(TemplateOf(original), position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => Instantiate(TemplateOf(original), parent);

    /// <summary>Instantiates the template of a component's object and returns the same component type on the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Instantiate(original.GameObject, position, rotation, parent).GetComponent<T>()
           ?? throw new InvalidOperationException($"template {original.GameObject.Name} built no {typeof(T).Name}");

    private static Template TemplateOf(GameObject original)
        => original.SourceTemplate ?? throw new InvalidOperationException(
            $"cannot instantiate \"{original.Name}\": it was not built from a template");

    /// <summary>First active component of type T in the running scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => Runtime.Current.FindObjectOfType<T>();

    /// <summary>Every active component of type T, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : Component => Runtime.Current.FindObjectsOfType<T>();

    /// <summary>Keeps the object (a root) when another scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.SurvivesLoads = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
