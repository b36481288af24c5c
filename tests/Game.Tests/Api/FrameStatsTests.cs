/*
 * Checks the median update time that FrameStats reports, both for a run far longer than its sample
 * and for one of eight frames.
 */
using Desktop;

namespace Game.Tests.Api;

public sealed class FrameStatsTests
{
    [Fact]
    public void ALongRun_KeepsAFixedAmountOfMemory_AndItsMedianStaysTrue()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.SampleSize * 2; i++) stats.Add(i % 1000 / 100.0, 0); // fills the sample once

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2_000_000; i++) stats.Add(i % 1000 / 100.0, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The input cycles evenly through 0.00 to 9.99, so the true median lies near 5; the range
        // leaves room for sampling.
        Assert.InRange(stats.MedianUpdate, 4.8, 5.2);
    }

    [Fact]
    public void AShortRun_DropsOnlyItsFirstQuarter()
    {
        var stats = new FrameStats();
        foreach (var ms in new[] { 90.0, 1, 2, 3, 4, 5, 6, 7 }) stats.Add(ms, 0);

        Assert.Equal(5.0, stats.MedianUpdate); // 90 and 1 dropped as warm-up; the median of 2..7
    }
}
