using System.Numerics;
using PalluxEngine.Input;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.Game.Menu;

/// <summary>
/// One entry of a <see cref="MenuList"/>: a caption (a function, so a setting shows its current value), what
/// Enter or a click does, optionally what ← and → do, and, when it cannot be chosen, why.
/// </summary>
public sealed class MenuItem
{
    internal MenuItem(Func<string> caption, Action? activate, Action<int>? adjust)
    {
        Caption = caption;
        Activate = activate;
        Adjust = adjust;
    }

    public Func<string> Caption { get; }

    public Action? Activate { get; }

    /// <summary>Steps a value by −1 or +1 (← / →).</summary>
    public Action<int>? Adjust { get; }

    /// <summary>Set when the entry cannot be chosen: shown greyed under its caption.</summary>
    public string? DisabledReason { get; set; }

    /// <summary>Text entry: Enter starts editing, typed characters change it, Enter or Esc ends it.</summary>
    public (Func<string> Get, Action<string> Set, int MaxLength)? Edit { get; set; }

    public bool Enabled => DisabledReason is null;

    internal Image Back { get; set; } = null!;

    internal Button Button { get; set; } = null!;

    internal TextLabel Text { get; set; } = null!;

    internal TextLabel Reason { get; set; } = null!;
}

/// <summary>
/// A vertical menu: ↑/↓ move the focus (shown by a highlighted bar), Enter or a click chooses, ←/→ adjust,
/// Esc goes back; the pointer focuses what it moves over. Rows beyond <see cref="VisibleRows"/> scroll with the focus.
/// </summary>
public sealed class MenuList : SceneComponent
{
    private readonly List<MenuItem> _items = [];
    private readonly List<(char Key, Action Action)> _shortcuts = [];
    private int _openedFrame = -1;
    private int _first;
    private Vector2 _lastPointer;
    private bool _editing;

    public float RowHeight { get; set; } = 48f;

    public float RowWidth { get; set; } = 420f;

    public float Gap { get; set; } = 10f;

    public int FontSize { get; set; } = 22;

    public int VisibleRows { get; set; } = 9;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>What Esc does (nothing when null).</summary>
    public Action? Back { get; set; }

    public int Focus { get; private set; }

    public IReadOnlyList<MenuItem> Items => _items;

    public MenuItem? Focused => Focus < _items.Count ? _items[Focus] : null;

    /// <summary>The list is typing into a text entry: keys go to it, not to the menu.</summary>
    public bool IsEditing => _editing;

    public MenuItem Add(string caption, Action activate) => Add(() => caption, activate);

    public MenuItem Add(Func<string> caption, Action? activate, Action<int>? adjust = null)
    {
        var item = new MenuItem(caption, activate, adjust);
        Image back = MenuStyle.Node("Item" + _items.Count, Owner).Add<Image>();
        back.Color = MenuStyle.Item;
        back.RaycastTarget = true;
        item.Back = back;
        item.Button = back.Owner.Add<Button>();
        item.Button.TargetGraphic = back;
        item.Button.Clicked += () => Choose(item, fromPointer: true);
        item.Text = MenuStyle.Label("Text", back.Owner, "", FontSize, MenuStyle.Text, Alignment);
        item.Text.RectTransform.FillParent();
        item.Text.RectTransform.OffsetMin = new Vector2(18f, 0f);
        item.Text.RectTransform.OffsetMax = new Vector2(-18f, 0f);
        item.Reason = MenuStyle.Label("Reason", back.Owner, "", 13, MenuStyle.Muted, Alignment);
        item.Reason.RectTransform.FillParent();
        item.Reason.RectTransform.OffsetMin = new Vector2(18f, 3f);
        item.Reason.RectTransform.OffsetMax = new Vector2(-18f, -RowHeight * 0.6f);
        _items.Add(item);
        Refresh();
        return item;
    }

    /// <summary>A key that chooses <paramref name="action"/> at once (typed, either case).</summary>
    public void Shortcut(char key, Action action) => _shortcuts.Add((char.ToLowerInvariant(key), action));

    public void Clear()
    {
        foreach (MenuItem item in _items) World.Destroy(item.Back.Owner);
        _items.Clear();
        _shortcuts.Clear();
        Focus = 0;
        _first = 0;
        _editing = false;
    }

    /// <summary>Shows the list with the focus on <paramref name="focus"/>; input of this frame (the key that opened it) is ignored.</summary>
    public void Open(int focus = 0)
    {
        Owner.Activate(true);
        _openedFrame = GameTime.FrameCount;
        _editing = false;
        _lastPointer = UserInput.PointerPosition;
        Focus = Math.Clamp(focus, 0, Math.Max(0, _items.Count - 1));
        if (Focused is { Enabled: false }) Move(1);
        Refresh();
    }

    /// <summary>The height the rows take, for placing what comes below.</summary>
    public float Height => Math.Min(_items.Count, VisibleRows) * (RowHeight + Gap) - Gap;

    public override void OnFrame()
    {
        if (GameTime.FrameCount == _openedFrame || _items.Count == 0) return;
        if (_editing)
        {
            EditFrame();
            return;
        }

        if (UserInput.WasPressed(Key.Escape) && Back is not null)
        {
            Back();
            return;
        }

        if (UserInput.WasPressed(Key.Down)) Move(1);
        if (UserInput.WasPressed(Key.Up)) Move(-1);
        if (UserInput.WasPressed(Key.Left)) Focused?.Adjust?.Invoke(-1);
        if (UserInput.WasPressed(Key.Right)) Focused?.Adjust?.Invoke(1);
        FocusUnderPointer();
        foreach (char c in UserInput.TypedText)
        {
            foreach ((char key, Action action) in _shortcuts)
            {
                if (char.ToLowerInvariant(c) != key) continue;
                action();
                return;
            }
        }

        if (UserInput.WasPressed(Key.Enter) && Focused is MenuItem focused) Choose(focused, fromPointer: false);
        Refresh();
    }

    /// <summary>Captions again from their functions (after a setting changed).</summary>
    public void Refresh()
    {
        if (Focus < _first) _first = Focus;
        if (Focus >= _first + VisibleRows) _first = Focus - VisibleRows + 1;
        float top = Height / 2f;
        for (int i = 0; i < _items.Count; i++)
        {
            MenuItem item = _items[i];
            bool shown = i >= _first && i < _first + VisibleRows;
            if (item.Back.Owner.ActiveSelf != shown) item.Back.Owner.Activate(shown);
            if (!shown) continue;
            int row = i - _first;
            MenuStyle.Centre(item.Back.RectTransform, new Vector2(0f, top - RowHeight / 2f - row * (RowHeight + Gap)), new Vector2(RowWidth, RowHeight));
            bool focused = i == Focus;
            string caption = item.Caption();
            if (_editing && focused) caption += "_";
            SetText(item.Text, focused ? "» " + caption + " «" : caption);
            item.Text.Color = !item.Enabled ? MenuStyle.Muted : focused ? MenuStyle.FocusedText : MenuStyle.Text;
            item.Back.Color = focused && item.Enabled ? MenuStyle.Focused : MenuStyle.Item;
            SetText(item.Reason, item.DisabledReason ?? "");
            item.Text.RectTransform.OffsetMax = new Vector2(-18f, 0f);
            item.Text.RectTransform.OffsetMin = new Vector2(18f, item.Enabled ? 0f : RowHeight * 0.42f);
        }
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    private void Move(int step)
    {
        for (int n = 0; n < _items.Count; n++)
        {
            Focus = (Focus + step + _items.Count) % _items.Count;
            if (_items[Focus].Enabled) break;
        }
    }

    private void FocusUnderPointer()
    {
        Vector2 pointer = UserInput.PointerPosition;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Button.IsHovered && _items[i].Enabled) Focus = i;
        }
    }

    private void Choose(MenuItem item, bool fromPointer)
    {
        if (!item.Enabled || GameTime.FrameCount == _openedFrame) return;
        Focus = _items.IndexOf(item);
        if (item.Edit is not null)
        {
            _editing = true;
            Refresh();
            return;
        }

        if (item.Activate is not null) item.Activate();
        else if (fromPointer) item.Adjust?.Invoke(1);
        if (!IsDestroyed) Refresh();
    }

    private void EditFrame()
    {
        MenuItem item = Focused!;
        (Func<string> get, Action<string> set, int max) = item.Edit!.Value;
        string text = get();
        if (UserInput.WasPressed(Key.Backspace) && text.Length > 0) text = text[..^1];
        foreach (char c in UserInput.TypedText)
        {
            if (!char.IsControl(c) && text.Length < max) text += c;
        }

        if (text != get()) set(text);
        if (UserInput.WasPressed(Key.Enter) || UserInput.WasPressed(Key.Escape)) _editing = false;
        Refresh();
    }
}
