/*
 * Pins down the saved player document: its JSON form, reading into a new or an existing object,
 * the bounds on its values and its migration to the newest version. ToJson and FromJson are
 * checked as a round trip, while Populate must update a live document in place or leave it
 * untouched. MigrateToNewestVersion runs after reading and draws on loose SaveManager keys, so the
 * migration tests write those keys first. A HostFixture per test supplies the log and the clock,
 * and the live Instance lasts as long as that running game.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class CloudSaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case starts with its
    /// own host.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Filters the log as it stands at the call, so call it after the action under test.
    /// </summary>
    private List<LogEntry> Warnings() => _game.Logged.Where(e => e.Level == LogLevel.Warning).ToList();

    [Fact]
    public void A_new_document_writes_every_key_with_its_default()
    {
        var json = JObject.Parse(new CloudSaveData().ToJson());

        // The sequence comparison below also checks order, so renaming, adding or moving a saved
        // property fails here. These names are the stored format: a renamed key would no longer
        // match documents already saved.
        string[] keys =
        [
            "Version", "Timestamp", "Level", "Round", "City", "MetaProgress", "MetaPaid", "Coins", "NoAds", "YarrowPass", "StarterBundle",
            "ThanksgivingT", "CrazyCoins", "FailProofPurchaseCount", "Magnet", "MagicWand", "Bounce", "Vacuum", "ExtraSlot", "Merge",
            "Lives", "LevelAttempt", "TotalFail", "TotalManualRot", "TotalPlayOn", "DailyDelCycle", "DailyDelDay", "DailyDelDate",
            "ChainOWeek", "ChainOStep", "WinStrCycle", "WinStrPrev", "WinStrCurr", "WinStrClm", "TutorialWinStreak", "MidLdrbd",
            "LateLdrbd", "MidLdrbdWinStrk", "TutorialProfile", "AdRevenue", "IAPRevenue", "TotalRewarded", "TotalInterstitial",
            "FirstEcpm", "FirstEcpmSource", "Purchases", "MailboxClaimed",
        ];
        Assert.Equal(keys, json.Properties().Select(p => p.Name));

        Assert.Equal(0, (long)json["Version"]!);
        Assert.Equal(1, (long)json["Level"]!);
        Assert.Equal(0, (long)json["Round"]!);
        Assert.Equal(1, (long)json["MetaProgress"]!);
        // The key is written even though its value is null; defaults are not left out of the
        // document.
        Assert.Equal(JTokenType.Null, json["MetaPaid"]!.Type);
        Assert.Equal(1000, (long)json["Coins"]!);
        Assert.False((bool)json["NoAds"]!);
        foreach (var booster in new[] { "Magnet", "MagicWand", "Bounce", "Vacuum", "ExtraSlot", "Merge" })
            Assert.Equal("""{"Value":2,"TotalUsage":0}""", json[booster]!.ToString(Formatting.None));
        Assert.Equal("""{"Value":5,"NextRefill":0,"InfiniteEnd":0}""", json["Lives"]!.ToString(Formatting.None));
        Assert.Equal(1, (long)json["LevelAttempt"]!);
        Assert.Equal(1, (long)json["DailyDelCycle"]!);
        // Looked up in the raw text, because JObject.Parse turns date-like strings into date
        // tokens and would hide the written form.
        Assert.Contains("\"DailyDelDate\":\"0001-01-01T00:00:00\"", new CloudSaveData().ToJson());
        Assert.Equal("""{"Cycle":null,"Pending":null,"Tutorial":0}""", json["MidLdrbd"]!.ToString(Formatting.None));
        Assert.Equal(JTokenType.Null, json["FirstEcpmSource"]!.Type);
    }

    [Fact]
    public void A_document_reads_back_what_it_wrote()
    {
        // Values differ from the defaults, so a member lost on the way would show up as its
        // default in the copy.
        var data = new CloudSaveData { Version = 4, Timestamp = 1700000000, FirstEcpmSource = "max", DailyDeliveryLastClaimDate = new DateTime(2026, 3, 1, 9, 30, 0) };
        data.LevelNumber.Value = 42;
        data.IsInRoundMode = true;
        data.Coins.Value = 321;
        data.IsNoAdsPurchased.Value = true;
        data.Magnet.Value = 7;
        data.Magnet.TotalUsage = 3;
        data.Lives.Value = 2;
        data.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = new DateTime(2026, 3, 2), PlayerScore = 12, LastPlayerRank = 4, Seed = 99 };
        data.LateGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial;

        var copy = CloudSaveData.FromJson(data.ToJson());

        // Comparing the two texts covers the written keys at once; the lines after it check that
        // nested values also reached the objects.
        Assert.Equal(data.ToJson(), copy.ToJson());
        Assert.Equal(12, copy.MidGameLeaderboard.CurrentCycle!.PlayerScore);
        Assert.Equal(2, copy.Lives.Value);
    }

    [Theory]
    [InlineData("2024-01-02T03:04:05Z")]
    [InlineData("2024-01-02T03:04:05+02:00")]
    [InlineData("2024-01-02")]
    [InlineData("/Date(1700000000000)/")]
    public void A_string_that_looks_like_a_date_comes_back_as_written(string text)
    {
        // Json.NET by default converts ISO-looking strings to dates, which would rewrite this
        // plain string member. Both ways of reading, FromJson and Populate, must avoid that.
        var json = new JObject { ["FirstEcpmSource"] = text }.ToString(Formatting.None);
        var live = new CloudSaveData();

        live.Populate(json);

        Assert.Equal(text, CloudSaveData.FromJson(json).FirstEcpmSource);
        Assert.Equal(text, live.FirstEcpmSource);
    }

    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    public void Dates_read_back_with_their_kind(DateTimeKind kind)
    {
        var date = new DateTime(2026, 3, 1, 9, 30, 15, kind);
        var cycleStart = new DateTime(2026, 2, 23, 0, 0, 0, kind);
        var data = new CloudSaveData { DailyDeliveryLastClaimDate = date };
        data.LateGameLeaderboard.CurrentCycle = new CycleData { StartTime = cycleStart };

        var copy = CloudSaveData.FromJson(data.ToJson());

        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        // Losing it would shift the moment whenever the date is later converted between local time
        // and UTC.
        Assert.Equal(date, copy.DailyDeliveryLastClaimDate);
        Assert.Equal(kind, copy.DailyDeliveryLastClaimDate.Kind);
        Assert.Equal(cycleStart, copy.LateGameLeaderboard.CurrentCycle!.StartTime);
        Assert.Equal(kind, copy.LateGameLeaderboard.CurrentCycle.StartTime.Kind);
        Assert.Equal(data.ToJson(), copy.ToJson());
    }

    [Fact]
    public void Reading_in_place_keeps_the_objects_their_bounds_and_their_subscribers()
    {
        var live = new CloudSaveData();
        var coins = live.Coins;
        var level = live.LevelNumber;
        var seen = new List<long>();
        coins.OnValueChanged += seen.Add;
        var cycle = new CycleData { Seed = 1 };
        live.MidGameLeaderboard.CurrentCycle = cycle;

        // One text covers four cases: Coins changes and notifies once, Level 0 is raised to its
        // lower bound 1, the unknown key is ignored, and Magnet, being absent, keeps its 2.
        live.Populate("""{"Coins":55,"Level":0,"Unknown":{"x":1},"MidLdrbd":{"Cycle":{"Seed":5}}}""");

        // Screens may hold these value objects and subscribe to them, so a read has to change them
        // in place; a replaced object would leave subscribers listening to a dead one.
        Assert.Same(coins, live.Coins);
        Assert.Same(level, live.LevelNumber);
        Assert.Equal([55L], seen);
        Assert.Equal(1, live.LevelNumber.Value);
        Assert.Equal(2, live.Magnet.Value);
        // A stored cycle replaces the one in memory rather than merging into it.
        Assert.NotSame(cycle, live.MidGameLeaderboard.CurrentCycle);
        Assert.Equal(5, live.MidGameLeaderboard.CurrentCycle!.Seed);
        // The stored cycle names only its seed, so the rank takes the default of a new CycleData,
        // -1.
        Assert.Equal(-1, live.MidGameLeaderboard.CurrentCycle.LastPlayerRank);
    }

    /// <summary>
    /// In the cases that start with a valid Coins of 10, the bad part comes later, so a reader that
    /// applied members as it met them would leave 10 behind. The numeric cases are one below the
    /// smallest long, one above the largest int, and a value too large for a long.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"Coins":"many"}""")]
    [InlineData("""{"Coins":10,"Lives":[1,2]}""")]
    [InlineData("""{"Coins":10} {"Coins":20}""")]
    [InlineData("""{"Coins":10,"FailProofPurchaseCount":-9223372036854775809}""")]
    [InlineData("""{"Coins":10,"DailyDelCycle":2147483648}""")]
    [InlineData("""{"Coins":10,"LevelAttempt":100000000000000000000}""")]
    public void A_bad_text_changes_nothing(string json)
    {
        var live = new CloudSaveData();
        var seen = 0;
        live.Coins.OnValueChanged += _ => seen++;

        // ThrowsAny accepts types derived from JsonException, since syntax errors and conversion
        // errors raise different ones.
        Assert.ThrowsAny<JsonException>(() => live.Populate(json));

        Assert.Equal(1000, live.Coins.Value);
        // Subscribers must not be told of a value that is later rolled back, so restoring 1000
        // afterwards would not be enough.
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Lives_above_the_plain_cap_survive_a_read_with_the_season_pass()
    {
        var data = new CloudSaveData();
        // The pass comes first because it raises the maximum of Lives; 9 lies above the plain cap.
        data.IsYarrowPassPurchased.Value = true;
        data.Lives.Value = 9;

        // Keys in another order than written: the cap still follows the pass of the document read.
        var copy = CloudSaveData.FromJson("""{"Lives":{"Value":9,"NextRefill":0,"InfiniteEnd":0},"YarrowPass":true}""");

        Assert.Equal(CloudSaveData.SeasonPassMaxLives, data.Lives.MaxValue);
        Assert.Equal(9, CloudSaveData.FromJson(data.ToJson()).Lives.Value);
        Assert.Equal(9, copy.Lives.Value);
        // Dropping the pass lowers the cap again, which shows that the copy's Lives still follows
        // the copy's own pass after reading.
        copy.IsYarrowPassPurchased.Value = false;
        Assert.Equal(CloudSaveData.DefaultMaxLives, copy.Lives.MaxValue);
    }

    /// <summary>
    /// The sign of the counter stores the mode: positive means round mode is on, and the magnitude
    /// is the round. Switching on turns -7 into 7 and leaves 7 alone; switching off does the
    /// reverse. Zero has no sign, so switching on moves it to 1, while switching off keeps 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(-7, true, 7)]
    [InlineData(7, true, 7)]
    [InlineData(7, false, -7)]
    [InlineData(-7, false, -7)]
    [InlineData(0, false, 0)]
    public void Round_mode_flips_the_sign_of_the_round_counter(long round, bool on, long expected)
    {
        var data = new CloudSaveData();
        data.RoundNumber.Value = round;

        data.IsInRoundMode = on;

        Assert.Equal(expected, data.RoundNumber.Value);
        Assert.Equal(expected > 0, data.IsInRoundMode);
    }

    [Fact]
    public void An_old_document_is_lifted_with_the_values_its_release_kept_in_loose_keys()
    {
        // The keys must be in place before MigrateToNewestVersion, which copies them into the
        // document. Each gets a value unlike the document's default, so a skipped copy is noticed.
        SaveManager.SetInt("DailyDeliveryCycleNumber", 3);
        SaveManager.SetInt("DailyDeliveryClaimedDayCount", 4);
        SaveManager.SetDateTime("DailyDeliveryLastClaimDate", new DateTime(2026, 2, 27, 8, 15, 0));
        SaveManager.SetBool("IsWinStreakForcedShowed", true);
        SaveManager.SetInt("CrownWinStreak", 6);
        // The crown tutorial is started but not completed, the dash tutorial is both. Started maps
        // to Introduction and completed adds Tutorial, so the two leaderboards must end up with
        // different phases.
        SaveManager.SetBool("IsCrownTutorialStarted", true);
        SaveManager.SetBool("IsDashTutorialStarted", true);
        SaveManager.SetBool("IsDashTutorialCompleted", true);
        var chainVisit = new DateTime(2026, 2, 20);
        SaveManager.SetDateTime("ChainOfferLastVisitDate", chainVisit);
        SaveManager.SetInt("CurrentChainOfferLevelCheckPoint", 3);
        SaveManager.SetInt("LastWinStreakWeek", 105_000);
        SaveManager.SetInt("LastWinStreakCycle", 2);
        SaveManager.SetInt("LatestWinStreakLevel", 5);
        SaveManager.SetInt("CurrentWinStreakLevel", 6);
        SaveManager.SetInt("WinStreakLatestCollectedStage", 2);

        var data = CloudSaveData.FromJson("""{"Version":1,"Coins":77}""");
        data.MigrateToNewestVersion();

        Assert.Equal(CloudSaveData.MaxVersion, data.Version);
        Assert.Equal(77, data.Coins.Value);
        Assert.Equal(3, data.DailyDeliveryCycle);
        Assert.Equal(4, data.DailyDeliveryClaimedDayCount);
        Assert.Equal(new DateTime(2026, 2, 27, 8, 15, 0), data.DailyDeliveryLastClaimDate);
        Assert.True(data.IsWinStreakTutorialShown);
        Assert.Equal(6, data.MidGameLeaderboardWinStreak);
        Assert.Equal(LeaderboardTutorialController.Phase.Introduction, data.MidGameLeaderboard.Tutorial);
        Assert.Equal(LeaderboardTutorialController.Phase.Introduction | LeaderboardTutorialController.Phase.Tutorial, data.LateGameLeaderboard.Tutorial);
        Assert.Equal(chainVisit.GetAbsoluteWeek(), data.ChainOfferActiveWeek);
        // The stored checkpoint 3 becomes step 2, one lower.
        Assert.Equal(2, data.ChainOfferStep);
        // Week and cycle are folded into one number: twice the week, plus 1 for stored cycle 2, so
        // week 105,000 gives 210,001.
        Assert.Equal(1 + 2 * 105_000, data.WinStreakCycle);
        Assert.Equal(5, data.WinStreakPreviousLevel);
        Assert.Equal(6, data.WinStreakCurrentLevel);
        Assert.Equal(2, data.WinStreakLastClaimedStage);
        Assert.Contains(Warnings(), w => w.Message == "Migrating cloud data: 1 -> 4");
        // The old keys are only read.
        Assert.True(SaveManager.HasKey("CrownWinStreak"));
    }

    [Fact]
    public void A_version_three_document_runs_only_the_last_step()
    {
        // This key would set the cycle to 9 if an earlier migration step ran; the default 1 below
        // proves that it did not.
        SaveManager.SetInt("DailyDeliveryCycleNumber", 9);
        var data = CloudSaveData.FromJson("""{"Version":3}""");

        data.MigrateToNewestVersion();

        Assert.Equal(1, data.DailyDeliveryCycle);
        Assert.Equal(-1, data.WinStreakLastClaimedStage);
        // With no loose win-streak keys the cycle comes from the clock's current week, doubled.
        // The fixture's clock is used so that the expected value matches the game's idea of now.
        Assert.Equal(2 * _game.Clock.Now.GetAbsoluteWeek(), data.WinStreakCycle);
        Assert.Equal(4, data.Version);
    }

    /// <summary>
    /// Version 4 is the newest known and 7 is beyond it; a document from a later release must not
    /// be stamped back down.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void A_current_document_is_left_alone(long version)
    {
        var data = CloudSaveData.FromJson($$"""{"Version":{{version}}}""");

        data.MigrateToNewestVersion();

        Assert.Equal(version, data.Version);
        // The last step would have made this -1, as in the version-three test, so 0 shows that no
        // step ran.
        Assert.Equal(0, data.WinStreakLastClaimedStage);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Each_running_game_has_its_own_live_document()
    {
        var first = CloudSaveData.Instance;
        first.Coins.Value = 5;
        Assert.Same(first, CloudSaveData.Instance);
        // Ends the first game before the second starts. xUnit still calls this class's Dispose
        // afterwards, so the fixture is disposed twice in this test.
        _game.Dispose();

        using var other = new HostFixture();

        Assert.NotSame(first, CloudSaveData.Instance);
        Assert.Equal(1000, CloudSaveData.Instance.Coins.Value);
    }
}
