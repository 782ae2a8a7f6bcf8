namespace VoxelVolley.Game.Level;

/// <summary>How hard a level is; rewards scale with it.</summary>
public enum LevelDifficulty
{
    Normal = 0,
    Hard = 1,
    VeryHard = 2,
    Nightmare = 3,
}
