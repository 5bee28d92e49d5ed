using System.Text.Json;
using System.Text.Json.Serialization;

namespace Halden.Release;

/// <summary>
/// How a release stores its files: the chain descriptor (0 = plain files and plain names) and whether the
/// application ships the digest record that maps digested names back to plain ones.
/// </summary>
public sealed record ReleaseSettings
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    [JsonPropertyName("descriptor")]
    public ulong Descriptor { get; init; }

    [JsonPropertyName("digestRecord")]
    public bool DigestRecord { get; init; } = true;

    /// <summary>The settings built into the tool from the game's release settings.</summary>
    public static ReleaseSettings Default { get; } = LoadDefault();

    /// <exception cref="ArgumentException">The text is not a settings object.</exception>
    public static ReleaseSettings Parse(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<ReleaseSettings>(json, s_json)
                ?? throw new ArgumentException($"release settings {source} hold no settings");
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"release settings {source} are not valid: {e.Message}", e);
        }
    }

    private static ReleaseSettings LoadDefault()
    {
        using Stream stream = typeof(ReleaseSettings).Assembly.GetManifestResourceStream("release-settings.json")
            ?? throw new InvalidOperationException("the tool was built without its release settings");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "release-settings.json");
    }
}
