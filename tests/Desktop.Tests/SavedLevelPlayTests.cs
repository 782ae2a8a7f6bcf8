using System.Globalization;
using System.Text.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The game's own walk-through (<c>--script</c>) from a save at each shipped level: it wins the level by taps,
/// claims its coins and brings the next level into play, through the home screen's play button from the
/// home-screen level on. Each level runs in a child game of its own, side by side with the others.
/// </summary>
[LongRunning]
public sealed class SavedLevelPlayTests
{
    private static readonly Lazy<List<int>> s_levelNumbers = new(static () =>
    {
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "index.json")));
        return Enumerable.Range(1, index.RootElement.GetProperty("levels").GetArrayLength()).ToList();
    });

    private static readonly LevelRuns<int, (int Code, string Printed, long? SavedLevel)> Walks = new(static () => LevelNumbers, static level =>
        ChildGame.InFreshDataFolder<(int, string, long?)>("saved-level-play", folder =>
        {
            var store = new FilePreferenceStore(folder);
            store.SetString("CloudSave_0", string.Create(CultureInfo.InvariantCulture, $$"""{"Version":4,"Level":{{level}}}"""));
            store.Save();
            // A hang guard far above what the heaviest level takes with a game on every core of a busy machine.
            var (code, printed) = ChildGame.Run(TimeSpan.FromMinutes(10), "--headless", "--script", "--data-dir", folder);
            return (code, printed, code == 0 ? ChildGame.SaveField(folder, "Level") : null);
        }));

    /// <summary>The numbers of the shipped catalogue's levels.</summary>
    public static IReadOnlyList<int> LevelNumbers => s_levelNumbers.Value;

    /// <summary>Every level of the shipped catalogue, by number.</summary>
    public static TheoryData<int> ShippedLevels() => new(LevelNumbers);

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(ShippedLevels))]
    public void The_walk_through_wins_the_saved_level_and_brings_the_next_into_play(int level)
    {
        var (code, printed, savedLevel) = Walks.For(level);

        Assert.True(code == 0, printed);
        Assert.Contains($"Script \"{Scenes.Boot}\" passed", printed, StringComparison.Ordinal);
        Assert.Equal(level + 1, savedLevel);
    }
}
