/// <summary>
/// Menus without a mouse: Enter, Space or the gamepad's A press the main button of the panel on screen, exactly as
/// a click on it would (its press animation, its single-click guard, its haptic).
/// </summary>
public class PanelKeys : Behaviour
{
    private readonly List<MainButton> _buttons = new();

    public override void Start() => transform.root.gameObject.GetComponentsInChildren(true, _buttons);

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.JoystickButton0)) return;
        // The screen is mid-fade between scenes: nothing to press yet.
        if (FadeScript.fadeScript != null && FadeScript.fadeScript.animate) return;
        var button = Shown();
        if (button == null) return;
        button.OnPointerDown(null);
        button.OnPointerClick(null);
        button.OnPointerUp(null);
    }

    /// <summary>The main button on screen; later panels draw over earlier ones, so the last one shown wins.</summary>
    private ButtonClick Shown()
    {
        ButtonClick found = null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == null || !b.gameObject.activeInHierarchy) continue;
            var click = b.GetComponent<ButtonClick>();
            if (click != null && click.isActiveAndEnabled && CanvasGroup.AllowsInteraction(b.transform)) found = click;
        }
        return found;
    }
}
