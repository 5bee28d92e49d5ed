using System.Text.Json;
using PalluxEngine.Logging;
using PalluxEngine.Resources;

namespace Halden.Boot;

/// <summary>The packaged digest record, loaded at first use, and its registration as the reverse map.</summary>
public static class Md5RecordHelper
{
    private const string shortPath = HotMain.RuntimeFolder + "/Md5RecordAsset";

    private static Md5RecordAsset? _Instance;

    /// <summary>The record, or null while the resource is missing (each use then tries again).</summary>
    public static Md5RecordAsset? Instance => _Instance ??= Load();

    /// <summary>Registers the record's reverse map with <see cref="StringExtend.ConvertToOriginalEvent"/>, if there is a record.</summary>
    public static void RegisterMd5Reverse()
    {
        Md5RecordAsset? record = Instance;
        if (record is not null)
            StringExtend.ConvertToOriginalEvent += record.GetOriginalStr;
    }

    internal static void Forget() => _Instance = null;

    private static Md5RecordAsset? Load()
    {
        try
        {
            return PackagedResources.LoadData<Md5RecordAsset>(HotMain.ResourceName(shortPath));
        }
        catch (JsonException e)
        {
            // An unreadable record is treated as a missing one: names stay unmapped.
            LogStream.Error($"com.trelwick.lum Md5RecordAsset unreadable: {e.Message}");
            return null;
        }
    }
}
