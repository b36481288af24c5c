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

    /// <summary>Name of the oxygen meter's interface, looked up at the start when no reference was set.</summary>
    public string oxygenUIName = "Oxygen UI";

    public bool hideAfterStart = true;

    // At the start everything is still shown, so a lookup by name finds it.
    public override void Start()
    {
        if (oxygenUI == null && !string.IsNullOrEmpty(oxygenUIName)) oxygenUI = GameObject.Find(oxygenUIName);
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
