namespace Platform;

/// <summary>Simulates playing particle emitters each frame.</summary>
internal sealed class ParticleSystemRunner : EngineSystem
{
    public static readonly ParticleSystemRunner Instance = new();

    internal override void Reset() { }
}
