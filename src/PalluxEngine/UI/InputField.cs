using System.Numerics;
using System.Text;
using PalluxEngine.App;
using PalluxEngine.Events;
using PalluxEngine.Input;
using PalluxEngine.Scene;
using PalluxEngine.Text;
using PalluxEngine.Timing;

namespace PalluxEngine.UI;

/// <summary>
/// An editable one-line (or multi-line) text. A click focuses it; while focused it takes the typed characters,
/// Backspace deletes the last one, Ctrl+V pastes the clipboard, and Enter (one-line fields) or Escape ends the
/// edit, as does selecting something else. Ending raises <see cref="EditEnded"/> with the text. The text shows in
/// <see cref="TextComponent"/> (rich text off, so typed tags stay text); <see cref="Placeholder"/> shows while
/// the text is empty, and a blinking caret (a child "Caret" of the text component) after the text while focused.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private readonly StringBuilder _edit = new();
    private Action<string>? _valueChanged;
    private Action<string>? _editEnded;
    private TextLabel? _textComponent;
    private Graphic? _placeholder;
    private string _text = "";
    [NotCopied] private Image? _caret;
    [NotCopied] private float _caretClock;

    private const float BlinkPeriod = 1f;
    private const float CaretWidth = 2f;

    public event Action<string>? ValueChanged
    {
        add => AtomicHandlers.Add(ref _valueChanged, value);
        remove => AtomicHandlers.Remove(ref _valueChanged, value);
    }

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? EditEnded
    {
        add => AtomicHandlers.Add(ref _editEnded, value);
        remove => AtomicHandlers.Remove(ref _editEnded, value);
    }

    public TextLabel? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.SupportRichText = false;
            Show();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Enter inserts a line feed instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    [field: NotCopied] public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Starts editing (what a click does).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable) return;
        IsFocused = true;
        _caretClock = 0f;
        EventSystem.Current?.SetSelected(Owner);
    }

    /// <summary>Ends the edit, raising <see cref="EditEnded"/>; nothing happens when not editing.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        AtomicHandlers.Read(ref _editEnded)?.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnLateFrame() => UpdateCaret();

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        DeactivateInputField();
    }

    public virtual void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsFocused) return;
        _edit.Clear().Append(_text);
        Append(UserInput.TypedText);
        bool end = false;
        IReadOnlyList<Key> keys = UserInput.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Backspace when _edit.Length > 0:
                    int cut = _edit.Length >= 2 && char.IsLowSurrogate(_edit[^1]) && char.IsHighSurrogate(_edit[^2]) ? 2 : 1;
                    _edit.Length -= cut;
                    break;
                case Key.V when UserInput.ControlHeld:
                    Append(AppInfo.Clipboard);
                    break;
                case Key.Enter when MultiLine:
                    if (CharacterLimit <= 0 || _edit.Length < CharacterLimit) _edit.Append('\n');
                    break;
                case Key.Enter:
                case Key.Escape:
                    end = true;
                    break;
            }
            if (end) break;
        }
        if (_edit.Length != _text.Length || !_edit.Equals(_text)) SetText(_edit.ToString(), notify: true);
        if (end) DeactivateInputField();
    }

    private void Append(string typed)
    {
        foreach (char c in typed)
        {
            // Line feeds come through the Enter key; other controls are not text.
            if (char.IsControl(c) && !(c == '\t' && MultiLine)) continue;
            if (CharacterLimit > 0 && _edit.Length >= CharacterLimit) break;
            _edit.Append(c);
        }
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (_text == value) return;
        _text = value;
        _caretClock = 0f;
        Show();
        if (notify) AtomicHandlers.Read(ref _valueChanged)?.Invoke(value);
    }

    private void Show()
    {
        if (_textComponent is not null) _textComponent.Text = _text;
        if (_placeholder is not null) _placeholder.Enabled = _text.Length == 0;
    }

    private void UpdateCaret()
    {
        TextLabel? label = _textComponent;
        if (!IsFocused || label is null || !label.IsActiveAndEnabled)
        {
            if (_caret is not null) _caret.Enabled = false;
            return;
        }
        _caret ??= FindOrCreateCaret(label);
        _caretClock += GameTime.UnscaledDeltaTime;
        bool visible = _caretClock % BlinkPeriod < BlinkPeriod * 0.5f;
        _caret.Enabled = visible;
        if (!visible) return;

        label.GetMesh();
        float ppu = label.PixelsPerUnit;
        IReadOnlyList<TextCharInfo> characters = label.TextGenerator.Characters;
        IReadOnlyList<TextLineInfo> lines = label.TextGenerator.Lines;
        float x, top, height;
        if (characters.Count > 0 && lines.Count > 0)
        {
            TextCharInfo last = characters[^1];
            TextLineInfo line = lines[Math.Min(last.Line, lines.Count - 1)];
            x = (last.CursorPosition.X + last.Advance) / ppu;
            top = line.TopY / ppu;
            height = line.Height / ppu;
        }
        else
        {
            Rect r = label.RectTransform.Rect;
            Vector2 anchor = TextLabel.GetTextAnchorPivot(label.Alignment);
            height = label.Font?.GetLineHeight(Math.Max(1, label.FontSize)) ?? label.FontSize;
            x = r.XMin + r.Width * anchor.X;
            top = r.YMin + height + (r.Height - height) * anchor.Y;
        }
        _caret.Color = label.Color;
        _caret.RectTransform.SizeDelta = new Vector2(CaretWidth, height);
        _caret.RectTransform.LocalPosition = new Vector3(x + CaretWidth * 0.5f, top - height * 0.5f, 0f);
    }

    private static Image FindOrCreateCaret(TextLabel label)
    {
        // A copied field brings its caret along; it is taken over rather than doubled.
        if (label.Owner.FindChild("Caret")?.Get<Image>() is Image existing) return existing;
        Image caret = UIControls.CreateObject("Caret", label.Owner, new Vector2(CaretWidth, 10f)).Owner.Add<Image>();
        caret.RaycastTarget = false;
        return caret;
    }
}
