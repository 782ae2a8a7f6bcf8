namespace VoxelVolley.Game.Backend;

/// <summary>Coins for completing a level, per level difficulty.</summary>
public sealed class SatoriLevelUpCoinRewardFlag : SatoriObjectFlag
{
    public const string DefaultKey = "LevelUpCoinReward";

    public int normal;

    public int hard;

    public int superHard;

    public int nightmare;

    public SatoriLevelUpCoinRewardFlag()
        : base(DefaultKey)
    {
    }
}
