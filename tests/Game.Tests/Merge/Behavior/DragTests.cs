/*
 * Drives slot dragging from pointer input to the resulting grid, without calling the slots'
 * handlers directly. Each test opens the merge screen with a known grid, then presses, moves and
 * releases in that order, with a frame after every change so that the interface events are sent. A
 * drag has two results that are checked apart: the dragged slot returns to its place and resting
 * look, while the weapon numbers change only if the pointer was over a valid target. Drop targets
 * are found by trigger contact, so a move has to last until physics has run.
 */
namespace Game.Tests.Merge.Behavior;

/// <summary>Dragging slots with the pointer through the interface's events, as a player does.</summary>
[Collection("Engine")]
public sealed class DragTests
{
    /// <summary>
    /// The frame after setting the pointer is what turns the input into a press event on the slot
    /// beneath it.
    /// </summary>
    private static void Press(Vector2 at)
    {
        Input.SetPointer(at, true);
        MergeRig.Step();
    }

    /// <summary>Moves the held pointer in small steps, a frame each, and rests two frames so a fixed step sees it.</summary>
    private static void MoveTo(Vector2 from, Vector2 to)
    {
        // Steps are at most 12 pixels long, so a move of (120, 60), about 134 pixels, takes 12
        // frames. The minimum of one keeps the division below valid when both points are equal.
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 12f));
        for (int i = 1; i <= n; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)n), true);
            MergeRig.Step();
        }
        MergeRig.Step(2);
    }

    /// <summary>
    /// Lets go at the given point. Pass the place where the last move ended, or the pointer jumps
    /// in the same frame as the release.
    /// </summary>
    private static void Release(Vector2 at)
    {
        Input.SetPointer(at, false);
        MergeRig.Step();
    }

    /// <summary>
    /// The grid is written to the record before Start so that the slots come up filled: equal
    /// weapons in 0 and 1, an empty slot 2 (-1) and a different weapon in 3. These give the tests a
    /// merge, a move and an empty slot to press.
    /// </summary>
    private static MergeRig OpenRig(int width = 720, int height = 1280)
    {
        var rig = new MergeRig(width, height);
        rig.Record.MergeSlots = new List<int> { 1, 1, -1, 2, -1, -1, -1, -1, -1, -1, -1, -1 };
        rig.Record.gun = 0;
        rig.Start();
        rig.Open();
        return rig;
    }

    [Fact]
    public void WeaponSlotAndEmptySlots_CannotBePickedUp()
    {
        using var rig = OpenRig();
        // The weapon slot holds weapon 0 and slot 2 holds nothing, so a refused press does not
        // depend on the slot being empty.
        foreach (var slot in new[] { rig.WeaponSlot, rig.Slot(2) })
        {
            var rt = (RectTransform)slot.transform;
            var place = rt.anchoredPosition;
            int sibling = rt.GetSiblingIndex();
            var at = MergeRig.Centre(slot);
            Press(at);
            // Full opacity and an unchanged sibling index show that the press itself was ignored,
            // before any movement.
            Assert.Equal(1f, slot.GetComponent<CanvasGroup>().alpha);
            Assert.Equal(sibling, rt.GetSiblingIndex());
            MoveTo(at, at + new Vector2(120, 60));
            Assert.Equal(place, rt.anchoredPosition);
            Assert.Equal(DragHandler.RestSize, slot.GetComponent<BoxCollider2D>().size);
            Release(at + new Vector2(120, 60));
        }
        Assert.Equal(new[] { 1, 1, -1, 2 }, rig.Grid()[..4]);
    }

    [Fact]
    public void DraggedWeapon_FollowsThePointerOnTop_WithASmallTrigger_AndMovesIntoAnEmptySlot()
    {
        using var rig = OpenRig();
        var d = rig.Slot(0);
        var rt = (RectTransform)d.transform;
        var place = rt.anchoredPosition;
        var from = MergeRig.Centre(d);
        var to = MergeRig.Centre(rig.Slot(2));

        Press(from);
        Assert.Equal(DragHandler.PressedAlpha, d.GetComponent<CanvasGroup>().alpha);
        // The last sibling is drawn over the others, so the held weapon stays visible while
        // crossing other slots.
        Assert.Equal(rt.parent.childCount - 1, rt.GetSiblingIndex());
        MoveTo(from, to);
        Assert.Equal(DragHandler.DragSize, d.GetComponent<BoxCollider2D>().size);
        Assert.False(d.GetComponent<CanvasGroup>().blocksRaycasts);
        // The press was at the slot's centre, so the centre has to end up exactly under the
        // pointer; pressing elsewhere would leave an offset.
        Assert.Equal(to.X, MergeRig.Centre(d).X, 1);
        Assert.Equal(to.Y, MergeRig.Centre(d).Y, 1);
        Assert.Equal(MergeHandler.DropRule.Move, rig.Slot(2).GetComponent<DropHighlight>().shown);

        Release(to);
        // The slot goes back to its own place; what moves is the number it holds. Weapon 1 leaves
        // slot 0 and appears in slot 2, giving -1, 1, 1, 2.
        Assert.Equal(place, rt.anchoredPosition);
        Assert.Equal(DragHandler.RestSize, d.GetComponent<BoxCollider2D>().size);
        Assert.Equal(1f, d.GetComponent<CanvasGroup>().alpha);
        Assert.True(d.GetComponent<CanvasGroup>().blocksRaycasts);
        Assert.Equal(new[] { -1, 1, 1, 2 }, rig.Grid()[..4]);
        // The highlight depends on trigger contact, so it goes out only after further frames have
        // let physics notice that the slot has left.
        MergeRig.Step(2);
        Assert.Equal(MergeHandler.DropRule.Nothing, rig.Slot(2).GetComponent<DropHighlight>().shown);
    }

    [Fact]
    public void DraggingOverASlotAndBackOff_OrLettingGoOverNothing_ChangesNothing()
    {
        using var rig = OpenRig();
        var d = rig.Slot(0);
        var place = ((RectTransform)d.transform).anchoredPosition;
        var from = MergeRig.Centre(d);
        var over = MergeRig.Centre(rig.Slot(1));

        Press(from);
        MoveTo(from, over);
        // Contact with slot 1 registers a target, and the two equal weapons make its highlight
        // announce a merge before anything is released.
        Assert.True(d.HasObject());
        Assert.Equal(MergeHandler.DropRule.Merge, rig.Slot(1).GetComponent<DropHighlight>().shown);
        // The distance is large enough to end contact with slot 1 and to stop over no other slot,
        // which the cleared target below confirms.
        var away = over + new Vector2(0, -330);
        MoveTo(over, away);
        Assert.False(d.HasObject());
        Release(away);

        Assert.Equal(new[] { 1, 1, -1, 2 }, rig.Grid()[..4]);
        Assert.Equal(place, ((RectTransform)d.transform).anchoredPosition);
        Assert.Equal(DragHandler.RestSize, d.GetComponent<BoxCollider2D>().size);
    }

    [Fact]
    public void PointerMovement_IsDividedByTheCanvasScale()
    {
        using var rig = OpenRig(1440, 2560);
        var d = rig.Slot(3);
        var rt = (RectTransform)d.transform;
        var place = rt.anchoredPosition;
        var from = MergeRig.Centre(d);
        Press(from);
        MoveTo(from, from + new Vector2(100, 0));
        // At 1440 by 2560 the canvas scale is 2, so 100 pixels of pointer travel must move the
        // slot 50 units. Without the division it would run ahead of the pointer.
        Assert.Equal(2f, rt.FindCanvas().rootCanvas.scaleFactor);
        Assert.Equal(place.X + 50f, rt.anchoredPosition.X, 3);
        Assert.Equal(place.Y, rt.anchoredPosition.Y, 3);
        Release(from + new Vector2(100, 0));
    }

    [Fact]
    public void ClosingTheScreenMidDrag_PutsTheSlotBackAtRest()
    {
        using var rig = OpenRig();
        var d = rig.Slot(0);
        var place = ((RectTransform)d.transform).anchoredPosition;
        var from = MergeRig.Centre(d);
        Press(from);
        MoveTo(from, from + new Vector2(60, 80));
        // The screen closes while the slot is still held, so the slot cannot count on the later
        // release to restore it. Position, trigger size and opacity are checked after reopening,
        // when a leftover drag state would show.
        rig.Screen.GetComponent<MergeScreenClose>().Close();
        Release(from);
        rig.Open();
        Assert.Equal(place, ((RectTransform)d.transform).anchoredPosition);
        Assert.Equal(DragHandler.RestSize, d.GetComponent<BoxCollider2D>().size);
        Assert.Equal(1f, d.GetComponent<CanvasGroup>().alpha);
    }
}
