/*
 * Drives particle systems through the shared engine in fixed steps and reads their particle lists
 * back to check emission, ageing, motion and shapes. The constructor resets the engine before each
 * test, as xUnit builds a new instance for every one, and the collection keeps tests that share
 * that static state from running at the same time. A test takes a silent emitter from
 * `ParticleFixture.Quiet`, sets what it needs, starts it with `Play` or `Emit`, then calls
 * `Engine.Step`. `Emit` adds particles at once, while a burst armed by `Play` appears only with
 * the next step.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class ParticleSystemTests
{
    public ParticleSystemTests() => Engine.Reset();

    [Theory]
    [InlineData(25, 100, 25)]
    [InlineData(50, 20, 20)] // capped by the capacity
    public void Burst_EmitsExactlyItsCount_WhenPlayed(int burst, int max, int expected)
    {
        var ps = ParticleFixture.Quiet();
        ps.main.maxParticles = max;
        ps.emission.SetBursts(new Burst(0f, burst));
        ps.Play();
        Assert.Equal(0, ps.ParticleCount);
        Engine.Step(0.1f);
        Assert.Equal(expected, ps.ParticleCount);
        // These steps bring the clock to 0.9 s, inside both the 1 s duration and the 2 s lifetime,
        // so the count may neither grow by a second firing nor shrink by deaths.
        for (int i = 0; i < 8; i++) Engine.Step(0.1f);
        Assert.Equal(expected, ps.ParticleCount);
        // The exposed list is as long as the live count, not the capacity: 25 of 100 in the first
        // case.
        Assert.Equal(expected, ps.Particles.Length);
    }

    [Fact]
    public void Bursts_FireEachCycle_WhenLooping()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.loop = true;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 10f;
        ps.emission.SetBursts(new Burst(0f, 3), new Burst(0.25f, 2));
        ps.Play();
        // Each 0.5 s cycle gives 3 + 2 particles, and the 10 s lifetime keeps them all, hence 10.
        // The clock stops right where a third cycle would begin, and its first burst must not be
        // counted yet (that would make 13).
        for (int i = 0; i < 8; i++) Engine.Step(0.125f); // two cycles
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_DieAfterTheirLifetime_WhenSimulated()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.startLifetime = 0.5f;
        // Shorter than the lifetime, so that emission is long over while particles still live, and
        // `isPlaying` has to follow the particles rather than the duration.
        ps.main.duration = 0.25f;
        ps.emission.SetBursts(new Burst(0f, 10));
        ps.Play();
        Engine.Step(0.125f); // born at the end of this step
        // Three steps after birth the age is 0.375 s; the fourth step below reaches exactly 0.5 s,
        // and a particle dies on reaching its lifetime, not after passing it.
        for (int i = 0; i < 3; i++) Engine.Step(0.125f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.isPlaying);
        Engine.Step(0.125f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Gravity_PullsParticlesDown_WhenModifierSet(float modifier, bool falls)
    {
        var ps = ParticleFixture.Quiet(position: new Vector3(0f, 5f, 0f));
        ps.main.gravityModifier = modifier;
        // There is no `Play` here: emitted particles have to be simulated even in a system that
        // was never started.
        ps.Emit(4);
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        foreach (var p in ps.Particles)
        {
            // Ten steps of 0.05 s make 0.5 s, so full gravity gives -4.905.
            Assert.Equal(-9.81f * modifier * 0.5f, p.velocity.Y, 3);
            // The exact fall is 1.226 m. Stepwise integration that updates velocity before
            // position falls about 0.123 m further, which the 0.15 margin allows. Without gravity
            // the height must not change at all.
            if (falls) Assert.InRange(p.position.Y, 5f - 0.5f * 9.81f * 0.25f - 0.15f, 5f - 0.5f * 9.81f * 0.25f + 0.15f);
            else Assert.Equal(5f, p.position.Y);
        }
    }

    [Fact]
    public void Stop_EndsEmissionAndLetsParticlesPlayOut_WhenNotCleared()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.loop = true;
        ps.main.startLifetime = 1f;
        ps.emission.rateOverTime = 20f;
        ps.Play();
        for (int i = 0; i < 4; i++) Engine.Step(0.125f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // At 20 per second this step would add two or more particles if emission were still
        // running.
        Engine.Step(0.125f);
        Assert.Equal(10, ps.ParticleCount);
        // The youngest particles were born no later than 0.5 s and live 1 s; these steps end at
        // 1.625 s, past the last death.
        for (int i = 0; i < 8; i++) Engine.Step(0.125f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Engine.Step(0.5f);
        Assert.True(ps.ParticleCount > 0);
        // Clearing takes effect at once, without waiting for a step.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Rate_EmitsItsNumberPerSecond_WhenSpreadOverFrames()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.duration = 2f;
        ps.main.startLifetime = 5f;
        ps.emission.rateOverTime = 20f;
        ps.Play();
        // Each step owes 2.5 particles, so the fraction has to be carried over to the next one;
        // dropping it would give 16 instead of 20.
        for (int i = 0; i < 8; i++) Engine.Step(0.125f);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void PlayAndStop_ReachChildSystems_WhenWithChildren()
    {
        var parent = ParticleFixture.Quiet("Parent");
        var child = ParticleFixture.Quiet("Child");
        child.transform.SetParent(parent.transform, false);
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop();
        Assert.False(child.isPlaying);
        // The child was stopped along with the parent, so it would play here only if the flag were
        // ignored.
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Play_StartsOneShotAfresh_WhenCalledWhileItIsStillShowing()
    {
        var ps = ParticleFixture.Quiet();
        ps.emission.SetBursts(new Burst(0f, 6));
        ps.Play();
        Engine.Step(0.1f);
        // Moving the emitter marks which play a particle came from, since in world space the first
        // six stay at x = 0. Six particles at x = 10 prove that the old ones were removed;
        // otherwise there would be twelve.
        ps.transform.position = new Vector3(10f, 0f, 0f);
        ps.Play();
        Engine.Step(0.1f);
        Assert.Equal(6, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(10f, p.position.X);
    }

    [Fact]
    public void Play_LeavesLoopingSystemRunning_WhenAlreadyEmitting()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.loop = true;
        ps.Play();
        Engine.Step(0.25f);
        // Unlike the one-shot above, a running loop ignores a second `Play`; a restart would put
        // the time back to 0.
        ps.Play();
        Assert.Equal(0.25f, ps.time, 5);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 13f)]
    [InlineData(ParticleSystemSimulationSpace.World, 3f)]
    public void Particles_FollowTheObject_OnlyWhenSimulatedLocally(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = ParticleFixture.Quiet(position: new Vector3(3f, 0f, 0f));
        ps.main.simulationSpace = space;
        ps.Emit(3);
        Engine.Step(0.1f);
        ps.transform.position = new Vector3(13f, 0f, 0f);
        Engine.Step(0.1f);
        // Positions read back are world positions in both modes: the object's move of 10 carries
        // local particles from 3 to 13 and leaves world ones at 3.
        foreach (var p in ps.Particles) Assert.Equal(expectedX, p.position.X, 4);
    }

    [Fact]
    public void Cone_PointsAlongObjectForward_WhenTurnedUp()
    {
        var ps = ParticleFixture.Quiet();
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.5f;
        ps.main.startSpeed = 4f;
        // Turns the forward axis from +Z to +Y, so the cone's base disc lies in the plane y = 0,
        // where the birth points are checked.
        ps.transform.rotation = QuaternionEx.Euler(-90f, 0f, 0f);
        ps.Emit(200);
        float cos = MathF.Cos(20.01f * Mathf.Deg2Rad);
        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            Assert.True(dir.Y >= cos, "outside the cone: " + dir);
            Assert.InRange(p.position.Y, -1e-4f, 1e-4f);
            Assert.True(new Vector2(p.position.X, p.position.Z).Length() <= 0.5f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void Shape_KeepsBirthPointsInside_WhenEmitting(ParticleSystemShapeType type)
    {
        var ps = ParticleFixture.Quiet();
        ps.shape.enabled = true;
        ps.shape.shapeType = type;
        // Radius and scale are set for every shape, so a shape that used the wrong one would show:
        // the box goes by scale alone, with half extents 0.5, 1 and 1.5, and the round shapes by
        // radius alone.
        ps.shape.radius = 2f;
        ps.shape.scale = new Vector3(1f, 2f, 3f);
        ps.main.startSpeed = 1f;
        ps.Emit(300);
        foreach (var p in ps.Particles)
        {
            var q = p.position;
            if (type == ParticleSystemShapeType.Box)
            {
                Assert.True(MathF.Abs(q.X) <= 0.5f && MathF.Abs(q.Y) <= 1f && MathF.Abs(q.Z) <= 1.5f, "outside the box: " + q);
                Assert.Equal(Vector3.UnitZ, p.velocity);
                continue;
            }
            Assert.True(q.Length() <= 2f + 1e-4f, "outside the sphere: " + q);
            Assert.Equal(1f, p.velocity.Length(), 4);
            if (type == ParticleSystemShapeType.Hemisphere) Assert.True(q.Z >= 0f && p.velocity.Z >= 0f);
        }
    }

    [Fact]
    public void SizeAndColour_FollowTheirCurves_WhenHalfwayThroughLife()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.startLifetime = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.Emit(1);
        Assert.Equal(2f, ps.Particles[0].size, 4);
        // Half of the 1 s life brings both curves to 0.5: size 2 × 0.5 = 1, alpha 1 × 0.5. Green
        // stays 0.5 because the white gradient multiplies the start colour instead of replacing
        // it.
        Engine.Step(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.size, 4);
        Assert.Equal(0.5f, p.color.a, 4);
        Assert.Equal(0.5f, p.color.g, 4);
    }

    [Fact]
    public void Scale_GrowsShapeSpeedAndSize_WhenObjectIsScaled()
    {
        var ps = ParticleFixture.Quiet();
        ps.main.startSize = 0.5f;
        ps.main.startSpeed = 1f;
        ps.transform.localScale = new Vector3(2f, 2f, 2f);
        ps.Emit(1);
        Assert.Equal(1f, ps.Particles[0].size, 4);
        // With the shape off, particles leave along the object's forward axis, and the scale
        // doubles the speed from 1 to 2.
        Assert.Equal(new Vector3(0f, 0f, 2f), ps.Particles[0].velocity);
    }

    [Fact]
    public void Deactivation_ClearsAndUnlists_WhenObjectGoesInactive()
    {
        var ps = ParticleFixture.Quiet();
        ps.Emit(5);
        Assert.Contains(ps, ParticleSystem.Active);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, ParticleSystem.Active);
        // Set only after creation, so it is the reactivation that has to read it and start the
        // system.
        ps.main.playOnAwake = true;
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Contains(ps, ParticleSystem.Active);
    }
}
