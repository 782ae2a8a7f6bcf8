using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// The game scene's walk-through (<c>--script</c> with the default scene): the level the save starts in is played
/// by the level's stored solution, tapped through the pointer as the level check replays it
/// (<see cref="SolutionReplay"/>); the success panel is held for <see cref="PanelSeconds"/> so a person sees it, its
/// claim button is tapped, and the next level is brought into play. From the home-screen level on, the game opens
/// on the home screen, and the walk-through taps its play button (closing the very-hard offer the button may show
/// first), before the saved level and again after the claim; the journey's page, the win streak's hint, rules and
/// popup, the tournament's tutorial, rules and panel, the daily delivery (its day claimed) and the crazy coins,
/// which take their turns there first, are tapped away once they rest. Nobody reads a tutorial here, so it marks them all seen first, with the season pass's season-start
/// screens and the star challenge's first popup. It plays on the player's own save (give <c>--data-dir</c> to keep
/// that apart).
/// </summary>
public static class SavedLevelPlay
{
    /// <summary>How long the success panel stays before the claim button is tapped, in seconds of game time.</summary>
    public const float PanelSeconds = 5f;

    /// <summary>The most frames the stored solution may take to win a level: three minutes of play.</summary>
    public const int WinFrames = 60 * 180;

    /// <summary>A point no button covers, for a tap a step does not need.</summary>
    private static readonly Vector2 Nowhere = new(-100f, -100f);

    public static SceneScript Script()
    {
        long levelNumber = 0;
        SolutionReplay? replay = null;
        SuccessPanelController? panel = null;
        var script = new SceneScript(Scenes.Boot)
            .Do(TourStart.PassTutorials, "start past the tutorials and the live-ops introductions")
            .WaitUntil(() => LoaderSceneManager.IsHandedOver(EngineRuntime.Current) && LevelManager.Instance is { IsInitialized: true }, "the game scene", 1200);
        ToLevelInPlay(script, "the saved level");
        script
            .Do(() =>
            {
                levelNumber = LevelManager.LevelNumber.Value;
                panel = SceneManager.FindObjectsOfType<SuccessPanelController>().FirstOrDefault();
            }, "read the level in play")
            .Check(() => LevelManager.Instance?.CurrentLevel?.SolutionColumns is { Length: > 0 }, "the level stores a way through its queue")
            .WaitFrames(40)
            .Do(() => replay = SolutionReplay.Start(LevelManager.Instance!.CurrentLevel!), "replay the level's stored way by taps")
            .WaitUntil(() => panel?.successPopup is { IsVisible: true }, "the success panel", WinFrames)
            .Do(() => replay?.Stop(), "stop the replay")
            .WaitFrames((int)(PanelSeconds * 60f))
            .Tap(() => Centre(panel!.claimButton), "tap the claim button")
            .WaitUntil(() => LevelManager.LevelNumber.Value == levelNumber + 1 && !IsChangingScreen() && (IsHomeShown() || IsLevelReady()), "the next level or the home screen", 1200);
        return ToLevelInPlay(script, "the next level").WaitFrames(30);
    }

    /// <summary>
    /// Adds the steps that bring the saved level into play: where the home screen shows, a tap on its play button
    /// (and on the close button of the very-hard offer when the button shows it first); then the wait for the
    /// level to take taps.
    /// </summary>
    private static SceneScript ToLevelInPlay(SceneScript script, string level)
    {
        script.WaitUntil(() => !IsChangingScreen() && (IsHomeShown() || IsLevelReady()), "the home screen or " + level, 1200);
        // The journey, the win streak, the tournament and the offers take their turns on the home screen first: each is
        // tapped away once it rests. A level already taking taps has none of them to wait for (in a window, the
        // turns' rests were seven seconds of nothing before each level that opens in play).
        for (var turn = 0; turn < HomeTurns; turn++)
        {
            script
                .WaitUntil(() => IsLevelReady() || IsHomeClear() || HomeScreenButton() is not null, "the home screen's own screens to rest", 1200)
                .WaitUntil(RestUnlessLevelReady(20), "the screen at rest")
                .Tap(() => HomeScreenButton() is { } button ? Centre(button) : Nowhere, "tap away the journey, the win streak, the tournament or an offer");
        }

        return script
        .WaitUntil(RestUnlessLevelReady(20), "the home screen at rest")
        .Tap(() => IsHomeShown() && !IsLevelReady() ? Centre(UIManager.Instance?.LevelStartBoosterPopup?.playButton) : Nowhere, "tap the home screen's play button")
        .WaitUntil(() => (IsOfferShown() && !IsInputBlocked()) || IsLevelReady(), "the very-hard offer or " + level, 1200)
        // The offer slides in before its close button takes a tap.
        .WaitFrames(40)
        .Tap(() => IsOfferShown() ? Centre(UIManager.Instance!.LevelStartBoosterPopup!.superHardOffer!.closeButton) : Nowhere, "close the very-hard offer")
        .WaitUntil(IsLevelReady, level + " ready for taps", 1200);
    }

    /// <summary>
    /// A wait of <paramref name="frames"/> frames (a screen coming to rest) that ends at once while the level takes
    /// taps: the condition of one step, counting the frames it is asked on.
    /// </summary>
    private static Func<bool> RestUnlessLevelReady(int frames)
    {
        var waited = 0;
        return () => IsLevelReady() || ++waited > frames;
    }

    /// <summary>
    /// The most screens of their own the home features show in a row: the journey, the streak's hint, its rules and
    /// its popup, the tournament's six tutorial steps, its rules popup and its panel, the daily delivery, the crazy
    /// coins, the chain offer and the four offers' popups.
    /// </summary>
    private const int HomeTurns = 20;

    /// <summary>The home page shows with no screen of its own waiting or open.</summary>
    private static bool IsHomeClear() =>
        IsHomeShown() && UIManager.Instance?.ActivePageType == PageButtonType.Home && HomePageCoordinator.Instance is not { IsBusy: true }
        && PopupManager.Instance is not { IsAnyPopupVisible: true } && !IsInputBlocked();

    /// <summary>
    /// The button that puts away the home screen's own screen at rest now: the Home page button under a journey whose
    /// bars stand still, the win streak hint's button, its rules' continue button or its popup's close button once
    /// the climb is over; null while none is at rest.
    /// </summary>
    private static Button? HomeScreenButton()
    {
        if (!IsHomeShown() || IsChangingScreen() || IsInputBlocked()) return null;
        var ui = UIManager.Instance;
        if (MetaProgressionController.Instance is { isVisible: true } journey)
        {
            return journey.IsAdvancing ? null : ui?.PageButtons.FirstOrDefault(b => b.PageButtonType == PageButtonType.Home)?.PageButton;
        }

        if ((LeaderboardButton(MidGameLeaderboardManager.Instance) ?? LeaderboardButton(LateGameLeaderboardManager.Instance)) is { } leaderboard) return leaderboard;
        if (SceneManager.FindObjectsOfType<DailyDeliveryController>().FirstOrDefault(d => d.IsShown) is { } delivery)
        {
            return delivery is { IsClaiming: false, popup.AnchoredPosition.Y: 0f, claimButton.Interactable: true } ? delivery.claimButton : null;
        }

        if (SceneManager.FindObjectsOfType<CrazyCoinsManager>().FirstOrDefault(m => m is { IsVisible: true, canvasGroup.Alpha: >= 1f }) is { } crazyCoins) return crazyCoins.closeButton;
        if (OfferCloseButton() is { } offer) return offer;
        if (WinStreakManager.Instance is not { } streak) return null;
        if (streak.popup is { IsVisible: true } popup)
        {
            if (popup.info is { IsOpen: true } info) return info.continueButton;
            return popup.IsAnimating ? null : popup.closeButton;
        }

        return streak.tutorial is { GameObject.ActiveSelf: true, Alpha: >= 1f } ? streak.tutorialCloseButton : null;
    }

    /// <summary>
    /// The button that moves a leaderboard's own screen on: the rules popup's continue, the tutorial step's button,
    /// the results' claim (or continue), the panel's close once its row has stopped; null when none is up.
    /// </summary>
    private static Button? LeaderboardButton(ILeaderboardManager? board)
    {
        if (board is null) return null;
        if (board.Info is { IsShown: true } info) return info.tapToContinueButton;
        if (board.Tutorial is { GameObject.ActiveSelf: true } tutorial && tutorial.currentStep >= 0 && tutorial.currentStep < tutorial.steps.Length)
        {
            return tutorial.steps[tutorial.currentStep].GetComponentInChildren<Button>();
        }

        if (board is MidGameLeaderboardManager { ResultsPanel: { GameObject.ActiveSelf: true } midResults }) return ResultsButton(midResults);
        if (board is LateGameLeaderboardManager { ResultsPanel: { GameObject.ActiveSelf: true } lateResults }) return ResultsButton(lateResults);
        return board.Leaderboard is { IsShown: true, IsSliding: false } panel ? panel.closeButton : null;
    }

    private static Button? ResultsButton(LeaderboardResultsController results) => results.claimArea is { ActiveSelf: true } ? results.claimButton : results.continueButton;

    /// <summary>The close button of the offer popup fully in, or null.</summary>
    private static Button? OfferCloseButton()
    {
        if (ChainOfferManager.Instance?.ActiveController is { IsVisible: true, CanvasGroup.Alpha: >= 1f } chain) return chain.closeButton;
        foreach (var offer in SceneManager.FindObjectsOfType<IapOfferButton>())
        {
            if (offer is not { IsVisible: true, canvasGroup.Alpha: >= 1f }) continue;
            return offer switch
            {
                ForcedIapOfferButton forced => forced.closeButton,
                SeasonalOfferButton seasonal => seasonal.closeButton,
                _ => null,
            };
        }

        return null;
    }

    private static bool IsInputBlocked() => UIInputBlocker.Instance is { IsInputBlocked: true };

    private static bool IsChangingScreen() => UITransitionController.Instance is { IsPlaying: true };

    private static bool IsHomeShown() => UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.PreGame };

    private static bool IsOfferShown() => UIManager.Instance?.LevelStartBoosterPopup?.superHardOffer is { isPopupActive: true };

    private static bool IsLevelReady() =>
        UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore }
        && !IsChangingScreen()
        && PlaceableManager.Instance is { PlaceablesInQueue.Count: > 0 }
        && !IsInputBlocked();

    /// <summary>The middle of a button as the screen shows it; off the screen when there is none.</summary>
    private static Vector2 Centre(Button? button)
    {
        if (button?.Transform is not RectTransform rect) return Nowhere;
        // Without a window the layout runs only when pointer events arrive: it is brought up to date before it is read.
        Canvas.ForceUpdateCanvases();
        var area = RectTransformUtility.ScreenRect(rect, null);
        return new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }
}
