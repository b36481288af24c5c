/// <summary>
/// Every physics step, casts the camera's ray towards the player: a tree that blocks it turns half transparent,
/// and the tree made transparent last turns opaque again once the ray reaches something else first.
/// </summary>
public class Transparent : Behaviour
{
    public const string TreeTag = "Tree";

    public Transform player;
    private GameObject lastTree;

    public override void FixedUpdate()
    {
        var cam = Camera.main;
        if (cam == null || player == null) return;
        var screen = cam.WorldToScreenPoint(player.position);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (!Physics.Raycast(ray, out var hit)) return;
        if (hit.collider.CompareTag(TreeTag))
        {
            lastTree = hit.collider.gameObject;
            lastTree.GetComponent<MakeTransparent>()?.ChangeToTransparent();
        }
        else if (lastTree != null)
        {
            lastTree.GetComponent<MakeTransparent>()?.ChangeToOpaque();
            lastTree = null;
        }
    }
}
