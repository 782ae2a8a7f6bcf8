/*
 * Plays the crazy coins event from its remote gate to its end on a headless game. Game seeds a
 * preference store with a save and a level count, sets the remote flag and a local store, and
 * starts a LevelFlowGame; the tests then step frames or move the clock and read the result.
 * CrazyCoinsController holds the rules and the claims through static state, while
 * CrazyCoinsManager is the popup that Manager looks up in the scene. Because that state is static,
 * a test must have its game running before it touches the controller. WriteRecordingStore stands
 * in for the store where the order of writes matters.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.LiveOps.CrazyCoins;

/// <summary>
/// The crazy coins on the headless game with the remote gate at level 20 and a stepped clock: when the run
/// starts, what a goal's claim pays (once, and only with the pass bought through the store), the popup's layouts
/// and the end of the run.
/// </summary>
public sealed class CrazyCoinsTests
{
    /// <summary>
    /// The run needs a level strictly above this, so the tests that want a running event pass 21 or
    /// more.
    /// </summary>
    private const int EnabledLevel = 20;

    /// <summary>
    /// The first two rows sit on either side of the boundary: level 20 is not enough for a gate of
    /// 20, level 21 is.
    /// </summary>
    public static TheoryData<int, long, bool> Gates => new()
    {
        // remote enabled level, player level | the run starts
        { 20, 20, false },
        { 20, 21, true },
        { 50, 49, false },
        { 0, 12, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_run_starts_only_at_a_level_strictly_above_the_remote_one(int enabledLevel, long level, bool starts)
    {
        using var game = Game(level, enabledLevel: enabledLevel);
        game.Host.StepSeconds(1f);
        Assert.Equal(starts, CrazyCoinsController.IsStarted);
        Assert.Equal(starts, CrazyCoinsController.IsAvailable);
        Assert.Equal(starts, Manager().GameObject.ActiveSelf);
        // The start date was stamped during the stepped second and not at this read, hence the
        // tolerance.
        if (starts) Assert.Equal(game.Clock.Now, CrazyCoinsController.CrazyCoinsStartDate.Value, TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// The rows follow the first ladder. Goal 0 asks for 3 levels and pays 250, so counts of 3 and
    /// 2 fall on either side of it; goal 2 asks for 10, so 9 is one short. Goal 5 is the last,
    /// which makes index 6 the first unknown one.
    /// </summary>
    public static TheoryData<int, int, bool, bool, CrazyCoinsController.ClaimResult, int> Claims => new()
    {
        // levels counted, goal index, pass owned, already claimed | result of the first claim, coins credited over two claims
        { 3, 0, true, false, CrazyCoinsController.ClaimResult.Claimed, 250 },
        { 2, 0, true, false, CrazyCoinsController.ClaimResult.NotReached, 0 },
        { 3, 0, false, false, CrazyCoinsController.ClaimResult.NeedsPass, 0 },
        { 3, 0, true, true, CrazyCoinsController.ClaimResult.AlreadyClaimed, 0 },
        { 40, 5, true, false, CrazyCoinsController.ClaimResult.Claimed, 2000 },
        { 9, 2, true, false, CrazyCoinsController.ClaimResult.NotReached, 0 },
        { 9, 6, true, false, CrazyCoinsController.ClaimResult.UnknownGoal, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_goal_pays_its_coins_once_when_reached_and_the_pass_is_owned(int count, int goal, bool owned, bool claimed, CrazyCoinsController.ClaimResult result, int coins)
    {
        using var game = Game(level: 25);
        game.Host.StepSeconds(1f);
        var controller = CrazyCoinsController.Instance!;
        CrazyCoinsController.CrazyCoinsShownCompletedLevelCount = count;
        CloudSaveData.Instance.IsCrazyCoinsPurchased.Value = owned;
        // Records the claim without going through TryClaimGoal. The balance is read afterwards, so
        // the expected 0 covers only what the two claims below credit.
        if (claimed) CrazyCoinsController.UpdateClaimedRewards(goal);
        var before = CurrencyManager.Coins.Value;

        Assert.Equal(result, controller.TryClaimGoal(goal));
        // The second try may give any result but Claimed: a goal that was out of reach, for
        // example, is still NotReached.
        Assert.NotEqual(CrazyCoinsController.ClaimResult.Claimed, controller.TryClaimGoal(goal));
        // Compared after both tries, so a goal paid twice would show as 500 where 250 is expected.
        Assert.Equal(before + coins, CurrencyManager.Coins.Value);
        Assert.Equal(claimed || result == CrazyCoinsController.ClaimResult.Claimed, CrazyCoinsController.IsGoalClaimed(goal));
    }

    [Fact]
    public void A_claim_writes_its_coins_and_its_record_together_never_the_record_alone()
    {
        var store = new WriteRecordingStore();
        using var game = Game(level: 25, store: store);
        game.Host.StepSeconds(1f);
        // Ten levels reach goals 0, 1 and 2. One is claimed by itself and the other two as
        // pending, so both ways of claiming are recorded.
        CrazyCoinsController.CrazyCoinsShownCompletedLevelCount = 10;
        CloudSaveData.Instance.IsCrazyCoinsPurchased.Value = true;
        var before = CurrencyManager.Coins.Value;
        // Drops the writes made by the start and the setup, leaving those of the claims.
        store.Writes.Clear();

        Assert.Equal(CrazyCoinsController.ClaimResult.Claimed, CrazyCoinsController.Instance!.TryClaimGoal(1));
        Assert.Equal(2, CrazyCoinsController.Instance.ClaimPendingRewards());
        // Guards the loop below, which would pass without checking anything if nothing had been
        // written.
        Assert.NotEmpty(store.Writes);
        foreach (var (claims, coins) in store.Writes)
        {
            // Each goal's coins are on disk exactly when its claim is.
            var expected = before + claims.Sum(index => (long)CrazyCoinsController.Instance.CrazyCoinsSo!.goals[index].rewardCoinAmount);
            // After the first claim, for example, a write that lists goal 1 must hold the starting
            // coins plus 400. Coins written ahead of their claim fail here just as a claim written
            // ahead of its coins does.
            Assert.Equal(expected, coins);
        }

        // The record keeps the order of claiming: goal 1 by itself, then the pending goals 0 and
        // 2.
        Assert.Equal([1, 0, 2], store.Writes[^1].Claims);
    }

    [Fact]
    public async Task The_first_run_opens_once_without_the_pass_warns_at_a_claim_and_pays_once_bought_through_the_store()
    {
        using var game = Game(level: EnabledLevel + 1, count: 12);
        var host = game.Host;
        var manager = Manager();
        Assert.True(host.StepUntil(() => manager.IsVisible, maxFrames: game.Frames(5f)), "the popup did not open by itself");
        host.StepSeconds(0.5f);
        var rows = manager.GeneratedGoals;
        // The text shows the real count even past the target, while the slider stops at its
        // maximum.
        Assert.Equal("12/10", rows[2].progressText!.Value);
        Assert.Equal(rows[2].progressSlider!.MaxValue, rows[2].progressSlider!.Value);
        Assert.True(rows[2].claimTextObject!.ActiveSelf);
        // Goal 3 asks for more than the 12 levels counted, so it is the first row without the
        // claim text.
        Assert.False(rows[3].claimTextObject!.ActiveSelf);
        Assert.All(rows, row => Assert.True(row.lockObject!.ActiveSelf));
        Assert.True(manager.purchasePanel!.ActiveSelf);

        // Without the pass a reached goal only warns; a second warning replaces the first.
        var coins = CurrencyManager.Coins.Value;
        PlayKit.Tap(host, rows[0].claimButton!.RectTransform);
        host.StepSeconds(0.3f);
        Assert.True(manager.IsWarningVisible);
        Assert.Equal(1f, manager.goalWarning!.LocalScale.X, 2);
        PlayKit.Tap(host, rows[1].claimButton!.RectTransform);
        host.StepSeconds(0.05f);
        // A scale below 1 so soon after the second tap shows that the warning's animation began
        // again; a warning left standing from the first tap would still be at full size.
        Assert.True(manager.goalWarning.LocalScale.X < 1f);
        host.StepSeconds(0.4f);
        Assert.Equal(1f, manager.goalWarning.LocalScale.X, 2);
        host.StepSeconds(2.5f);
        Assert.False(manager.IsWarningVisible);
        Assert.Equal(coins, CurrencyManager.Coins.Value);
        Assert.False(CrazyCoinsController.IsGoalClaimed(0));

        // Bought through the store, the pass turns the popup to the owned layout; the goal then pays, once.
        var height = manager.popupRect!.SizeDelta.Y;
        // Taken before the purchase, because the owned layout shortens the popup by
        // purchasedLayoutShift.
        var bought = StoreManager.Instance!.PurchaseAsync(CrazyCoinsController.ProductId);
        // The test itself steps the frames, so it runs them until the purchase has completed and
        // only then awaits the task. Awaiting at once could wait for a delivery that needs further
        // frames.
        game.StepUntilReported(() => bought.IsCompleted, "the pass is delivered");
        Assert.Equal(PurchaseOutcome.Delivered, await bought);
        host.Step(2);
        Assert.True(CrazyCoinsController.IsCrazyCoinsPurchased);
        Assert.True(manager.IsPurchasedLayoutApplied);
        Assert.False(manager.purchasePanel.ActiveSelf);
        Assert.Equal(height - manager.purchasedLayoutShift, manager.popupRect.SizeDelta.Y);
        Assert.All(rows, row => Assert.False(row.lockObject!.ActiveSelf));
        PlayKit.Tap(host, rows[0].claimButton!.RectTransform);
        // Tapped twice with no step asked for in between, as an impatient player would; the coins
        // below must rise by one payment only.
        PlayKit.Tap(host, rows[0].claimButton!.RectTransform);
        var paid = manager.GeneratedGoals[0].GoalData!.rewardCoinAmount;
        Assert.Equal(coins + paid, CurrencyManager.Coins.Value);
        Assert.True(rows[0].checkUI!.GameObject.ActiveSelf);
        Assert.Contains(manager.rewardParticles, label => label.IsPlaying);

        // Closed after a claim, the coins fly home once, 0.3 s later; the popup never opens by itself again.
        var flights = 0;
        void Count(RectTransform from, Sprite sprite, ParticleTargetPos target, int rate, bool reverse) => flights++;
        EventManager.OnMultiImageParticleStart += Count;
        manager.ClosePopup();
        host.StepSeconds(0.2f);
        // At 0.2 s the flight must not have begun; the next step takes the total to 0.5 s, past
        // the 0.3 s delay.
        Assert.Equal(0, flights);
        host.StepSeconds(0.3f);
        Assert.Equal(1, flights);
        // Comes back to the home screen, where the popup opened by itself at the start, to show
        // that neither the popup nor the flight is repeated.
        host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
        host.StepSeconds(1f);
        Assert.False(manager.IsVisible);
        Assert.Equal(1, flights);
        // The event belongs to the EventManager type and not to this game, so a handler left
        // attached would go on counting for later tests.
        EventManager.OnMultiImageParticleStart -= Count;
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public async Task A_run_ending_while_its_popup_is_open_closes_it_and_offers_the_result_once()
    {
        // Kept outside both games, so that the second one starts from what the first left behind.
        var store = new MemoryPreferenceStore();
        using (var game = Game(level: 30, store: store, count: 6))
        {
            var host = game.Host;
            var manager = Manager();
            Assert.True(host.StepUntil(() => manager.IsVisible, maxFrames: game.Frames(5f)), "the popup did not open by itself");
            // Cuts the run to 10 seconds. With 9 of them gone on the clock the popup must still be
            // open; the tenth ends the run, and the popup then has 1.1 s of frames to close.
            CrazyCoinsController.Instance!.SetTimeLeftForCreative(TimeSpan.FromSeconds(10));
            game.Clock.Advance(TimeSpan.FromSeconds(9));
            host.StepSeconds(1.1f);
            Assert.True(manager.IsVisible);
            game.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.True(host.StepUntil(() => !manager.IsVisible, maxFrames: game.Frames(1.1f)), "the popup stayed open past the end");
            Assert.False(manager.offerButtonRect!.GameObject.ActiveSelf);
            Assert.False(CrazyCoinsController.IsAvailable);

            // A moment later the result takes the home screen's turn: the last chance, the pass still on sale.
            Assert.True(host.StepUntil(() => manager.IsVisible, maxFrames: game.Frames(2f)), "the result did not show");
            host.StepSeconds(0.3f);
            Assert.True(manager.IsResultLayout);
            // This mark goes with showing the result, and the second game below must show nothing
            // more of the run.
            Assert.True(CrazyCoinsController.IsCrazyCoinsExpireResultShown);
            Assert.Equal(CrazyCoinsManager.NotOwnedResultText, manager.totalRewardInfoText!.Value);
            Assert.True(manager.resultPurchaseButton!.ActiveSelf);
            Assert.False(manager.resultFreeClaimButton!.GameObject.ActiveSelf);
            Assert.False(manager.timerPanel!.ActiveSelf);
            // In the result the goals cannot be claimed row by row; the free claim button pays
            // them together.
            Assert.All(manager.GeneratedGoals, row => Assert.False(row.claimButton!.Interactable));

            // Bought now, the free claim pays both reached goals and closes the popup.
            var coins = CurrencyManager.Coins.Value;
            var bought = StoreManager.Instance!.PurchaseAsync(CrazyCoinsController.ProductId);
            game.StepUntilReported(() => bought.IsCompleted, "the pass is delivered");
            Assert.Equal(PurchaseOutcome.Delivered, await bought);
            host.Step(2);
            Assert.True(manager.resultFreeClaimButton.GameObject.ActiveSelf);
            Assert.Equal(CrazyCoinsManager.OwnedResultText, manager.totalRewardInfoText.Value);
            PlayKit.Tap(host, manager.resultFreeClaimButton.RectTransform);
            host.StepSeconds(0.5f);
            Assert.False(manager.IsVisible);
            // Six counted levels reach goals 0 and 1, worth 250 and 400, and not goal 2, which
            // asks for 10.
            Assert.Equal(coins + 250 + 400, CurrencyManager.Coins.Value);
        }

        // The next start of the game shows nothing of the ended run.
        using (var again = Game(level: 31, store: store, fresh: false, now: Support.HostFixture.DefaultStart.AddMinutes(1)))
        {
            // Three seconds is longer than the result needed to appear in the first game, so a
            // popup that is still hidden has not merely been slow.
            again.Host.StepSeconds(3f);
            Assert.False(Manager().IsVisible);
            Assert.False(Manager().offerButtonRect!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_shipped_ladders_load_and_a_goal_that_asks_or_pays_nothing_refuses_the_file()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, CrazyCoinsContent.FileName + ".json");
        var shipped = File.ReadAllText(path);
        Assert.True(LiveOpsContent.TryParse<CrazyCoinsContent>(shipped, CrazyCoinsContent.FileName, out var content, out var problem), problem);
        Assert.Equal(2, content!.ladders.Count);
        Assert.Equal(5400, content.ladders[0].TotalCoins);
        // Each entry gives the JSON path to spoil, the value to put there and a piece of the
        // problem text that must name it.
        foreach (var (member, value, named) in new[] { ("ladders", "[]", "ladders is empty"), ("ladders[0].goals[1].goalAmount", "0", "ladders[0].goals[1].goalAmount is 0"), ("ladders[1].goals[0].rewardCoinAmount", "-5", "rewardCoinAmount is -5") })
        {
            // Parsed again for each entry, so that one fault does not carry over into the next.
            var document = JObject.Parse(shipped);
            document.SelectToken(member)!.Replace(JToken.Parse(value));
            Assert.False(LiveOpsContent.TryParse<CrazyCoinsContent>(document.ToString(), CrazyCoinsContent.FileName, out _, out problem));
            Assert.Contains(named, problem);
        }
    }

    /// <summary>
    /// Inactive objects are included because the manager's object is switched off until the run
    /// starts. Single fails if the scene holds none or more than one.
    /// </summary>
    private static CrazyCoinsManager Manager() => SceneManager.FindObjectsOfType<CrazyCoinsManager>(includeInactive: true).Single();

    /// <summary>
    /// Level and count are written only when fresh is true. With fresh false the given store is
    /// taken as it stands, and its own save decides the player's level and claims.
    /// </summary>
    private static LevelFlowGame Game(long level, int enabledLevel = EnabledLevel, IPreferenceStore? store = null, bool fresh = true, int count = 0, DateTime? now = null)
    {
        store ??= new MemoryPreferenceStore();
        if (fresh)
        {
            var save = LiveOps.DailyDelivery.DailyDeliveryFlowTests.Save(level);
            // The calendar has been claimed today, so only the crazy coins take the home screen.
            save.DailyDeliveryLastClaimDate = Support.HostFixture.DefaultStart.ToLocalTime();
            save.DailyDeliveryClaimedDayCount = 1;
            save.IsWinStreakTutorialShown = true;
            save.MidGameLeaderboard.Tutorial = Leaderboard.LeaderboardGame.Done;
            save.LateGameLeaderboard.Tutorial = Leaderboard.LeaderboardGame.Done;
            store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
            // The race's first visit would take a turn too.
            store.SetInt("IsForcedVevezIzizShown", 1);
            store.MarkSeen(now ?? Support.HostFixture.DefaultStart);
            store.SetInt("CrazyCoinsShownCompletedLevelCount", count);
        }

        // The doubled braces are literal ones in an interpolated string; the default gate gives
        // {"enabledLevel":20,"rewardSo":0}.
        var options = LevelFlowGame.Options(now: now, flags: new LiveOpsFlag("CrazyCoinsConfig", $"{{\"enabledLevel\":{enabledLevel},\"rewardSo\":0}}"));
        options.Preferences = store;
        // The callback answers true at once, so a purchase goes through without anyone to confirm
        // it.
        options.WithPlatform(p => p with { Store = runtime => new LocalTestStore(StoreCatalog.Load(runtime.Assets.ContentRoot), null, _ => Task.FromResult(true)) });
        return new LevelFlowGame(options);
    }

    /// <summary>A preference store that notes, at each write to disk, the claimed goals and the save's coins it holds then.</summary>
    private sealed class WriteRecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        /// <summary>
        /// One entry per Save that finds a cloud save, oldest first. The setters add nothing, so
        /// changes made between two saves are seen together, as the later write would leave them.
        /// </summary>
        public List<(int[] Claims, long Coins)> Writes { get; } = new();

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save()
        {
            // The inner store saves first; the claims and coins are then read back from it, so an
            // entry describes what that save held.
            _inner.Save();
            // Before the cloud save exists there are no coins to read, so such a write is left
            // out.
            if (!_inner.HasKey(CloudSaveManager.PlayerPrefsKey)) return;
            // No key means no goal has been claimed yet, which is noted as an empty list.
            var claims = _inner.HasKey("CrazyCoinsClaimedGoals") ? JArray.Parse(_inner.GetString("CrazyCoinsClaimedGoals")).Select(t => (int)t).ToArray() : [];
            var coins = (long)JObject.Parse(_inner.GetString(CloudSaveManager.PlayerPrefsKey))["Coins"]!;
            Writes.Add((claims, coins));
        }
    }
}
