using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The record of one in-level or pre-level booster.</summary>
public class BoosterBaseData
{
    /// <summary>Position in its bar.</summary>
    public int index;

    public CurrencyType boosterType;

    public string name = string.Empty;

    public string info = string.Empty;

    /// <summary>The level from which the booster can be used.</summary>
    public int unlockLevel;
}
