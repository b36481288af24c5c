/// <summary>
/// Shows a pad's fill on the ground: a bar that grows from the pad's near edge to its far edge with the fill
/// amount of the pad's fill image. The ground bar is drawn with the world, so a player standing on the pad
/// stands on it rather than under it.
/// </summary>
public class PadFill : Behaviour
{
    public Image source;
    public Transform bar;

    /// <summary>Length of the full bar along the pad's z, in the bar parent's units.</summary>
    public float length = 1f;

    private float _shown = -1f;

    public override void LateUpdate()
    {
        if (source == null || bar == null) return;
        float f = Math.Clamp(source.fillAmount, 0f, 1f);
        if (f == _shown) return;
        _shown = f;
        bool any = f > 0.002f;
        if (bar.gameObject.activeSelf != any) bar.gameObject.SetActive(any);
        if (!any) return;
        var s = bar.localScale;
        bar.localScale = new Vector3(s.X, s.Y, length * f);
        var p = bar.localPosition;
        bar.localPosition = new Vector3(p.X, p.Y, -length / 2f + length * f / 2f);
    }
}
