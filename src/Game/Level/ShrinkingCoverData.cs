using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>A cover placed at its position, turned like its first hit label.</summary>
public sealed class ShrinkingCoverData
{
    public Bounds Bounds;

    public Vector3 position;

    public ColorType colorType;

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
