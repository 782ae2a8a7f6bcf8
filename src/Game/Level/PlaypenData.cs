using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>A playpen held by screws: screw i takes colour screwColors[i] and hp hits.</summary>
public sealed class PlaypenData
{
    public Bounds Bounds;

    public ColorType[] screwColors = Array.Empty<ColorType>();

    public int hp;

    public HpTextData[] hpTexts = Array.Empty<HpTextData>();

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
