using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The game as a new player meets it: a fresh data folder, level 1 played by taps, the win claimed, and a restart.</summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vv-whole-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Level_1_won_by_taps_and_claimed_leads_to_level_2_which_the_next_start_resumes_with_the_coins_kept()
    {
        long coinsAfterClaim;
        using (var first = new GameFixture(new() { UserDataPath = _dir }))
        {
            var host = first.Host;
            Assert.Equal(1, LevelManager.LevelNumber.Value);
            var level = LevelManager.Instance!.CurrentLevel!;
            Assert.Equal("level-001", level.name);
            var coinsAtStart = CurrencyManager.Coins.Value;
            var succeeded = 0;
            EventManager.OnLevelSucceeded += () => succeeded++;
            host.StepSeconds(1.2f);

            Assert.True(PlayKit.PlaySolution(host, level) > 0);
            var panel = SceneManager.FindObjectsOfType<SuccessPanelController>().Single();
            Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, maxFrames: 60 * 60), "the success panel did not open");
            Assert.Equal(1, succeeded);
            Assert.Equal(1, LevelManager.LevelNumber.Value);
            Assert.True(LevelManager.IsLevelSuccessFromPreviousSession.Value);

            // The panel's content has slid up once its opening is over; the claim button then takes the tap.
            host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
            Assert.True(panel.claimButton!.Interactable);
            PlayKit.Tap(host, (RectTransform)panel.claimButton.Transform);
            Assert.False(panel.claimButton.Interactable);

            var reward = SuccessPanelController.CoinRewardFor(level.Difficulty);
            Assert.True(reward > 0);
            var next = LevelManager.Instance.GetLevelData(1, includeRemoteLevels: false)!;
            Assert.True(
                host.StepUntil(() => ReferenceEquals(LevelManager.Instance.CurrentLevel, next) && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10),
                "level 2 did not load after the claim");
            host.StepSeconds(1.5f);
            Assert.Equal(2, LevelManager.LevelNumber.Value);
            Assert.Equal(coinsAtStart + reward, CurrencyManager.Coins.Value);
            Assert.False(LevelManager.IsLevelSuccessFromPreviousSession.Value);
            Assert.Equal(0, CurrencyManager.CoinAmountFromPreviousSession.Value);
            Assert.Equal(1, succeeded);
            Assert.DoesNotContain(first.AllLogged, e => e.Level >= LogLevel.Error);
            coinsAfterClaim = CurrencyManager.Coins.Value;
            host.Quit();
            host.Step();
        }

        using var second = new GameFixture(new() { UserDataPath = _dir });
        Assert.Equal(2, LevelManager.LevelNumber.Value);
        Assert.Equal("level-002", LevelManager.Instance!.CurrentLevel!.name);
        Assert.True(second.Host.StepUntil(() => PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 5), "level 2's queue did not fill");
        Assert.Equal(coinsAfterClaim, CurrencyManager.Coins.Value);
        Assert.DoesNotContain(second.AllLogged, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_level_stuck_after_taps_fails_to_the_fail_panel_whose_taps_decline_the_play_on_and_retry_the_level()
    {
        using var game = new GameFixture();
        var host = game.Host;
        var failed = 0;
        EventManager.OnLevelFailed += () => failed++;
        // Red blasters over a board with no red on it: once two fill the two docks nothing can fire and the third waits for good.
        var record = PlayLevels.WithBoard(PlayLevels.Queue(2, [PlayLevels.Blaster()], [PlayLevels.Blaster()], [PlayLevels.Blaster()]), (ColorType.Blue, 4));
        PlayKit.LoadExternally(host, record);
        host.StepSeconds(1.2f);
        var attempts = CloudSaveData.Instance.LevelAttemptCount;

        for (var column = 0; column < 2; column++)
        {
            var blaster = PlaceableManager.Instance!.GetFrontBlaster(column)!;
            host.Step(20);
            PlayKit.Tap(host, blaster);
            Assert.True(blaster.IsBeingPlacedToDock || blaster.IsPlacedToDock, $"the tap did not place {blaster.Id}");
        }

        var fail = SceneManager.FindObjectsOfType<FailPanelController>(includeInactive: true).Single();
        Assert.True(host.StepUntil(() => fail.failPopupController!.IsVisible, maxFrames: 60 * 60), "the stuck level did not fail");
        Assert.Equal(1, failed);

        // The intro ends by itself; the play-on offer slides in first and its close button declines it.
        host.StepSeconds(FailPanelController.IntroSeconds + 0.6f);
        Assert.False(fail.IsIntroShowing);
        Assert.Equal(ScreenMotion.Below, fail.failContentPanel!.AnchoredPosition);
        PlayKit.Tap(host, ButtonNamed(fail, "Close"));
        host.StepSeconds(0.8f);
        Assert.Equal(System.Numerics.Vector2.Zero, fail.failContentPanel.AnchoredPosition);

        PlayKit.Tap(host, ButtonNamed(fail, "Retry"));
        Assert.True(UITransitionController.Instance!.IsPlaying);
        Assert.True(
            host.StepUntil(() => !UITransitionController.Instance.IsPlaying && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10),
            "the retried level did not load");
        Assert.False(fail.failPopupController!.IsVisible);
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance!.CurrentMainCanvas!.Type);
        Assert.All(DockManager.Instance!.BlasterDocks, dock => Assert.Null(dock.DockedPlaceable));
        Assert.Equal(attempts + 1, CloudSaveData.Instance.LevelAttemptCount);
        Assert.Equal(1, failed);
        Assert.DoesNotContain(game.AllLogged, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void From_the_home_screen_level_a_start_opens_the_home_screen_whose_play_button_starts_the_saved_level()
    {
        // The first hard level from the home screen's level on, so the play button wears its difficulty tag (a very
        // hard one would show its offer on the play button first).
        string? saved;
        using (var first = new GameFixture(new() { UserDataPath = _dir }))
        {
            var levels = LevelManager.Instance!.LevelsData!.Levels.Select(r => r.LoadAsset()!).ToArray();
            var index = Array.FindIndex(levels, ZelvConstants.ContentUnfolding.MainMenuLevel - 1, l => l.StoredDifficulty == LevelDifficulty.Hard);
            Assert.True(index >= 0, "no hard level from the home screen's level on");
            saved = levels[index].name;
            LevelManager.LevelNumber.Value = index + 1;
            // The journey has been seen up to here, the crown tournament has introduced itself and the starter pack
            // is the player's, so the home screen is the player's at once (no journey page, no tutorial, no starter
            // offer of the session's start, no delivery calendar).
            CloudSaveData.Instance.LatestMetaProgressLevel.Value = index + 1;
            CloudSaveData.Instance.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
            CloudSaveData.Instance.IsStarterBundlePurchased.Value = true;
            CloudSaveData.Instance.WithoutDailyDelivery();
            first.Host.Quit();
            first.Host.Step();
        }

        using var second = new GameFixture(new() { UserDataPath = _dir });
        var host = second.Host;
        host.StepSeconds(1f);
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance!.CurrentMainCanvas!.Type);
        Assert.Empty(PlaceableManager.Instance!.PlaceablesInQueue);

        // What shows: the current city's artwork, loaded before the first frame drew it (an image without a picture
        // would be a white square), and the level header stands clear of the play button's difficulty tag.
        var home = (PreGame)UIManager.Instance.CurrentMainCanvas;
        Assert.True(home.Artwork!.IsActiveAndEnabled);
        Assert.NotNull(home.Artwork.Sprite);
        var preLevel = UIManager.Instance.LevelStartBoosterPopup!;
        host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var header = RectTransformUtility.ScreenRect((RectTransform)preLevel.levelTexts[1].Transform.Parent!, null);
        var tag = RectTransformUtility.ScreenRect((RectTransform)preLevel.buttonDifficultyLabel!.Transform, null);
        Assert.True(preLevel.buttonDifficultyLabel.ActiveInHierarchy);
        Assert.False(header.Overlaps(tag), $"the header {header} covers the difficulty tag {tag}");

        PlayKit.Tap(host, (RectTransform)preLevel.playButton!.Transform);
        Assert.True(
            host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && PlaceableManager.Instance.PlaceablesInQueue.Count > 0, maxFrames: 60 * 10),
            "the play button did not start the level");
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance.CurrentMainCanvas!.Type);
        Assert.Equal(saved, LevelManager.Instance!.CurrentLevel!.name);
        Assert.DoesNotContain(second.AllLogged, e => e.Level >= LogLevel.Error);
    }

    /// <summary>The rectangle of the panel's one active button whose object has the given name.</summary>
    private static RectTransform ButtonNamed(Behaviour panel, string name) =>
        (RectTransform)panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).Transform;
}
