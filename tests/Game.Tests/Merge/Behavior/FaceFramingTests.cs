namespace Game.Tests.Merge.Behavior;

/// <summary>
/// The merge screen is shown over a close-up of the robot: its whole head reads between the top bar and the board's
/// title at any window shape, and still after the window changes shape while the screen is open.
/// </summary>
[Collection("Engine")]
public sealed class FaceFramingTests : IDisposable
{
    private readonly TestDataDir _dir = new("face");

    public void Dispose() => _dir.Dispose();

    public static TheoryData<int, int, int, int> Shapes => new()
    {
        { 540, 960, 0, 0 },     // portrait, the design's 9:16
        { 960, 540, 0, 0 },     // landscape
        { 1280, 720, 0, 0 },
        { 590, 1000, 0, 0 },    // just narrow enough to be fitted by its width: the board takes more of the height
        { 540, 960, 960, 540 }, // turned to landscape while the screen is open
        { 1280, 720, 400, 960 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RobotsHead_ShowsWholeBetweenTheTopBarAndTheTitle(int width, int height, int toWidth, int toHeight)
    {
        Assert.True(SaveFile.Write(new SaveData { dragTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, mergeTutorial = 1 }, _dir.File("save.data"), out _));
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1, Width = width, Height = height });
        Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 10f));
        host.Click("Start Button");
        host.RunFor(0.5f);
        MergeScreenOpen.Open();
        host.RunFor(2f); // the camera's blend and the aim's damping settle
        if (toWidth > 0)
        {
            Screen.width = toWidth;
            Screen.height = toHeight;
            host.RunFor(1.5f);
        }

        // The skull's box, every corner as the camera sees it: a bound of the head's outline.
        var skull = LevelBuilder.FindDeep(PlayerScript.Instance.transform, "Skull").transform;
        var cam = Camera.main;
        float crown = float.MaxValue, chin = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            float y = cam.WorldToScreenPoint(skull.TransformPoint(corner)).Y;
            crown = MathF.Min(crown, y);
            chin = MathF.Max(chin, y);
        }
        var title = Rect("Title Plate");
        var bar = Rect("Level Plate");
        string at = $"{Screen.width}x{Screen.height}: head {crown:F0}..{chin:F0}, bar ends {bar.yMax:F0}, title starts {title.yMin:F0}";
        Assert.True(chin <= title.yMin, "the title covers the chin at " + at);
        Assert.True(crown >= bar.yMax, "the top bar covers the head at " + at);
        Assert.True(chin - crown > 0.12f * Screen.height, "the face is too small to read at " + at);
    }

    private static Rect Rect(string name)
    {
        var found = LevelBuilder.FindDeep(GameObject.Find("Canvas").transform, name);
        Assert.True(found != null && found.activeInHierarchy, name + " is not shown");
        return ((RectTransform)found.transform).GetScreenRect();
    }
}
