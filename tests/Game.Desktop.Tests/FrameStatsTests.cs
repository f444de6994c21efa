using Game.Desktop;

namespace Game.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Leaves_out_the_warm_up_and_reports_mean_p99_and_max()
    {
        var stats = new FrameStats(warmUpFrames: 2);
        stats.Add(500);
        stats.Add(400);
        // 100 steady frames: 98 of 1 ms, one of 7 ms and one of 9 ms.
        for (int i = 0; i < 98; i++) stats.Add(1);
        stats.Add(7);
        stats.Add(9);
        var (mean, p99, max) = stats.Summary();
        Assert.Equal(100, stats.Count);
        Assert.Equal(1.14, mean, 6);
        Assert.Equal(7, p99);
        Assert.Equal(9, max);
        Assert.Equal("frames 100 (after 2 warm-up), mean 1.14 ms, p99 7.00 ms, max 9.00 ms", stats.Format());
    }

    [Fact]
    public void No_frames_give_zeros()
    {
        Assert.Equal((0.0, 0.0, 0.0), new FrameStats().Summary());
    }
}
