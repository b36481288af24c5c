using Desktop;

/// <summary>
/// The renderers' loading after the first frame: nothing in the loading screen's first frame, a frame's budget
/// of steps in each later one, in order, and everything at once as soon as a frame draws the scene. A step's cost
/// counts the GL work it left queued, and a step that needs a frame to itself waits for a fresh one.
/// </summary>
[Collection("Engine")]
public sealed class DeferredLoadingTests : IDisposable
{
    private readonly Action _wait = FrameBudget.WaitForGl;

    public DeferredLoadingTests()
    {
        DeferredLoading.Clear();
        FrameBudget.Reset();
    }

    /// <summary>One drawn frame's loading.</summary>
    private static void Frame(bool sceneDrawn)
    {
        FrameBudget.BeginFrame();
        DeferredLoading.Step(sceneDrawn);
    }

    public void Dispose()
    {
        FrameBudget.WaitForGl = _wait;
        DeferredLoading.Clear();
        FrameBudget.Reset();
    }

    [Fact]
    public void Steps_skip_the_first_frame_spread_over_later_ones_and_finish_before_the_scene_draws()
    {
        var done = new List<int>();
        DeferredLoading.Add(Enumerable.Range(0, 8).Select(i => (Action)(() =>
        {
            done.Add(i);
            Thread.Sleep(5);
        })));
        Frame(sceneDrawn: false);
        Assert.Empty(done);

        Frame(sceneDrawn: false);
        // A 12 ms budget holds at most three steps of 5 ms or more.
        Assert.InRange(done.Count, 1, 3);
        Assert.Equal(Enumerable.Range(0, done.Count), done);
        Assert.Equal(8 - done.Count, DeferredLoading.Pending);

        Frame(sceneDrawn: true);
        Assert.Equal(Enumerable.Range(0, 8), done);
        Assert.Equal(0, DeferredLoading.Pending);
    }

    [Fact]
    public void Steps_are_charged_the_GL_work_they_queue_and_a_lone_step_waits_for_a_fresh_frame()
    {
        var done = new List<string>();
        // Steps that return at once but leave the GL 5 ms of work each.
        FrameBudget.WaitForGl = () => Thread.Sleep(5);
        DeferredLoading.Add(Enumerable.Range(0, 6).Select(i => (Action)(() => done.Add("quick " + i))));
        DeferredLoading.Add(new[] { DeferredLoading.Alone(() => done.Add("lone")), () => done.Add("after") });
        Frame(sceneDrawn: false);
        Assert.Empty(done);

        Frame(sceneDrawn: false);
        Assert.InRange(done.Count, 1, 3);

        // Frames go on until the quick ones are done; the lone one is never begun after another step.
        for (int frame = 0; frame < 6 && done.Count < 6; frame++)
        {
            int before = done.Count;
            Frame(sceneDrawn: false);
            Assert.InRange(done.Count - before, 1, 3);
            Assert.DoesNotContain("lone", done);
        }
        Assert.Equal(6, done.Count);
        Assert.Equal(2, DeferredLoading.Pending);

        Frame(sceneDrawn: false);
        Assert.Equal("lone", done[6]);
    }

    [Fact]
    public void A_frame_after_a_heavy_game_step_keeps_only_a_small_piece_of_its_budget()
    {
        FrameBudget.WaitForGl = () => Thread.Sleep(5);
        var work = new Queue<Action>(Enumerable.Range(0, 20).Select(_ => (Action)(() => { })));
        FrameBudget.BeginFrame(); // the first frame: unlimited
        FrameBudget.NoteStep(25);
        FrameBudget.BeginFrame();
        // No warm-up draw (which needs 9 ms left) begins, and of other work a single piece.
        Assert.Equal(0, FrameBudget.Run(work, SceneRenderer.WarmUpStartMs));
        Assert.Equal(1, FrameBudget.Run(work));

        FrameBudget.NoteStep(1);
        FrameBudget.BeginFrame();
        Assert.Equal(1, FrameBudget.Run(work, SceneRenderer.WarmUpStartMs));
    }
}
