/// <summary>
/// Showcase of the particles: a spark burst that repeats, a fountain of water falling back under gravity, and a
/// rising plume whose colour runs through a gradient over each particle's life.
/// </summary>
internal static class ParticleDemo
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 4f, -14f);
        cam.transform.LookAt(new Vector3(0f, 3.5f, 0f));

        // Stacked for the portrait frame: the burst above, fountain and plume side by side below.
        Burst(new Vector3(0f, 7.5f, 0f));
        Fountain(new Vector3(-1.7f, 0f, 0f));
        Plume(new Vector3(1.9f, 0.3f, 0f));
    }

    private static void Burst(Vector3 at)
    {
        var go = new GameObject("Burst");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        // The burst is set at time 0 of a looping 1.5 second cycle, so it repeats at that
        // interval. The longest life is 1.1 seconds, which leaves at least 0.4 seconds of empty
        // air between bursts.
        m.duration = 1.5f;
        m.loop = true;
        m.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        m.startSpeed = new MinMaxCurve(2.5f, 5f);
        m.startSize = new MinMaxCurve(0.2f, 0.35f);
        m.startColor = new MinMaxGradient(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        m.gravityModifier = 0.6f;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        m.maxParticles = 200;
        // With no continuous rate, particles come only from the burst of 60, well under the limit
        // of 200.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, 60));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.2f;
        ps.sizeOverLifetime.enabled = true;
        // Curve time is the share of life already spent, so a spark shrinks evenly to nothing:
        // halfway through its life it has half its starting size.
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime.enabled = true;
        // Colour and alpha have separate keys. The tint moves from white to red over the whole
        // life, while alpha holds at 1 until 60% and then drops to 0; a spark living 1 second
        // fades during its last 0.4 seconds.
        ps.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(1f, 0.3f, 0.2f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        ps.additive = true;
    }

    private static void Fountain(Vector3 at)
    {
        var go = new GameObject("Fountain");
        go.transform.position = at;
        go.transform.rotation = QuaternionEx.Euler(-90f, 0f, 0f); // the cone opens along +Z: turn it to the sky
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        // Life and launch speed together decide how much of the fall is seen. Under a gravity of
        // 9.81, a drop sent straight up at 8 is back at its starting height after about 1.6
        // seconds, so a shorter life would cut the arc off in the air.
        m.startLifetime = new MinMaxCurve(1.6f, 2f);
        m.startSpeed = new MinMaxCurve(6.5f, 8f);
        m.startSize = new MinMaxCurve(0.15f, 0.25f);
        m.startColor = new MinMaxGradient(new Color(0.55f, 0.8f, 1f, 0.9f), new Color(0.85f, 0.95f, 1f, 0.9f));
        m.gravityModifier = 1f;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        m.maxParticles = 600;
        // At 160 per second and a life of at most 2 seconds, about 320 drops are alive at once, so
        // the limit of 600 doesn't interrupt the flow. Raise that limit along with the rate or the
        // life.
        ps.emission.rateOverTime = 160f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 16f;
        ps.shape.radius = 0.15f;
        ps.colorOverLifetime.enabled = true;
        // Both colour keys are white, so only alpha changes here: drops stay opaque to this
        // gradient for 80% of their life and fade over the last fifth.
        ps.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f) });
    }

    private static void Plume(Vector3 at)
    {
        var go = new GameObject("Colour Plume");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        // A fixed life of 3 seconds at 40 particles per second settles at about 120 alive, below
        // the limit of 300.
        m.startLifetime = 3f;
        m.startSpeed = new MinMaxCurve(0.3f, 0.8f);
        m.startSize = new MinMaxCurve(0.3f, 0.5f);
        m.gravityModifier = -0.12f; // rises like smoke
        m.maxParticles = 300;
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.4f;
        // Turns only the emitting shape to face up, where the fountain rotates its whole object
        // for the same purpose.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.sizeOverLifetime.enabled = true;
        // The puff swells as it ages: one that starts at size 0.5 grows from 0.3 to 0.8.
        ps.sizeOverLifetime.size = AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.6f);
        ps.colorOverLifetime.enabled = true;
        // Alpha starts at 0 so that puffs don't pop into view. It peaks at 15% of life, 0.45
        // seconds in, then falls to 0 by the end, which hides their removal too.
        ps.colorOverLifetime.color.SetKeys(
            new[]
            {
                new GradientColorKey(new Color(1f, 0.9f, 0.2f), 0f),
                new GradientColorKey(new Color(1f, 0.2f, 0.6f), 0.45f),
                new GradientColorKey(new Color(0.2f, 0.6f, 1f), 1f),
            },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.9f, 0.15f), new GradientAlphaKey(0f, 1f) });
    }
}
