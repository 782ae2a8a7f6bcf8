using VoxelVolley.Engine;
using VoxelVolley.Platform.Ads;

namespace VoxelVolley.Game.Foundation;

// The events that analytics and attribution report.
public static partial class EventManager
{
    /// <summary>The analytics service has started. Nothing subscribes.</summary>
    public static GameAction OnControllerFirebaseInitialized { get => s_onControllerFirebaseInitialized.Value; set => Keep(s_onControllerFirebaseInitialized, value); }

    /// <summary>The analytics service's pseudonymous id is known. Nothing subscribes.</summary>
    public static GameAction OnFirebasePseudoIdGet { get => s_onFirebasePseudoIdGet.Value; set => Keep(s_onFirebasePseudoIdGet, value); }

    private static readonly RuntimeLocal<GameAction> s_onControllerFirebaseInitialized = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onFirebasePseudoIdGet = new(static () => new());

    /// <summary>The events the analytics hub turns into analytics and attribution reports.</summary>
    public static class CustomZelvEvents
    {
        /// <summary>At start-up, just before the level number advances for a win recorded before the app closed.</summary>
        public static GameAction OnLevelUplifted { get => s_onLevelUplifted.Value; set => Keep(s_onLevelUplifted, value); }

        /// <summary>A level has started (after its load).</summary>
        public static GameAction OnLevelStarted { get => s_onLevelStarted.Value; set => Keep(s_onLevelStarted, value); }

        /// <summary>The reward of a won level was claimed (isFromRewarded: through a rewarded ad).</summary>
        public static GameAction<bool> OnLevelSucceed { get => s_onLevelSucceed.Value; set => Keep(s_onLevelSucceed, value); }

        /// <summary>A lost level was left: retried (true) or quit (false).</summary>
        public static GameAction<bool> OnLevelFailed { get => s_onLevelFailed.Value; set => Keep(s_onLevelFailed, value); }

        /// <summary>A rewarded ad is shown.</summary>
        public static GameAction OnRewardShowed { get => s_onRewardShowed.Value; set => Keep(s_onRewardShowed, value); }

        /// <summary>A rewarded ad's reward was earned (the ad).</summary>
        public static GameAction<AdInfo> OnRewardSucceeded { get => s_onRewardSucceeded.Value; set => Keep(s_onRewardSucceeded, value); }

        /// <summary>Coins were spent (amount, source).</summary>
        public static GameAction<int, string> OnCoinConsumed { get => s_onCoinConsumed.Value; set => Keep(s_onCoinConsumed, value); }

        /// <summary>Coins or a booster were earned (type, amount).</summary>
        public static GameAction<CurrencyType, long> OnCoinOrBoosterEarned { get => s_onCoinOrBoosterEarned.Value; set => Keep(s_onCoinOrBoosterEarned, value); }

        /// <summary>A tutorial step started (stepIndex, tutorialName).</summary>
        public static GameAction<int, string> OnTutorialStepStarted { get => s_onTutorialStepStarted.Value; set => Keep(s_onTutorialStepStarted, value); }

        /// <summary>A tutorial step completed (stepIndex, tutorialName).</summary>
        public static GameAction<int, string> OnTutorialStepCompleted { get => s_onTutorialStepCompleted.Value; set => Keep(s_onTutorialStepCompleted, value); }

        /// <summary>The outcome of an offer (offerName, result).</summary>
        public static GameAction<string, string> OnSomethingOffered { get => s_onSomethingOffered.Value; set => Keep(s_onSomethingOffered, value); }

        /// <summary>A shop offer's pay button was tapped (productId, productName).</summary>
        public static GameAction<string, string> OnShopOfferTapped { get => s_onShopOfferTapped.Value; set => Keep(s_onShopOfferTapped, value); }

        /// <summary>The no-ads offer popup opened.</summary>
        public static GameAction OnNoAdsPopupShown { get => s_onNoAdsPopupShown.Value; set => Keep(s_onNoAdsPopupShown, value); }

        /// <summary>The starter offer popup opened.</summary>
        public static GameAction OnStarterPopupShown { get => s_onStarterPopupShown.Value; set => Keep(s_onStarterPopupShown, value); }

        /// <summary>The seasonal offer popup opened.</summary>
        public static GameAction OnSeasonalOfferPopupShown { get => s_onSeasonalOfferPopupShown.Value; set => Keep(s_onSeasonalOfferPopupShown, value); }

        /// <summary>The shop opened.</summary>
        public static GameAction OnShopOpened { get => s_onShopOpened.Value; set => Keep(s_onShopOpened, value); }

        /// <summary>The shop closed.</summary>
        public static GameAction OnShopClosed { get => s_onShopClosed.Value; set => Keep(s_onShopClosed, value); }

        /// <summary>The last booster of the booster list has had its tutorial.</summary>
        public static GameAction OnBoosterTutorialsCompleted { get => s_onBoosterTutorialsCompleted.Value; set => Keep(s_onBoosterTutorialsCompleted, value); }

        /// <summary>A level start took the last life.</summary>
        public static GameAction OnLivesDeplete { get => s_onLivesDeplete.Value; set => Keep(s_onLivesDeplete, value); }

        private static readonly RuntimeLocal<GameAction> s_onLevelUplifted = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onLevelStarted = new(static () => new());
        private static readonly RuntimeLocal<GameAction<bool>> s_onLevelSucceed = new(static () => new());
        private static readonly RuntimeLocal<GameAction<bool>> s_onLevelFailed = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onRewardShowed = new(static () => new());
        private static readonly RuntimeLocal<GameAction<AdInfo>> s_onRewardSucceeded = new(static () => new());
        private static readonly RuntimeLocal<GameAction<int, string>> s_onCoinConsumed = new(static () => new());
        private static readonly RuntimeLocal<GameAction<CurrencyType, long>> s_onCoinOrBoosterEarned = new(static () => new());
        private static readonly RuntimeLocal<GameAction<int, string>> s_onTutorialStepStarted = new(static () => new());
        private static readonly RuntimeLocal<GameAction<int, string>> s_onTutorialStepCompleted = new(static () => new());
        private static readonly RuntimeLocal<GameAction<string, string>> s_onSomethingOffered = new(static () => new());
        private static readonly RuntimeLocal<GameAction<string, string>> s_onShopOfferTapped = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onNoAdsPopupShown = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onStarterPopupShown = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onSeasonalOfferPopupShown = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onShopOpened = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onShopClosed = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onBoosterTutorialsCompleted = new(static () => new());
        private static readonly RuntimeLocal<GameAction> s_onLivesDeplete = new(static () => new());
    }
}
