namespace Desktop;

/// <summary>
/// GPU resources the loading screen's first frame does not need (the scene's shaders and textures, the particles,
/// the fonts' other atlases), made in the frames after it, a few steps each within the frame's budget, while the
/// loading screen's own pacing runs: the first frame shows as soon as the window is open. Whatever draws the 3D
/// scene first has every step done at once, so no frame ever draws with a resource missing, however far the
/// loading got. The shaders' warm-up draws follow in the frames' time left over.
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

    /// <summary>
    /// A step that takes most of a frame's budget by itself (a large texture's memory, 20 ms on a software
    /// renderer): begun only by a frame that has done nothing else yet, so its cost is not added to a full budget.
    /// </summary>
    public static Action Alone(Action step) => new LoneStep(step).Run;

    private sealed class LoneStep(Action step)
    {
        public void Run() => step();
    }

    // A lone step needs the whole budget left; any other step some of it.
    private static readonly Func<Action, double> _startWith = s => s.Target is LoneStep ? FrameBudget.PerFrameMs - 0.001 : 0;

    /// <summary>Forgets the steps left (the resources are being made again from scratch).</summary>
    public static void Clear() => _steps.Clear();

    /// <summary>
    /// Called at the start of every drawn frame, before anything is drawn. <paramref name="sceneDrawn"/>: this frame
    /// draws meshes or particles (or a scene other than the loading screen), so everything is made now.
    /// </summary>
    public static void Step(bool sceneDrawn)
    {
        if (_steps.Count > 0)
        {
            if (sceneDrawn) Finish();
            // The first frame is the loading screen's: it waits for nothing else.
            else if (!FrameBudget.Unlimited) FrameBudget.Run(_steps, _startWith);
        }
        // The shaders' first draws in each state, once everything they draw with is made, in the loading screen's
        // time left over. Those left when a scene draws are dropped: a real draw in a state nobody warmed costs what
        // its warm-up would have, and only if the state is ever used.
        if (_steps.Count == 0 && !FrameBudget.Unlimited && !sceneDrawn)
        {
            SceneRenderer.WarmStep();
            SceneRenderer.PrepareAhead();
        }
        PassTimes.Mark("loading");
    }

    /// <summary>Does every step left.</summary>
    public static void Finish()
    {
        while (_steps.Count > 0) _steps.Dequeue()();
    }
}
