namespace VoxelVolley.Game.Level;

/// <summary>The record of one level, sent with the level-loaded event. Its contents come with the level record.</summary>
public class SoLevelData
{
}
