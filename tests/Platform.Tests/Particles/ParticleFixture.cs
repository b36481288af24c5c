using System.Numerics;
using Platform;

internal static class ParticleFixture
{
    /// <summary>A stopped emitter that emits nothing by itself: no rate, no shape spread, world space.</summary>
    public static ParticleSystem Quiet(string name = "Fx", Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = 0f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        return ps;
    }
}
