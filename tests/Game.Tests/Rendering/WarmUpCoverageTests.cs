using Desktop;

/// <summary>
/// The shaders' warm-up draws on the loading screen cover every state the game's scenes then draw their meshes
/// in, as the renderer would pick them for the menu and for play, so no first draw in a new state is left to a
/// scene's frame.
/// </summary>
[Collection("Engine")]
public sealed class WarmUpCoverageTests : IDisposable
{
    private readonly TestDataDir _dir = new("warm-ups");
    private readonly GameHost _host;

    public WarmUpCoverageTests()
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1, Width = 540, Height = 960 });
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private static void AssertCovered(string moment, HashSet<SceneRenderer.MeshDrawState> warmed)
    {
        int cameras = 0;
        foreach (var cam in RenderView.cameras)
        {
            if (cam == null || !cam.isActiveAndEnabled) continue;
            cameras++;
            foreach (var state in SceneRenderer.PlanDrawStates(cam))
                Assert.True(warmed.Contains(state), moment + ": " + state + " is drawn but never warmed up");
        }
        Assert.True(cameras > 0, moment + ": no camera draws");
    }

    [Fact]
    public void EveryStateTheMenuAndPlayDrawIn_IsWarmedUp()
    {
        var warmed = SceneRenderer.MeshDrawStates().ToHashSet();

        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && GameObject.Find("Canvas") != null
            && LevelBuilder.FindDeep(GameObject.Find("Canvas").transform, "Start Button")?.activeInHierarchy == true, 3f));
        _host.RunFor(0.5f);
        AssertCovered("menu", warmed);
        var seen = new HashSet<SceneRenderer.MeshDrawState>();
        foreach (var cam in RenderView.cameras) seen.UnionWith(SceneRenderer.PlanDrawStates(cam));

        _host.Click("Start Button");
        _host.RunFor(3f);
        AssertCovered("play", warmed);
        foreach (var cam in RenderView.cameras) seen.UnionWith(SceneRenderer.PlanDrawStates(cam));
        // The scenes use both passes and textured surfaces: the plan is not trivially inside the table.
        Assert.Contains(seen, s => s.Transparent);
        Assert.Contains(seen, s => s.Shader.Textured && s.Texture != SamplerKind.Plain);
        Assert.Contains(SceneRenderer.ShadowState, seen);
    }
}
