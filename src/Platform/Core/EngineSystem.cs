namespace Platform;

/// <summary>
/// An engine facility that takes part in the frame loop (physics, UI events, animation...). Each system is a
/// process-wide singleton; <see cref="Engine.Reset"/> resets them all.
/// </summary>
internal abstract class EngineSystem
{
    internal enum Phase { Fixed, Pointer, Animate, EndOfFrame }

    /// <summary>Every system in frame order. Systems run in this order within each phase.</summary>
    internal static EngineSystem[] All() => new EngineSystem[]
    {
        PhysicsSystem.Instance,
        Physics2DSystem.Instance,
        UISystem.Instance,
        NavigationSystem.Instance,
        AnimationSystem.Instance,
        TweenSystem.Instance,
        ParticleSystemRunner.Instance,
        CameraSystem.Instance,
    };

    internal void Run(Phase phase)
    {
        switch (phase)
        {
            case Phase.Fixed: FixedStep(); break;
            case Phase.Pointer: PointerEvents(); break;
            case Phase.Animate: Animate(); break;
            default: EndOfFrame(); break;
        }
    }

    /// <summary>Inside each fixed step, after every FixedUpdate.</summary>
    protected virtual void FixedStep() { }

    /// <summary>After the fixed steps, before Update.</summary>
    protected virtual void PointerEvents() { }

    /// <summary>After Update and routines, before LateUpdate.</summary>
    protected virtual void Animate() { }

    /// <summary>After destroys and scene loads.</summary>
    protected virtual void EndOfFrame() { }

    /// <summary>After a scene load has destroyed the old scene: drop any reference still held to its objects.</summary>
    internal virtual void SceneUnloaded() { }

    internal abstract void Reset();
}
