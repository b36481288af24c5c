/*
 * Starts the screen from saved lists that are short, too long or hold impossible entries, and
 * checks the grid, the list itself and the warnings. The screen keeps using the loaded list
 * object, so the tests hold on to it and can tell whether loading wrote into it. Changes made
 * twice in a row are deliberate: a slot's first change does not save, the second does.
 */
namespace Game.Tests.Merge.Robustness;

/// <summary>Restoring the grid from saved lists of every shape, without writing into the list being read.</summary>
[Collection("Engine")]
public sealed class GridLoadTests
{
    [Fact]
    public void SavedList_IsRestoredInPlace_AndNothingIsWrittenWhileLoading()
    {
        using var rig = new MergeRig();
        var saved = new List<int> { 3, -1, 0 };
        rig.Record.MergeSlots = saved;
        rig.Start();

        Assert.Equal(new[] { 3, -1, 0 }, rig.Grid()[..3]);
        // The shorter list leaves the slots it does not name empty.
        Assert.All(rig.Grid()[3..], w => Assert.Equal(-1, w));
        Assert.Same(saved, rig.Save.weaponIds);
        Assert.Equal(new[] { 3, -1, 0 }, saved);

        // The next change writes the whole grid into the same list.
        rig.Slot(1).SwitchObject(2);
        rig.Slot(1).SwitchObject(2);
        Assert.Same(saved, rig.Record.MergeSlots);
        // Saving lengthens the three-entry list to one entry for each of the twelve grid slots.
        Assert.Equal(12, saved.Count);
        Assert.Equal(new[] { 3, 2, 0 }, saved.Take(3));
    }

    [Fact]
    public void EntriesThatAreNoWeapon_LeaveTheirSlotsEmpty_WithAWarningEach()
    {
        using var rig = new MergeRig();
        // Weapon indices run from 0 to 6, so 7 lies just past the end and -2 just below the empty
        // mark -1. Only the 1 is usable, which leaves four entries to warn about.
        rig.Record.MergeSlots = new List<int> { 7, -2, 99, 1, int.MinValue };
        rig.Start();
        Assert.Equal(new[] { -1, -1, -1, 1, -1 }, rig.Grid()[..5]);
        Assert.Equal(4, Debug.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("MergeSave: saved slot")));
    }

    [Fact]
    public void LongerList_ExtraEntriesAreIgnored_AndDroppedByTheNextSave()
    {
        using var rig = new MergeRig();
        rig.Record.MergeSlots = Enumerable.Range(0, 15).Select(i => i % 3).ToList();
        rig.Start();
        // Entry 11 is 11 % 3 = 2, the last one that still has a slot; entries 12 to 14 have none.
        Assert.Equal(2, rig.Slot(11).weaponIndex);
        rig.Slot(0).ResetObject();
        rig.Slot(0).ResetObject();
        Assert.Equal(12, rig.Record.MergeSlots.Count);
    }

    [Fact]
    public void SavedWeaponOutsideTheCatalogue_IsCarriedAsTheFirstWeapon()
    {
        using var rig = new MergeRig();
        rig.Record.gun = 42;
        rig.Start();
        Assert.Equal(0, rig.WeaponSlot.weaponIndex);
        // The correction goes back into the record too, so the slot and the saved weapon agree.
        Assert.Equal(0, rig.Record.gun);
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("saved weapon 42"));
    }
}
