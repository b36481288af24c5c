using Desktop;

/// <summary>
/// The renderers' loading after the first frame: nothing in the loading screen's first frame, a frame's budget
/// of steps in each later one, in order, and everything at once as soon as a frame draws the scene.
/// </summary>
[Collection("Engine")]
public sealed class DeferredLoadingTests
{
    [Fact]
    public void Steps_skip_the_first_frame_spread_over_later_ones_and_finish_before_the_scene_draws()
    {
        var done = new List<int>();
        DeferredLoading.Clear();
        FrameBudget.Reset();
        try
        {
            DeferredLoading.Add(Enumerable.Range(0, 8).Select(i => (Action)(() =>
            {
                done.Add(i);
                Thread.Sleep(5);
            })));
            FrameBudget.BeginFrame();
            DeferredLoading.Step(sceneDrawn: false);
            Assert.Empty(done);

            FrameBudget.BeginFrame();
            DeferredLoading.Step(sceneDrawn: false);
            // A 12 ms budget holds at most three steps of 5 ms or more.
            Assert.InRange(done.Count, 1, 3);
            Assert.Equal(Enumerable.Range(0, done.Count), done);
            Assert.Equal(8 - done.Count, DeferredLoading.Pending);

            FrameBudget.BeginFrame();
            DeferredLoading.Step(sceneDrawn: true);
            Assert.Equal(Enumerable.Range(0, 8), done);
            Assert.Equal(0, DeferredLoading.Pending);
        }
        finally
        {
            DeferredLoading.Clear();
            FrameBudget.Reset();
        }
    }
}
