/*
 * Supplies the fly's look, which CreatureTemplate turns into a creature: shared materials,
 * placement values, animation controller and a delegate that builds the body. Look runs first and
 * hands its materials to Build, which hangs every part below one Body joint. The clips never touch
 * the meshes; they turn and move the Body, WingL and WingR joints by path, so the joint names in
 * Build and the path constants must agree. Positions in Build and in the clips are in rig units,
 * which the template scales by 0.85.
 */
using static CreatureClips;

/// <summary>The fly: a teal, metallic body with a striped abdomen, big red eyes, a proboscis, six dangling legs and
/// two see-through wings that beat without pause. It hovers at head height and dives at its prey to bite.</summary>
internal static class FlyModel
{
    public const float Hover = 0.5f;

    /// <summary>
    /// Starts at the creature's root, where the Animator sits; renaming a joint in Build without
    /// changing these paths would leave the curves without their target.
    /// </summary>
    private const string Body = CreatureTemplate.RigPath + "/Body";
    private const string WingL = Body + "/WingL";
    private const string WingR = Body + "/WingR";

    /// <summary>Height of the body above the ground.</summary>
    private const float BodyY = 1.3f;

    /// <summary>
    /// Each call makes a new set of materials and a new controller. CreatureTemplate.Template calls
    /// it once, outside the prefab's build delegate, so all flies built from that prefab share
    /// them.
    /// </summary>
    public static CreatureLook Look()
    {
        var shell = CreatureTemplate.Lit("FlyShell", new Color(0.13f, 0.42f, 0.4f));
        var band = CreatureTemplate.Lit("FlyBand", new Color(0.07f, 0.16f, 0.17f));
        var head = CreatureTemplate.Lit("FlyHead", new Color(0.1f, 0.11f, 0.13f));
        // The glow adds emission at 0.35 of the colour, so red 0.9 emits 0.315.
        var eye = CreatureTemplate.Lit("FlyEye", new Color(0.9f, 0.15f, 0.1f), 0.35f);
        var leg = CreatureTemplate.Lit("FlyLeg", new Color(0.08f, 0.08f, 0.09f));
        var wing = CreatureTemplate.Wing("FlyWing", new Color(0.85f, 0.95f, 1f, 0.45f));
        // BiteReach, BarHeight and BurnAt are measured from the pivot in the creature's space, not
        // in rig units. BurnAt's 0.65 plus the 0.5 hover is 1.15 m above the ground, close to the
        // body at 1.3 × 0.85 = 1.105 m. BaseMat has to be the material of the renderer that Build
        // returns, here the thorax's shell.
        return new CreatureLook
        {
            Name = "Fly",
            Hover = Hover,
            BaseMat = shell,
            GreyMat = CreatureTemplate.Grey("FlyGrey"),
            Controller = Controller(),
            BiteReach = new Vector3(0f, 0.45f, 1.25f),
            BarHeight = 1.45f,
            BurnAt = new Vector3(0f, 0.65f, 0f),
            SpawnTint = new Color(0.4f, 1f, 0.85f),
            BuildBody = rig => Build(rig, shell, band, head, eye, leg, wing),
        };
    }

    private static Renderer Build(Transform rig, Material shell, Material band, Material head, Material eye, Material leg, Material wing)
    {
        var body = CreatureTemplate.Joint(rig, "Body", new Vector3(0f, BodyY, 0f));
        var main = CreatureTemplate.Part(body, "Thorax", Meshes.Sphere, shell, Vector3.Zero, new Vector3(0.62f, 0.56f, 0.66f), shadow: true);
        CreatureTemplate.Part(body, "Abdomen", Meshes.Sphere, shell, new Vector3(0f, -0.06f, -0.55f), new Vector3(0.58f, 0.5f, 0.8f), new Vector3(-8f, 0f, 0f), shadow: true);
        CreatureTemplate.Part(body, "Band1", Meshes.Sphere, band, new Vector3(0f, -0.05f, -0.48f), new Vector3(0.6f, 0.5f, 0.14f), new Vector3(-8f, 0f, 0f));
        CreatureTemplate.Part(body, "Band2", Meshes.Sphere, band, new Vector3(0f, -0.09f, -0.72f), new Vector3(0.5f, 0.42f, 0.12f), new Vector3(-8f, 0f, 0f));
        CreatureTemplate.Part(body, "Head", Meshes.Sphere, head, new Vector3(0f, 0.04f, 0.42f), new Vector3(0.46f, 0.42f, 0.38f));
        CreatureTemplate.Part(body, "EyeL", Meshes.Sphere, eye, new Vector3(-0.18f, 0.1f, 0.5f), new Vector3(0.3f, 0.34f, 0.3f));
        CreatureTemplate.Part(body, "EyeR", Meshes.Sphere, eye, new Vector3(0.18f, 0.1f, 0.5f), new Vector3(0.3f, 0.34f, 0.3f));
        CreatureTemplate.Part(body, "Proboscis", Meshes.Cylinder, head, new Vector3(0f, -0.17f, 0.6f), new Vector3(0.07f, 0.22f, 0.07f), new Vector3(35f, 0f, 0f));
        // Three legs a side, front to back: i = 0, 1, 2 gives z = 0.16, 0, -0.16 and a tilt of
        // -10, 0, 10 degrees, so the outer pairs spread. The sideways tilt changes sign with the
        // side to mirror them.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 3; i++)
            {
                var hip = CreatureTemplate.Joint(body, "Leg" + (side < 0 ? "L" : "R") + i, new Vector3(0.16f * side, -0.2f, 0.16f - 0.16f * i), new Vector3(10f * (i - 1), 0f, -22f * side));
                CreatureTemplate.Part(hip, "Shin", Meshes.Cylinder, leg, new Vector3(0f, -0.2f, 0f), new Vector3(0.045f, 0.42f, 0.045f));
            }
        Wing(body, "WingL", -1f, wing);
        Wing(body, "WingR", 1f, wing);
        return main;
    }

    private static void Wing(Transform body, string name, float side, Material wing)
    {
        // The joint sits at the wing's root and the membrane's centre lies half a unit outward, so
        // turning the joint flaps the wing instead of spinning it in place.
        var hinge = CreatureTemplate.Joint(body, name, new Vector3(0.14f * side, 0.24f, -0.05f));
        CreatureTemplate.Part(hinge, "Membrane", Meshes.Sphere, wing, new Vector3(0.5f * side, 0.02f, -0.16f), new Vector3(1f, 0.03f, 0.42f), new Vector3(0f, 18f * side, 0f));
    }

    public static AnimatorController Controller()
    {
        return Graph("Fly", Hovering("idle", 1f, 0f), Hovering("walk", 0.5f, 14f), Attack(), Hit(), Dead());
    }

    /// <summary>
    /// The two wings get opposite angles because their joints are not mirrored; with equal signs
    /// one would rise while the other fell.
    /// </summary>
    private static void Wings(AnimationClip clip, float length, int beats)
    {
        clip.SetCurve(WingL, ClipProperty.LocalEulerZ, Beat(length, beats, 40f, -25f));
        clip.SetCurve(WingR, ClipProperty.LocalEulerZ, Beat(length, beats, -40f, 25f));
    }

    private static AnimationClip Hovering(string name, float length, float lean)
    {
        var clip = new AnimationClip(name, loop: true) { length = length };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Swing(length, BodyY, 0.07f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Swing(length, lean, 4f, 0.25f));
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, Swing(length, 0f, 5f, 0.5f));
        // Gives 18 beats for the one-second idle and 9 for the half-second walk, the same rate in
        // both. The cast drops any fraction, so a new length should make length × 18 whole to keep
        // that rate.
        Wings(clip, length, (int)(length * 18));
        return clip;
    }

    /// <summary>
    /// Draws back 0.25 by 0.15 s with the nose up, then dives forward and down to 0.3 below BodyY,
    /// and ends at the rest pose. Only the body moves, not the creature's root or its bite trigger.
    /// The template's strike window looks for the state "Attack", so keep the name, and check the
    /// window when retiming the lunge.
    /// </summary>
    private static AnimationClip Attack()
    {
        const float L = 0.6f;
        var clip = new AnimationClip("Attack") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.15f, -0.25f, 0.3f, 0.55f, 0.42f, 0.6f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.15f, BodyY + 0.12f, 0.32f, BodyY - 0.3f, L, BodyY));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.15f, -15f, 0.32f, 30f, L, 0f));
        Wings(clip, L, 12);
        return clip;
    }

    private static AnimationClip Hit()
    {
        const float L = 0.35f;
        var clip = new AnimationClip("Hit") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.08f, -0.3f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.08f, -25f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.1f, 18f, 0.22f, -8f, L, 0f));
        Wings(clip, L, 6);
        return clip;
    }

    /// <summary>
    /// Ends away from the rest pose, and does not loop: the body drops to 0.35, bounces to 0.42 and
    /// settles, rolled 165 degrees onto its back. The wings get a single slow turn here instead of
    /// Wings, so the beating stops.
    /// </summary>
    private static AnimationClip Dead()
    {
        const float L = 0.7f;
        var clip = new AnimationClip("dead") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.5f, 0.35f, 0.6f, 0.42f, L, 0.35f));
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.55f, 170f, L, 165f));
        clip.SetCurve(WingL, ClipProperty.LocalEulerZ, K(0f, 30f, L, -10f));
        clip.SetCurve(WingR, ClipProperty.LocalEulerZ, K(0f, -30f, L, 10f));
        return clip;
    }
}
