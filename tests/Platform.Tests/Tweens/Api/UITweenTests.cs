/*
 * Covers UI tweens, namely counting text and image fill, and the reuse of tween objects marked
 * recyclable. Tests start a tween, advance it with 1/60 s engine steps past its duration, and
 * check the final value or the object's identity. The allocation tests first run the same work
 * unmeasured, so that pools are filled, and then demand zero bytes. Both classes reset the engine
 * before a test.
 */
using Platform;

[Collection("Engine")]
public sealed class UITweenTests
{
    public UITweenTests() => Engine.Reset();

    [Fact]
    public void Counter_WritesWholeNumbers_AndEndsOnTheTarget_LatestCountWinning()
    {
        var text = new GameObject("t", typeof(RectTransform)).AddComponent<Text>();
        text.DOCounter(0, 250, 1f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            Engine.Step(1f / 60f);
            seen.Add(text.text);
        }
        Assert.All(seen, s => Assert.Matches("^[0-9]+$", s));
        // A second count started mid-way ends last, on its own target.
        text.DOCounter(int.Parse(text.text), 150, 1f);
        // Seventy frames pass the end of both counts. The older one aims at 250, so a final 150
        // shows that it no longer writes.
        for (int i = 0; i < 70; i++) Engine.Step(1f / 60f);
        Assert.Equal("150", text.text);
    }

    /// <summary>
    /// Covers counting up and down, crossing zero, equal ends, and the top of the int range, where
    /// a rounded float could overshoot int.MaxValue.
    /// </summary>
    public static TheoryData<int, int> Counts => new()
    {
        { 0, 250 },
        { 250, 0 },
        { -40, 40 },
        { 7, 7 },
        // Past 2^24 a float has no room for every whole number: the end must still be the very number.
        { 16_777_216, 20_000_001 },
        { int.MaxValue - 1000, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Counter_PassesOnlyWholeNumbersBetweenItsEnds_AndEndsExactlyOnTheTarget(int from, int to)
    {
        var text = new GameObject("t", typeof(RectTransform)).AddComponent<Text>();
        text.DOCounter(from, to, 0.5f);
        // The start value must be in the text at once, before a frame has run.
        Assert.Equal(from, long.Parse(text.text));
        for (int i = 0; i < 40; i++)
        {
            Engine.Step(1f / 60f);
            // Parsed as long so that a value beyond int.MaxValue fails the range check with its
            // number instead of failing to parse.
            long shown = long.Parse(text.Chars);
            Assert.InRange(shown, Math.Min(from, to), Math.Max(from, to));
        }
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.text);
    }

    [Fact]
    public void Counters_AllocateNothing_WhileTheyCount_OnceTheirTweensAreRecycled()
    {
        var text = new GameObject("t", typeof(RectTransform)).AddComponent<Text>();
        int money = 0;
        // A coin every few frames, each starting a count from where the money was, as the game's counter does.
        void Frame()
        {
            if (Engine.FrameIndex % 7 == 0)
            {
                text.DOCounter(money, money + 35, 1f).SetRecyclable();
                money += 35;
            }
            Engine.Step(1f / 60f);
            // Layout is part of the frame, so any memory it takes for the changed digits counts as
            // well.
            text.EnsureLayout();
        }
        // Warm-up: the early counts create the tweens and buffers that later ones reuse.
        for (int i = 0; i < 200; i++) Frame();

        Assert.Equal(0, SteadyAllocations.Least(300, Frame));
        // Guards against an empty success. More than 2000 takes 58 coins of 35, so over 400 frames
        // must really have run, and the shown number must have followed.
        Assert.True(money > 2000 && long.Parse(text.Chars) > 1000, "the counter counted");
    }

    [Fact]
    public void FillAmount_ReachesTheTarget_AndADestroyedImageEndsQuietly()
    {
        var image = new GameObject("i", typeof(RectTransform)).AddComponent<Image>();
        image.fillAmount = 0f;
        image.DOFillAmount(1f, 0.5f);
        for (int i = 0; i < 40; i++) Engine.Step(1f / 60f);
        Assert.Equal(1f, image.fillAmount);

        var gone = new GameObject("g", typeof(RectTransform)).AddComponent<Image>();
        gone.DOFillAmount(0.2f, 0.5f);
        // Destroyed while its tween still has its full 0.5 s to go; the 40 frames after it carry
        // time past that end, and no error may be logged.
        EngineObject.Destroy(gone.gameObject);
        for (int i = 0; i < 40; i++) Engine.Step(1f / 60f);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }
}

[Collection("Engine")]
public sealed class RecyclableTweenTests
{
    public RecyclableTweenTests() => Engine.Reset();

    [Fact]
    public void RecyclableTweens_AreReused_AndOrdinaryOnesAreNot()
    {
        var t = new GameObject("t").transform;
        var first = t.DOScale(2f, 0.1f).SetRecyclable();
        // Ten frames exceed the 0.1 s duration, so the first tween has ended and its object is
        // free for the next call.
        for (int i = 0; i < 10; i++) Engine.Step(1f / 60f);
        Assert.Equal(2f, t.localScale.X, 4);
        // Not marked recyclable, although it reuses an object that was: the mark must be cleared
        // on reuse, or the third tween would get this object again.
        var second = t.DOLocalMoveY(3f, 0.1f);
        Assert.Same(first, second); // the ended recyclable tween object came back
        for (int i = 0; i < 10; i++) Engine.Step(1f / 60f);
        Assert.Equal(3f, t.localPosition.Y, 4);
        Assert.Equal(2f, t.localScale.X, 4); // nothing of the old tween survived its reuse
        var third = t.DOScale(1f, 0.1f);
        Assert.NotSame(second, third); // an ordinary tween is never handed out again
    }

    [Fact]
    public void RepeatedRecyclableEffects_AllocateNothing()
    {
        var t = new GameObject("t").transform;
        for (int round = 0; round < 3; round++)
        {
            // Counts only the current thread's allocations, so work on other threads cannot
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.DOScale(0.1f, 0.05f).SetRecyclable();
            t.DOLocalMoveY(-0.3f, 0.05f).SetRecyclable();
            // Six frames make 0.1 s, twice the tweens' duration, so both have ended before the
            // next round asks for new ones.
            for (int i = 0; i < 6; i++) Engine.Step(1f / 60f);
            t.localScale = System.Numerics.Vector3.One;
            // Only the third round is held to zero; the first two may allocate while the pool
            // fills and code runs for the first time.
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
