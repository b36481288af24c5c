/*
 * Checks how AnimationCurve interpolates and how it keeps its keys. The evaluation cases compare
 * single points with values worked out by hand, inside the key range and beyond both ends, where
 * the curve holds its end value. The others build curves through the constructor, the Linear and
 * EaseInOut factories or AddKey, and look at key order, the tangents chosen for keys added without
 * them, refused duplicates and the empty curve. No engine step is involved, so the tests need no
 * shared setup.
 */
using Platform;

public sealed class AnimationCurveTests
{
    // Keys (time, value, in, out): (0, 0, 0, 2), (1, 1, 0, 0), (3, -1, -1, 0).
    private static AnimationCurve ThreeKeys() => new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(1f, 1f, 0f, 0f),
        new Keyframe(3f, -1f, -1f, 0f));

    // Values worked out by hand from the cubic Hermite basis h00 = 2s³-3s²+1, h10 = s³-2s²+s, h01 = -2s³+3s²,
    // h11 = s³-s², with tangents scaled by the segment length.
    [Theory]
    [InlineData(-5f, 0f)]        // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4375f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.78125f)]
    [InlineData(2f, 0.25f)]
    [InlineData(2.5f, -0.40625f)]
    [InlineData(3f, -1f)]
    [InlineData(40f, -1f)]       // after the last key: its value
    public void Evaluate_MatchesHermite_WhenBetweenOrOutsideKeys(float time, float expected)
    {
        // At time 2 the segment runs from 1 to 3, so s = 0.5 and the length is 2. That gives 0.5 *
        // 1 + 0.5 * -1 + (-0.125) * 2 * -1 = 0.25.
        Assert.Equal(expected, ThreeKeys().Evaluate(time), 5);
    }

    [Fact]
    public void LastKeyTime_IsTimeOfLastKey_WhenKeysGivenOutOfOrder()
    {
        // The latest key comes first here, so the curve has to sort by time for its last index to
        // be its last moment.
        var c = new AnimationCurve(new Keyframe(2.5f, 1f), new Keyframe(0f, 0f), new Keyframe(1f, 3f));
        Assert.Equal(2.5f, c.lastKeyTime);
        Assert.Equal(2.5f, c[c.length - 1].time);
        Assert.Equal(new[] { 0f, 1f, 2.5f }, c.keys.Select(k => k.time));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, 4.5f)]
    [InlineData(4f, 6f)]
    [InlineData(9f, 6f)]
    public void Linear_IsStraightLine_WhenBetweenEnds(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 4f, 6f).Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)] // 3s² - 2s³ at s = 0.25
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_IsSmoothStep_WhenBetweenEnds(float time, float expected)
    {
        // Flat tangents at both ends reduce the Hermite form to 3s² - 2s³, which is 0.84375 at s =
        // 0.75.
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);
    }

    [Fact]
    public void AddKey_MakesPeakFlat_WhenKeyIsHigherThanNeighbours()
    {
        // The pop-in curve of the UI: 0 → 1.1 at mid-time → 1.
        var c = new AnimationCurve();
        c.AddKey(0f, 0f);
        c.AddKey(0.5f, 1.1f);
        c.AddKey(1f, 1f);
        // The key stands above both neighbours, so any slope there would carry the curve past 1.1
        // on one side. The sweep below checks that, with a little room for rounding.
        Assert.Equal(0f, c[1].inTangent);
        Assert.Equal(0f, c[1].outTangent);
        Assert.Equal(1.1f, c.Evaluate(0.5f), 5);
        for (float t = 0f; t <= 1f; t += 0.01f) Assert.True(c.Evaluate(t) <= 1.1f + 1e-5f, "overshoot at " + t);
        Assert.Equal(1f, c.Evaluate(1.2f));
    }

    [Fact]
    public void AddKey_GivesTwoKeysAStraightLine_WhenAddedWithoutTangents()
    {
        var c = new AnimationCurve();
        c.AddKey(0f, 0f);
        c.AddKey(2f, 4f);
        Assert.Equal(1f, c.Evaluate(0.5f), 5);
        // A key at a time already taken is refused with -1, and the key count stays at 2.
        Assert.Equal(-1, c.AddKey(2f, 9f));
        Assert.Equal(2, c.length);
    }

    [Fact]
    public void Evaluate_HoldsLeftValue_WhenTangentIsInfinite()
    {
        // An infinite tangent turns the segment into a step: it keeps 1 right up to the next key
        // and jumps to 5 exactly on it.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void RemoveKey_LeavesEmptyCurveAtZero_WhenAllKeysRemoved()
    {
        var c = AnimationCurve.Linear(0f, 3f, 1f, 4f);
        while (c.length > 0) c.RemoveKey(0);
        Assert.Equal(0f, c.Evaluate(0.5f));
        Assert.Equal(0f, c.lastKeyTime);
    }
}
