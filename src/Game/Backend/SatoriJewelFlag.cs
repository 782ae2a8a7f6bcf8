namespace VoxelVolley.Game.Backend;

/// <summary>The jewel heists and the star challenge: from which level they run and are shown, and which reward chain they use.</summary>
public sealed class SatoriJewelFlag : SatoriObjectFlag
{
    public const string DefaultKey = "JewelConfig";

    /// <summary>Jewel heists and the star challenge are active from this level.</summary>
    public int unlockLevel;

    /// <summary>The star challenge is shown from this level.</summary>
    public int visibleLevel;

    /// <summary>Index of the reward chain.</summary>
    public int rewardSo;

    public SatoriJewelFlag()
        : base(DefaultKey)
    {
    }
}
