/// <summary>
/// Keeps a panel inside the part of the screen declared safe (clear of notches and rounded corners). The area is
/// taken when the panel is created and in its first frame; a desktop window is safe all over.
/// </summary>
public class PanelSafeArea : Behaviour
{
    public const string ObjectName = "pan_safeArea";

    public RectTransform Panel;
    public Rect LastSafeArea = new(0f, 0f, 0f, 0f);

    public override void Awake() => Init();

    public override void Start() => Init();

    public void OnValidate() => Init();

    public override void Update()
    {
        if (Application.isPlaying) enabled = false;
        Init();
    }

    private void Init()
    {
        Panel = transform as RectTransform;
        if (Panel == null) return;
        Panel.offsetMin = Vector2.Zero;
        Panel.offsetMax = Vector2.Zero;
        gameObject.name = ObjectName;
        Refresh();
    }

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r != LastSafeArea) ApplySafeArea(r);
    }

    public Rect GetSafeArea() => Screen.safeArea;

    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        Panel.anchorMin = new Vector2(r.x / w, r.y / h);
        Panel.anchorMax = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
    }
}
