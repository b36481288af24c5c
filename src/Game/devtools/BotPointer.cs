/// <summary>
/// The autoplay bot's finger: presses UI elements and drags between them with the same pointer a player uses.
/// A press goes down on one frame and comes up on the next, so the UI sees a real click; a drag goes down, moves
/// over a few frames, rests on the target and lets go.
/// </summary>
public sealed class BotPointer
{
    private const int DragFrames = 10;

    private Vector2 _from, _to;
    private int _frame, _length; // 0 length: idle

    /// <summary>True while a press or drag is under way.</summary>
    public bool Busy => _length != 0;

    /// <summary>Starts a press on the centre of the named active UI element; false when there is none.</summary>
    public bool Tap(string objectName)
    {
        if (Busy) return false;
        var c = UIQuery.ScreenCenterOf(objectName);
        if (c == null) return false;
        Begin(c.Value, c.Value, 2);
        return true;
    }

    /// <summary>Starts a drag from one named active UI element to another; false when either is missing.</summary>
    public bool Drag(string fromName, string toName)
    {
        if (Busy) return false;
        var a = UIQuery.ScreenCenterOf(fromName);
        var b = UIQuery.ScreenCenterOf(toName);
        if (a == null || b == null) return false;
        Begin(a.Value, b.Value, DragFrames + 4);
        return true;
    }

    private void Begin(Vector2 from, Vector2 to, int length)
    {
        _from = from;
        _to = to;
        _frame = 0;
        _length = length;
        Input.SetPointer(from, true);
    }

    /// <summary>Advances a press or drag under way; call once a frame.</summary>
    public void Update()
    {
        if (!Busy) return;
        _frame++;
        if (_length == 2)
        {
            // A tap: up on the next frame, then one quiet frame for the click to land.
            if (_frame == 1) Input.SetPointer(_to, false);
        }
        else if (_frame <= DragFrames) Input.SetPointer(Vector2.Lerp(_from, _to, _frame / (float)DragFrames), true);
        else if (_frame == DragFrames + 2) Input.SetPointer(_to, false);
        if (_frame >= _length) _length = 0;
    }
}
