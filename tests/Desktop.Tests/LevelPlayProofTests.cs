using System.Globalization;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The level-play walk-through, the executable's own, finishes every shipped level headless, each level in a child game of its own, side by side.</summary>
[LongRunning]
public sealed class LevelPlayProofTests
{
    private static readonly LevelRuns<int, (int Code, string Output)> Walks = new(static () => SavedLevelPlayTests.LevelNumbers, static level =>
        ChildGame.InFreshDataFolder("level-play", folder =>
            // A hang guard far above what the heaviest level takes with a game on every core of a busy machine.
            ChildGame.Run(TimeSpan.FromMinutes(10), "--headless", "--scene", "level-play", "--script", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", folder)));

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(SavedLevelPlayTests.ShippedLevels), MemberType = typeof(SavedLevelPlayTests))]
    public void The_level_play_walk_through_wins_the_shipped_level_headless(int level)
    {
        var (code, output) = Walks.For(level);

        Assert.True(code == 0, output);
        Assert.Contains("Script \"level-play\" passed", output, StringComparison.Ordinal);
    }
}
