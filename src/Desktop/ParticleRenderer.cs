namespace Desktop;

/// <summary>Draws live particles as camera-facing quads; called inside the 3D pass of each camera.</summary>
internal static class ParticleRenderer
{
    public static void Load() { }

    public static void Draw(Platform.Camera camera) { }

    public static void Unload() { }
}
