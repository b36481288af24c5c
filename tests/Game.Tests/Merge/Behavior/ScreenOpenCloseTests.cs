/*
 * Opens the merge screen on a running rig, leaves it by a simulated click or by Escape, and
 * compares the scene around it before, during and after. Pointer and key states are only set on
 * Input; the engine step that follows lets the screen react, so every press and release here has a
 * step of its own.
 */
namespace Game.Tests.Merge.Behavior;

/// <summary>Opening the screen as the stand does and closing it with its button: the fog, the markers, the cameras,
/// the player and the interface it hid.</summary>
[Collection("Engine")]
public sealed class ScreenOpenCloseTests
{
    [Fact]
    public void OpenAndClose_SwitchTheSceneAroundTheScreen_AndCloseGivesThePlayerBack()
    {
        using var rig = new MergeRig().Start();
        var close = rig.Screen.GetComponent<MergeScreenClose>();
        // The rig makes no joystick or oxygen display, so stand-alone objects are assigned before
        // opening, for the screen to hide and later show again.
        close.joystick = new GameObject("Joystick Area");
        close.oxygenUI = new GameObject("Oxygen UI");
        var markers = new GameObject("Waypoint Markers");
        // Fog is turned on first, so that both its loss on opening and its return on closing can
        // be seen.
        RenderSettings.fog = true;
        var player = rig.Player.GetComponent<PlayerScript>();

        rig.Open();
        MergeRig.Step(2);
        Assert.True(rig.Screen.activeSelf);
        Assert.False(RenderSettings.fog);
        Assert.False(markers.activeSelf);
        Assert.False(player.canPlayerMove);
        Assert.True(rig.Manager.faceCam.activeSelf);
        // The face close-up turns the interface camera off; the open screen keeps it on.
        Assert.True(rig.Manager.UIcam.activeSelf);
        Assert.False(close.joystick.activeSelf || close.healthUI.activeSelf || close.oxygenUI.activeSelf);

        // A click is a press in one frame and a release over the same button in a later one, hence
        // the step between the two.
        Input.SetPointer(MergeRig.Centre(rig.Screen.transform.Find("Board/Close Button")), true);
        MergeRig.Step();
        Input.SetPointer(MergeRig.Centre(rig.Screen.transform.Find("Board/Close Button")), false);
        MergeRig.Step();

        Assert.False(rig.Screen.activeSelf);
        Assert.True(RenderSettings.fog);
        Assert.True(markers.activeSelf);
        Assert.True(player.canPlayerMove);
        Assert.False(rig.Manager.faceCam.activeSelf);
        Assert.True(close.joystick.activeSelf && close.healthUI.activeSelf && close.oxygenUI.activeSelf);
    }

    [Fact]
    public void Escape_LeavesTheMergeScreen_InsteadOfPausing()
    {
        using var rig = new MergeRig().Start();
        // The pause parts are put into the scene and the game is marked as running, so that Escape
        // has a rival use. A time scale still at 1 afterwards shows that the key closed the screen
        // without pausing.
        new GameObject("Canvas Panels").AddComponent<PanelManager>();
        new GameObject("Pause").AddComponent<PauseKey>();
        SA.IsGame = true;
        rig.Open();
        Input.SetKey(KeyCode.Escape, true);
        MergeRig.Step();
        Input.SetKey(KeyCode.Escape, false);
        MergeRig.Step();
        Assert.False(rig.Screen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Player.GetComponent<PlayerScript>().canPlayerMove);
    }
}
