using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>A reward defined as a settings asset; its amount, picture and giving come with the reward popup.</summary>
public abstract class RewardBase : SettingsAsset
{
}
