using System.Text.Json;
using FileCodec.CodecFilter;
using PalluxEngine.App;
using PalluxEngine.Json;
using PalluxEngine.Logging;
using PalluxEngine.Resources;

namespace Halden.Boot;

/// <summary>
/// The codec keys of this build, packaged as a JSON resource beside the chain descriptor; without
/// the resource the codecs keep their built-in keys. Codec messages go to the engine log.
/// </summary>
public static class CodecSettingsResource
{
    private const string shortPath = HotMain.RuntimeFolder + "/CodecSettings";

    /// <summary>Resource name: the packaged folder without its leading "Resources/", then "/CodecSettings".</summary>
    public static string ResourceName => HotMain.ResourceName(shortPath);

    public static CodecSettings Load()
    {
        TextResource? text = PackagedResources.LoadText(ResourceName);
        if (text is null) return Wire(new CodecSettingsRecord());
        try
        {
            return Wire(JsonRecord.FromJson<CodecSettingsRecord?>(text.Text) ?? new CodecSettingsRecord());
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Only the kind of fault: the message of a bad member could quote key material.
            LogStream.Error($"com.trelwick.lum CodecSettings unusable ({e.GetType().Name}), built-in keys kept");
            return Wire(new CodecSettingsRecord());
        }
    }

    private static CodecSettings Wire(CodecSettingsRecord record) =>
        record.ToSettings(static () => AppInfo.ProductName, static m => LogStream.Log(m), static m => LogStream.Error(m));
}
