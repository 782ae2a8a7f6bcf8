using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>A bomb; it has no hit labels.</summary>
public sealed class BombData
{
    public Bounds Bounds;

    public ColorType colorType;

    public int hp;

    public Vector3Int[] InnerVoxelPositions = Array.Empty<Vector3Int>();
}
