/*
 * Carries the box, hit count, number placements and cell positions of one ice group, without a
 * colour.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>Ice around a group of cells.</summary>
public sealed class IceWrapperData
{
    public Bounds Bounds;

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
