namespace Engine;

/// <summary>
/// Templates by name, so that data files can name the template an entry uses ("carObject":
/// "Car03"). A game registers its templates at start-up, before it loads data that names them;
/// <see cref="Storage.Resources"/> resolves template-typed members through this registry and
/// refuses a name nobody registered. Thread-safe.
/// </summary>
public static class Templates
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="template"/> under its name, replacing one of the same name.</summary>
    public static Template Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (Gate) ByName[template.Name] = template;
        return template;
    }

    /// <summary>Registers a new template built by <paramref name="build"/> under <paramref name="name"/>.</summary>
    public static Template Register(string name, Func<GameObject> build) => Register(new Template(name, build));

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static Template? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The template registered under <paramref name="name"/>; a name nobody registered is an error.</summary>
    public static Template Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"no template named \"{name}\" is registered");

    public static bool Contains(string name) => Find(name) is not null;

    /// <summary>Every registered name, sorted.</summary>
    public static List<string> Names()
    {
        lock (Gate)
        {
            var names = new List<string>(ByName.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
}
