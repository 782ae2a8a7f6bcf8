using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play;

namespace VoxelVolley.Game.Foundation;

// The screens, tutorials, shop and reward effects.
public static partial class EventManager
{
    /// <summary>Halfway through a main-screen change: the new screen is in place (type, playAnimation).</summary>
    public static GameAction<MainCanvasType, bool> OnMainCanvasChangeHalfway { get => s_onMainCanvasChangeHalfway.Value; set => Keep(s_onMainCanvasChangeHalfway, value); }

    /// <summary>An animated main-screen change has ended (type, animation played).</summary>
    public static GameAction<MainCanvasType, bool> OnMainCanvasChangeEnded { get => s_onMainCanvasChangeEnded.Value; set => Keep(s_onMainCanvasChangeEnded, value); }

    /// <summary>The journey has a new artwork for the home screen (its catalogue reference).</summary>
    public static GameAction<AdvancedAssetReference> OnArtworkSet { get => s_onArtworkSet.Value; set => Keep(s_onArtworkSet, value); }

    /// <summary>The settings popup starts to open.</summary>
    public static GameAction OnSettingsPopupOpened { get => s_onSettingsPopupOpened.Value; set => Keep(s_onSettingsPopupOpened, value); }

    /// <summary>The settings popup starts to close, or the player resumes from the exit confirmation.</summary>
    public static GameAction OnSettingsPopupClosed { get => s_onSettingsPopupClosed.Value; set => Keep(s_onSettingsPopupClosed, value); }

    /// <summary>The level's objective display has finished its intro animation.</summary>
    public static GameAction OnObjectiveAnimationFinished { get => s_onObjectiveAnimationFinished.Value; set => Keep(s_onObjectiveAnimationFinished, value); }

    /// <summary>The booster bar is to play a booster's unlock animation.</summary>
    public static GameAction OnBoosterUnlockAnimationRequested { get => s_onBoosterUnlockAnimationRequested.Value; set => Keep(s_onBoosterUnlockAnimationRequested, value); }

    /// <summary>The pre-level booster toggle is to play its unlock animation.</summary>
    public static GameAction OnPreBoosterUnlockAnimationRequested { get => s_onPreBoosterUnlockAnimationRequested.Value; set => Keep(s_onPreBoosterUnlockAnimationRequested, value); }

    /// <summary>The special booster's info popup has closed.</summary>
    public static GameAction OnSpecialBoosterTutorialCompleted { get => s_onSpecialBoosterTutorialCompleted.Value; set => Keep(s_onSpecialBoosterTutorialCompleted, value); }

    /// <summary>The speed-up time bank is empty: offer more.</summary>
    public static GameAction OnSpeedUpOfferRequested { get => s_onSpeedUpOfferRequested.Value; set => Keep(s_onSpeedUpOfferRequested, value); }

    /// <summary>A loss reset the rainbow shooter's progress.</summary>
    public static GameAction OnRainbowShooterReset { get => s_onRainbowShooterReset.Value; set => Keep(s_onRainbowShooterReset, value); }

    /// <summary>The player's profile was saved.</summary>
    public static GameAction OnProfileChanged { get => s_onProfileChanged.Value; set => Keep(s_onProfileChanged, value); }

    /// <summary>The discount of an offer has ended.</summary>
    public static GameAction OnDiscountStateEndForAnOffer { get => s_onDiscountStateEndForAnOffer.Value; set => Keep(s_onDiscountStateEndForAnOffer, value); }

    /// <summary>The shop has refreshed its items; offers shown outside the shop refresh too.</summary>
    public static GameAction OnInitOtherShopItemsOutsideOfShop { get => s_onInitOtherShopItemsOutsideOfShop.Value; set => Keep(s_onInitOtherShopItemsOutsideOfShop, value); }

    /// <summary>A store purchase was credited and the save written (productId); also for one an earlier run left open.</summary>
    public static GameAction<string> OnPurchaseDelivered { get => s_onPurchaseDelivered.Value; set => Keep(s_onPurchaseDelivered, value); }

    /// <summary>The shop is ready.</summary>
    public static GameAction OnShopReady { get => s_onShopReady.Value; set => Keep(s_onShopReady, value); }

    /// <summary>The level-1 pointing hand shows or hides (isActivated).</summary>
    public static GameAction<bool> OnLevel1TutorialActivated { get => s_onLevel1TutorialActivated.Value; set => Keep(s_onLevel1TutorialActivated, value); }

    /// <summary>The booster banner shows or hides (isActivated).</summary>
    public static GameAction<bool> OnBoosterBannerVisibilityActivated { get => s_onBoosterBannerVisibilityActivated.Value; set => Keep(s_onBoosterBannerVisibilityActivated, value); }

    /// <summary>The screen wants the banner ad shown or hidden (isVisible).</summary>
    public static GameAction<bool> OnBannerAdVisibilityChanged { get => s_onBannerAdVisibilityChanged.Value; set => Keep(s_onBannerAdVisibilityChanged, value); }

    /// <summary>An offer popup opened or closed (isActive).</summary>
    public static GameAction<bool> OnAnyPopupUpdate { get => s_onAnyPopupUpdate.Value; set => Keep(s_onAnyPopupUpdate, value); }

    /// <summary>An offer was shown or hidden (isActive).</summary>
    public static GameAction<bool> OnBaseOfferShown { get => s_onBaseOfferShown.Value; set => Keep(s_onBaseOfferShown, value); }

    /// <summary>The home screen's side offer buttons are to show (true) or hide (false).</summary>
    public static GameAction<bool> OnBaseOfferButtonsActivationRequested { get => s_onBaseOfferButtonsActivationRequested.Value; set => Keep(s_onBaseOfferButtonsActivationRequested, value); }

    /// <summary>A home-screen feature has a button for the side-button row (the button, its edge, its place in the column).</summary>
    public static GameAction<RectTransform, MenuItemEdge, int> OnMenuItemNeedToPositioning { get => s_onMenuItemNeedToPositioning.Value; set => Keep(s_onMenuItemNeedToPositioning, value); }

    /// <summary>The level's booster tutorial panel opens (boosterBaseData or null, isPreBooster, isSpecialBooster).</summary>
    public static GameAction<BoosterBaseData?, bool, bool> OnComplementaryBoosterTutorialShown { get => s_onComplementaryBoosterTutorialShown.Value; set => Keep(s_onComplementaryBoosterTutorialShown, value); }

    /// <summary>The level's booster tutorial panel hides (isPreBooster, isSpecialBooster).</summary>
    public static GameAction<bool, bool> OnComplementaryBoosterTutorialHide { get => s_onComplementaryBoosterTutorialHide.Value; set => Keep(s_onComplementaryBoosterTutorialHide, value); }

    /// <summary>The booster tutorial state changed (isActive, isHideForPreBooster).</summary>
    public static GameAction<bool, bool> OnComplementaryBoosterStateActivated { get => s_onComplementaryBoosterStateActivated.Value; set => Keep(s_onComplementaryBoosterStateActivated, value); }

    /// <summary>A currency counter is to rise above popups, shake as a warning, or drop back (target, isVisible, isWarning).</summary>
    public static GameAction<ParticleTargetPos, bool, bool> OnCurrencyObjectNeedToVisible { get => s_onCurrencyObjectNeedToVisible.Value; set => Keep(s_onCurrencyObjectNeedToVisible, value); }

    /// <summary>The reward popup is to show these rewards under this header; requests queue up.</summary>
    public static GameAction<List<RewardBase>, string> ShowRewardUI { get => s_showRewardUI.Value; set => Keep(s_showRewardUI, value); }

    private static readonly RuntimeLocal<GameAction<MainCanvasType, bool>> s_onMainCanvasChangeHalfway = new(static () => new());
    private static readonly RuntimeLocal<GameAction<MainCanvasType, bool>> s_onMainCanvasChangeEnded = new(static () => new());
    private static readonly RuntimeLocal<GameAction<AdvancedAssetReference>> s_onArtworkSet = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSettingsPopupOpened = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSettingsPopupClosed = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onObjectiveAnimationFinished = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onBoosterUnlockAnimationRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onPreBoosterUnlockAnimationRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSpecialBoosterTutorialCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSpeedUpOfferRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onRainbowShooterReset = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onProfileChanged = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onDiscountStateEndForAnOffer = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onInitOtherShopItemsOutsideOfShop = new(static () => new());
    private static readonly RuntimeLocal<GameAction<string>> s_onPurchaseDelivered = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onShopReady = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onLevel1TutorialActivated = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onBoosterBannerVisibilityActivated = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onBannerAdVisibilityChanged = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onAnyPopupUpdate = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onBaseOfferShown = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onBaseOfferButtonsActivationRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<RectTransform, MenuItemEdge, int>> s_onMenuItemNeedToPositioning = new(static () => new());
    private static readonly RuntimeLocal<GameAction<BoosterBaseData?, bool, bool>> s_onComplementaryBoosterTutorialShown = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool, bool>> s_onComplementaryBoosterTutorialHide = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool, bool>> s_onComplementaryBoosterStateActivated = new(static () => new());
    private static readonly RuntimeLocal<GameAction<ParticleTargetPos, bool, bool>> s_onCurrencyObjectNeedToVisible = new(static () => new());
    private static readonly RuntimeLocal<GameAction<List<RewardBase>, string>> s_showRewardUI = new(static () => new());
}
