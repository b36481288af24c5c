namespace Platform;

/// <summary>The tint colours of a control's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds (real time) of the fade between state tints.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls (buttons, toggles, input fields): an interactable flag (also withheld by a canvas
/// group above with interactable off) and a colour transition applied to <see cref="targetGraphic"/> (the
/// graphic on the same object when unset) as its tint: normal, highlighted while the pointer is over it,
/// pressed while the pointer that went down on it is held, disabled when not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    private bool _interactable = true;
    private bool _pointerInside, _pointerDown;
    private SelectionState _shown = (SelectionState)(-1);

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic targetGraphic;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshState();
        }
    }

    public Image image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above refuses interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public bool IsPressed() => isActiveAndEnabled && _pointerDown && IsInteractable();

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (UISystem.Instance.Selected == gameObject && gameObject != null) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    internal override void OnEngineEnable()
    {
        UISystem.Instance.Register(this);
        _shown = (SelectionState)(-1);
        Apply(currentSelectionState, true);
    }

    internal override void OnEngineDisable()
    {
        UISystem.Instance.Unregister(this);
        _pointerDown = false;
        _pointerInside = false;
        var g = Target();
        if (g != null && transition == Transition.ColorTint) g.CrossFadeColor(Color.white, 0f, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    /// <summary>Follows the state with the tint (called every frame by the UI system, and on changes).</summary>
    internal void RefreshState()
    {
        if (!isActiveAndEnabled) return;
        var s = currentSelectionState;
        if (s != _shown) Apply(s, false);
    }

    private Graphic Target()
    {
        if (targetGraphic == null && gameObject != null) targetGraphic = GetComponent<Graphic>();
        return targetGraphic;
    }

    private void Apply(SelectionState s, bool instant)
    {
        _shown = s;
        if (transition != Transition.ColorTint) return;
        var g = Target();
        if (g == null) return;
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        g.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
    }
}

/// <summary>A push button: <see cref="onClick"/> runs when the pointer goes down and up on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    /// <summary>Shown while on (faded by its tint alpha).</summary>
    public Graphic graphic;

    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(true); return; }
        _isOn = value;
        ShowGraphic(false);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic(bool instant)
    {
        if (graphic != null) graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        ShowGraphic(true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
