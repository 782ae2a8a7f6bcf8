namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// One renderer submesh a camera draws, with what sorting and batching need. Everything here changes only when
/// the renderer, its mesh or its materials do; where the renderer is and whether the camera sees it live on its
/// <see cref="Owner"/>.
/// </summary>
internal struct DrawItem
{
    public DrawListEntry Owner;
    public Renderer Renderer;
    public Mesh Mesh;
    public int Submesh;
    public Material Material;
    public ShaderProgram Program;
    public Texture? Texture;
    public Color Color;
    public int Queue;
    public int SortingOrder;
    public int MaterialId;
    public int MeshId;
    public bool Lit;

    /// <summary>
    /// The group this item's vertices join when its run has more than one (opaque, its mesh drawn by no other
    /// renderer, so it could not share an instanced call); null when it batches by instancing or not at all.
    /// </summary>
    public MergeGroup? Merge;

    /// <summary>Overrides beyond the colour make the renderer unbatchable; the colour travels per instance.</summary>
    public bool OwnUniforms;

    public readonly bool Transparent => Queue >= 2500;

    /// <summary>The submesh as the sort groups it: members of a merge group differ in submesh but draw together.</summary>
    public readonly int SortSubmesh => Merge is null ? Submesh : 0;

    public readonly bool BatchesWith(in DrawItem other) =>
        !OwnUniforms && !other.OwnUniforms
        && ReferenceEquals(Mesh, other.Mesh) && Submesh == other.Submesh
        && ReferenceEquals(Material, other.Material) && Lit == other.Lit
        && Queue == other.Queue && SortingOrder == other.SortingOrder;
}
