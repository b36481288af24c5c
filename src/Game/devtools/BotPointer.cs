/// <summary>
/// The autoplay bot's finger: presses UI elements and drags between them with the same pointer a player uses.
/// A press goes down on one frame and comes up on the next, so the UI sees a real click.
/// </summary>
public sealed class BotPointer
{
    private Vector2 _at;
    private int _phase; // 0 idle, 1 down, 2 released

    /// <summary>True while a press is under way.</summary>
    public bool Busy => _phase != 0;

    /// <summary>Starts a press on the centre of the named active UI element; false when there is none.</summary>
    public bool Tap(string objectName)
    {
        if (Busy) return false;
        var c = UIQuery.ScreenCenterOf(objectName);
        if (c == null) return false;
        _at = c.Value;
        Input.SetPointer(_at, true);
        _phase = 1;
        return true;
    }

    /// <summary>Advances a press under way; call once a frame.</summary>
    public void Update()
    {
        switch (_phase)
        {
            case 1:
                Input.SetPointer(_at, false);
                _phase = 2;
                break;
            case 2:
                _phase = 0;
                break;
        }
    }
}
