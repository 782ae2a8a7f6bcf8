using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>Two large-voxel halves that form one object.</summary>
public sealed class DoubleLargeVoxelData
{
    public Bounds Bounds;

    public LargeVoxelData group1 = new();

    public LargeVoxelData group2 = new();
}
