/*
 * Drives the slots of a started merge screen through MergeRig and reads back what they display,
 * hold and store. A test writes into the record before Start when the screen has to pick the value
 * up at start, then changes slots with SwitchObject, ResetObject or a drop. Results are looked for
 * in the slot's own widgets, in the shared record and in the save file on disk, because a change
 * can reach the first without reaching the others.
 */
namespace Game.Tests.Merge.Behavior;

/// <summary>What a slot shows and saves: level labels against the limit, the first change that does not save,
/// the new-weapon panel, and the weapon slot's start.</summary>
[Collection("Engine")]
public sealed class MergeSlotTests
{
    private static string Label(MergeHandler h) => h.text.text;

    [Fact]
    public void Label_ReadsLevelMax_AtTheLimit_AndItsLevelAgainOnceTheLimitRises()
    {
        using var rig = new MergeRig();
        rig.Record.weaponLimit = 0;
        rig.Start();
        rig.Fill((0, 0), (1, 2), (2, 1));
        // Labels count from one, so weapon index 0 would read "Level 1". The limit is compared by
        // equality: with limit 0, index 0 reads "Level MAX" while indices 2 and 1, above it, keep
        // "Level 3" and "Level 2".
        Assert.Equal(new[] { "Level MAX", "Level 3", "Level 2" }, new[] { Label(rig.Slot(0)), Label(rig.Slot(1)), Label(rig.Slot(2)) });

        rig.Record.weaponLimit = 2;
        rig.Save.ChangeMaxLevel();
        // Slots filled earlier are relabelled without being set again: index 2 now equals the
        // limit, and index 0 falls back to its number.
        Assert.Equal(new[] { "Level 1", "Level MAX", "Level 2" }, new[] { Label(rig.Slot(0)), Label(rig.Slot(1)), Label(rig.Slot(2)) });
        // Slot 3 was not filled, so relabelling must not switch its label on.
        Assert.False(rig.Slot(3).text.gameObject.activeSelf);
    }

    [Fact]
    public void Slot_ShowsItsWeapon_AndAnEmptySlotShowsNothing()
    {
        using var rig = new MergeRig().Start();
        var s = rig.Slot(4);
        rig.Fill((4, 3));
        var kind = rig.Catalog.Types[3];
        Assert.Same(kind.icon, s.weaponImage.sprite);
        Assert.Equal(kind.typeColor, s.GetComponent<Image>().color);
        // The image's parent is checked separately because activeSelf tells only an object's own
        // flag, not whether its ancestors are on.
        Assert.True(s.weaponImage.gameObject.activeSelf && s.weaponImage.transform.parent.gameObject.activeSelf && s.text.gameObject.activeSelf);

        s.ResetObject();
        Assert.Equal(-1, s.weaponIndex);
        Assert.Null(s.weaponImage.sprite);
        Assert.Equal(s.nullColor, s.GetComponent<Image>().color);
        Assert.False(s.weaponImage.gameObject.activeSelf || s.weaponImage.transform.parent.gameObject.activeSelf || s.text.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstChange_DoesNotSaveTheGrid_TheSecondDoes(bool firstIsSet)
    {
        using var rig = new MergeRig().Start();
        var s = rig.Slot(2);
        if (firstIsSet) s.SwitchObject(1);
        else s.ResetObject();
        // The record starts without a list, so null shows that neither a set nor a clear, coming
        // first, reached it.
        Assert.Null(rig.Record.MergeSlots);

        s.SwitchObject(2);
        Assert.NotNull(rig.Record.MergeSlots);
        // The record holds the very list the screen works on, not a copy, so an edit through one
        // is seen through the other.
        Assert.Same(rig.Save.weaponIds, rig.Record.MergeSlots);
        Assert.Equal(2, StandardAssets.SaveFile.Load(rig.SaveFile).Data.MergeSlots[2]);
    }

    [Fact]
    public void NewWeaponPanel_OpensForTheFirstWeaponAboveAllMadeBefore_Only()
    {
        using var rig = new MergeRig().Start();
        var panel = rig.Save.weaponPanel;
        // Four equal weapons allow two merges with the same result, index 1.
        rig.Fill((0, 0), (1, 0), (2, 0), (3, 0));

        MergeRig.Drop(rig.Slot(0), rig.Slot(1));
        Assert.True(panel.activeSelf);
        Assert.Same(rig.Catalog.Types[1].icon, rig.Save.panelIcon.sprite);
        Assert.Equal(1, rig.Record.reachedWeapon);
        Assert.Equal(1, StandardAssets.SaveFile.Load(rig.SaveFile).Data.reachedWeapon);

        // Closed by hand, so that a second opening would show. By now reachedWeapon is 1, and
        // another weapon of index 1 is not above it.
        panel.SetActive(false);
        MergeRig.Drop(rig.Slot(2), rig.Slot(3));
        Assert.Equal(1, rig.Slot(3).weaponIndex);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void WeaponSlot_TurnsAMissingWeaponIntoTheFirst_AndSavesIt()
    {
        using var rig = new MergeRig();
        rig.Record.gun = -1;
        rig.Start();
        Assert.Equal(0, rig.WeaponSlot.weaponIndex);
        Assert.Equal(0, rig.Record.gun);
        Assert.Equal(0, StandardAssets.SaveFile.Load(rig.SaveFile).Data.gun);
        Assert.Same(rig.Catalog.Weapons[0], rig.Player.GetComponent<WeaponController>().currentWeapon);
        // Its start is its first change: the grid is not written.
        Assert.Null(rig.Record.MergeSlots);
    }

    [Fact]
    public void WeaponSlot_CarriesTheSavedWeapon()
    {
        using var rig = new MergeRig();
        rig.Record.gun = 5;
        rig.Start();
        Assert.Equal(5, rig.WeaponSlot.weaponIndex);
        Assert.Same(rig.Catalog.Weapons[5], rig.Player.GetComponent<WeaponController>().currentWeapon);
        Assert.Same(rig.Catalog.Types[5].icon, rig.WeaponSlot.weaponImage.sprite);
    }

    [Fact]
    public void Screen_IsHiddenAfterTheFirstFrame_WithItsInventoryStarted()
    {
        using var rig = new MergeRig();
        rig.Record.MergeSlots = new List<int> { 1 };
        rig.Start();
        // Start runs one frame, after which the screen is already hidden. Slot 0 holding the saved
        // weapon shows that the inventory was loaded before that, without the screen being opened.
        Assert.False(rig.Screen.activeSelf);
        Assert.Same(rig.Save, MergeSave.instance);
        Assert.Equal(1, rig.Slot(0).weaponIndex);
    }
}
