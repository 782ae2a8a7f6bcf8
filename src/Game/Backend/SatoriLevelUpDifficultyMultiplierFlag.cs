namespace VoxelVolley.Game.Backend;

/// <summary>The remote record of reward factors per level difficulty (normal, hard, very hard, nightmare).</summary>
public sealed class SatoriLevelUpDifficultyMultiplierFlag
{
    public int normal = 1;

    public int hard = 2;

    public int superHard = 3;

    public int nightmare = 4;
}
