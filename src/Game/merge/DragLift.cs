/// <summary>A picked-up weapon grows a little, as if lifted off the board, and settles back when let go.</summary>
public class DragLift : Behaviour
{
    public float lift = 1.12f;
    public float speed = 18f;

    private DragHandler drag;
    private Vector3 rest;

    public override void Start()
    {
        drag = GetComponent<DragHandler>();
        rest = transform.localScale;
    }

    public override void LateUpdate()
    {
        var target = drag.dragging ? rest * lift : rest;
        var now = transform.localScale;
        if (now == target) return;
        var next = Vector3.Lerp(now, target, Mathf.Clamp01(Time.unscaledDeltaTime * speed));
        if (Vector3.DistanceSquared(next, target) < 1e-6f) next = target;
        transform.localScale = next;
    }
}
