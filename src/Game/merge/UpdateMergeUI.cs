/// <summary>
/// On the merge screen: refreshes the buy button whenever the screen opens, clears the fog and hides the off-screen
/// markers while it is open, and keeps the interface camera on.
/// </summary>
public class UpdateMergeUI : Behaviour
{
    public GameObject uiCam;
    public MergeSave mergeSave;
    public GameObject waypointCanvas;

    /// <summary>The markers' canvas is made when the first marker is placed, after the scene is built; without a
    /// reference it is found by this name when the screen opens.</summary>
    public string waypointCanvasName = "Waypoint Markers";

    public override void OnEnable()
    {
        mergeSave?.UpdateMerge();
        RenderSettings.fog = false;
        if (waypointCanvas == null && !string.IsNullOrEmpty(waypointCanvasName)) waypointCanvas = GameObject.Find(waypointCanvasName);
        if (waypointCanvas != null) waypointCanvas.SetActive(false);
    }

    public override void OnDisable()
    {
        if (waypointCanvas != null) waypointCanvas.SetActive(true);
        RenderSettings.fog = true;
    }

    public override void Update()
    {
        if (uiCam != null && !uiCam.activeSelf) uiCam.SetActive(true);
    }
}
