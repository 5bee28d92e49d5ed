using System.Collections;
using System.Globalization;
using System.Text.Json;
using PalluxEngine.App;
using PalluxEngine.Json;
using PalluxEngine.Logging;
using PalluxEngine.Web;

namespace Halden.Boot;

/// <summary>The channel configuration, data.json in the streaming assets; read once per process.</summary>
[Serializable]
public sealed class BaseConfig
{
    public int gameId;

    public string? channel;

    public string? gameWebCfgInterface;

    public string? httpUrl;

    public string? resUrlBlock;

    public static BaseConfig? Instance { get; private set; }

    /// <summary>Reads data.json into <see cref="Instance"/> unless it was read before; failures show their dialog and end normally.</summary>
    public static IEnumerator LoadFromJson()
    {
        if (Instance is not null) yield break;
        string url = AotGlobalTool.FortmatUrlByPlatform(AppInfo.StreamingAssetsPath + "/data.json");
        using WebRequest request = WebRequest.Get(url);
        request.MaxBytes = BootLimits.ConfigBytes;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            DialogView.ShowErrorExit("dataJson读取失败(dll)！");
            LogStream.Error(string.Format("com.trelwick.lum data.json读取失败 url:{0}, Result:{1}", LogQuote.Quote(url), request.Result));
            yield break;
        }
        string text = request.Text ?? "";
        LogStream.Log("com.trelwick.lum data.json访问成功 url:" + LogQuote.Quote(url) + " config:" + LogQuote.Quote(text));
        try
        {
            Instance = JsonRecord.FromJson<BaseConfig?>(text);
        }
        catch (JsonException e)
        {
            LogStream.Error(string.Format("com.trelwick.lum data.json解析失败 url:{0} config:{1} {2}", LogQuote.Quote(url), LogQuote.Quote(text), LogQuote.Quote(e.ToString())));
        }
        if (Instance is null)
        {
            DialogView.ShowErrorExit("dataJson解析失败(dll)！");
            LogStream.Error("com.trelwick.lum data.json解析失败 url:" + LogQuote.Quote(url) + ", config:" + LogQuote.Quote(text) + " ");
        }
    }

    /// <summary>The web configuration URL; the values go in as they are, the id in invariant digits whatever the device's culture.</summary>
    public string GetWebReqUrl() =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}?gameId={2}&channel={3}&clientDiff={4}", httpUrl, gameWebCfgInterface, gameId, channel, resUrlBlock);

    internal static void Forget() => Instance = null;
}
