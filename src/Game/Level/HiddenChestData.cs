/*
 * Carries one chest's box, colour, hit count, number placements and cell positions; the arrays
 * start empty, not null.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>A hidden chest.</summary>
public sealed class HiddenChestData
{
    public Bounds Bounds;

    public ColorType colorType;

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
