/// <summary>The creatures' own effects: the burst that marks a creature coming up out of the ground, and the glint
/// of gold coins.</summary>
internal static class CreatureEffects
{
    private static readonly Color Earth = new(0.55f, 0.42f, 0.3f, 0.9f);

    /// <summary>A ring of earth thrown up where the creature appears, with sparks of its own colour rising through
    /// it; the sparks are the effect that is played, the earth plays with them.</summary>
    public static ParticleSystem Spawn(GameObject creature, Vector3 at, Color tint)
    {
        var go = creature.AddChild("SpawnEffect", at);
        // Pitching by -90 degrees turns local +Z to world up while the creature stands upright, so
        // the cone opens skyward; the earth child below inherits the same turn.
        go.transform.localRotation = QuaternionEx.Euler(-90f, 0f, 0f);
        var sparks = go.AddComponent<ParticleSystem>();
        OneShot(sparks, 26, 0.6f);
        var m = sparks.main;
        m.startLifetime = new MinMaxCurve(0.5f, 1.1f);
        m.startSpeed = new MinMaxCurve(1.2f, 3.6f);
        m.startSize = new MinMaxCurve(0.12f, 0.28f);
        m.startColor = new MinMaxGradient(Color.white, tint);
        // Negative gravity lets the sparks keep rising, while the earth's 1.1 pulls its clods back
        // down.
        m.gravityModifier = -0.15f;
        sparks.shape.shapeType = ParticleSystemShapeType.Cone;
        sparks.shape.angle = 18f;
        sparks.shape.radius = 0.7f;
        sparks.additive = true;
        Shrink(sparks, 1f, 0f);

        var dirt = go.AddChild("Earth").AddComponent<ParticleSystem>();
        OneShot(dirt, 22, 0.4f);
        var d = dirt.main;
        d.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        d.startSpeed = new MinMaxCurve(2f, 4f);
        d.startSize = new MinMaxCurve(0.25f, 0.5f);
        d.startColor = new MinMaxGradient(Earth, new Color(0.4f, 0.3f, 0.22f, 0.9f));
        d.gravityModifier = 1.1f;
        dirt.shape.shapeType = ParticleSystemShapeType.Cone;
        dirt.shape.angle = 55f;
        dirt.shape.radius = 0.6f;
        // Clods only shrink to half size, so it is the alpha keys below that make them disappear:
        // opaque until 60% of their life, then fading to nothing. A clod living 0.5 s starts to
        // fade at 0.3 s.
        Shrink(dirt, 1f, 0.5f);
        dirt.colorOverLifetime.enabled = true;
        dirt.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        // Neither system plays on awake, so nothing shows until the caller plays the returned one.
        return sparks;
    }

    /// <summary>Tiny stars that wink on and off around a coin while it is out.</summary>
    public static ParticleSystem Glint(GameObject coin)
    {
        var go = coin.AddChild("Glint");
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.playOnAwake = true;
        m.loop = true;
        m.duration = 1f;
        m.startLifetime = new MinMaxCurve(0.25f, 0.45f);
        m.startSpeed = new MinMaxCurve(0f, 0.3f);
        m.startSize = new MinMaxCurve(0.1f, 0.2f);
        m.startRotation = new MinMaxCurve(0f, 90f);
        m.startColor = new MinMaxGradient(Color.white, new Color(1f, 0.9f, 0.5f));
        // World space leaves each star where it was born instead of carrying it round with the
        // coin.
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 7 stars a second living at most 0.45 s, about three are out at once, well under this
        // cap.
        m.maxParticles = 12;
        ps.emission.rateOverTime = 7f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.22f;
        ps.additive = true;
        // Called for switching the size module on; the next line replaces its straight curve with
        // one that swells from 0.2 to full at 40% of life, then drops to zero.
        Shrink(ps, 0.2f, 0f);
        ps.sizeOverLifetime.size = CreatureClips.K(0f, 0.2f, 0.4f, 1f, 1f, 0f);
        return ps;
    }

    /// <summary>
    /// Emits everything in one burst at time zero, with no steady rate. The cap is twice the burst
    /// (26 gives 52), which leaves room for a replay while earlier particles still live.
    /// </summary>
    private static void OneShot(ParticleSystem ps, int count, float duration)
    {
        var m = ps.main;
        m.playOnAwake = false;
        m.loop = false;
        m.duration = duration;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        m.maxParticles = count * 2;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, count));
    }

    /// <summary>
    /// Start and end are factors on each particle's start size, not sizes in metres.
    /// </summary>
    private static void Shrink(ParticleSystem ps, float start, float end)
    {
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, start, 1f, end);
    }
}
