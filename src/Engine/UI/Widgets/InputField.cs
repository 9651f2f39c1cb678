using Blokari.Engine.Input;

namespace Blokari.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, EmailAddress }

/// <summary>
/// A one-line text entry: a click focuses it, typed characters (filtered by the content type and
/// the character limit) are appended, Backspace deletes the last one, Enter submits and ends the
/// edit, as does focus moving elsewhere. Shows the placeholder while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IFocusHandler
{
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;

    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Raised when editing ends (Enter or focus lost), with the text.</summary>
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Raised when Enter submits the text.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public Text? textComponent { get => _textComponent; set { _textComponent = value; Show(); } }
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; Show(); } }
    public ContentType contentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; private set; }

    /// <summary>Seconds per caret blink half-period; 0 keeps it lit.</summary>
    public float caretBlinkRate { get; set; } = 0.5f;

    private float _focusTime;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public void ActivateInputField()
    {
        if (isActiveAndEnabled && IsInteractable()) World.EventSystem.SetFocus(this);
    }

    /// <summary>Focuses the field, as a click on it would.</summary>
    public void Select() => ActivateInputField();

    public void DeactivateInputField()
    {
        if (ReferenceEquals(World.EventSystem.focused, this)) World.EventSystem.SetFocus(null);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    void IFocusHandler.OnFocus()
    {
        // Focus follows the press; a field that cannot be edited hands it back.
        if (!isActiveAndEnabled || !IsInteractable())
        {
            World.EventSystem.SetFocus(null);
            return;
        }
        isFocused = true;
        _focusTime = World.Time.unscaledTime;
    }

    void IFocusHandler.OnBlur()
    {
        if (!isFocused) return;
        isFocused = false;
        if (_textComponent is not null) _textComponent.ShowCaret = false;
        onEndEdit.Invoke(_text);
    }

    void IFocusHandler.OnKey(Key key)
    {
        if (!isFocused) return;
        switch (key)
        {
            case Key.Backspace when _text.Length > 0:
                // Remove a whole surrogate pair rather than leave half a character.
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
                SetText(_text[..^cut], notify: true);
                break;
            case Key.Enter:
                onSubmit.Invoke(_text);
                DeactivateInputField();
                break;
        }
    }

    void IFocusHandler.OnCharacter(char c)
    {
        if (!isFocused || char.IsControl(c)) return;
        if (characterLimit > 0 && _text.Length >= characterLimit) return;
        if (!Accepts(_text, c)) return;
        SetText(_text + c, notify: true);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (!isFocused || _textComponent is null) return;
        // The caret is lit on focus and after each edit, then blinks.
        float since = World.Time.unscaledTime - _focusTime;
        _textComponent.ShowCaret = caretBlinkRate <= 0 || (int)(since / caretBlinkRate) % 2 == 0;
    }

    private bool Accepts(string current, char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.EmailAddress => AcceptsEmail(current, c),
        _ => true,
    };

    private static bool AcceptsEmail(string current, char c)
    {
        if (char.IsAsciiLetterOrDigit(c)) return true;
        if (c == '@') return current.Length > 0 && !current.Contains('@');
        if (c == '.') return current.Length > 0 && current[^1] != '.' && current[^1] != '@';
        return "!#$%&'*+-/=?^_`{|}~".Contains(c);
    }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _focusTime = World.Time.unscaledTime;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (_textComponent is not null) _textComponent.text = _text;
        if (_placeholder is not null) _placeholder.enabled = _text.Length == 0;
    }
}
