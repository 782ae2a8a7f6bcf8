using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>The settings asset of the in-level boosters: their records, in bar order.</summary>
public class BoosterSo : SettingsAsset
{
    public List<BoosterBaseData> boosterData = new();
}
