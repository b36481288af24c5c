/*
 * Supplies the rat's look for CreatureTemplate: shared materials, placement values, animation
 * controller and a delegate that builds the body. Build makes a tree of joints, with the head,
 * four legs and a nested tail chain below Body, and hangs the meshes on them. The clips drive
 * those joints by path, so joint names in Build, the path constants, the Legs table and the names
 * written out in Walk must stay in step. Lengths in Build and the clips are in rig units, scaled
 * by 0.85 in the finished creature.
 */
using static CreatureClips;

/// <summary>The rat: a big grey-brown body with a pale belly, a pointed snout with a pink nose and long whiskers,
/// round pink ears, beady red eyes, four legs and a long pink tail that sways as it runs. It lunges to bite.</summary>
internal static class RatModel
{
    public const float Hover = 0.5f;

    private const string Body = CreatureTemplate.RigPath + "/Body";
    private const string Head = Body + "/Head";
    private const string Tail = Body + "/Tail0";
    /// <summary>
    /// Also sets where the feet stand: hips are 0.14 below the body and paw centres 0.33 below the
    /// hips, which leaves 0.52 - 0.14 - 0.33 = 0.05 above the ground. Changing it alone lifts or
    /// sinks the paws.
    /// </summary>
    private const float BodyY = 0.52f;
    /// <summary>
    /// Build and TailSway both count by this, so the curves match the joints. The taper in Build
    /// allows at most nine segments; a tenth would get a negative thickness.
    /// </summary>
    private const int TailSegments = 6;

    /// <summary>
    /// Hip positions relative to the body joint, with +Z forward. Build names the joints from this
    /// table and Dead finds them through it, but Walk spells the names out.
    /// </summary>
    private static readonly (string name, float x, float z)[] Legs =
    {
        ("LegFL", -0.24f, 0.36f), ("LegFR", 0.24f, 0.36f), ("LegBL", -0.27f, -0.46f), ("LegBR", 0.27f, -0.46f),
    };

    public static CreatureLook Look()
    {
        var fur = CreatureTemplate.Lit("RatFur", new Color(0.5f, 0.43f, 0.39f));
        var belly = CreatureTemplate.Lit("RatBelly", new Color(0.78f, 0.7f, 0.62f));
        var pink = CreatureTemplate.Lit("RatPink", new Color(0.95f, 0.62f, 0.62f));
        var eye = CreatureTemplate.Lit("RatEye", new Color(0.85f, 0.1f, 0.1f), 0.5f);
        var tooth = CreatureTemplate.Lit("RatTooth", new Color(1f, 0.97f, 0.85f));
        var whisker = CreatureTemplate.Lit("RatWhisker", new Color(0.2f, 0.18f, 0.18f));
        // The bite, bar and burn values are offsets from the pivot, which is 0.5 m above the
        // ground, so the bar floats at 1.6 m. BaseMat is the fur because Build returns the torso's
        // renderer, the one that is swapped to grey at death.
        return new CreatureLook
        {
            Name = "Rat",
            Hover = Hover,
            BaseMat = fur,
            GreyMat = CreatureTemplate.Grey("RatGrey"),
            Controller = Controller(),
            BiteReach = new Vector3(0f, 0.4f, 1.2f),
            BarHeight = 1.1f,
            BurnAt = new Vector3(0f, 0.05f, -0.1f),
            BurnRadius = 0.55f,
            SpawnTint = new Color(1f, 0.6f, 0.5f),
            BuildBody = rig => Build(rig, fur, belly, pink, eye, tooth, whisker),
        };
    }

    private static Renderer Build(Transform rig, Material fur, Material belly, Material pink, Material eye, Material tooth, Material whisker)
    {
        var body = CreatureTemplate.Joint(rig, "Body", new Vector3(0f, BodyY, 0f));
        var main = CreatureTemplate.Part(body, "Torso", Meshes.Sphere, fur, new Vector3(0f, 0.02f, -0.1f), new Vector3(0.78f, 0.64f, 1.35f), shadow: true);
        CreatureTemplate.Part(body, "Belly", Meshes.Sphere, belly, new Vector3(0f, -0.1f, -0.04f), new Vector3(0.64f, 0.46f, 1.12f));
        CreatureTemplate.Part(body, "Haunch", Meshes.Sphere, fur, new Vector3(0f, 0.06f, -0.42f), new Vector3(0.84f, 0.6f, 0.66f), shadow: true);

        var head = CreatureTemplate.Joint(body, "Head", new Vector3(0f, 0.08f, 0.5f));
        CreatureTemplate.Part(head, "Skull", Meshes.Sphere, fur, new Vector3(0f, 0f, 0.12f), new Vector3(0.5f, 0.44f, 0.56f), shadow: true);
        CreatureTemplate.Part(head, "Snout", Meshes.Cone, fur, new Vector3(0f, -0.05f, 0.48f), new Vector3(0.32f, 0.42f, 0.3f), new Vector3(90f, 0f, 0f));
        CreatureTemplate.Part(head, "Nose", Meshes.Sphere, pink, new Vector3(0f, -0.05f, 0.7f), new Vector3(0.1f, 0.09f, 0.09f));
        CreatureTemplate.Part(head, "EyeL", Meshes.Sphere, eye, new Vector3(-0.15f, 0.1f, 0.34f), new Vector3(0.09f, 0.1f, 0.08f));
        CreatureTemplate.Part(head, "EyeR", Meshes.Sphere, eye, new Vector3(0.15f, 0.1f, 0.34f), new Vector3(0.09f, 0.1f, 0.08f));
        // The side, -1 or 1, mirrors positions and angles and goes into the names, giving "Ear-1"
        // and "Ear1". No clip refers to these parts; they simply follow the head joint.
        for (int side = -1; side <= 1; side += 2)
        {
            CreatureTemplate.Part(head, "Ear" + side, Meshes.Sphere, pink, new Vector3(0.19f * side, 0.27f, 0.02f), new Vector3(0.26f, 0.3f, 0.06f), new Vector3(-10f, 25f * side, 0f));
            for (int w = 0; w < 2; w++)
                CreatureTemplate.Part(head, "Whisker" + side + w, Meshes.Cylinder, whisker, new Vector3(0.16f * side, -0.04f - 0.04f * w, 0.6f), new Vector3(0.012f, 0.3f, 0.012f), new Vector3(0f, 0f, (80f + 12f * w) * side));
        }
        CreatureTemplate.Part(head, "Teeth", Meshes.Box, tooth, new Vector3(0f, -0.15f, 0.6f), new Vector3(0.08f, 0.08f, 0.03f));

        foreach (var (name, x, z) in Legs)
        {
            var hip = CreatureTemplate.Joint(body, name, new Vector3(x, -0.14f, z));
            CreatureTemplate.Part(hip, "Limb", Meshes.Capsule, fur, new Vector3(0f, -0.14f, 0f), new Vector3(0.16f, 0.14f, 0.16f));
            CreatureTemplate.Part(hip, "Paw", Meshes.Sphere, pink, new Vector3(0f, -0.33f, 0.05f), new Vector3(0.15f, 0.08f, 0.2f));
        }

        // The tail: a chain of tapering segments, each hanging from the end of the one before.
        var joint = CreatureTemplate.Joint(body, "Tail0", new Vector3(0f, 0.02f, -0.74f), new Vector3(-115f, 0f, 0f));
        // Each new joint is a child of the last, so the turns add up: the root's -115 degrees
        // points the tail back and down, and five steps of 5 bring the last segment to -90, level
        // with the ground. Thickness falls from 0.11 to 0.045.
        for (int i = 0; i < TailSegments; i++)
        {
            float thick = 0.11f - 0.013f * i;
            CreatureTemplate.Part(joint, "Segment", Meshes.Cylinder, pink, new Vector3(0f, 0.15f, 0f), new Vector3(thick, 0.32f, thick));
            // The last segment gets no further joint, so the chain ends at Tail5. The 0.3 step is
            // slightly less than the segment's 0.32 size.
            if (i + 1 < TailSegments) joint = CreatureTemplate.Joint(joint, "Tail" + (i + 1), new Vector3(0f, 0.3f, 0f), new Vector3(5f, 0f, 0f));
        }
        return main;
    }

    /// <summary>
    /// Spells out the nested path to a tail joint: 0 gives Body/Tail0 and 2 gives
    /// Body/Tail0/Tail1/Tail2, below the rig path. The argument is thus the joint's index, not a
    /// number of segments.
    /// </summary>
    private static string TailPath(int segments)
    {
        var path = Tail;
        for (int i = 1; i <= segments; i++) path += "/Tail" + i;
        return path;
    }

    public static AnimatorController Controller() => Graph("Rat", Idle(), Walk(), Attack(), Hit(), Dead());

    /// <summary>
    /// Shifts each joint's phase by another 0.12 of the cycle, so the sway runs along the tail as a
    /// wave rather than swinging it stiffly. Only the Z angle is driven, leaving the X bend set in
    /// Build to shape the tail.
    /// </summary>
    private static void TailSway(AnimationClip clip, float length, float amplitude)
    {
        for (int i = 0; i < TailSegments; i++)
            clip.SetCurve(TailPath(i), ClipProperty.LocalEulerZ, Swing(length, 0f, amplitude, -0.12f * i));
    }

    private static AnimationClip Idle()
    {
        const float L = 1.8f;
        var clip = new AnimationClip("idle", loop: true) { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Swing(L, BodyY, 0.015f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, Swing(L, 0f, 6f, 0.3f));
        // The head looks to one side and then the other; the equal first and last values let the
        // clip repeat without a jump.
        clip.SetCurve(Head, ClipProperty.LocalEulerY, Loop(L, 0f, 12f, 0f, -12f, 0f));
        TailSway(clip, L, 10f);
        return clip;
    }

    private static AnimationClip Walk()
    {
        const float L = 0.42f;
        var clip = new AnimationClip("walk", loop: true) { length = L };
        // The body rises twice in each cycle, once for each diagonal pair of legs.
        clip.SetCurve(Body, ClipProperty.LocalPositionY, Loop(L, BodyY, BodyY + 0.06f, BodyY, BodyY + 0.06f, BodyY));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Swing(L, 0f, 4f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, Swing(L, 0f, 5f, 0.25f));
        // Diagonal pairs swing together: front left with back right.
        clip.SetCurve(Body + "/LegFL", ClipProperty.LocalEulerX, Swing(L, 0f, 38f));
        clip.SetCurve(Body + "/LegBR", ClipProperty.LocalEulerX, Swing(L, 0f, 38f));
        // Half a cycle of offset makes this pair swing against the other one.
        clip.SetCurve(Body + "/LegFR", ClipProperty.LocalEulerX, Swing(L, 0f, 38f, 0.5f));
        clip.SetCurve(Body + "/LegBL", ClipProperty.LocalEulerX, Swing(L, 0f, 38f, 0.5f));
        TailSway(clip, L, 16f);
        return clip;
    }

    /// <summary>
    /// The rat rears back until 0.16 s and lunges 0.4 forward by 0.3 s. The head is a child of the
    /// body, so their pitches add: -14 - 25 = -39 degrees, nose up, then 8 + 20 = 28, nose down.
    /// The template's strike window looks for the state "Attack", so the name and the timing of the
    /// lunge matter there too.
    /// </summary>
    private static AnimationClip Attack()
    {
        const float L = 0.55f;
        var clip = new AnimationClip("Attack") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.16f, -0.15f, 0.3f, 0.4f, L, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.16f, -14f, 0.3f, 8f, L, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.16f, -25f, 0.3f, 20f, L, 0f));
        TailSway(clip, L, 25f);
        return clip;
    }

    private static AnimationClip Hit()
    {
        const float L = 0.35f;
        var clip = new AnimationClip("Hit") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalPositionZ, K(0f, 0f, 0.08f, -0.25f, L, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.08f, -20f, L, 0f));
        return clip;
    }

    /// <summary>
    /// Rolls the rat onto its side, 5 degrees too far and back to 90, while the body sinks from
    /// 0.52 to 0.36 so that it does not stay at standing height. The last keys are the lying pose,
    /// not the rest pose, and the clip does not loop.
    /// </summary>
    private static AnimationClip Dead()
    {
        const float L = 0.6f;
        var clip = new AnimationClip("dead") { length = L };
        clip.SetCurve(Body, ClipProperty.LocalEulerZ, K(0f, 0f, 0.45f, 95f, L, 90f));
        clip.SetCurve(Body, ClipProperty.LocalPositionY, K(0f, BodyY, 0.45f, 0.36f, L, 0.36f));
        foreach (var (name, _, _) in Legs)
            clip.SetCurve(Body + "/" + name, ClipProperty.LocalEulerX, K(0f, 0f, L, 30f));
        return clip;
    }
}
