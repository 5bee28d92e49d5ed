using System.Buffers;
using System.Collections;
using System.Text;
using Halden.Core.Enumerable.CircularBuffer;
using Halden.GameLog;
using PalluxEngine.App;
using PalluxEngine.Events;
using PalluxEngine.Logging;
using PalluxEngine.Scene;
using PalluxEngine.Tasks;
using PalluxEngine.UI;

namespace Halden.ScreenLog;

/// <summary>
/// In-game log console. Collects the engine's log stream (any thread, filtered by two toggles) into a ring of the
/// latest 250 entries, and while shown lists them in <see cref="MaxItemCount"/> recycled rows that follow the
/// scroll position. Tapping a row copies it and opens it in the details panel; the input field sends commands
/// to <see cref="InputCommandHandle"/>. Four quick taps open it, two close it (<see cref="MouseClickHandle"/>).
/// Beyond the log itself: a filter field narrows the list to entries containing its text (any case), and a
/// copy button puts every listed entry on the clipboard.
/// </summary>
public sealed class ScreenLogPanel : SceneComponent
{
    public const int MaxItemCount = 25;
    private const int Capacity = 250;
    private const float PositionAllowance = 1e-3f;

    public RectTransform? _itemGrid;
    public InputField? _logInput;
    public ScrollView? _ScrollRect;
    public SceneObject? PanelContent;

    internal DetailsPanel? detailsPanel;
    internal SceneObject? itemSample;
    internal Tips? tips;
    internal Toggle? togUDebugLogError;
    internal Toggle? togUDebugLogWarning;
    internal SceneObject? btnClose;
    internal InputField? _filterInput;
    internal SceneObject? _btnCopyAll;

    internal static readonly CircularBuffer<string> _logContentList = new(Capacity);
    private static readonly object mLock = new();
    private static readonly LogMessageHandler s_receiveHandler = OnReceivePalluxLog;
    private static Action<string>? s_inputCommandHandle;
    private static bool m_CanAwakeUI;

    // Ring positions that match the filter, rebuilt by each refresh while a filter is set.
    [NotCopied] private readonly List<int> _matches = new(Capacity);
    // The filter prepared for the vectorised any-case search; null while no filter is set.
    [NotCopied] private SearchValues<string>? _filterValues;

    public static ScreenLogPanel? Instance { get; private set; }

    /// <summary>Receives typed commands; may hold several subscribers.</summary>
    public static event Action<string>? InputCommandHandle
    {
        add => AtomicHandlers.Add(ref s_inputCommandHandle, value);
        remove => AtomicHandlers.Remove(ref s_inputCommandHandle, value);
    }

    public bool ShowGUI { get; set; }

    /// <summary>Switches the console on: gestures and list refresh, and the game logger's two outputs.</summary>
    public static void InitScreenLog(Action<string>? inputHandle)
    {
        InputCommandHandle += inputHandle;
        GameLogger.IsAllowReportLog = true;
        GameLogger.IsOpen = true;
        m_CanAwakeUI = true;
    }

    public static void RemoveScreenLog()
    {
        Interlocked.Exchange(ref s_inputCommandHandle, null);
        GameLogger.IsAllowReportLog = false;
        GameLogger.IsOpen = false;
        m_CanAwakeUI = false;
    }

    /// <summary>Handler of the engine's threaded log stream; appends under the console's lock.</summary>
    public static void OnReceivePalluxLog(string condition, string stackTrace, LogType type)
    {
        lock (mLock) Instance?.OnPalluxLog(condition, stackTrace, type);
    }

    public override void OnCreate()
    {
        if (_logInput is not null) _logInput.EditEnded += OnInputEditEnd;
        if (togUDebugLogError is not null)
            togUDebugLogError.ValueChanged += on => tips?.ShowTips("PalluxEngine.Debug.Log/Error已" + (on ? "激活" : "关闭"));
        if (togUDebugLogWarning is not null)
            togUDebugLogWarning.ValueChanged += on => tips?.ShowTips("PalluxEngine.Debug.Warning已" + (on ? "激活" : "关闭"));
        if (btnClose?.Get<Button>() is { } close)
            close.Clicked += () =>
            {
                ShowGUI = false;
                OnShowOrHidePanel();
            };
        if (_ScrollRect is not null) _ScrollRect.ValueChanged += _ => _ShowScreenLog();
        if (_filterInput is not null) _filterInput.ValueChanged += SetFilter;
        if (_btnCopyAll?.Get<Button>() is { } copyAll) copyAll.Clicked += CopyAll;

        ShowGUI = false;
        Instance = this;
        MouseClickHandle.Instance.Init(OnDoubleClickHandle, OnClickSingleItem);
        OnShowOrHidePanel();
        LogStream.MessageThreaded -= s_receiveHandler;
        LogStream.MessageThreaded += s_receiveHandler;
    }

    public void OnPalluxLog(string condition, string stackTrace, LogType type)
    {
        Toggle? toggle = type == LogType.Warning ? togUDebugLogWarning : togUDebugLogError;
        if (toggle is null || !toggle.IsOn) return;
        string entry = condition.StartsWith("<color=#", StringComparison.Ordinal)
            ? "<color=white>" + condition + "\n" + stackTrace + "</color>"
            : "UDebug:" + condition + "\n" + stackTrace;
        _logContentList.Enqueue(entry);
    }

    public override void OnFrame()
    {
        if (m_CanAwakeUI) MouseClickHandle.Instance.Update();
    }

    public void OnShowOrHidePanel()
    {
        PanelContent?.Activate(ShowGUI);
        _logInput?.Owner.Activate(ShowGUI);
    }

    public void OnInputEditEnd(string content)
    {
        GameLogKit.Warning("input success => " + content);
        ShowGUI = false;
        OnShowOrHidePanel();
        AtomicHandlers.Read(ref s_inputCommandHandle)?.Invoke(content);
    }

    private void OnDoubleClickHandle()
    {
        if (ShowGUI && detailsPanel is not null && detailsPanel.Owner.ActiveInHierarchy) detailsPanel.Hide();
        else SwitchPanelActive();
    }

    private void SwitchPanelActive()
    {
        ShowGUI = !ShowGUI;
        OnShowOrHidePanel();
        if (ShowGUI) StartTask(RefreshAfterShow());
    }

    private IEnumerator RefreshAfterShow()
    {
        yield return WaitEndOfFrame.Instance;
        _ShowScreenLog();
        yield return WaitEndOfFrame.Instance;
        if (_ScrollRect is not null) _ScrollRect.VerticalNormalizedPosition = 0f;
        yield return WaitEndOfFrame.Instance;
        _ShowScreenLog();
    }

    /// <summary>Writes the entries under the scroll position into the rows; only while switched on and shown.</summary>
    private void _ShowScreenLog()
    {
        if (!m_CanAwakeUI || PanelContent is null || !PanelContent.ActiveInHierarchy || _itemGrid is null) return;
        // Appends may arrive on other threads meanwhile; the lock keeps the ring still while rows are written.
        lock (mLock)
        {
            if (_logContentList.Count == 0) return;
            // A filter that matches nothing still runs through, so that the rows' old entries are hidden.
            int count = CollectListed();
            SceneObject grid = _itemGrid.Owner;
            int offset = 0;
            if (grid.Children.Count < count)
            {
                float scroll = _ScrollRect?.VerticalNormalizedPosition ?? 1f;
                // The scroll view's float arithmetic leaves the bottom a hair above 0; without the allowance the
                // truncation would hide the newest entry there.
                offset = (int)((1f - scroll) * (count - MaxItemCount) + PositionAllowance);
            }

            int rows = Math.Min(count, MaxItemCount);
            for (int index = 0; index < rows; index++)
            {
                CheckItem(index);
                int e = offset + index;
                if (e < 0 || e >= count || index >= grid.Children.Count) continue;
                SceneObject row = grid.Children[index];
                row.Activate(true);
                if (row.FindChild("Text")?.Get<TextLabel>() is { } label) label.Text = Listed(e);
            }
            // Only a narrower filter leaves rows over: they would show stale entries.
            for (int index = rows; index < grid.Children.Count; index++) grid.Children[index].Activate(false);
        }
    }

    /// <summary>Number of listed entries; with a filter, fills <see cref="_matches"/>. Under the lock.</summary>
    private int CollectListed()
    {
        if (_filterValues is null) return _logContentList.Count;
        _matches.Clear();
        for (int i = 0; i < _logContentList.Count; i++)
            if (_logContentList[i].AsSpan().ContainsAny(_filterValues)) _matches.Add(i);
        return _matches.Count;
    }

    private string Listed(int position) => _logContentList[_filterValues is null ? position : _matches[position]];

    private void CheckItem(int i)
    {
        if (i >= MaxItemCount || _itemGrid is null || itemSample is null || _itemGrid.Owner.Children.Count > i) return;
        CreateRow(i, itemSample, _itemGrid.Owner);
    }

    // Apart from CheckItem so that the click closure is allocated only when a row is made, not on every refresh.
    private static void CreateRow(int i, SceneObject itemSample, SceneObject grid)
    {
        SceneObject row = World.Instantiate(itemSample, grid);
        row.Name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.Activate(true);
        SceneObject? textObject = row.FindChild("Text");
        if (textObject is null) return;
        Button button = textObject.Get<Button>() ?? textObject.Add<Button>();
        TextLabel? label = textObject.Get<TextLabel>();
        button.Clicked += () => MouseClickHandle.Instance.ClickItem(label?.Text);
    }

    private void OnClickSingleItem(string log)
    {
        AppInfo.Clipboard = log;
        detailsPanel?.ShowDetails(log);
    }

    private void SetFilter(string filter)
    {
        _filterValues = string.IsNullOrEmpty(filter) ? null : SearchValues.Create([filter], StringComparison.OrdinalIgnoreCase);
        _ShowScreenLog();
    }

    private void CopyAll()
    {
        var all = new StringBuilder();
        int count;
        lock (mLock)
        {
            count = CollectListed();
            for (int i = 0; i < count; i++)
            {
                if (i > 0) all.Append('\n');
                all.Append(Listed(i));
            }
        }
        AppInfo.Clipboard = all.ToString();
        tips?.ShowTips("已复制 " + count + " 条日志");
    }
}
