namespace Platform;

/// <summary>
/// The UI event system of the running game: one is always <see cref="current"/>, whether or not a scene adds
/// the component (adding one lets the scene set <see cref="pixelDragThreshold"/>). The routing itself runs in
/// the engine's pointer phase, after the fixed steps and before Update.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem _fallback;
    private static EventSystem _current;

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The latest enabled event system, or the built-in one.</summary>
    public static EventSystem current
    {
        get
        {
            if (_current != null && _current.isActiveAndEnabled) return _current;
            return _fallback ??= new EventSystem();
        }
        set => _current = value;
    }

    /// <summary>The element with keyboard focus (an input field being edited), or null.</summary>
    public GameObject currentSelectedGameObject => UISystem.Instance.Selected;

    public void SetSelectedGameObject(GameObject selected) => UISystem.Instance.Select(selected);

    /// <summary>True when the primary pointer is over a UI element that catches the pointer.</summary>
    public bool IsPointerOverGameObject() => UISystem.Instance.PointerOverUI;

    public bool IsPointerOverGameObject(int pointerId) => UISystem.Instance.PointerOverUI;

    public override void OnEnable() => _current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    internal static void ResetStatics()
    {
        _current = null;
        _fallback = null;
    }
}
