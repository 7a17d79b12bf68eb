using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>
/// Configuration assets and other data files, found by name under <see cref="Root"/>.
/// <see cref="Load{T}"/> reads <c>Root/name.json</c> with System.Text.Json: public properties and
/// fields, member names matched exactly as written in the class, trailing commas and comments
/// allowed, enums as names or numbers, templates by their registered name (<see cref="Templates"/>),
/// materials as <c>{ "name", "colors": { property: "#RRGGBB" }, "floats" }</c>. The document is checked strictly: a member the class does
/// not have, a value of the wrong type, or null for a non-nullable member is an error.
/// Thread-safe.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type Type, string Name), object> Cache = new();
    private static string _root = DefaultRoot;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(), new TemplateNameConverter(), new MaterialConverter() },
    };

    /// <summary>The <c>Resources</c> folder next to the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Folder that names are resolved against. Setting it drops the cache.</summary>
    public static string Root
    {
        get { lock (Gate) return _root; }
        set
        {
            lock (Gate)
            {
                _root = Path.GetFullPath(value);
                Cache.Clear();
            }
        }
    }

    /// <summary>
    /// Reads the asset stored as <c>Root/name.json</c> (<paramref name="name"/> may hold sub-folders,
    /// e.g. "levels/0"). Returns null when there is no such file; throws
    /// <see cref="ResourceLoadException"/> when it cannot be read as a <typeparamref name="T"/>.
    /// A second load of the same name and type returns the same object.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((typeof(T), name), out object? cached))
                return (T)cached;
            string path = FullPath(name + ".json");
            byte[]? bytes = ReadBytes(path);
            if (bytes is null) return null;
            T asset = Parse<T>(path, bytes);
            Cache[(typeof(T), name)] = asset;
            return asset;
        }
    }

    /// <summary>
    /// The text of <c>Root/name.extension</c> (the extension with or without its dot, or empty), or
    /// null when there is no such file. Not cached. Throws <see cref="ResourceLoadException"/> when
    /// the file exists but cannot be read.
    /// </summary>
    public static string? LoadText(string name, string extension)
    {
        if (extension.Length > 0 && extension[0] != '.') extension = "." + extension;
        return Read(FullPath(name + extension), File.ReadAllText);
    }

    /// <summary>Full path of a file under <see cref="Root"/> (fonts, shaders and the like that a backend opens itself).</summary>
    public static string FullPath(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    /// <summary>Forgets every loaded asset, so the next load reads the file again.</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }

    private static byte[]? ReadBytes(string path) => Read(path, File.ReadAllBytes);

    /// <summary>Null when the file is not there; a <see cref="ResourceLoadException"/> when it is but cannot be read.</summary>
    private static T? Read<T>(string path, Func<string, T> read) where T : class
    {
        try
        {
            return read(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceLoadException(path, null, null, e.Message, e);
        }
    }

    private static T Parse<T>(string path, byte[] bytes) where T : class
    {
        ReadOnlySpan<byte> json = bytes;
        // Editors on some systems save a byte order mark, which the UTF-8 reader refuses.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ResourceLoadException(path, "$", 1, $"the file holds null, not a {typeof(T).Name}");
        }
        catch (JsonException e)
        {
            throw new ResourceLoadException(path, e.Path, e.LineNumber + 1, Reason(e.Message), e);
        }
        catch (NotSupportedException e)
        {
            // The class itself cannot be built from JSON (no usable constructor, an interface member...).
            throw new ResourceLoadException(path, null, null, Reason(e.Message), e);
        }
    }

    /// <summary>The serializer's message without the location it appends (the exception carries that apart).</summary>
    private static string Reason(string message)
    {
        int cut = message.Length;
        foreach (string marker in LocationMarkers)
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut) cut = at;
        }
        return message[..cut].TrimEnd(' ', '.', '|');
    }

    private static readonly string[] LocationMarkers = [" Path: ", " LineNumber: ", " | LineNumber"];
}
