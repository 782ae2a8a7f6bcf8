using System.Text;
using System.Text.RegularExpressions;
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
/// kept aside, or found damaged: then its text is kept aside byte for byte, and either what could be read of it is
/// kept with one line per field not taken as written, or (with no document in it at all) one line says so and a
/// new save is stored. The series is fixed; for a longer or another one, set <c>VOXELVOLLEY_FUZZ_SCALE</c> and
/// <c>VOXELVOLLEY_FUZZ_SEED</c> (see <see cref="ReaderFuzz"/>).
/// </summary>
[LongRunning]
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    private const int DocumentCases = 1_500;
    private const int StartCases = 500;

    // Each start case boots a game of its own: the series is dealt out among a few threads, each with a data
    // folder of its own, so the copies kept aside by cases at the same moment do not meet.
    private const int StartThreads = 4;

    [ThreadStatic]
    private static string? t_dataFolder;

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
        var run = ReaderFuzz.Run("Stored save at start", MutatedFile.From(Seeds()), StartCases, LoadsOrKeepsAside, () => new ThreadDataFolder(), StartThreads);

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
            UserDataPath = t_dataFolder,
            StopAt = GameBootStage.LoaderScene,
            RuntimeCreated = runtime => runtime.MessageLogged += lines.Add,
        }.WithPlatform(p => p with { Clock = new ManualWallClock(HostFixture.DefaultStart) }));

        var problems = lines.Where(entry => entry.Level >= LogLevel.Error).ToList();
        var readable = Readable(text);
        if (problems.Count == 0)
        {
            Assert.True(readable, "An unreadable save was taken without a word.");
            Assert.Equal(text, store.GetString(CloudSaveManager.PlayerPrefsKey));
            return true;
        }

        // A readable save says only which counters it held at their bounds.
        Assert.False(readable && !problems.All(line => line.Message.Contains("' was out of range: ", StringComparison.Ordinal)), "A readable save was set aside: " + problems[0].Message);
        var copies = problems.Select(line => KeptAt.Match(line.Message)).Select(match => match.Success ? match.Groups[1].Value : null).ToList();
        Assert.All(problems, line => ReaderFuzz.AssertOneLine(line.Message));
        var copy = Assert.Single(copies.Distinct());
        Assert.NotNull(copy);
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(copy));
        File.Delete(copy);
        var started = CloudSaveData.FromJson(store.GetString(CloudSaveManager.PlayerPrefsKey));
        Assert.True(started.Version >= CloudSaveData.MaxVersion, "the stored save was not lifted to the newest layout");
        if (problems[0].Message.StartsWith("The save could not be read ", StringComparison.Ordinal))
        {
            // Nothing of it could be read: one line, and a new save.
            Assert.Single(problems);
            Assert.Equal(1, started.LevelNumber.Value);
        }
        else
        {
            // Read field by field: one line for each field (or stretch of text) not taken as written.
            Assert.All(problems, line => Assert.Matches("^(The save's field '[^']+' |Part of the save's text )", line.Message));
        }

        return false;
    }

    private static readonly Regex KeptAt = new("kept at '([^']+)'", RegexOptions.CultureInvariant);

    /// <summary>Whether the document reader takes the text whole and it lifts to the newest layout.</summary>
    private static bool Readable(string text) =>
        ReaderFuzz.Accepts<JsonException>(() => CloudSaveData.FromJson(text).MigrateToNewestVersion());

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

    /// <summary>A data folder for the games of the fuzz thread that makes it, removed with it.</summary>
    private sealed class ThreadDataFolder : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("voxelvolley-save-fuzz-").FullName;

        public ThreadDataFolder() => t_dataFolder = _folder;

        public void Dispose()
        {
            t_dataFolder = null;
            Directory.Delete(_folder, recursive: true);
        }
    }
}
