using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>
/// The journey and the win streak as a player meets them, by taps at the screen points of the blasters and the
/// buttons: shipped levels won and claimed, the Journey page and the streak's popup taking their turns on the
/// home screen, and a lost level given up through the fail panel.
/// </summary>
[LongRunning]
[CasesApart]
public sealed class StreakJourneyFlowTests
{
    [Fact]
    public void A_save_at_level_9_played_to_14_sees_the_journey_on_its_first_home_arrival_and_is_paid_each_crossed_reward_once()
    {
        using var game = Game(Save(level: 9));
        var host = game.Host;
        var journey = MetaProgressionController.Instance!;
        var stages = journey.Data.Stages;

        // 9, 10 and 11 lead straight to the next level; the claim of 12 goes home, at level 13.
        for (var level = 9; level <= 12; level++) PlayAndClaim(game, level);
        Assert.Equal(13, LevelManager.LevelNumber.Value);
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance!.CurrentMainCanvas!.Type);
        var paid = Enumerable.Range(1, 3).ToArray();
        var wallet = Wallet();
        AwaitJourney(game);
        Assert.Equal(13, (int)MetaProgressionController.LatestMetaProgressLevel.Value);
        Assert.Equal(3, journey.LastPaidStage);
        AssertPaid(wallet, stages, paid);
        foreach (var index in paid) Assert.True(((MetaProgressionStageReward)journey.generatedStages[index]!).collectCheck!.ActiveSelf);
        Assert.False(((MetaProgressionStageReward)journey.generatedStages[4]!).collectCheck!.ActiveSelf);

        // The background takes the player home; the play button starts 13, whose claim brings the journey back at 14.
        PlayKit.Tap(host, journey.stagesScrollRect!.ViewRect);
        host.Step(5);
        Assert.Equal(PageButtonType.Home, UIManager.Instance.ActivePageType);
        TapPlay(game);
        PlayAndClaim(game, 13);
        wallet = Wallet();
        AwaitJourney(game);
        Assert.Equal(4, journey.LastPaidStage);
        AssertPaid(wallet, stages, 4);

        // Opened again from its page button, the journey shows where it stands and pays nothing more.
        PlayKit.Tap(host, (RectTransform)UIManager.Instance.PageButtons.Single(b => b.PageButtonType == PageButtonType.Home).Transform);
        host.Step(5);
        wallet = Wallet();
        PlayKit.Tap(host, (RectTransform)UIManager.Instance.PageButtons.Single(b => b.PageButtonType == PageButtonType.Journey).Transform);
        host.StepSeconds(4f);
        Assert.Equal(PageButtonType.Journey, UIManager.Instance.ActivePageType);
        AssertPaid(wallet, stages);
        Assert.Equal(4, journey.LastPaidStage);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_journey_left_half_way_pays_what_it_reached_and_finishes_at_the_next_return_home()
    {
        using var game = Game(Save(level: 13));
        var host = game.Host;
        var journey = MetaProgressionController.Instance!;
        var stages = journey.Data.Stages;
        var wallet = Wallet();
        Assert.True(host.StepUntil(() => journey.isVisible, maxFrames: game.Frames(5f)), "the journey did not open");
        Assert.True(host.StepUntil(() => journey.LastPaidStage == 1, maxFrames: game.Frames(10f)), "the first stage did not pay");
        Assert.True(journey.IsAdvancing);

        PlayKit.Tap(host, (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == PageButtonType.Home).Transform);
        host.StepSeconds(3f);
        Assert.Equal(1, journey.LastPaidStage);
        AssertPaid(wallet, stages, 1);

        // The next arrival home sees the stages passed but not paid and climbs to them again.
        host.RunOnMainThread(() => UIManager.Instance.SetMainCanvas(MainCanvasType.PreGame, true));
        game.PassTransition();
        AwaitJourney(game);
        Assert.Equal(3, journey.LastPaidStage);
        AssertPaid(wallet, stages, 1, 2, 3);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_save_at_level_42_on_a_window_day_climbs_the_streak_and_a_retry_after_a_loss_drops_it_to_the_checkpoint()
    {
        // The journey has been seen up to here, so the streak's screens have the home screen's turns.
        var save = Save(level: 42);
        save.LatestMetaProgressLevel.Value = 42;
        using var game = Game(save);
        var host = game.Host;
        var streak = WinStreakManager.Instance!;
        Assert.True(streak.IsActive);

        // The first time, the hint beside the side button opens the popup, and its rules come first.
        Assert.True(host.StepUntil(() => streak.tutorial!.GameObject.ActiveSelf && streak.tutorial.Alpha >= 1f, maxFrames: game.Frames(5f)), "the hint did not show");
        PlayKit.Tap(host, streak.tutorialCloseButton!.RectTransform);
        host.StepSeconds(0.5f);
        var popup = streak.popup!;
        Assert.True(popup.IsVisible);
        Assert.True(popup.info!.IsOpen);
        PlayKit.Tap(host, popup.info.continueButton!.RectTransform);
        host.StepSeconds(0.5f);
        PlayKit.Tap(host, popup.closeButton!.RectTransform);
        host.StepSeconds(0.5f);
        Assert.False(popup.IsVisible);
        Assert.False(streak.tutorial!.GameObject.ActiveSelf);

        // Two wins: the second completes the first stage, so the popup climbs by itself and pays its chest once.
        var coins = CurrencyManager.Coins.Value;
        TapPlay(game);
        PlayAndClaim(game, 42);
        Assert.Equal(1, WinStreakManager.CurrentLevel);
        Assert.False(streak.HasStageChange);
        var levels = LevelManager.Instance!;
        var reward = SuccessPanelController.CoinRewardFor(levels.GetLevelData(41, includeRemoteLevels: false)!.Difficulty);
        TapPlay(game);
        PlayAndClaim(game, 43);
        reward += SuccessPanelController.CoinRewardFor(levels.GetLevelData(42, includeRemoteLevels: false)!.Difficulty);
        Assert.Equal(2, WinStreakManager.CurrentLevel);
        Assert.True(streak.showButtonStageChangedNotification!.ActiveSelf);
        Assert.True(host.StepUntil(() => popup.IsVisible && !popup.IsAnimating && CloudSaveData.Instance.WinStreakPreviousLevel == 2, maxFrames: game.Frames(10f)), "the popup did not climb");
        Assert.Equal(0, CloudSaveData.Instance.WinStreakLastClaimedStage);
        Assert.Equal(coins + reward + streak.Data.Stages[0].Rewards.Sum(r => r.amount), CurrencyManager.Coins.Value);
        PlayKit.Tap(host, popup.closeButton.RectTransform);
        host.StepSeconds(0.5f);
        Assert.False(streak.showButtonStageChangedNotification.ActiveSelf);

        // Three wins later the streak stands at 5, above the checkpoint at 4: a stuck level warns of the loss and its retry drops it there.
        CloudSaveData.Instance.WinStreakCurrentLevel = CloudSaveData.Instance.WinStreakPreviousLevel = 5;
        TapPlay(game);
        var record = PlayLevels.WithBoard(PlayLevels.Queue(2, [PlayLevels.Blaster()], [PlayLevels.Blaster()], [PlayLevels.Blaster()]), (ColorType.Blue, 4));
        PlayKit.LoadExternally(host, record);
        host.StepSeconds(1.2f);
        Assert.True(streak.WouldLoseProgressOnFail());
        for (var column = 0; column < 2; column++)
        {
            host.Step(20);
            PlayKit.Tap(host, PlaceableManager.Instance!.GetFrontBlaster(column)!);
        }

        var fail = LevelFlowGame.FailPanel;
        Assert.True(host.StepUntil(() => fail.failPopupController!.IsVisible, maxFrames: game.Frames(60f)), "the stuck level did not fail");
        host.StepSeconds(FailPanelController.IntroSeconds + 0.6f);
        PlayKit.Tap(host, ButtonNamed(fail, "Close"));
        host.StepSeconds(0.8f);
        Assert.True(fail.progressLossPage!.IsShown);
        Assert.Contains(WinStreakManager.DisplayName, fail.progressLossPage.messageText!.Value, StringComparison.Ordinal);
        Assert.Equal(5, WinStreakManager.CurrentLevel);
        PlayKit.Tap(host, ButtonNamed(fail, "Close"));
        host.StepSeconds(0.8f);
        PlayKit.Tap(host, ButtonNamed(fail, "Retry"));
        Assert.Equal(4, WinStreakManager.CurrentLevel);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    private static CloudSaveData Save(long level)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = level;
        // The crown tournament has introduced itself, so its tutorial does not take the home screen's first turn.
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        // Today's delivery is claimed, so the calendar takes no turn either.
        return save.WithoutDailyDelivery();
    }

    private static LevelFlowGame Game(CloudSaveData save)
    {
        var store = new MemoryPreferenceStore().MarkSeen(Support.HostFixture.DefaultStart);
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        var options = LevelFlowGame.Options();
        options.Preferences = store;
        var game = new LevelFlowGame(options);
        game.Host.StepSeconds(1f);
        return game;
    }

    private static (long Coins, long Magnets, long Shuffles) Wallet() => (CurrencyManager.Coins.Value, CurrencyManager.Magnet.Value, CurrencyManager.MagicWand.Value);

    /// <summary>The wallet grew by exactly the rewards of the given stages since <paramref name="before"/>.</summary>
    private static void AssertPaid((long Coins, long Magnets, long Shuffles) before, MetaProgressData[] stages, params int[] paid)
    {
        var rewards = paid.SelectMany(index => stages[index].Rewards).ToList();
        long Sum(CurrencyType type) => rewards.Where(r => r.type == type).Sum(r => r.amount);
        Assert.Equal(before.Coins + Sum(CurrencyType.Coin), CurrencyManager.Coins.Value);
        Assert.Equal(before.Magnets + Sum(CurrencyType.Booster1), CurrencyManager.Magnet.Value);
        Assert.Equal(before.Shuffles + Sum(CurrencyType.Booster2), CurrencyManager.MagicWand.Value);
    }

    /// <summary>Waits for the Journey page to open by itself and for its climb to end.</summary>
    private static void AwaitJourney(LevelFlowGame game)
    {
        var journey = MetaProgressionController.Instance!;
        Assert.True(game.Host.StepUntil(() => journey.isVisible, maxFrames: game.Frames(5f)), "the journey did not open");
        game.Host.StepSeconds(MetaProgressionController.MoveDelay + MetaProgressionController.LongestClimb + 1f);
        Assert.All(journey.generatedStages, view => Assert.False(view?.IsMoving));
    }

    private static void TapPlay(LevelFlowGame game) => HomeLevelRuns.TapPlay(game);

    private static void PlayAndClaim(LevelFlowGame game, int number) => HomeLevelRuns.PlayAndClaim(game, number);

    private static RectTransform ButtonNamed(Behaviour panel, string name) =>
        (RectTransform)panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name && b.IsActiveAndEnabled).Transform;
}
