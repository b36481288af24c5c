namespace Platform;

/// <summary>
/// A single-line text entry. A press on it gives it focus; while focused it takes the characters typed each
/// frame (<see cref="Input.inputString"/>), Backspace removes the last one, Enter (or a press elsewhere) ends the
/// edit. <see cref="onValueChanged"/> runs on every change, <see cref="onEndEdit"/> when the edit ends.
/// <see cref="textComponent"/> shows the text, <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4 }

    private string _text = "";
    private bool _focused;
    private float _focusTime;

    public Text textComponent;
    public Graphic placeholder;

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit;

    public ContentType contentType = ContentType.Standard;

    public bool readOnly;

    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 0.85f;

    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
            if (value == _text) { UpdateLabel(); return; }
            _text = value;
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without running <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        UpdateLabel();
    }

    /// <summary>Whether the caret shows at this moment (it blinks while focused).</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            float period = caretBlinkRate > 0f ? 1f / caretBlinkRate : 0f;
            if (period <= 0f) return true;
            float t = (Time.unscaledTime - _focusTime) % period;
            return t < period * 0.5f;
        }
    }

    public void ActivateInputField() => UISystem.Instance.Select(gameObject);

    public void DeactivateInputField()
    {
        if (UISystem.Instance.Selected == gameObject) UISystem.Instance.Select(null);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) ActivateInputField();
    }

    public void OnSelect(BaseEventData eventData)
    {
        _focused = true;
        _focusTime = Time.unscaledTime;
        if (textComponent != null) textComponent._caretOwner = this;
        UpdateLabel();
    }

    public void OnDeselect(BaseEventData eventData) => EndEdit();

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        UpdateLabel();
    }

    internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        if (_focused) DeactivateInputField();
        _focused = false;
    }

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        if (textComponent != null && ReferenceEquals(textComponent._caretOwner, this)) textComponent._caretOwner = null;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Applies this frame's typing (called by the UI system while the field has focus).</summary>
    internal void ProcessTyping()
    {
        if (!_focused) return;
        var typed = Input.inputString;
        bool sawBackspace = false, sawEnter = false;
        string s = _text;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b') { sawBackspace = true; if (s.Length > 0 && !readOnly) s = s.Substring(0, s.Length - 1); continue; }
            if (c == '\n' || c == '\r') { sawEnter = true; break; }
            if (c < ' ' || readOnly) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) continue;
            if (!Accepts(s, c)) continue;
            s += c;
        }
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && s.Length > 0 && !readOnly) s = s.Substring(0, s.Length - 1);
        if (!ReferenceEquals(s, _text) && s != _text)
        {
            _text = s;
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
        if (sawEnter || Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    private bool Accepts(string current, char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void UpdateLabel()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }
}
