using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>One layer of plain cells: voxels of one colour, or walls when the colour is <see cref="ColorType.None"/>.</summary>
public sealed class LayerData
{
    /// <summary>Layer index counted from the outside; only depth 0 is visible when the level starts.</summary>
    public int depth;

    public ColorType colorType;

    public Vector3Int[] VoxelPositions = Array.Empty<Vector3Int>();
}
