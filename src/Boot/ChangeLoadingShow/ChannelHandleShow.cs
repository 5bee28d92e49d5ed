using System.Collections;
using System.Text.Json;
using PalluxEngine.App;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.UI;
using PalluxEngine.Web;

namespace Halden.Boot;

/// <summary>
/// The loading screen's regulatory notice: reads the distribution channel from data.json once per process
/// and shows the notice text with the 16+ age image for the honor and huawei channels, the 12+ image for
/// every other. Relies on the descendants "extraInfo", "ageInfo", "ImageAgeTip" and "ImageAgeTip16".
/// </summary>
public sealed class ChannelHandleShow : SceneComponent
{
    /// <summary>Shared text written into the data.json log line; nothing here sets it.</summary>
    public static string? baseJson;

    private static string? channel;

    private const string extraString =
        "*抵制不良游戏，拒绝盗版游戏，注意自我防护，谨防受骗上当。适度游戏益脑，沉迷游戏伤身，合理安排时间，享受健康生活。*\n"
        + "*本网络游戏适合年满16周岁以上的用户使用。请你确认已如实进行实名注册，为了您的健康，请合理控制游戏时间。*\n"
        + "闽新广数[2016]407号 新广出审[2016]2390号 ISBN 978-7-482-15306-9 软著登记号:{0}\n";

    private TextLabel? extraInfo;
    private SceneObject? ageTwelve;
    private SceneObject? ageSixteen;

    private const string RegistrationNumber = "2021SR0736518";
    private const string JarPrefix = "jar:file://";

    /// <summary>The notice every channel is shown.</summary>
    public static string NoticeText => string.Format(extraString, RegistrationNumber);

    public override void OnCreate()
    {
        try
        {
            SceneObject? info = FindObject(Owner, "extraInfo");
            SceneObject? age = FindObject(Owner, "ageInfo");
            if (info is not null) extraInfo = info.Get<TextLabel>();
            age?.Activate(true);
            ageTwelve = FindObject(Owner, "ImageAgeTip");
            ageSixteen = FindObject(Owner, "ImageAgeTip16");
            if (ageTwelve is null || ageSixteen is null)
            {
                LogStream.Log("ChannelHandleShow age is null!");
                return;
            }
        }
        catch (Exception ex)
        {
            LogStream.Exception(ex);
            return;
        }
        StartTask(GetChannel(found =>
        {
            LogStream.Log("ChannelHandleShow channel is:" + found);
            HandleShow(found);
        }));
    }

    /// <summary>The first scene object at or below <paramref name="parent"/> named <paramref name="name"/>, inactive ones included.</summary>
    public SceneObject? FindObject(SceneObject? parent, string name)
    {
        if (parent is null) return null;
        if (parent.Name == name) return parent;
        foreach (SceneObject child in parent.Children)
        {
            if (FindObject(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Reads the channel from data.json of the streaming assets (cached for the process) and calls back with it.</summary>
    public static IEnumerator LoadFromJson(Action<string> callBack)
    {
        if (channel is not null)
        {
            callBack(channel);
            yield break;
        }
        string url = AppInfo.StreamingAssetsPath + "/data.json";
        if (!url.StartsWith(JarPrefix, StringComparison.Ordinal)) url = JarPrefix + url;
        using WebRequest request = WebRequest.Get(url);
        request.MaxBytes = BootLimits.ConfigBytes;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
            throw new BootException(string.Format("data.json读取失败 url:{0}, Result:{1}", LogQuote.Quote(url), request.Result));
        LogStream.Log("data.json访问成功 url:" + LogQuote.Quote(url) + " config:" + baseJson);

        // The text, not the bytes: it drops a byte order mark, as the boot's own read of this file does.
        using JsonDocument json = JsonDocument.Parse(request.Text ?? "");
        if (json.RootElement.ValueKind != JsonValueKind.Object || !json.RootElement.TryGetProperty("channel", out JsonElement member))
            yield break;
        channel = member.ValueKind == JsonValueKind.String ? member.GetString() ?? "" : member.GetRawText();
        callBack(channel);
    }

    /// <summary>Forgets the cached channel (a fresh process, for tests).</summary>
    internal static void ForgetChannel() => channel = null;

    private IEnumerator GetChannel(Action<string> callBack)
    {
        yield return LoadFromJson(callBack);
    }

    private void HandleShow(string? found)
    {
        if (string.IsNullOrEmpty(found))
        {
            LogStream.Log("ChannelHandleShow failed,channel is null");
            return;
        }
        string lower = found.ToLowerInvariant();
        if (lower.StartsWith("honor", StringComparison.Ordinal) || lower.StartsWith("huawei", StringComparison.Ordinal))
        {
            LogStream.Log("ChannelHandleShow start fix");
            if (extraInfo is not null) extraInfo.Text = NoticeText;
            ageSixteen!.Activate(true);
            ageTwelve!.Activate(false);
        }
        else
        {
            if (extraInfo is not null) extraInfo.Text = NoticeText;
            LogStream.Log("ChannelHandleShow start fix----");
            ageSixteen!.Activate(false);
            ageTwelve!.Activate(true);
        }
    }
}
