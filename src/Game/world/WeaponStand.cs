/// <summary>
/// The stand where the merge screen is opened. Hidden until the tutorial's merge step has begun; shows its stand
/// object while the player is near.
/// </summary>
public class WeaponStand : Behaviour
{
    public GameObject weaponStandObject;

    public override void Start()
    {
        if (SA.SaveData.mergeTutorial == 0) gameObject.SetActive(false);
    }

    public void SetWeaponStand(bool enable)
    {
        if (weaponStandObject != null) weaponStandObject.SetActive(enable);
    }

    public void StartTutorial()
    {
        var marker = GetComponent<WaypointMarker>();
        if (marker != null) marker.enabled = true;
    }
}
