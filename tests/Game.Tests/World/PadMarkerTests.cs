/// <summary>
/// A pad's waypoint marker floats over the pad; with the robot standing on the pad it would be drawn over the
/// robot's head. It gives way while the robot stands there and comes back when the robot walks off.
/// </summary>
[Collection("Engine")]
public sealed class PadMarkerTests : IDisposable
{
    private readonly TestDataDir _dir = new("marker");

    public void Dispose() => _dir.Dispose();

    private static void Teleport(Transform player, Vector3 to) => player.position = new Vector3(to.X, player.position.Y, to.Z);

    private static float DrawnAlpha(WaypointMarker m)
    {
        var icon = m.indicator?.Find("Icon");
        if (icon == null || !icon.gameObject.activeInHierarchy) return 0f;
        return m.indicator.GetComponent<CanvasGroup>()?.alpha ?? 1f;
    }

    [Fact]
    public void Marker_IsNotDrawnOverTheRobotStandingOnItsPad_AndSettlesBackWhenTheRobotWalksOff()
    {
        // The tutorial done, so nothing else floats over the pads; the bridge's marker shows from the start.
        Assert.True(SaveFile.Write(new SaveData { dragTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, mergeTutorial = 1 }, _dir.File("save.data"), out _));
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1 });
        Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 10f));
        host.Click("Start Button");
        host.RunFor(0.5f);
        var marker = GameObject.FindObjectsOfType<BridgeHandler>()[0].waypoint;
        var pad = marker.target;
        var player = PlayerScript.Instance.transform;
        var start = player.position;
        var rest = marker.worldOffset;
        Assert.Equal(1f, DrawnAlpha(marker));

        Teleport(player, pad.position);
        host.RunFor(0.6f);
        var cam = Camera.main;
        // The robot with its health bar as the camera sees it, and the box the marker's icon would take at rest.
        var feet = cam.WorldToScreenPoint(player.position);
        var bar = cam.WorldToScreenPoint(player.Find(PlayerTemplate.HealthBarSlotName).position);
        var icon = cam.WorldToScreenPoint(pad.position + rest);
        float half = marker.iconSize * 0.5f * Screen.width / 720f;
        float robotHalf = (feet.Y - bar.Y) * 0.25f;
        Assert.True(icon.Y + half > bar.Y && icon.Y - half < feet.Y && MathF.Abs(icon.X - bar.X) < half + robotHalf,
            $"the icon at {icon} would not sit over the robot ({bar} to {feet}): the case shows nothing");
        Assert.Equal(0f, DrawnAlpha(marker));
        Assert.True(marker.worldOffset.Y > rest.Y, "the marker rises as it fades");

        Teleport(player, start);
        host.RunFor(0.6f);
        Assert.Equal(1f, DrawnAlpha(marker));
        Assert.Equal(rest, marker.worldOffset);
    }
}
