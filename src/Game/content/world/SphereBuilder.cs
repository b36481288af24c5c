/// <summary>
/// A life sphere of a level: its controller on the sphere's root, the translucent body with its "LifeSphere"
/// trigger, the expand pad with its price, the new-weapon sign, the spawn marker and the waypoint marker.
/// </summary>
internal static class SphereBuilder
{
    public static readonly Color MarkerCyan = new(0.45f, 0.92f, 1f);

    public sealed class Parts
    {
        public GameObject root;
        public SphereController controller;
        public GameObject body;
        public FillAndDo pad;
    }

    public static Parts Build(LevelTemplate.SphereSpec entry, int index, Transform parent, WorldLook look, IReadOnlyList<WeaponType> weaponTypes)
    {
        var root = new GameObject("Sphere " + (index + 1));
        root.transform.SetParent(parent, false);
        root.transform.position = entry.Position;
        var c = root.AddComponent<SphereController>();
        c.sphereOn = entry.Start;
        c.TutorialSphere = entry.Tutorial;
        c.zone = entry.Zone;
        c.statePrice = entry.BasePrice;
        c.maxState = entry.Stages;
        c.endScale = new Vector3(entry.Diameter);
        c.expandScale = new Vector3(entry.Growth, 0f, entry.Growth);
        c.sphereColor = entry.CompleteColor;
        c.weaponTypes = new List<WeaponType>(weaponTypes);

        // The body: a kinematic trigger, so it meets the static ground tiles and pieces as it grows.
        var body = ScenePieces.Prop("Sphere Body", Meshes.Sphere, look.Sphere, Vector3.Zero, entry.Start ? c.endScale : Vector3.Zero, parent: root.transform);
        body.tag = "LifeSphere";
        body.layer = GameLayers.LifeSphere;
        body.AddComponent<SphereCollider>().isTrigger = true;
        body.AddComponent<Rigidbody>().isKinematic = true;
        body.GetComponent<MeshRenderer>().sortingOrder = 1;
        if (!entry.Start) body.SetActive(false);
        c.sphere = body;
        c.meshRenderer = body.GetComponent<MeshRenderer>();

        var pad = PadBuilder.Build("Expand Pad", root.transform, entry.Pad, WorldLook.PadFill, "", withCoin: true, look);
        pad.pad.isExpandZone = true;
        pad.pad.sphereController = c;
        c.priceTexts.Add(pad.label);
        c.buyObject = pad.root;
        c.buyCanvas = pad.caption;

        var spawn = new GameObject("Spawn");
        spawn.transform.SetParent(root.transform, false);
        spawn.transform.position = entry.Spawn;
        c.spawnPos = spawn;

        BuildSign(c, root.transform, entry);

        var marker = PadBuilder.Marker(root, pad.root.transform, Sprite.Ring(0.3f), MarkerCyan);
        marker.enabled = !entry.Start;
        c.waypoint = marker;

        return new Parts { root = root, controller = c, body = body, pad = pad.pad };
    }

    /// <summary>A low glowing fence just inside a sphere's rim that a walker cannot pass (hidden until shown).</summary>
    public static GameObject Fence(Transform sphereRoot, float radius)
    {
        var glow = new Material(ShaderKind.UnlitTransparent, new Color(0.55f, 0.95f, 1f, 0.35f)) { name = "Fence" };
        var fence = new GameObject("Tutorial Fence");
        fence.transform.SetParent(sphereRoot, false);
        const int segments = 24;
        float r = radius - 0.35f;
        float length = 2f * MathF.PI * r / segments + 0.05f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var seg = ScenePieces.Prop("Segment", Meshes.Box, glow, new Vector3(MathF.Sin(a) * r, 0.4f, MathF.Cos(a) * r), new Vector3(length, 0.8f, 0.08f), parent: fence.transform);
            seg.transform.localRotation = QuaternionEx.Euler(0f, a * Mathf.Rad2Deg, 0f);
            var wall = seg.AddComponent<BoxCollider>();
            wall.size = new Vector3(1f, 2.5f, 4f);
        }
        fence.SetActive(false);
        return fence;
    }

    /// <summary>The sign over a sphere not yet bought: which weapon buying it unlocks.</summary>
    private static void BuildSign(SphereController c, Transform root, LevelTemplate.SphereSpec entry)
    {
        var sign = WorldCanvas.Upright("New Weapon Sign", root, new Vector3(0f, 3.4f, 0f), new Vector2(300f, 230f));
        UiKit.Box("Plate", sign, UiKit.Panel, UiKit.Center, new Vector2(0f, -40f), new Vector2(290f, 120f), 40f).raycastTarget = false;
        UiKit.Label("Caption", sign, "NEW WEAPON", 40, new Color(1f, 0.9f, 0.45f), UiKit.Center, new Vector2(0f, -40f), new Vector2(270f, 60f));
        var badge = UiKit.Image("Badge", sign, Sprite.Circle, UiKit.Accent, UiKit.Center, new Vector2(0f, 60f), new Vector2(110f, 110f));
        badge.raycastTarget = false;
        var icon = UiKit.Image("Weapon Icon", badge.transform, null, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(80f, 80f));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        // A zone 1 sphere keeps the sign's own picture: the katana it unlocks.
        const int katana = 2;
        if (entry.Zone == SphereZone.zone1 && katana < c.weaponTypes.Count) icon.sprite = c.weaponTypes[katana]?.icon;
        sign.gameObject.SetActive(false);
        c.newWeaponCanvas = sign.gameObject;
        c.weaponIcon1 = icon;
    }
}
