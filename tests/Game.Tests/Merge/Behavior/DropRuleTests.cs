/*
 * Checks what a drop does to the two slots, the save record, the player's weapon and the notices.
 * The table test fills the dragged slot and a target, which is a grid slot or the hand, performs
 * one drop and compares everything that drop may touch. The second test calls the contact handlers
 * directly to show how a target is gained and lost before the drop is resolved. Weapon numbers are
 * indices and -1 marks an empty slot.
 */
namespace Game.Tests.Merge.Behavior;

/// <summary>The drop rules, tried in their order: merge, refusal at the limit, move, swap with the hand, nothing.</summary>
[Collection("Engine")]
public sealed class DropRuleTests
{
    /// <summary>
    /// The limit is compared with the weapons being merged: two 2s under limit 3 become one 3,
    /// while under limit 2 they are refused with a notice. Two 6s stay as they are even under limit
    /// 9 and give no notice, because there is no next weapon. A null notice means that none may
    /// appear.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int, int, int, string> Cases() => new()
    {
        // case, dragged, target, target is the hand, limit, dragged after, target after, upgrades, notice
        { "merge below the limit", 2, 2, false, 3, -1, 3, 1, null },
        { "refused at the limit", 2, 2, false, 2, 2, 2, 0, "EXPAND ZONE TO UPGRADE!" },
        { "refused above the limit", 3, 3, false, 2, 3, 3, 0, "EXPAND ZONE TO UPGRADE!" },
        { "move into an empty slot", 1, -1, false, 2, -1, 1, 0, null },
        { "swap with the hand", 4, 1, true, 2, 1, 4, 0, null },
        { "the hand's equal weapon is upgraded in place", 1, 1, true, 2, -1, 2, 1, null },
        { "the hand's equal weapon at the limit is refused", 2, 2, true, 2, 2, 2, 0, "EXPAND ZONE TO UPGRADE!" },
        { "another weapon in a grid slot", 1, 3, false, 5, 1, 3, 0, null },
        { "two of the last weapon in grid slots", 6, 6, false, 9, 6, 6, 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drop_FollowsTheFirstRuleThatApplies(string @case, int dragged, int target, bool hand, int limit, int draggedAfter, int targetAfter, int upgrades, string notice)
    {
        using var rig = new MergeRig();
        rig.Record.weaponLimit = limit;
        rig.Record.reachedWeapon = 9;
        // The hand's weapon comes from the record, so it has to be set before Start; grid slots
        // are filled afterwards.
        if (hand) rig.Record.gun = target;
        rig.Start();
        var d = rig.Slot(0);
        var t = hand ? rig.WeaponSlot : rig.Slot(5);
        rig.Fill((0, dragged));
        // A target of -1 is left unfilled, which is how the case of moving into an empty slot is
        // set up.
        if (!hand && target >= 0) rig.Fill((5, target));
        // Cleared after the setup, so that only upgrades caused by the drop are counted.
        rig.Upgrades = 0;

        MergeRig.Drop(d, t);

        Assert.True(d.weaponIndex == draggedAfter, @case + ": dragged slot holds " + d.weaponIndex);
        Assert.True(t.weaponIndex == targetAfter, @case + ": target holds " + t.weaponIndex);
        Assert.Equal(upgrades, rig.Upgrades);
        Assert.Equal(notice == null ? Array.Empty<string>() : new[] { notice }, MergeRig.Notices());
        if (notice != null)
        {
            // It rises from the merge-message anchor.
            var shown = DamageIndicator.scr.damageTexts.First(t => t.IsPlaying).transform.position;
            Assert.Equal(rig.Manager.mergeText.transform.position.X, shown.X, 1);
        }
        // The merge effect plays on the target slot and only for an upgrade; moves, swaps and
        // refusals leave it still.
        Assert.Equal(upgrades > 0, t.mergeVFX.isPlaying);
        if (hand)
        {
            // A change of the hand has to agree in three places: the record, the file on disk and
            // the weapon the player carries.
            Assert.Equal(targetAfter, rig.Record.gun);
            Assert.Equal(targetAfter, StandardAssets.SaveFile.Load(rig.SaveFile).Data.gun);
            Assert.Same(rig.Catalog.Weapons[targetAfter], rig.Player.GetComponent<WeaponController>().currentWeapon);
        }
        // The saved grid is compared only when a slot changed, since a drop without effect need
        // not write one.
        bool changed = draggedAfter != dragged || targetAfter != target;
        if (changed)
        {
            var saved = StandardAssets.SaveFile.Load(rig.SaveFile).Data.MergeSlots;
            Assert.Equal(rig.Grid(), saved);
        }
    }

    [Fact]
    public void DropOnNothing_ChangesNothing_AndContactsWithOtherTagsAreIgnored()
    {
        using var rig = new MergeRig().Start();
        rig.Fill((0, 1), (1, 1));
        // This collider has no slot's tag, so touching it must not register a target.
        var stranger = new GameObject("Stranger", typeof(RectTransform)).AddComponent<BoxCollider2D>();

        rig.Slot(0).OnTriggerEnter2D(stranger);
        Assert.False(rig.Slot(0).HasObject());
        rig.Slot(0).OnTriggerEnter2D(rig.Slot(1).GetComponent<BoxCollider2D>());
        // The contact ended: whichever slot it was with, the target is gone.
        rig.Slot(0).OnTriggerExit2D(rig.Slot(7).GetComponent<BoxCollider2D>());
        // The exit came from slot 7 although the target was slot 1, so any slot's exit clears the
        // target.
        Assert.False(rig.Slot(0).HasObject());
        // Resolves the drop with no target, which must leave both weapons where they are.
        rig.Slot(0).CheckObjects();

        Assert.Equal(new[] { 1, 1 }, rig.Grid()[..2]);
        // The list is still null, so neither filling the slots nor the empty drop stored a grid in
        // the record.
        Assert.Null(rig.Record.MergeSlots);
    }
}
