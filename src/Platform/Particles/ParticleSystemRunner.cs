/*
 * Simulates the active particle systems in list order, logging an exception against the system
 * that threw it so the rest still run.
 */
namespace Platform;

/// <summary>Simulates playing particle emitters each frame.</summary>
internal sealed class ParticleSystemRunner : EngineSystem
{
    public static readonly ParticleSystemRunner Instance = new();

    protected override void Animate()
    {
        var systems = ParticleSystem.Active;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            try { ps.Simulate(); }
            catch (Exception e) { Debug.LogException(e, ps); }
        }
    }

    /// <summary>
    /// The runner declares no per-run state, so the reset goes straight to ParticleSystem.
    /// </summary>
    internal override void Reset() => ParticleSystem.ResetAll();
}
