/*
 * Compares the easing curves with hand-computed values at half time and checks that the listed
 * curves start at 0 and end at 1. A single theory covers them, so a new curve needs only another
 * row.
 */
using Platform;

public sealed class EaseTests
{
    // Values at half time, worked out by hand from each formula.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]   // 1 - cos(π/4)
    [InlineData(Ease.OutSine, 0.7071068f)]  // sin(π/4)
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]  // 0.25 · (2.70158 · -0.5 + 1.70158) + 1
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutElastic, 1.015625f)] // 2^-5 · sin(150°) + 1
    [InlineData(Ease.OutBounce, 0.765625f)]  // 7.5625 · (0.5 - 1.5/2.75)² + 0.75
    public void Evaluate_MatchesFormula_WhenAtHalfTime(Ease ease, float expected)
    {
        // InBack mirrors OutBack, so its value is 1 - 1.0876975 = -0.0876975; results outside 0 to
        // 1 are expected for such curves.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }
}
