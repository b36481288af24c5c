namespace StandardAssets;

/// <summary>
/// All of the player's progress. Field order is the member order of the save file; keep it.
/// </summary>
[Serializable]
public class SaveData
{
    public bool privacyPolicyAccepted;
    public int levelStarts;
    public int level;
    public int money;
    public int gun;
    public List<int> MergeSlots;
    public List<int> SphereSlots;
    public int dragTutorial;
    public int mergeTutorial;
    public int expandTutorial;
    public int oxygenTutorial;
    public int boughtWeapon;
    public int spentMoney;
    public int weaponLimit = 2;
    public int reachedWeapon;
    public int bridge;
    public int totalSphereBought;
    public float time;
}
