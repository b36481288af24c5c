/*
 * Builds a flying wasp from simple meshes, along with its animation clips. Look bundles materials,
 * settings and the controller, and its BuildBody callback assembles the joints through Build and
 * Wing once a rig is supplied. The clips reach the body, abdomen and wings by path, so the joint
 * names in Build must match the path constants. Hovering makes both the idle and the walk clip,
 * and Wings adds the wing beat to each clip that should keep flapping. The legs have no curves and
 * simply ride along with the body.
 */
using static CreatureClips;

/// <summary>The wasp: a black thorax, a yellow head with black eyes and antennae, a long abdomen ringed in yellow
/// and black that ends in a sting, and two pairs of narrow wings. It hovers and swings its abdomen forward to sting.</summary>
internal static class WaspModel
{
    public const float Hover = 0.5f;

    /// <summary>
    /// These paths end in the joint names that Build passes to Joint and Wing; change a name in
    /// both places.
    /// </summary>
    private const string Body = CreatureTemplate.RigPath + "/Body";
    private const string Abdomen = Body + "/Abdomen";
    private const string WingL = Body + "/WingL";
    private const string WingR = Body + "/WingR";
    /// <summary>
    /// Flying height of the body joint at rest. Hovering bobs around it and Dead falls from it,
    /// down to 0.32.
    /// </summary>
    private const float BodyY = 1.35f;

    public static CreatureLook Look()
    {
        var yellow = CreatureTemplate.Lit("WaspYellow", new Color(1f, 0.8f, 0.12f));
        var black = CreatureTemplate.Lit("WaspBlack", new Color(0.1f, 0.09f, 0.08f));
        var eye = CreatureTemplate.Lit("WaspEye", new Color(0.05f, 0.05f, 0.08f));
        var sting = CreatureTemplate.Lit("WaspSting", new Color(0.95f, 0.3f, 0.15f), 0.3f);
        var wing = CreatureTemplate.Wing("WaspWing", new Color(1f, 0.95f, 0.8f, 0.4f));
        return new CreatureLook
        {
            Name = "Wasp",
            Hover = Hover,
            BaseMat = yellow,
            GreyMat = CreatureTemplate.Grey("WaspGrey"),
            Controller = Controller(),
            BiteReach = new Vector3(0f, 0.45f, 1.25f),
            BarHeight = 1.55f,
            BurnAt = new Vector3(0f, 0.65f, -0.2f),
            SpawnTint = new Color(1f, 0.85f, 0.3f),
            BuildBody = rig => Build(rig, yellow, black, eye, sting, wing),
        };
    }

    private static Renderer Build(Transform rig, Material yellow, Material black, Material eye, Material sting, Material wing)
    {
        var body = CreatureTemplate.Joint(rig, "Body", new Vector3(0f, BodyY, 0f));
        CreatureTemplate.Part(body, "Thorax", Meshes.Sphere, black, Vector3.Zero, new Vector3(0.46f, 0.44f, 0.52f), shadow: true);
        CreatureTemplate.Part(body, "Collar", Meshes.Sphere, yellow, new Vector3(0f, 0.06f, 0.2f), new Vector3(0.4f, 0.3f, 0.12f));
        CreatureTemplate.Part(body, "Head", Meshes.Sphere, yellow, new Vector3(0f, 0.04f, 0.4f), new Vector3(0.42f, 0.4f, 0.34f), shadow: true);
        CreatureTemplate.Part(body, "EyeL", Meshes.Sphere, eye, new Vector3(-0.15f, 0.08f, 0.44f), new Vector3(0.18f, 0.28f, 0.2f), new Vector3(0f, -15f, 0f));
        CreatureTemplate.Part(body, "EyeR", Meshes.Sphere, eye, new Vector3(0.15f, 0.08f, 0.44f), new Vector3(0.18f, 0.28f, 0.2f), new Vector3(0f, 15f, 0f));
        CreatureTemplate.Part(body, "Jaws", Meshes.Sphere, black, new Vector3(0f, -0.12f, 0.52f), new Vector3(0.2f, 0.08f, 0.1f));
        CreatureTemplate.Part(body, "AntennaL", Meshes.Cylinder, black, new Vector3(-0.08f, 0.3f, 0.55f), new Vector3(0.03f, 0.34f, 0.03f), new Vector3(40f, 0f, 20f));
        CreatureTemplate.Part(body, "AntennaR", Meshes.Cylinder, black, new Vector3(0.08f, 0.3f, 0.55f), new Vector3(0.03f, 0.34f, 0.03f), new Vector3(40f, 0f, -20f));

        var abdomen = CreatureTemplate.Joint(body, "Abdomen", new Vector3(0f, -0.04f, -0.28f));
        CreatureTemplate.Part(abdomen, "Waist", Meshes.Sphere, black, new Vector3(0f, 0f, 0.02f), new Vector3(0.16f, 0.16f, 0.16f));
        // Overlapping rings, alternately yellow and black, taper to the sting.
        var rings = new (float z, float y, float w, Material m)[]
        {
            (-0.22f, -0.03f, 0.5f, yellow), (-0.4f, -0.06f, 0.56f, black), (-0.56f, -0.09f, 0.54f, yellow),
            (-0.71f, -0.12f, 0.48f, black), (-0.85f, -0.15f, 0.38f, yellow), (-0.97f, -0.18f, 0.26f, black),
        };
        // Ends up as the first ring, which is yellow and so wears the look's BaseMat.
        Renderer main = null;
        for (int i = 0; i < rings.Length; i++)
        {
            var (z, y, w, m) = rings[i];
            // Height follows width (ring 1 is 0.56 wide and about 0.52 high), but depth stays at
            // 0.3. Neighbours sit at most 0.18 apart, so no gap opens between them. Ring 2 alone
            // asks for a shadow, standing in for the whole abdomen.
            var r = CreatureTemplate.Part(abdomen, "Ring" + i, Meshes.Sphere, m, new Vector3(0f, y, z), new Vector3(w, w * 0.92f, 0.3f), new Vector3(-10f, 0f, 0f), shadow: i == 2);
            if (i == 0) main = r;
        }
        CreatureTemplate.Part(abdomen, "Sting", Meshes.Cone, sting, new Vector3(0f, -0.21f, -1.16f), new Vector3(0.07f, 0.3f, 0.07f), new Vector3(-100f, 0f, 0f));

        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 3; i++)
            {
                // The pitch of -15, 0 and 15 degrees slants the front pair forward and the rear
                // pair back, with the middle pair between.
                var hip = CreatureTemplate.Joint(body, "Leg" + (side < 0 ? "L" : "R") + i, new Vector3(0.13f * side, -0.18f, 0.14f - 0.14f * i), new Vector3(15f * (i - 1), 0f, -28f * side));
                CreatureTemplate.Part(hip, "Shin", Meshes.Cylinder, i % 2 == 0 ? yellow : black, new Vector3(0f, -0.22f, 0f), new Vector3(0.04f, 0.46f, 0.04f));
            }
        Wing(body, "WingL", -1f, wing);
        Wing(body, "WingR", 1f, wing);
        return main;
    }

    /// <summary>
    /// Fore and hind wing share one hinge at the body, so one roll curve flaps both. Side (-1 left,
    /// 1 right) mirrors the offsets and the yaw, which sweeps the tips backward on both sides.
    /// </summary>
    private static void Wing(Transform body, string name, float side, Material wing)
    {
        var hinge = CreatureTemplate.Joint(body, name, new Vector3(0.12f * side, 0.2f, 0f));
        CreatureTemplate.Part(hinge, "Fore", Meshes.Sphere, wing, new Vector3(0.5f * side, 0.02f, -0.12f), new Vector3(1.05f, 0.02f, 0.26f), new Vector3(0f, 12f * side, 0f));
        CreatureTemplate.Part(hinge, "Hind", Meshes.Sphere, wing, new Vector3(0.36f * side, 0f, -0.3f), new Vector3(0.7f, 0.02f, 0.2f), new Vector3(0f, 28f * side, 0f));
    }

    /// <summary>
    /// Walk is the idle motion at half the length, so it bobs twice as fast, and it leans 12
    /// degrees nose down.
    /// </summary>
    public static AnimatorController Controller() => Graph("Wasp", Hovering("idle", 1f, 0f), Hovering("walk", 0.5f, 12f), Attack(), Hit(), Dead());

    /// <summary>
    /// The right wing takes the left one's angles with the signs turned, so both go down 35 degrees
    /// and up 30 together. Equal signs would make one wing rise while the other falls.
    /// </summary>
    private static void Wings(AnimationClip clip, float length, int beats)
    {
        clip.SetCurve(WingL, ClipProperty.LocalEulerZ, Beat(length, beats, 35f, -30f));
        clip.SetCurve(WingR, ClipProperty.LocalEulerZ, Beat(length, beats, -35f, 30f));
    }

    private static AnimationClip Hovering(string name, float length, float lean)
    {
        var clip = new AnimationClip(name, loop: true) { length = length };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Swing(length, BodyY, 0.09f));
        // The phases of 0.25 here and 0.6 below set pitch and abdomen off from the bob, so the
        // three do not peak together.
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Swing(length, lean, 3f, 0.25f));
        // The abdomen hangs at -6 degrees in flight, though Build leaves its joint unrotated.
        // Attack and Dead start from -6 too, so a change here belongs there as well.
        clip.SetCurve(Abdomen, ClipProperty.LocalEulerX, Swing(length, -6f, 8f, 0.6f));
        // Keeps 20 beats a second at either length: 20 for the 1 s idle, 10 for the 0.5 s walk.
        // The cast drops any fraction, so the loop holds a whole number of beats.
        Wings(clip, length, (int)(length * 20));
        return clip;
    }

    private static AnimationClip Attack()
    {
        const float L = 0.6f;
        var clip = new AnimationClip("Attack") { length = L };
        // The abdomen swings down and forward under the body, so the sting stabs ahead.
        clip.SetCurve(Abdomen, ClipProperty.LocalEulerX, K(0f, -6f, 0.18f, 20f, 0.34f, -95f, 0.46f, -90f, L, -6f));
        // Shares its key times with the abdomen and pitch curves: all wind up until 0.18 s and
        // strike at 0.34 s, when the body is 0.4 ahead. Shift them together or the sting misses
        // the lunge.
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.18f, -0.2f, 0.34f, 0.4f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.18f, -12f, 0.34f, 18f, L, 0f));
        // 12 beats in 0.6 s hold the 20 a second of flight.
        Wings(clip, L, 12);
        return clip;
    }

    private static AnimationClip Hit()
    {
        const float L = 0.35f;
        var clip = new AnimationClip("Hit") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.08f, -0.3f, L, 0f));
        // Rolls to -20, swings past level to 8 and settles at 0, while the body is knocked back
        // 0.3 and returns.
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.1f, -20f, 0.22f, 8f, L, 0f));
        Wings(clip, L, 6);
        return clip;
    }

    private static AnimationClip Dead()
    {
        const float L = 0.7f;
        var clip = new AnimationClip("dead") { length = L };
        // Falls until 0.5 s, bounces up to 0.4 and lands again at 0.32. The last keys are the
        // resting pose: on its side at 90 degrees with the abdomen curled to -40. Wings is not
        // called, so the beat stops.
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.5f, 0.32f, 0.6f, 0.4f, L, 0.32f));
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.55f, 95f, L, 90f));
        clip.SetCurve(Abdomen, ClipProperty.LocalEulerX, K(0f, -6f, L, -40f));
        return clip;
    }
}
