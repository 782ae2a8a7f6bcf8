namespace VoxelVolley.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? MeshFilter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public override Mesh? RenderMesh
    {
        get
        {
            var mesh = MeshFilter?.SharedMesh;
            return mesh is null || mesh.IsDestroyed ? null : mesh;
        }
    }

    public override Bounds LocalBounds => RenderMesh?.Bounds ?? default;
}
