/*
 * Checks the careless-play statistics in three layers. Hand-made win rates go through the
 * difficulty rule and are compared with its exact messages. The same kind of rates are rendered as
 * a marked table, which is then written into readme texts with, without and with broken markers.
 * Finally real plays are measured on a content copy with one level made unwinnable, which ties the
 * numbers to actual wins and losses.
 */
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The careless-play statistics: the difficulty rule on a table of win rates, the generated README block, and real careless plays.</summary>
public sealed class CarelessPlayStatsTests
{
    /// <summary>
    /// Plays are fixed at 100, so the wins read directly as a percentage. Without fromAttempt the
    /// record is a level in its own right; with it, the key gains "-easier" and the last argument
    /// holds the key of the level it replaces, which is how the rule pairs the two.
    /// </summary>
    private static LevelWinRate Rate(int number, LevelDifficulty difficulty, int wins, int? fromAttempt = null, int unfinished = 0) => new(
        new ShippedLevel(
            ContentCopy.KeyOf(number) + (fromAttempt is null ? string.Empty : "-easier"),
            number,
            fromAttempt,
            difficulty,
            fromAttempt is null ? null : ContentCopy.KeyOf(number)),
        wins,
        100,
        unfinished);

    /// <summary>
    /// Each row pairs win rates with the complete list of messages in order: replacements first,
    /// then means; an empty list means the rule holds. In the second row the means are 72.5 for
    /// Normal, 50 for Hard and 20 for VeryHard, so they fall although level 3 beats level 2. In the
    /// last row, counting the replacement would give a Normal mean of 10, below Hard's 40, and so
    /// call for a third message.
    /// </summary>
    public static TheoryData<LevelWinRate[], string[]> Tables => new()
    {
        // Falling means and easier replacements that win more: the rule holds.
        {
            [Rate(1, LevelDifficulty.Normal, 90), Rate(2, LevelDifficulty.Hard, 60), Rate(3, LevelDifficulty.VeryHard, 30), Rate(3, LevelDifficulty.Hard, 50, 3)],
            []
        },
        // On the whole: one Hard level above a Normal one is fine while the means fall.
        {
            [Rate(1, LevelDifficulty.Normal, 95), Rate(2, LevelDifficulty.Normal, 50), Rate(3, LevelDifficulty.Hard, 60), Rate(4, LevelDifficulty.Hard, 40), Rate(5, LevelDifficulty.VeryHard, 20)],
            []
        },
        // A replacement no easier than its level, and Hard above Normal on average.
        {
            [Rate(1, LevelDifficulty.Normal, 50), Rate(2, LevelDifficulty.Hard, 70), Rate(2, LevelDifficulty.Normal, 70, 2)],
            [
                "level-002-easier (level 2 from attempt 2) wins 70% of careless plays, no more often than level-002 (level 2) which it replaces (70%).",
                "The mean careless win rate of Normal levels (50%) is not above that of Hard levels (70%).",
            ]
        },
        // A replacement and its level that both always win: careless play shows no level easier than that, so no inversion.
        {
            [Rate(1, LevelDifficulty.Normal, 100), Rate(2, LevelDifficulty.Hard, 80), Rate(2, LevelDifficulty.Normal, 100, 2), Rate(3, LevelDifficulty.Hard, 100), Rate(3, LevelDifficulty.Normal, 100, 2)],
            []
        },
        // The replacements do not count toward the means; VeryHard above Hard.
        {
            [Rate(1, LevelDifficulty.Hard, 40), Rate(2, LevelDifficulty.VeryHard, 45), Rate(2, LevelDifficulty.Normal, 10, 4)],
            [
                "level-002-easier (level 2 from attempt 4) wins 10% of careless plays, no more often than level-002 (level 2) which it replaces (45%).",
                "The mean careless win rate of Hard levels (40%) is not above that of VeryHard levels (45%).",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_difficulty_rule_names_each_replacement_no_easier_than_its_level_and_each_mean_that_does_not_fall(LevelWinRate[] rates, string[] expected)
    {
        Assert.Equal(expected, CarelessPlayStats.CheckRules(rates));
    }

    [Fact]
    public void The_generated_block_lists_every_record_the_means_and_the_verdict_between_its_markers()
    {
        // The replacement's 99 shows in its own row but stays out of the Normal mean, which is 87
        // over one level; counting it would give 93 over two.
        var table = CarelessPlayStats.Table([Rate(1, LevelDifficulty.Normal, 87), Rate(1, LevelDifficulty.Normal, 99, 3), Rate(2, LevelDifficulty.Hard, 12, unfinished: 7)], 100);

        // Splitting on the platform's line ending also requires the table to be written with it;
        // otherwise the whole text would stay one line.
        var lines = table.Split(Environment.NewLine);
        Assert.Equal(CarelessPlayStats.TableStart, lines[0]);
        Assert.Equal(CarelessPlayStats.TableEnd, lines[^1]);
        Assert.Contains("| 1 | level-001 | Normal |  | 87/100 | 87% | 0 |", lines);
        Assert.Contains("| 1 | level-001-easier | Normal | level-001 from attempt 3 | 99/100 | 99% | 0 |", lines);
        Assert.Contains("| 2 | level-002 | Hard |  | 12/100 | 12% | 7 |", lines);
        Assert.Contains("- Mean win rate of the 1 Normal levels: 87%", lines);
        Assert.Contains("- Mean win rate of the 1 Hard levels: 12%", lines);
        // The rule holds here because 99 is above 87 for the replacement and the means fall from
        // 87 to 12.
        Assert.Contains(lines, line => line.StartsWith("- The difficulty rule holds", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no markers the block goes at the end after a blank line; with both, only the text from
    /// the start marker to the end marker is exchanged and the text around it stays.
    /// </summary>
    [Theory]
    [InlineData("# Levels\n\nIntro.\n", "# Levels\n\nIntro.\n\nT\n")]
    [InlineData("# Levels\n\nIntro.\n\n" + CarelessPlayStats.TableStart + "\nold\n" + CarelessPlayStats.TableEnd + "\n\nAfter.\n", "# Levels\n\nIntro.\n\nT\n\nAfter.\n")]
    public void The_block_replaces_the_old_one_between_the_markers_or_is_appended(string readme, string expected)
    {
        var table = CarelessPlayStats.TableStart + "\nT\n" + CarelessPlayStats.TableEnd;
        var written = CarelessPlayStats.WithTable(readme.ReplaceLineEndings(), table.ReplaceLineEndings());
        // T stands for the whole block and is the only capital T in the expected texts, so the
        // replacement cannot touch other words. Line endings are converted last, to cover those
        // inside the block too.
        Assert.Equal(expected.Replace("T", table).ReplaceLineEndings(), written);
        // Writing again changes nothing.
        Assert.Equal(written, CarelessPlayStats.WithTable(written, table.ReplaceLineEndings()));
    }

    /// <summary>
    /// A single marker or a reversed pair leaves no span to replace, and must raise an error
    /// instead of being treated like a readme without a block.
    /// </summary>
    [Theory]
    [InlineData(CarelessPlayStats.TableStart + "\nonly the start")]
    [InlineData("only the end\n" + CarelessPlayStats.TableEnd)]
    [InlineData(CarelessPlayStats.TableEnd + "\n" + CarelessPlayStats.TableStart)]
    public void Markers_out_of_order_are_refused(string readme)
    {
        Assert.Throws<FormatException>(() => CarelessPlayStats.WithTable(readme, CarelessPlayStats.TableStart + CarelessPlayStats.TableEnd));
    }

    [Fact]
    public void Careless_play_loses_an_unwinnable_level_every_time_and_wins_the_first_level_every_time()
    {
        using var content = new ContentCopy();
        content.MakeUnwinnable(3);

        // Two seeds give two plays per level, so a win count of 2 means every play was won. The
        // filter keeps the run to the two levels under test.
        var rates = CarelessPlayStats.Measure(content.Root, seeds: 2, Environment.ProcessorCount, only: level => level.Key is "level-001" or "level-003");

        Assert.Equal(2, rates.Single(r => r.Level.Key == "level-001").Wins);
        var unwinnable = rates.Single(r => r.Level.Key == "level-003");
        // It is lost (stuck through the fail countdown), not left unfinished.
        Assert.Equal((0, 2, 0), (unwinnable.Wins, unwinnable.Plays, unwinnable.Unfinished));
        Assert.All(rates, rate => Assert.Equal(2, rate.Plays));
    }
}
