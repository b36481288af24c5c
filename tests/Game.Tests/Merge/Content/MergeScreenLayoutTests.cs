/*
 * Builds the merge screen, then measures its slots and looks up its named parts. The drop rule
 * works by trigger contact, so tags, collider sizes and the spacing between slots are part of how
 * merging behaves, not only of how the screen looks. The object names matter as well, since parts
 * are found by path.
 */
namespace Game.Tests.Merge.Content;

/// <summary>The screen as built for the game: what the drop rules and the other developers rely on.</summary>
[Collection("Engine")]
public sealed class MergeScreenLayoutTests
{
    [Fact]
    public void Slots_AreTaggedTriggers_ApartFromEachOther_WiderApartThanADraggedTrigger()
    {
        using var rig = new MergeRig().Start();
        rig.Open();
        var all = rig.Screen.GetComponentsInChildren<MergeHandler>(true);
        Assert.True(rig.Save.mergeHandlers.Count >= 9);
        // The extra handler is the weapon slot: it is a MergeHandler under the screen but is kept
        // out of mergeHandlers, so it takes no place in the saved grid.
        Assert.Equal(rig.Save.mergeHandlers.Count + 1, all.Length);
        Assert.Single(all, h => h.isWeaponSlot);
        Assert.DoesNotContain(rig.WeaponSlot, rig.Save.mergeHandlers);

        foreach (var h in all)
        {
            Assert.Equal("MergeUI", h.gameObject.tag);
            var box = h.GetComponent<BoxCollider2D>();
            Assert.True(box.isTrigger);
            Assert.Equal(DragHandler.RestSize, box.size);
        }
        // At rest no two slots touch; a dragged slot's small trigger never spans the gap between two.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
            {
                var a = all[i].GetComponent<BoxCollider2D>().bounds;
                var b = all[j].GetComponent<BoxCollider2D>().bounds;
                Assert.False(a.Overlaps(b), all[i].name + " touches " + all[j].name);
                // On each axis one difference is the free space between the boxes, negative where
                // they overlap; the largest of the four is the gap. Boxes at x 0 to 10 and 14 to
                // 24 in one row give 4 and -24 across and negative values down, so the gap is 4.
                float gap = MathF.Max(MathF.Max(b.xMin - a.xMax, a.xMin - b.xMax), MathF.Max(b.yMin - a.yMax, a.yMin - b.yMax));
                var lift = all[i].GetComponent<DragLift>();
                // DragSize is in the slot's own units, so it is brought to the scale of the
                // bounds, and enlarged by the lift where the slot has one. If this exceeded the
                // gap, a dragged slot could touch two targets at once.
                float small = DragHandler.DragSize.X * all[i].transform.lossyScale.X * (lift != null ? lift.lift : 1f);
                Assert.True(gap > small, all[i].name + " and " + all[j].name + " are " + gap + " apart, a dragged trigger is " + small);
            }
    }

    [Fact]
    public void Screen_IsNamedUnderTheCanvas_WithTheParts_ThatOthersHangOntoIt()
    {
        using var rig = new MergeRig().Start();
        Assert.Equal("Merge Screen", rig.Screen.name);
        Assert.NotNull(rig.Screen.transform.parent.GetComponent<Canvas>());
        Assert.False(rig.Screen.activeSelf);
        foreach (var path in new[] { "Hints", "Weapon Panel", "Board/Buy Button", "Board/Close Button", "Board/Slots/Weapon Slot", "Board/Slots/Slot 1" })
            Assert.True(rig.Screen.transform.Find(path) != null, path);
        // The hints are drawn above everything on the screen.
        Assert.Equal(rig.Screen.transform.childCount - 1, rig.Screen.transform.Find("Hints").GetSiblingIndex());
    }
}
