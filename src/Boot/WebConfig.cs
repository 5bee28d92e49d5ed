using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using PalluxEngine.Json;
using PalluxEngine.Logging;
using PalluxEngine.Tasks;
using PalluxEngine.Web;

namespace Halden.Boot;

/// <summary>The web configuration: where the current hot-update files are. Read once per process, retried when unreachable.</summary>
[Serializable]
public sealed partial class WebConfig
{
    public string? dllUrl;

    /// <summary>Failed requests since the last success.</summary>
    public static int rReconnetCount;

    /// <summary>The pause before a retry.</summary>
    public static readonly WaitSeconds Reconnet = new(1f);

    /// <summary>
    /// Real time a request may take before it counts as a connection error (then the usual retries and the
    /// network dialog); a stalled service would otherwise hold the boot on the loading screen. Zero waits indefinitely.
    /// </summary>
    public static TimeSpan RequestTimeout { get; set; } = s_defaultRequestTimeout;

    private static readonly TimeSpan s_defaultRequestTimeout = TimeSpan.FromSeconds(10);

    public static WebConfig? Instance { get; private set; }

    /// <summary>Reads the web configuration unless it was read before, and sets the remote version and root.</summary>
    public static IEnumerator ReadGm(string url)
    {
        if (Instance is not null) yield break;
        using WebRequest request = WebRequest.Get(url);
        request.Timeout = RequestTimeout;
        request.MaxBytes = BootLimits.ConfigBytes;
        yield return request.Send();
        string text = request.Text ?? "";
        WebConfigOuter? outer = null;
        bool dataRead = true;
        if (request.Result == WebRequestResult.Success)
        {
            try
            {
                (outer, dataRead) = ParseReply(text);
            }
            catch (JsonException)
            {
                // A reply that is no configuration at all: no version can be taken from it.
                throw Unusable("gm配置解析失败(dll)!", url, text);
            }
        }
        if (outer?.code != "200")
        {
            GmConnetError(url, request.Result);
            throw new BootException();
        }
        LogStream.Log("com.trelwick.lum gm访问成功 url:" + LogQuote.Quote(url) + " config:" + LogQuote.Quote(text));
        Instance = dataRead ? outer.data ?? new WebConfig() : null;
        if (Instance is null) throw Unusable("gm配置解析失败(dll)!", url, text);
        Match version = TrailingVersion().Match(Instance.dllUrl ?? "");
        // A number too large for a version part is no version either: the reply comes from the network.
        if (version.Success && Version.TryParse(version.Value, out Version? gm))
        {
            VersionRecord.Instance.GmVersion = gm;
            VersionRecord.Instance.RemoteRoot = Instance.dllUrl;
            rReconnetCount = 0;
            yield break;
        }
        throw Unusable("gm配置中未发现dllUrl，请联系技术人员(dll)！", url, text);
    }

    /// <summary>Shows <paramref name="dialog"/> and makes the error that ends the boot task.</summary>
    private static BootException Unusable(string dialog, string url, string text)
    {
        DialogView.ShowErrorExit(dialog);
        return new BootException("com.trelwick.lum gm.dllUrl 解析失败！url:" + LogQuote.Quote(url) + " gmJson:" + LogQuote.Quote(text));
    }

    /// <summary>
    /// The reply envelope. A <c>data</c> member that is no configuration still leaves the <c>code</c> readable
    /// (false second), so a service reporting a failure is retried; a reply without a string <c>code</c> raises.
    /// </summary>
    private static (WebConfigOuter? Outer, bool DataRead) ParseReply(string text)
    {
        try
        {
            return (JsonRecord.FromJson<WebConfigOuter?>(text), true);
        }
        catch (JsonException)
        {
            using JsonDocument reply = JsonDocument.Parse(text);
            if (reply.RootElement.ValueKind == JsonValueKind.Object && reply.RootElement.TryGetProperty("code", out JsonElement code)
                && code.ValueKind == JsonValueKind.String)
                return (new WebConfigOuter { code = code.GetString() }, false);
            throw;
        }
    }

    private static void GmConnetError(string url, WebRequestResult result) => LoadGame.Ins.StartTask(OnGmConnetError(url, result));

    private static IEnumerator OnGmConnetError(string url, WebRequestResult result)
    {
        LogStream.Error(string.Format("com.trelwick.lum gm访问读取失败！url:{0} Result:{1}", LogQuote.Quote(url), result));
        if (rReconnetCount < 10)
        {
            yield return Reconnet;
            LoadGame.Ins.Init();
            rReconnetCount++;
        }
        else
        {
            DialogView.ShowErrorExit("网络连接失败，请检查网络权限(dll)！");
        }
    }

    internal static void Forget()
    {
        Instance = null;
        rReconnetCount = 0;
        RequestTimeout = s_defaultRequestTimeout;
    }

    [GeneratedRegex(@"\d+\.\d+\.\d+$")]
    private static partial Regex TrailingVersion();
}
