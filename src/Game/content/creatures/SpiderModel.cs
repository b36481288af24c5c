/*
 * Builds a spider from simple meshes, together with the keyframe clips that move it. Look gathers
 * materials and settings into a CreatureLook, whose BuildBody callback runs Build on the rig it is
 * given, while Controller hands the five clips to Graph. Build and the clips meet through joint
 * names and rest values: a clip finds a joint by its path, so renaming or moving a joint means
 * changing both sides. Curves hold whole local values rather than offsets, which is why BodyY, Yaw
 * and KneeBend appear in both.
 */
using static CreatureClips;

/// <summary>The spider: a low, dark purple body with an orange-marked abdomen, a cluster of glowing red eyes, two
/// fangs and eight jointed legs that walk in two alternating sets. It rears up on its front legs to strike.</summary>
internal static class SpiderModel
{
    public const float Hover = 0.5f;

    private const string Body = CreatureTemplate.RigPath + "/Body";
    private const string Fangs = Body + "/Fangs";
    /// <summary>
    /// Rest height of the body joint, and the base of the height curves in the clips. The final
    /// heights in Dead are plain numbers and do not follow it.
    /// </summary>
    private const float BodyY = 0.55f;

    /// <summary>Each side's legs from front to back: their yaw (degrees, the right side's; the left mirrors it).</summary>
    private static readonly float[] Yaw = { -52f, -20f, 14f, 44f };
    /// <summary>
    /// Degrees about Z, signed by side. The thigh leans 55 outward from upright and the knee adds
    /// 105, so the shin stands at 160, 20 short of straight down. The knee is 0.56 * cos 55 = 0.32
    /// above the hip, and 0.9 along the shin drops 0.85, so from BodyY 0.55 the foot ends near
    /// height 0.02. Changing any of these numbers lifts or sinks the feet.
    /// </summary>
    private const float UpperTilt = 55f, KneeBend = 105f;

    /// <summary>
    /// The controller is built at once, but the body waits until BuildBody is called. The lambda
    /// keeps these materials, so the abdomen wears the same shell material that BaseMat names.
    /// </summary>
    public static CreatureLook Look()
    {
        var shell = CreatureTemplate.Lit("SpiderShell", new Color(0.3f, 0.17f, 0.42f));
        var dark = CreatureTemplate.Lit("SpiderDark", new Color(0.14f, 0.09f, 0.2f));
        var mark = CreatureTemplate.Lit("SpiderMark", new Color(1f, 0.5f, 0.12f), 0.25f);
        var eye = CreatureTemplate.Lit("SpiderEye", new Color(1f, 0.15f, 0.15f), 0.6f);
        var fang = CreatureTemplate.Lit("SpiderFang", new Color(0.92f, 0.9f, 0.82f));
        return new CreatureLook
        {
            Name = "Spider",
            Hover = Hover,
            BaseMat = shell,
            GreyMat = CreatureTemplate.Grey("SpiderGrey"),
            Controller = Controller(),
            BiteReach = new Vector3(0f, 0.4f, 1.2f),
            BarHeight = 1.1f,
            BurnAt = new Vector3(0f, 0.05f, -0.1f),
            BurnRadius = 0.55f,
            SpawnTint = new Color(0.8f, 0.5f, 1f),
            BuildBody = rig => Build(rig, shell, dark, mark, eye, fang),
        };
    }

    /// <summary>
    /// Must give the names Build gives the hips: Leg(-1, 2) ends in "/Body/LegL2".
    /// </summary>
    private static string Leg(int side, int i) => Body + "/Leg" + (side < 0 ? "L" : "R") + i;

    private static Renderer Build(Transform rig, Material shell, Material dark, Material mark, Material eye, Material fang)
    {
        var body = CreatureTemplate.Joint(rig, "Body", new Vector3(0f, BodyY, 0f));
        CreatureTemplate.Part(body, "Head", Meshes.Sphere, dark, new Vector3(0f, 0.02f, 0.22f), new Vector3(0.62f, 0.42f, 0.62f), shadow: true);
        var main = CreatureTemplate.Part(body, "Abdomen", Meshes.Sphere, shell, new Vector3(0f, 0.16f, -0.55f), new Vector3(0.95f, 0.78f, 1.05f), new Vector3(-12f, 0f, 0f), shadow: true);
        CreatureTemplate.Part(body, "MarkL", Meshes.Sphere, mark, new Vector3(-0.17f, 0.52f, -0.5f), new Vector3(0.17f, 0.07f, 0.34f), new Vector3(-20f, -12f, 0f));
        CreatureTemplate.Part(body, "MarkR", Meshes.Sphere, mark, new Vector3(0.17f, 0.52f, -0.5f), new Vector3(0.17f, 0.07f, 0.34f), new Vector3(-20f, 12f, 0f));
        CreatureTemplate.Part(body, "MarkTip", Meshes.Sphere, mark, new Vector3(0f, 0.45f, -0.82f), new Vector3(0.2f, 0.08f, 0.16f), new Vector3(-35f, 0f, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            CreatureTemplate.Part(body, "EyeBig" + side, Meshes.Sphere, eye, new Vector3(0.09f * side, 0.13f, 0.5f), new Vector3(0.11f, 0.11f, 0.1f));
            CreatureTemplate.Part(body, "EyeSmall" + side, Meshes.Sphere, eye, new Vector3(0.2f * side, 0.1f, 0.45f), new Vector3(0.07f, 0.07f, 0.07f));
        }
        // Both fangs hang from one joint, so a single pitch curve opens and closes them together.
        var fangs = CreatureTemplate.Joint(body, "Fangs", new Vector3(0f, -0.08f, 0.5f));
        CreatureTemplate.Part(fangs, "FangL", Meshes.Cone, fang, new Vector3(-0.08f, -0.08f, 0.02f), new Vector3(0.08f, 0.2f, 0.08f), new Vector3(170f, 0f, -12f));
        CreatureTemplate.Part(fangs, "FangR", Meshes.Cone, fang, new Vector3(0.08f, -0.08f, 0.02f), new Vector3(0.08f, 0.2f, 0.08f), new Vector3(170f, 0f, 12f));

        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                // Hips run from z 0.38 back to 0.02 in steps of 0.12. Multiplying by side mirrors
                // the leg: a yaw of -52 turns the right front leg forward, and 52 does the same
                // for the left one.
                var hip = CreatureTemplate.Joint(body, "Leg" + (side < 0 ? "L" : "R") + i, new Vector3(0.2f * side, 0f, 0.38f - 0.12f * i), new Vector3(0f, Yaw[i] * side, 0f));
                // The tilt has a joint of its own, which leaves the hip's Z angle at 0 at rest, so
                // Walk and Attack can raise a leg by keying the hip alone.
                var upper = CreatureTemplate.Joint(hip, "Upper", Vector3.Zero, new Vector3(0f, 0f, -UpperTilt * side));
                CreatureTemplate.Part(upper, "Thigh", Meshes.Capsule, dark, new Vector3(0f, 0.28f, 0f), new Vector3(0.09f, 0.3f, 0.09f));
                var knee = CreatureTemplate.Joint(upper, "Knee", new Vector3(0f, 0.56f, 0f), new Vector3(0f, 0f, -KneeBend * side));
                CreatureTemplate.Part(knee, "Joint", Meshes.Sphere, shell, Vector3.Zero, new Vector3(0.11f, 0.11f, 0.11f));
                CreatureTemplate.Part(knee, "Shin", Meshes.Cone, dark, new Vector3(0f, 0.45f, 0f), new Vector3(0.09f, 0.92f, 0.09f));
            }
        return main;
    }

    /// <summary>
    /// The five arguments share one type, so the compiler would not notice two clips in the wrong
    /// order.
    /// </summary>
    public static AnimatorController Controller() => Graph("Spider", Idle(), Walk(), Attack(), Hit(), Dead());

    private static AnimationClip Idle()
    {
        const float L = 1.6f;
        var clip = new AnimationClip("idle", loop: true) { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Swing(L, BodyY, 0.025f));
        clip.SetCurve(Fangs, ClipProperty.LocalEulerX, Swing(L, 0f, 8f));
        // Phases step by 0.15 from leg to leg and the left side is half a cycle off, so no two
        // legs sway in unison.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
                clip.SetCurve(Leg(side, i), ClipProperty.LocalEulerY, Swing(L, Yaw[i] * side, 3f, 0.15f * i + (side < 0 ? 0.5f : 0f)));
        return clip;
    }

    private static AnimationClip Walk()
    {
        const float L = 0.5f;
        var clip = new AnimationClip("walk", loop: true) { length = L };
        // Two rises per cycle, one for each set of legs. The first and last values match so the
        // loop has no jump.
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Loop(L, BodyY, BodyY + 0.04f, BodyY, BodyY + 0.04f, BodyY));
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                // Two sets of four legs move in turn: front and third of one side with second and fourth of the other.
                float phase = ((i + (side < 0 ? 1 : 0)) % 2) * 0.5f;
                clip.SetCurve(Leg(side, i), ClipProperty.LocalEulerY, Swing(L, Yaw[i] * side, 16f, phase));
                // Takes the same phase as the yaw curve, or lift and swing would drift apart. The
                // sign of side makes both sides rise: positive Z raises a right leg, negative a
                // left one.
                clip.SetCurve(Leg(side, i), ClipProperty.LocalEulerZ, Lift(L, phase, 16f * side));
            }
        return clip;
    }

    // A leg is raised while it swings forward (the first half of its swing) and stands on the ground otherwise.
    private static AnimationCurve Lift(float length, float phase, float up)
    {
        var c = new AnimationCurve();
        // Nine keys at eighths of the clip. Keys 0 and 8 wrap to the same t, so the curve closes
        // on itself for either phase.
        for (int k = 0; k <= 8; k++)
        {
            float t = (k / 8f + phase) % 1f;
            // With phase 0 the peak falls on k = 2 (t = 0.25); with phase 0.5 it falls on k = 6,
            // since 1.25 wraps to 0.25. Without the zero branch the sine would turn negative and
            // push the foot below its rest height.
            float v = t < 0.5f ? MathF.Sin(t * 2f * MathF.PI) * up : 0f;
            c.AddKey(length * k / 8f, v);
        }
        return c;
    }

    private static AnimationClip Attack()
    {
        const float L = 0.7f;
        var clip = new AnimationClip("Attack") { length = L };
        // K takes time and value pairs. Negative pitch raises the front, so the body rears until
        // 0.2 s, then tips down as it lunges. These curves all end on rest values, so the pose is
        // whole again when the clip ends.
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.2f, -28f, 0.34f, 12f, 0.5f, 8f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.2f, -0.1f, 0.34f, 0.35f, L, 0f));
        clip.SetCurve(Fangs, ClipProperty.LocalEulerX, K(0f, 0f, 0.2f, -35f, 0.36f, 25f, L, 0f));
        for (int side = -1; side <= 1; side += 2)
            clip.SetCurve(Leg(side, 0), ClipProperty.LocalEulerZ, K(0f, 0f, 0.2f, 45f * side, 0.36f, 10f * side, L, 0f));
        return clip;
    }

    private static AnimationClip Hit()
    {
        const float L = 0.35f;
        var clip = new AnimationClip("Hit") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.08f, BodyY - 0.1f, L, BodyY));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.08f, -12f, L, 0f));
        return clip;
    }

    private static AnimationClip Dead()
    {
        const float L = 0.6f;
        var clip = new AnimationClip("dead") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.4f, 0.28f, L, 0.3f));
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.45f, 12f, L, 10f));
        // Folds the knees from their rest bend to 150 and eases back to 145. With the 55 of tilt
        // that makes 200, past straight down, so the shins tuck in under the body. The clip ends
        // in this pose.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
                clip.SetCurve(Leg(side, i) + "/Upper/Knee", ClipProperty.LocalEulerZ, K(0f, -KneeBend * side, 0.5f, -150f * side, L, -145f * side));
        return clip;
    }
}
