using PalluxEngine.Events;
using PalluxEngine.Input;
using PalluxEngine.Timing;

namespace Halden.ScreenLog;

/// <summary>
/// Turns presses of the primary pointer button into the console's two gestures: a multi-click (a run of presses
/// each within <see cref="TimesClickDuration"/> of the previous one, reaching the required count) and an item
/// click, reported only once the run it belongs to has been given up. Main thread only.
/// </summary>
public sealed class MouseClickHandle
{
    public static MouseClickHandle Instance { get; } = new();

    /// <summary>Longest gap in seconds between two presses of a run, and after the last press.</summary>
    public float TimesClickDuration = 0.5f;

    /// <summary>Presses needed while the console is hidden; two suffice while it is shown.</summary>
    public int TimesClickSuccessCount = 4;

    private int activeClickSuccessCount;
    private readonly List<ClickInfo> defaultClick = [];
    private readonly Stack<ClickInfo> itemClick = new();
    private Action? _timesClickEvent;
    private Action<string>? _itemClickEvent;

    private MouseClickHandle() { }

    public event Action? timesClickEvent
    {
        add => AtomicHandlers.Add(ref _timesClickEvent, value);
        remove => AtomicHandlers.Remove(ref _timesClickEvent, value);
    }

    public event Action<string>? itemClickEvent
    {
        add => AtomicHandlers.Add(ref _itemClickEvent, value);
        remove => AtomicHandlers.Remove(ref _itemClickEvent, value);
    }

    /// <summary>Makes the two callbacks the only subscribers.</summary>
    public void Init(Action timesClickAction, Action<string> itemClickAction)
    {
        Interlocked.Exchange(ref _timesClickEvent, timesClickAction);
        Interlocked.Exchange(ref _itemClickEvent, itemClickAction);
        activeClickSuccessCount = TimesClickSuccessCount;
    }

    public void Update()
    {
        if (UserInput.PointerPressed) defaultClick.Add(new ClickInfo { ClickTime = GameTime.Time });
        OnHandleClick();
    }

    public void ClickItem(object? message) => itemClick.Push(new ClickInfo { ClickTime = GameTime.Time, Message = message });

    /// <summary>Forgets the pending run and item clicks (a fresh clock makes recorded times meaningless).</summary>
    internal void Clear()
    {
        defaultClick.Clear();
        itemClick.Clear();
    }

    private void OnHandleClick()
    {
        activeClickSuccessCount = ScreenLogPanel.Instance is { ShowGUI: true } ? 2 : TimesClickSuccessCount;
        if (!OnHandleTimesClick()) OnHandleItemClick();
    }

    /// <summary>True while a run is pending (no press at all counts as pending).</summary>
    private bool OnHandleTimesClick()
    {
        float now = GameTime.Time;
        for (int i = 0; i < defaultClick.Count; i++)
        {
            float next = i + 1 < defaultClick.Count ? defaultClick[i + 1].ClickTime : now;
            if (next - defaultClick[i].ClickTime > TimesClickDuration)
            {
                defaultClick.Clear();
                return false;
            }
        }

        if (defaultClick.Count < activeClickSuccessCount) return true;
        defaultClick.Clear();
        itemClick.Clear();
        AtomicHandlers.Read(ref _timesClickEvent)?.Invoke();
        return false;
    }

    private void OnHandleItemClick()
    {
        Action<string>? handler = AtomicHandlers.Read(ref _itemClickEvent);
        if (itemClick.Count == 0 || handler is null) return;
        handler(itemClick.Pop().Message?.ToString() ?? "");
    }
}
