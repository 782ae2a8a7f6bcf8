using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Play;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The static event bus: one event object per game event, made once at start-up and never replaced or cleared
/// (the fields are assignable only because <c>+=</c> stores the same object back).
/// Subscribe with <c>+=</c>, unsubscribe with <c>-=</c>, and <c>Raise</c> to call the handlers in order. Managers
/// that live for the whole run subscribe once; every other component subscribes while enabled.
/// </summary>
public static partial class EventManager
{
    // Level flow and board.

    /// <summary>The game scene has started.</summary>
    public static GameAction OnGameLoaded = new();

    /// <summary>The loading screen's opening animation has ended.</summary>
    public static GameAction OnSessionTransitionCompleted = new();

    /// <summary>A level has been loaded and every part of it initialised.</summary>
    public static GameAction<SoLevelData> OnLevelLoaded = new();

    /// <summary>The switched-on pre-level boosters are to be spent (after a level load).</summary>
    public static GameAction OnAnyPreBoosterUsed = new();

    /// <summary>A target has been destroyed (once per target, when its destruction animation ends).</summary>
    public static GameAction<BaseTargetableController> OnVoxelDestroyed = new();

    /// <summary>No target remains on the board.</summary>
    public static GameAction OnLastVoxelDestroyed = new();

    /// <summary>The win sequence of a level has started.</summary>
    public static GameAction OnWinSequenceStarted = new();

    /// <summary>The level is won (shortly after the last target).</summary>
    public static GameAction OnLevelSucceeded = new();

    /// <summary>The level is lost.</summary>
    public static GameAction OnLevelFailed = new();

    /// <summary>The level in play is to be restarted.</summary>
    public static GameAction OnTryLevelRetried = new();

    /// <summary>The player goes back from a level to the home screen.</summary>
    public static GameAction OnReturnToPreGame = new();

    /// <summary>The player leaves a level for the home screen through the exit confirmation.</summary>
    public static GameAction OnQuitLevel = new();

    /// <summary>The level or round number has advanced.</summary>
    public static GameAction OnNextLevel = new();

    /// <summary>The fail search was switched on or off (isEnabled).</summary>
    public static GameAction<bool> OnFailSearchStateChanged = new();

    /// <summary>Manual rotation of the board object was switched on or off (isEnabled).</summary>
    public static GameAction<bool> OnManualObjectRotationModeToggled = new();

    /// <summary>Halfway through a main-screen change: the new screen is in place (type, playAnimation).</summary>
    public static GameAction<MainCanvasType, bool> OnMainCanvasChangeHalfway = new();

    /// <summary>An animated main-screen change has ended (type, animation played).</summary>
    public static GameAction<MainCanvasType, bool> OnMainCanvasChangeEnded = new();

    /// <summary>The settings popup starts to open.</summary>
    public static GameAction OnSettingsPopupOpened = new();

    /// <summary>The settings popup starts to close, or the player resumes from the exit confirmation.</summary>
    public static GameAction OnSettingsPopupClosed = new();

    // Queue, docks and boosters.

    /// <summary>A placeable has entered a dock.</summary>
    public static GameAction<BaseDockController> OnDockFilled = new();

    /// <summary>A dock has become empty.</summary>
    public static GameAction<BaseDockController> OnDockEmptied = new();

    /// <summary>The rows behind a removed placeable have moved up.</summary>
    public static GameAction OnBlasterShiftingFrontCompleted = new();

    /// <summary>A rainbow blaster was placed at the front of the queue.</summary>
    public static GameAction OnRainbowBlasterSpawned = new();

    /// <summary>The player continues a failed level with this offer.</summary>
    public static GameAction<PlayOnOffer> OnPlayOnRequested = new();

    /// <summary>The play-on moves have finished and play resumes.</summary>
    public static GameAction OnPlayOnComplete = new();

    /// <summary>The player activated an in-level booster (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterStarted = new();

    /// <summary>A booster has done its work (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterUsed = new();

    /// <summary>A booster was cancelled before it acted (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterCancelled = new();

    /// <summary>The player got more of a booster, for coins or a rewarded ad (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterPurchased = new();

    /// <summary>The magnet pulls this blaster out of the queue.</summary>
    public static GameAction<BlasterController> OnMagnetAnimationStarted = new();

    /// <summary>The magnet's pull has finished.</summary>
    public static GameAction OnMagnetAnimationCompleted = new();

    /// <summary>The shuffle booster starts.</summary>
    public static GameAction OnShuffleAnimationStarted = new();

    /// <summary>The shuffle animation has finished.</summary>
    public static GameAction OnShuffleAnimationCompleted = new();

    /// <summary>A docked blaster starts moving to a ghost dock.</summary>
    public static GameAction OnBounceAnimationStarted = new();

    /// <summary>A docked blaster has reached its ghost dock.</summary>
    public static GameAction OnBounceAnimationCompleted = new();

    /// <summary>A cannon shot was fired at this world point.</summary>
    public static GameAction<Vector3> OnCannonShotFired = new();

    /// <summary>A cannon shell hit at this world point.</summary>
    public static GameAction<Vector3> OnCannonImpact = new();

    // Combo meter and board effects.

    /// <summary>The combo bar's fill changed (fill01, currentMax).</summary>
    public static GameAction<float, int> OnComboFillUpdated = new();

    /// <summary>A combo level was reached (level).</summary>
    public static GameAction<int> OnComboTriggered = new();

    /// <summary>The combo meter started over (newStartingLevel).</summary>
    public static GameAction<int> OnComboLevelReset = new();

    /// <summary>The combo meter became active or inactive (isActive).</summary>
    public static GameAction<bool> OnComboActiveChanged = new();

    /// <summary>A voxel's destruction effect is wanted (position, colorType).</summary>
    public static GameAction<Vector3, ColorType> OnVoxelDestructionParticleRequested = new();

    /// <summary>A wall's destruction effect is wanted (position).</summary>
    public static GameAction<Vector3> OnWallDestructionParticleRequested = new();

    /// <summary>A large voxel's crack effect is wanted (colorType, position, normal).</summary>
    public static GameAction<ColorType, Vector3, Vector3> OnLargeVoxelCrackParticleRequested = new();

    /// <summary>A large voxel's break effect is wanted (colorType, position, emission, radius, sizeMultiplier).</summary>
    public static GameAction<ColorType, Vector3, int, float, float> OnLargeVoxelBreakParticleRequested = new();

    /// <summary>A colour box plank's shatter effect is wanted (colorType, position, rotation, scale).</summary>
    public static GameAction<ColorType, Vector3, Quaternion, float> OnColorBoxPlankShatterRequested = new();

    // Screens, tutorials, shop and reward effects.

    /// <summary>The level's objective display has finished its intro animation.</summary>
    public static GameAction OnObjectiveAnimationFinished = new();

    /// <summary>The booster bar is to play a booster's unlock animation.</summary>
    public static GameAction OnBoosterUnlockAnimationRequested = new();

    /// <summary>The pre-level booster toggle is to play its unlock animation.</summary>
    public static GameAction OnPreBoosterUnlockAnimationRequested = new();

    /// <summary>The special booster's info popup has closed.</summary>
    public static GameAction OnSpecialBoosterTutorialCompleted = new();

    /// <summary>The speed-up time bank is empty: offer more.</summary>
    public static GameAction OnSpeedUpOfferRequested = new();

    /// <summary>A loss reset the rainbow shooter's progress.</summary>
    public static GameAction OnRainbowShooterReset = new();

    /// <summary>The player's profile was saved.</summary>
    public static GameAction OnProfileChanged = new();

    /// <summary>The discount of an offer has ended.</summary>
    public static GameAction OnDiscountStateEndForAnOffer = new();

    /// <summary>The shop has refreshed its items; offers shown outside the shop refresh too.</summary>
    public static GameAction OnInitOtherShopItemsOutsideOfShop = new();

    /// <summary>The shop is ready.</summary>
    public static GameAction OnShopReady = new();

    /// <summary>The level-1 pointing hand shows or hides (isActivated).</summary>
    public static GameAction<bool> OnLevel1TutorialActivated = new();

    /// <summary>The booster banner shows or hides (isActivated).</summary>
    public static GameAction<bool> OnBoosterBannerVisibilityActivated = new();

    /// <summary>The screen wants the banner ad shown or hidden (isVisible).</summary>
    public static GameAction<bool> OnBannerAdVisibilityChanged = new();

    /// <summary>An offer popup opened or closed (isActive).</summary>
    public static GameAction<bool> OnAnyPopupUpdate = new();

    /// <summary>An offer was shown or hidden (isActive).</summary>
    public static GameAction<bool> OnBaseOfferShown = new();

    /// <summary>The home screen's side offer buttons are to show (true) or hide (false).</summary>
    public static GameAction<bool> OnBaseOfferButtonsActivationRequested = new();

    /// <summary>The level's booster tutorial panel opens (boosterBaseData or null, isPreBooster, isSpecialBooster).</summary>
    public static GameAction<BoosterBaseData?, bool, bool> OnComplementaryBoosterTutorialShown = new();

    /// <summary>The level's booster tutorial panel hides (isPreBooster, isSpecialBooster).</summary>
    public static GameAction<bool, bool> OnComplementaryBoosterTutorialHide = new();

    /// <summary>The booster tutorial state changed (isActive, isHideForPreBooster).</summary>
    public static GameAction<bool, bool> OnComplementaryBoosterStateActivated = new();

    /// <summary>A currency counter is to rise above popups, shake as a warning, or drop back (target, isVisible, isWarning).</summary>
    public static GameAction<ParticleTargetPos, bool, bool> OnCurrencyObjectNeedToVisible = new();

    /// <summary>The reward popup is to show these rewards under this header; requests queue up.</summary>
    public static GameAction<List<RewardBase>, string> ShowRewardUI = new();

    // Live-ops features.

    /// <summary>The star challenge popup set a target.</summary>
    public static GameAction OnStarChallengeSetTarget = new();

    /// <summary>The star challenge slot shows or hides (isVisible).</summary>
    public static GameAction<bool> OnStarChallengeVisible = new();

    /// <summary>The daily quests have news.</summary>
    public static GameAction OnDailyQuestNotified = new();

    /// <summary>The weekly daily-quest reward was claimed (amount).</summary>
    public static GameAction<int> OnDailyQuestWeeklyRewardClaimed = new();

    /// <summary>A daily-quest chest was tapped.</summary>
    public static GameAction<DailyQuestChest> OnDailyQuestChestClicked = new();

    /// <summary>The daily-quest button's block switched (isActive).</summary>
    public static GameAction<bool> OnDailyQuestButtonPreventActivated = new();

    /// <summary>The daily delivery popup shows (true) or has closed (false).</summary>
    public static GameAction<bool> OnDailyDeliveryActivated = new();

    /// <summary>The season pass tutorial starts.</summary>
    public static GameAction OnSeasonPassTutorialStarted = new();

    /// <summary>Season pass keys were won (amount).</summary>
    public static GameAction<int> OnSeasonPassCollectedKeyIncrease = new();

    /// <summary>A season pass chest is to be shown (rewards, posRef).</summary>
    public static GameAction<List<SeasonPassSo.SeasonReward>, Transform> OnChestViewRequested = new();

    /// <summary>The vevez iziz offer popup is wanted.</summary>
    public static GameAction OnVevezIzizOfferPopupRequested = new();

    /// <summary>The vevez iziz registration popup is wanted.</summary>
    public static GameAction OnVevezIzizRegistrationPopupRequested = new();

    /// <summary>The vevez iziz success popup is wanted.</summary>
    public static GameAction OnVevezIzizSuccessPopupRequested = new();

    /// <summary>The vevez iziz progression popup is wanted (isRequestedFromPreGame, exitOption).</summary>
    public static GameAction<bool, FailPanelController.GameExitOptions> OnVevezIzizProgressionPopupRequested = new();

    /// <summary>A vevez iziz run progressed (isLevelWin, difficulty).</summary>
    public static GameAction<bool, LevelDifficulty> OnVevezIzizProgressionUpdated = new();

    /// <summary>The analytics service has started. Nothing subscribes.</summary>
    public static GameAction OnControllerFirebaseInitialized = new();

    /// <summary>The analytics service's pseudonymous id is known. Nothing subscribes.</summary>
    public static GameAction OnFirebasePseudoIdGet = new();

    /// <summary>The events the analytics hub turns into analytics and attribution reports.</summary>
    public static class CustomZelvEvents
    {
        /// <summary>At start-up, just before the level number advances for a win recorded before the app closed.</summary>
        public static GameAction OnLevelUplifted = new();

        /// <summary>A level has started (after its load).</summary>
        public static GameAction OnLevelStarted = new();

        /// <summary>The reward of a won level was claimed (isFromRewarded: through a rewarded ad).</summary>
        public static GameAction<bool> OnLevelSucceed = new();

        /// <summary>A lost level was left: retried (true) or quit (false).</summary>
        public static GameAction<bool> OnLevelFailed = new();

        /// <summary>A rewarded ad is shown.</summary>
        public static GameAction OnRewardShowed = new();

        /// <summary>Coins were spent (amount, source).</summary>
        public static GameAction<int, string> OnCoinConsumed = new();

        /// <summary>Coins or a booster were earned (type, amount).</summary>
        public static GameAction<CurrencyType, long> OnCoinOrBoosterEarned = new();

        /// <summary>A tutorial step started (stepIndex, tutorialName).</summary>
        public static GameAction<int, string> OnTutorialStepStarted = new();

        /// <summary>A tutorial step completed (stepIndex, tutorialName).</summary>
        public static GameAction<int, string> OnTutorialStepCompleted = new();

        /// <summary>The outcome of an offer (offerName, result).</summary>
        public static GameAction<string, string> OnSomethingOffered = new();

        /// <summary>A shop offer's pay button was tapped (productId, productName).</summary>
        public static GameAction<string, string> OnShopOfferTapped = new();

        /// <summary>The no-ads offer popup opened.</summary>
        public static GameAction OnNoAdsPopupShown = new();

        /// <summary>The starter offer popup opened.</summary>
        public static GameAction OnStarterPopupShown = new();

        /// <summary>The seasonal offer popup opened.</summary>
        public static GameAction OnSeasonalOfferPopupShown = new();

        /// <summary>The shop opened.</summary>
        public static GameAction OnShopOpened = new();

        /// <summary>The shop closed.</summary>
        public static GameAction OnShopClosed = new();

        /// <summary>The last booster of the booster list has had its tutorial.</summary>
        public static GameAction OnBoosterTutorialsCompleted = new();

        /// <summary>A level start took the last life.</summary>
        public static GameAction OnLivesDeplete = new();
    }
}
