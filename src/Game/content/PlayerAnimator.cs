/// <summary>
/// The robot's state graph and clips. Parameters: "walk", "ranged", "melee", "Pistol", "Shoot", "punch", "dead"
/// (bools) and "Hit" (trigger). States: "idle" (the start), "walk", the strikes "meleeSlash" and "Attack", the
/// shots "pistolShoot", "shotgunShoot" and "rifleShootMinigun" (left through "rifleLower"), "Punch", "Hit" and
/// "dead".
/// <para>Events: every shot clip calls <c>PlayerBullet</c> and <c>StartFlame</c> at its shot frame (the long gun's
/// once per loop of <see cref="MinigunLoop"/> seconds); the slash calls <c>PlayHaptic</c> where the blade passes in
/// front; idle, walk, the long gun's lowering and dead call <c>StopFlame</c> as they begin, so the flamethrower's
/// fire goes out when the shooting stops; the punch clears "punch" at its end.</para>
/// <para>Shots are played again from their start on every attack: the hand-gun clips hold the aim after the shot
/// until they fade back to idle or walk; the long gun's clip loops while "Shoot" is held.</para>
/// </summary>
public static class PlayerAnimator
{
    private const string Rig = PlayerTemplate.RigName;
    private const string Hips = Rig + "/Hips";
    private const string Body = Hips + "/Body";
    private const string Head = Body + "/Head";
    private const string ArmL = Body + "/ArmL";
    private const string ArmR = Body + "/ArmR";
    private const string LegL = Hips + "/LegL";
    private const string LegR = Hips + "/LegR";

    /// <summary>Rest height of the hips.</summary>
    private const float HipY = 0.6f;

    public const float PistolShotTime = 0.05f;
    public const float ShotgunShotTime = 0.06f;
    public const float MinigunShotTime = 0.03f;
    public const float MinigunLoop = 0.25f;
    public const float SlashStrikeTime = 0.24f;

    /// <summary>A fresh controller (each player has its own, so combat may add events without touching others).</summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Player");
        c.AddBool("walk");
        c.AddBool("ranged");
        c.AddBool("melee");
        c.AddBool("Pistol");
        c.AddBool("Shoot");
        c.AddBool("punch");
        c.AddBool("dead");
        c.AddTrigger("Hit");

        var slash = MeleeSlash();
        var idle = c.AddState("idle", Idle());
        var walk = c.AddState("walk", Walk());
        var meleeSlash = c.AddState("meleeSlash", slash);
        var attack = c.AddState("Attack", slash);
        var pistol = c.AddState("pistolShoot", PistolShoot());
        var shotgun = c.AddState("shotgunShoot", ShotgunShoot());
        var minigun = c.AddState("rifleShootMinigun", RifleShootMinigun());
        var punch = c.AddState("Punch", Punch());
        var hit = c.AddState("Hit", Hit());
        var dead = c.AddState("dead", Dead());
        var lower = c.AddState("rifleLower", RifleLower());
        c.defaultState = idle;

        c.AddAnyStateTransition(dead).When("dead").WithDuration(0.12f);
        c.AddAnyStateTransition(hit).When("Hit").When("dead", false).WithDuration(0.05f);

        idle.AddTransition(walk).When("walk").WithDuration(0.15f);
        idle.AddTransition(punch).When("punch").WithDuration(0.08f);
        walk.AddTransition(idle).When("walk", false).WithDuration(0.15f);

        foreach (var (state, exit) in new[] { (meleeSlash, 0.9f), (attack, 0.9f), (pistol, 0.85f), (shotgun, 0.85f), (punch, 0.9f), (hit, 0.85f) })
        {
            state.AddTransition(walk).AfterExitTime(exit).When("walk").WithDuration(0.18f);
            state.AddTransition(idle).AfterExitTime(exit).WithDuration(0.18f);
        }
        // The held shot ends in a cut to a short lowering of the gun: a cross-fade would keep the loop, and its
        // shots, playing after the shooting stopped (a player who just stepped into a sphere would still fire).
        minigun.AddTransition(lower).When("Shoot", false).WithDuration(0f);
        lower.AddTransition(walk).AfterExitTime(0.8f).When("walk").WithDuration(0.12f);
        lower.AddTransition(idle).AfterExitTime(0.8f).WithDuration(0.12f);
        return c;
    }

    /// <summary>A curve through (time, value) pairs with smooth tangents.</summary>
    private static AnimationCurve K(params float[] timeValue)
    {
        var c = new AnimationCurve();
        for (int i = 0; i + 1 < timeValue.Length; i += 2) c.AddKey(timeValue[i], timeValue[i + 1]);
        return c;
    }

    /// <summary>Values evenly spaced over a loop of <paramref name="length"/> seconds (first and last should match).</summary>
    private static AnimationCurve Loop(float length, params float[] values)
    {
        var c = new AnimationCurve();
        for (int i = 0; i < values.Length; i++) c.AddKey(length * i / (values.Length - 1), values[i]);
        return c;
    }

    public static AnimationClip Idle()
    {
        const float L = 2f;
        var clip = new AnimationClip("idle", loop: true) { length = L };
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, Loop(L, HipY, HipY - 0.018f, HipY));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Loop(L, 0f, 2f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, Loop(L, 0f, -3f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerZ, Loop(L, 0f, 3f, 0f, -3f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, Loop(L, -5f, -9f, -5f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, Loop(L, 5f, 9f, 5f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, Loop(L, -6f, -3f, -6f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, Loop(L, -6f, -3f, -6f));
        clip.AddEvent(0f, "StopFlame");
        return clip;
    }

    public static AnimationClip Walk()
    {
        const float L = 0.5f;
        var clip = new AnimationClip("walk", loop: true) { length = L };
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, Loop(L, 0f, -38f, 0f, 38f, 0f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, Loop(L, 0f, 38f, 0f, -38f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, Loop(L, 0f, 34f, 0f, -34f, 0f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, Loop(L, 0f, -34f, 0f, 34f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, Loop(L, -8f, -8f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, Loop(L, 8f, 8f));
        // Two steps a loop: the hips rise as a leg passes under them.
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, Loop(L, HipY + 0.05f, HipY - 0.01f, HipY + 0.05f, HipY - 0.01f, HipY + 0.05f));
        clip.SetCurve(Hips, ClipProperty.LocalEulerY, Loop(L, 0f, 7f, 0f, -7f, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Loop(L, 9f, 7f, 9f, 7f, 9f));
        clip.SetCurve(Body, ClipProperty.LocalEulerY, Loop(L, 0f, -10f, 0f, 10f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, Loop(L, -6f, -3f, -6f, -3f, -6f));
        clip.SetCurve(Head, ClipProperty.LocalEulerY, Loop(L, 0f, 4f, 0f, -4f, 0f));
        clip.AddEvent(0f, "StopFlame");
        return clip;
    }

    public static AnimationClip MeleeSlash()
    {
        var clip = new AnimationClip("meleeSlash") { length = 0.55f };
        // Wind up over the right shoulder, sweep down and across the front, follow through, recover.
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -10f, 0.14f, -195f, 0.24f, -100f, 0.33f, -35f, 0.55f, -8f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, 6f, 0.14f, 30f, 0.24f, 10f, 0.33f, -35f, 0.55f, 6f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerY, K(0f, 0f, 0.14f, 0f, 0.24f, -25f, 0.33f, -45f, 0.55f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -6f, 0.14f, -40f, 0.3f, 20f, 0.55f, -6f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, -6f, 0.14f, -30f, 0.3f, -15f, 0.55f, -6f));
        clip.SetCurve(Body, ClipProperty.LocalEulerY, K(0f, 0f, 0.14f, 28f, 0.26f, -18f, 0.36f, -30f, 0.55f, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.14f, -6f, 0.26f, 14f, 0.55f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerY, K(0f, 0f, 0.14f, -18f, 0.3f, 18f, 0.55f, 0f));
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, K(0f, HipY, 0.14f, HipY + 0.03f, 0.28f, HipY - 0.06f, 0.55f, HipY));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, K(0f, 0f, 0.26f, -22f, 0.55f, 0f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, K(0f, 0f, 0.26f, 16f, 0.55f, 0f));
        clip.AddEvent(SlashStrikeTime, "PlayHaptic");
        return clip;
    }

    /// <summary>The right arm snaps up to aim, kicks at the shot and holds the aim.</summary>
    public static AnimationClip PistolShoot()
    {
        var clip = new AnimationClip("pistolShoot") { length = 0.6f };
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -82f, PistolShotTime, -90f, 0.1f, -112f, 0.22f, -90f, 0.6f, -90f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, 2f, 0.6f, 2f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -10f, 0.1f, 8f, 0.6f, -4f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, -10f, 0.6f, -8f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, PistolShotTime, 0f, 0.1f, -5f, 0.25f, 0f, 0.6f, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerY, K(0f, -12f, 0.6f, -12f));
        clip.SetCurve(Head, ClipProperty.LocalEulerY, K(0f, 10f, 0.6f, 10f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.1f, -5f, 0.25f, 0f, 0.6f, 0f));
        clip.AddEvent(PistolShotTime, "PlayerBullet");
        clip.AddEvent(PistolShotTime, "StartFlame");
        return clip;
    }

    /// <summary>Both hands on the gun, a heavy kick that rocks the whole body back, then a pump with the left hand.</summary>
    public static AnimationClip ShotgunShoot()
    {
        var clip = new AnimationClip("shotgunShoot") { length = 0.8f };
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -80f, ShotgunShotTime, -86f, 0.13f, -130f, 0.32f, -86f, 0.8f, -86f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, 0f, 0.8f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -72f, ShotgunShotTime, -76f, 0.13f, -115f, 0.32f, -76f, 0.45f, -48f, 0.58f, -76f, 0.8f, -76f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, 32f, 0.8f, 32f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 2f, ShotgunShotTime, 2f, 0.14f, -13f, 0.36f, 2f, 0.8f, 2f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.14f, -10f, 0.36f, 0f, 0.8f, 0f));
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, K(0f, HipY, 0.14f, HipY - 0.04f, 0.36f, HipY, 0.8f, HipY));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, K(0f, -10f, 0.8f, -10f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, K(0f, 10f, 0.8f, 10f));
        clip.AddEvent(ShotgunShotTime, "PlayerBullet");
        clip.AddEvent(ShotgunShotTime, "StartFlame");
        return clip;
    }

    /// <summary>A heavy gun held low in both hands, shaking with a shot every loop.</summary>
    public static AnimationClip RifleShootMinigun()
    {
        const float L = MinigunLoop;
        var clip = new AnimationClip("rifleShootMinigun", loop: true) { length = L };
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, Loop(L, -74f, -80f, -74f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, Loop(L, -4f, -4f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, Loop(L, -66f, -71f, -66f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, Loop(L, 34f, 34f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, Loop(L, -4f, -6f, -4f));
        clip.SetCurve(Body, ClipProperty.LocalEulerY, Loop(L, -2f, 2f, -2f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, Loop(L, 4f, 2f, 4f));
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, Loop(L, HipY - 0.04f, HipY - 0.05f, HipY - 0.04f));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, Loop(L, -14f, -14f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, Loop(L, 12f, 12f));
        clip.AddEvent(MinigunShotTime, "PlayerBullet");
        clip.AddEvent(MinigunShotTime, "StartFlame");
        return clip;
    }

    /// <summary>The heavy gun comes down from the firing pose toward the rest pose; no shots.</summary>
    public static AnimationClip RifleLower()
    {
        var clip = new AnimationClip("rifleLower") { length = 0.25f };
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -77f, 0.25f, -20f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, -4f, 0.25f, 5f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -68f, 0.25f, -15f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, 34f, 0.25f, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, -5f, 0.25f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 3f, 0.25f, 0f));
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, K(0f, HipY - 0.045f, 0.25f, HipY));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, K(0f, -14f, 0.25f, -4f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, K(0f, 12f, 0.25f, 4f));
        clip.AddEvent(0f, "StopFlame");
        return clip;
    }

    /// <summary>A jab with the free left hand.</summary>
    public static AnimationClip Punch()
    {
        var clip = new AnimationClip("Punch") { length = 0.45f };
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -6f, 0.08f, -40f, 0.15f, -95f, 0.26f, -90f, 0.45f, -6f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, -6f, 0.08f, -20f, 0.15f, 6f, 0.45f, -6f));
        clip.SetCurve(Body, ClipProperty.LocalEulerY, K(0f, 0f, 0.08f, -15f, 0.15f, 22f, 0.3f, 18f, 0.45f, 0f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.15f, 10f, 0.45f, 0f));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, K(0f, 0f, 0.15f, -18f, 0.45f, 0f));
        clip.AddEvent(0.44f, "PunchAnimStop");
        return clip;
    }

    /// <summary>A jolt back with the arms thrown out.</summary>
    public static AnimationClip Hit()
    {
        var clip = new AnimationClip("Hit") { length = 0.35f };
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.07f, -16f, 0.35f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.09f, -14f, 0.35f, 0f));
        clip.SetCurve(Head, ClipProperty.LocalEulerZ, K(0f, 0f, 0.09f, 8f, 0.35f, 0f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, -6f, 0.08f, -38f, 0.35f, -6f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, 6f, 0.08f, 38f, 0.35f, 6f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -6f, 0.08f, 20f, 0.35f, -6f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -6f, 0.08f, 20f, 0.35f, -6f));
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, K(0f, HipY, 0.08f, HipY - 0.05f, 0.35f, HipY));
        clip.SetCurve(Hips, ClipProperty.LocalPositionZ, K(0f, 0f, 0.08f, -0.08f, 0.35f, 0f));
        return clip;
    }

    /// <summary>Knees give, the robot sits down hard and tips onto its back, arms out; the pose holds.</summary>
    public static AnimationClip Dead()
    {
        var clip = new AnimationClip("dead") { length = 1f };
        clip.SetCurve(Hips, ClipProperty.LocalPositionY, K(0f, HipY, 0.3f, 0.34f, 0.42f, 0.2f, 0.55f, 0.25f, 0.7f, 0.2f, 1f, 0.2f));
        clip.SetCurve(Hips, ClipProperty.LocalEulerX, K(0f, 0f, 0.3f, -8f, 0.55f, -20f, 1f, -20f));
        clip.SetCurve(Body, ClipProperty.LocalEulerX, K(0f, 0f, 0.25f, 10f, 0.45f, -45f, 0.62f, -70f, 0.74f, -62f, 1f, -66f));
        clip.SetCurve(Head, ClipProperty.LocalEulerX, K(0f, 0f, 0.45f, 10f, 0.7f, -10f, 1f, -6f));
        clip.SetCurve(Head, ClipProperty.LocalEulerZ, K(0f, 0f, 0.6f, 0f, 0.8f, 14f, 1f, 12f));
        clip.SetCurve(LegL, ClipProperty.LocalEulerX, K(0f, 0f, 0.3f, -40f, 0.55f, -70f, 1f, -68f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerX, K(0f, 0f, 0.3f, -30f, 0.55f, -62f, 1f, -60f));
        clip.SetCurve(LegL, ClipProperty.LocalEulerZ, K(0f, 0f, 0.55f, -10f, 1f, -12f));
        clip.SetCurve(LegR, ClipProperty.LocalEulerZ, K(0f, 0f, 0.55f, 10f, 1f, 12f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerZ, K(0f, -6f, 0.45f, -50f, 0.7f, -75f, 1f, -72f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerZ, K(0f, 6f, 0.45f, 50f, 0.7f, 75f, 1f, 72f));
        clip.SetCurve(ArmL, ClipProperty.LocalEulerX, K(0f, -6f, 0.5f, -40f, 1f, -30f));
        clip.SetCurve(ArmR, ClipProperty.LocalEulerX, K(0f, -6f, 0.5f, -40f, 1f, -30f));
        clip.AddEvent(0f, "StopFlame");
        return clip;
    }
}
