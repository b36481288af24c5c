using System.Numerics;

namespace Platform;

/// <summary>
/// The on-screen joystick. It sits on a UI element whose graphic is the touch area (an image, transparent if
/// wanted): when the pointer goes down on the area — and not on a button or other pointer target above it —
/// <see cref="background"/> appears under the pointer and <see cref="handle"/> (the knob, a child of the
/// background) follows the pointer within the background's radius. <see cref="Direction"/> is the knob's
/// deflection over that radius: x right, y up, length at most 1; it returns to zero on release. Keys (WASD,
/// arrows), the gamepad's left stick and the host's steering feed the same direction and win while they are
/// non-zero (the host's steering first). The joystick's images are hidden while nothing steers (and then show
/// the keys' deflection at the rest place, when <see cref="showForKeys"/>). Keys are ignored while an input
/// field has focus. Direction is updated in the pointer phase, so Update reads this frame's value.
/// </summary>
public class FloatingJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The ring that appears where the pointer goes down (a child of this element).</summary>
    public RectTransform background;

    /// <summary>The knob (a child of the background).</summary>
    public RectTransform handle;

    /// <summary>How far the knob travels, in background radii.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float deadZone;

    /// <summary>Show the joystick, deflected, at its rest place while keys or the host steer.</summary>
    public bool showForKeys = true;

    private bool _pointerHeld;
    private bool _released;
    private bool _restTaken;
    private Vector2 _rest;
    private Vector2 _pressLocal;
    private Vector2 _direction;
    private Source _source;

    private enum Source { None, Pointer, Keys }

    /// <summary>The deflection: x right, y up, length ≤ 1.</summary>
    public Vector2 Direction => _direction;

    public float Horizontal => _direction.X;
    public float Vertical => _direction.Y;

    /// <summary>Something steers now: the pointer holds the joystick, or keys, stick or host give a direction.</summary>
    public bool isPressed => _source != Source.None;

    /// <summary>The pointer holds the joystick (pressed on its area and not yet lifted).</summary>
    public bool isPointerHeld => _pointerHeld;

    /// <summary>Steering stopped this frame (the pointer was lifted, or the keys let go).</summary>
    public bool releasedThisFrame => _released;

    public RectTransform rectTransform => transform as RectTransform;

    internal override void OnEngineEnable()
    {
        UISystem.Instance.Register(this);
        TakeRest();
        Show(false);
    }

    internal override void OnEngineDisable()
    {
        UISystem.Instance.Unregister(this);
        _pointerHeld = false;
        _direction = Vector2.Zero;
        _source = Source.None;
        Show(false);
    }

    private void TakeRest()
    {
        if (_restTaken || background == null) return;
        _restTaken = true;
        var lp = background.localPosition;
        _rest = new Vector2(lp.X, lp.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        TakeRest();
        var area = rectTransform;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out _pressLocal)) return;
        _pointerHeld = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _pointerHeld = false;

    /// <summary>Reads the pointer, keys, stick and host steering for this frame.</summary>
    internal void PointerFrame()
    {
        bool before = _source != Source.None;
        var steer = Input.hostSteer;
        Vector2 keys;
        if (steer.HasValue && steer.Value != Vector2.Zero) keys = Clamp(steer.Value);
        // Letters typed into a focused input field do not steer.
        else if (UISystem.Instance.Selected != null) keys = Clamp(Input.gamepadStick);
        else keys = Input.KeyboardAndPadDirection();

        if (keys != Vector2.Zero)
        {
            _source = Source.Keys;
            _direction = ApplyDeadZone(keys);
            if (showForKeys) Place(_rest, _direction);
            else Show(false);
        }
        else if (_pointerHeld && Input.pointerHeld)
        {
            _source = Source.Pointer;
            var area = rectTransform;
            if (area != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(area, RectTransformUtility.FromTopLeft(Input.pointerPosition), null, out var now))
            {
                float radius = Radius();
                var d = radius > 0f ? (now - _pressLocal) / radius : Vector2.Zero;
                _direction = ApplyDeadZone(Clamp(d));
            }
            Place(_pressLocal, _direction);
        }
        else
        {
            _pointerHeld = false;
            _source = Source.None;
            _direction = Vector2.Zero;
            Show(false);
        }
        _released = before && _source == Source.None;
    }

    private float Radius()
    {
        if (background == null) return 0f;
        var r = background.rect;
        return MathF.Min(r.width, r.height) * 0.5f;
    }

    private Vector2 ApplyDeadZone(Vector2 d) => d.Length() < deadZone ? Vector2.Zero : d;

    private static Vector2 Clamp(Vector2 d)
    {
        float len = d.Length();
        return len > 1f ? d / len : d;
    }

    private void Place(Vector2 areaLocal, Vector2 dir)
    {
        if (background == null) return;
        Show(true);
        // The background is a child of this element: its local position is the point in the area.
        var lp = background.localPosition;
        if (lp.X != areaLocal.X || lp.Y != areaLocal.Y) background.localPosition = new Vector3(areaLocal, lp.Z);
        if (handle != null)
        {
            var knob = dir * Radius() * handleRange;
            var hp = handle.localPosition;
            if (hp.X != knob.X || hp.Y != knob.Y) handle.localPosition = new Vector3(knob, hp.Z);
        }
    }

    private void Show(bool on)
    {
        if (background != null && background.gameObject.activeSelf != on) background.gameObject.SetActive(on);
    }
}
