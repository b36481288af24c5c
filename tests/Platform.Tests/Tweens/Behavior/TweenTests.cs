/*
 * Drives tweens with hand-fed frame times through Engine.Step and checks the values they write,
 * when they end and which callbacks run. Tweens come either from transform shortcuts such as
 * DOScale or from Tweens.To, which takes a getter, a setter, an end value and a duration. Engine
 * state is shared, so the constructor resets it before each test and the class belongs to the
 * "Engine" collection. The nested TweenMaker behaviour covers a tween born inside a frame's own
 * Update.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class TweenTests
{
    public TweenTests() => Engine.Reset();

    [Fact]
    public void DefaultEase_GivesThreeQuartersOfTheChange_WhenHalfTheDurationHasPassed()
    {
        var go = new GameObject("Cube");
        go.transform.DOLocalMoveY(10f, 1f);
        float value = 0f;
        // Same ease on a longer tween: at 1 s of 2 s it is 0.75 of the way to 20, the 15 asserted
        // last, while the 1 s move has already landed exactly on 10.
        Tweens.To(go, () => value, v => value = v, 20f, 2f);
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        // 1 - (1 - 0.5)² = 0.75 of the way (out-quadratic).
        Assert.Equal(7.5f, go.transform.localPosition.Y, 4);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Engine.Step(0.5f);
        Assert.Equal(10f, go.transform.localPosition.Y);
        Assert.Equal(15f, value, 4);
    }

    [Fact]
    public void LatestStarted_WinsWhileOverlappingAndEndsLast_WhenTwoTweensShareATarget()
    {
        var t = new GameObject("Sphere").transform;
        bool firstDone = false, secondDone = false;
        // Linear easing keeps the sums plain: the scale runs from 1 to 2, so a quarter second
        // gives 1.25.
        t.DOScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => firstDone = true);
        Engine.Step(0.25f);
        Assert.Equal(1.25f, t.localScale.X, 4);
        var second = t.DOScale(new Vector3(4f, 4f, 4f), 1f).SetEase(Ease.Linear).OnComplete(() => secondDone = true);
        Engine.Step(0.25f);
        // The first writes 1.5, then the second starts from there and writes a quarter of the way to 4.
        Assert.Equal(1.5f + 2.5f * 0.25f, t.localScale.X, 4);
        // The first tween reaches its full second here and completes. The second has played 0.75
        // s, and its value 1.5 + 2.5 × 0.75 = 3.375 must survive the first one's final write of 2.
        Engine.Step(0.5f);
        Assert.True(firstDone);
        Assert.False(secondDone);
        Assert.Equal(1.5f + 2.5f * 0.75f, t.localScale.X, 4);
        Engine.Step(0.25f);
        Assert.True(secondDone);
        Assert.False(second.IsActive());
        Assert.Equal(new Vector3(4f, 4f, 4f), t.localScale);
        // One more frame after both have ended shows that nothing writes the scale any longer.
        Engine.Step(0.25f);
        Assert.Equal(new Vector3(4f, 4f, 4f), t.localScale);
    }

    [Fact]
    public void Tween_EndsQuietly_WhenTargetIsDestroyed()
    {
        var go = new GameObject("Creature");
        var t = go.transform;
        int completed = 0, writesAfterDeath = 0;
        bool dead = false;
        t.DOScale(0.1f, 3f).OnComplete(() => completed++);
        // The getter returns a constant and the setter only counts, so this tween never touches
        // the destroyed object itself; a write after death shows up in the counter instead of as
        // an error.
        var custom = Tweens.To(go, () => 0f, v => { if (dead) writesAfterDeath++; }, 1f, 3f).OnComplete(() => completed++);
        Engine.Step(0.5f);
        EngineObject.Destroy(go);
        // The destroy gets one frame to take effect before writes start to count, so a write in
        // this frame would not fail the test.
        Engine.Step(0.1f);
        dead = true;
        // 60 steps of 0.1 s are 6 s, twice the tween's duration, so a tween still alive would have
        // completed by now.
        for (int i = 0; i < 60; i++) Engine.Step(0.1f);
        Assert.Equal(0, completed);
        Assert.Equal(0, writesAfterDeath);
        Assert.False(custom.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void RealTimeTween_Advances_WhenTimeScaleIsZero()
    {
        float real = 0f, scaled = 0f;
        // SetUpdate(true) puts this tween on unscaled time; the next one lacks it and must stay at
        // 0 while the time scale is 0. A null target ties neither to an object's life.
        Tweens.To(null, () => real, v => real = v, 1f, 1f).SetUpdate(true).SetEase(Ease.Linear);
        Tweens.To(null, () => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Time.timeScale = 0f;
        Engine.Step(0.5f);
        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, scaled);
        Engine.Step(0.5f);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void StartValue_IsReadAfterDelay_WhenValueChangesDuringIt()
    {
        var t = new GameObject("Pad").transform;
        t.DOLocalMoveY(10f, 1f).SetDelay(0.5f);
        Engine.Step(0.25f);
        Assert.Equal(0f, t.localPosition.Y);
        // X and Z change too, to show that the Y tween leaves the other axes alone. Had the start
        // been read at creation, Y would run from 0 and end the test at 7.5 instead of 8.5.
        t.localPosition = new Vector3(3f, 4f, 5f);
        Engine.Step(0.25f); // the delay is over: starts from 4
        Engine.Step(0.5f);
        Assert.Equal(new Vector3(3f, 4f + 6f * 0.75f, 5f), t.localPosition);
    }

    [Fact]
    public void Tween_MadeDuringUpdate_StartsWithoutAdvancingInThatFrame()
    {
        var go = new GameObject("Maker");
        var maker = go.AddComponent<TweenMaker>();
        // TweenMaker.Update creates the tween within this step. If the same 0.25 s also counted
        // for the tween, Y would already be above 0 here, and 9.375 instead of 7.5 after the next
        // step.
        Engine.Step(0.25f);
        Assert.True(maker.made);
        Assert.Equal(0f, go.transform.localPosition.Y);
        Engine.Step(0.5f);
        Assert.Equal(7.5f, go.transform.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 2f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2f)]
    [InlineData(LoopType.Incremental, 3, 6f)]
    public void Loops_EndWhereTheLoopTypeLeadsThem_WhenAllLoopsHavePlayed(LoopType type, int loops, float end)
    {
        float v = 0f;
        int completed = 0;
        Tweens.To(null, () => v, x => v = x, 2f, 1f).SetLoops(loops, type).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Four steps make one loop, so this stops a quarter second short of the end: completion
        // must come once, after the last loop, not after each. From 0 to 2, an even yoyo count
        // ends back at 0, an odd one at 2, and three incremental loops add up to 6.
        for (int i = 0; i < loops * 4 - 1; i++) Engine.Step(0.25f);
        Assert.Equal(0, completed);
        Engine.Step(0.25f);
        Assert.Equal(1, completed);
        Assert.Equal(end, v, 4);
    }

    [Fact]
    public void Yoyo_GoesBack_WhenInSecondLoop()
    {
        float v = 0f;
        // A loop count of -1 plays without end. Five steps are one loop plus a quarter, so the
        // value has come back from 2 to 1.5; the 400 steps after that are 100 more loops and must
        // not end it.
        Tweens.To(null, () => v, x => v = x, 2f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        for (int i = 0; i < 5; i++) Engine.Step(0.25f);
        Assert.Equal(1.5f, v, 4);
        for (int i = 0; i < 400; i++) Engine.Step(0.25f);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_JumpsToEndAndCompletes_WhenAskedToComplete()
    {
        var t = new GameObject("Sphere").transform;
        int completed = 0;
        t.DOScale(5f, 1f).OnComplete(() => completed++);
        t.DOLocalMoveY(3f, 1f).OnComplete(() => completed++);
        Engine.Step(0.25f);
        // Killing by target reaches both tweens on the transform and returns how many there were.
        // With complete set, each writes its end value and runs its callback at once, without
        // another step.
        Assert.Equal(2, Tweens.Kill(t, complete: true));
        Assert.Equal(new Vector3(5f, 5f, 5f), t.localScale);
        Assert.Equal(3f, t.localPosition.Y);
        Assert.Equal(2, completed);

        var quiet = t.DOScale(1f, 1f).OnComplete(() => completed++);
        Engine.Step(0.25f);
        // A plain kill leaves the value where it was: 5 to 1 with the default ease is at 3.25
        // after a quarter second. The callback count stays at 2.
        quiet.Kill();
        Engine.Step(1f);
        Assert.Equal(2, completed);
        Assert.False(quiet.IsPlaying());
        Assert.True(t.localScale.X > 1f && t.localScale.X < 5f);
    }

    [Fact]
    public void OnUpdate_RunsAfterEveryWrite_WhenSet()
    {
        float v = 0f;
        var seen = new List<float>();
        Tweens.To(null, () => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(v));
        // The tween lasts two of these four steps. Each recorded value is the one just written,
        // and the two later steps add nothing.
        for (int i = 0; i < 4; i++) Engine.Step(0.25f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
    }

    private sealed class TweenMaker : Behaviour
    {
        public bool made;

        public override void Update()
        {
            // Update runs in every step, so without this guard each frame would start another
            // tween on the same axis.
            if (made) return;
            made = true;
            transform.DOLocalMoveY(10f, 1f);
        }
    }
}
