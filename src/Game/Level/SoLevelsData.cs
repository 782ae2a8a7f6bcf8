namespace VoxelVolley.Game.Level;

/// <summary>
/// The shipped level catalogue: position p (0-based) is level number p + 1. Stored as content/levels/index.json
/// (<c>{"format": 1, "levels": [{"key", "supportsLoop"}]}</c>) and loaded through the asset catalogue under
/// <see cref="AssetKey"/>; the settings holder hands it out.
/// </summary>
public sealed class SoLevelsData
{
    /// <summary>The catalogue key of the shipped level list.</summary>
    public const string AssetKey = "LevelsData";

    public SoLevelDataAssetReference[] Levels = Array.Empty<SoLevelDataAssetReference>();
}
