/// <summary>
/// The merge effect of a slot, drawn on the interface: a flash, a ring that widens and sparks that fly out and
/// fade, while the icon pops. Its parts are made by the scene; <see cref="Play"/> starts it again from the top.
/// </summary>
public class MergeBurst : Behaviour
{
    public Image flash;
    public Image ring;
    public List<Image> sparks = new();

    /// <summary>The part that pops (the icon frame); its rest scale is taken at the first play.</summary>
    public Transform pop;

    public float duration = 0.55f;
    public float sparkDistance = 80f;

    private float t = -1f;
    private Vector3 popScale;
    private bool popTaken;

    public bool isPlaying => t >= 0f;

    public void Play()
    {
        if (pop != null && !popTaken)
        {
            popScale = pop.localScale;
            popTaken = true;
        }
        t = 0f;
        gameObject.SetActive(true);
        Apply(0f);
    }

    public override void Update()
    {
        if (t < 0f) return;
        // The merge screen is a pause of the action; the effect runs on real time.
        t += Time.unscaledDeltaTime;
        if (t >= duration)
        {
            t = -1f;
            if (pop != null) pop.localScale = popScale;
            gameObject.SetActive(false);
            return;
        }
        Apply(t / duration);
    }

    private void Apply(float k)
    {
        float out1 = 1f - (1f - k) * (1f - k);
        if (flash != null)
        {
            var c = flash.color;
            c.a = 0.9f * (1f - k);
            flash.color = c;
            flash.transform.localScale = Vector3.One * (0.8f + 0.5f * out1);
        }
        if (ring != null)
        {
            var c = ring.color;
            c.a = 1f - k;
            ring.color = c;
            ring.transform.localScale = Vector3.One * (0.6f + 1.1f * out1);
        }
        for (int i = 0; i < sparks.Count; i++)
        {
            var s = sparks[i];
            float a = i * MathF.Tau / sparks.Count + 0.35f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            s.rectTransform.anchoredPosition = dir * (sparkDistance * (0.25f + out1));
            s.transform.localScale = Vector3.One * (1f - 0.7f * k);
            var c = s.color;
            c.a = k < 0.6f ? 1f : (1f - k) / 0.4f;
            s.color = c;
        }
        if (pop != null)
        {
            // Up fast, settle back with a little overshoot.
            float p = k < 0.3f ? 1f + 0.28f * (k / 0.3f) : 1f + 0.28f * MathF.Cos((k - 0.3f) / 0.7f * MathF.PI * 0.5f) * (1f - k) / 0.7f;
            pop.localScale = popScale * p;
        }
    }
}
