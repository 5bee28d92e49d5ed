using System.Globalization;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using SteamPlugin;

namespace Halden.Platform.Tests;

public sealed class SteamBridgeTests : IDisposable
{
    /// <summary>
    /// Twenty characters long, so its masked form is sixteen asterisks followed by cdef.
    /// </summary>
    private const string Token = "tok-0123456789abcdef";
    private readonly EngineLog _log;
    private readonly List<(string Name, string Args)> _received = [];
    /// <summary>
    /// Read when the instance is created, before a test can switch the culture, so that Dispose can
    /// put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public SteamBridgeTests()
    {
        Engine.Reset();
        SteamStandIn.Reset();
        _log = new EngineLog();
    }

    public void Dispose()
    {
        _log.Dispose();
        CultureInfo.CurrentCulture = _culture;
        Engine.Reset();
    }

    /// <summary>
    /// Serves as the login receiver and keeps arrival order, so tests can compare the whole
    /// sequence and notice extra calls.
    /// </summary>
    private void Receive(string name, string args) => _received.Add((name, args));

    /// <summary>
    /// Needs the exact text and level, and is satisfied by one matching entry; it proves nothing
    /// about order or repetition.
    /// </summary>
    private bool Logged(string message, LogType type = LogType.Log) => _log.Entries.Contains((message, type));

    [Fact]
    public void InitCallsTheLibraryInOrderAndStartsPumping()
    {
        // Sets what the two native queries answer; both values reappear in the log lines checked
        // below.
        SteamStandIn.SetFlags(loggedOn: true, inputInit: false);
        SteamPlatMsg bridge = SteamPlatMsg.Instance;
        // Creating the bridge does not set the waiting flag, so three frames pass without a pump.
        PlayerLoop.Step(0.02f, 3);
        Assert.Equal(0, SteamStandIn.PumpCount);
        Assert.False(bridge.GetIsWaitToGetCallBack());

        // Init sets the waiting flag although no request is pending. From then on each frame pumps
        // once, so the three frames stepped below give a count of 3.
        bridge.Init(7, "steam", "http://127.0.0.1:9/sdk");

        Assert.Equal(
            ["sgx_SetIsDebug(0)", "sgx_init(7,steam)", "sgx_SetBaseUrl(http://127.0.0.1:9/sdk)", "sgx_SteamUser_BLoggedOn()", "sgx_SteamInput_Init()"],
            SteamStandIn.Journal);
        Assert.True(Logged("User is LoggedOn = True"));
        Assert.True(Logged("input init success = False"));
        Assert.True(bridge.GetIsWaitToGetCallBack());
        PlayerLoop.Step(0.02f, 3);
        Assert.Equal(3, SteamStandIn.PumpCount);

        bridge.SetIsWaitToGetCallBack(false);
        PlayerLoop.Step(0.02f);
        Assert.Equal(3, SteamStandIn.PumpCount);
    }

    /// <summary>
    /// The receiver gets the token and the uid joined by a bar. A missing member leaves its side
    /// empty, so {} gives "|", and unknown members are ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}", Token + "|42")]
    [InlineData("{\"sdkToken\":\"" + Token + "\"}", Token + "|")]
    [InlineData("{}", "|")]
    [InlineData("{\"uid\":\"42\",\"extra\":[1,2]}", "|42")]
    public void LoginSuccessReachesTheReceiverFromThePumpOnly(string result, string expected)
    {
        SteamStandIn.ScriptLogin(0, result);
        SteamPlatMsg.Instance.SteamLogin(Receive);

        // The answer is already scripted, yet SteamLogin itself must not deliver it; only the
        // frame stepped below may.
        Assert.Empty(_received);
        // These markers carry error level on a normal login too, so a test that counts errors has
        // to filter by message.
        Assert.True(Logged("----SteamLogin2222222222222222", LogType.Error));
        Assert.True(Logged("----SteamLogin3333333333333333", LogType.Error));
        Assert.True(SteamPlatMsg.Instance.GetIsWaitToGetCallBack());
        PlayerLoop.Step(0.02f);

        Assert.Equal([("OnSDKLogin", expected)], _received);
        Assert.True(Logged("SDKLogin success!---------------------------------------------"));
        Assert.True(Logged("OnSDKLogin 调用了"));
        // No result callback clears the flag.
        Assert.True(SteamPlatMsg.Instance.GetIsWaitToGetCallBack());
    }

    [Fact]
    public void TheTokenIsMaskedInTheLogButReachesLuaWhole()
    {
        string result = "{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}";
        SteamStandIn.ScriptLogin(0, result);
        // Code 3 makes the same text a failure, covering the second path on which a token reaches
        // both the receiver and the log.
        SteamStandIn.ScriptLogin(3, result);
        SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);
        SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);

        Assert.Equal([("OnSDKLogin", Token + "|42"), ("OnLoginFail", "OnLoginFail " + result)], _received);
        // Searching for the token without its last four characters finds an unmasked copy but not
        // the masked form, which legitimately ends in cdef.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(Token[..^4], StringComparison.Ordinal));
        string masked = "{\"sdkToken\":\"****************cdef\",\"uid\":\"42\"}";
        Assert.True(Logged("OnSteamHttpResponseLoginCallback seq = 1, res = " + masked + ", code = 0"));
        Assert.True(Logged("OnLoginFail " + masked));

        SteamStandIn.ScriptOrder(0, result);
        SteamPlatMsg.Instance.SteamPay("1", "o-1", "{\"amount\":\"1\"}");
        PlayerLoop.Step(0.02f);
        // Logins and orders share one sequence: after two logins this order is number 3.
        Assert.True(Logged("OnSteamHttpResponseOrderCallback seq = 3, res = " + masked + ", code = 0"));
    }

    [Theory]
    [InlineData("\"sdkToken\" : \"abcdef\"", "\"sdkToken\" : \"**cdef\"")]
    [InlineData("{\"sdkToken\":\"abcd\"", "{\"sdkToken\":\"****\"")]
    [InlineData("{\"sdkToken\":\"a\\\"bcdefg\",\"sdkToken\":\"123456\"}", "{\"sdkToken\":\"*****defg\",\"sdkToken\":\"**3456\"}")]
    [InlineData("no token here", "no token here")]
    // Escapes in the member name or the value: found by what a JSON reader reads, as the login reads it.
    [InlineData("{\"sdk\\u0054oken\":\"secret-9876\",\"uid\":\"1\"}", "{\"sdk\\u0054oken\":\"*******9876\",\"uid\":\"1\"}")]
    [InlineData("{\"sdkToken\":\"secret\\u002d9876\"}", "{\"sdkToken\":\"************9876\"}")]
    public void MaskKeepsOnlyTheLastFourCharactersOfEachToken(string text, string expected) =>
        Assert.Equal(expected, SteamTokenMask.Mask(text));

    [Fact]
    public void LoginFailureReportsTheLibraryText()
    {
        SteamStandIn.ScriptLogin(1001, "steam ticket rejected");
        SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);

        Assert.Equal([("OnLoginFail", "OnLoginFail steam ticket rejected")], _received);
        Assert.True(Logged("OnSteamHttpResponseLoginCallback seq = 1, res = steam ticket rejected, code = 1001"));
        Assert.True(Logged("SDKLogin failed!---------------------------------------------"));
        Assert.True(Logged("OnLoginFail steam ticket rejected"));
        Assert.True(Logged("OnLoginFail 调用了"));

        // Called directly, without a pump or a matching request. Sequence number 9 was never
        // issued, yet the receiver hears the answer, so it is neither looked up by number nor
        // dropped after its first result.
        SteamPlatMsg.OnSteamHttpResponseLoginCallback(9, "again", 2);
        Assert.True(Logged("----SteamLogin44444444444444", LogType.Error));
        Assert.Equal(("OnLoginFail", "OnLoginFail again"), _received[^1]);
    }

    [Fact]
    public void ASecondLoginReplacesTheReceiver()
    {
        var first = new List<string>();
        // Answers are given out in scripted order, so t1 answers the first login and still ends up
        // with the second receiver: the bridge holds a single receiver and reads it on delivery.
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"t1\",\"uid\":\"1\"}");
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"t2\",\"uid\":\"2\"}");
        SteamPlatMsg.Instance.SteamLogin((_, args) => first.Add(args));
        SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);

        // Both answers arrive after the replacement: only the second receiver hears them.
        Assert.Empty(first);
        Assert.Equal([("OnSDKLogin", "t1|1"), ("OnSDKLogin", "t2|2")], _received);
    }

    [Fact]
    public void ResultsThatAreNotJsonOrEmptyReportNothing()
    {
        // Three unusable results, namely broken JSON, empty text and an array, come before the
        // good one, so a failure in an earlier callback would show as a missing last result.
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"secret-token-9876\", oops");
        SteamStandIn.ScriptLogin(0, "");
        SteamStandIn.ScriptLogin(0, "[1,2]");
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"ok\",\"uid\":\"7\"}");
        for (int i = 0; i < 4; i++) SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);

        // The process survived the callbacks and the one good result still came through.
        Assert.Equal([("OnSDKLogin", "ok|7")], _received);
        // Only two of the three unusable results log this error; the other is dropped without it.
        Assert.Equal(2, _log.Entries.Count(e => e.Type == LogType.Error && e.Message.StartsWith("SDKLogin result is not valid JSON: ", StringComparison.Ordinal)));
        // The success line follows from code 0 alone, so it appears for all four results, whether
        // or not their text can be used.
        Assert.Equal(4, _log.Entries.Count(e => e.Message == "SDKLogin success!---------------------------------------------"));
        // The first result is cut-off JSON, so its token has to stay out of the log even where
        // parsing fails.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void AReceiverThatThrowsDoesNotUnwindIntoTheLibraryNorLeakTheToken()
    {
        SteamStandIn.ScriptLogin(2, "no");
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"" + Token + "\",\"uid\":\"42\"}");
        SteamStandIn.ScriptLogin(5, "{\"sdkToken\":\"" + Token + "\"}");
        for (int i = 0; i < 3; i++)
            SteamPlatMsg.Instance.SteamLogin((_, args) => throw new InvalidOperationException("receiver broke on " + args));
        // One frame delivers all three answers. Each exception has to be caught within its own
        // callback, because a managed exception must not travel through native frames, and the
        // later answers still have to arrive.
        PlayerLoop.Step(0.02f);

        Assert.Contains(_log.Entries, e => e.Type == LogType.Error && e.Message.Contains("receiver broke on OnLoginFail no", StringComparison.Ordinal));
        // Here the token stands bare in the exception text, with no sdkToken name before it.
        // Masking JSON members would miss it, so the login's token value itself has to be masked.
        Assert.Contains(_log.Entries, e => e.Type == LogType.Error && e.Message.Contains("receiver broke on ****************cdef|42", StringComparison.Ordinal));
        Assert.Contains(_log.Entries, e => e.Type == LogType.Error && e.Message.Contains("receiver broke on OnLoginFail {\"sdkToken\":\"****************cdef\"}", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(Token[..^4], StringComparison.Ordinal));
    }

    /// <summary>
    /// The amount is read in the current culture but journaled with a dot and two decimals: under
    /// de-DE, 1.234,5 becomes 1234.50. An unreadable or missing amount does not stop the order,
    /// which goes out with 0.00, and a missing goodsName is sent as empty text.
    /// </summary>
    [Theory]
    [InlineData("", "12", "{\"amount\":\"9.99\",\"goodsName\":\"Gold\"}", "sgx_SteamHttp_Order(order-1,12,1,9.99,1,Gold)")]
    [InlineData("", "12", "{\"amount\":\"lots\",\"goodsName\":\"Gold\"}", "sgx_SteamHttp_Order(order-1,12,1,0.00,1,Gold)")]
    [InlineData("", "12", "{}", "sgx_SteamHttp_Order(order-1,12,1,0.00,1,)")]
    [InlineData("de-DE", "3", "{\"amount\":\"1.234,5\",\"goodsName\":\"金币\"}", "sgx_SteamHttp_Order(order-1,3,1,1234.50,1,金币)")]
    public void PaySendsOneOrderOfOneItem(string culture, string productId, string extra, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        SteamStandIn.ScriptOrder(0, "{\"state\":\"paid\"}");
        SteamPlatMsg.Instance.SteamPay(productId, "order-1", extra);

        Assert.Equal([expected], SteamStandIn.Journal);
        Assert.True(Logged("SteamPay--------------------------"));
        Assert.True(SteamPlatMsg.Instance.GetIsWaitToGetCallBack());
        PlayerLoop.Step(0.02f);
        Assert.True(Logged("OnSteamHttpResponseOrderCallback seq = 1, res = {\"state\":\"paid\"}, code = 0"));
        Assert.True(Logged("SDKOrder success!---------------------------------------------"));
        // The one scripted answer has been consumed, so the payment started no more than it should
        // and left nothing queued.
        Assert.Equal(0, SteamStandIn.PendingCount);
    }

    /// <summary>
    /// A product id that is not a number, or is too large for a 32-bit integer like 99999999999,
    /// and broken JSON log an error; an empty extra stops the payment without one.
    /// </summary>
    [Theory]
    [InlineData("12a", "{\"amount\":\"1\"}", true)]
    [InlineData("99999999999", "{\"amount\":\"1\"}", true)]
    [InlineData("12", "{\"amount\":", true)]
    [InlineData("12", "", false)]
    public void PayThatCannotBeReadSendsNothing(string productId, string extra, bool logsError)
    {
        SteamPlatMsg.Instance.SteamPay(productId, "order-1", extra);

        Assert.Empty(SteamStandIn.Journal);
        // The flag must stay off as well, or the bridge would begin pumping for an order that was
        // never sent.
        Assert.False(SteamPlatMsg.Instance.GetIsWaitToGetCallBack());
        Assert.Equal(logsError, _log.Entries.Any(e => e.Type == LogType.Error));
        PlayerLoop.Step(0.02f);
        Assert.Equal(0, SteamStandIn.PumpCount);
    }

    [Fact]
    public void OrderFailureIsOnlyLogged()
    {
        // Logging in first gives the bridge a receiver; without one, the empty list at the end
        // would prove nothing about orders.
        SteamPlatMsg.Instance.SteamLogin(Receive);
        PlayerLoop.Step(0.02f);
        // Drops whatever the login itself reported, so only the order could fill the list again.
        _received.Clear();
        SteamStandIn.ScriptOrder(17, "declined");
        SteamPlatMsg.Instance.SteamPay("5", "o-2", "{\"amount\":\"2\",\"goodsName\":\"x\"}");
        PlayerLoop.Step(0.02f);

        Assert.True(Logged("OnSteamHttpResponseOrderCallback seq = 2, res = declined, code = 17"));
        Assert.True(Logged("SDKOrder failed!---------------------------------------------"));
        Assert.Empty(_received);
    }

    [Fact]
    public void AFreshSceneGivesAFreshBridgeThatDoesNotPump()
    {
        World.RegisterScene("next", () => { });
        SteamPlatMsg first = SteamPlatMsg.Instance;
        SteamStandIn.ScriptLogin(0, "{\"sdkToken\":\"late\",\"uid\":\"1\"}");
        first.SteamLogin(Receive);
        // The scene changes while the login is still unanswered and the first bridge's waiting
        // flag is set.
        World.LoadScene("next");

        SteamPlatMsg second = SteamPlatMsg.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.GetIsWaitToGetCallBack());
        // Neither the old bridge nor the pending answer causes a pump: the flag belongs to the
        // bridge object and went with its scene.
        PlayerLoop.Step(0.02f, 2);
        Assert.Equal(0, SteamStandIn.PumpCount);

        // A late answer reaches the fresh bridge, which has no receiver.
        second.SetIsWaitToGetCallBack(true);
        PlayerLoop.Step(0.02f);
        Assert.Equal(1, SteamStandIn.PumpCount);
        // The answer is still processed and logged as a success, but the receiver was held by the
        // first bridge, so nothing is recorded.
        Assert.True(Logged("OnSDKLogin 调用了"));
        Assert.Empty(_received);
    }
}
