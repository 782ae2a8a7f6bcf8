using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>
/// The auto-player on every shipped level with a hidden chest, picking at random, through the level tools' runner.
/// Its range run over levels in turn is <see cref="AutoPlayerRangeRunTests"/>: beside the proof's cases, a long case
/// of the class would hold their levels back from the workers until it ended.
/// </summary>
[LongRunning]
public sealed class AutoPlayerRangeTests
{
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
