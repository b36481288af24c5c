/// <summary>
/// A tutorial hand: keeps its fingertip (its pivot) on a UI element or on a point of the world, tapping; with a
/// second element it swipes from the first to the second, as a drag is done. Counts real time, so it moves on a
/// paused screen too.
/// </summary>
public class HintPointer : Behaviour
{
    public RectTransform target;
    public RectTransform dragTo;
    public Transform worldTarget;
    public Vector3 worldOffset;

    /// <summary>Canvas units from the target to the fingertip, so the hand leaves the target's label readable.</summary>
    public Vector2 screenOffset;

    /// <summary>Canvas units of a tap's travel.</summary>
    public float tapDistance = 16f;

    /// <summary>Seconds of one tap, or of one swipe and its pause.</summary>
    public float period = 1f;

    private float _time;

    public override void OnEnable() => _time = 0f;

    public override void LateUpdate()
    {
        _time += Time.unscaledDeltaTime;
        var rt = transform as RectTransform;
        var parent = rt?.parent as RectTransform;
        if (parent == null || !TryLocal(parent, out var at)) return;
        at += screenOffset;
        float phase = period > 0f ? _time % period / period : 0f;
        if (dragTo != null && TryScreen(dragTo, out var end) && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, end, null, out var to))
        {
            // Press, travel, then rest at the end a moment before the next swipe.
            float k = Mathf.Clamp01((phase - 0.15f) / 0.6f);
            rt.anchoredPosition = Vector2.Lerp(at, to + screenOffset, k * k * (3f - 2f * k));
            return;
        }
        float bob = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI * 2f);
        rt.anchoredPosition = at + new Vector2(0.45f, -1f) * tapDistance * bob;
    }

    private bool TryLocal(RectTransform parent, out Vector2 local)
    {
        local = default;
        Vector2 screen;
        if (target != null)
        {
            if (!TryScreen(target, out screen)) return false;
        }
        else if (worldTarget != null)
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var s = cam.WorldToScreenPoint(worldTarget.position + worldOffset);
            if (s.Z <= 0f) return false;
            screen = RectTransformUtility.FromTopLeft(new Vector2(s.X, s.Y));
        }
        else return false;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, null, out local);
    }

    /// <summary>The element's centre as a UI screen point (bottom-left origin).</summary>
    private static bool TryScreen(RectTransform rt, out Vector2 screen)
    {
        var r = rt.GetScreenRect();
        screen = RectTransformUtility.FromTopLeft(r.center);
        return r.width > 0f || r.height > 0f;
    }
}
