using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Foundation;

// The queue, the docks, the boosters and the combo meter.
public static partial class EventManager
{
    /// <summary>A placeable has entered a dock.</summary>
    public static GameAction<BaseDockController> OnDockFilled { get => s_onDockFilled.Value; set => Keep(s_onDockFilled, value); }

    /// <summary>A dock has become empty.</summary>
    public static GameAction<BaseDockController> OnDockEmptied { get => s_onDockEmptied.Value; set => Keep(s_onDockEmptied, value); }

    /// <summary>The rows behind a removed placeable have moved up.</summary>
    public static GameAction OnBlasterShiftingFrontCompleted { get => s_onBlasterShiftingFrontCompleted.Value; set => Keep(s_onBlasterShiftingFrontCompleted, value); }

    /// <summary>A rainbow blaster was placed at the front of the queue.</summary>
    public static GameAction OnRainbowBlasterSpawned { get => s_onRainbowBlasterSpawned.Value; set => Keep(s_onRainbowBlasterSpawned, value); }

    /// <summary>The player continues a failed level with this offer.</summary>
    public static GameAction<PlayOnOffer> OnPlayOnRequested { get => s_onPlayOnRequested.Value; set => Keep(s_onPlayOnRequested, value); }

    /// <summary>The play-on moves have finished and play resumes.</summary>
    public static GameAction OnPlayOnComplete { get => s_onPlayOnComplete.Value; set => Keep(s_onPlayOnComplete, value); }

    /// <summary>The player activated an in-level booster (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterStarted { get => s_onBoosterStarted.Value; set => Keep(s_onBoosterStarted, value); }

    /// <summary>A booster has done its work (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterUsed { get => s_onBoosterUsed.Value; set => Keep(s_onBoosterUsed, value); }

    /// <summary>A booster was cancelled before it acted (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterCancelled { get => s_onBoosterCancelled.Value; set => Keep(s_onBoosterCancelled, value); }

    /// <summary>The player got more of a booster, for coins or a rewarded ad (boosterType).</summary>
    public static GameAction<CurrencyType> OnBoosterPurchased { get => s_onBoosterPurchased.Value; set => Keep(s_onBoosterPurchased, value); }

    /// <summary>The player fired a booster without stock: the purchase popup is to offer a pack of it (its record).</summary>
    public static GameAction<BoosterBaseData> OnBoosterPurchaseRequested { get => s_onBoosterPurchaseRequested.Value; set => Keep(s_onBoosterPurchaseRequested, value); }

    /// <summary>The magnet pulls this blaster out of the queue.</summary>
    public static GameAction<BlasterController> OnMagnetAnimationStarted { get => s_onMagnetAnimationStarted.Value; set => Keep(s_onMagnetAnimationStarted, value); }

    /// <summary>The magnet's pull has finished.</summary>
    public static GameAction OnMagnetAnimationCompleted { get => s_onMagnetAnimationCompleted.Value; set => Keep(s_onMagnetAnimationCompleted, value); }

    /// <summary>The shuffle booster starts.</summary>
    public static GameAction OnShuffleAnimationStarted { get => s_onShuffleAnimationStarted.Value; set => Keep(s_onShuffleAnimationStarted, value); }

    /// <summary>The shuffle animation has finished.</summary>
    public static GameAction OnShuffleAnimationCompleted { get => s_onShuffleAnimationCompleted.Value; set => Keep(s_onShuffleAnimationCompleted, value); }

    /// <summary>A docked blaster starts moving to a ghost dock.</summary>
    public static GameAction OnBounceAnimationStarted { get => s_onBounceAnimationStarted.Value; set => Keep(s_onBounceAnimationStarted, value); }

    /// <summary>A docked blaster has reached its ghost dock.</summary>
    public static GameAction OnBounceAnimationCompleted { get => s_onBounceAnimationCompleted.Value; set => Keep(s_onBounceAnimationCompleted, value); }

    /// <summary>A cannon shot was fired at this world point.</summary>
    public static GameAction<Vector3> OnCannonShotFired { get => s_onCannonShotFired.Value; set => Keep(s_onCannonShotFired, value); }

    /// <summary>A cannon shell hit at this world point.</summary>
    public static GameAction<Vector3> OnCannonImpact { get => s_onCannonImpact.Value; set => Keep(s_onCannonImpact, value); }

    /// <summary>The combo bar's fill changed (fill01, currentMax).</summary>
    public static GameAction<float, int> OnComboFillUpdated { get => s_onComboFillUpdated.Value; set => Keep(s_onComboFillUpdated, value); }

    /// <summary>A combo level was reached (level).</summary>
    public static GameAction<int> OnComboTriggered { get => s_onComboTriggered.Value; set => Keep(s_onComboTriggered, value); }

    /// <summary>The combo meter started over (newStartingLevel).</summary>
    public static GameAction<int> OnComboLevelReset { get => s_onComboLevelReset.Value; set => Keep(s_onComboLevelReset, value); }

    /// <summary>The combo meter became active or inactive (isActive).</summary>
    public static GameAction<bool> OnComboActiveChanged { get => s_onComboActiveChanged.Value; set => Keep(s_onComboActiveChanged, value); }

    private static readonly RuntimeLocal<GameAction<BaseDockController>> s_onDockFilled = new(static () => new());
    private static readonly RuntimeLocal<GameAction<BaseDockController>> s_onDockEmptied = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onBlasterShiftingFrontCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onRainbowBlasterSpawned = new(static () => new());
    private static readonly RuntimeLocal<GameAction<PlayOnOffer>> s_onPlayOnRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onPlayOnComplete = new(static () => new());
    private static readonly RuntimeLocal<GameAction<CurrencyType>> s_onBoosterStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction<CurrencyType>> s_onBoosterUsed = new(static () => new());
    private static readonly RuntimeLocal<GameAction<CurrencyType>> s_onBoosterCancelled = new(static () => new());
    private static readonly RuntimeLocal<GameAction<CurrencyType>> s_onBoosterPurchased = new(static () => new());
    private static readonly RuntimeLocal<GameAction<BoosterBaseData>> s_onBoosterPurchaseRequested = new(static () => new());
    private static readonly RuntimeLocal<GameAction<BlasterController>> s_onMagnetAnimationStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onMagnetAnimationCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onShuffleAnimationStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onShuffleAnimationCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onBounceAnimationStarted = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onBounceAnimationCompleted = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3>> s_onCannonShotFired = new(static () => new());
    private static readonly RuntimeLocal<GameAction<Vector3>> s_onCannonImpact = new(static () => new());
    private static readonly RuntimeLocal<GameAction<float, int>> s_onComboFillUpdated = new(static () => new());
    private static readonly RuntimeLocal<GameAction<int>> s_onComboTriggered = new(static () => new());
    private static readonly RuntimeLocal<GameAction<int>> s_onComboLevelReset = new(static () => new());
    private static readonly RuntimeLocal<GameAction<bool>> s_onComboActiveChanged = new(static () => new());
}
