/*
 * Opens the animation, tween and particle demos in the engine and checks that each one really
 * moves. Every test loads its scene through Open, steps the engine by hand at 1/60 s a frame, then
 * reads the scene's objects and the engine's own counts. The scene table, the log and the tween
 * and particle lists are shared by the whole process, so the constructor resets the statics before
 * each test.
 */
using Platform;

[Collection("Engine")]
public sealed class MotionDemoSceneTests
{
    public MotionDemoSceneTests() => GameStatics.ResetAll();

    /// <summary>
    /// Registers the demo's builder at scene index 1 and loads it at once, so its objects can be
    /// looked up on the next line without a frame in between.
    /// </summary>
    private static void Open(string demo)
    {
        SceneManager.RegisterScene(1, "Demo", DemoScenes.All[demo]);
        SceneManager.LoadSceneImmediate(1);
    }

    [Fact]
    public void AnimationDemo_WalksWithFootfallsAndRests_WhenRun()
    {
        Open("animation");
        var walker = EngineObject.FindObjectOfType<DemoWalker>();
        var animator = walker.GetComponent<Animator>();
        var legL = walker.transform.Find("Hips/LegL");
        float minPitch = 0f, maxPitch = 0f;
        for (int i = 0; i < 150; i++)
        {
            Engine.Step(1f / 60f);
            float x = QuaternionEx.ToEuler(legL.localRotation).X;
            // Folds the angle into -180..180, so a backward swing read as 330 becomes -30. Without
            // this the minimum would never go below zero.
            if (x > 180f) x -= 360f;
            minPitch = MathF.Min(minPitch, x);
            maxPitch = MathF.Max(maxPitch, x);
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Five footfalls are due in the 150 frames; one either way is allowed for where the count
        // starts and stops.
        Assert.InRange(walker.steps, 4, 6); // two footfalls a second for 2.5 s
        Assert.True(minPitch < -25f && maxPitch > 25f, $"leg swing {minPitch}..{maxPitch}");
        for (int i = 0; i < 60; i++) Engine.Step(1f / 60f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.NotNull(Camera.main);
        Assert.DoesNotContain(Debug.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void TweenDemo_KeepsEveryCubeMoving_WhenRun()
    {
        Open("tween");
        var row = GameObject.Find("Row").transform;
        var heights = new float[row.childCount];
        Engine.Step(1f / 60f);
        // Heights are taken after one frame, once the tweens have begun, and compared 200 frames
        // later. The comparison is exact, so a change to the tween periods could bring a cube back
        // to its sampled height and fail the test.
        for (int i = 0; i < heights.Length; i++) heights[i] = row.GetChild(i).localPosition.Y;
        for (int i = 0; i < 200; i++) Engine.Step(1f / 60f);
        for (int i = 0; i < heights.Length; i++) Assert.NotEqual(heights[i], row.GetChild(i).localPosition.Y);
        Assert.Equal(2 * heights.Length, Tweens.ActiveCount);
        Assert.NotNull(Camera.main);
    }

    [Fact]
    public void ParticleDemo_ShowsAllThreeEmitters_WhenRun()
    {
        Open("particles");
        // 100 frames are about 1.67 s, so the count falls shortly after a repeat of the burst,
        // while its particles are fresh.
        for (int i = 0; i < 100; i++) Engine.Step(1f / 60f); // the burst repeats every 1.5 s
        Assert.Equal(3, ParticleSystem.Active.Count);
        foreach (var ps in ParticleSystem.Active) Assert.True(ps.ParticleCount > 10, ps.name + " has " + ps.ParticleCount);
        Assert.NotNull(Camera.main);
    }
}
