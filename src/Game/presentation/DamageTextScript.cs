/// <summary>One pooled floating text: placed at the show position, its text rises and scales along the curves.</summary>
public class DamageTextScript : Behaviour
{
    private Transform tr;
    private Transform trMove;
    private Text txt;
    private bool active;
    private float t;
    private AnimationCurve moveCurve;
    private AnimationCurve scaleCurve;
    private float moveCurveLength;
    private float scaleCurveLength;
    private float speed;
    private bool isWorld;
    private Transform trCamera;

    /// <summary>An animation is running.</summary>
    public bool IsPlaying => active;

    /// <summary>The text shown.</summary>
    public Text Label => txt;

    /// <summary>
    /// Must run before the first StartShow, which relies on the transforms found here;
    /// DamageIndicator calls it once per pooled text.
    /// </summary>
    public void Init()
    {
        tr = transform;
        txt = GetComponentInChildren<Text>(true);
        trMove = txt != null ? txt.transform : tr;
        trCamera = Camera.main != null ? Camera.main.transform : null;
        var canvas = GetComponentInParent<Canvas>();
        isWorld = canvas != null && canvas.renderMode == RenderMode.WorldSpace;
    }

    /// <summary>
    /// Restarts the text from time zero even when it is still playing, replacing its position,
    /// words, colour and curves.
    /// </summary>
    public void StartShow(Vector3 position, string text, Color color, AnimationCurve move, AnimationCurve scale, float curveSpeed)
    {
        gameObject.SetActive(true);
        tr.position = position;
        if (txt != null)
        {
            txt.text = text;
            txt.color = color;
        }
        moveCurve = move;
        scaleCurve = scale;
        // Durations are the curves' last key times; a missing curve counts as 0 and so never
        // delays the end.
        moveCurveLength = move != null ? move.lastKeyTime : 0f;
        scaleCurveLength = scale != null ? scale.lastKeyTime : 0f;
        FaceCamera();
        // Applies the starting pose at once, so the pose left by the previous showing is not seen
        // before the next Update.
        Apply(0f);
        speed = curveSpeed;
        t = 0f;
        active = true;
    }

    public override void Update()
    {
        if (!active) return;
        FaceCamera();
        t += Time.deltaTime * speed;
        Apply(t);
        // The longer curve decides the end: with last keys at 0.5 and 1 and a speed of 2, the text
        // hides after about half a second. Deactivating the object returns it to the pool.
        if (t >= moveCurveLength && t >= scaleCurveLength)
        {
            active = false;
            gameObject.SetActive(false);
        }
    }

    private void Apply(float x)
    {
        // Without a move curve the text stays at height 0; without a scale curve it keeps full
        // size.
        float y = moveCurve != null ? moveCurve.Evaluate(x) : 0f;
        float s = scaleCurve != null ? scaleCurve.Evaluate(x) : 1f;
        trMove.localPosition = new Vector3(0f, y, 0f);
        trMove.localScale = new Vector3(s, s, s);
    }

    private void FaceCamera()
    {
        if (!isWorld) return;
        // Looks the main camera up again when there was none at Init or the remembered one is
        // gone.
        if (trCamera == null) trCamera = Camera.main != null ? Camera.main.transform : null;
        if (trCamera == null) return;
        var d = tr.position - trCamera.position;
        // The direction runs from the camera to the text, so the text's forward axis points away
        // from the viewer. When the two nearly coincide there is no usable direction, and the
        // rotation is kept.
        if (d.LengthSquared() > 1e-8f) tr.rotation = QuaternionEx.LookRotation(d, Vector3.UnitY);
    }
}
