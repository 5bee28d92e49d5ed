/*
 * Offers static entry points for login, payment, ads, device data and bundle reading that do no
 * work and keep no state. Arguments are not read, so null or malformed text passes without an
 * exception, and no call has to come before another. GetSystemRegion alone has a side effect, a
 * log entry that depends on the platform.
 */
using PalluxEngine.App;
using PalluxEngine.Logging;

namespace Corvane.Platform.IOS;

/// <summary>
/// The iOS SDK facade. The iOS SDK is not part of this build, so every operation returns at once; string
/// results are empty.
/// </summary>
public class CallIOSSdk
{
    public static void callLogin(string loginInfo)
    {
    }

    public static void sdkCommonCall(string loginInfo)
    {
    }

    public static void sdkLogout(string logoutInfo)
    {
    }

    public static void sdkBuy(string buyInfo)
    {
    }

    public static void sdkQuitGame(string quitInfo)
    {
    }

    /// <summary>
    /// The result is empty rather than null, so a caller can measure or join it without a null
    /// check.
    /// </summary>
    public static string sdkGetMac() => "";

    public static string sdkGetIPv6() => "";

    public static string sdkGetDeviceInfo() => "";

    public static void sdkUserInfo(string userInfo)
    {
    }

    public static string sdkGetCommonCallStr(string userInfo) => "";

    public static string sdkGetConfig(string configInfo) => "";

    public static void payOrderWithProductId(string productId, string goodsAmount, string orderId, string extrinfo)
    {
    }

    public static void adsInit(string initStr)
    {
    }

    public static void isAdReady(string placementId)
    {
    }

    public static void callAD(string placementId)
    {
    }

    public static void RoleInfoSumbit(string json)
    {
    }

    public static void BIChangeAccount()
    {
    }

    public static string readBundleTextWithPath(string path) => "";

    public static string readBundleDataWithPath(string pathname) => "";

    public static void callAssetUnZip(string zipFile, string targetPath)
    {
    }

    public static void gotoUrl(string tipWords, string okWords, string channelApkUrl)
    {
    }

    public static void isNotificationOpen()
    {
    }

    public static void callSdkInit(string info)
    {
    }

    public static void getIDFA()
    {
    }

    /// <summary>The system region; outside iOS it says that it was called by mistake.</summary>
    public static string GetSystemRegion()
    {
        // The platform decides only whether the message, which says the wrong method was called,
        // is logged; the empty string comes back either way.
        if (AppInfo.Platform != PlatformId.IPhone) LogStream.Log("调错方法了GetSystemRegion+++");
        return "";
    }
}
