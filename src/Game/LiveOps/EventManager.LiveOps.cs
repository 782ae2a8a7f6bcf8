using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.Foundation;

// The live-ops features.
public static partial class EventManager
{
    /// <summary>The star challenge popup set a target.</summary>
    public static GameAction OnStarChallengeSetTarget { get => s_onStarChallengeSetTarget.Value; set => Keep(s_onStarChallengeSetTarget, value); }

    /// <summary>The star challenge slot shows or hides (isVisible).</summary>
    public static GameAction<bool> OnStarChallengeVisible { get => s_onStarChallengeVisible.Value; set => Keep(s_onStarChallengeVisible, value); }

    /// <summary>The daily quests have news.</summary>
    public static GameAction OnDailyQuestNotified { get => s_onDailyQuestNotified.Value; set => Keep(s_onDailyQuestNotified, value); }

    /// <summary>The weekly daily-quest reward was claimed (amount).</summary>
    public static GameAction<int> OnDailyQuestWeeklyRewardClaimed { get => s_onDailyQuestWeeklyRewardClaimed.Value; set => Keep(s_onDailyQuestWeeklyRewardClaimed, value); }

    /// <summary>A daily-quest chest was tapped.</summary>
    public static GameAction<DailyQuestChest> OnDailyQuestChestClicked { get => s_onDailyQuestChestClicked.Value; set => Keep(s_onDailyQuestChestClicked, value); }

    /// <summary>The daily-quest button's block switched (isActive).</summary>
    public static GameAction<bool> OnDailyQuestButtonPreventActivated { get => s_onDailyQuestButtonPreventActivated.Value; set => Keep(s_onDailyQuestButtonPreventActivated, value); }

    /// <summary>The daily delivery popup shows (true) or has closed (false).</summary>
    public static GameAction<bool> OnDailyDeliveryActivated { get => s_onDailyDeliveryActivated.Value; set => Keep(s_onDailyDeliveryActivated, value); }

    /// <summary>The season pass tutorial starts.</summary>
    public static GameAction OnSeasonPassTutorialStarted { get => s_onSeasonPassTutorialStarted.Value; set => Keep(s_onSeasonPassTutorialStarted, value); }

    /// <summary>The season pass started or stopped running for the player (its tutorial ran, or a season reset): the shop shows or hides its offer.</summary>
    public static GameAction OnSeasonPassAvailabilityChanged { get => s_onSeasonPassAvailabilityChanged.Value; set => Keep(s_onSeasonPassAvailabilityChanged, value); }

    /// <summary>Season pass keys were won (amount).</summary>
    public static GameAction<int> OnSeasonPassCollectedKeyIncrease { get => s_onSeasonPassCollectedKeyIncrease.Value; set => Keep(s_onSeasonPassCollectedKeyIncrease, value); }

    /// <summary>A season pass chest is to be shown (rewards, posRef).</summary>
    public static GameAction<List<SeasonPassSo.SeasonReward>, Transform> OnChestViewRequested { get => s_onChestViewRequested.Value; set => Keep(s_onChestViewRequested, value); }

    /// <summary>The vevez iziz offer popup is wanted.</summary>
    public static GameAction OnVevezIzizOfferPopupRequested { get => s_onVevezIzizOfferPopupRequested.Value; set => Keep(s_onVevezIzizOfferPopupRequested, value); }

    /// <summary>The vevez iziz registration popup is wanted.</summary>
    public static GameAction OnVevezIzizRegistrationPopupRequested { get => s_onVevezIzizRegistrationPopupRequested.Value; set => Keep(s_onVevezIzizRegistrationPopupRequested, value); }

    /// <summary>The vevez iziz success popup is wanted.</summary>
    public static GameAction OnVevezIzizSuccessPopupRequested { get => s_onVevezIzizSuccessPopupRequested.Value; set => Keep(s_onVevezIzizSuccessPopupRequested, value); }

    /// <summary>The vevez iziz progression popup is wanted (isRequestedFromPreGame, exitOption).</summary>
    public static GameAction<bool, FailPanelController.GameExitOptions> OnVevezIzizProgressionPopupRequested { get => s_onVevezIzizProgressionPopupRequested.Value; set => Keep(s_onVevezIzizProgressionPopupRequested, value); }

    /// <summary>A vevez iziz run progressed (isLevelWin, difficulty).</summary>
    public static GameAction<bool, LevelDifficulty> OnVevezIzizProgressionUpdated { get => s_onVevezIzizProgressionUpdated.Value; set => Keep(s_onVevezIzizProgressionUpdated, value); }

    private static readonly RuntimeLocal<GameAction> s_onStarChallengeSetTarget = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onStarChallengeVisible = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onDailyQuestNotified = new(static () => new());
    private static readonly RuntimeLocal<GameAction<int>> s_onDailyQuestWeeklyRewardClaimed = new(static () => new());
    private static readonly RuntimeLocal<GameAction<DailyQuestChest>> s_onDailyQuestChestClicked = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onDailyQuestButtonPreventActivated = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onDailyDeliveryActivated = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSeasonPassTutorialStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onSeasonPassAvailabilityChanged = new(static () => new());
    private static readonly RuntimeLocal<GameAction<int>> s_onSeasonPassCollectedKeyIncrease = new(static () => new());
    private static readonly RuntimeLocal<GameAction<List<SeasonPassSo.SeasonReward>, Transform>> s_onChestViewRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onVevezIzizOfferPopupRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onVevezIzizRegistrationPopupRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onVevezIzizSuccessPopupRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool, FailPanelController.GameExitOptions>> s_onVevezIzizProgressionPopupRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool, LevelDifficulty>> s_onVevezIzizProgressionUpdated = new(static () => new());
}
