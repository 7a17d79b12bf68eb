using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Storage;

/// <summary>
/// Configuration assets and other data files, found by name under <see cref="Root"/>.
/// <see cref="Load{T}"/> reads <c>Root/name.json</c> with System.Text.Json: public properties and
/// fields, member names matched exactly as written in the class, trailing commas and comments
/// allowed, enums as names or numbers, templates by their registered name (<see cref="Templates"/>),
/// materials as <c>{ "name", "colors": { property: "#RRGGBB" }, "floats" }</c>. The document is checked strictly: a member the class does
/// not have, a member given twice, a value of the wrong type, null for a non-nullable member or
/// element (of a list, array or dictionary), a number too large for its type, an enum number
/// without a named value, or a constructor parameter left out is an error naming the file and the
/// JSON path. A name cannot leave <see cref="Root"/>: a <c>..</c> part, a rooted path or a NUL
/// character is an error too.
/// Thread-safe.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type Type, string Name), object> Cache = new();
    private static string _root = DefaultRoot;
    // Counts the changes that make a file read earlier stale (a new root, a forgotten asset): a
    // file read outside the gate is only kept when none came in between.
    private static long _generation;

    // The reading rules; the options in use are a copy with the resolvers added (see AddTypeInfo).
    private static readonly JsonSerializerOptions Rules = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        Converters = { new StrictEnumConverterFactory(), new FiniteSingleConverter(), new FiniteDoubleConverter(), new TemplateNameConverter(), new MaterialConverter() },
    };

    private static readonly List<IJsonTypeInfoResolver> Resolvers = new();
    private static volatile JsonSerializerOptions _options = WithResolvers(Resolvers);

    private static JsonSerializerOptions Options => _options;

    /// <summary>
    /// Reads the types <paramref name="resolver"/> knows (a <see cref="JsonSerializerContext"/>
    /// made by the source generator) with its ready-made description instead of one built by
    /// reflection at the first load, which costs tens of milliseconds per type. The rules stay
    /// the same (the options and converters are these, not the context's own); types it does not
    /// know are read as before. Adding the same resolver again changes nothing; adding one drops
    /// the descriptions made so far, not the loaded assets.
    /// </summary>
    public static void AddTypeInfo(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
        {
            if (Resolvers.Contains(resolver)) return;
            Resolvers.Add(resolver);
            _options = WithResolvers(Resolvers);
        }
    }

    /// <summary>Stops using <paramref name="resolver"/>: its types are read by reflection again (for tests that compare both ways).</summary>
    public static void RemoveTypeInfo(IJsonTypeInfoResolver resolver)
    {
        lock (Gate)
        {
            if (Resolvers.Remove(resolver)) _options = WithResolvers(Resolvers);
        }
    }

    private static JsonSerializerOptions WithResolvers(List<IJsonTypeInfoResolver> resolvers)
    {
        var chain = new IJsonTypeInfoResolver[resolvers.Count + 1];
        resolvers.CopyTo(chain);
        chain[^1] = new DefaultJsonTypeInfoResolver();
        return new JsonSerializerOptions(Rules) { TypeInfoResolver = JsonTypeInfoResolver.Combine(chain) };
    }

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
                _generation++;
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
        long generation;
        lock (Gate)
        {
            if (Cache.TryGetValue((typeof(T), name), out object? cached))
                return (T)cached;
            generation = _generation;
        }
        // Read and parsed outside the gate, so files of different kinds are read side by side
        // (start-up reads several on worker threads at once).
        string path = FullPath(name, ".json");
        byte[]? bytes = ReadBytes(path);
        if (bytes is null) return null;
        T asset = Parse<T>(path, bytes);
        lock (Gate)
        {
            // Another thread read the same file meanwhile: everyone gets the one object.
            if (Cache.TryGetValue((typeof(T), name), out object? first))
                return (T)first;
            if (generation == _generation) Cache[(typeof(T), name)] = asset;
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
        return Read(FullPath(name, extension), File.ReadAllText);
    }

    /// <summary>
    /// Full path of a file under <see cref="Root"/> (fonts, shaders and the like that a backend opens
    /// itself). Throws <see cref="ResourceLoadException"/> for a name that would leave the folder.
    /// </summary>
    public static string FullPath(string relative) => FullPath(relative, "");

    private static string FullPath(string name, string extension)
    {
        string? problem = name switch
        {
            null or "" => "the resource name is empty",
            _ when name.Contains('\0') => "the resource name holds a NUL character",
            _ when Path.IsPathRooted(name) => "the resource name is an absolute path",
            _ when HasParentPart(name) => "the resource name has a '..' part",
            _ => null,
        };
        string root = Root;
        string? full = null;
        if (problem is null)
        {
            full = Path.GetFullPath(Path.Combine(root, name + extension));
            // Belt and braces: whatever the name, the file must be inside the folder.
            if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                problem = "the resource name points elsewhere";
        }
        if (problem is not null)
            throw new ResourceLoadException(Printable(name ?? "") + extension, null, null, problem + ": names cannot leave the resources folder");
        return full!;
    }

    private static bool HasParentPart(string name)
    {
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") return true;
        }
        return false;
    }

    /// <summary>A name fit for a message: control characters shown as escapes.</summary>
    private static string Printable(string name)
    {
        var text = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>Forgets the loaded <typeparamref name="T"/> named <paramref name="name"/>, so its next load reads the file again.</summary>
    public static void Unload<T>(string name) where T : class
    {
        lock (Gate)
        {
            Cache.Remove((typeof(T), name));
            _generation++;
        }
    }

    /// <summary>Forgets every loaded asset, so the next load reads the file again.</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            _generation++;
        }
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
            T asset = JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ResourceLoadException(path, "$", 1, $"the file holds null, not a {typeof(T).Name}");
            // A context per file: it is not thread-safe, and files are read on several threads at once.
            if (FindNullElement(asset, typeof(T), null, "$", 0, new NullabilityInfoContext()) is { } at)
                throw new ResourceLoadException(path, at.Path, LineOf(json, at.Path), at.Reason);
            return asset;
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

    /// <summary>
    /// The first null among the elements of lists, arrays and dictionaries whose element type is
    /// declared non-nullable. The serializer checks members against their annotations, not
    /// elements: <c>List&lt;string&gt;</c> and <c>List&lt;string?&gt;</c> are one type at run time,
    /// so the member's own annotation says which it is.
    /// </summary>
    private static (string Path, string Reason)? FindNullElement(object value, Type type, NullabilityInfo? nullability, string path, int depth, NullabilityInfoContext nullabilityOf)
    {
        // The reader refuses documents deeper than 64; the objects it built cannot be deeper.
        if (depth > 64) return null;
        JsonTypeInfo info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (JsonPropertyInfo property in info.Properties)
                {
                    if (property.Get is null || property.Get(value) is not { } member) continue;
                    NullabilityInfo? memberNullability = property.AttributeProvider switch
                    {
                        FieldInfo f => nullabilityOf.Create(f),
                        PropertyInfo p => nullabilityOf.Create(p),
                        _ => null,
                    };
                    if (FindNullElement(member, member.GetType(), memberNullability, path + "." + property.Name, depth + 1, nullabilityOf) is { } found)
                        return found;
                }
                return null;
            case JsonTypeInfoKind.Enumerable:
            {
                NullabilityInfo? element = nullability?.ElementType ?? (nullability?.GenericTypeArguments is [var only] ? only : null);
                int index = 0;
                foreach (object? item in (System.Collections.IEnumerable)value)
                {
                    string at = $"{path}[{index++}]";
                    if (item is null)
                    {
                        if (element?.ReadState == NullabilityState.NotNull) return (at, $"null is not allowed here: the list holds {info.ElementType!.Name} values");
                        continue;
                    }
                    if (FindNullElement(item, item.GetType(), element, at, depth + 1, nullabilityOf) is { } found) return found;
                }
                return null;
            }
            case JsonTypeInfoKind.Dictionary:
            {
                NullabilityInfo? element = nullability?.GenericTypeArguments is [_, var second] ? second : null;
                foreach (System.Collections.DictionaryEntry entry in (System.Collections.IDictionary)value)
                {
                    string at = $"{path}.{entry.Key}";
                    if (entry.Value is null)
                    {
                        if (element?.ReadState == NullabilityState.NotNull) return (at, $"null is not allowed here: the dictionary holds {info.ElementType!.Name} values");
                        continue;
                    }
                    if (FindNullElement(entry.Value, entry.Value.GetType(), element, at, depth + 1, nullabilityOf) is { } found) return found;
                }
                return null;
            }
            default:
                return null;
        }
    }

    /// <summary>The 1-based line where the value at <paramref name="jsonPath"/> starts, or null when it is not found.</summary>
    private static long? LineOf(ReadOnlySpan<byte> json, string jsonPath)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open container: its element index (arrays) or the last member name (objects).
        var open = new List<(bool IsArray, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        open[^1] = (false, 0, reader.GetString());
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        continue;
                }
                if (open.Count > 0 && open[^1].IsArray) open[^1] = (true, open[^1].Index + 1, null);
                if (PathOf(open) == jsonPath)
                    return 1 + json[..(int)reader.TokenStartIndex].Count((byte)'\n');
                if (reader.TokenType == JsonTokenType.StartObject) open.Add((false, 0, null));
                else if (reader.TokenType == JsonTokenType.StartArray) open.Add((true, -1, null));
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    private static string PathOf(List<(bool IsArray, int Index, string? Name)> open)
    {
        var path = new System.Text.StringBuilder("$");
        foreach (var (isArray, index, name) in open)
        {
            if (isArray) path.Append('[').Append(index).Append(']');
            else if (name is not null) path.Append('.').Append(name);
        }
        return path.ToString();
    }

    /// <summary>Enums as names or numbers, as the standard converter reads them, but only numbers that have a name.</summary>
    private sealed class StrictEnumConverterFactory : JsonConverterFactory
    {
        private readonly JsonStringEnumConverter _names = new();

        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert), _names.CreateConverter(typeToConvert, options))!;
    }

    private sealed class StrictEnumConverter<T>(JsonConverter inner) : JsonConverter<T> where T : struct, Enum
    {
        private readonly JsonConverter<T> _inner = (JsonConverter<T>)inner;
        private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
        private static readonly ulong AllFlags = AllNamedBits();

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            T value = _inner.Read(ref reader, typeToConvert, options);
            if (Enum.IsDefined(value) || (IsFlags && (Bits(value) & ~AllFlags) == 0)) return value;
            throw new JsonException($"{Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)} is not a named value of {typeof(T).Name} ({string.Join(", ", Enum.GetNames<T>())})");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => _inner.Write(writer, value, options);

        // The raw bits whatever the underlying type, so that negative and 64-bit values compare too.
        private static ulong Bits(T value) => System.Runtime.CompilerServices.Unsafe.SizeOf<T>() switch
        {
            1 => System.Runtime.CompilerServices.Unsafe.As<T, byte>(ref value),
            2 => System.Runtime.CompilerServices.Unsafe.As<T, ushort>(ref value),
            4 => System.Runtime.CompilerServices.Unsafe.As<T, uint>(ref value),
            _ => System.Runtime.CompilerServices.Unsafe.As<T, ulong>(ref value),
        };

        private static ulong AllNamedBits()
        {
            ulong all = 0;
            foreach (T v in Enum.GetValues<T>()) all |= Bits(v);
            return all;
        }
    }

    /// <summary>Numbers too large for a float or double read as infinity by default; a data file never means that.</summary>
    private abstract class FiniteConverter<T> : JsonConverter<T> where T : struct, System.Numerics.IFloatingPointIeee754<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"The JSON value could not be converted to {typeof(T)}.");
            T value = Get(ref reader);
            if (!T.IsFinite(value)) throw new JsonException($"the number is out of range for {typeof(T)}");
            return value;
        }

        protected abstract T Get(ref Utf8JsonReader reader);
    }

    private sealed class FiniteSingleConverter : FiniteConverter<float>
    {
        protected override float Get(ref Utf8JsonReader reader) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDoubleConverter : FiniteConverter<double>
    {
        protected override double Get(ref Utf8JsonReader reader) => reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
