namespace Platform;

/// <summary>
/// What a renderer outside the engine reads to draw a frame: the renderers on active objects (each with its mesh,
/// material slots, property block, transform, layer and shadow flag) and the enabled cameras in depth order. It is
/// a view, not a copy; read it during drawing and change nothing through it.
/// </summary>
public static class RenderView
{
    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public static IReadOnlyList<Renderer> renderers => Renderer.Active;

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static IReadOnlyList<Camera> cameras => Camera.allCameras;

    /// <summary>Live particle systems, in no particular order.</summary>
    public static IReadOnlyList<ParticleSystem> particleSystems => ParticleSystem.Active;

    /// <summary>
    /// The interface's draw list: every visible graphic in draw order (world-space canvases farthest first, then
    /// overlays by ascending sorting order, each canvas in tree order), after laying the canvases out. Fills
    /// <paramref name="items"/>; allocates nothing once the list has grown.
    /// </summary>
    public static void CollectUI(List<UIDrawItem> items) => UISystem.Instance.CollectDrawItems(items);
}
