using System.Text.RegularExpressions;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The auto-player's range run over shipped levels, one of them unwinnable, through the level tools' runner.</summary>
[LongRunning]
public sealed class AutoPlayerRangeTests
{
    [Fact]
    public void A_range_run_of_3_from_level_8_plays_8_9_and_10_whatever_their_outcome_then_reports_the_range()
    {
        using var content = new ContentCopy();
        content.MakeUnwinnable(9);
        using var runner = LevelRunner.Start(content.Root, seed: 3);
        var lines = new List<string>();

        Assert.True(runner.PlayRange(8, 3, 1f, lines.Add));

        var reports = lines.Where(line => line.StartsWith("[AutoPlayerBot]", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, reports.Count);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 8 — WIN in \d+ moves\.$", reports[0]);
        Assert.Equal("[AutoPlayerBot] Level 9 — FAIL in 1 moves.", reports[1]);
        Assert.Matches(@"^\[AutoPlayerBot\] Level 10 — WIN in \d+ moves\.$", reports[2]);
        var moves = Regex.Match(reports[2], @"in (\d+) moves").Groups[1].Value;
        Assert.Equal($"[AutoPlayerBot] Level 10 — RANGE COMPLETE — played 3 level(s) from 8 in {moves} moves.", reports[3]);
    }

    /// <summary>The catalogue's levels with a hidden chest, as a new player meets them.</summary>
    public static TheoryData<string> ChestLevels => ShippedLevels.LabelsOf(s_chestLevels.Value);

    private static readonly Lazy<List<ShippedLevel>> s_chestLevels = new(static () =>
        ShippedLevels.Where(static (level, record) => level is { Number: not null, AttemptCount: null } && record.HiddenChestData.Length > 0));

    private static readonly LevelRuns<ShippedLevel, (bool Ended, List<string> Lines)> RandomPicks = new(
        static () => s_chestLevels.Value,
        static level =>
        {
            // Random picks can leave the chest buried under the last layers when the win sequence starts.
            using var runner = LevelRunner.Start(seed: 1);
            var lines = new List<string>();
            return (runner.PlayRange(level.Number!.Value, 1, 0f, lines.Add), lines);
        });

    [Fact]
    public void The_catalogue_has_levels_with_a_hidden_chest() => Assert.NotEmpty(s_chestLevels.Value);

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(ChestLevels))]
    public void Every_shipped_level_with_a_hidden_chest_comes_to_an_end_when_the_auto_player_picks_at_random(string level)
    {
        var chest = ShippedLevels.Named(level);
        var (ended, lines) = RandomPicks.For(chest);

        Assert.True(ended, string.Join(Environment.NewLine, lines));
        Assert.Matches($@"^\[AutoPlayerBot\] Level {chest.Number} — (WIN|FAIL) in \d+ moves\.$", lines.First(line => line.StartsWith("[AutoPlayerBot]", StringComparison.Ordinal)));
    }
}
