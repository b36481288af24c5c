/// <summary>
/// Feeds the shared material of its object's renderer with a sphere around the culler (the player), every frame,
/// so every object drawn with that material cuts away what lies inside it.
/// </summary>
public class CullMe : Behaviour
{
    public Transform culler;
    public float radius = 1f;

    public override void Update()
    {
        if (culler == null) return;
        var r = GetComponent<Renderer>();
        if (r == null || r.sharedMaterial == null) return;
        var p = culler.position;
        r.sharedMaterial.SetVector(Material.CullerParamsId, new Vector4(p.X, p.Y, p.Z, radius));
    }
}
