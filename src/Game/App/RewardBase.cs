using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>A reward defined as a settings asset.</summary>
public abstract class RewardBase : SettingsAsset
{
}
