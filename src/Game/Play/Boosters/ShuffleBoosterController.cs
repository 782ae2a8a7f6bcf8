using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The shuffle booster (the magic wand): while it is active taps on the queue are ignored; the overlay's shuffle
/// button starts the wand, the queue shuffles its front blasters, and the booster is used when the wand's
/// animation completes.
/// </summary>
public sealed class ShuffleBoosterController : BaseBoosterController
{
    public override CurrencyType BoosterType => CurrencyType.Booster2;

    public override BoosterEffect Effect => BoosterEffect.Shuffle;

    /// <summary>A shuffle is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster2);

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.OnShuffleAnimationCompleted += OnShuffleAnimationCompleted;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.OnShuffleAnimationCompleted -= OnShuffleAnimationCompleted;
    }

    private void OnShuffleAnimationCompleted()
    {
        if (IsActivatedHere) Use();
    }
}
