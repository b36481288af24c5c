/// <summary>Showcase scene for the visual checks of one engine facility.</summary>
internal static class PhysicsDemo
{
    public static void Build() { }
}
