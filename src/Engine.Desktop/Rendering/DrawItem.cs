using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>One renderer submesh to draw in a camera pass, with what sorting and batching need.</summary>
internal struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    public int Submesh;
    public Material Material;
    public ShaderProgram Program;
    public Texture? Texture;
    public Matrix4x4 World;
    public Color Color;
    public int Queue;
    public int SortingOrder;
    public float Distance;
    public int MaterialId;
    public int MeshId;
    public bool Lit;

    /// <summary>Overrides beyond the colour make the renderer unbatchable; the colour travels per instance.</summary>
    public bool OwnUniforms;

    public readonly bool Transparent => Queue >= 2500;

    public readonly bool BatchesWith(in DrawItem other) =>
        !OwnUniforms && !other.OwnUniforms
        && ReferenceEquals(Mesh, other.Mesh) && Submesh == other.Submesh
        && ReferenceEquals(Material, other.Material) && Lit == other.Lit
        && Queue == other.Queue && SortingOrder == other.SortingOrder;
}
