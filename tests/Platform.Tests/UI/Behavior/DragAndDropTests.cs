using System.Numerics;
using Platform;

/// <summary>The contracts a merge screen is built on: a dragged slot follows the finger at any canvas scale,
/// 2D trigger contacts name the slot it was last over, and that is still known when the drag ends.</summary>
[Collection("Engine")]
public sealed class DragAndDropTests : UiTest
{
    public DragAndDropTests() : base(1440, 2560) { }   // canvas factor 2

    private sealed class Slot : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public RectTransform rt;
        public Canvas canvas;
        public BoxCollider2D box;
        public Vector2 start;
        public GameObject last;
        public GameObject droppedOn;
        public readonly List<string> log = new();

        public override void Start()
        {
            rt = (RectTransform)transform;
            canvas = GetComponentInParent<Canvas>();
            box = GetComponent<BoxCollider2D>();
            start = rt.anchoredPosition;
        }

        public override void OnTriggerEnter2D(Collider2D other) { if (other.CompareTag("MergeUI")) last = other.gameObject; }
        public override void OnTriggerExit2D(Collider2D other) { if (other.CompareTag("MergeUI")) last = null; }

        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnBeginDrag(PointerEventData e) { log.Add("begin"); box.size = new Vector2(20, 20); }
        public void OnDrag(PointerEventData e) => rt.anchoredPosition += e.delta / canvas.scaleFactor;
        public void OnPointerUp(PointerEventData e) { log.Add("up"); rt.anchoredPosition = start; }
        public void OnEndDrag(PointerEventData e) { log.Add("end"); droppedOn = last; box.size = new Vector2(100, 100); }
    }

    private static Slot Make(Canvas canvas, string name, Vector2 pos)
    {
        var img = Ui.Panel(name, canvas.transform, pos, new Vector2(100, 100));
        img.gameObject.tag = "MergeUI";
        var box = img.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(100, 100);
        box.isTrigger = true;
        return img.gameObject.AddComponent<Slot>();
    }

    [Fact]
    public void DraggedSlot_FollowsFinger_AndDropNamesTheSlotUnderIt()
    {
        var canvas = Ui.Canvas();
        var a = Make(canvas, "A", new Vector2(-200, 0));
        var b = Make(canvas, "B", new Vector2(200, 0));
        Engine.Step(Ui.Frame);
        var centre = UIQuery.ScreenCenterOf("A").Value;   // (320, 1280) on the 1440 × 2560 screen
        Assert.Equal(new Vector2(320, 1280), centre);

        Ui.Down(centre.X, centre.Y);
        for (int i = 1; i <= 16; i++) Ui.Move(centre.X + 50 * i, centre.Y); // 800 px right, onto B
        // 800 screen pixels are 400 canvas units at factor 2: the slot is under the finger.
        Assert.Equal(new Vector2(200, 0), a.rt.anchoredPosition);
        Assert.Equal(b.gameObject, a.last);

        Ui.Up(centre.X + 800, centre.Y);
        Assert.Equal(new[] { "down", "begin", "up", "end" }, a.log);
        Assert.Equal(b.gameObject, a.droppedOn);          // the snap back at pointer up did not lose the target
        Assert.Equal(new Vector2(-200, 0), a.rt.anchoredPosition);
        Assert.Equal(new Vector2(100, 100), a.box.size);
    }

    [Fact]
    public void DragOverSlotAndBackOff_EndsWithNoTarget()
    {
        var canvas = Ui.Canvas();
        var a = Make(canvas, "A", new Vector2(-200, 0));
        Make(canvas, "B", new Vector2(200, 0));
        Engine.Step(Ui.Frame);
        Ui.Down(320, 1280);
        for (int i = 1; i <= 16; i++) Ui.Move(320 + 50 * i, 1280);
        for (int i = 1; i <= 16; i++) Ui.Move(1120, 1280 - 40 * i);   // up and away from B
        Ui.Up(1120, 640);
        Assert.Null(a.droppedOn);
    }
}
