/// <summary>
/// The particle effects of combat: the pooled hit and death effects (blood, monster hit, splash, dust), muzzle
/// flashes, the flamethrower's fire, a creature's burning and the projectiles' trails. All are one-shot or looping
/// CPU emitters that wait to be played (nothing plays on its own except the trails, which run while their
/// projectile flies).
/// </summary>
internal static class CombatEffects
{
    /// <summary>
    /// Start colour shared by BloodBurst and Splash; each mixes it with a second red of its own, so
    /// a change here shifts both effects together.
    /// </summary>
    public static readonly Color Blood = new(0.78f, 0.08f, 0.1f);
    /// <summary>
    /// Second start colour of FlameJet and Burning, so the jet and the flames on a body keep a
    /// common tint.
    /// </summary>
    public static readonly Color Fire = new(1f, 0.62f, 0.15f);

    /// <summary>The template of a pooled effect of that kind.</summary>
    public static Prefab Template(ParticleManager.ParticleType type) => type switch
    {
        ParticleManager.ParticleType.blood => new Prefab("Blood", BloodBurst),
        ParticleManager.ParticleType.monsterHit => new Prefab("MonsterHit", MonsterHit),
        ParticleManager.ParticleType.splash => new Prefab("Splash", Splash),
        _ => new Prefab("Dust", DustPuff),
    };

    /// <summary>A one-shot emitter that waits to be played.</summary>
    private static ParticleSystem Burst(GameObject go, int count, float duration = 0.5f)
    {
        // Common base of the one-shot effects. Callers set lifetime, speed, size, colour and shape
        // afterwards, and may override what is set here, as MuzzleFlash does with the simulation
        // space.
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.playOnAwake = false;
        m.loop = false;
        m.duration = duration;
        // In world space, particles already thrown stay on their own course when the emitter is
        // moved for its next use.
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // Leaves room for two overlapping plays: BloodBurst's 16 particles give a cap of 32. The
        // floor of 8 matters only for counts below 4.
        m.maxParticles = Math.Max(8, count * 2);
        // With no steady rate, the burst at time 0 is the sole source of particles, so one play
        // throws exactly count of them.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, count));
        return ps;
    }

    /// <summary>
    /// The gradient multiplies the start colour, so white at both ends leaves the tint alone and
    /// changes only opacity. Alpha stays at 1 until hold, a fraction of the particle's life, then
    /// falls evenly to 0: with hold 0.7, a drop living 0.5 s is solid for 0.35 s and fades over the
    /// last 0.15 s. Keep hold between 0 and 1.
    /// </summary>
    private static void FadeOut(ParticleSystem ps, Color from, Color to, float hold = 0.5f)
    {
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, hold), new GradientAlphaKey(0f, 1f) });
    }

    /// <summary>
    /// Start and end are factors on each particle's start size, not sizes in metres. An end above
    /// the start makes particles grow, which DustPuff relies on.
    /// </summary>
    private static void Shrink(ParticleSystem ps, float start = 1f, float end = 0f)
    {
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, start, 1f, end);
    }

    /// <summary>Drops thrown up and out from the wound, falling back.</summary>
    public static GameObject BloodBurst()
    {
        var go = new GameObject("Blood");
        var ps = Burst(go, 16);
        var m = ps.main;
        m.startLifetime = new MinMaxCurve(0.35f, 0.7f);
        m.startSpeed = new MinMaxCurve(2f, 4.5f);
        m.startSize = new MinMaxCurve(0.1f, 0.22f);
        m.startColor = new MinMaxGradient(Blood, new Color(0.95f, 0.2f, 0.16f));
        m.gravityModifier = 1.2f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.15f;
        // Turns the shape's forward axis (+Z) to point up; without it the drops would fly out
        // sideways.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        Shrink(ps, 1f, 0.4f);
        FadeOut(ps, Color.white, new Color(0.6f, 0.6f, 0.6f), 0.7f);
        return go;
    }

    /// <summary>White sparks that flash out and are gone.</summary>
    public static GameObject MonsterHit()
    {
        var go = new GameObject("MonsterHit");
        var ps = Burst(go, 12, 0.3f);
        var m = ps.main;
        m.startLifetime = new MinMaxCurve(0.15f, 0.3f);
        m.startSpeed = new MinMaxCurve(3f, 6f);
        m.startSize = new MinMaxCurve(0.08f, 0.18f);
        m.startColor = new MinMaxGradient(Color.white, new Color(1f, 0.9f, 0.5f));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.1f;
        ps.additive = true;
        // Shrinking to nothing is what ends each spark smoothly; there is no fade here.
        Shrink(ps);
        return go;
    }

    /// <summary>A flat spatter spreading over the ground where a creature fell.</summary>
    public static GameObject Splash()
    {
        var go = new GameObject("Splash");
        var ps = Burst(go, 26, 0.8f);
        var m = ps.main;
        m.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        m.startSpeed = new MinMaxCurve(1.5f, 3.5f);
        m.startSize = new MinMaxCurve(0.18f, 0.38f);
        m.startColor = new MinMaxGradient(Blood, new Color(0.55f, 0.05f, 0.08f));
        m.gravityModifier = 1.6f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        // The wide cone keeps the spatter low: at its rim, a drop at 3.5 m/s moves outward at
        // about 3.3 and upward at only about 1.2, and the strong gravity soon brings it down.
        ps.shape.angle = 70f;
        ps.shape.radius = 0.3f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        Shrink(ps, 1f, 0.6f);
        FadeOut(ps, Color.white, Color.white, 0.75f);
        return go;
    }

    /// <summary>Soft puffs that rise slowly, swell and fade.</summary>
    public static GameObject DustPuff()
    {
        var go = new GameObject("Dust");
        var ps = Burst(go, 14, 1f);
        var m = ps.main;
        m.startLifetime = new MinMaxCurve(0.9f, 1.5f);
        m.startSpeed = new MinMaxCurve(0.3f, 1f);
        m.startSize = new MinMaxCurve(0.35f, 0.6f);
        m.startColor = new MinMaxGradient(new Color(0.78f, 0.7f, 0.58f, 0.85f), new Color(0.62f, 0.56f, 0.48f, 0.85f));
        // Negative gravity makes the dust drift upward instead of falling.
        m.gravityModifier = -0.08f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.4f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        // Grows despite the method's name: a puff of start size 0.5 goes from 0.3 to 0.8.
        Shrink(ps, 0.6f, 1.6f);
        FadeOut(ps, Color.white, Color.white, 0.3f);
        return go;
    }

    /// <summary>A short star of light out of a muzzle, along the muzzle's +Z; it moves with the gun.</summary>
    public static ParticleSystem MuzzleFlash(GameObject muzzle, Color tint, float size = 1f)
    {
        var go = muzzle.AddChild("MuzzleFlash");
        var ps = Burst(go, 7, 0.12f);
        var m = ps.main;
        // Replaces the world space set by Burst, so it must come after that call; the flash then
        // stays on the muzzle while the wielder moves or turns.
        m.simulationSpace = ParticleSystemSimulationSpace.Local;
        m.startLifetime = new MinMaxCurve(0.05f, 0.1f);
        m.startSpeed = new MinMaxCurve(0.6f, 2.2f);
        // The size argument scales the particles only; their speed and the cone stay the same for
        // every gun.
        m.startSize = new MinMaxCurve(0.22f * size, 0.42f * size);
        m.startRotation = new MinMaxCurve(0f, 90f);
        m.startColor = new MinMaxGradient(new Color(1f, 0.97f, 0.75f), tint);
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 22f;
        ps.shape.radius = 0.02f;
        ps.additive = true;
        Shrink(ps, 1f, 0.3f);
        return ps;
    }

    /// <summary>The flamethrower's held jet of fire, started and stopped by the shot clips' events.</summary>
    public static ParticleSystem FlameJet(GameObject muzzle)
    {
        var go = muzzle.AddChild("Flame");
        // Built without Burst because the jet needs a steady stream that loops until it is
        // stopped.
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.playOnAwake = false;
        m.loop = true;
        m.duration = 1f;
        m.startLifetime = new MinMaxCurve(0.35f, 0.55f);
        // Speed times lifetime sets how far the fire is seen to reach, roughly 1.75 m to 4.1 m.
        // Nothing here links it to a weapon's range, so the two must be kept in step by hand.
        m.startSpeed = new MinMaxCurve(5f, 7.5f);
        m.startSize = new MinMaxCurve(0.18f, 0.3f);
        m.startRotation = new MinMaxCurve(0f, 360f);
        m.startColor = new MinMaxGradient(new Color(1f, 0.9f, 0.45f), Fire);
        m.gravityModifier = -0.25f;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 110 particles a second living at most 0.55 s, about 60 are alive at once, well under
        // this cap.
        m.maxParticles = 160;
        ps.emission.rateOverTime = 110f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 11f;
        ps.shape.radius = 0.04f;
        ps.additive = true;
        ps.sizeOverLifetime.enabled = true;
        // The flames widen as they travel: a particle of start size 0.3 leaves at 0.18 and ends at
        // 0.96.
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 0.6f, 1f, 3.2f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(1f, 0.45f, 0.1f), 0.5f), new GradientColorKey(new Color(0.5f, 0.08f, 0.04f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.6f), new GradientAlphaKey(0f, 1f) });
        return ps;
    }

    /// <summary>Flames licking up a creature's body for a moment (the flamethrower's hits).</summary>
    public static ParticleSystem Burning(GameObject body, Vector3 at, float radius)
    {
        var go = body.AddChild("Burning", at);
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.playOnAwake = false;
        m.loop = false;
        // One play emits for 1.2 s, about 54 particles at the rate below, and the last of them may
        // live 0.8 s more, so the fire is gone after about 2 s.
        m.duration = 1.2f;
        m.startLifetime = new MinMaxCurve(0.4f, 0.8f);
        m.startSpeed = new MinMaxCurve(0.6f, 1.6f);
        m.startSize = new MinMaxCurve(0.25f, 0.45f);
        m.startRotation = new MinMaxCurve(0f, 360f);
        m.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.35f), Fire);
        m.gravityModifier = -0.4f;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        m.maxParticles = 120;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = radius;
        ps.additive = true;
        Shrink(ps, 1f, 0.2f);
        FadeOut(ps, Color.white, new Color(0.8f, 0.2f, 0.05f), 0.4f);
        return ps;
    }

    /// <summary>A glowing wake left behind a projectile while it flies.</summary>
    public static ParticleSystem Trail(GameObject projectile, Color color, float size, float lifetime, float rate)
    {
        var go = projectile.AddChild("Trail");
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        // Starts by itself with the projectile, so the code that launches one need not play it.
        m.playOnAwake = true;
        m.loop = true;
        m.duration = 1f;
        m.startLifetime = lifetime;
        // Particles stay where they are born, and the projectile's own movement draws the wake.
        // This depends on the world space set below; in local space they would travel along with
        // the projectile.
        m.startSpeed = 0f;
        m.startSize = new MinMaxCurve(size * 0.8f, size);
        m.startColor = color;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // Twice the number alive in steady flight, plus 4, and at least 16: rate 40 with lifetime
        // 0.5 keeps 20 alive and gives a cap of 44.
        m.maxParticles = Math.Max(16, (int)(rate * lifetime * 2f) + 4);
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = size * 0.15f;
        ps.additive = true;
        Shrink(ps);
        return ps;
    }
}
