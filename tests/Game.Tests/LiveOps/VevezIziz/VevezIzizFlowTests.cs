/*
 * Plays the race through a whole running game: a test boots a LevelFlowGame from a prepared save,
 * steps its frames and taps buttons, then compares the screens with the stored state of
 * VevezIzizController. Options builds the save and RunningAtTwo adds a run in progress, so a test
 * can begin in the middle of a race. StartFromHome, PlayFromHomeAndWin, ClaimTheWin and
 * LeaveTheLevel are the shared steps, and they depend on order: the home screen must be idle
 * before a level starts, and a popup must have finished its intro before it is tapped. Waits are
 * bounded frame counts with a message saying which step got stuck.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Connectivity;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.LiveOps.VevezIziz;

/// <summary>The race as a player meets it at level 40, by taps at the screen points of its buttons.</summary>
[LongRunning]
[CasesApart]
public sealed class VevezIzizFlowTests
{
    /// <summary>A Monday noon (the fixtures' clock): the cycle that began at midnight runs until Thursday.</summary>
    private static readonly DateTime Now = Support.HostFixture.DefaultStart;

    /// <summary>
    /// Looked up on every use instead of being kept, because each test boots a game of its own and
    /// an object from an earlier one would be stale.
    /// </summary>
    private static VevezIzizManager Race => VevezIzizController.Instance!.vevezIzizManager!;

    /// <summary>
    /// Single makes the lookup fail if the scene holds no such controller or more than one.
    /// </summary>
    private static VevezIzizOfferController Offer => SceneManager.FindObjectsOfType<VevezIzizOfferController>().Single();

    private static VevezIzizRegistrationController Registration => SceneManager.FindObjectsOfType<VevezIzizRegistrationController>().Single();

    private static VevezIzizSuccessController Success => SceneManager.FindObjectsOfType<VevezIzizSuccessController>().Single();

    private static RectTransform RectOf(GameObject gameObject) => (RectTransform)gameObject.Transform;

    /// <summary>A save at <paramref name="level"/>, with the race's stored values given (none: a player who never saw it).</summary>
    private static GameBootOptions Options(Action<MemoryPreferenceStore>? race = null, long level = 40)
    {
        // Starts from the shared level-flow options and replaces their preferences with a store
        // that holds this save.
        var options = LevelFlowGame.Options();
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        // The journey has been seen up to here, and the win streak and the crown tournament explained, so none of
        // them takes the home screen first.
        save.LatestMetaProgressLevel.Value = 40;
        save.IsWinStreakTutorialShown = true;
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        // Today's delivery is claimed, so the calendar takes no turn either.
        save.WithoutDailyDelivery();
        save.Version = CloudSaveData.MaxVersion;
        // Lives are needed to start levels and the coins give the balance a known start.
        save.Lives.Value = 5;
        save.Coins.Value = 1000;
        var store = new MemoryPreferenceStore().MarkSeen(Now);
        // The save goes in as the JSON text that the game reads at boot, so it takes the normal
        // loading path.
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        // Runs last, so the race's values land on top of the prepared store.
        race?.Invoke(store);
        options.Preferences = store;
        return options;
    }

    /// <summary>A run at two levels won with 60 players left, started an hour ago, its first popup seen.</summary>
    private static void RunningAtTwo(MemoryPreferenceStore store)
    {
        // The keys are written raw because no game is running yet. They have to match the names
        // the controller stores under, or the run would silently read as never started.
        store.SetInt("VevezIzizCurrentState", (int)VevezIzizState.InProgress);
        store.SetInt("VevezIzizCurrentLevel", 2);
        store.SetInt("VevezIzizCurrentPlayerCount", 60);
        store.SetInt("VevezIzizCurrentVisiblePlayerCount", 6);
        // The entry reward counts as taken and the first popup as shown, so the race does not open
        // by itself on the home screen.
        store.SetInt("VevezIzizIsEntryRewardReady", 0);
        store.SetInt("IsForcedVevezIzizShown", 1);
        // The date is required: a run in progress without one expires at the next check. An hour
        // before Monday noon is well inside the 24 hours.
        store.SetString(VevezIzizController.StartDateKey, SaveManager.FormatDateTime(Now.AddHours(-1)));
        // The last visit lies in the same cycle, so booting does not look like the start of a new
        // one, which would ready the entry reward.
        store.SetString(VevezIzizController.LastVisitDateKey, SaveManager.FormatDateTime(Now.AddHours(-1)));
    }

    [Fact]
    public void Offline_the_first_visit_and_the_side_button_show_the_warning_and_never_the_offer()
    {
        // The plain options give the race no connection, and that is the case tested here. The
        // online test below adds a probe that gets an answer.
        using var game = new LevelFlowGame(Options());
        var host = game.Host;

        Assert.True(host.StepUntil(() => Race.warningTextTransform!.LocalScale.X > 0.5f, maxFrames: game.Frames(2f)), "the first visit did not warn");
        Assert.True(VevezIzizController.Instance!.IsOpen);
        // The first visit counts as used even though the offer stayed hidden, so the warning does
        // not force itself on the player at every return home.
        Assert.True(VevezIzizController.IsForcedVevezIzizShown);
        Assert.False(Offer.popupCanvasGroup!.GameObject.ActiveSelf);
        // A warning is no flow: the race must not keep the home screen's turn, or whatever waits
        // behind it would be blocked.
        Assert.False(VevezIzizController.Instance.IsFlowOpen);
        Assert.NotEqual(MetaScreenType.VevezIziz, HomePageCoordinator.Instance!.Current);

        // Lets the warning shrink back to nothing, so that the scale measured after the tap can
        // only come from the second warning.
        host.Step(game.Frames(1.6f));
        Assert.Equal(0f, Race.warningTextTransform!.LocalScale.X);
        PlayKit.Tap(host, Race.offerButtonRect!);
        host.Step(game.Frames(0.5f));

        Assert.True(Race.warningTextTransform.LocalScale.X > 0f, "the side button did not warn");
        Assert.False(Offer.popupCanvasGroup.GameObject.ActiveSelf);
        Assert.Equal(VevezIzizState.None, VevezIzizController.VevezIzizCurrentState);
        Assert.False(VevezIzizController.Instance.IsFlowOpen);
    }

    [Fact]
    public void Online_the_player_registers_wins_seven_levels_by_taps_and_is_paid_the_prize_once()
    {
        // A real local server answers the probe, so the game's own HTTP check decides that the
        // player is online.
        using var server = new ServerFixture();
        var probeAddress = new Uri(server.Host.Address, "connectivity");
        WarmUp(probeAddress);
        // The win streak's and the journey's own home screens would take turns between the levels: they are left out.
        var options = Options().LeaveOut<WinStreakManager>().LeaveOut<MetaProgressionController>();
        // The shipped probe's 3 s for the answer, given a minute: a loaded machine can keep our server's answer longer.
        options.WithPlatform(p => p with { Connectivity = _ => new HttpConnectivityProbe(probeAddress, timeout: TimeSpan.FromMinutes(1)) });
        using var game = new LevelFlowGame(options);
        var host = game.Host;

        // The first visit asks the probe, our server answers 204, and the offer opens with the entry gift.
        game.StepUntilReported(() => Offer.IsShown && Offer.popupCanvasGroup!.Alpha >= 1f, "the offer opens");
        // The started text and the entry panel belong together here: the save has never seen the
        // race, so the cycle's gift is still open.
        Assert.Equal(VevezIzizOfferController.StartedText, Offer.infoText!.Value);
        Assert.True(Offer.entryRewardPanel!.ActiveSelf);
        Assert.True(Offer.startButtonGameobject!.ActiveSelf);
        PlayKit.Tap(host, RectOf(Offer.startButtonGameobject));

        // The field fills to 100 and the run starts, with an hour of infinite lives.
        Assert.True(host.StepUntil(() => Registration.IsComplete, maxFrames: game.Frames(6f)), "the registration did not fill the field");
        Assert.Equal("100/100", Registration.playerCountText!.Value);
        Assert.Equal(VevezIzizState.InProgress, VevezIzizController.VevezIzizCurrentState);
        // The gift is handed over by registering, and its flag must drop with it; the infinite
        // hearts are the gift itself.
        Assert.False(VevezIzizController.VevezIzizIsEntryRewardReady);
        Assert.True(HeartManager.Hearts.IsInfinite);
        host.Step(game.Frames(0.5f));
        // Half a second is enough for the avatars to finish popping in; they must rest at their
        // own base scale, not at a shared one.
        Assert.All(Registration.playerAvatars, avatar => Assert.Equal(avatar.BaseScale, avatar.root!.LocalScale.X, 3));
        PlayKit.Tap(host, RectOf(Registration.tapToContinueButton!.GameObject));
        host.Step(game.Frames(0.5f));
        Assert.True(Race.IsVisible);
        Assert.Equal("0/7", Race.currentLevelText!.Value);
        Assert.Equal("100/100", Race.currentPlayerCountText!.Value);
        PlayKit.Tap(host, RectOf(Race.closeButtonGameobject!));
        host.Step(game.Frames(0.5f));
        Assert.False(Race.IsVisible);

        // Filled in during the last round only, for the sum that is checked after the prize.
        var coinsBeforeLastWin = 0L;
        var lastLevelReward = 0L;
        for (var won = 1; won <= VevezIzizController.TotalLevelCount; won++)
        {
            // The win is played but not yet claimed when this returns, which is the moment the
            // balance has to be read.
            var level = PlayFromHomeAndWin(game);
            if (won == VevezIzizController.TotalLevelCount)
            {
                // Read before the claim, so the rewards of the first six levels are already in it,
                // while the seventh level's reward and the prize are not.
                coinsBeforeLastWin = CurrencyManager.Coins.Value;
                lastLevelReward = SuccessPanelController.CoinRewardFor(level.Difficulty);
            }

            ClaimTheWin(game);
            // The race screen replays the win over the level, then the close button goes on.
            Assert.True(host.StepUntil(() => Race.vevezIzizPopup!.IsVisible, maxFrames: game.Frames(5f)), $"win {won}: the race screen did not open");
            // The labels count along during the replay, so they are compared only when it has
            // ended.
            Assert.True(host.StepUntil(() => !Race.IsReplaying, maxFrames: game.Frames(10f)), $"win {won}: the replay did not end");
            Assert.Equal($"{won}/7", Race.currentLevelText!.Value);
            // The knockout is drawn at random in a real game, so the expected field comes from the
            // stored count and not from a fixed number.
            Assert.Equal($"{VevezIzizController.VevezIzizCurrentPlayerCount}/100", Race.currentPlayerCountText!.Value);
            if (won < VevezIzizController.TotalLevelCount)
            {
                Assert.Equal(VevezIzizState.InProgress, VevezIzizController.VevezIzizCurrentState);
                // The bar shows the share of the seven levels: after three wins it stands at 3 /
                // 7, about 0.429.
                Assert.Equal(Math.Clamp(won / 7f, 0f, 1f), Race.backgroundFillImage!.FillAmount, 3);
                PlayKit.Tap(host, RectOf(Race.closeButtonGameobject!));
                // The next round begins with a tap on the home screen, so both the canvas and the
                // transition must have settled first.
                Assert.True(host.StepUntil(() => UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(5f)), $"win {won}: the home screen did not come back");
            }
        }

        // The seventh win ends in the success popup with the prize, credited once.
        Assert.Equal(VevezIzizState.Completed, VevezIzizController.VevezIzizCurrentState);
        Assert.True(host.StepUntil(() => Success.successPopup!.IsVisible, maxFrames: game.Frames(3f)), "the success popup did not open");
        // Worked out again from the survivors who are left, so the stored amount and the text on
        // the popup are both checked against the rule.
        var prize = VevezIzizController.PrizeFor(VevezIzizController.VevezIzizCurrentPlayerCount);
        Assert.Equal(prize, VevezIzizController.VevezIzizRewardAmount);
        Assert.Equal(prize.ToString(System.Globalization.CultureInfo.InvariantCulture), Success.rewardText!.Value);
        // There is only something to share when at least two players are left; a lone winner keeps
        // the whole prize.
        Assert.Equal(VevezIzizController.VevezIzizCurrentPlayerCount >= 2, Success.sharePanel!.ActiveSelf);
        host.Step(game.Frames(1f));
        PlayKit.Tap(host, RectOf(Success.tapToContinueButton!.GameObject));
        Assert.True(host.StepUntil(() => UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(5f)), "the home screen did not come back after the prize");
        // The extra seconds let late credits arrive, so that a prize paid twice would show up in
        // the balance.
        host.Step(game.Frames(3f));
        // The prize comes on top of the ordinary reward of the seventh level and does not replace
        // it.
        Assert.Equal(coinsBeforeLastWin + lastLevelReward + prize, CurrencyManager.Coins.Value);
        // A completed race offers nothing more until the next cycle, so its side button is hidden.
        Assert.False(Race.offerButtonRect!.GameObject.ActiveSelf);
        Assert.DoesNotContain(game.AllLogged, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Returning home and quitting end on the same canvas, so the canvas alone cannot tell them
    /// apart. The theory therefore also records which event was raised.
    /// </summary>
    public static TheoryData<FailPanelController.GameExitOptions, MainCanvasType> Exits => new()
    {
        { FailPanelController.GameExitOptions.Retry, MainCanvasType.InGameCore },
        { FailPanelController.GameExitOptions.ReturnToPreGame, MainCanvasType.PreGame },
        { FailPanelController.GameExitOptions.Quit, MainCanvasType.PreGame },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void A_loss_fails_the_run_on_the_race_screen_whose_close_goes_on_with_the_exit_the_player_chose(FailPanelController.GameExitOptions exit, MainCanvasType after)
    {
        using var game = new LevelFlowGame(Options(RunningAtTwo));
        var host = game.Host;
        // Collects the exit events in the order they are raised, which shows both when an exit
        // goes through and how often.
        var held = new List<string>();
        EventManager.OnTryLevelRetried += () => held.Add("retry");
        EventManager.OnReturnToPreGame += () => held.Add("home");
        EventManager.OnQuitLevel += () => held.Add("quit");
        host.Step(game.Frames(1f));
        StartFromHome(game);
        LeaveTheLevel(game, exit);

        // The race screen shows the failure: the field counts down while the player falls with the knocked-out.
        Assert.True(host.StepUntil(() => Race.vevezIzizPopup!.IsVisible, maxFrames: game.Frames(5f)), "the race screen did not open");
        // With the race screen up, the chosen exit must still be waiting. If it went through here,
        // the level would be left underneath the replay.
        Assert.Empty(held);
        Assert.Equal(VevezIzizState.Failed, VevezIzizController.VevezIzizCurrentState);
        Assert.True(host.StepUntil(() => !Race.IsReplaying, maxFrames: game.Frames(10f)), "the replay did not end");
        Assert.True(Race.failInfoText!.GameObject.ActiveSelf);
        Assert.False(Race.progressionRoot!.ActiveSelf);
        // A failure uses a smaller panel without the progress part, so its position and height are
        // checked once the layout change has come to rest.
        Assert.Equal(VevezIzizManager.FailedPanelPosY, Race.progressionPopup!.AnchoredPosition.Y, 2);
        Assert.Equal(VevezIzizManager.FailedPanelHeight, Race.progressionPopup.SizeDelta.Y, 2);
        Assert.Equal(0f, Race.backgroundFillImage!.FillAmount);
        // The failed run loses its two levels but keeps the 60 players, even though the replay has
        // just shown some of them falling.
        Assert.Equal(0, VevezIzizController.VevezIzizCurrentLevel);
        Assert.Equal(60, VevezIzizController.VevezIzizCurrentPlayerCount);

        PlayKit.Tap(host, RectOf(Race.closeButtonGameobject!));
        // The event, the canvas change and the closing popup do not end in the same frame, so the
        // wait asks for all of them together.
        Assert.True(host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && UIManager.Instance!.CurrentMainCanvas!.Type == after && !Race.vevezIzizPopup!.IsVisible, maxFrames: game.Frames(6f)), $"the {exit} did not happen");
        // The list must hold exactly one entry: the exit that was held back goes through once, and
        // no other exit with it.
        Assert.Equal([exit switch { FailPanelController.GameExitOptions.Retry => "retry", FailPanelController.GameExitOptions.ReturnToPreGame => "home", _ => "quit" }], held);
        // A retry is complete only when the level has filled its queue again.
        if (after == MainCanvasType.InGameCore) Assert.True(host.StepUntil(() => PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(3f)), "the retried level did not load");
    }

    [Fact]
    public void Without_the_race_screen_a_run_in_progress_holds_no_exit_back()
    {
        var options = Options(RunningAtTwo);
        // The stored run still says InProgress, but nobody is there to show it. An exit that
        // waited for the race screen to close would then wait forever.
        options.LeaveOut<VevezIzizController>();
        using var game = new LevelFlowGame(options);
        var host = game.Host;
        var raced = 0;
        // Counts requests for the race screen, since a request without a listener would be the
        // sign of an exit held for nothing.
        EventManager.OnVevezIzizProgressionPopupRequested += (_, _) => raced++;
        host.Step(game.Frames(1f));
        StartFromHome(game);

        LeaveTheLevel(game, FailPanelController.GameExitOptions.ReturnToPreGame);

        Assert.True(host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.PreGame, maxFrames: game.Frames(6f)), "the player stayed in the level");
        Assert.Equal(0, raced);
    }

    [Fact]
    public void A_result_stored_when_the_app_ended_is_replayed_from_the_home_screen_at_the_next_start()
    {
        using var game = new LevelFlowGame(Options(store =>
        {
            // Lays down the running race first; the next lines then override its level and field
            // with the values after the win.
            RunningAtTwo(store);
            store.SetInt("VevezIzizCurrentLevel", 3);
            store.SetInt("VevezIzizCurrentPlayerCount", 44);
            // The result has already been applied, so the stored run stands at 3 and 44. The text
            // holds both ends of the replay: from level 2 with 60 players to level 3 with 44, with
            // five avatars dropping.
            store.SetString(VevezIzizController.PendingProgressionKey, "2;60;3;44;5");
            store.SetInt("ShowVevezIzizProgressOnSessionStarted", 1);
        }));
        var host = game.Host;

        Assert.True(host.StepUntil(() => Race.vevezIzizPopup!.IsVisible, maxFrames: game.Frames(3f)), "the stored result was not replayed");
        Assert.Equal(MetaScreenType.VevezIziz, HomePageCoordinator.Instance!.Current);
        // The flag is already down while the replay is still running. Ending the app now would not
        // bring the same result back at the next start.
        Assert.False(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        Assert.True(host.StepUntil(() => !Race.IsReplaying, maxFrames: game.Frames(10f)), "the replay did not end");
        // The replay ends on the stored values, which shows that it only displays the result and
        // does not apply it a second time.
        Assert.Equal("3/7", Race.currentLevelText!.Value);
        Assert.Equal("44/100", Race.currentPlayerCountText!.Value);

        PlayKit.Tap(host, RectOf(Race.closeButtonGameobject!));
        host.Step(game.Frames(0.5f));
        Assert.False(Race.vevezIzizPopup!.IsVisible);
        // Closing must give the home screen its turn back. Nothing else happens, because no level
        // is waiting behind a replay opened from home.
        Assert.False(VevezIzizController.Instance!.IsFlowOpen);
        Assert.NotEqual(MetaScreenType.VevezIziz, HomePageCoordinator.Instance.Current);
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance!.CurrentMainCanvas!.Type);
    }

    [Fact]
    public void The_developer_panel_leaves_a_failed_run_ten_seconds_and_the_home_screen_resets_it_then()
    {
        using var game = new LevelFlowGame(Options(store =>
        {
            RunningAtTwo(store);
            // Overrides the running state after RunningAtTwo, with a fail date that leaves 25 of
            // the 30 minutes.
            store.SetInt("VevezIzizCurrentState", (int)VevezIzizState.Failed);
            store.SetString(VevezIzizController.FailDateKey, SaveManager.FormatDateTime(Now.AddMinutes(-5)));
        }));
        var host = game.Host;
        // Stepping frames does not move the game's clock, which is why the timer can be compared
        // to the exact second.
        host.Step(game.Frames(1.5f));
        var timer = VevezIzizController.Instance!.timeTexts[0];
        Assert.Equal(VevezIzizState.Failed, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal("25m 00s", timer.Value);

        CreativeCanvasController.Instance!.SetVevezIzizTo10SecondsBeforeReset();
        host.Step(game.Frames(1.1f));
        Assert.Equal("10s", timer.Value);
        Assert.Equal(VevezIzizState.Failed, VevezIzizController.VevezIzizCurrentState);

        // The clock is moved by hand to the very end of the ten seconds; the limit itself already
        // counts as expired.
        game.Clock.UtcNow += TimeSpan.FromSeconds(10);
        host.Step(game.Frames(1.1f));
        // No tap is needed for this: the home screen notices the expiry while its frames run, and
        // the race can be entered again.
        Assert.Equal(VevezIzizState.None, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal(0, VevezIzizController.VevezIzizCurrentLevel);
        Assert.True(Race.offerButtonRect!.GameObject.ActiveSelf);
        // Registering again in the same cycle gives no second entry reward.
        Assert.False(VevezIzizController.VevezIzizIsEntryRewardReady);
    }

    [Fact]
    public void The_developer_reset_readies_the_entry_reward_forgets_the_run_and_quits()
    {
        using var game = new LevelFlowGame(Options(RunningAtTwo));
        game.Host.Step(game.Frames(1f));

        // The reset is queued for the main thread, and the following step is what runs it.
        game.Host.RunOnMainThread(() => CreativeCanvasController.Instance!.ResetVevezIziz());
        game.Host.Step();

        Assert.Equal(VevezIzizState.None, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal((0, 100), (VevezIzizController.VevezIzizCurrentLevel, VevezIzizController.VevezIzizCurrentPlayerCount));
        // This is where the developer reset differs from the plain one, which leaves the entry
        // reward flag as it was. The prepared save had it down.
        Assert.True(VevezIzizController.VevezIzizIsEntryRewardReady);
        Assert.True(game.Runtime.QuitRequested);
    }

    /// <summary>
    /// A remote level is strict: at 40 with a gate of 45 the race closes and the run is dropped.
    /// With no remote value the shipped 32 stops new players at 31, but a run already in progress
    /// stays open.
    /// </summary>
    public static TheoryData<long, int?, VevezIzizState, bool, VevezIzizState> Gates => new()
    {
        // level, remote unlock level (null: the flag table has none, the shipped 32 stands), state | open, state after
        { 40, 32, VevezIzizState.None, true, VevezIzizState.None },
        { 32, 32, VevezIzizState.None, true, VevezIzizState.None },
        { 31, 32, VevezIzizState.None, false, VevezIzizState.None },
        { 40, 45, VevezIzizState.InProgress, false, VevezIzizState.None },
        { 31, null, VevezIzizState.InProgress, true, VevezIzizState.InProgress },
        { 31, null, VevezIzizState.None, false, VevezIzizState.None },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_race_opens_from_its_remote_level_and_keeps_a_run_open_below_it_only_without_a_remote_value(long level, int? gate, VevezIzizState state, bool open, VevezIzizState after)
    {
        var options = Options(
            store =>
            {
                // The row's state is written over the running one, so the dates are in place for
                // the rows that need them.
                RunningAtTwo(store);
                store.SetInt("VevezIzizCurrentState", (int)state);
            },
            level);
        // The shipped flag is taken out first. Otherwise the rows without a remote value would
        // still find one, and the others would have it twice.
        var flags = ShippedRemoteDefaults.Load(Path.Combine(AppContext.BaseDirectory, "content")).Flags.Where(f => f.Name != "VevezIzizLevel").ToList();
        if (gate is { } unlock) flags.Add(new LiveOpsFlag("VevezIzizLevel", unlock.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The flag table is served by a local client, so the gate does not depend on a network
        // answer.
        options.Configure<RemoteConfigManager>(config => config.LiveOpsClient = new LocalLiveOpsFlagClient(flags.ToArray()));
        using var game = new LevelFlowGame(options);
        game.Host.Step(game.Frames(0.5f));

        Assert.Equal(open, VevezIzizController.Instance!.IsOpen);
        // The controller's answer, the race's object and the side button must agree; a closed race
        // with a visible button would invite a tap that leads nowhere.
        Assert.Equal(open, Race.GameObject.ActiveSelf);
        Assert.Equal(open, Race.offerButtonRect!.GameObject.ActiveInHierarchy);
        Assert.Equal(after, VevezIzizController.VevezIzizCurrentState);
    }

    /// <summary>Our server's first answer can take a while on a loaded machine: it is asked once before the game's probe, with its own 3 s.</summary>
    private static void WarmUp(Uri address)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Blocks until the server has answered, and throws if it does not, so a broken server
        // shows up here and not later as a missing offer.
        client.GetAsync(address).GetAwaiter().GetResult().Dispose();
    }

    private static void StartFromHome(LevelFlowGame game)
    {
        var host = game.Host;
        // Waits for popups, transitions and queued home screens to finish, because a tap on the
        // play button would otherwise hit whatever lies above it. The message lists what was still
        // in the way.
        Assert.True(host.StepUntil(UIManager.IsUserIdle, maxFrames: game.Frames(10f)), $"the home screen never settled: queue {HomePageCoordinator.Instance!.Current} [{string.Join(", ", HomePageCoordinator.Instance.Pending)}] suspended {HomePageCoordinator.Instance.IsSuspended}, popup {PopupManager.Instance!.IsAnyPopupVisible}, transition {UITransitionController.Instance!.IsPlaying}");
        PlayKit.Tap(host, UIManager.Instance!.LevelStartBoosterPopup!.playButton!.RectTransform);
        game.PassTransition();
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance.CurrentMainCanvas!.Type);
        // The canvas changes before the level has been built, so the filled queue is the sign that
        // it can be played.
        Assert.True(host.StepUntil(() => PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(3f)), "the level did not load");
        host.StepSeconds(1.2f);
    }

    private static SoLevelData PlayFromHomeAndWin(LevelFlowGame game)
    {
        StartFromHome(game);
        // Taken before playing, so the caller can work out the reward for the level that was won.
        var level = LevelManager.Instance!.CurrentLevel!;
        // A solution without a single move would make the win meaningless, so at least one is
        // demanded.
        Assert.True(PlayKit.PlaySolution(game.Host, level) > 0);
        return level;
    }

    private static void ClaimTheWin(LevelFlowGame game)
    {
        var host = game.Host;
        var panel = LevelFlowGame.SuccessPanel;
        Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, maxFrames: game.Frames(60f)), "the success panel did not open");
        // The claim button is tapped only after the panel's intro, with half a second to spare.
        host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
        PlayKit.Tap(host, (RectTransform)panel.claimButton!.Transform);
    }

    /// <summary>Loses the level: from the fail panel's retry or home after a stuck board, or by quitting from the settings.</summary>
    private static void LeaveTheLevel(LevelFlowGame game, FailPanelController.GameExitOptions exit)
    {
        var host = game.Host;
        // Quitting runs through the settings and never loses on the board, so this branch returns
        // before the stuck level is set up.
        if (exit == FailPanelController.GameExitOptions.Quit)
        {
            var settings = LevelFlowGame.Settings;
            PlayKit.Tap(host, settings.settingsButton!.RectTransform);
            host.Step(game.Frames(0.6f));
            PlayKit.Tap(host, settings.homeButton!.RectTransform);
            host.Step(game.Frames(0.8f));
            var confirmation = UIManager.Instance!.ExitLevelConfirmationPopup!;
            Assert.True(confirmation.IsVisible);
            // The first press shows what a quit costs (the race among it), the second goes on.
            PlayKit.Tap(host, confirmation.quitLevelButton!.RectTransform);
            // The same button is pressed twice, so the pause matters: the loss page has to be up
            // before the second press counts as the confirmation.
            host.Step(game.Frames(0.6f));
            Assert.True(confirmation.progressLossPage!.IsShown);
            PlayKit.Tap(host, confirmation.quitLevelButton.RectTransform);
            host.Step(game.Frames(0.2f));
            return;
        }

        // A small board built to get stuck, so that the loss does not depend on the level the save
        // happens to be at.
        var record = PlayLevels.WithBoard(PlayLevels.Queue(2, [PlayLevels.Blaster()], [PlayLevels.Blaster()], [PlayLevels.Blaster()]), (ColorType.Blue, 4));
        PlayKit.LoadExternally(host, record);
        host.StepSeconds(1.2f);
        // Taps the front blaster of columns 0 and 1 with a few frames before each, then leaves the
        // game to find out that no move helps.
        for (var column = 0; column < 2; column++)
        {
            host.Step(20);
            PlayKit.Tap(host, PlaceableManager.Instance!.GetFrontBlaster(column)!);
        }

        var fail = LevelFlowGame.FailPanel;
        Assert.True(host.StepUntil(() => fail.failPopupController!.IsVisible, maxFrames: game.Frames(60f)), "the stuck level did not fail");
        host.StepSeconds(FailPanelController.IntroSeconds + 0.6f);
        // The retry and home buttons belong to the page that follows, so the first offer has to be
        // closed before either can be tapped.
        PlayKit.Tap(host, ButtonNamed(fail, "Close"));
        host.StepSeconds(0.8f);
        // Only Retry and ReturnToPreGame get this far, so anything that is not a retry means home.
        PlayKit.Tap(host, ButtonNamed(fail, exit == FailPanelController.GameExitOptions.Retry ? "Retry" : "Home"));
        host.Step(game.Frames(0.2f));
    }

    /// <summary>
    /// Finds the button by its object name among the panel's children. Single fails the test if the
    /// name is missing or used twice, which guards against tapping the wrong one.
    /// </summary>
    private static RectTransform ButtonNamed(Behaviour panel, string name) =>
        (RectTransform)panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).Transform;
}
