namespace Platform;

/// <summary>Moves navigation agents each frame, after Update and routines, before animation.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    public static readonly NavigationSystem Instance = new();

    protected override void Animate()
    {
        // Only agents on the move need the mesh; with none, a bake under way stays on its worker.
        if (NavMesh.Agents.Count == 0) return;
        var crowd = NavMesh.Crowd;
        if (crowd == null) return;
        var agents = NavMesh.Agents;
        for (int i = 0; i < agents.Count; i++) agents[i].PullTransform();
        crowd.Step(Time.deltaTime);
        for (int i = 0; i < agents.Count; i++) agents[i].PushTransform();
    }

    internal override void Reset() => NavMesh.Reset();
}
