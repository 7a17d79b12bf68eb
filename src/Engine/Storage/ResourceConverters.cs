/*
 * Converts template and material members between JSON and live objects for System.Text.Json, which
 * calls Read and Write on the converters registered with it. A template is looked up by name in
 * Templates, whereas a material is built from an object, with its nested maps walked by ReadMap.
 * Input of the wrong shape, an unknown template name or an unknown material member ends in a
 * JsonException whose text names the problem. Both readers start on the value's first token and
 * must finish on its last, as the serializer requires.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Storage;

/// <summary>A template member is written as the template's registered name (see <see cref="Templates"/>).</summary>
internal sealed class TemplateNameConverter : JsonConverter<Template>
{
    /// <summary>
    /// With false, the serializer deals with null itself: a JSON null becomes a null reference
    /// without reaching Read, and a null value never reaches Write.
    /// </summary>
    public override bool HandleNull => false;

    public override Template Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"a template is given by its name (a string), not {Describe(reader.TokenType)}");
        string name = reader.GetString()!;
        return Templates.Find(name) ?? throw new JsonException($"no template named \"{name}\"");
    }

    public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.Name);

    /// <summary>
    /// Words a token type for the error messages of both converters, so 42 in place of a template
    /// ends in "not a number". Types without a phrase fall back to their enum name.
    /// </summary>
    internal static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.String => "a string",
        _ => t.ToString(),
    };
}

/// <summary>
/// A material member is an object: <c>{ "name": "Sky", "colors": { "_TopColor": "#3D8FE0" },
/// "floats": { "_Glow": 0.5 } }</c>, every part optional, colours as "#RRGGBB" or "#RRGGBBAA".
/// </summary>
internal sealed class MaterialConverter : JsonConverter<Material>
{
    public override bool HandleNull => false;

    public override Material Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a material is an object with \"name\", \"colors\" and \"floats\", not {TemplateNameConverter.Describe(reader.TokenType)}");
        var m = new Material();
        // Each pass starts on a property name and steps to its value. The case must leave the
        // reader on that value's last token, so that the next Read lands on a following name or
        // the closing brace. An empty object skips the loop and returns a new Material as
        // constructed.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string member = reader.GetString()!;
            reader.Read();
            switch (member)
            {
                case "name":
                    if (reader.TokenType != JsonTokenType.String) throw new JsonException("a material's \"name\" is a string");
                    m.Name = reader.GetString()!;
                    break;
                case "colors":
                    ReadMap(ref reader, "colors", (ref Utf8JsonReader r, string key) =>
                    {
                        if (r.TokenType != JsonTokenType.String) throw new JsonException($"colour \"{key}\" is a \"#RRGGBB\" string");
                        string hex = r.GetString()!;
                        // Parsing failures are rethrown as JsonException so that they carry the
                        // key and the rejected text; other exception types pass through.
                        try { m.SetColor(key, Color.FromHex(hex)); }
                        catch (Exception e) when (e is FormatException or OverflowException)
                        {
                            throw new JsonException($"colour \"{key}\" is \"{hex}\", not \"#RRGGBB\" or \"#RRGGBBAA\"");
                        }
                    });
                    break;
                case "floats":
                    ReadMap(ref reader, "floats", (ref Utf8JsonReader r, string key) =>
                    {
                        if (r.TokenType != JsonTokenType.Number) throw new JsonException($"value \"{key}\" is a number");
                        m.SetFloat(key, r.GetSingle());
                    });
                    break;
                // Unknown members are refused, not skipped, so a misspelling such as "color" is
                // reported.
                default:
                    throw new JsonException($"a material has no member '{member}' (it has \"name\", \"colors\" and \"floats\")");
            }
        }
        return m;
    }

    /// <summary>
    /// The reader is a ref struct passed by reference, which a lambda can't capture and Action
    /// can't declare, hence this delegate type.
    /// </summary>
    private delegate void EntryReader(ref Utf8JsonReader reader, string key);

    /// <summary>
    /// Calls entry once per property with the reader on its value, and returns on the map's closing
    /// brace. An entry must consume no more than that value.
    /// </summary>
    private static void ReadMap(ref Utf8JsonReader reader, string what, EntryReader entry)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a material's \"{what}\" is an object of property names");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            reader.Read();
            entry(ref reader, key);
        }
    }

    public override void Write(Utf8JsonWriter writer, Material value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("name", value.Name);
        writer.WriteEndObject();
    }
}
