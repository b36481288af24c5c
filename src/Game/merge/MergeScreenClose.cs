/// <summary>
/// Closes the merge screen: hides it, lets the player walk again, ends the face close-up and shows again the
/// joystick, health and oxygen interface that the weapon stand hid. The screen is built active so that its
/// inventory and weapon slot start with the scene; this hides it after that first frame.
/// </summary>
public class MergeScreenClose : Behaviour
{
    public const string ScreenName = "Merge Screen";

    public GameObject screen;
    public GameObject joystick;
    public GameObject healthUI;
    public GameObject oxygenUI;

    /// <summary>Name of the oxygen meter's interface, looked up in the screen's canvas when no reference was set.</summary>
    public string oxygenUIName = "Oxygen UI";

    public bool hideAfterStart = true;

    // The meter may be built after the screen; it is found once the scene stands, hidden or not.
    public override void Start()
    {
        if (oxygenUI != null || string.IsNullOrEmpty(oxygenUIName)) return;
        var canvas = transform.parent;
        while (canvas != null && canvas.parent != null) canvas = canvas.parent;
        if (canvas != null) oxygenUI = FindDeep(canvas, oxygenUIName);
    }

    private static GameObject FindDeep(Transform t, string name)
    {
        if (t.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    public override void LateUpdate()
    {
        if (!hideAfterStart) return;
        hideAfterStart = false;
        screen.SetActive(false);
    }

    public void Close()
    {
        screen.SetActive(false);
        PlayerScript.Instance?.StartPlayerMovement();
        GameManager.instance?.PlayerFaceCamOff();
        if (joystick != null) joystick.SetActive(true);
        if (healthUI != null) healthUI.SetActive(true);
        if (oxygenUI != null) oxygenUI.SetActive(true);
    }
}
