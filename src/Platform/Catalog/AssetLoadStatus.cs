namespace VoxelVolley.Platform.Catalog;

/// <summary>Where a load stands: still running, finished with an asset, or finished without one.</summary>
public enum AssetLoadStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
