namespace VoxelVolley.Game.Backend;

/// <summary>The reward factor per level difficulty (normal, hard, very hard, nightmare).</summary>
public sealed class SatoriLevelUpDifficultyMultiplierFlag : SatoriObjectFlag
{
    public const string DefaultKey = "LevelUpDifficultyMultiplier";

    public int normal = 1;

    public int hard = 2;

    public int superHard = 3;

    public int nightmare = 4;

    public SatoriLevelUpDifficultyMultiplierFlag()
        : base(DefaultKey)
    {
    }
}
