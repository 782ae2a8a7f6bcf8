using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The magnet booster: while it is active the player may take a blaster from any row; once a blaster is picked
/// its pull is in use and no other blaster may be taken until the pull is over. The magnet leaves the active list
/// the moment the pulled blaster leaves the queue and is used <see cref="UseDelay"/> later, so a roped group costs
/// one unit.
/// </summary>
public sealed class MagnetBoosterController : BaseBoosterController
{
    /// <summary>Seconds between the pulled blaster leaving the queue and the magnet's use.</summary>
    public const float UseDelay = 0.4f;

    private static readonly RuntimeValue<bool> s_isMagnetInUsage = new(false);

    private PlaceableManager? _queue;
    private Sequence? _pendingUse;

    public override CurrencyType BoosterType => CurrencyType.Booster1;

    public override BoosterEffect Effect => BoosterEffect.Magnet;

    /// <summary>A magnet is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster1);

    /// <summary>The dock row has started a magnet pull and it has not ended.</summary>
    public static bool IsMagnetInUsage
    {
        get => s_isMagnetInUsage.Value;
        set => s_isMagnetInUsage.Value = value;
    }

    /// <summary>No pull is in use any more.</summary>
    public static void ResetStaticState() => IsMagnetInUsage = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        _queue = PlaceableManager.Instance;
        if (_queue is not null) _queue.OnPlaceableLeftQueue += OnPlaceableLeftQueue;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_queue is not null) _queue.OnPlaceableLeftQueue -= OnPlaceableLeftQueue;
        _queue = null;
    }

    private void OnPlaceableLeftQueue(BasePlaceableController placeable)
    {
        if (!IsActive || !IsActivatedHere || placeable is not BlasterController) return;
        RemoveFromActiveBoosters();
        _pendingUse = LevelAttempt.Track(Tween.Sequence().AppendInterval(UseDelay).AppendCallback(this, static magnet => magnet.FinishPull()).SetLink(GameObject));
    }

    private void FinishPull()
    {
        _pendingUse = null;
        Use();
        EventManager.OnMagnetAnimationCompleted.Raise();
        IsMagnetInUsage = false;
    }

    /// <summary>A pull cut short by the teardown ends unused: the pause goes, the icon and the overlay hide.</summary>
    protected override void EndForLevelTeardown()
    {
        if (_pendingUse is null)
        {
            base.EndForLevelTeardown();
            return;
        }

        if (_pendingUse.IsActive) _pendingUse.Kill();
        _pendingUse = null;
        base.EndForLevelTeardown();
        IsMagnetInUsage = false;
        EventManager.OnMagnetAnimationCompleted.Raise();
    }
}
