using System.Globalization;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The level-play walk-through, the executable's own, finishes every shipped level headless.</summary>
public sealed class LevelPlayProofTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-level-play-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(SavedLevelPlayTests.ShippedLevels), MemberType = typeof(SavedLevelPlayTests))]
    public void The_level_play_walk_through_wins_the_shipped_level_headless(int level)
    {
        var (code, output) = ChildGame.Run(TimeSpan.FromMinutes(3), "--headless", "--scene", "level-play", "--script", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder);

        Assert.True(code == 0, output);
        Assert.Contains("Script \"level-play\" passed", output, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
