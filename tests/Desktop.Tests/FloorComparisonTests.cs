/*
 * Checks the comparison tool from its parts up to its script: parsing a statistics report into
 * figures, writing a named section into a Markdown file, reading command-line options, and how the
 * shell script answers before any run. The tool's types come in through the floor alias. The
 * reports parsed here are produced by FrameStatistics itself, so a change to its wording that the
 * parser doesn't follow shows up as a failure.
 */
extern alias floor;

using VoxelVolley.Engine.Desktop;
using CompareOptions = floor::VoxelVolley.Floor.CompareOptions;
using Comparison = floor::VoxelVolley.Floor.Comparison;
using RunFigures = floor::VoxelVolley.Floor.RunFigures;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The floor comparison reads the game's --stats report and writes its figures into the README's marked section.</summary>
public sealed class FloorComparisonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each its own file and
    /// parallel runs don't collide.
    /// </summary>
    private readonly string _readme = Path.Combine(Path.GetTempPath(), "floor-readme-" + Guid.NewGuid().ToString("N") + ".md");

    /// <summary>
    /// File.Delete accepts a file that doesn't exist, so the tests that never write one pass
    /// through here as well.
    /// </summary>
    public void Dispose() => File.Delete(_readme);

    [Fact]
    public void Every_figure_of_the_report_is_read_back_from_its_lines()
    {
        var stats = new FrameStatistics();
        // This frame holds the median of the times, stages and counts, but not of the bytes:
        // 1,000, 3,000 and 5,000 have their middle in the third frame. The bytes are therefore
        // ranked on their own. With three samples the 99th percentile is the largest time, 30.
        stats.Add(20.0, 1_000, new FrameStages(2.0, 9.5, 3.25, 5.0, 140, 61, 65_432, 1_250));
        stats.Add(30.0, 5_000, new FrameStages(3.0, 14.0, 4.0, 9.0, 150, 70, 70_000, 1_300));
        stats.Add(10.0, 3_000, new FrameStages(1.0, 4.5, 2.5, 2.0, 130, 52, 60_000, 1_200));

        var figures = RunFigures.Parse(stats.Report(), out var problem);

        Assert.Null(problem);
        Assert.NotNull(figures);
        Assert.Equal((3, 20.0, 30.0), (figures.Frames, figures.Median, figures.P99));
        Assert.Equal((2.0, 9.5, 3.25, 5.0), (figures.Update, figures.Scene, figures.Ui, figures.End));
        Assert.Equal((140, 61, 65_432, 1_250), (figures.DrawCalls, figures.UiDrawCalls, figures.Triangles, figures.Glyphs));
        Assert.Equal(3_000, figures.MedianBytes);
        Assert.True(figures.PeakMegabytes > 0);
    }

    [Fact]
    public void A_report_without_stages_gives_no_figures_rather_than_zeros()
    {
        var stats = new FrameStatistics();
        stats.Add(20.0, 1_000);

        Assert.Null(RunFigures.Parse(stats.Report(), out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_section_replaces_its_own_markers_contents_and_is_added_at_the_end_when_new()
    {
        File.WriteAllText(_readme, "# Bench\n\n<!-- floor:before -->\nold figures\n<!-- /floor:before -->\n\nText after.\n");

        // The first call finds its markers and must leave the text around them untouched; the
        // second finds none, so it appends its section after a blank line.
        Comparison.WriteInto(_readme, "before", "new figures\n");
        Comparison.WriteInto(_readme, "after", "later figures\n");

        Assert.Equal(
            "# Bench\n\n<!-- floor:before -->\nnew figures\n<!-- /floor:before -->\n\nText after.\n\n<!-- floor:after -->\nlater figures\n<!-- /floor:after -->\n",
            File.ReadAllText(_readme));
    }

    [Theory]
    [InlineData("--before", "/nowhere/VoxelVolley", "/nowhere/VoxelVolley")]
    [InlineData("--rounds", "0", "--rounds")]
    [InlineData("--name", "a b", "--name")]
    [InlineData("--speed", "2", "--speed")]
    public void A_bad_option_is_refused_with_its_name(string option, string value, string named)
    {
        // The test assembly serves as a game path that exists, so the refusal comes from the
        // option under test. A bad path is named by its value, the other cases by their option.
        var game = typeof(FloorComparisonTests).Assembly.Location;

        var error = Assert.Throws<ArgumentException>(() => CompareOptions.Parse(["--game", game, option, value]));

        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void An_earlier_build_is_read_with_its_label()
    {
        var game = typeof(FloorComparisonTests).Assembly.Location;

        var options = CompareOptions.Parse(["--game", game, "--before", game, "--before-label", "before (abc123)"]);

        Assert.Equal((game, "before (abc123)"), (options.Before, options.BeforeLabel));
        Assert.Null(CompareOptions.Parse(["--game", game]).Before);
    }

    /// <summary>
    /// The script's first argument names the README section it writes: asked for help it must say how it is used
    /// and start nothing (it once began a whole comparison named "--help"), and any other dash word is refused.
    /// </summary>
    [Theory]
    [InlineData("--help", 0, "bench/floor/compare NAME")]
    [InlineData("-h", 0, "bench/floor/compare NAME")]
    [InlineData("--before", 2, "usage: bench/floor/compare NAME")]
    [InlineData("", 2, "usage: bench/floor/compare NAME")]
    public async Task The_compare_script_answers_a_request_for_help_or_a_missing_name_without_running(string argument, int exitCode, string says)
    {
        // The search climbs from the test output to the folder holding the solution file. At the
        // root of the drive GetDirectoryName gives null, which ends the loop with an exception
        // instead of spinning.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "VoxelVolley.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository above the tests");
        var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(root, "bench", "floor", "compare"));
        // An empty string stands for no argument at all, which is the missing-name case.
        if (argument.Length > 0) start.ArgumentList.Add(argument);
        using var script = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from before the wait, as a script that filled an unread pipe would
        // block and look like a started comparison.
        var output = script.StandardOutput.ReadToEndAsync();
        var error = script.StandardError.ReadToEndAsync();
        // A comparison builds for minutes; an answer takes a moment.
        if (!script.WaitForExit(60_000))
        {
            // Killing the whole tree also ends any builds the script has launched, which would
            // otherwise run on after the test.
            script.Kill(entireProcessTree: true);
            Assert.Fail($"bench/floor/compare {argument} started a comparison");
        }

        Assert.Equal(exitCode, script.ExitCode);
        // The two outputs are joined, so the test doesn't fix which stream carries the message;
        // the exit code tells help (0) from refusal (2).
        Assert.Contains(says, await output + await error);
    }
}
