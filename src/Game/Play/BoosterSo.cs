using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play;

/// <summary>The settings asset of the in-level boosters; its records come with the boosters.</summary>
public class BoosterSo : SettingsAsset
{
}
