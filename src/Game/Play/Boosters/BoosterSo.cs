using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The settings asset of the in-level boosters.</summary>
public class BoosterSo : SettingsAsset
{
}
