using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>The settings asset of the level mechanics and their tutorials.</summary>
public class MechanicSo : SettingsAsset
{
}
