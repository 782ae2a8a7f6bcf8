using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The extra-slot booster, one of the two effects of <see cref="CurrencyType.Booster5"/>: its whole life runs
/// inside its activation. It is used at once (the dock row adds its extra dock on that use, the bar takes a unit),
/// then a cancel lets the listeners of the booster's start restore what they changed; the level is never left
/// paused.
/// </summary>
public sealed class ExtraSlotBoosterController : BaseBoosterController
{
    public override CurrencyType BoosterType => CurrencyType.Booster5;

    public override BoosterEffect Effect => BoosterEffect.ExtraSlot;

    /// <summary>A booster of the fifth type is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster5);

    protected override bool IsServing => FifthBooster.Current == BoosterEffect.ExtraSlot;

    protected override void OnActivated()
    {
        base.OnActivated();
        Use();
        EventManager.OnBoosterCancelled.Raise(CurrencyType.Booster5);
    }
}
