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

    /// <summary>
    /// A haze over the finish island that lifts for good the first time the player sets foot on the island's
    /// ground: from the main island the goal looks far and unreached, once there it is plain to see.
    /// </summary>
    public static void Mist(GameObject island, bool round, Vector2 extent, float groundDepth)
    {
        var haze = new Material(ShaderKind.UnlitTransparent, new Color(0.86f, 0.93f, 1f, 0.5f)) { name = "Island Mist" };
        var mesh = round ? Meshes.LowPolyCylinder(28) : Meshes.Box;
        // The island's piece stands half its depth below the ground; the haze floats a little over the ground.
        var mist = ScenePieces.Prop("Mist", mesh, haze, new Vector3(0f, groundDepth / 2f + 0.7f, 0f), new Vector3(extent.X + 1f, 0.02f, extent.Y + 1f), parent: island.transform);
        var lift = island.AddComponent<GroundControlCollision>();
        lift.groundRenderer = mist.GetComponent<MeshRenderer>();
        lift.seeThroughAmount = 1f;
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
