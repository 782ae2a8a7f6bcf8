using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>The level catalogue asset. Its contents come with the level catalogue.</summary>
public class SoLevelsData : SettingsAsset
{
}
