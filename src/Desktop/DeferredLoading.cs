namespace Desktop;

/// <summary>
/// GPU resources the loading screen's first frame does not need (the scene's shaders and textures, the particles,
/// the fonts' other atlases), made in the frames after it, a few steps each within the frame's budget, while the
/// loading screen's own pacing runs: the first frame shows as soon as the window is open. Whatever draws the 3D
/// scene first has every step done at once, so no frame ever draws with a resource missing, however far the
/// loading got.
/// </summary>
internal static class DeferredLoading
{
    private static readonly Queue<Action> _steps = new();

    /// <summary>Steps still to do.</summary>
    public static int Pending => _steps.Count;

    public static void Add(IEnumerable<Action> steps)
    {
        foreach (var s in steps) _steps.Enqueue(s);
    }

    /// <summary>Forgets the steps left (the resources are being made again from scratch).</summary>
    public static void Clear() => _steps.Clear();

    /// <summary>
    /// Called at the start of every drawn frame, before anything is drawn. <paramref name="sceneDrawn"/>: this frame
    /// draws meshes or particles (or a scene other than the loading screen), so everything is made now.
    /// </summary>
    public static void Step(bool sceneDrawn)
    {
        if (_steps.Count == 0) return;
        if (sceneDrawn)
        {
            Finish();
            return;
        }
        // The first frame is the loading screen's: it waits for nothing else.
        if (FrameBudget.Unlimited) return;
        while (_steps.Count > 0 && FrameBudget.HasTime)
        {
            FrameBudget.Start();
            _steps.Dequeue()();
            // The GL may queue the work and return (Mesa's GL thread): the step's real cost is counted here,
            // not in whichever later call happens to wait for it.
            GlNative.Finish();
            FrameBudget.Stop();
        }
    }

    /// <summary>Does every step left.</summary>
    public static void Finish()
    {
        while (_steps.Count > 0) _steps.Dequeue()();
    }
}
