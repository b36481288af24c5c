using System.Numerics;
using Platform;

/// <summary>Small builders for UI fixtures: a screen, a canvas, boxes, and the pointer.</summary>
internal static class Ui
{
    public const float Frame = 1f / 60f;

    /// <summary>Engine reset, a 720 × 1280 screen, and the game's fonts found in the source tree.</summary>
    public static void Reset(int width = 720, int height = 1280)
    {
        Engine.Reset();
        Screen.width = width;
        Screen.height = height;
        EnsureFonts();
    }

    private static bool _fonts;

    public static void EnsureFonts()
    {
        if (_fonts) return;
        _fonts = true;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "src", "Game", "content", "fonts");
            if (Directory.Exists(fonts))
            {
                Font.AddSearchDirectory(fonts);
                return;
            }
        }
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        s.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>A centre-anchored element at <paramref name="pos"/> (canvas units from the parent's centre).</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A box with an image (a pointer target).</summary>
    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Box(name, parent, pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public static void Down(float x, float y) { Input.SetPointer(new Vector2(x, y), true); Engine.Step(Frame); }
    public static void Move(float x, float y) { Input.SetPointer(new Vector2(x, y), true); Engine.Step(Frame); }
    public static void Up(float x, float y) { Input.SetPointer(new Vector2(x, y), false); Engine.Step(Frame); }
    public static void Hover(float x, float y) { Input.SetPointer(new Vector2(x, y), false); Engine.Step(Frame); }

    public static void Click(float x, float y) { Down(x, y); Up(x, y); }
}

/// <summary>Base of the UI test classes: a fresh engine on a 720 × 1280 screen (or the one asked for), and the
/// default screen put back afterwards for the tests that follow.</summary>
public abstract class UiTest : IDisposable
{
    protected UiTest(int width = 720, int height = 1280) => Ui.Reset(width, height);

    public void Dispose()
    {
        Screen.width = 720;
        Screen.height = 1280;
    }
}

/// <summary>Writes every pointer event it receives to one shared log.</summary>
public sealed class UiEventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public static readonly List<string> Log = new();
    public readonly List<Vector2> Deltas = new();
    public GameObject LastRaycastHit;
    public bool LogHover;

    public void OnPointerDown(PointerEventData e) { LastRaycastHit = e.pointerCurrentRaycast.gameObject; Log.Add(name + ":down"); }
    public void OnPointerUp(PointerEventData e) => Log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => Log.Add(name + ":click");
    public void OnBeginDrag(PointerEventData e) => Log.Add(name + ":begin");
    public void OnDrag(PointerEventData e) { Deltas.Add(e.delta); Log.Add(name + ":drag"); }
    public void OnEndDrag(PointerEventData e) => Log.Add(name + ":end");
    public void OnDrop(PointerEventData e) => Log.Add(name + ":drop");
    public void OnPointerEnter(PointerEventData e) { if (LogHover) Log.Add(name + ":enter"); }
    public void OnPointerExit(PointerEventData e) { if (LogHover) Log.Add(name + ":exit"); }
}

/// <summary>Handles only presses and clicks (no drag), as a button does.</summary>
public sealed class ClickProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => UiEventProbe.Log.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => UiEventProbe.Log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => UiEventProbe.Log.Add(name + ":click");
}
