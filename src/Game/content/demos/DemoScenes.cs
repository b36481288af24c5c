/// <summary>The showcase scenes the executable opens with --demo NAME (visual checks of the engine facilities).</summary>
public static class DemoScenes
{
    public static readonly IReadOnlyDictionary<string, Action> All = new Dictionary<string, Action>
    {
        ["physics"] = PhysicsDemo.Build,
        ["nav"] = NavDemo.Build,
        ["animation"] = AnimationDemo.Build,
        ["tween"] = TweenDemo.Build,
        ["particles"] = ParticleDemo.Build,
        ["cameras"] = CameraDemo.Build,
        ["player"] = PlayerDemo.Build,
        ["combat"] = CombatDemo.Build,
        ["creatures"] = CreatureDemo.Build,
        ["crowd"] = CrowdDemo.Build,
        ["merge"] = MergeDemo.Build,
    };
}
