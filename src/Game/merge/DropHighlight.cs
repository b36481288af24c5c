/// <summary>
/// Lights a slot while a dragged weapon hovers over it, in the colour of what the drop would do: gold for a merge,
/// white for a move, teal for a swap into the hand, red for a merge the weapon limit refuses.
/// </summary>
public class DropHighlight : Behaviour
{
    public Image frame;
    public Color mergeColor = new(1f, 0.85f, 0.25f);
    public Color moveColor = new(1f, 1f, 1f, 0.9f);
    public Color swapColor = new(0.3f, 0.95f, 0.95f);
    public Color refuseColor = new(1f, 0.3f, 0.25f);

    private DragHandler hovering;
    private float pulse;

    public MergeHandler.DropRule shown { get; private set; } = MergeHandler.DropRule.Nothing;

    public override void Start()
    {
        if (frame != null) frame.gameObject.SetActive(false);
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var drag = other.GetComponent<DragHandler>();
        if (drag == null || !drag.dragging) return;
        hovering = drag;
        Show(drag.GetComponent<MergeHandler>().RuleFor(GetComponent<MergeHandler>()));
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (hovering == null || !ReferenceEquals(other.gameObject, hovering.gameObject)) return;
        hovering = null;
        Show(MergeHandler.DropRule.Nothing);
    }

    public override void OnDisable()
    {
        hovering = null;
        Show(MergeHandler.DropRule.Nothing);
    }

    public override void Update()
    {
        if (shown == MergeHandler.DropRule.Nothing || frame == null) return;
        // A gentle pulse: the border breathes while the weapon hovers.
        pulse += Time.unscaledDeltaTime * 7f;
        var c = frame.color;
        c.a = 0.85f + 0.15f * MathF.Sin(pulse);
        frame.color = c;
    }

    private void Show(MergeHandler.DropRule rule)
    {
        shown = rule;
        pulse = 0f;
        if (frame == null) return;
        frame.gameObject.SetActive(rule != MergeHandler.DropRule.Nothing);
        frame.color = rule switch
        {
            MergeHandler.DropRule.Merge => mergeColor,
            MergeHandler.DropRule.Refuse => refuseColor,
            MergeHandler.DropRule.Swap => swapColor,
            _ => moveColor,
        };
    }
}
