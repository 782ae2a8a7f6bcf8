using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>One reward of a journey stage: a currency, the sprite name of its icon, the amount and an optional caption.</summary>
public sealed class MetaProgressRewardData
{
    public CurrencyType type;

    public string icon = string.Empty;

    public long amount;

    public string info = string.Empty;
}
