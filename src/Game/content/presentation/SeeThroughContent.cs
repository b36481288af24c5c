/// <summary>
/// What the player sees of the world around the robot: trees that block the camera's view fade, and scenery the
/// robot walks into is cut away around it.
/// </summary>
internal static class SeeThroughContent
{
    /// <summary>Metres around the player in which tree parts are cut away.</summary>
    public const float CullRadius = 2.2f;

    /// <summary>A tree the camera's ray can hit: a trigger around its crown (nothing bumps into it) and the fade.</summary>
    public static void DressTree(GameObject tree)
    {
        var crown = tree.transform.Find("Crown")?.GetComponent<MeshRenderer>();
        if (crown == null) return;
        var body = tree.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        body.center = new Vector3(0f, 2.6f, 0f);
        body.radius = 1.1f;
        body.height = 4.4f;
        var fade = tree.AddComponent<MakeTransparent>();
        fade.meshRenderer = crown;
        foreach (var name in new[] { "Trunk", "Top" })
        {
            var part = tree.transform.Find(name)?.GetComponent<MeshRenderer>();
            if (part != null) fade.parts.Add(part);
        }
    }

    /// <summary>The camera fades the trees in front of the player; hidden renderers carry the tree materials so
    /// their culling sphere follows the player.</summary>
    public static void Build(Camera camera, Transform player)
    {
        camera.gameObject.AddComponent<Transparent>().player = player;
        var holder = new GameObject("Tree Cullers");
        foreach (var m in ScenePieces.TreeMaterials())
        {
            var go = new GameObject("Culler " + m.name);
            go.transform.SetParent(holder.transform, false);
            var r = go.AddMesh(Meshes.Plane, m);
            r.enabled = false; // never drawn: it only names the shared material
            var cull = go.AddComponent<CullMe>();
            cull.culler = player;
            cull.radius = CullRadius;
        }
    }
}
