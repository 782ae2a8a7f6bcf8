using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>One large multi-cell voxel, placed at the centre of its bounds.</summary>
public sealed class LargeVoxelData
{
    public ColorType colorType;

    public Bounds Bounds;

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
