/*
 * Drives the UI animation components through the engine in fixed frames of 1/64 s and checks what
 * has appeared, or how scale, colour and rotation stand, after a known number of them. Panel
 * builds a hidden list of groups, activating it starts the reveal, Step advances the engine and
 * Shown condenses the result into one character per group. The stack of break points is static and
 * shared between lists, so statics are reset both before and after each test.
 */
namespace Game.Tests.Presentation.Behavior;

/// <summary>Timed group reveals with break points, the pop-in scale curve, the image fade, and camera-facing labels.</summary>
[Collection("Engine")]
public sealed class UiAnimationTests : IDisposable
{
    private const float Frame = 1f / 64f; // exact in binary, so 0.125 s is exactly 8 frames

    public UiAnimationTests()
    {
        GameStatics.ResetAll();
        new GameObject("boot").AddComponent<SA>();
        SA.Settings = new SettingsData();
    }

    public void Dispose() => GameStatics.ResetAll();

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>A panel (inactive) with one list of groups of two hidden elements each.</summary>
    private static (GameObject panel, AnimationPopupList list, GameObject[][] groups) Panel(int groups, bool plain, params int[] breakPoints)
    {
        var panel = new GameObject("Panel");
        // Deactivated before the component is added, so the reveal starts only when a test
        // activates the panel, by which time its groups are filled in.
        panel.SetActive(false);
        var list = panel.AddComponent<AnimationPopupList>();
        list.onlyAnimationList = plain;
        var all = new GameObject[groups][];
        for (int g = 0; g < groups; g++)
        {
            var group = new AnimationPopupList.ChildList { isBreakPoint = breakPoints.Contains(g) };
            all[g] = new GameObject[2];
            for (int c = 0; c < 2; c++)
            {
                var go = new GameObject("G" + g + "." + c);
                go.transform.SetParent(panel.transform);
                go.SetActive(false);
                group.child.Add(go);
                all[g][c] = go;
            }
            list.parentList.childList.Add(group);
        }
        return (panel, list, all);
    }

    /// <summary>
    /// 1 means a group is wholly active, 0 wholly inactive and ? mixed, so "110" reads as two
    /// groups out and one hidden. It reads activeSelf, which ignores the parent, so groups can be
    /// checked while their panel is hidden.
    /// </summary>
    private static string Shown(GameObject[][] groups) =>
        string.Join("", groups.Select(g => g.All(c => c.activeSelf) ? "1" : g.Any(c => c.activeSelf) ? "?" : "0"));

    [Fact]
    public void Groups_AppearAnEighthOfASecondApart_InRealTime_EvenWhilePaused()
    {
        var (panel, _, groups) = Panel(3, plain: true);
        Time.timeScale = 0f;
        panel.SetActive(true);
        // The first group comes with the activation itself; seven frames make 0.109 s, and the
        // eighth reaches 0.125 s.
        Assert.Equal("100", Shown(groups));
        Step(7);
        Assert.Equal("100", Shown(groups));
        Step(1);
        Assert.Equal("110", Shown(groups));
        Step(8);
        Assert.Equal("111", Shown(groups));
    }

    [Fact]
    public void PlainMode_StopsAtABreakPoint_UntilTheLastBreakPointIsRemoved_AndReplaysOnEveryShowing()
    {
        var (panel, list, groups) = Panel(3, plain: true, 1);
        panel.SetActive(true);
        // Twenty frames (0.3125 s) would be enough for the third group, due at frame 16, so its
        // absence is down to the break point at index 1.
        Step(20);
        Assert.Equal("110", Shown(groups));
        Assert.Equal(new[] { list }, AnimationPopupList.breakPoints);
        Assert.Contains(Debug.Entries, e => e.Text == "ret");

        AnimationPopupList.RemoveLastBreakPoint();
        Assert.Equal("111", Shown(groups)); // at once
        Assert.Empty(AnimationPopupList.breakPoints);

        panel.SetActive(false);
        Assert.Equal("000", Shown(groups));
        panel.SetActive(true);
        Assert.Equal("100", Shown(groups));
    }

    [Fact]
    public void StepMode_ContinuesWhereItStopped_KeepingTheRevealedGroups()
    {
        var (panel, _, groups) = Panel(4, plain: false);
        panel.SetActive(true);
        Step(8);
        Assert.Equal("1100", Shown(groups));
        panel.SetActive(false);
        Assert.Equal("1100", Shown(groups));
        Step(30); // hidden: the timer died with the panel
        panel.SetActive(true);
        // Showing the panel reveals the next group at once; the thirty hidden frames would
        // otherwise have covered both remaining groups.
        Assert.Equal("1110", Shown(groups));
    }

    [Fact]
    public void BreakPointThatStopsAgainAtOnce_StaysOnTheStackOnce()
    {
        var (_, other, _) = Panel(2, plain: false, 0);
        other.gameObject.SetActive(true);
        var (panel, list, groups) = Panel(3, plain: false, 0, 1);
        panel.SetActive(true);
        Assert.Equal(new[] { other, list }, AnimationPopupList.breakPoints);

        // Takes list off the stack and reveals group 1, itself a break point, which puts list
        // straight back. The stack therefore looks unchanged, and a second entry for list would
        // fail the comparison.
        AnimationPopupList.RemoveLastBreakPoint();
        Assert.Equal("110", Shown(groups));
        Assert.Equal(new[] { other, list }, AnimationPopupList.breakPoints);

        panel.SetActive(false);
        AnimationPopupList.RemoveLastBreakPoint(); // inactive: nothing shows now, it carries on when shown
        Assert.Equal(new[] { other }, AnimationPopupList.breakPoints);
        panel.SetActive(true);
        Assert.Equal("111", Shown(groups));
    }

    [Fact]
    public void MissingEntry_WarnsOncePerReveal_AndTheOthersStillAppear()
    {
        var (panel, list, groups) = Panel(1, plain: true);
        // The gap sits between two real elements, so the one after it shows whether the reveal
        // carried on.
        list.parentList.childList[0].child.Insert(1, null);
        panel.SetActive(true);
        Assert.Equal("1", Shown(groups));
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text == AnimationPopupList.NullWarning);
    }

    [Fact]
    public void Popup_OvershootsThenSettles_InAQuarterSecond_AndRunsBackwardsToNothing()
    {
        var go = new GameObject("Button");
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        go.SetActive(false);
        var pop = go.AddComponent<AnimationPopup>();
        go.SetActive(true);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Step(8);
        // The curve multiplies the authored scale of 2: halfway, at 0.125 s, it stands at 1.1,
        // giving 2.2.
        Assert.Equal(2.2f, go.transform.localScale.X, 3);
        Step(8);
        Assert.False(pop.startAnimation);
        Assert.Equal(2f, go.transform.localScale.X, 3);

        // Running backwards starts from the full scale and takes the same sixteen frames; the
        // object is left active at scale zero.
        pop.StartPopup(true);
        Assert.Equal(2f, go.transform.localScale.X, 3);
        Step(16);
        Assert.False(pop.startAnimation);
        Assert.Equal(0f, go.transform.localScale.X, 3);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Popup_WithItsOwnCurve_KeepsIt()
    {
        var go = new GameObject("Badge");
        go.SetActive(false);
        var pop = go.AddComponent<AnimationPopup>();
        pop.ownCurve = true;
        pop.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(2f, 1f));
        go.SetActive(true);
        Assert.Equal(2, pop.scaleCurve.length);
        Step(31);
        Assert.True(pop.startAnimation);
        Step(1);
        Assert.False(pop.startAnimation); // 2 / 4 = 0.5 s
    }

    [Fact]
    public void ImageFade_IsHalfwayAtHalfTheTime_AndEndsOnTheAuthoredColourTheFrameAfter()
    {
        var rt = RectTransform.Create("Glow");
        rt.gameObject.SetActive(false);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.8f, 0.4f, 1f, 0.6f);
        rt.gameObject.AddComponent<ImageFadeIn>();
        Time.timeScale = 0.1f; // real time counts
        rt.gameObject.SetActive(true);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), image.color);
        // Eight real frames are half of the quarter-second fade, so red stands at 0.8 / 2 and
        // alpha at 0.6 / 2. Scaled time would have moved only 0.0125 s.
        Step(8);
        Assert.Equal(0.4f, image.color.r, 4);
        Assert.Equal(0.3f, image.color.a, 4);
        Step(8);
        // The extra frame is where the exact authored colour is set, hence the comparison without
        // a tolerance.
        Step(1);
        Assert.Equal(new Color(0.8f, 0.4f, 1f, 0.6f), image.color);
        rt.gameObject.SetActive(false);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), image.color);
    }

    [Fact]
    public void LookAtCamera_TurnsTheLabelToFaceAwayFromTheCamera_UprightWithIt()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 10f, -10f);
        cam.transform.LookAt(Vector3.Zero);
        var label = new GameObject("Bar");
        label.transform.position = new Vector3(3f, 1f, 2f);
        label.AddComponent<LookAtCamera>();
        Step();
        var forward = Vector3.Transform(Vector3.UnitZ, label.transform.rotation);
        var expected = Vector3.Normalize(label.transform.position - cam.transform.position);
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f);
        var up = Vector3.Transform(Vector3.UnitY, label.transform.rotation);
        // A dot product above 0.9 keeps the two up axes within about 26 degrees, which rules out
        // an upside-down or sideways label.
        Assert.True(Vector3.Dot(up, cam.transform.up) > 0.9f);
    }
}
