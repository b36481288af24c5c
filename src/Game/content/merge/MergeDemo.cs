/// <summary>
/// Showcase of the merge screen over the game scene: a record with weapons of several kinds in the grid, the katana
/// in hand and money to spend, the screen opened as the weapon stand opens it. The record is never written.
/// </summary>
internal static class MergeDemo
{
    public static readonly int[] Grid = { 0, 0, 1, -1, 2, 3, -1, 1, 4, -1, 5, 6 };

    public static void Build()
    {
        CombatContent.ShowcaseShell();
        var d = SA.SaveData;
        d.MergeSlots = new List<int>(Grid);
        d.gun = 2;
        d.boughtWeapon = 27;
        d.money = 2400;
        d.weaponLimit = 4;
        d.reachedWeapon = 5;
        // The tutorial is done: its hints stay away from the showcase.
        d.dragTutorial = d.expandTutorial = d.oxygenTutorial = d.mergeTutorial = 1;
        if (GameObject.FindObjectsOfType<SA>().Length == 0) new GameObject("Boot").AddComponent<SA>();
        GameScene.Build();
        new GameObject("Merge Demo").AddComponent<MergeDemoOpener>();
    }
}

/// <summary>Starts the level and opens the merge screen the way the weapon stand does, once the scene has started.</summary>
public class MergeDemoOpener : Behaviour
{
    private int frames;

    public override void Update()
    {
        if (++frames != 3) return;
        PanelManager.manager?.StartGame();
        MergeScreenOpen.Open();
        enabled = false;
    }
}
