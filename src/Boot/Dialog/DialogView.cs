using System.Globalization;
using System.Numerics;
using Halden.Platform.Mobile;
using PalluxEngine;
using PalluxEngine.App;
using PalluxEngine.Events;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.UI;

namespace Halden.Boot;

/// <summary>
/// The boot's modal message box, built in code on the first canvas of the loaded scenes: a message with OK and
/// an optional Cancel. Requests that arrive while one is shown wait in a queue, oldest first. Main thread only.
/// </summary>
public sealed class DialogView
{
    public static readonly DialogView Instance = new();

    private SceneObject? mView;
    private SceneObject RootPanel = null!;
    private SceneObject Panel = null!;
    private Button btnOK = null!;
    private Button btnCancel = null!;
    private TextLabel LabContent = null!;
    private Action? mOkEvent;
    private Action? mCancelEvent;
    private readonly Queue<ExecuteEntity> executeQueue = new();

    private const string FontName = "LegacyRuntime.ttf";
    private const int FontSize = 35;
    private static readonly Color s_captionColor = new(0.16f, 0.67f, 0.64f, 1f);
    private static readonly Color s_contentColor = new(0f, 0f, 0f, 0.8f);
    private static Action<string>? s_shown;
    private static Action? s_exitAction;

    private DialogView()
    {
    }

    /// <summary>Raised with the text whenever a dialog appears on screen (ours: the desktop echoes it).</summary>
    public static event Action<string>? Shown
    {
        add => AtomicHandlers.Add(ref s_shown, value);
        remove => AtomicHandlers.Remove(ref s_shown, value);
    }

    /// <summary>True while a dialog is on screen.</summary>
    public static bool IsShowing => Instance.mView.IsAlive() && Instance.RootPanel.ActiveSelf;

    /// <summary>True while the dialog on screen is an error dialog (its OK ends the application).</summary>
    public static bool IsShowingError => IsShowing && s_exitAction is not null && Instance.mOkEvent == s_exitAction;

    /// <summary>The fatal error dialog for <paramref name="errorCode"/>: 6 = a file was not readable, anything else an assembly error.</summary>
    public static void ShowErrorCodeExit(int errorCode) =>
        ShowErrorExit(errorCode == 6 ? "文件读取失败，请检查网络或者重启游戏(dll)" : string.Format(CultureInfo.InvariantCulture, "程序集错误，errorCode:{0}", errorCode));

    /// <summary>The fatal error dialog: OK only, and OK ends the application (by the platform's means).</summary>
    public static void ShowErrorExit(string message) => ShowDialog(message, s_exitAction ??= ExitApplication, null);

    /// <summary>Shows the dialog, or queues it while another is on screen; Cancel appears only with <paramref name="onCancel"/>.</summary>
    public static void ShowDialog(string message, Action? onOkClick, Action? onCancel)
    {
        DialogView view = Instance;
        view.CreateView();
        if (!view.mView.IsAlive()) return;
        if (!view.RootPanel.ActiveSelf) view.InternalShowDialog(message, onOkClick, onCancel);
        else view.executeQueue.Enqueue(new ExecuteEntity(message, onOkClick, onCancel));
    }

    private static void ExitApplication()
    {
        switch (AppInfo.Platform)
        {
            case PlatformId.Android:
                AndroidSDK.Instance.UtilityIns.Call("ExitApp");
                break;
            case PlatformId.IPhone:
                break;
            default:
                // A start that ends on an error dialog is a failed start, also for the process's exit code.
                if (!AppInfo.IsEditor) AppInfo.Quit(1);
                break;
        }
    }

    private void InternalShowDialog(string message, Action? onOkClick, Action? onCancel)
    {
        // Over whatever was put on the canvas since the view was built.
        mView!.SiblingIndex = int.MaxValue;
        LabContent.Text = message;
        btnCancel.Owner.Activate(onCancel is not null);
        RootPanel.Activate(true);
        mOkEvent = onOkClick;
        mCancelEvent = onCancel;
        AtomicHandlers.Read(ref s_shown)?.Invoke(message);
    }

    private void OnClick()
    {
        mOkEvent?.Invoke();
        mOkEvent = null;
        RootPanel.Activate(false);
        ExecuteNextDialog();
    }

    private void OnCancel()
    {
        mCancelEvent?.Invoke();
        mCancelEvent = null;
        RootPanel.Activate(false);
        ExecuteNextDialog();
    }

    private void ExecuteNextDialog()
    {
        if (executeQueue.TryDequeue(out ExecuteEntity next)) InternalShowDialog(next.Content, next.OkHandle, next.CancelHandle);
    }

    private void CreateView()
    {
        if (mView.IsAlive()) return;
        if (mView is not null)
        {
            // The canvas the view lived on is gone (a new world): its queue and callbacks went with it.
            mView = null;
            executeQueue.Clear();
            mOkEvent = mCancelEvent = null;
        }
        CanvasScaler? canvas = World.FindFirst<CanvasScaler>();
        if (canvas is null)
        {
            LogStream.Error("com.trelwick.lum DialogView CreateView error, canvas node does not exist!!!");
            return;
        }
        Font? font = Font.Load(FontName);
        SceneObject view = CreateNode("DialogView", canvas.Owner);
        RootPanel = CreateNode("RootPanel", view);
        RootPanel.Add<Image>().Color = new Color(1f, 1f, 1f, 0f);
        RootPanel.Activate(false);
        Panel = CreatePanel(RootPanel);
        LabContent = CreateContent(Panel, font);
        btnOK = CreateButton("btnOK", Panel, "确 定", new Vector2(1f, 0f), new Vector2(-103f, 43f), font);
        btnOK.Clicked += OnClick;
        btnCancel = CreateButton("btnCancel", Panel, "取 消", Vector2.Zero, new Vector2(103f, 43f), font);
        btnCancel.Clicked += OnCancel;
        mView = view;
    }

    private static SceneObject CreatePanel(SceneObject parent)
    {
        SceneObject panel = CreateNode("Panel", parent);
        panel.Add<Image>().Color = Color.White;
        RectTransform rect = RectTransform.Of(panel);
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(1152f, -674f);
        rect.AnchoredPosition = Vector2.Zero;
        return panel;
    }

    private static TextLabel CreateContent(SceneObject parent, Font? font)
    {
        TextLabel label = CreateLabel(CreateNode("LabContent", parent), font);
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = s_contentColor;
        RectTransform rect = label.RectTransform;
        rect.OffsetMin = new Vector2(32f, 42f);
        rect.OffsetMax = new Vector2(-30f, -24f);
        return label;
    }

    private static Button CreateButton(string name, SceneObject parent, string caption, Vector2 corner, Vector2 centre, Font? font)
    {
        SceneObject node = CreateNode(name, parent);
        Image image = node.Add<Image>();
        Button button = node.Add<Button>();
        button.TargetGraphic = image;
        RectTransform rect = RectTransform.Of(node);
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.SizeDelta = new Vector2(206f, 85f);
        rect.AnchoredPosition = centre;

        TextLabel text = CreateLabel(CreateNode("Text", node), font);
        text.Text = caption;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = s_captionColor;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        return button;
    }

    private static TextLabel CreateLabel(SceneObject node, Font? font)
    {
        TextLabel label = node.Add<TextLabel>();
        label.Font = font;
        label.FontSize = FontSize;
        return label;
    }

    /// <summary>A node on the "UI" layer, unscaled at its parent's origin, with a rectangle that fills the parent.</summary>
    private static SceneObject CreateNode(string name, SceneObject parent)
    {
        var node = new SceneObject(name, parent)
        {
            LayerName = "UI",
            LocalScale = Vector3.One,
            LocalPosition = Vector3.Zero,
        };
        RectTransform.Of(node).FillParent();
        return node;
    }
}
