/// <summary>Showcase scene for the visual checks of one engine facility.</summary>
internal static class ParticleDemo
{
    public static void Build() { }
}
