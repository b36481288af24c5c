/// <summary>
/// Short floating texts (damage numbers and notices) that rise and change size along two curve pairs. The texts
/// are pooled before the first frame and taken in turn, so showing one never creates anything.
/// </summary>
public class DamageIndicator : Behaviour
{
    public enum ColorType
    {
        White = 0,
        Red = 1,
        Orange = 2,
        Yellow = 3,
        Green = 4,
        Blue = 5,
        Purple = 6,
    }

    public class ColorClass
    {
        public string n;
        public ColorType colorType;
        public Color color = Color.white;
    }

    public static DamageIndicator scr;

    public uint count = 10;
    public Prefab prefText;
    public float speed = 1f;
    public AnimationCurve moveCurve;
    public AnimationCurve scaleCurve;
    public AnimationCurve moveCurve2;
    public AnimationCurve scaleCurve2;
    public DamageTextScript[] damageTexts = Array.Empty<DamageTextScript>();
    /// <summary>
    /// Counts the calls to Show that displayed a text; its remainder by the pool size picks the
    /// next entry.
    /// </summary>
    private int index;
    public ColorClass[] colors = Array.Empty<ColorClass>();

    public override void Awake() => scr = this;

    public override void OnDestroy()
    {
        // Clears the static only while it still points here, so destroying an older indicator
        // leaves a newer one registered.
        if (ReferenceEquals(scr, this)) scr = null;
    }

    public override void Start()
    {
        // A count of 0 still gives a pool of one text.
        int n = (int)Math.Max(1u, count);
        damageTexts = new DamageTextScript[n];
        if (prefText == null)
        {
            Debug.LogWarning("DamageIndicator: no floating text template; texts will not show.", this);
            damageTexts = Array.Empty<DamageTextScript>();
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var go = Instantiate(prefText);
            // Parenting comes before Init, because Init searches the parents for the canvas that
            // decides whether the text must face the camera.
            go.transform.SetParent(transform, false);
            var text = go.GetComponent<DamageTextScript>();
            damageTexts[i] = text;
            text.Init();
            go.SetActive(false);
        }
    }

    /// <summary>
    /// Takes the pool entries in turn without checking whether one is still playing: with 10 texts,
    /// the eleventh call has index 10, 10 % 10 = 0, and restarts the first. Until Start has filled
    /// the pool, or without a template, the call does nothing.
    /// </summary>
    public void Show(Vector3 position, string txt, ColorType color, bool time)
    {
        if (damageTexts.Length == 0) return;
        var entry = damageTexts[index % damageTexts.Length];
        // White remains when no entry of colors matches; otherwise the first match wins.
        var c = Color.white;
        for (int i = 0; i < colors.Length; i++)
        {
            if (colors[i] == null || colors[i].colorType != color) continue;
            c = colors[i].color;
            break;
        }
        // The flag chooses the curve pair: true takes moveCurve and scaleCurve, as the merge
        // notices do, false the second pair.
        entry.StartShow(position, txt, c, time ? moveCurve : moveCurve2, time ? scaleCurve : scaleCurve2, speed);
        index += 1;
    }

    internal static void ClearStatics() => scr = null;
}
