using System.Text;
using System.Text.RegularExpressions;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The save on a real preference file: each "run" is a fresh headless host over the same data folder.</summary>
[LongRunning]
[CasesApart]
public sealed class SaveRestartTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vv-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _logged = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One run of the game on the test's data folder; disposing the host without a quit is a kill.</summary>
    private HeadlessHost Launch(DateTime? now = null)
    {
        var game = new GameFixture(new GameBootOptions { UserDataPath = _dir }.WithPlatform(p => p with { Clock = new ManualWallClock(now ?? Start) }));
        lock (_logged) _logged.AddRange(game.AllLogged);
        game.Runtime.MessageLogged += entry =>
        {
            lock (_logged) _logged.Add(entry);
        };
        return game.Host;
    }

    [Fact]
    public void Coins_lives_boosters_and_the_level_survive_a_restart()
    {
        using (var first = Launch())
        {
            CurrencyManager.Instance!.IncreaseCurrency(CurrencyType.Coin, 250);
            CurrencyManager.Instance.IncreaseCurrency(CurrencyType.Booster3, 4);
            CurrencyManager.Bounce.TotalUsage = 9;
            Assert.True(HeartManager.TakeLife());
            CloudSaveData.Instance.LevelNumber.Value = 9;
            first.Pause(true);
        }

        using var second = Launch(Start.AddSeconds(10));

        Assert.Equal(1250, CurrencyManager.Coins.Value);
        Assert.Equal(6, CurrencyManager.Bounce.Value);
        Assert.Equal(9, CurrencyManager.Bounce.TotalUsage);
        Assert.Equal(4, HeartManager.Hearts.Value);
        Assert.Equal(9, CloudSaveData.Instance.LevelNumber.Value);
        Assert.Equal(CloudSaveData.MaxVersion, CloudSaveData.Instance.Version);
    }

    [Fact]
    public void The_save_is_written_with_a_shown_win_again_one_frame_after_and_on_quit()
    {
        using (var first = Launch())
        {
            // The success panel writes the save with the win it shows; the session writes it again a frame later.
            CurrencyManager.Coins.Value = 1400;
            EventManager.OnLevelSucceeded.Raise();
            Assert.Contains("\"Coins\":1400", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""));
            CurrencyManager.Coins.Value = 1450;
            Assert.DoesNotContain("\"Coins\":1450", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""));
            first.Step();
            Assert.Contains("\"Coins\":1450", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""));

            CurrencyManager.Coins.Value = 1500;
            first.Quit();
            first.Step();
        }

        // The win was never claimed, so the next start credits the success panel's coins once.
        using var second = Launch();
        Assert.Equal(1500 + SuccessPanelController.CoinRewardFor(LevelDifficulty.Normal), CurrencyManager.Coins.Value);
    }

    [Fact]
    public void Lives_refill_while_the_game_runs_and_while_it_is_closed()
    {
        using (var first = Launch())
        {
            HeartManager.TakeLife();
            HeartManager.TakeLife();
            Assert.Equal(3, HeartManager.Hearts.Value);
            ((ManualWallClock)first.Runtime.Clock.WallClock).Advance(TimeSpan.FromSeconds(CloudSaveData.LivesRefillSeconds));
            first.StepSeconds(1.1f);
            Assert.Equal(4, HeartManager.Hearts.Value);
            first.Pause(true);
        }

        using var second = Launch(Start.AddSeconds(2 * CloudSaveData.LivesRefillSeconds + 5));
        second.StepSeconds(1.1f);

        Assert.Equal(5, HeartManager.Hearts.Value);
    }

    [Fact]
    public void A_claimed_win_is_not_credited_again_after_a_pause_and_a_kill()
    {
        using (var first = Launch())
        {
            // The success panel keeps the reward for a closed app, then the player claims it.
            CurrencyManager.CoinAmountFromPreviousSession.Value = 40;
            EventManager.OnLevelSucceeded.Raise();
            first.Step();
            CurrencyManager.Instance!.CreditLevelRewardCoins(40);
            first.Pause(true);
            // Killed here: nothing else runs before the next start.
        }

        using var second = Launch();

        Assert.Equal(1040, CurrencyManager.Coins.Value);
        Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
    }

    [Fact]
    public void A_win_left_unclaimed_by_a_kill_is_credited_once_at_the_next_start()
    {
        // The success panel keeps the win's coins for a closed app as it opens.
        var reward = 0;
        using (var first = Launch())
        {
            EventManager.OnLevelSucceeded.Raise();
            first.Step();
            reward = CurrencyManager.CoinAmountFromPreviousSession.Value;
            Assert.Equal(SuccessPanelController.CoinRewardFor(LevelDifficulty.Normal), reward);
        }

        using (Launch())
        {
            Assert.Equal(1000 + reward, CurrencyManager.Coins.Value);
            Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
        }

        using var third = Launch();
        Assert.Equal(1000 + reward, CurrencyManager.Coins.Value);
    }

    /// <summary>
    /// Coins picked up in a level (the flying piggy's ten) are credited with its win, or at once when they come
    /// after it; a kill before the claim keeps them beside the win's own coins, which the next start credits.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_picked_up_in_a_won_level_survive_a_kill_before_the_claim(bool afterTheWin)
    {
        using (var first = Launch())
        {
            if (!afterTheWin) CurrencyManager.Instance!.OnTemporaryCoinsCollected(10);
            EventManager.OnLevelSucceeded.Raise();
            if (afterTheWin)
            {
                first.Step();
                CurrencyManager.Instance!.OnTemporaryCoinsCollected(10);
            }

            // Killed here, before the next frame's write.
        }

        using var next = Launch();
        Assert.Equal(1000 + SuccessPanelController.CoinRewardFor(LevelDifficulty.Normal) + 10, CurrencyManager.Coins.Value);
        Assert.Equal(2, LevelManager.LevelNumber.Value);
    }

    /// <summary>
    /// The level moves on after a win, by the claim or (for a win a kill left unclaimed) at the next start; then any
    /// feature writes the preferences and the app is killed. The next start is at the next level with the win's
    /// coins credited once, not back at the won level to win it again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_moved_on_after_a_win_stays_moved_on_when_a_kill_follows_any_write(bool claimed)
    {
        var reward = 0;
        using (var first = Launch())
        {
            EventManager.OnLevelSucceeded.Raise();
            first.Step();
            reward = CurrencyManager.CoinAmountFromPreviousSession.Value;
            if (claimed)
            {
                CurrencyManager.Instance!.CreditLevelRewardCoins(reward);
                LevelManager.Instance!.OnLevelCompleted(false);
                SaveManager.Save();
            }
        }

        if (!claimed)
        {
            using (Launch())
            {
                Assert.Equal(2, LevelManager.LevelNumber.Value);
                SaveManager.Save();
            }
        }

        using var next = Launch();
        Assert.Equal(2, LevelManager.LevelNumber.Value);
        Assert.Equal(1000 + reward, CurrencyManager.Coins.Value);
    }

    [Fact]
    public void A_preference_file_with_an_unreadable_entry_is_kept_aside_and_the_game_still_starts()
    {
        // A float written as a whole number too long for 64 bits.
        const string unreadable = """{"version":1,"values":{"volume":{"kind":"float","value":100000000000000000000}}}""";
        Directory.CreateDirectory(_dir);
        var prefsPath = Path.Combine(_dir, FilePreferenceStore.DefaultFileName);
        File.WriteAllText(prefsPath, unreadable);

        // The store reads its file while the runtime is being made, before the runtime has listeners, so its line is
        // taken from the process-wide log and told apart by this test's own folder.
        var storeLines = new List<LogEntry>();
        Action<LogEntry> capture = entry =>
        {
            if (entry.Message.Contains(_dir, StringComparison.Ordinal)) lock (storeLines) storeLines.Add(entry);
        };
        Log.MessageLogged += capture;
        try
        {
            using (var first = Launch())
            {
                Assert.Equal(1000, CurrencyManager.Coins.Value);
                CurrencyManager.Coins.Value = 1300;
                first.Quit();
                first.Step();
            }

            using var second = Launch();
            Assert.Equal(1300, CurrencyManager.Coins.Value);
        }
        finally
        {
            Log.MessageLogged -= capture;
        }

        var line = Assert.Single(storeLines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'volume'", line.Message, StringComparison.Ordinal);
        var keptAside = Assert.Single(Directory.GetFiles(CorruptCopies.FolderOf(_dir), FilePreferenceStore.DefaultFileName + ".*"));
        Assert.Contains(keptAside, line.Message, StringComparison.Ordinal);
        Assert.Equal(unreadable, File.ReadAllText(keptAside));
        Assert.DoesNotContain(_logged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_stored_text_that_is_not_a_save_gives_a_new_save_and_an_error()
    {
        StoreSave("{\"Coins\":\"lots\"");

        using var second = Launch();

        Assert.Equal(1000, CurrencyManager.Coins.Value);
        Assert.Contains(_logged, e => e.Level >= LogLevel.Error);
        Assert.StartsWith("{\"Version\":4", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""));
    }

    public static TheoryData<string> UnreadableSaves => new()
    {
        "Level 23, 4321 coins",
        "[{\"Version\":4,\"Level\":23}]",
        "",
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void A_save_with_no_document_in_it_is_kept_aside_and_a_new_one_started_with_one_clear_line(string unreadable)
    {
        StoreSave(unreadable);

        var firstLine = LoggedCount();
        using (var second = Launch())
        {
            Assert.Equal(1, CloudSaveData.Instance.LevelNumber.Value);
            Assert.Equal(1000, CurrencyManager.Coins.Value);
            second.Quit();
            second.Step();
        }

        var copy = Assert.Single(KeptSaves());
        var line = Assert.Single(LoggedSince(firstLine), entry => entry.Level >= LogLevel.Error);
        Assert.Matches("^The save could not be read .+; the save as it was is kept at '" + Regex.Escape(copy) + "' and a new save was started\\.$", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        Assert.Equal(Encoding.UTF8.GetBytes(unreadable), File.ReadAllBytes(copy));

        // Nothing is restored on its own: the next start goes on with the new save, and the old text is there as it was.
        firstLine = LoggedCount();
        using var third = Launch();
        Assert.Equal(1, CloudSaveData.Instance.LevelNumber.Value);
        Assert.DoesNotContain(LoggedSince(firstLine), entry => entry.Level >= LogLevel.Error);
        Assert.StartsWith("{\"Version\":4", PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey, ""));
        Assert.Single(KeptSaves());
    }

    /// <summary>A played save: level 5, 4,321 coins, 3 lives, 7 magnets.</summary>
    private const string Played = "\"Version\":4,\"Level\":5,\"Coins\":4321,\"Lives\":{\"Value\":3,\"NextRefill\":0,\"InfiniteEnd\":0},\"Magnet\":{\"Value\":7,\"TotalUsage\":2}";

    public static TheoryData<string, string?, string?, long, long> DamagedFields => new()
    {
        // The stored text, the field the one line names, what the line says of it (none: no line), the level and the coins read.
        { "{" + Played + ",\"AdRevenue\":{}}", "AdRevenue", "could not be read (an object does not fit it", 5, 4321 },
        { "{" + Played + ",\"AdRevenue\":\"x\"}", "AdRevenue", "could not be read (a text does not fit it", 5, 4321 },
        { "{" + Played + ",\"TotalInterstitial\":{}}", "TotalInterstitial", "could not be read", 5, 4321 },
        { "{" + Played + ",\"FirstEcpmSource\":{}}", "FirstEcpmSource", "could not be read", 5, 4321 },
        { "{" + Played + ",\"TotalInterstitial\":1e999}", "TotalInterstitial", "could not be read", 5, 4321 },
        { "{" + Played + ",\"MidLdrbd\":{\"Tutorial\":\"x\"}}", "MidLdrbd", "could not be read", 5, 4321 },
        { "{" + Played + ",\"DailyDelDate\":" + new string('[', 100) + new string(']', 100) + "}", "DailyDelDate", "is not valid JSON", 5, 4321 },
        { "{" + Played + ",\"Extra\":" + new string('[', 100_000) + new string(']', 100_000) + ",\"TotalRewarded\":\"x\"}", "TotalRewarded", "could not be read", 5, 4321 },
        { "{" + Played + ",\"Version\":\"four\"}", "Version", "it is taken as the newest, 4", 5, 4321 },
        { "{" + Played + ",\"Purchases\":null}", "Purchases", "could not be read (null is no list of purchases)", 5, 4321 },
        { "{" + Played + ",\"MailboxClaimed\":null}", "MailboxClaimed", "could not be read (null is no list of mailbox entries)", 5, 4321 },
        { "{" + Played + ",\"Purchases\":[null,{\"Id\":\"t1\",\"Product\":\"coins\",\"Time\":5,\"Grants\":null}]}", "Purchases", "1 empty entries were dropped and 1 without grants kept with none", 5, 4321 },
        { "{\"Version\":4,\"Level\":5,\"Coins\":-5,\"Lives\":{\"Value\":3,\"NextRefill\":0,\"InfiniteEnd\":0},\"Magnet\":{\"Value\":7,\"TotalUsage\":2}}", "Coins", "-5 is outside its bounds 0 to", 5, 0 },
        { "{\"Version\":4,\"Level\":-5,\"Coins\":4321,\"Lives\":{\"Value\":3,\"NextRefill\":0,\"InfiniteEnd\":0},\"Magnet\":{\"Value\":7,\"TotalUsage\":2}}", "Level", "-5 is outside its bounds 1 to", 1, 4321 },
        // A field the save lacks (an older release wrote none) takes its default without a word.
        { "{\"Version\":4,\"Level\":5,\"Lives\":{\"Value\":3,\"NextRefill\":0,\"InfiniteEnd\":0},\"Magnet\":{\"Value\":7,\"TotalUsage\":2}}", null, null, 5, 1000 },
    };

    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_save_with_one_damaged_field_restarts_at_its_level_with_its_coins_and_one_line_naming_the_field(string stored, string? field, string? said, long level, long coins)
    {
        StoreSave(stored);

        var firstLine = LoggedCount();
        using (var second = Launch())
        {
            Assert.Equal(level, CloudSaveData.Instance.LevelNumber.Value);
            Assert.Equal(coins, CurrencyManager.Coins.Value);
            Assert.Equal(7, CloudSaveData.Instance.Magnet.Value);
            Assert.Equal(2, CloudSaveData.Instance.Magnet.TotalUsage);
            Assert.Equal(4, CloudSaveData.Instance.Version);
            Assert.Equal(0d, CloudSaveData.Instance.AdRevenue);
            second.Quit();
            second.Step();
        }

        if (field is null || said is null)
        {
            Assert.DoesNotContain(LoggedSince(firstLine), entry => entry.Level >= LogLevel.Error);
            Assert.Empty(KeptSaves());
        }
        else
        {
            var line = Assert.Single(LoggedSince(firstLine), entry => entry.Level >= LogLevel.Error);
            Assert.StartsWith($"The save's field '{field}' ", line.Message, StringComparison.Ordinal);
            Assert.Contains(said, line.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line.Message);
            var copy = Assert.Single(KeptSaves());
            Assert.Contains(copy, line.Message, StringComparison.Ordinal);
            Assert.Equal(stored, File.ReadAllText(copy));
        }

        // The save was written again from what was read: the next start reads it whole, at its level, without a word.
        firstLine = LoggedCount();
        using var third = Launch();
        Assert.Equal(level, CloudSaveData.Instance.LevelNumber.Value);
        Assert.Equal(coins, CurrencyManager.Coins.Value);
        Assert.DoesNotContain(LoggedSince(firstLine), entry => entry.Level >= LogLevel.Error);
        Assert.Equal(field is null ? 0 : 1, KeptSaves().Length);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[null,{\"Id\":\"t1\",\"Product\":\"coins\",\"Time\":5,\"Grants\":null}]")]
    public void A_save_with_a_damaged_purchase_list_still_takes_a_store_purchase_once_and_merges(string purchases)
    {
        StoreSave("{" + Played + ",\"Purchases\":" + purchases + ",\"MailboxClaimed\":null}");

        using var game = Launch();
        var saves = CloudSaveManager.Instance!;
        var bought = new PurchaseRecord { TransactionId = "t2", ProductId = "coins", UnixTime = 6, Grants = new() { ["Coin"] = 100 } };
        Assert.True(saves.GrantPurchase(bought));
        Assert.False(saves.GrantPurchase(bought));
        Assert.Equal(4421, CurrencyManager.Coins.Value);
        Assert.Equal(purchases != "null", CloudSaveData.Instance.Purchases.Exists(known => known.TransactionId == "t1"));

        var other = new CloudSaveData();
        CloudSaveManager.MergePurchases(CloudSaveData.Instance, other);
        CloudSaveManager.MergePurchases(other, CloudSaveData.Instance);
        Assert.Equal(100, other.Coins.Value - new CloudSaveData().Coins.Value);
    }

    [Fact]
    public void Every_unreadable_save_is_kept_in_the_corrupt_folder()
    {
        for (var broken = 1; broken <= 4; broken++)
        {
            StoreSave("broken " + broken);
        }

        using var last = Launch();

        Assert.Equal(["broken 1", "broken 2", "broken 3", "broken 4"], KeptSaves().Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    /// <summary>The copies of unreadable saves in the data folder's corrupt folder.</summary>
    private string[] KeptSaves()
    {
        var folder = CorruptCopies.FolderOf(_dir);
        return Directory.Exists(folder) ? Directory.GetFiles(folder, CloudSaveManager.PlayerPrefsKey + ".json.*") : [];
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_the_player_once_and_again_when_saving_works()
    {
        using var game = new GameFixture(new GameBootOptions { UserDataPath = _dir }.WithPlatform(p => p with { Clock = new ManualWallClock(Start) }));
        var notice = SceneManager.FindObjectsOfType<VoxelVolley.Game.App.Shell.Widgets.SaveNotice>(includeInactive: true).Single();
        Assert.Null(notice.Shown);

        // A folder where the temporary file goes: every save fails until it is gone.
        var blocker = Path.Combine(_dir, FilePreferenceStore.DefaultFileName + FilePreferenceStore.TempSuffix);
        Directory.CreateDirectory(blocker);
        for (var save = 0; save < 3; save++)
        {
            game.Host.RunOnMainThread(() =>
            {
                CurrencyManager.Coins.Value += 10;
                CloudSaveManager.Instance!.SaveToLocal();
            });
            game.Host.Step();
        }

        Assert.Equal(VoxelVolley.Game.App.Shell.Widgets.SaveNotice.FailingText, notice.Shown);
        Assert.Single(game.AllLogged, entry => entry.Level >= LogLevel.Error && entry.Message.StartsWith("Could not save preferences", StringComparison.Ordinal));

        Directory.Delete(blocker);
        game.Host.RunOnMainThread(() => CloudSaveManager.Instance!.SaveToLocal());
        game.Host.Step();

        Assert.Equal(VoxelVolley.Game.App.Shell.Widgets.SaveNotice.WorksAgainText, notice.Shown);
        Assert.Equal(1030, ChildSave("Coins"));
    }

    /// <summary>One number of the save as the folder's preference file holds it.</summary>
    private long ChildSave(string field)
    {
        var text = new FilePreferenceStore(_dir).GetString(CloudSaveManager.PlayerPrefsKey);
        return (long)Newtonsoft.Json.Linq.JObject.Parse(text)[field]!;
    }

    /// <summary>A run of the game that leaves <paramref name="text"/> as the stored save.</summary>
    private void StoreSave(string text)
    {
        using (Launch())
        {
            PlayerPrefs.SetString(CloudSaveManager.PlayerPrefsKey, text);
            PlayerPrefs.Save();
        }
    }

    private int LoggedCount()
    {
        lock (_logged) return _logged.Count;
    }

    private List<LogEntry> LoggedSince(int index)
    {
        lock (_logged) return _logged.Skip(index).ToList();
    }
}
