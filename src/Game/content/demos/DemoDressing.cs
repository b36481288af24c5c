/// <summary>Gives showcase scenes built from bare objects something to look at: meshes for colliders and parts.</summary>
internal static class DemoDressing
{
    private static readonly Material Solid = new(ShaderKind.Lit, new Color(0.78f, 0.72f, 0.62f)) { name = "DemoSolid" };
    private static readonly Material Moving = new(ShaderKind.Lit, new Color(0.95f, 0.55f, 0.25f)) { name = "DemoMoving" };

    /// <summary>A mesh child for every collider under the scene's roots, sized to the collider's shape.</summary>
    public static void DressColliders()
    {
        // Inactive colliders are included. Call this once, after the colliders exist: later ones
        // stay bare, and a second call would add a second visual to each.
        foreach (var c in GameObject.FindObjectsOfType<Collider>(true))
        {
            // A CharacterController moves without a Rigidbody, so it is tested separately; the
            // search through parents also catches colliders on the children of a body.
            bool moving = c is CharacterController || c.GetComponentInParent<Rigidbody>() != null;
            // Each trigger gets a material of its own, so HighlightTint can recolour one without
            // touching the two shared materials.
            var mat = c.isTrigger ? new Material(ShaderKind.LitTransparent, new Color(0.3f, 0.8f, 1f, 0.35f)) { name = "DemoTrigger" }
                : moving ? Moving : Solid;
            // Other collider types match no case and get no visual.
            switch (c)
            {
                case BoxCollider b:
                    Visual(c, Meshes.RoundedBox(0.05f), mat, b.center, b.size, Quaternion.Identity);
                    break;
                case SphereCollider s:
                    Visual(c, Meshes.Sphere, mat, s.center, new Vector3(s.radius * 2f), Quaternion.Identity);
                    break;
                case CapsuleCollider k:
                    // The capsule mesh stands along Y, so direction 0 (X) and 2 (Z) need a quarter
                    // turn, while 1 needs none.
                    var rot = k.direction == 0 ? QuaternionEx.Euler(0, 0, 90) : k.direction == 2 ? QuaternionEx.Euler(90, 0, 0) : Quaternion.Identity;
                    // The height is halved because the mesh is two units tall and one wide: radius
                    // 0.5 and height 2 give a scale of one on each axis.
                    Visual(c, Meshes.Capsule, mat, k.center, new Vector3(k.radius * 2f, k.height / 2f, k.radius * 2f), rot);
                    break;
                case CharacterController cc:
                    Visual(c, Meshes.Capsule, mat, cc.center, new Vector3(cc.radius * 2f, cc.height / 2f, cc.radius * 2f), Quaternion.Identity);
                    break;
            }
            var hl = c.GetComponent<TriggerHighlight>();
            // Set straight after adding, because HighlightTint reads highlight without a null
            // check.
            if (hl != null) c.gameObject.AddComponent<HighlightTint>().highlight = hl;
        }
    }

    /// <summary>
    /// The visual is a child of the collider's object, so it follows that object's movement and
    /// scale.
    /// </summary>
    private static void Visual(Collider c, Mesh mesh, Material mat, Vector3 center, Vector3 size, Quaternion rot)
    {
        var v = c.gameObject.AddChild("Visual", center);
        v.transform.localScale = size;
        v.transform.localRotation = rot;
        v.AddMesh(mesh, mat).castShadows = !c.isTrigger;
    }

    /// <summary>Boxes hanging from each joint of a figure, named part by part.</summary>
    public static void DressFigure(GameObject figure, Color color)
    {
        var skin = new Material(ShaderKind.Lit, color) { name = "FigureSkin" };
        // Darkens the colour without making it transparent: an alpha of 1 becomes 0.6, and the
        // added 0.4 restores it.
        var dark = new Material(ShaderKind.Lit, color * 0.6f + new Color(0, 0, 0, 0.4f)) { name = "FigureDark" };
        Part(figure, "Hips", AnimationDemoRig.HipsSize, 0f, dark);
        Part(figure, "Hips/Body", AnimationDemoRig.BodySize, 0.5f, skin);
        Part(figure, "Hips/Body/Head", AnimationDemoRig.HeadSize, 0.5f, skin);
        Part(figure, "Hips/Body/ArmL", AnimationDemoRig.ArmSize, -0.5f, dark);
        Part(figure, "Hips/Body/ArmR", AnimationDemoRig.ArmSize, -0.5f, dark);
        Part(figure, "Hips/LegL", AnimationDemoRig.LegSize, -0.5f, dark);
        Part(figure, "Hips/LegR", AnimationDemoRig.LegSize, -0.5f, dark);
    }

    /// <summary>
    /// The hang value shifts the box by a share of its height: 0 centres it on the joint, 0.5
    /// stands it on top and -0.5 hangs it below. A path the figure lacks is skipped.
    /// </summary>
    private static void Part(GameObject figure, string path, Vector3 size, float hang, Material mat)
    {
        var joint = figure.transform.Find(path);
        if (joint == null) return;
        var v = joint.gameObject.AddChild("Mesh", new Vector3(0f, size.Y * hang, 0f));
        v.transform.localScale = size;
        v.AddMesh(Meshes.RoundedBox(0.15f), mat).castShadows = true;
    }

    public static void Ground(float size, Color color)
    {
        var g = new GameObject("Floor");
        g.transform.localScale = new Vector3(size, 1f, size);
        g.AddMesh(Meshes.Plane, new Material(ShaderKind.Lit, color) { name = "DemoFloor" });
    }
}

/// <summary>Shows a trigger's highlight as the colour of its visual.</summary>
internal sealed class HighlightTint : Behaviour
{
    public TriggerHighlight highlight;
    private Renderer _renderer;
    private bool _shown;

    public override void Start()
    {
        _renderer = GetComponentInChildren<Renderer>();
        // Applied once here because LateUpdate reacts to changes alone, and this sets the first
        // colour whatever the starting state.
        Apply();
    }

    /// <summary>
    /// Runs after the frame's Update calls, so a highlight changed in one of them shows in the same
    /// frame.
    /// </summary>
    public override void LateUpdate()
    {
        if (highlight.highlighted != _shown) Apply();
    }

    private void Apply()
    {
        _shown = highlight.highlighted;
        // The unlit colour repeats the trigger colour in DressColliders; change both together, or
        // triggers with a highlight will differ from those without.
        if (_renderer != null) _renderer.material.color = _shown ? new Color(1f, 0.85f, 0.2f, 0.6f) : new Color(0.3f, 0.8f, 1f, 0.35f);
    }
}
