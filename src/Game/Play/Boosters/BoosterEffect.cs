namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// What a booster does, as opposed to which stock it spends: the extra slot and the cannon both spend
/// <see cref="Foundation.CurrencyType.Booster5"/>, so a listener that must tell them apart (the dock row adds its
/// extra dock only for the extra slot) reads the effect of the use being announced.
/// </summary>
public enum BoosterEffect
{
    Magnet = 1,
    Shuffle = 2,
    Bounce = 3,
    Vacuum = 4,
    ExtraSlot = 5,
    Cannon = 6,
}
