/*
 * Checks which element receives each pointer event and in what order, from hit testing through
 * bubbling to clicks, drags and hover. The Ui helper plays pointer input at top-left screen
 * coordinates, and the probe components append entries such as "A:down" to one static log that the
 * tests compare. Since that log outlives a test, the constructor clears it before making the
 * canvas. Later tests check how Button and Toggle react to the same input.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class EventRoutingTests : UiTest
{
    private readonly Canvas _canvas;

    public EventRoutingTests()
    {
        UiEventProbe.Log.Clear();
        _canvas = Ui.Canvas();
    }

    /// <summary>An image with a probe, centred at a top-left screen point (the canvas factor is 1).</summary>
    private UiEventProbe Target(string name, float x, float y, float w = 100, float h = 100, Transform parent = null)
    {
        var img = Ui.Panel(name, parent ?? _canvas.transform, Vector2.Zero, new Vector2(w, h));
        // UI space has y pointing up on a screen 1280 high, so a screen y of 300 becomes 980.
        img.rectTransform.position = new Vector3(x, 1280 - y, 0);
        return img.gameObject.AddComponent<UiEventProbe>();
    }

    [Fact]
    public void PressAndRelease_DeliversDownUpClick_InOrder()
    {
        Target("A", 200, 300);
        Ui.Down(200, 300);
        Assert.Equal(new[] { "A:down" }, UiEventProbe.Log);
        // The release is a few pixels off but still on A and within the drag threshold, so it
        // counts as a click.
        Ui.Up(205, 302);
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, UiEventProbe.Log);
    }

    [Fact]
    public void Click_IsWithheld_WhenReleasedOverAnotherElement()
    {
        // Panel positions count from the screen centre (360, 640) with y up, so A is centred at
        // (200, 300) and B at (400, 300) in pointer coordinates.
        Ui.Panel("A", _canvas.transform, new Vector2(-160, 340), new Vector2(100, 100)).gameObject.AddComponent<ClickProbe>();
        Ui.Panel("B", _canvas.transform, new Vector2(40, 340), new Vector2(100, 100)).gameObject.AddComponent<ClickProbe>();
        Ui.Down(200, 300);
        Ui.Up(400, 300);
        Assert.Equal(new[] { "A:down", "A:up" }, UiEventProbe.Log);
    }

    [Fact]
    public void Drag_BeginsPastThreshold_AndUpComesBeforeEndDrag()
    {
        // A is 300 wide and high so that the pointer stays on it for the whole drag. That is why a
        // click and a drop still follow the release.
        var a = Target("A", 200, 300, 300, 300);
        Ui.Down(200, 300);
        Ui.Move(205, 300);                       // under the 10 px threshold
        Assert.Equal(new[] { "A:down" }, UiEventProbe.Log);
        Ui.Move(215, 300);                       // past it: begin drag, then the first drag
        Ui.Move(215, 270);                       // 30 px up the screen
        Ui.Move(215, 270);                       // no movement, no drag
        Ui.Up(220, 270);                         // the last move is dragged before the release
        Assert.Equal(new[] { "A:down", "A:begin", "A:drag", "A:drag", "A:drag", "A:up", "A:click", "A:drop", "A:end" }, UiEventProbe.Log);
        // The first drag carries the movement since the press; y points up in UI space.
        Assert.Equal(new[] { new Vector2(15, 0), new Vector2(0, 30), new Vector2(5, 0) }, a.Deltas);
    }

    [Fact]
    public void DragTakenByParent_CancelsThePressOfTheChild()
    {
        var parent = Ui.Panel("Parent", _canvas.transform, new Vector2(-60, 340), new Vector2(400, 400));
        parent.gameObject.AddComponent<DragOnly>();
        var child = Ui.Panel("Child", parent.transform, Vector2.Zero, new Vector2(100, 100));
        child.gameObject.AddComponent<ClickProbe>();
        Ui.Down(300, 300);
        // 30 pixels is past the threshold. The child has no drag handler, so the drag goes to the
        // parent, and the child gets its up at once, before the first drag, instead of at the
        // release.
        Ui.Move(330, 300);
        Ui.Up(300, 300);
        // The release moved back onto the child: no click there, the drag stays the parent's.
        Assert.Equal(new[] { "Child:down", "Parent:begin", "Child:up", "Parent:drag", "Parent:drag", "Parent:end" }, UiEventProbe.Log);
    }

    [Fact]
    public void LaterSibling_WinsTheHit_WhenElementsOverlap()
    {
        Target("Below", 200, 300);
        Target("Above", 220, 300);
        // Below spans x 150 to 250 and Above 170 to 270: 210 is on both, while 160 further down is
        // on Below alone.
        Ui.Click(210, 300);
        Assert.Equal(new[] { "Above:down", "Above:up", "Above:click" }, UiEventProbe.Log);
        UiEventProbe.Log.Clear();
        Ui.Click(160, 300);                      // only the lower one is there
        Assert.Equal(new[] { "Below:down", "Below:up", "Below:click" }, UiEventProbe.Log);
    }

    [Fact]
    public void HigherSortingOrder_WinsOverLaterCanvas()
    {
        var top = Ui.Canvas("Top", sortingOrder: 5);
        Target("OnTop", 200, 300, parent: top.transform);
        var late = Ui.Canvas("Late", sortingOrder: 0);
        Target("OnLate", 200, 300, parent: late.transform);
        Ui.Click(200, 300);
        // The first entry is enough here, as it names the element that took the press.
        Assert.Equal("OnTop:down", UiEventProbe.Log[0]);
        UiEventProbe.Log.Clear();
        top.sortingOrder = -1;                    // now the first canvas (order 0, earlier) and Late tie: Late is later
        Ui.Click(200, 300);
        Assert.Equal("OnLate:down", UiEventProbe.Log[0]);
    }

    [Fact]
    public void PointerPassesThrough_WhenGroupDoesNotBlockOrTargetIsOff()
    {
        Target("Below", 200, 300);
        var above = Target("Above", 200, 300);
        var group = above.gameObject.AddComponent<CanvasGroup>();
        // Above covers Below exactly, so the press reaches Below only if Above lets it through.
        group.blocksRaycasts = false;
        Ui.Click(200, 300);
        Assert.Equal("Below:down", UiEventProbe.Log[0]);

        UiEventProbe.Log.Clear();
        // Blocking is restored first, so the second pass-through depends on raycastTarget alone.
        group.blocksRaycasts = true;
        above.GetComponent<Image>().raycastTarget = false;
        Ui.Click(200, 300);
        Assert.Equal("Below:down", UiEventProbe.Log[0]);

        UiEventProbe.Log.Clear();
        above.GetComponent<Image>().raycastTarget = true;
        above.GetComponent<Image>().color = Color.clear;  // invisible still catches the pointer
        Ui.Click(200, 300);
        Assert.Equal("Above:down", UiEventProbe.Log[0]);
    }

    [Fact]
    public void ElementWithoutHandler_BubblesToParent_AndRaycastNamesTheChild()
    {
        // The child lies on top at the click point but carries no handler, so the events climb to
        // the parent's probe, while the raycast result must still name the child.
        var parent = Target("Parent", 300, 300, 400, 400);
        var child = Ui.Panel("Child", parent.transform, Vector2.Zero, new Vector2(100, 100));
        Ui.Click(300, 300);
        Assert.Equal(new[] { "Parent:down", "Parent:up", "Parent:click" }, UiEventProbe.Log);
        Assert.Same(child.gameObject, parent.LastRaycastHit);
    }

    [Fact]
    public void PointerOverUI_ReportsWhetherAnElementIsUnderThePointer()
    {
        Target("A", 200, 300);
        Ui.Hover(200, 300);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // A spans only 150 to 250 by 250 to 350, so this point is over empty canvas.
        Ui.Hover(600, 1000);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Hover_EntersAndExits_WhenPointerMovesAcross()
    {
        var a = Target("A", 200, 300);
        // Hover entries are switched on for this test only; elsewhere they would get in the way of
        // the exact log comparisons.
        a.LogHover = true;
        Ui.Hover(200, 300);
        // A move within the same element must not log a second enter.
        Ui.Hover(210, 300);
        Ui.Hover(600, 300);
        Assert.Equal(new[] { "A:enter", "A:exit" }, UiEventProbe.Log);
    }

    [Fact]
    public void Button_Clicks_OnlyWhileInteractable()
    {
        var img = Ui.Panel("Btn", _canvas.transform, Vector2.Zero, new Vector2(200, 80));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Ui.Click(360, 640);
        Assert.Equal(1, clicks);

        button.interactable = false;
        Ui.Click(360, 640);
        Assert.Equal(1, clicks);

        // The button itself is enabled again, so only the group can be what blocks the click and
        // puts the button in the disabled state.
        button.interactable = true;
        var group = img.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Ui.Click(360, 640);
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Button_ShowsPressedTint_WhileHeld()
    {
        var img = Ui.Panel("Btn", _canvas.transform, Vector2.Zero, new Vector2(200, 80));
        var button = img.gameObject.AddComponent<Button>();
        Ui.Down(360, 640);
        for (int i = 0; i < 10; i++) Ui.Move(360, 640);  // past the 0.1 s fade
        Assert.Equal(button.colors.pressedColor, img.currentTint);
        Ui.Up(360, 640);
        // The pointer still rests on the button after the release, so the tint fades to
        // highlighted rather than back to normal.
        for (int i = 0; i < 10; i++) Ui.Hover(360, 640);
        Assert.Equal(button.colors.highlightedColor, img.currentTint);
        // The button covers x 260 to 460 and y 600 to 680; this point is well off it, and the ten
        // frames after it give the fade time to end at white.
        Ui.Hover(700, 10);
        for (int i = 0; i < 10; i++) Ui.Hover(700, 10);
        Assert.Equal(Color.white, img.currentTint);
    }

    [Fact]
    public void Toggle_FlipsAndReports_WhenClicked()
    {
        var img = Ui.Panel("Sound", _canvas.transform, Vector2.Zero, new Vector2(80, 80));
        var check = Ui.Panel("Check", img.transform, Vector2.Zero, new Vector2(40, 40));
        var toggle = img.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // The toggle starts on, so the first click reports false and the second true.
        Ui.Click(360, 640);
        // The check mark fades out over several frames, so its alpha is compared only after these
        // steps.
        for (int i = 0; i < 10; i++) Engine.Step(Ui.Frame);
        Assert.False(toggle.isOn);
        Assert.Equal(0f, check.currentTint.a);
        Ui.Click(360, 640);
        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false, true }, seen);
        // Sets the state without raising the event, so the list keeps its two entries.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Handles drags but no presses or clicks. On a parent it therefore takes over the drag while
    /// the press still belongs to the child, the split that
    /// DragTakenByParent_CancelsThePressOfTheChild relies on.
    /// </summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => UiEventProbe.Log.Add(name + ":begin");
        public void OnDrag(PointerEventData e) => UiEventProbe.Log.Add(name + ":drag");
        public void OnEndDrag(PointerEventData e) => UiEventProbe.Log.Add(name + ":end");
    }
}
