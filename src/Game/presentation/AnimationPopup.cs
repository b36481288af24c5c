/// <summary>
/// Pops an element in whenever it is shown: from nothing past its full size, then settling, in a quarter of a
/// second of game time with the default curve; <see cref="StartPopup"/> can run the same movement backwards.
/// </summary>
public class AnimationPopup : Behaviour
{
    public const float Speed = 4f;

    public Transform tr;
    public bool reverse;
    public Vector3 currentScale;
    public bool startAnimation;
    public float t;
    public bool ownCurve;
    public AnimationCurve scaleCurve;

    public override void Awake()
    {
        tr = transform;
        currentScale = tr.localScale;
    }

    public void SetCurve()
    {
        if (ownCurve) return;
        scaleCurve ??= new AnimationCurve();
        while (scaleCurve.length > 0) scaleCurve.RemoveKey(0);
        scaleCurve.AddKey(0f, 0f);
        scaleCurve.AddKey(0.5f, 1.1f);
        scaleCurve.AddKey(1f, 1f);
    }

    public override void OnEnable()
    {
        SetCurve();
        reverse = false;
        t = 0f;
        startAnimation = true;
        ResetScale();
    }

    public void StartPopup(bool reverse)
    {
        SetCurve();
        this.reverse = reverse;
        t = reverse ? scaleCurve.lastKeyTime : 0f;
        startAnimation = true;
        ResetScale();
    }

    public void ResetScale() => tr.localScale = currentScale * scaleCurve.Evaluate(t);

    public override void LateUpdate()
    {
        if (!startAnimation) return;
        t += Time.deltaTime * Speed * (reverse ? -1f : 1f);
        tr.localScale = currentScale * scaleCurve.Evaluate(t);
        if (!reverse && t >= scaleCurve.lastKeyTime) startAnimation = false;
        else if (reverse && t <= 0f) startAnimation = false;
    }
}
