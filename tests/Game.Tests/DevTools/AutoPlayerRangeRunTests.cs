/*
 * Plays levels 8 to 10 through the level runner on a temporary content copy whose level 9 cannot
 * be won, and checks the bot's report lines: one per level, then a closing range line.
 */
using System.Text.RegularExpressions;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The auto-player's range run over shipped levels, one of them unwinnable, through the level tools' runner.</summary>
[LongRunning]
public sealed class AutoPlayerRangeRunTests
{
    [Fact]
    public void A_range_run_of_3_from_level_8_plays_8_9_and_10_whatever_their_outcome_then_reports_the_range()
    {
        using var content = new ContentCopy();
        content.MakeUnwinnable(9);
        // Disposal runs in reverse order, so the runner ends before the content folder it was
        // started on is deleted.
        using var runner = LevelRunner.Start(content.Root, seed: 3);
        var lines = new List<string>();

        Assert.True(runner.PlayRange(8, 3, 1f, lines.Add));

        var reports = lines.Where(line => line.StartsWith("[AutoPlayerBot]", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, reports.Count);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 8 — WIN in \d+ moves\.$", reports[0]);
        Assert.Equal("[AutoPlayerBot] Level 9 — FAIL in 1 moves.", reports[1]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 10 — WIN in \d+ moves\.$", reports[2]);
        // The closing line repeats the move count of the last level, not a total over the range,
        // so the number is taken from level 10's own report.
        var moves = Regex.Match(reports[2], @"in (\d+) moves").Groups[1].Value;
        Assert.Equal($"[AutoPlayerBot] Level 10 — RANGE COMPLETE — played 3 level(s) from 8 in {moves} moves.", reports[3]);
    }
}
