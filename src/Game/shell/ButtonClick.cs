/*
 * Feeds pointer events into one action and a press animation. Down and up only set flags,
 * LateUpdate moves the scale, and Act runs the event and haptic from the press or the click, as
 * callOnHold chooses.
 */
namespace StandardAssets;

/// <summary>A panel button: shrinks while pressed, acts on click (or on press), and plays a light haptic.</summary>
public class ButtonClick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool singleClick;
    public bool callOnHold;
    public UIEvent onClick = new();
    private bool _clickedOnce;
    public bool startAnimate;
    public bool animateUp;
    private Transform tr;
    private Vector3 currentScale;
    private bool firstDown;

    public override void OnEnable() => firstDown = false;

    public override void Start() => tr = transform;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!callOnHold) Act();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        tr ??= transform;
        // The rest scale is taken only on the first press after an enable, so a press during the
        // release animation can't store a half-shrunk size.
        if (!firstDown)
        {
            currentScale = tr.localScale;
            firstDown = true;
        }
        startAnimate = true;
        animateUp = false;
        if (callOnHold) Act();
    }

    public void OnPointerUp(PointerEventData eventData) => animateUp = true;

    private void Act()
    {
        // With singleClick the flag outlives disabling: OnEnable does not reset it.
        if (singleClick && _clickedOnce) return;
        if (singleClick) _clickedOnce = true;
        onClick.Invoke();
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
    }

    public override void LateUpdate()
    {
        if (!startAnimate || tr == null) return;
        var target = animateUp ? currentScale : currentScale * 0.875f;
        // Unscaled time keeps the button moving while the game is paused.
        tr.localScale = VectorEx.MoveTowards(tr.localScale, target, 3f * Time.unscaledDeltaTime);
        if (animateUp && Vector3.DistanceSquared(tr.localScale, currentScale) < 1e-10f)
        {
            startAnimate = false;
            animateUp = false;
        }
    }
}
