/// <summary>
/// Opens the merge screen as the weapon stand does (the screen, the player stopped, the face close-up, the joystick
/// and health and oxygen interface hidden), for the developer's showcase and the tests.
/// </summary>
public static class MergeScreenOpen
{
    public static GameObject Find()
    {
        foreach (var c in GameObject.FindObjectsOfType<MergeScreenClose>(includeInactive: true)) return c.screen;
        return null;
    }

    public static void Open()
    {
        var close = GameObject.FindObjectsOfType<MergeScreenClose>(includeInactive: true);
        if (close.Length == 0) return;
        var c = close[0];
        c.screen.SetActive(true);
        if (PlayerScript.Instance != null) PlayerScript.Instance.canPlayerMove = false;
        GameManager.instance?.PlayerFaceCam();
        if (c.joystick != null) c.joystick.SetActive(false);
        if (c.healthUI != null) c.healthUI.SetActive(false);
        if (c.oxygenUI != null) c.oxygenUI.SetActive(false);
    }

    /// <summary>Closes the merge screen if it is open (Esc and the pad's B go back from it); false when it is not.</summary>
    public static bool CloseIfOpen()
    {
        foreach (var c in GameObject.FindObjectsOfType<MergeScreenClose>(includeInactive: true))
        {
            if (c.screen == null || !c.screen.activeInHierarchy) continue;
            c.Close();
            return true;
        }
        return false;
    }
}
