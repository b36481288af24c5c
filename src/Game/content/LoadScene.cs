
/// <summary>The load scene (build index 0).</summary>
internal static class LoadScene
{
    public static void Build()
    {
        new GameObject("Boot").AddComponent<BootToGame>();
    }
}

/// <summary>Opens the game scene on the first frame.</summary>
internal sealed class BootToGame : Behaviour
{
    public override void Start() => SceneManager.LoadScene(1);
}
