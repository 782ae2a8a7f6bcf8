namespace VoxelVolley.Desktop.Tests;

/// <summary>The summary that --stats prints: median, nearest-rank percentiles, the worst frame, allocations.</summary>
public sealed class FrameStatisticsTests
{
    public static TheoryData<double[], double, double, double> Samples => new()
    {
        // frame times in milliseconds, median, 90th and 99th percentile
        { Enumerable.Range(1, 100).Select(i => (double)i).ToArray(), 50.5, 90, 99 },
        { new double[] { 5, 1, 3 }, 3, 5, 5 },
        { new double[] { 2, 8 }, 5, 8, 8 },
        { Enumerable.Repeat(4.0, 9).Append(40).ToArray(), 4, 4, 40 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_median_is_the_middle_frame_and_percentiles_go_by_nearest_rank(double[] frames, double median, double p90, double p99)
    {
        var stats = new FrameStatistics();
        foreach (var ms in frames) stats.Add(ms, 0);

        Assert.Equal(frames.Length, stats.Frames);
        Assert.Equal(median, stats.Median(), 9);
        Assert.Equal(p90, stats.Percentile(90), 9);
        Assert.Equal(p99, stats.Percentile(99), 9);
    }

    [Theory]
    [InlineData(0, 9)]
    [InlineData(4, 5)]
    [InlineData(10, 0)]
    public void Marks_before_the_start_condition_first_holds_are_left_out_and_every_one_after_counts(int heldFromMark, int counted)
    {
        var marks = 0;
        // The condition holds only at the starting mark: what follows counts all the same.
        var stats = new FrameStatistics { StartWhen = () => marks == heldFromMark };
        for (marks = 0; marks < 10; marks++) stats.Mark();

        Assert.Equal(counted, stats.Frames);
    }

    [Fact]
    public void The_report_names_the_worst_frame_and_the_bytes_allocated_per_frame()
    {
        var stats = new FrameStatistics();
        stats.Add(3.0, 100);
        stats.Add(12.5, 4_000);
        stats.Add(2.0, 0);
        stats.Add(3.5, 300);

        var report = stats.Report();

        Assert.Contains("Frame times over 4 frames, no frame cap: median 3.25 ms, 90th percentile 12.50 ms, 99th percentile 12.50 ms, maximum 12.50 ms (frame 2).", report, StringComparison.Ordinal);
        Assert.Contains("(GC.GetAllocatedBytesForCurrentThread): 1,100 bytes per frame on average, 4,400 in all; most in one frame 4,000 bytes (frame 2).", report, StringComparison.Ordinal);
    }

    [Fact]
    public void Marking_frame_boundaries_measures_each_frame_and_what_it_allocated()
    {
        var stats = new FrameStatistics();
        stats.Mark();
        var garbage = new byte[100_000];
        Thread.Sleep(20);
        stats.Mark();
        stats.Mark();

        Assert.Equal(2, stats.Frames);
        Assert.True(stats.Percentile(100) >= 15, stats.Report());
        Assert.Contains("most in one frame 100,0", stats.Report(), StringComparison.Ordinal);
        GC.KeepAlive(garbage);
    }
}
