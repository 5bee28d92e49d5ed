using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using PalluxEngine.Json;
using PalluxEngine.Logging;
using PalluxEngine.Scene;

namespace SteamPlugin;

/// <summary>
/// Bridge to the desktop plug-in library: initialisation, login and purchase orders. Results arrive through
/// the library's callbacks, which it runs only from <c>sgx_SteamAPI_RunCallbacks</c>; the component pumps it
/// every frame once one of the three operations ran. Login results go to the Lua receiver of the last
/// <see cref="SteamLogin"/>. Main thread only.
/// </summary>
public sealed unsafe class SteamPlatMsg : SceneComponent
{
    /// <summary>Managed shape of the library's result callback.</summary>
    public delegate void OnSteamHttpResponse(int seq, string res, int code);

    /// <summary>Lua-side receiver of login results: ("OnSDKLogin" or "OnLoginFail", text).</summary>
    public delegate void CallLuaFunc(string funcName, string args);

    /// <summary>Extra text of a pay request.</summary>
    public sealed class payType
    {
        public string? amount;
        public string? goodsName;
    }

    /// <summary>Result text of a successful login.</summary>
    public sealed class OnSteamHttpResponseLoginCallbackType
    {
        public string? sdkToken;
        public string? uid;
    }

    private static readonly OnSteamHttpResponse s_loginReceiver = OnSteamHttpResponse_callback;
    private static readonly OnSteamHttpResponse s_orderReceiver = OnSteamHttpResponseOrder_callback;

    private static SteamPlatMsg? _instance;

    private bool isWaitToGetCallBack;

    private event CallLuaFunc? callLuaBack;

    /// <summary>The bridge, created on first use on an object of the active scene (not kept across loads).</summary>
    public static SteamPlatMsg Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = new SceneObject("SteamPlatMsg").Add<SteamPlatMsg>();
            return _instance;
        }
    }

    public override void OnFrame()
    {
        if (isWaitToGetCallBack) SteamNative.sgx_SteamAPI_RunCallbacks();
    }

    public void Init(int gameId, string channel, string sdkInitUrl)
    {
        SteamNative.sgx_SetIsDebug(0);
        SteamNative.sgx_init(gameId, channel);
        SteamNative.sgx_SetBaseUrl(sdkInitUrl);
        LogStream.Log("User is LoggedOn = " + (SteamNative.sgx_SteamUser_BLoggedOn() != 0));
        LogStream.Log("input init success = " + (SteamNative.sgx_SteamInput_Init() != 0));
        isWaitToGetCallBack = true;
    }

    /// <summary>Starts a login; <paramref name="func"/> becomes the only receiver of login results.</summary>
    public void SteamLogin(CallLuaFunc? func)
    {
        callLuaBack = null;
        callLuaBack += func;
        isWaitToGetCallBack = true;
        LogStream.Error("----SteamLogin2222222222222222");
        SteamNative.sgx_SteamHttp_Login(&LoginEntry);
        LogStream.Error("----SteamLogin3333333333333333");
    }

    public void SteamPay(string productId, string orderId, string extraJson)
    {
        LogStream.Log("SteamPay--------------------------");
        try
        {
            int itemid = int.Parse(productId, NumberStyles.Integer, CultureInfo.InvariantCulture);
            payType? pay = ReadRecord<payType>(extraJson);
            if (pay is null) return;
            if (!float.TryParse(pay.amount, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture,
                    out float amount))
                amount = 0f;
            isWaitToGetCallBack = true;
            SteamNative.sgx_SteamHttp_Order(&OrderEntry, orderId, itemid, 1, amount, 1, pay.goodsName ?? "");
        }
        catch (Exception e)
        {
            LogStream.Error(e);
        }
    }

    public void OnSDKLogin(string args)
    {
        LogStream.Log("OnSDKLogin 调用了");
        callLuaBack?.Invoke("OnSDKLogin", args);
    }

    public void OnLoginFail(string args)
    {
        LogStream.Log("OnLoginFail 调用了");
        callLuaBack?.Invoke("OnLoginFail", args);
    }

    public void SetIsWaitToGetCallBack(bool state) => isWaitToGetCallBack = state;

    public bool GetIsWaitToGetCallBack() => isWaitToGetCallBack;

    public static void OnSteamHttpResponseLoginCallback(int seq, string res, int code)
    {
        LogStream.Error("----SteamLogin44444444444444");
        OnSteamHttpResponse_callback(seq, res, code);
    }

    public static void OnSteamHttpResponseOrderCallback(int seq, string res, int code) =>
        OnSteamHttpResponseOrder_callback(seq, res, code);

    private static void OnSteamHttpResponse_callback(int seq, string res, int code)
    {
        // The result may carry the session token: the log gets it masked, the Lua receiver as it came.
        string shown = SteamTokenMask.Mask(res);
        LogStream.Log("OnSteamHttpResponseLoginCallback seq = " + seq + ", res = " + shown + ", code = " + code);
        if (code != 0)
        {
            LogStream.Log("SDKLogin failed!---------------------------------------------");
            LogStream.Log("OnLoginFail " + shown);
            Instance.OnLoginFail("OnLoginFail " + res);
            return;
        }

        LogStream.Log("SDKLogin success!---------------------------------------------");
        OnSteamHttpResponseLoginCallbackType? login;
        try
        {
            login = ReadRecord<OnSteamHttpResponseLoginCallbackType>(res);
        }
        catch (JsonException e)
        {
            LogStream.Error("SDKLogin result is not valid JSON: " + e.Message);
            return;
        }

        if (login is null) return;
        string token = login.sdkToken ?? "";
        try
        {
            Instance.OnSDKLogin(token + "|" + login.uid);
        }
        catch (Exception e) when (token.Length > 0)
        {
            // A failing receiver may quote what it was given.
            LogStream.Error(e.ToString().Replace(token, SteamTokenMask.MaskToken(token), StringComparison.Ordinal));
        }
    }

    private static void OnSteamHttpResponseOrder_callback(int seq, string res, int code)
    {
        LogStream.Log("OnSteamHttpResponseOrderCallback seq = " + seq + ", res = " + SteamTokenMask.Mask(res) + ", code = " + code);
        LogStream.Log(code != 0
            ? "SDKOrder failed!---------------------------------------------"
            : "SDKOrder success!---------------------------------------------");
    }

    /// <summary>An empty text or JSON null gives no record; malformed JSON throws <see cref="JsonException"/>.</summary>
    private static T? ReadRecord<T>(string? json) where T : class =>
        string.IsNullOrEmpty(json) ? null : JsonRecord.FromJson<T?>(json);

    [UnmanagedCallersOnly]
    private static void LoginEntry(int seq, byte* res, int code) => Deliver(s_loginReceiver, seq, res, code);

    [UnmanagedCallersOnly]
    private static void OrderEntry(int seq, byte* res, int code) => Deliver(s_orderReceiver, seq, res, code);

    // An exception must not unwind into the library: the runtime would end the process.
    private static void Deliver(OnSteamHttpResponse receiver, int seq, byte* res, int code)
    {
        try
        {
            receiver(seq, Marshal.PtrToStringUTF8((IntPtr)res) ?? "", code);
        }
        catch (Exception e)
        {
            // The text may quote the result, token included.
            LogStream.Error(SteamTokenMask.Mask(e.ToString()));
        }
    }
}
