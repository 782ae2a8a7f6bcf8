using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.Level;

/// <summary>A catalogue reference to a level record, with whether the level may be replayed in round mode.</summary>
public sealed class SoLevelDataAssetReference : AdvancedAssetReference<SoLevelData>
{
    public SoLevelDataAssetReference(string guid, bool supportsLoop = false)
        : base(guid)
    {
        SupportsLoop = supportsLoop;
    }

    /// <summary>The level may be replayed in round mode.</summary>
    public bool SupportsLoop { get; }
}
