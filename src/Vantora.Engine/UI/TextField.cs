using System.Numerics;
using System.Text;
using Vantora.Engine.Drawing;
using Vantora.Engine.Input;

namespace Vantora.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// A one-line text field: a click gives it the keyboard; typed text is filtered by its content type and limit;
/// passwords and PINs show as asterisks. Enter submits, Escape or a click elsewhere ends the edit.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler, ITextInputReceiver
{
    string _text = "";
    int _caret;
    float _blink;
    (string? Shown, int Caret, float Size, ITextMeasurer? Measurer, float Width) _caretWidth;

    /// <summary>The label that shows the text (masked for passwords).</summary>
    public TextLabel? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public SceneObject? Placeholder { get; set; }
    /// <summary>A thin bar placed after the caret position while the field has the keyboard.</summary>
    public SceneObject? Caret { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public char MaskCharacter { get; set; } = '*';
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();
    public UIEvent OnSelect { get; } = new();

    public bool IsFocused => ReferenceEquals(Runtime.Current.Keyboard.Focus, this);
    public int CaretPosition => _caret;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        var clean = Filter(value ?? "", 0);
        if (CharacterLimit > 0 && clean.Length > CharacterLimit) clean = clean[..CharacterLimit];
        var changed = clean != _text;
        _text = clean;
        _caret = Math.Min(_caret, _text.Length);
        if (!IsFocused) _caret = _text.Length;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    bool Masked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the label shows: the text, or one mask character per character.</summary>
    public string DisplayText => Masked ? new string(MaskCharacter, _text.Length) : _text;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        Focus();
    }

    public void Focus()
    {
        if (IsFocused) return;
        Runtime.Current.Keyboard.Focus = this;
        _caret = _text.Length;
        _blink = 0f;
        OnSelect.Invoke();
        Refresh();
    }

    public void Blur()
    {
        if (IsFocused) Runtime.Current.Keyboard.Focus = null;
    }

    public void OnTextInput(char character)
    {
        if (!IsInteractable()) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        var accepted = Filter(character.ToString(), _caret);
        if (accepted.Length == 0) return;
        _text = _text.Insert(_caret, accepted);
        _caret += accepted.Length;
        _blink = 0f;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    public void OnKeyPressed(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                OnValueChanged.Invoke(_text);
                break;
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                OnValueChanged.Invoke(_text);
                break;
            case Key.Left: _caret = Math.Max(0, _caret - 1); break;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
            case Key.Enter:
                OnSubmit.Invoke(_text);
                Blur();
                return;
            case Key.Escape:
                Blur();
                return;
            default:
                return;
        }
        _blink = 0f;
        Refresh();
    }

    public void OnFocusLost()
    {
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void Update()
    {
        if (Caret is null) return;
        if (!IsFocused)
        {
            if (Caret.ActiveSelf) Caret.SetActive(false);
            return;
        }
        _blink += Time.UnscaledDeltaTime;
        var visible = ((int)(_blink / CaretBlinkSeconds) % 2) == 0;
        if (Caret.ActiveSelf != visible) Caret.SetActive(visible);
        PlaceCaret();
    }

    void Refresh()
    {
        if (TextComponent is not null && !TextComponent.IsDestroyed) TextComponent.Text = DisplayText;
        Placeholder?.SetActive(_text.Length == 0);
        if (Caret is not null)
        {
            Caret.SetActive(IsFocused);
            PlaceCaret();
        }
    }

    /// <summary>Puts the caret (a child of the text label, anchored at its centre) just after the caret position.</summary>
    void PlaceCaret()
    {
        if (Caret is null || TextComponent is null) return;
        var rect = Caret.GetComponent<UIRect>();
        var labelRect = TextComponent.Object.GetComponent<UIRect>();
        if (rect is null || labelRect is null) return;
        // The label shows at most its character limit, so the caret is placed within what it shows.
        var shown = TextComponent.ShownText;
        var caret = Math.Min(_caret, shown.Length);
        var measurer = Runtime.Current.TextMeasurer;
        if (_caretWidth.Shown != shown || _caretWidth.Caret != caret || _caretWidth.Size != TextComponent.FontSize || _caretWidth.Measurer != measurer)
            _caretWidth = (shown, caret, TextComponent.FontSize, measurer, measurer.Measure(shown[..caret], TextComponent.FontSize).X);
        var width = _caretWidth.Width;
        var full = TextComponent.PreferredSize.X;
        var box = labelRect.LocalRect;
        var start = TextComponent.Alignment switch
        {
            HorizontalAlignment.Left => box.X,
            HorizontalAlignment.Right => box.Right - full,
            _ => box.X + (box.Width - full) / 2f,
        };
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(start + width + 1f - (box.X + box.Width / 2f), 0f);
    }

    /// <summary>Keeps only what the content type allows, given how many characters come before the insertion point.</summary>
    string Filter(string input, int before)
    {
        // One pass that counts what it keeps: a pasted or stored text of megabytes filters in linear time.
        var sb = new StringBuilder(input.Length);
        var length = before;
        var dot = ContentType == ContentType.DecimalNumber && _text.Contains('.');
        foreach (var c in input)
        {
            if (char.IsControl(c)) continue;
            var ok = ContentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && length == 0) || (c == '.' && !dot),
                ContentType.Pin => char.IsAsciiDigit(c),
                ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                ContentType.Name => char.IsLetter(c) || c == ' ' || c == '.' || c == '\'',
                ContentType.EmailAddress => !char.IsWhiteSpace(c),
                _ => true,
            };
            if (!ok) continue;
            sb.Append(c);
            length++;
            if (c == '.') dot = true;
        }
        return sb.ToString();
    }
}
