/*
 * Checks the figures FrameStats gathers and the exact text it prints. Each test feeds frame times
 * in milliseconds through Add, the first few of which are dropped as warm-up, and then reads
 * Summary, MeanLoad or Format. Skipped frames and holds stay out of the mean.
 */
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
        // The mean is (98 + 7 + 9) / 100 = 1.14. In sorted order the 99th of 100 values is 7, so
        // p99 differs from the maximum.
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
        // With nothing counted there is no mean to divide out and no value to pick, so the result
        // has to be zeros, not NaN or an exception.
        Assert.Equal((0.0, 0.0, 0.0), new FrameStats().Summary());
    }

    [Fact]
    public void The_screenshot_frame_is_left_out_and_the_worst_frame_is_named_by_step_and_scene()
    {
        var stats = new FrameStats(warmUpFrames: 1);
        stats.Add(300, 1, "Title");
        stats.Add(2, 2, "Title");
        // The frame number in the text includes the warm-up, so this third Add is frame 3 although
        // it is the second one counted. The mean is (2 + 40 + 3) / 3 = 15.
        stats.Add(40, 9, "Main", logicMs: 31.5);
        stats.Add(3, 10, "Main");
        stats.Skip(); // the frame that wrote the PNG
        stats.AddHold(25);
        stats.AddHold(60);
        stats.FirstFrameMs = 412.4;
        var (mean, _, max) = stats.Summary();
        Assert.Equal(3, stats.Count);
        Assert.Equal(15, mean, 6);
        Assert.Equal(40, max);
        Assert.Equal(
            "frames 3 (after 1 warm-up), mean 15.00 ms, p99 40.00 ms, max 40.00 ms; worst at step 9 (frame 3) in Main, 31.50 ms of it logic\n" +
            "waited for pictures 2 times, 85 ms in all, longest 60 ms\n" +
            "first frame 412 ms after start",
            stats.Format());
    }

    [Fact]
    public void The_draw_load_is_the_mean_over_the_counted_frames()
    {
        var stats = new FrameStats(warmUpFrames: 1);
        // This large load falls into the warm-up; the other two give (100 + 300) / 2 = 200 quads.
        stats.Add(1, load: new DrawLoad(1000, 1000, 1e7));
        stats.Add(1, load: new DrawLoad(100, 40, 2000));
        stats.Add(1, load: new DrawLoad(300, 60, 4000));
        Assert.Equal(new DrawLoad(200, 50, 3000), stats.MeanLoad);
        Assert.EndsWith("\ndraw per frame: quads 200, glyphs 50, pixels 3000", stats.Format());
    }
}
