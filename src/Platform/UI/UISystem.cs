/*
 * Orders the root canvases, finds the graphic under the pointer and turns pointer input into
 * hover, press, drag and focus events. PrepareCanvases must run before a raycast or an order
 * query, because it refreshes the layout and rebuilds the sorted lists they read. ProcessPointer
 * then casts once and passes that hit to UpdateHover, Press and Release, which share one event
 * data object and the press state. Events reach components through GetEventHandler,
 * ExecuteHierarchy and Execute, which pick live handlers and log what they throw. TreeOrder
 * settles ties between overlays.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Lays out the canvases and routes the primary pointer to UI elements, once per frame in the pointer phase
/// (after the fixed steps, before Update). The pointer is cast against the graphics that catch it
/// (<see cref="Graphic.raycastTarget"/>, not under a canvas group that lets the pointer through) on the enabled
/// canvases, topmost first: overlays by descending sorting order, ties by later tree order, then world-space
/// canvases nearest first; within a canvas the last graphic in tree order wins. Only rectangles count, not
/// colour or fill. Events go to the first object up the hierarchy from the hit element that handles them, in
/// this order within a press: pointer down; after the drag threshold, begin drag then drag on each move (the
/// last move before a release included); at the release pointer up, click (only when released over the object
/// that took the press), drop, end drag.
/// </summary>
internal sealed partial class UISystem : EngineSystem
{
    public static readonly UISystem Instance = new();

    // Room for the screens' canvases and a world-space bar over every pooled creature out at once, so the first
    // time that many are out grows no list.
    private const int CanvasRoom = 128;
    /// <summary>
    /// Registered canvases in registration order, unsorted; LayoutAll and SortCanvases pick the
    /// root ones out of it.
    /// </summary>
    private readonly List<Canvas> _canvases = new(CanvasRoom);
    private readonly List<Canvas> _overlays = new(CanvasRoom);   // draw order (ascending)
    private readonly List<Canvas> _worlds = new(CanvasRoom);     // nearest first
    /// <summary>
    /// Squared camera distances, index for index with _worlds; both lists must be inserted into and
    /// cleared together.
    /// </summary>
    private readonly List<float> _worldDistances = new(CanvasRoom);
    private readonly List<FloatingJoystick> _joysticks = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<WaypointMarker> _markers = new();
    /// <summary>
    /// One object serves every pointer event, so a handler that keeps it will see its values change
    /// later.
    /// </summary>
    private readonly PointerEventData _data = new();
    private readonly BaseEventData _baseData = new();

    /// <summary>
    /// Set by Press and cleared by Release, also when the press hit no element.
    /// </summary>
    private bool _pressActive;
    /// <summary>
    /// Where the last drag event was delivered, or the press if there was none yet; deltas are
    /// measured from here. Y points up.
    /// </summary>
    private Vector2 _lastEventPos;
    /// <summary>
    /// The hit object of the last hover update. Its ancestors count as hovered too, which
    /// UpdateHover works out from the hierarchy.
    /// </summary>
    private GameObject _hovered;
    private GameObject _selected;

    // raycast scratch
    private Graphic _best;
    /// <summary>
    /// Set before the tree is searched, so it means a hit only while _best is not null. It is the
    /// root canvas, even for a graphic under a nested one.
    /// </summary>
    private Canvas _bestCanvas;
    private Vector2 _castPoint;
    private Canvas _castRoot;
    private Camera _castCamera;

    /// <summary>True when the pointer was over a UI element that catches it, as of this frame's pointer phase.</summary>
    internal bool PointerOverUI { get; private set; }

    /// <summary>
    /// Hands out a real null for a destroyed object, which == counts as null although the reference
    /// is still there.
    /// </summary>
    internal GameObject Selected => _selected == null ? null : _selected;

    internal PointerEventData CurrentPointer => _data;

    // ---- registries ----

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    /// <summary>
    /// Register adds an object at most once, so a single removal is enough; removing one that is
    /// not listed does nothing.
    /// </summary>
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(FloatingJoystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void Unregister(FloatingJoystick j) => _joysticks.Remove(j);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);
    internal void Register(WaypointMarker m) { if (!_markers.Contains(m)) _markers.Add(m); }
    internal void Unregister(WaypointMarker m) => _markers.Remove(m);

    // The pointer's last targets may be objects of the scene just destroyed; destroyed, they already count as none.
    internal override void SceneUnloaded()
    {
        // The pattern tests the bare reference, so it still matches a destroyed object, where ==
        // would already report null. Clearing it lets go of the old scene's objects.
        if (_data.pointerPress is { } press && press._destroyed) _data.pointerPress = null;
        if (_data.rawPointerPress is { } raw && raw._destroyed) _data.rawPointerPress = null;
        if (_data.pointerDrag is { } drag && drag._destroyed) _data.pointerDrag = null;
        if (_data.pointerEnter is { } enter && enter._destroyed) _data.pointerEnter = null;
        Forget(ref _data.pointerCurrentRaycast);
        Forget(ref _data.pointerPressRaycast);
    }

    /// <summary>
    /// Takes the hit by reference so that the stored struct itself changes. Each field is judged
    /// alone, and the screen position stays.
    /// </summary>
    private static void Forget(ref RaycastResult hit)
    {
        if (hit.gameObject is { } go && go._destroyed) hit.gameObject = null;
        if (hit.graphic is { } g && g._destroyed) hit.graphic = null;
        if (hit.canvas is { } c && c._destroyed) hit.canvas = null;
    }

    /// <summary>
    /// Returns the shared instance to its starting state, scratch fields and the statics of
    /// EventSystem and WaypointMarker included. No exit, up or deselect events are sent.
    /// </summary>
    internal override void Reset()
    {
        _canvases.Clear();
        _overlays.Clear();
        _worlds.Clear();
        _worldDistances.Clear();
        _joysticks.Clear();
        _selectables.Clear();
        _markers.Clear();
        _pressActive = false;
        _hovered = null;
        _selected = null;
        _best = null;
        _bestCanvas = null;
        _castRoot = null;
        _castCamera = null;
        PointerOverUI = false;
        ResetPointerData();
        EventSystem.ResetStatics();
        WaypointMarker.ResetStatics();
    }

    /// <summary>
    /// Clears the data object in place, since the field is readonly and CurrentPointer hands out
    /// that same object.
    /// </summary>
    private void ResetPointerData()
    {
        _data.Reset();
        _data.pointerPress = _data.rawPointerPress = _data.pointerDrag = _data.pointerEnter = null;
        _data.pointerCurrentRaycast = default;
        _data.pointerPressRaycast = default;
        _data.dragging = false;
        _data.eligibleForClick = false;
        _data.delta = Vector2.Zero;
        _data.clickCount = 0;
        _data.clickTime = 0f;
        _data.position = _data.pressPosition = Vector2.Zero;
        _lastEventPos = Vector2.Zero;
    }

    // ---- frame phases ----

    protected override void PointerEvents()
    {
        // The order matters: layout first, so the cast sees current rectangles; then pointer
        // events, whose handlers may change what the joysticks, the focused field and the
        // selectables find below.
        PrepareCanvases();
        ProcessPointer();
        for (int i = 0; i < _joysticks.Count; i++)
        {
            try { _joysticks[i].PointerFrame(); }
            catch (Exception e) { Debug.LogException(e, _joysticks[i]); }
        }
        // Read after ProcessPointer, so typing goes to the field that holds focus once this
        // frame's press has been handled.
        var field = _selected == null ? null : _selected.GetComponent<InputField>();
        if (field != null && field.isActiveAndEnabled)
        {
            try { field.ProcessTyping(); }
            catch (Exception e) { Debug.LogException(e, field); }
        }
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].RefreshState();
    }

    protected override void EndOfFrame()
    {
        if (_markers.Count == 0) return;
        // Laid out again because elements may have moved since the pointer phase; without markers
        // the work is skipped.
        PrepareCanvases();
        for (int i = 0; i < _markers.Count; i++)
        {
            try { _markers[i].Place(); }
            catch (Exception e) { Debug.LogException(e, _markers[i]); }
        }
    }

    /// <summary>Drives the root rectangles, syncs every element's placement and orders the canvases.</summary>
    internal void PrepareCanvases()
    {
        LayoutAll();
        SortCanvases();
    }

    internal void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Nested canvases are passed over here, as the sync of a root goes on to its children.
            // The root comes first so that children are synced against its new rectangle.
            if (!c.isRootCanvas || c.transform is not RectTransform rt) continue;
            rt.SyncLayout();
            RectTransform.SyncChildren(rt);
        }
    }

    /// <summary>
    /// Rebuilds both lists by insertion on each call, which creates no garbage once the lists have
    /// their room.
    /// </summary>
    private void SortCanvases()
    {
        _overlays.Clear();
        _worlds.Clear();
        _worldDistances.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isRootCanvas || c.transform is not RectTransform) continue;
            if (c.renderMode == RenderMode.WorldSpace)
            {
                var cam = c.worldCamera != null ? c.worldCamera : Camera.main;
                // Squared distances order the same as real ones and save a root. Without a camera
                // the distance is 0, and CastCanvas later rejects the canvas.
                float d = cam == null ? 0f : Vector3.DistanceSquared(cam.transform.position, c.transform.position);
                // Walks back past strictly farther canvases, so equal distances keep registration
                // order: 4 inserted into [4, 9] lands at index 1.
                int k = _worlds.Count;
                while (k > 0 && _worldDistances[k - 1] > d) k--;
                _worlds.Insert(k, c);
                _worldDistances.Insert(k, d);
            }
            else
            {
                // Steps back past the overlays that draw above c: sorting order 3 inserted into
                // [0, 5] lands at index 1.
                int k = _overlays.Count;
                while (k > 0 && DrawsAfter(_overlays[k - 1], c)) k--;
                _overlays.Insert(k, c);
            }
        }
    }

    /// <summary>True when overlay <paramref name="a"/> draws above <paramref name="b"/>.</summary>
    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        return TreeOrder.Compare(a.transform, b.transform) > 0;
    }

    // ---- raycast ----

    /// <summary>The topmost graphic catching the pointer at a top-left screen point.</summary>
    internal RaycastResult Raycast(Vector2 topLeft)
    {
        // Overlays are stored bottom to top and so are walked backwards; world canvases are stored
        // nearest first and are walked forwards. The first canvas with a hit ends the search.
        for (int i = _overlays.Count - 1; i >= 0; i--)
            if (CastCanvas(_overlays[i], topLeft)) return Result(topLeft);
        for (int i = 0; i < _worlds.Count; i++)
            if (CastCanvas(_worlds[i], topLeft)) return Result(topLeft);
        // A miss still carries the position, flipped to y up: y 80 on a screen 1080 high becomes
        // 1000.
        return new RaycastResult { screenPosition = new Vector2(topLeft.X, Screen.height - topLeft.Y) };
    }

    /// <summary>
    /// Reads what CastCanvas left in the scratch fields, so it must follow a successful cast
    /// directly.
    /// </summary>
    private RaycastResult Result(Vector2 topLeft) => new()
    {
        gameObject = _best.gameObject,
        graphic = _best,
        canvas = _bestCanvas,
        screenPosition = new Vector2(topLeft.X, Screen.height - topLeft.Y),
    };

    private bool CastCanvas(Canvas c, Vector2 topLeft)
    {
        _best = null;
        _bestCanvas = c;
        _castPoint = topLeft;
        _castRoot = c;
        _castCamera = c.renderMode == RenderMode.WorldSpace ? (c.worldCamera != null ? c.worldCamera : Camera.main) : null;
        // Without a camera a world-space canvas cannot be projected to the screen, so it catches
        // nothing.
        if (c.renderMode == RenderMode.WorldSpace && _castCamera == null) return false;
        CastVisit(c.transform, true);
        return _best != null;
    }

    /// <summary>
    /// Walks the whole tree depth first and lets later hits overwrite _best, which makes the last
    /// one win. blocks is passed by value, so a group affects its own subtree and not its siblings.
    /// </summary>
    private void CastVisit(Transform t, bool blocks)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        Graphic g = null;
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c._destroyed) continue;
            if (c is CanvasGroup cg)
            {
                // A group that ignores its parents starts afresh: under a parent that lets the
                // pointer through, it can block again. Otherwise one non-blocking group is enough
                // to let the pointer through.
                if (cg.enabled) blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
            }
            else if (c is Graphic gg) g ??= gg;
            else if (c is Canvas nested && !nested.enabled && !ReferenceEquals(nested, _castRoot)) return;
        }
        // Tested only after all components were read, so a canvas group listed after the graphic
        // still counts. The rectangle test comes last because it is the costly one.
        if (g != null && blocks && g.enabled && g.raycastTarget && t is RectTransform rt && Contains(rt, _castRoot, _castCamera, _castPoint))
            _best = g;
        var children = t._children;
        // Children are visited even when the parent was missed, since they may reach outside its
        // rectangle.
        for (int i = 0; i < children.Count; i++) CastVisit(children[i], blocks);
    }

    /// <summary>The element's corners in top-left screen pixels (lower-left, upper-left, upper-right, lower-right).</summary>
    internal static bool ScreenCorners(RectTransform rt, Canvas root, Camera cam, Span<Vector2> corners)
    {
        // Corners go through the matrix one by one, so a rotated or scaled element keeps its true
        // outline. The span must hold four entries.
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        if (root.renderMode == RenderMode.WorldSpace)
        {
            if (cam == null) return false;
            var sa = cam.WorldToScreenPoint(a); var sb = cam.WorldToScreenPoint(b);
            var sc = cam.WorldToScreenPoint(c); var sd = cam.WorldToScreenPoint(d);
            // A corner level with or behind the camera has no usable projection, so the element as
            // a whole counts as off screen.
            if (sa.Z <= 0f || sb.Z <= 0f || sc.Z <= 0f || sd.Z <= 0f) return false;
            corners[0] = new(sa.X, sa.Y); corners[1] = new(sb.X, sb.Y);
            corners[2] = new(sc.X, sc.Y); corners[3] = new(sd.X, sd.Y);
            return true;
        }
        // On other canvases world units are taken as screen pixels with y up, so only y is
        // flipped.
        float h = Screen.height;
        corners[0] = new(a.X, h - a.Y); corners[1] = new(b.X, h - b.Y);
        corners[2] = new(c.X, h - c.Y); corners[3] = new(d.X, h - d.Y);
        return true;
    }

    private static bool Contains(RectTransform rt, Canvas root, Camera cam, Vector2 p)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        if (!ScreenCorners(rt, root, cam, q)) return false;
        return InsideQuad(q, p);
    }

    /// <summary>
    /// The cross product tells on which side of each edge the point lies; inside a convex quad the
    /// sides agree, whichever way the corners run. For the square (0,0), (0,10), (10,10), (10,0),
    /// point (5,5) gives -50 four times, while (15,5) gives -150 at the first edge and 50 at the
    /// third, so it is outside.
    /// </summary>
    internal static bool InsideQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            // A point on an edge's line gives zero and leaves the decision to the other edges.
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        // Still zero when the quad has collapsed to a point, or to a line through p, and then
        // nothing is hit.
        return sign != 0;
    }

    // ---- pointer routing ----

    private void ProcessPointer()
    {
        var topLeft = Input.pointerPosition;
        // Casting uses the top-left origin, while the event data and drag deltas use y up.
        var ui = new Vector2(topLeft.X, Screen.height - topLeft.Y);
        var hit = Raycast(topLeft);
        PointerOverUI = hit.isValid;
        _data.position = ui;
        _data.pointerCurrentRaycast = hit;
        // Hover changes go out before the press, so an object is entered before it is pressed.
        UpdateHover(hit.gameObject);

        if (Input.pointerDown)
        {
            // A new press while one is active first closes the old one, so its up and end drag are
            // not lost.
            if (_pressActive) Release(hit, ui);
            Press(hit, ui);
        }
        if (_pressActive)
        {
            // Runs before Release so that the last stretch of a drag is delivered before its end.
            Move(ui);
            // Checking the held state as well ends the press when no up was reported. Down and up
            // within one frame give a full press and release here.
            if (Input.pointerUp || !Input.pointerHeld) Release(hit, ui);
        }
    }

    private void Press(RaycastResult hit, Vector2 ui)
    {
        var go = hit.gameObject;
        _data.Reset();
        _data.button = PointerEventData.InputButton.Left;
        _data.position = ui;
        _data.pressPosition = ui;
        _data.delta = Vector2.Zero;
        _data.pointerPressRaycast = hit;
        // The object actually hit, whereas pointerPress is the ancestor, or the object itself,
        // that took the press.
        _data.rawPointerPress = go;
        _data.eligibleForClick = true;
        _data.dragging = false;
        _data.clickTime = Time.unscaledTime;
        _data.clickCount = 0;

        // Focus leaves a field when the press lands outside it.
        if (_selected != null && (go == null || !go.transform.IsChildOf(_selected.transform))) Select(null);

        // Runs after focus was dropped, so a down handler that selects something keeps its choice.
        var down = ExecuteHierarchy(go, DownCall);
        // An object with only a click handler still becomes the press target; otherwise Release
        // would have nothing to click.
        if (down == null) down = GetEventHandler<IPointerClickHandler>(go);
        _data.pointerPress = down;
        // Fixed for the whole press and often a different object from pointerPress, such as a
        // draggable panel around a button.
        _data.pointerDrag = GetEventHandler<IDragHandler>(go);
        _lastEventPos = ui;
        _pressActive = true;
    }

    private void Move(Vector2 ui)
    {
        var drag = _data.pointerDrag;
        if (drag == null) return;
        // Measured from the last delivered event, so movement below the threshold is not lost.
        // With threshold 10 and a press at x 100, a move to 106 sends nothing, and one to 112
        // sends begin drag and drag, each with delta 12.
        var moved = ui - _lastEventPos;
        _data.position = ui;
        if (!_data.dragging)
        {
            float thr = EventSystem.current.pixelDragThreshold;
            if (Vector2.DistanceSquared(ui, _data.pressPosition) < thr * thr) return;
            _data.delta = moved;
            Execute(drag, BeginDragCall);
            _data.dragging = true;
            // Clearing pointerPress after the up also keeps Release from sending a second up. When
            // one object takes both press and drag, it stays eligible for a click.
            if (_data.pointerPress != null && !ReferenceEquals(_data.pointerPress, drag))
            {
                // A drag taken by another object cancels the press.
                Execute(_data.pointerPress, UpCall);
                _data.eligibleForClick = false;
                _data.pointerPress = null;
                _data.rawPointerPress = null;
            }
        }
        // Checks the target again because the handlers just called may have destroyed or replaced
        // it. A frame without movement sends no drag.
        if (_data.dragging && moved != Vector2.Zero && _data.pointerDrag != null)
        {
            _data.delta = moved;
            Execute(_data.pointerDrag, DragCall);
            _lastEventPos = ui;
        }
    }

    /// <summary>
    /// Ends the press in a fixed order: up, click, drop, end drag. The targets are cleared only
    /// afterwards, as handlers may still read them from the event data.
    /// </summary>
    private void Release(RaycastResult hit, Vector2 ui)
    {
        _data.position = ui;
        _data.delta = ui - _lastEventPos;
        var press = _data.pointerPress;
        if (press != null) Execute(press, UpCall);
        // Looked up after the up event, so an object that its up handler switched off gets no
        // click.
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit.gameObject);
        // The click needs the same handler at both ends: pressing a button's label and releasing
        // on its icon both lead up to the button.
        if (press != null && ReferenceEquals(press, clickHandler) && _data.eligibleForClick)
        {
            _data.clickCount++;
            Execute(press, ClickCall);
        }
        if (_data.dragging)
        {
            // Drop goes to whatever lies under the pointer, end drag to the object being dragged;
            // pointerDrag is still set, so the receiver can see what was dropped.
            ExecuteHierarchy(hit.gameObject, DropCall);
            if (_data.pointerDrag != null) Execute(_data.pointerDrag, EndDragCall);
        }
        _data.pointerPress = null;
        _data.rawPointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
        _data.eligibleForClick = false;
        _pressActive = false;
    }

    /// <summary>
    /// Only the part of the hierarchy that changed is told: moving from one button to another in
    /// the same panel exits the first and enters the second, while the panel hears nothing. Both
    /// walks run from the inner object outwards.
    /// </summary>
    private void UpdateHover(GameObject now)
    {
        var was = _hovered;
        if (ReferenceEquals(was, now)) return;
        // A destroyed object gets no exit events and is not searched for a shared ancestor.
        if (was is not null && was.IsDestroyed) was = null;
        var common = CommonRoot(was, now);
        for (var t = was?.transform; t != null && !ReferenceEquals(t, common); t = t.parent) Execute(t.gameObject, ExitCall);
        _hovered = now;
        _data.pointerEnter = now;
        for (var t = now?.transform; t != null && !ReferenceEquals(t, common); t = t.parent) Execute(t.gameObject, EnterCall);
    }

    /// <summary>
    /// The nearest transform that is a, b or an ancestor of both; null when one is missing, and
    /// then the whole chain is told.
    /// </summary>
    private static Transform CommonRoot(GameObject a, GameObject b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    /// <summary>Moves keyboard focus; the old holder is told first.</summary>
    internal void Select(GameObject go)
    {
        if (go != null && go.IsDestroyed) go = null;
        var old = _selected;
        if (ReferenceEquals(old, go)) return;
        // Stored before the handlers run, so they already see the new holder through Selected.
        _selected = go;
        _baseData.Reset();
        if (old != null) Execute(old, DeselectCall, _baseData);
        if (go != null) Execute(go, SelectCall, _baseData);
    }

    // ---- delivery ----

    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, d) => h.OnPointerDown(d);
    /// <summary>
    /// The delegate's type fixes T, the interface that Execute and GetEventHandler look for. Held
    /// in static fields, the delegates are not created per event.
    /// </summary>
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IDropHandler, PointerEventData> DropCall = static (h, d) => h.OnDrop(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<ISelectHandler, BaseEventData> SelectCall = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, BaseEventData> DeselectCall = static (h, d) => h.OnDeselect(d);

    /// <summary>
    /// A component that is no Behaviour has no enabled switch, so not being destroyed is enough.
    /// </summary>
    private static bool Live(Component c) => !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static bool Handles<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Live(comps[i])) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="go"/> up that has a live handler of T.</summary>
    internal static GameObject GetEventHandler<T>(GameObject go) where T : class
    {
        // Only searches and calls nothing. An inactive object is passed over and the search goes
        // on with its parent.
        if (go == null) return null;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy && Handles<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// The event stops at the first object that handles it. That object is returned even if its
    /// handler threw, and Press relies on this to set the press target.
    /// </summary>
    private GameObject ExecuteHierarchy<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, call);
        return target;
    }

    private bool Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class => Execute(go, call, _data);

    /// <summary>
    /// Calls every live handler of T on this one object. Liveness is checked just before each call,
    /// so a handler can switch off a later one; the result says whether a handler was found, not
    /// whether it succeeded.
    /// </summary>
    private static bool Execute<T, TData>(GameObject go, Action<T, TData> call, TData data) where T : class
    {
        if (go == null || !go.activeInHierarchy) return false;
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !Live(c)) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        return any;
    }

    // ---- queries for the host and the renderer ----

    /// <summary>Root canvases in draw order: world-space ones farthest first, then overlays bottom to top.</summary>
    internal void GetDrawOrder(List<Canvas> result)
    {
        // Reads the lists as the last PrepareCanvases left them. Worlds [near, far] and overlays
        // [low, high] give far, near, low, high; GetHitOrder gives the exact reverse.
        result.Clear();
        for (int i = _worlds.Count - 1; i >= 0; i--) result.Add(_worlds[i]);
        for (int i = 0; i < _overlays.Count; i++) result.Add(_overlays[i]);
    }

    /// <summary>Root canvases in hit order: the topmost first.</summary>
    internal void GetHitOrder(List<Canvas> result)
    {
        result.Clear();
        for (int i = _overlays.Count - 1; i >= 0; i--) result.Add(_overlays[i]);
        for (int i = 0; i < _worlds.Count; i++) result.Add(_worlds[i]);
    }

    /// <summary>
    /// Overlay 0 is the bottommost and World 0 the nearest; the indices hold until the next sort.
    /// </summary>
    internal int OverlayCount => _overlays.Count;
    internal Canvas Overlay(int i) => _overlays[i];
    internal int WorldCount => _worlds.Count;
    internal Canvas World(int i) => _worlds[i];
}

/// <summary>Compares places in the object tree: parents before children, siblings in order, the active scene's
/// roots before the kept ones.</summary>
internal static class TreeOrder
{
    /// <summary>
    /// Negative when a comes first. Both sides are lifted to the same depth, then climbed together
    /// until they are siblings, whose order decides.
    /// </summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent; da--; }
        while (db > da) { y = y.parent; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1; // one contains the other
        // Two roots both have a null parent, which counts as equal and ends the climb.
        while (!ReferenceEquals(x.parent, y.parent)) { x = x.parent; y = y.parent; }
        if (x.parent != null) return x.parent._children.IndexOf(x).CompareTo(x.parent._children.IndexOf(y));
        var sx = x.gameObject.scene;
        var sy = y.gameObject.scene;
        if (!ReferenceEquals(sx, sy))
        {
            bool ax = ReferenceEquals(sx, SceneManager.GetActiveScene());
            return ax ? -1 : 1;
        }
        // Both share one scene here, so their root positions decide; without a scene they tie.
        return sx == null ? 0 : sx.IndexOfRoot(x.gameObject).CompareTo(sx.IndexOfRoot(y.gameObject));
    }

    /// <summary>
    /// The number of ancestors, so a root has depth 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
