using System.Text.Json;
using System.Text.Json.Serialization;

namespace PalluxEngine.Json;

/// <summary>
/// Maps records to JSON objects by member name: public fields and properties, names matched exactly;
/// members missing from the JSON keep their defaults and unknown JSON members are ignored.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions s_compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions s_indented = CreateOptions(indented: true);

    public static string ToJson(object? record, bool indented = false) =>
        record is null ? "" : JsonSerializer.Serialize(record, record.GetType(), indented ? s_indented : s_compact);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed JSON.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, s_compact);
    }

    /// <summary>Sets the members of an existing record that the JSON object names; others stay as they are.</summary>
    public static void Overwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        using JsonDocument doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("A JSON object was expected.");
        Type type = record.GetType();
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (type.GetField(p.Name) is { IsInitOnly: false, IsStatic: false } field)
                field.SetValue(record, p.Value.Deserialize(field.FieldType, s_compact));
            else if (type.GetProperty(p.Name) is { CanWrite: true } prop && prop.GetIndexParameters().Length == 0
                     && prop.SetMethod is { IsPublic: true, IsStatic: false })
                prop.SetValue(record, p.Value.Deserialize(prop.PropertyType, s_compact));
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
