/*
 * Exercises the daily quests from the shipped content through a whole headless game built by the
 * Game helper, with the controller looked up in the scene by Quests. Tests raise game events or
 * tap the popup, step the host so that timed effects finish, then compare the controller, its rows
 * and the preference store. Much of the quest state sits in static members of
 * DailyQuestCanvasController, so games that share a store run one after another, each disposed
 * before the next starts. The store is what carries a week from one game to the next. Actions that
 * touch game objects are wrapped in RunOnMainThread.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.LiveOps.DailyQuest.DailyQuestSo;

namespace VoxelVolley.Game.Tests.LiveOps.DailyQuest;

/// <summary>
/// The daily quests on the headless game with their gate lowered to level 1 and the clock stepped by hand from a
/// Monday noon: what counts for each kind of quest, the popup's payout and the weekly bar, the days and weeks, the
/// first-time hint, and content that cannot be drawn.
/// </summary>
public sealed class DailyQuestFlowTests
{
    /// <summary>
    /// Where a quest stands when the event arrives. InProgress starts from the row's own count,
    /// while the other two start from the quest's target and differ in whether the reward was
    /// already taken.
    /// </summary>
    public enum QuestState
    {
        InProgress,
        Collectable,
        Collected,
    }

    /// <summary>
    /// A row names an event and the count it should leave. A win streak of 1 goes to 2 on a win but
    /// back to 0 on going home or quitting, while a level count of 1 survives going home. Each
    /// booster quest answers to its own booster. In the Collectable and Collected rows the two
    /// numbers are not used, because the test puts the quest's target in their place.
    /// </summary>
    public static TheoryData<string, DailyQuestType, QuestState, int, int> Progress => new()
    {
        // event | quest type, its state, its count before | its count after
        { "win", DailyQuestType.CompleteLevel, QuestState.InProgress, 1, 2 },
        { "win", DailyQuestType.WinStreak, QuestState.InProgress, 1, 2 },
        { "home", DailyQuestType.WinStreak, QuestState.InProgress, 1, 0 },
        { "quit", DailyQuestType.WinStreak, QuestState.InProgress, 1, 0 },
        { "home", DailyQuestType.CompleteLevel, QuestState.InProgress, 1, 1 },
        { "playon", DailyQuestType.PlayOn, QuestState.InProgress, 0, 1 },
        { "booster3", DailyQuestType.Booster3, QuestState.InProgress, 0, 1 },
        { "booster1", DailyQuestType.Booster3, QuestState.InProgress, 0, 0 },
        { "booster5", DailyQuestType.Booster3, QuestState.InProgress, 0, 0 },
        { "win", DailyQuestType.Booster1, QuestState.InProgress, 0, 0 },
        { "61s level", DailyQuestType.Duration, QuestState.InProgress, 2, 3 },
        { "61s home", DailyQuestType.Duration, QuestState.InProgress, 2, 2 },
        { "win", DailyQuestType.CompleteLevel, QuestState.Collectable, 2, 2 },
        { "win", DailyQuestType.CompleteLevel, QuestState.Collected, 2, 2 },
        { "home", DailyQuestType.WinStreak, QuestState.Collectable, 2, 2 },
    };

    /// <summary>
    /// Replaces the day's draw with one quest of the wanted type, so that an event can move a
    /// single known count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void A_quest_counts_its_own_events_only_while_in_progress(string happening, DailyQuestType type, QuestState state, int before, int after)
    {
        using var game = Game();
        var quests = Quests();
        var so = quests.dailyQuestSo!;
        var data = so.dailyQuestData.First(d => d.questType == type);
        // Despite its name this is the starting count: the row's number for a quest in progress,
        // the full target for one that is finished or paid.
        var target = state == QuestState.InProgress ? before : data.target;
        quests.currentDailyQuests.Clear();
        // Only the Collected state sets isCollected, so Collectable is a quest at its target whose
        // reward is still waiting.
        quests.currentDailyQuests.Add(new DailyQuestCanvasController.CurrentDailyQuest { questIndex = data.questIndex, rewardIndex = 0, currentValue = target, isCollected = state == QuestState.Collected });
        // The list is saved before the rows are generated again, so that the stored text, the list
        // and the single row describe the same quest.
        quests.SaveCurrentDailyQuests();
        quests.GenerateDailyQuests();
        var row = quests.generatedDailyQuestMembers.Single();
        // A quest is collectable at its target and unpaid. One in progress is too early for that
        // and a collected one too late.
        Assert.Equal(state == QuestState.Collectable, row.isCollectable);

        game.Host.RunOnMainThread(() =>
        {
            switch (happening)
            {
                case "win": EventManager.OnLevelSucceeded.Raise(); break;
                case "home": EventManager.OnReturnToPreGame.Raise(); break;
                case "quit": EventManager.OnQuitLevel.Raise(); break;
                case "playon": EventManager.OnPlayOnComplete.Raise(); break;
                case "booster1": EventManager.OnBoosterUsed.Raise(CurrencyType.Booster1); break;
                case "booster3": EventManager.OnBoosterUsed.Raise(CurrencyType.Booster3); break;
                case "booster5": EventManager.OnBoosterUsed.Raise(CurrencyType.Booster5); break;
                // The duration quest is told of the screen change directly. Entering the level
                // lets its time run, whereas the home screen in the next case must not.
                case "61s level": row.OnMainCanvasChangeEndedHandler(MainCanvasType.InGameCore, false); break;
                case "61s home": row.OnMainCanvasChangeEndedHandler(MainCanvasType.PreGame, false); break;
            }
        });
        // 61 seconds is long enough to raise the duration count by one, from 2 to 3 in a level. On
        // the home screen the same wait leaves it at 2.
        if (happening.StartsWith("61s", StringComparison.Ordinal)) game.Host.StepSeconds(61f);
        // Once a quest has reached its target, a win must not push the count further, nor may
        // going home reset a finished streak.
        var expected = state == QuestState.InProgress ? after : target;
        Assert.Equal(expected, quests.currentDailyQuests.Single().currentValue);
        // The bar shows the count but stops at the target, hence the smaller of the two.
        Assert.Equal(Math.Min(expected, data.target), row.SliderValue);
        // The stored text must match the list in memory right after the event, without a separate
        // save by the test.
        Assert.Equal(DailyQuestCanvasController.CurrentDailyQuest.ToText(quests.currentDailyQuests), DailyQuestCanvasController.SavedDailyQuests);
    }

    [Fact]
    public void Opening_the_popup_pays_the_finished_quests_half_a_second_later_and_their_stars_open_the_weekly_chests_in_order()
    {
        // The test keeps hold of the store so that it can read back at the end what was written.
        var store = new MemoryPreferenceStore();
        using var game = Game(store);
        var host = game.Host;
        var quests = Quests();
        var so = quests.dailyQuestSo!;
        Assert.True(quests.IsActiveThisSession);
        Assert.True(quests.dailyQuestButton!.ActiveSelf);
        // One quest is drawn for each entry of the difficulty list.
        Assert.Equal(so.dailyQuestDifficulties.Count, quests.generatedDailyQuestMembers.Count);
        // The start is Monday 2 March at noon and the period runs to the last second of Thursday.
        // That leaves 3 days, 11 hours, 59 minutes and 59 seconds, which the label cuts to "3d
        // 11h".
        Assert.Equal(new DateTime(2026, 3, 5, 23, 59, 59), quests.DailyQuestEndDate);
        Assert.Equal("3d 11h", quests.dailyQuestEndDurationTexts[0].Value);

        // Two quests finished: the badge counts 2. The week already holds 20 stars, 5 short of the first chest.
        DailyQuestCanvasController.DailyQuestWeeklyValue = 20;
        // The weekly value was set straight on the static property, so the weekly bar and chests
        // are refreshed by hand to match it.
        quests.SetWeeklyContents();
        var rows = quests.generatedDailyQuestMembers;
        host.RunOnMainThread(() =>
        {
            // Rows 0 and 2 receive their whole target at once and row 1 is left alone, which later
            // shows that the payout skips an unfinished quest lying between two finished ones.
            rows[0].IncreaseCurrentValueBy(rows[0].Data!.target);
            rows[2].IncreaseCurrentValueBy(rows[2].Data!.target);
        });
        host.StepSeconds(0.3f);
        Assert.Equal("2", quests.notificationText!.Value);
        Assert.Equal(1f, quests.notification!.LocalScale.X, 2);

        // The reward was drawn together with the quest, so it is looked up through the stored
        // rewardIndex instead of being fixed here.
        var paid = new[] { 0, 2 }.SelectMany(i => so.dailyQuestRewardsData[quests.currentDailyQuests[i].rewardIndex].singleRewards).ToList();
        var stars = (int)paid.Where(r => r.type == CurrencyType.DailyQuestStar).Sum(r => r.amount);
        // Weekly targets add up along the bar: a chest is passed when the sum of its own target
        // and those before it is at most 20 plus the new stars. With a first target of 25, 5 new
        // stars are just enough for the first chest.
        var weeklyPassed = so.dailyQuestWeeklyData.Select((w, i) => (w, sum: so.dailyQuestWeeklyData.Take(i + 1).Sum(x => x.target))).Where(p => p.sum <= 20 + stars).Select(p => p.w).ToList();
        Assert.NotEmpty(weeklyPassed);
        // The balance is read before the tap, because opening the popup is what starts the payout.
        var coins = CurrencyManager.Coins.Value;
        PlayKit.Tap(host, quests.offerButtonRect!);
        Assert.True(quests.IsVisible);
        host.StepSeconds(0.3f);
        // At 0.3 seconds nothing is paid yet. The next 0.4 seconds take the wait past the half
        // second.
        Assert.All(rows, row => Assert.False(row.IsCollected));
        host.StepSeconds(0.4f);
        Assert.True(rows[0].IsCollected && rows[2].IsCollected);
        Assert.False(rows[1].IsCollected);
        // The week's count holds the new stars as soon as the quests are paid. The chests they
        // open are checked after a further 0.6 seconds, which gives the bar time to fill.
        Assert.Equal(20 + stars, DailyQuestCanvasController.DailyQuestWeeklyValue);
        host.StepSeconds(0.6f);
        Assert.Equal(weeklyPassed.Count, DailyQuestCanvasController.DailyQuestCollectedWeeklyChestCount);
        // Chests open from the front of the list, so the collected ones form an unbroken run and
        // the rest stay closed.
        Assert.All(quests.weeklyChests.Take(weeklyPassed.Count), chest => Assert.True(chest.IsCollected));
        Assert.All(quests.weeklyChests.Skip(weeklyPassed.Count), chest => Assert.False(chest.IsCollected));
        // Coins come from two places, the paid quests and the weekly chests their stars opened,
        // and both must be in the balance.
        var expectedCoins = paid.Concat(weeklyPassed.SelectMany(w => w.singleRewards)).Where(r => r.type == CurrencyType.Coin).Sum(r => r.amount);
        Assert.Equal(coins + expectedCoins, CurrencyManager.Coins.Value);

        // The payout is on disk with the record of the paid quests and the week's stars.
        var written = JObject.Parse(store.GetString(CloudSaveManager.PlayerPrefsKey));
        Assert.Equal(CurrencyManager.Coins.Value, (long)written["Coins"]!);
        // Quests are separated by a bar character in the stored text, and the entry of a paid
        // quest ends in -1.
        Assert.EndsWith("-1", store.GetString(DailyQuestCanvasController.CurrentDailyQuestsKey).Split('|')[0], StringComparison.Ordinal);
        Assert.Equal(20 + stars, store.GetInt("DailyQuestWeeklyValue"));
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_chest_of_thirty_stars_sends_twelve_and_the_bar_stops_at_its_total()
    {
        // Starting 10 short of the total, 30 stars would overshoot by 20. The bar must stop at the
        // total, and the number of stars sent flying has its own limit.
        using var game = Game();
        var quests = Quests();
        var rate = 0;
        // Particle bursts for other targets are ignored, so the recorded rate belongs to the
        // stars.
        void Count(RectTransform from, Sprite sprite, ParticleTargetPos target, int perSecond, bool reverse)
        {
            if (target == ParticleTargetPos.DailyQuestStarPos) rate = perSecond;
        }

        EventManager.OnMultiImageParticleStart += Count;
        DailyQuestCanvasController.DailyQuestWeeklyValue = quests.TotalWeeklyTarget - 10;
        var chest = quests.generatedDailyQuestMembers[0].chest!;
        game.Host.RunOnMainThread(() =>
        {
            chest.Init([new DailyQuestSingleRewardData { type = CurrencyType.DailyQuestStar, amount = 30 }]);
            chest.Collect();
            // Collecting a second time must not carry the week past its total either.
            chest.Collect();
        });
        // The event is static and would keep calling this handler after the test, so it is removed
        // again.
        EventManager.OnMultiImageParticleStart -= Count;
        Assert.Equal(DailyQuestChest.MaxFlyingStars, rate);
        Assert.Equal(quests.TotalWeeklyTarget, DailyQuestCanvasController.DailyQuestWeeklyValue);
        game.Host.StepSeconds(0.6f);
        // Reaching the total passes the whole row of chests, so after the fill the stored count
        // equals their number.
        Assert.Equal(quests.weeklyChests.Count, DailyQuestCanvasController.DailyQuestCollectedWeeklyChestCount);
    }

    [Fact]
    public void The_days_quests_stay_for_the_day_a_new_day_draws_again_and_a_new_week_or_a_friday_empties_the_week()
    {
        // The four later games open this same store, and each finds what the one before it left
        // there.
        var store = new MemoryPreferenceStore();
        string monday;
        using (var game = Game(store))
        {
            monday = DailyQuestCanvasController.SavedDailyQuests;
            // 15 stars lie below the first chest at 25, so no weekly payout disturbs the count
            // between games.
            DailyQuestCanvasController.DailyQuestWeeklyValue = 15;
            SaveManager.Save();
        }

        // Nine hours after noon is still Monday, so the saved list must come back unchanged.
        using (Game(store, HostFixture.DefaultStart.AddHours(9)))
        {
            Assert.Equal(monday, DailyQuestCanvasController.SavedDailyQuests);
            Assert.Equal(15, DailyQuestCanvasController.DailyQuestWeeklyValue);
        }

        // Tuesday keeps the week's stars. The new list is checked by its number of quests, since a
        // fresh draw is random and cannot be predicted.
        using (Game(store, HostFixture.DefaultStart.AddDays(1)))
        {
            Assert.True(Quests().IsActiveThisSession);
            Assert.Equal(15, DailyQuestCanvasController.DailyQuestWeeklyValue);
            Assert.Equal(Quests().dailyQuestSo!.dailyQuestDifficulties.Count, DailyQuestCanvasController.SavedDailyQuests.Split('|').Length);
        }

        using (Game(store, HostFixture.DefaultStart.AddDays(4)))
        {
            // Friday: outside Monday to Thursday, no button.
            Assert.False(Quests().IsActiveThisSession);
            Assert.False(Quests().dailyQuestButton!.ActiveSelf);
        }

        // The following Monday, 9 March, opens a new period with an empty week.
        using (Game(store, HostFixture.DefaultStart.AddDays(7)))
        {
            Assert.Equal(0, DailyQuestCanvasController.DailyQuestWeeklyValue);
            Assert.True(Quests().IsActiveThisSession);
        }
    }

    [Fact]
    public void Stars_kept_past_a_weekly_chest_that_was_never_paid_pay_it_at_the_next_start()
    {
        // A game that ended while the bar filled: the stars were stored, the chest they passed was not paid.
        var store = new MemoryPreferenceStore();
        var now = HostFixture.DefaultStart;
        // The current week and day are recorded as already seen. Otherwise the start would count
        // as a new week and clear the 30 stars before any chest could be paid.
        store.SetInt(DailyQuestCanvasController.LastWeekKey, now.GetAbsoluteWeek());
        store.SetInt(DailyQuestCanvasController.LastDayKey, now.GetAbsoluteDay());
        // 30 stars pass the first chest at 25 but not the second, and no collected count is stored
        // beside them.
        store.SetInt("DailyQuestWeeklyValue", 30);
        var save = LiveOps.DailyDelivery.DailyDeliveryFlowTests.Save(15);
        // The balance is taken from the save before the game exists, because the missing chest is
        // paid while the game starts.
        var coins = save.Coins.Value;
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        using var game = Game(store);
        var first = Quests().dailyQuestSo!.dailyQuestWeeklyData[0];
        Assert.Equal(1, DailyQuestCanvasController.DailyQuestCollectedWeeklyChestCount);
        Assert.True(Quests().weeklyChests[0].IsCollected);
        Assert.False(Quests().weeklyChests[1].IsCollected);
        Assert.Equal(coins + first.singleRewards.Where(r => r.type == CurrencyType.Coin).Sum(r => r.amount), CurrencyManager.Coins.Value);
        // The count reaches the store as well, which keeps the same chest from being paid again at
        // the next start.
        Assert.Equal(1, store.GetInt("DailyQuestCollectedWeeklyChestCount"));
    }

    [Fact]
    public void The_period_ending_while_the_game_runs_hides_the_button_until_the_next_monday()
    {
        // Ten seconds before midnight on the last day, so 9 whole seconds remain until 23:59:59.
        using var game = Game(now: new DateTime(2026, 3, 5, 23, 59, 50, DateTimeKind.Utc), clock: out var clock);
        var quests = Quests();
        Assert.True(quests.IsActiveThisSession);
        Assert.Equal("9s", quests.dailyQuestEndDurationTexts[0].Value);
        var thursday = DailyQuestCanvasController.SavedDailyQuests;
        DailyQuestCanvasController.DailyQuestWeeklyValue = 40;
        // The clock now reads 23:59:59.5. The countdown is at zero, but the day has not changed,
        // so the quests and the week's stars must still be there.
        clock.Advance(TimeSpan.FromSeconds(9.5));
        game.Host.Step(2);
        Assert.True(quests.IsActiveThisSession);
        Assert.Equal("0s", quests.dailyQuestEndDurationTexts[0].Value);
        Assert.Equal(thursday, DailyQuestCanvasController.SavedDailyQuests);
        Assert.Equal(40, DailyQuestCanvasController.DailyQuestWeeklyValue);
        // Another 0.6 seconds brings the clock to 0.1 seconds past midnight on Friday, and the
        // quests close in the running game.
        clock.Advance(TimeSpan.FromSeconds(0.6));
        game.Host.Step(2);
        Assert.False(quests.IsActiveThisSession);
        Assert.False(quests.dailyQuestButton!.ActiveSelf);
        Assert.Equal(0, DailyQuestCanvasController.DailyQuestWeeklyValue);
        Assert.Equal(string.Empty, DailyQuestCanvasController.SavedDailyQuests);
    }

    [Fact]
    public void The_first_time_the_screen_holds_a_second_then_points_at_the_button_until_the_popup_opens()
    {
        using var game = Game(fresh: true);
        var host = game.Host;
        var hint = SceneManager.FindObjectsOfType<DailyQuestInfoController>().Single();
        Assert.True(DailyQuestCanvasController.IsDailyQuestForcedShowed);
        // The start of the game ran longer than the hold: the hint is up.
        Assert.True(hint.IsShown);
        // Takes the hint down so that it can be shown again and timed from a known moment. The 0.3
        // seconds that follow let it fade out.
        host.RunOnMainThread(() => EventManager.OnDailyQuestButtonPreventActivated.Raise(false));
        host.StepSeconds(0.3f);
        Assert.Equal(0f, hint.buttonPreventCanvasGroup!.Alpha, 2);

        host.RunOnMainThread(Quests().ShowButtonTutorial);
        // Input is blocked from the first moment. The checks at 0.9 and 1.1 seconds enclose the
        // one-second hold, after which the block lifts and the hint appears.
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        host.StepSeconds(0.9f);
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Assert.False(hint.IsShown);
        host.StepSeconds(0.2f);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
        Assert.True(hint.IsShown);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, hint.buttonPreventCanvasGroup.Alpha, 2);
        // The tap goes to the hint's own follower, and it must open the popup and end the hint.
        PlayKit.Tap(host, hint.followers[0]);
        Assert.True(Quests().IsVisible);
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void At_level_42_the_hint_waits_for_the_win_streaks_own()
    {
        // Level 45 is past the 42 in the test's name, and the seen mark is left out of the store
        // so that the hint would otherwise be due.
        using var game = Game(fresh: true, level: 45);
        // Longer than the one-second hold, so a hint that had been started would be up by now.
        game.Host.StepSeconds(1.5f);
        Assert.True(Quests().IsActiveThisSession);
        // The mark stays unset, so the hint still counts as not shown.
        Assert.False(DailyQuestCanvasController.IsDailyQuestForcedShowed);
        Assert.False(SceneManager.FindObjectsOfType<DailyQuestInfoController>().Single().IsShown);
    }

    [Fact]
    public void Content_that_cannot_be_drawn_leaves_the_quests_off_with_one_line_and_nothing_started()
    {
        using var game = Game();
        var quests = Quests();
        var thin = JObject.Parse(File.ReadAllText(LiveOpsContent.PathOf(DailyQuestSo.FileName)));
        // The shipped content with its difficulties replaced: five Easy quests are asked for, and
        // the draw runs out of matches.
        thin["dailyQuestDifficulties"] = JArray.Parse("[\"Easy\", \"Easy\", \"Easy\", \"Easy\", \"Easy\"]");
        var so = thin.ToObject<DailyQuestSo>()!;

        // A second scene's quests, given content that slipped past the load's check.
        var other = new GameObject("Other Quests").AddComponent<DailyQuestCanvasController>();
        other.dailyQuestSo = so;
        other.unlockLevel = 1;
        other.offerButtonRect = RectTransform.Create("Button");
        // The saved list is static and still holds the first controller's quests. Emptying it
        // forces this controller to draw its own.
        DailyQuestCanvasController.SavedDailyQuests = string.Empty;
        // Lines from the normal start are dropped, so the single error counted below belongs to
        // this failed draw.
        game.Logged.Clear();
        game.Host.RunOnMainThread(other.CheckInitialize);
        Assert.False(other.IsInitialized);
        Assert.False(other.IsActiveThisSession);
        Assert.False(other.offerButtonRect.GameObject.ActiveSelf);
        // A failed draw must leave nothing half done, neither quests in the list nor text in the
        // store.
        Assert.Empty(other.currentDailyQuests);
        Assert.Equal(string.Empty, DailyQuestCanvasController.SavedDailyQuests);
        var errors = game.Logged.Where(entry => entry.Level >= LogLevel.Error).ToList();
        Assert.Contains("PickRandom didn't match any elements", Assert.Single(errors).Message);
        _ = quests;
    }

    /// <summary>
    /// Skips the extra controller that one test adds under this name.
    /// </summary>
    private static DailyQuestCanvasController Quests() => SceneManager.FindObjectsOfType<DailyQuestCanvasController>().First(q => q.GameObject.Name != "Other Quests");

    private static LevelFlowGame Game(MemoryPreferenceStore? store = null, DateTime? now = null, bool fresh = false, long level = 15) =>
        Game(out _, store, now, fresh, level);

    private static LevelFlowGame Game(DateTime now, out ManualWallClock clock) => Game(out clock, null, now);

    /// <summary>
    /// Builds a game that is ready to inspect. A store that already holds a save is used as it is,
    /// and then the level argument has no effect. That is how a test continues an earlier game or
    /// brings its own save.
    /// </summary>
    private static LevelFlowGame Game(out ManualWallClock clock, MemoryPreferenceStore? store = null, DateTime? now = null, bool fresh = false, long level = 15)
    {
        store ??= new MemoryPreferenceStore();
        if (!store.HasKey(CloudSaveManager.PlayerPrefsKey)) store.SetString(CloudSaveManager.PlayerPrefsKey, LiveOps.DailyDelivery.DailyDeliveryFlowTests.Save(level).ToJson());
        // The hint has been seen, unless the test is about it.
        if (!fresh) store.SetInt("IsDailyQuestForcedShowed", 1);
        clock = new ManualWallClock(now ?? HostFixture.DefaultStart);
        var options = LevelFlowGame.Options();
        // A lambda cannot capture an out parameter, so the clock is copied to a local first.
        var wall = clock;
        options.WithPlatform(p => p with { Clock = wall });
        options.Preferences = store;
        // The gate is lowered before the game is built, because the quests decide during the start
        // whether they are active.
        options.Configure<DailyQuestCanvasController>(quests => quests.unlockLevel = 1);
        var game = new LevelFlowGame(options);
        // Two frames let the start run, so tests can read the quests straight after this call.
        game.Host.Step(2);
        return game;
    }
}
