namespace Engine;

/// <summary>
/// The templates known by name, for data that names its template (a catalogue entry, a level
/// file). Registration lasts for the process; a template is a recipe and holds no scene state,
/// so one registration serves every runtime. Registering the same template again is harmless;
/// a second, different template under a name already taken is an authoring fault and throws.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (Gate)
        {
            if (ByName.TryGetValue(template.Name, out var known))
            {
                if (ReferenceEquals(known, template)) return;
                throw new InvalidOperationException($"two different templates are named \"{template.Name}\"");
            }
            ByName.Add(template.Name, template);
        }
    }

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static Template? Find(string? name)
    {
        if (name is null) return null;
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>The template registered under <paramref name="name"/>; throws naming it when there is none.</summary>
    public static Template Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"no template is registered under the name \"{name}\"");

    public static bool Contains(string name) => Find(name) is not null;
}
