using System.Text.RegularExpressions;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.DevTools;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The level tools of the command line, run headless end to end: the level check over other content and the auto-player.</summary>
[Collection(ProgramCollection.Name)]
public sealed class LevelToolsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-level-tools-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Validate_levels_prints_the_count_of_good_levels_and_fails_with_one_line_on_an_unwinnable_one()
    {
        using var content = new ContentCopy();
        var good = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var goodText);
        content.MakeUnwinnable(5);
        var bad = ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", content.Root], out var badText);

        Assert.Equal(0, good);
        Assert.Matches(@"^\d+ levels are good: each passed the checks and was won by replaying its stored solution\.$", goodText.Trim());
        Assert.Equal(1, bad);
        var line = Assert.Single(Lines(badText));
        Assert.StartsWith("level-005 (level 5): its stored solution does not win it: failed", line, StringComparison.Ordinal);
        Assert.Contains("docks: Yellow 1", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_levels_refuses_a_content_folder_that_is_not_there()
    {
        Assert.Equal(2, ProgramTests.RunPrinting(["--headless", "--validate-levels", "--content", Path.Combine(_folder, "nowhere")], out _));
    }

    [Fact]
    public void Autoplay_of_a_range_prints_each_report_line_and_the_range()
    {
        var code = ProgramTests.RunPrinting(["--headless", "--autoplay", "--levels", "2-3", "--seed", "5"], out var text);

        Assert.Equal(0, code);
        var lines = Lines(text);
        Assert.Equal(4, lines.Count);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 2 — (WIN|FAIL) in \d+ moves\.$", lines[0]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — (WIN|FAIL) in \d+ moves\.$", lines[1]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — RANGE COMPLETE — played 2 level\(s\) from 2 in \d+ moves\.$", lines[2]);
        Assert.StartsWith("Played 2 level(s) from 2 in ", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_of_the_saved_level_plays_it_on_a_copy_and_leaves_the_save_as_it_was()
    {
        using (var game = LevelRunner.Start(userDataPath: _folder))
        {
            game.Host.RunOnMainThread(() =>
            {
                LevelManager.LevelNumber.Value = 3;
                CloudSaveManager.Instance!.SaveToLocal();
            });
        }

        var before = Snapshot(_folder);
        var code = ProgramTests.Printing(() => LevelTools.AutoplaySavedLevel(_folder, greediness: 1f, seed: 4), out var printed);

        Assert.Equal(0, code);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 3 — WIN in \d+ moves\.$", printed.Trim());
        Assert.Equal(before, Snapshot(_folder));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static List<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>Every file of a folder with its bytes, by relative path.</summary>
    private static string Snapshot(string folder) => string.Join(
        "\n",
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(file => Path.GetRelativePath(folder, file) + " " + Convert.ToHexString(File.ReadAllBytes(file))));
}
