/*
 * Carries one shield's values from level data as plain fields, with no checks.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>A shield; swords break it.</summary>
public sealed class ShieldData
{
    public Bounds Bounds;

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    /// <summary>
    /// Starts empty, not null, so an unfilled record can be looped over.
    /// </summary>
    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
