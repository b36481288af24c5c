/*
 * Exercises trigger contacts between box colliders on a UI canvas, and how collider size follows
 * the canvas scale. The contact tests build boxes with Make, move or switch them, run frames with
 * Steps and then compare Log, which the Slot on a box fills from its callbacks. Comparisons
 * include the order of the entries, so a swapped pair of callbacks fails too. Contacts change only
 * while frames run, so a Steps call has to stand between a change and its check.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class TriggerContactTests : UiTest
{
    /// <summary>
    /// Static because the Slot components that write to it hold no reference to the test. It
    /// outlives a single test for the same reason, so the constructor empties it.
    /// </summary>
    private static readonly List<string> Log = new();
    private readonly Canvas _canvas;

    public TriggerContactTests()
    {
        Log.Clear();
        _canvas = Ui.Canvas();
    }

    private sealed class Slot : Behaviour
    {
        /// <summary>
        /// The receiver's name comes first, so one contact between two Slots leaves two mirrored
        /// lines.
        /// </summary>
        public override void OnTriggerEnter2D(Collider2D other) => Log.Add(name + " enter " + other.name);
        public override void OnTriggerExit2D(Collider2D other) => Log.Add(name + " exit " + other.name);
    }

    private BoxCollider2D Make(string name, Vector2 pos, bool trigger, float size = 100)
    {
        var rt = Ui.Box(name, _canvas.transform, pos, new Vector2(size, size));
        var box = rt.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size, size);
        box.isTrigger = trigger;
        rt.gameObject.AddComponent<Slot>();
        return box;
    }

    /// <summary>Several frames, enough for fixed steps to run.</summary>
    private static void Steps(int frames = 3)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Ui.Frame);
    }

    [Fact]
    public void EnterAndExit_ReachBothObjects_OnceEach()
    {
        // A spans -310 to -290 and B spans -50 to 50, so they start apart; at x = -30 A spans -40
        // to -20, well inside B.
        var a = Make("A", new Vector2(-300, 0), true, 20);
        Make("B", Vector2.Zero, false);
        Steps();
        Assert.Empty(Log);
        ((RectTransform)a.transform).anchoredPosition = new Vector2(-30, 0);   // inside B
        Steps(10);
        Assert.Equal(new[] { "A enter B", "B enter A" }, Log);
        ((RectTransform)a.transform).anchoredPosition = new Vector2(-40, 10);  // still inside
        Steps(10);
        Assert.Equal(2, Log.Count);
        ((RectTransform)a.transform).anchoredPosition = new Vector2(300, 0);
        Steps(10);
        Assert.Equal(new[] { "A enter B", "B enter A", "A exit B", "B exit A" }, Log);
    }

    [Fact]
    public void Exit_IsReported_WhenOtherIsDeactivatedDisabledOrDestroyed()
    {
        var a = Make("A", Vector2.Zero, true, 20);
        var b = Make("B", Vector2.Zero, false);
        Steps();
        // Drops the enter pair logged because the boxes overlap from the start.
        Log.Clear();
        b.gameObject.SetActive(false);
        Steps();
        // The inactive object hears nothing; the other hears the end once.
        Assert.Equal(new[] { "A exit B" }, Log);

        Log.Clear();
        b.gameObject.SetActive(true);
        Steps();
        Assert.Equal(new[] { "A enter B", "B enter A" }, Log);

        Log.Clear();
        a.enabled = false;                       // a disabled collider's object is still there to hear it
        Steps();
        Assert.Equal(new[] { "A exit B", "B exit A" }, Log);

        Log.Clear();
        a.enabled = true;
        Steps();
        // Enabling A again logs a fresh enter pair; clearing it leaves only what the destruction
        // causes.
        Log.Clear();
        EngineObject.Destroy(b.gameObject);
        Steps();
        Assert.Equal(new[] { "A exit B" }, Log);
    }

    [Fact]
    public void NoContact_WhenNeitherIsTrigger_OrEdgesOnlyTouch()
    {
        // A spans -50 to 50 and B spans 0 to 100, a real overlap that stays silent because neither
        // is a trigger.
        Make("A", Vector2.Zero, false);
        Make("B", new Vector2(50, 0), false);
        Make("C", new Vector2(200, 0), true);     // edge to edge with nothing: B ends at 100, C starts at 150
        Make("D", new Vector2(300, 0), true);     // C ends at 250, D starts at 250: touching only
        Steps();
        Assert.Empty(Log);
    }

    [Fact]
    public void Shapes_FollowTheCanvasScale()
    {
        Engine.Reset();
        Screen.width = 1440;                       // factor 2
        Screen.height = 2560;
        Log.Clear();
        // Made after the screen size is set, so that it takes the new scale; the constructor's
        // _canvas plays no part here.
        var canvas = Ui.Canvas();
        var a = Ui.Box("A", canvas.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<BoxCollider2D>();
        a.isTrigger = true;
        a.size = new Vector2(100, 100);
        // The collider's own size of 100 counts, not the 10 of its rect: 100 times 2 gives 200.
        // Centred at (720, 1280) it reaches 100 pixels sideways, so 90 is inside and 110 outside.
        Assert.Equal(200f, a.bounds.width, 3);
        Assert.True(a.OverlapPoint(new Vector2(720 + 90, 1280)));
        Assert.False(a.OverlapPoint(new Vector2(720 + 110, 1280)));
    }

    [Fact]
    public void DisabledBody_TakesItsCollidersOutOfContact()
    {
        var a = Make("A", Vector2.Zero, true, 20);
        Make("B", Vector2.Zero, false);
        var body = a.gameObject.AddComponent<Rigidbody2D>();
        // A kinematic body is not pulled away by gravity, so only the change of simulated can end
        // the contact.
        body.isKinematic = true;
        Steps();
        Assert.Equal(2, Log.Count);
        body.simulated = false;
        Steps();
        // Both objects stay active, so both hear the exit, unlike the deactivation case.
        Assert.Equal(new[] { "A enter B", "B enter A", "A exit B", "B exit A" }, Log);
    }
}
