namespace VoxelVolley.Game.Backend;

/// <summary>The coin rush: the level after which it runs and which reward set it uses.</summary>
public sealed class SatoriCrazyCoinsFlag : SatoriObjectFlag
{
    public const string DefaultKey = "CrazyCoinsConfig";

    /// <summary>The coin rush runs from the level after this one.</summary>
    public int enabledLevel;

    /// <summary>Index of the reward set, clamped to the last one.</summary>
    public int rewardSo;

    public SatoriCrazyCoinsFlag()
        : base(DefaultKey)
    {
    }
}
