using System.Globalization;
using System.Text.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The game's own walk-through (<c>--script</c>) from a save at each shipped level: it wins the level by taps,
/// claims its coins and brings the next level into play, through the home screen's play button from the
/// home-screen level on.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class SavedLevelPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-saved-level-play-" + Guid.NewGuid().ToString("N"));

    /// <summary>Every level of the shipped catalogue, by number.</summary>
    public static TheoryData<int> ShippedLevels()
    {
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "index.json")));
        var levels = new TheoryData<int>();
        for (var number = 1; number <= index.RootElement.GetProperty("levels").GetArrayLength(); number++) levels.Add(number);
        return levels;
    }

    [Theory]
    [Trait("Category", "Proof")]
    [MemberData(nameof(ShippedLevels))]
    public void The_walk_through_wins_the_saved_level_and_brings_the_next_into_play(int level)
    {
        Directory.CreateDirectory(_folder);
        var store = new FilePreferenceStore(_folder);
        store.SetString("CloudSave_0", string.Create(CultureInfo.InvariantCulture, $$"""{"Version":4,"Level":{{level}}}"""));
        store.Save();

        var code = ProgramTests.RunPrinting(["--headless", "--script", "--data-dir", _folder], out var printed);

        Assert.True(code == 0, printed);
        Assert.Contains($"Script \"{Scenes.Boot}\" passed", printed, StringComparison.Ordinal);
        Assert.Equal(level + 1, ChildGame.SaveField(_folder, "Level"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
