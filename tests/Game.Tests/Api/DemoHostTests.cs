/*
 * Starts the game headless with a named demo and steps it in simulated time, checking the scene
 * that opens and the camera's timed blends. Each test gets its own data directory, and engine
 * statics are reset first because they outlive a host.
 */
using Platform;

namespace Game.Tests.Api;

/// <summary>
/// xUnit runs tests of one collection one after another, which the shared static state requires.
/// </summary>
[Collection("Engine")]
public sealed class DemoHostTests : IDisposable
{
    private readonly TestDataDir _dir = new("demo");

    public DemoHostTests() => GameStatics.ResetAll();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Start_OpensTheNamedShowcase_WhenADemoIsGiven()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Demo = "cameras" });

        host.Step(3);

        Assert.Equal(GameHost.DemoBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(Camera.main);
        Assert.NotNull(Camera.main.GetComponent<CameraBrain>());
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void Start_Refuses_WhenTheDemoIsUnknown()
    {
        Assert.Throws<ArgumentException>(() => GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Demo = "nosuch" }));
    }

    [Fact]
    public void CameraShowcase_BlendsToTheTopDownRigAndBack_OnItsTimer()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Demo = "cameras" });
        var brain = Camera.main.GetComponent<CameraBrain>();

        // The checks fall at 0.5, 1.25, 1.75 and 3.25 seconds in total, so changing one step
        // shifts all later ones.
        host.RunFor(0.5f);
        Assert.Equal(CameraRig.FollowBehind, brain.ActiveVirtualCamera.rig);
        host.RunFor(0.75f);
        Assert.Equal(CameraRig.TopDown, brain.ActiveVirtualCamera.rig);
        Assert.True(brain.IsBlending);
        host.RunFor(0.5f);
        Assert.False(brain.IsBlending);
        // A forward Y of -1 means the camera looks straight down.
        Assert.Equal(-1f, Camera.main.transform.forward.Y, 3);
        host.RunFor(1.5f);
        Assert.Equal(CameraRig.FollowBehind, brain.ActiveVirtualCamera.rig);
    }
}
