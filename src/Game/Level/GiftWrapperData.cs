using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>Gift wrapping around a group of cells; scissors cut it, so it has no hit count.</summary>
public sealed class GiftWrapperData
{
    public Bounds Bounds;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
