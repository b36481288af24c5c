/// <summary>
/// Scenery that belongs to one sphere: it hides where another sphere reaches it, and after every sphere
/// expansion it tries again, invisible for a second so that a piece still inside a foreign sphere hides before
/// it is ever drawn.
/// </summary>
public class SpherePiece : Behaviour
{
    public GameObject sphereObject;

    private Renderer[] _renderers = Array.Empty<Renderer>();

    public override void Start()
    {
        _renderers = GetComponentsInChildren<Renderer>(true);
        SphereController.OnSphereExpand += Reshow;
    }

    public override void OnDestroy() => SphereController.OnSphereExpand -= Reshow;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("LifeSphere") || other.gameObject == sphereObject) return;
        gameObject.SetActive(false);
    }

    private void Reshow()
    {
        if (gameObject.activeInHierarchy) return;
        Show(false);
        gameObject.SetActive(true);
        Invoke(nameof(EnableMesh), 1f);
    }

    private void EnableMesh() => Show(true);

    private void Show(bool on)
    {
        for (int i = 0; i < _renderers.Length; i++) _renderers[i].enabled = on;
    }
}
