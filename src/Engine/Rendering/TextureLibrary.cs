using Engine.Storage;

namespace Engine.Rendering;

/// <summary>
/// Textures by name, for the process. The game defines its own at start-up (<see cref="Define"/>
/// with the code that makes one, made at its first look-up, or <see cref="Add"/> a made one); a name
/// nobody defined is read once as a PNG under <see cref="Resources.Root"/>. Every look-up of a
/// name returns the same texture. Safe to call from any thread.
/// </summary>
public static class TextureLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Texture> Made = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Texture>> Makers = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Returned for a name that has no texture: a small magenta and black checkerboard, loud on purpose.</summary>
    public static Texture Missing { get; } = Texture.Checker(8, 2, new Color(1f, 0f, 1f), Color.Black);

    /// <summary>Defines the texture <paramref name="name"/>, made by <paramref name="make"/> at its first
    /// look-up; replaces an earlier texture of that name.</summary>
    public static void Define(string name, Func<Texture> make)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Gate)
        {
            Made.Remove(name);
            Makers[name] = make;
        }
    }

    /// <summary>Adds or replaces a texture under its own name.</summary>
    public static void Add(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        lock (Gate)
        {
            Makers.Remove(texture.Name);
            Made[texture.Name] = texture;
        }
    }

    /// <summary>The texture named <paramref name="name"/>; when there is none (or it cannot be made or
    /// read), logs one error for the name and returns <see cref="Missing"/>.</summary>
    public static Texture Get(string name)
    {
        if (TryGet(name, out var texture, out string? error)) return texture;
        lock (Gate)
        {
            if (Reported.Add(name)) Log.Error($"texture: {error}");
        }
        return Missing;
    }

    public static bool TryGet(string name, out Texture texture) => TryGet(name, out texture, out _);

    private static bool TryGet(string name, out Texture texture, out string? error)
    {
        lock (Gate)
        {
            error = null;
            if (Made.TryGetValue(name, out texture!)) return true;
            try
            {
                if (Makers.Remove(name, out var make)) texture = make();
                else if (File.Exists(Resources.FullPath(name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png")))
                    texture = Texture.Load(name);
                else
                {
                    error = $"no texture named \"{name}\"";
                    return false;
                }
            }
            catch (Exception e)
            {
                error = $"\"{name}\" could not be made: {e.Message}";
                texture = Missing;
                Made[name] = Missing;
                return false;
            }
            Made[name] = texture;
            return true;
        }
    }
}
