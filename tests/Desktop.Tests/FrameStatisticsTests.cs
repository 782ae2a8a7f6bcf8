/*
 * Checks the frame-time collector and the text report built from it. Most tests feed frames by
 * hand through Add, so the expected medians, percentiles and averages can be worked out exactly;
 * two drive Mark, which turns successive calls into frames. Stage timings are optional per frame,
 * and the last two tests pin down when the report includes them.
 */
using VoxelVolley.Engine.Desktop;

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

    /// <summary>
    /// Nearest rank takes the value at position ceil(p/100 × n) of the sorted frames and never
    /// interpolates. For 1, 3, 5 the 90th percentile is at ceil(2.7) = 3, giving 5; for nine 4s and
    /// a 40 it is position 9, still 4, while the 99th is position 10, giving 40. An even count
    /// averages the two middle frames, so 2 and 8 give 5.
    /// </summary>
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

    /// <summary>
    /// The mark at which the condition first holds only opens the first frame. With 4, marks 0 to 3
    /// are ignored, mark 4 starts and marks 5 to 9 close five frames; with 10 the condition never
    /// holds and nothing counts.
    /// </summary>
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
        // Sorted, the times are 2, 3, 3.5 and 12.5, so the median is (3 + 3.5) / 2 = 3.25 and rank
        // ceil(3.6) = 4 is the maximum. The bytes add up to 4,400, or 1,100 a frame. Frames are
        // numbered from 1 in the order added.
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
        // Closes the frame holding the sleep and the array; the next call closes a nearly empty
        // one, so three marks make two frames.
        stats.Mark();
        stats.Mark();

        Assert.Equal(2, stats.Frames);
        Assert.True(stats.Percentile(100) >= 15, stats.Report());
        // The array costs its 100,000 bytes plus a small object header, so only the leading digits
        // are compared.
        Assert.Contains("most in one frame 100,0", stats.Report(), StringComparison.Ordinal);
        GC.KeepAlive(garbage);
    }

    [Fact]
    public void With_stages_the_report_gives_the_median_frames_stages_and_each_stages_own_median()
    {
        // Each stage median is taken on its own: 3D sorts to 2, 9, 20, 25 and gives 14.5, which no
        // single frame had.
        var stats = new FrameStatistics();
        stats.Add(30.0, 0, new FrameStages(1.0, 20.0, 4.0, 5.0, 150, 60, 70_000, 300));
        stats.Add(10.0, 0, new FrameStages(3.0, 2.0, 1.0, 4.0, 100, 40, 50_000, 200));
        stats.Add(20.0, 0, new FrameStages(2.0, 9.0, 6.0, 3.0, 120, 50, 60_000, 250));
        stats.Add(40.0, 0, new FrameStages(4.0, 25.0, 2.0, 9.0, 160, 70, 80_000, 350));

        var report = stats.Report();

        // Frames of 10, 20, 30 and 40 ms: the lower middle one (20 ms, the third added) is the median frame.
        Assert.Contains("Stages of the median frame (frame 3, 20.00 ms): update 2.00 ms, 3D 9.00 ms, UI 6.00 ms, end of frame 3.00 ms; 170 draw calls (3D 120, UI 50), 60,000 triangles, 250 glyphs.", report, StringComparison.Ordinal);
        Assert.Contains("Stage medians: update 2.50 ms, 3D 14.50 ms, UI 3.00 ms, end of frame 4.50 ms; 190 draw calls (3D 135, UI 55), 65,000 triangles, 275 glyphs.", report, StringComparison.Ordinal);
        Assert.Contains("Memory: peak resident ", report, StringComparison.Ordinal);
    }

    [Fact]
    public void Stages_are_left_out_of_the_report_unless_every_frame_had_them()
    {
        var stats = new FrameStatistics();
        stats.Add(10.0, 0);
        stats.Add(20.0, 0, new FrameStages(1, 1, 1, 1, 1, 1, 1, 1));

        Assert.False(stats.HasStages);
        Assert.DoesNotContain("Stage", stats.Report(), StringComparison.Ordinal);
    }
}
