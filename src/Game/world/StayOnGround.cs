/// <summary>
/// Keeps its object on the level's walkable ground (the navigation mesh): a player walking into the water stops
/// at the shore and slides along it, as the island's edge would stop a real walker.
/// </summary>
public class StayOnGround : Behaviour
{
    public override void LateUpdate()
    {
        var mesh = NavMesh.Active;
        if (mesh == null) return;
        var p = transform.position;
        if (mesh.IsOnMesh(p)) return;
        var q = mesh.ClampToMesh(p);
        transform.position = new Vector3(q.X, p.Y, q.Z);
    }
}
