using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>The settings asset of the level mechanics and their tutorials; its records come with the mechanic tutorials.</summary>
public class MechanicSo : SettingsAsset
{
}
