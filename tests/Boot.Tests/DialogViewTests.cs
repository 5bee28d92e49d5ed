using System.Globalization;
using System.Numerics;
using System.Reflection;
using Halden.Boot;
using Halden.Platform.Mobile;
using Halden.Tests.Support;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Boot.Tests;

public sealed class DialogViewTests : IDisposable
{
    /// <summary>
    /// Texts in the order DialogView.Shown raised them; a queued request adds its text only when
    /// its turn comes.
    /// </summary>
    private readonly List<string> _shown = [];

    public DialogViewTests()
    {
        Engine.Reset();
        AppInfo.ScreenWidth = 1280;
        AppInfo.ScreenHeight = 720;
        // Shown is static and outlives this instance, so Dispose has to unsubscribe or later
        // dialogs would still write into this test's list.
        DialogView.Shown += _shown.Add;
    }

    public void Dispose()
    {
        // The method group creates a new delegate here, but delegates with the same target and
        // method compare equal, so this removes the one added in the constructor.
        DialogView.Shown -= _shown.Add;
        Engine.Reset();
    }

    [Fact]
    public void WithoutACanvasTheRequestIsDroppedWithAnErrorLineAndALaterOneBuildsTheView()
    {
        using var log = new EngineLog();
        DialogView.ShowDialog("first", null, null);

        Assert.Equal(["com.trelwick.lum DialogView CreateView error, canvas node does not exist!!!"], log.Errors);
        Assert.False(DialogView.IsShowing);
        Assert.Empty(_shown);

        SceneObject canvas = NewCanvas();
        DialogView.ShowDialog("second", null, null);
        Assert.True(DialogView.IsShowing);
        Assert.Equal("second", Content(canvas).Text);
        Assert.Equal(["second"], _shown);
    }

    [Fact]
    public void TheViewIsBuiltOnceBelowTheCanvasAsLaidOut()
    {
        SceneObject canvas = NewCanvas();
        DialogView.ShowDialog("hello", () => { }, () => { });
        DialogView.ShowDialog("queued", null, null);

        SceneObject view = Assert.Single(canvas.Children, c => c.Name == "DialogView");
        SceneObject root = Assert.Single(view.Children);
        Assert.Equal("RootPanel", root.Name);
        SceneObject panel = Assert.Single(root.Children);
        Assert.Equal(["LabContent", "btnOK", "btnCancel"], panel.Children.Select(c => c.Name));
        Assert.All(new[] { view, root, panel }.Concat(panel.Children), n => Assert.Equal("UI", n.LayerName));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), root.Get<Image>()!.Color);
        Assert.Equal(Color.White, panel.Get<Image>()!.Color);

        canvas.Get<Canvas>()!.UpdateLayout();
        Vector2 canvasSize = RectTransform.Of(canvas).Size;
        Assert.Equal(canvasSize, RectTransform.Of(root).Size);
        Assert.Equal(new Vector2(1152f, canvasSize.Y - 674f), RectTransform.Of(panel).Size);
        Assert.Equal(Vector2.Zero, RectTransform.Of(panel).AnchoredPosition);

        TextLabel content = Content(canvas);
        Assert.Equal((TextAnchor.UpperLeft, 35, new Color(0f, 0f, 0f, 0.8f)), (content.Alignment, content.FontSize, content.Color));
        Assert.Equal((new Vector2(32f, 42f), new Vector2(-30f, -24f)), (content.RectTransform.OffsetMin, content.RectTransform.OffsetMax));
        Assert.NotNull(content.Font);

        (string Name, string Caption, Vector2 Corner, Vector2 Centre)[] buttons =
        [
            ("btnOK", "确 定", new Vector2(1f, 0f), new Vector2(-103f, 43f)),
            ("btnCancel", "取 消", Vector2.Zero, new Vector2(103f, 43f)),
        ];
        foreach ((string name, string caption, Vector2 corner, Vector2 centre) in buttons)
        {
            SceneObject node = panel.FindChild(name)!;
            RectTransform rect = RectTransform.Of(node);
            Assert.Equal((corner, corner, new Vector2(206f, 85f), centre, new Vector2(0.5f, 0.5f)),
                (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition, rect.Pivot));
            Assert.Same(node.Get<Image>(), node.Get<Button>()!.TargetGraphic);
            TextLabel text = node.FindChild("Text")!.Get<TextLabel>()!;
            Assert.Equal((caption, TextAnchor.MiddleCenter, new Color(0.16f, 0.67f, 0.64f, 1f), HorizontalWrapMode.Overflow, 35),
                (text.Text, text.Alignment, text.Color, text.HorizontalOverflow, text.FontSize));
            Assert.Equal(RectTransform.Of(node).Size, text.RectTransform.Size);
        }
    }

    [Fact]
    public void RequestsWaitInOrderAndOkAndCancelRunOnlyTheirOwnCallback()
    {
        SceneObject canvas = NewCanvas();
        var calls = new List<string>();
        DialogView.ShowDialog("both", () => calls.Add("ok 1"), () => calls.Add("cancel 1"));
        DialogView.ShowDialog("ok only", () => calls.Add("ok 2"), null);
        DialogView.ShowDialog("both again", () => calls.Add("ok 3"), () => calls.Add("cancel 3"));

        Assert.Equal(["both"], _shown);
        Assert.True(CancelNode(canvas).ActiveSelf);
        new SceneObject("GameUI", canvas);

        Press(canvas, "btnCancel");
        Assert.Equal("DialogView", canvas.Children[^1].Name);
        Assert.Equal(["cancel 1"], calls);
        Assert.Equal("ok only", Content(canvas).Text);
        Assert.False(CancelNode(canvas).ActiveSelf);

        Press(canvas, "btnOK");
        Assert.Equal("both again", Content(canvas).Text);
        Press(canvas, "btnOK");
        Assert.Equal(["cancel 1", "ok 2", "ok 3"], calls);
        Assert.Equal(["both", "ok only", "both again"], _shown);
        Assert.False(DialogView.IsShowing);
    }

    [Fact]
    public void ADestroyedCanvasDropsItsQueueAndTheNextRequestBuildsTheViewOnTheNewOne()
    {
        var calls = new List<string>();
        SceneObject first = NewCanvas();
        DialogView.ShowDialog("on the old canvas", () => calls.Add("old"), null);
        DialogView.ShowDialog("queued on the old canvas", () => calls.Add("queued"), null);
        World.DestroyNow(first);
        Assert.False(DialogView.IsShowing);

        SceneObject second = NewCanvas();
        DialogView.ShowDialog("on the new canvas", () => calls.Add("new"), null);
        Assert.Equal("on the new canvas", Content(second).Text);

        Press(second, "btnOK");
        Assert.Equal(["new"], calls);
        Assert.False(DialogView.IsShowing);
    }

    [Fact]
    public void TheDialogAndItsQueuedRequestKeepTheirFieldsInOrder()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        string[] Fields(Type type, int count) => [.. type.GetFields(all).OrderBy(f => f.MetadataToken).Select(f => f.Name).Take(count)];

        Assert.Equal(["Instance", "mView", "RootPanel", "Panel", "btnOK", "btnCancel", "LabContent", "mOkEvent", "mCancelEvent", "executeQueue"],
            Fields(typeof(DialogView), 10));
        Assert.Equal(["Content", "OkHandle", "CancelHandle"], Fields(typeof(ExecuteEntity), 3));
        Assert.Equal(new ExecuteEntity("a", null, null), new ExecuteEntity("a", null, null));
    }

    [Theory]
    [InlineData(6, "文件读取失败，请检查网络或者重启游戏(dll)")]
    [InlineData(3, "程序集错误，errorCode:3")]
    [InlineData(-12, "程序集错误，errorCode:-12")]
    public void ErrorCodesShowTheirTextWithOkOnly(int code, string text)
    {
        SceneObject canvas = NewCanvas();
        CultureInfo culture = CultureInfo.CurrentCulture;
        // A culture whose minus sign is not "-" must not change the code's digits.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
        try
        {
            DialogView.ShowErrorCodeExit(code);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(text, Content(canvas).Text);
        Assert.False(CancelNode(canvas).ActiveSelf);
    }

    [Fact]
    public void TwoErrorsOnIosShowOneAfterTheOtherAndLeaveTheApplicationRunning()
    {
        AppInfo.Platform = PlatformId.IPhone;
        SceneObject canvas = NewCanvas();
        DialogView.ShowErrorCodeExit(6);
        DialogView.ShowErrorExit("包内版本读取失败(dll)！");

        Press(canvas, "btnOK");
        Assert.Equal("包内版本读取失败(dll)！", Content(canvas).Text);
        Press(canvas, "btnOK");
        IOSSDK.com_trelwick_aot_SdkQuitGame();
        Assert.False(DialogView.IsShowing);
        Assert.False(AppInfo.IsQuitRequested);
    }

    [Theory]
    [InlineData(PlatformId.LinuxPlayer, false, true, 1)]
    [InlineData(PlatformId.WindowsPlayer, false, true, 1)]
    [InlineData(PlatformId.LinuxEditor, true, false, 0)]
    [InlineData(PlatformId.Android, false, true, 0)]
    public void TheErrorDialogsOkEndsTheApplicationByThePlatformsMeans(PlatformId platform, bool editor, bool quits, int exitCode)
    {
        AppInfo.Platform = platform;
        AppInfo.IsEditor = editor;
        AotUtilitySimulation.Register();
        SceneObject canvas = NewCanvas();
        DialogView.ShowErrorExit("dataJson读取失败(dll)！");
        Assert.False(AppInfo.IsQuitRequested);

        Press(canvas, "btnOK");
        Assert.Equal((quits, exitCode), (AppInfo.IsQuitRequested, AppInfo.ExitCode));
    }

    /// <summary>
    /// The 1280 × 720 screen and the 1920 × 1080 reference have the same shape, 2/3 in both
    /// directions, so width and height ask for the same scale.
    /// </summary>
    private static SceneObject NewCanvas()
    {
        var canvas = new SceneObject("Canvas") { LayerName = "UI" };
        canvas.Add<Canvas>();
        CanvasScaler scaler = canvas.Add<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// The path exists only once a dialog has been shown on this canvas; before that the lookup
    /// gives null and the call throws.
    /// </summary>
    private static TextLabel Content(SceneObject canvas) =>
        canvas.FindChild("DialogView/RootPanel/Panel/LabContent")!.Get<TextLabel>()!;

    /// <summary>
    /// Returns the node even while it is inactive, which lets tests assert that the button is
    /// hidden.
    /// </summary>
    private static SceneObject CancelNode(SceneObject canvas) => canvas.FindChild("DialogView/RootPanel/Panel/btnCancel")!;

    /// <summary>
    /// The click handler runs inside this call, so callers can check its effects at once without
    /// stepping a frame.
    /// </summary>
    private static void Press(SceneObject canvas, string button) =>
        canvas.FindChild("DialogView/RootPanel/Panel/" + button)!.Get<Button>()!.Click();
}
