using System.Text.Json;

namespace Device.Localisation;

/// <summary>A term table file as written in the assets.</summary>
internal sealed record TableFile(string? language, string? code, bool rightToLeft, bool? enabled, Dictionary<string, string>? terms);

/// <summary>
/// Reads the localisation files from a parsed document rather than through the serializer, which would otherwise be
/// set up at start for these two small files. The rules are the serializer's for the two records: strict JSON (no
/// comments, no trailing commas), property names matched exactly, unknown properties skipped, the last of a repeated
/// property kept, a file of just null read as nothing, and a value of the wrong kind makes the file not parse
/// (<see cref="JsonException"/>).
/// </summary>
internal static class LocalisationFiles
{
    /// <summary>The index's "tables": the term tables' asset names in order (an entry may be null).</summary>
    public static string?[]? ReadIndex(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (IsNull(document)) return null;
        string?[]? tables = null;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Name != "tables") continue;
            if (property.Value.ValueKind == JsonValueKind.Null)
            {
                tables = null;
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Array) throw WrongKind(property);
            tables = new string?[property.Value.GetArrayLength()];
            int i = 0;
            foreach (var name in property.Value.EnumerateArray()) tables[i++] = StringOrNull(name);
        }
        return tables;
    }

    /// <summary>One term table, or null when the file is just null.</summary>
    public static TableFile? ReadTable(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (IsNull(document)) return null;
        string? language = null, code = null;
        bool rightToLeft = false;
        bool? enabled = null;
        Dictionary<string, string>? terms = null;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            switch (property.Name)
            {
                case "language": language = StringOrNull(property.Value); break;
                case "code": code = StringOrNull(property.Value); break;
                case "rightToLeft": rightToLeft = Boolean(property) ?? throw WrongKind(property); break;
                case "enabled": enabled = property.Value.ValueKind == JsonValueKind.Null ? null : Boolean(property) ?? throw WrongKind(property); break;
                case "terms": terms = Terms(property); break;
            }
        }
        return new TableFile(language, code, rightToLeft, enabled, terms);
    }

    /// <summary>Whether the document is just null; anything but an object or null does not parse.</summary>
    private static bool IsNull(JsonDocument document) => document.RootElement.ValueKind switch
    {
        JsonValueKind.Object => false,
        JsonValueKind.Null => true,
        _ => throw new JsonException("the file is not a JSON object"),
    };

    private static Dictionary<string, string>? Terms(JsonProperty property)
    {
        if (property.Value.ValueKind == JsonValueKind.Null) return null;
        if (property.Value.ValueKind != JsonValueKind.Object) throw WrongKind(property);
        var terms = new Dictionary<string, string>();
        // A term without translation (null) is kept as the serializer keeps it.
        foreach (var term in property.Value.EnumerateObject()) terms[term.Name] = StringOrNull(term.Value)!;
        return terms;
    }

    private static bool? Boolean(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static string? StringOrNull(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException("a " + value.ValueKind + " where a text was expected"),
    };

    private static JsonException WrongKind(JsonProperty property) => new("\"" + property.Name + "\" holds a " + property.Value.ValueKind);
}
