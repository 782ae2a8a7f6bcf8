namespace VoxelVolley.Engine;

/// <summary>How wide a mesh's indices are. 16-bit meshes hold at most 65,535 vertices.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
