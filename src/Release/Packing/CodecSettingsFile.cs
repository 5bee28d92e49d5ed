using System.Text.Json;
using FileCodec.CodecFilter;

namespace Halden.Release;

/// <summary>Codec keys read from a JSON file of the packaged codec settings' form.</summary>
public static class CodecSettingsFile
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>The keys in <paramref name="path"/>, or the built-in keys when it is null.</summary>
    /// <exception cref="ArgumentException">The file is not a settings object, or a key is out of range.</exception>
    public static CodecSettings Load(string? path, string productName, Action<string> logError)
    {
        CodecSettingsRecord record;
        if (path is null)
        {
            record = new CodecSettingsRecord();
        }
        else
        {
            try
            {
                record = JsonSerializer.Deserialize<CodecSettingsRecord>(File.ReadAllText(path), s_json)
                    ?? throw new ArgumentException($"settings file {path} holds no settings");
            }
            catch (JsonException e)
            {
                throw new ArgumentException($"settings file {path} is not valid: {e.Message}", e);
            }
        }
        try
        {
            return record.ToSettings(() => productName, logError: logError);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"settings file {path} is not valid: {e.Message}", e);
        }
    }
}
