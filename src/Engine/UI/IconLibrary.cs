using System.Numerics;

namespace Engine.UI;

/// <summary>Icons by name, for the process; the game adds its own at start-up. Safe to call from any thread.</summary>
public static class IconLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Icon> Icons = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Drawn for a name that has no icon: a plain square.</summary>
    public static Icon Missing { get; } = new("missing", [IconPart.Box(Vector2.Zero, Vector2.One)]);

    /// <summary>Adds or replaces an icon under its own name.</summary>
    public static void Add(Icon icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        lock (Gate) Icons[icon.Name] = icon;
    }

    public static bool TryGet(string name, out Icon icon)
    {
        lock (Gate) return Icons.TryGetValue(name, out icon!);
    }

    /// <summary>The icon named <paramref name="name"/>; for an unknown name, logs one error (once per
    /// name) and returns <see cref="Missing"/>.</summary>
    public static Icon Get(string name)
    {
        if (TryGet(name, out var icon)) return icon;
        lock (Gate)
        {
            if (Reported.Add(name)) Log.Error($"ui: no icon named \"{name}\"");
        }
        return Missing;
    }
}
