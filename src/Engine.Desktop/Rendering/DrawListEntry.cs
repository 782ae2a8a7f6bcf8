using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// What a camera's draw list knows of one renderer: the versions its draw items were made from, where it was
/// last seen and how far from the camera, and whether it lies inside the camera's view.
/// </summary>
internal sealed class DrawListEntry
{
    private Material?[] _materials = Array.Empty<Material?>();
    private int[] _materialVersions = Array.Empty<int>();
    private Texture?[] _textures = Array.Empty<Texture?>();
    private bool[] _texturesAlive = Array.Empty<bool>();
    private int _rendererVersion = int.MinValue;
    private int _layer;
    private Mesh? _mesh;
    private int _meshVersion;

    public DrawListEntry(Renderer renderer) => Renderer = renderer;

    public Renderer Renderer { get; }

    /// <summary>The transform version <see cref="World"/> was read at; <c>int.MinValue</c> before the first read.</summary>
    public int TransformVersion { get; set; } = int.MinValue;

    public Matrix4x4 World;

    /// <summary>The corners of the box round the mesh's vertices, in the mesh's own space.</summary>
    public Vector3 LocalMin;

    public Vector3 LocalMax;

    /// <summary>Along the camera's axis (orthographic) or squared (perspective), as the sort wants it.</summary>
    public float Distance;

    public bool InView;

    /// <summary>Where this renderer's draw items start in the list's item array, and how many there are.</summary>
    public int FirstItem;

    public int ItemCount;

    /// <summary>
    /// False once anything the draw items were made from has changed: the renderer's own version (materials,
    /// property block, sorting order), its layer, its mesh or the mesh's version, a material's values, or a
    /// texture that was alive when they were made.
    /// </summary>
    public bool IsCurrent()
    {
        var renderer = Renderer;
        if (renderer.Version != _rendererVersion || renderer.GameObject.Layer != _layer) return false;
        var mesh = renderer.RenderMesh;
        if (!ReferenceEquals(mesh, _mesh) || (mesh is not null && mesh.Version != _meshVersion)) return false;
        var materials = _materials;
        for (var i = 0; i < materials.Length; i++)
        {
            var material = renderer.GetSharedMaterial(i);
            if (!ReferenceEquals(material, materials[i]) || (material is not null && material.Version != _materialVersions[i])) return false;
        }

        var textures = _textures;
        for (var i = 0; i < textures.Length; i++)
        {
            if (_texturesAlive[i] && !textures[i].IsAlive()) return false;
        }

        return true;
    }

    /// <summary>Notes what the draw items are being made from now (call before making them).</summary>
    public void Remember()
    {
        var renderer = Renderer;
        _rendererVersion = renderer.Version;
        _layer = renderer.GameObject.Layer;
        _mesh = renderer.RenderMesh;
        _meshVersion = _mesh?.Version ?? 0;
        var count = renderer.MaterialCount;
        if (_materials.Length != count)
        {
            _materials = new Material?[count];
            _materialVersions = new int[count];
            _textures = new Texture?[count];
            _texturesAlive = new bool[count];
        }

        for (var i = 0; i < count; i++)
        {
            var material = renderer.GetSharedMaterial(i);
            _materials[i] = material;
            _materialVersions[i] = material?.Version ?? 0;
            var texture = material is null ? null : renderer.ResolveTexture(Material.MainTextureProperty, i);
            _textures[i] = texture;
            _texturesAlive[i] = texture.IsAlive();
        }
    }

    /// <summary>Forgets what the items were made from, so the next check finds them out of date.</summary>
    public void Invalidate() => _rendererVersion = int.MinValue;
}
