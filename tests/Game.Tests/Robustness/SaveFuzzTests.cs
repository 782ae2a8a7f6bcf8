using System.Text;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;
using Xunit.Abstractions;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>
/// Randomised save documents, made from a new, a played and an old save. The document reader either reads a text
/// (and what it read writes a document that reads back the same) or fails with its own error, a
/// <see cref="JsonException"/>. At a start of the game, a stored save is either loaded, left as it is and nothing
/// kept aside, or found unreadable: then its text is kept aside byte for byte, one line says so, and a new save
/// is stored. The series is fixed; for a longer or another one, set <c>VOXELVOLLEY_FUZZ_SCALE</c> and
/// <c>VOXELVOLLEY_FUZZ_SEED</c> (see <see cref="ReaderFuzz"/>).
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    private const int DocumentCases = 1_500;
    private const int StartCases = 500;

    [Fact]
    public void A_damaged_save_document_reads_or_fails_with_a_json_error()
    {
        var run = ReaderFuzz.Run("Save document", MutatedFile.From(Seeds()), DocumentCases, ReadsOrFails, () => new HostFixture());

        output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    [Fact]
    public void A_damaged_stored_save_is_loaded_or_kept_aside_when_the_game_starts()
    {
        var run = ReaderFuzz.Run("Stored save at start", MutatedFile.From(Seeds()), StartCases, LoadsOrKeepsAside);

        output.WriteLine(run.ToString());
        run.AssertBothOutcomes(0.02);
    }

    private static bool ReadsOrFails(MutatedFile file)
    {
        CloudSaveData data;
        try
        {
            data = CloudSaveData.FromJson(file.Text);
        }
        catch (JsonException)
        {
            return false;
        }

        var written = data.ToJson();
        Assert.Equal(written, CloudSaveData.FromJson(written).ToJson());
        return true;
    }

    private static bool LoadsOrKeepsAside(MutatedFile file)
    {
        var text = file.Text;
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, text);
        var lines = new List<LogEntry>();
        using var host = GameBoot.StartHeadless(new GameBootOptions
        {
            Preferences = store,
            StopAt = GameBootStage.LoaderScene,
            WallClock = new ManualWallClock(HostFixture.DefaultStart),
            RuntimeCreated = runtime => runtime.MessageLogged += lines.Add,
        });

        var problems = lines.Where(entry => entry.Level >= LogLevel.Error).ToList();
        var readable = Readable(text);
        if (problems.Count == 0)
        {
            Assert.True(readable, "An unreadable save was taken without a word.");
            Assert.Equal(text, store.GetString(CloudSaveManager.PlayerPrefsKey));
            Assert.False(store.HasKey(CloudSaveManager.UnreadableSaveKey(1)));
            return true;
        }

        Assert.False(readable, "A readable save was set aside: " + problems[0].Message);
        var line = Assert.Single(problems);
        Assert.StartsWith("The save could not be read ", line.Message, StringComparison.Ordinal);
        Assert.Contains(CloudSaveManager.UnreadableSaveKey(1), line.Message, StringComparison.Ordinal);
        ReaderFuzz.AssertOneLine(line.Message);
        Assert.Equal(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(store.GetString(CloudSaveManager.UnreadableSaveKey(1), "")));
        var started = CloudSaveData.FromJson(store.GetString(CloudSaveManager.PlayerPrefsKey));
        Assert.Equal(CloudSaveData.MaxVersion, started.Version);
        Assert.Equal(1, started.LevelNumber.Value);
        return false;
    }

    /// <summary>Whether the start's own rule takes the text: it begins with "{", reads, and lifts to the newest layout.</summary>
    private static bool Readable(string text) =>
        text.StartsWith('{') && ReaderFuzz.Accepts<JsonException>(() => CloudSaveData.FromJson(text).MigrateToNewestVersion());

    private static List<(string Name, byte[] Bytes)> Seeds()
    {
        using var host = new HostFixture();
        var played = new CloudSaveData
        {
            Version = 4,
            Timestamp = 1_700_000_000,
            DailyDeliveryLastClaimDate = new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc),
            FirstEcpm = 1.25f,
            FirstEcpmSource = "max",
            AdRevenue = 0.123,
            WinStreakLastClaimedStage = -1,
        };
        played.LevelNumber.Value = 42;
        played.RoundNumber.Value = 3;
        played.Coins.Value = 4321;
        played.IsNoAdsPurchased.Value = true;
        played.IsYarrowPassPurchased.Value = true;
        played.Lives.Value = 9;
        played.Magnet.Value = 7;
        played.Magnet.TotalUsage = 3;
        played.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = new DateTime(2026, 3, 2), PlayerScore = 12, LastPlayerRank = 4, Seed = 99 };
        played.LateGameLeaderboard.PendingFinishedCycle = new CycleData { StartTime = new DateTime(2026, 2, 23, 0, 0, 0, DateTimeKind.Local), Seed = -5 };
        played.LateGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction;

        return
        [
            ("a new save", Encoding.UTF8.GetBytes(new CloudSaveData().ToJson())),
            ("a played save", Encoding.UTF8.GetBytes(played.ToJson())),
            ("an old save", """{"Version":1,"Level":5,"Coins":77,"DailyDelDate":"2026-02-27T08:15:00","MidLdrbd":{"Tutorial":1}}"""u8.ToArray()),
        ];
    }
}
