using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// What a camera's draw list knows of one renderer: the versions its draw items were made from, where it was
/// last seen and how far from the camera, and whether it lies inside the camera's view.
/// </summary>
/// <remarks>
/// The check runs for every renderer every frame, so it reads as few objects as it can: the renderer, its game
/// object, its mesh and the materials it was made from (kept here, one slot without an array). A change of the
/// renderer's material slots bumps the renderer's own version, so the slots themselves need not be read.
/// </remarks>
internal sealed class DrawListEntry
{
    private int _rendererVersion = int.MinValue;
    private int _layer;
    private Mesh? _mesh;
    private int _meshVersion;
    private int _meshSubmeshes;
    private bool _meshEmpty;
    private Material? _material;
    private int _materialVersion;
    private Texture? _texture;
    private Material?[]? _moreMaterials;
    private int[]? _moreMaterialVersions;
    private Texture?[]? _moreTextures;

    public DrawListEntry(Renderer renderer) => Attach(renderer);

    public Renderer Renderer { get; private set; }

    public GameObject GameObject { get; private set; }

    public Transform Transform { get; private set; }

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

    /// <summary>Whether the entry's items must be made (again) at the next putting together of the list.</summary>
    public bool ItemsStale = true;

    /// <summary>When (the draw list's count of linings up) the entry was last parked.</summary>
    public int ParkedAt = -1;

    /// <summary>
    /// Whether the draw items are as they were made: <see cref="EntryState.Stale"/> once anything they were made
    /// from has changed (the renderer's own version: materials, property block, sorting order; its layer, its mesh,
    /// a material's values, a texture that was alive when they were made, or the mesh's submeshes or emptiness);
    /// <see cref="EntryState.MeshChanged"/> when only the mesh's data changed (a deformed face, a rewritten chunk),
    /// which the items do not depend on, only the box round the vertices does.
    /// </summary>
    public EntryState Check()
    {
        if (Renderer.Version != _rendererVersion || GameObject.Layer != _layer) return EntryState.Stale;
        var mesh = Renderer.RenderMesh;
        if (!ReferenceEquals(mesh, _mesh)) return EntryState.Stale;
        if (_material is not null && _material.Version != _materialVersion) return EntryState.Stale;
        if (_texture is not null && _texture.IsDestroyed) return EntryState.Stale;
        if (_moreMaterials is not null)
        {
            for (var i = 0; i < _moreMaterials.Length; i++)
            {
                var material = _moreMaterials[i];
                if (material is not null && material.Version != _moreMaterialVersions![i]) return EntryState.Stale;
                if (_moreTextures![i] is { IsDestroyed: true }) return EntryState.Stale;
            }
        }

        if (mesh is null || mesh.Version == _meshVersion) return EntryState.Current;
        if (mesh.IsDestroyed || mesh.SubMeshCount != _meshSubmeshes || (mesh.VertexCount == 0) != _meshEmpty) return EntryState.Stale;
        _meshVersion = mesh.Version;
        return EntryState.MeshChanged;
    }

    /// <summary>Notes what the draw items are being made from now (call before making them).</summary>
    public void Remember()
    {
        var renderer = Renderer;
        _rendererVersion = renderer.Version;
        _layer = GameObject.Layer;
        _mesh = renderer.RenderMesh;
        _meshVersion = _mesh?.Version ?? 0;
        _meshSubmeshes = _mesh?.SubMeshCount ?? 0;
        _meshEmpty = _mesh is null || _mesh.VertexCount == 0;
        var count = renderer.MaterialCount;
        (_material, _materialVersion, _texture) = count > 0 ? Slot(0) : (null, 0, null);
        if (count <= 1)
        {
            _moreMaterials = null;
            _moreMaterialVersions = null;
            _moreTextures = null;
            return;
        }

        if (_moreMaterials is null || _moreMaterials.Length != count - 1)
        {
            _moreMaterials = new Material?[count - 1];
            _moreMaterialVersions = new int[count - 1];
            _moreTextures = new Texture?[count - 1];
        }

        for (var i = 1; i < count; i++) (_moreMaterials[i - 1], _moreMaterialVersions![i - 1], _moreTextures![i - 1]) = Slot(i);
    }

    /// <summary>
    /// Makes the entry one of <paramref name="renderer"/>, as a new one would be: an entry let go by its draw list is
    /// taken again for the next renderer instead of a new one (a popped voxel's renderer is a new one each time).
    /// </summary>
    [MemberNotNull(nameof(Renderer), nameof(GameObject), nameof(Transform))]
    public void Attach(Renderer renderer)
    {
        Renderer = renderer;
        GameObject = renderer.GameObject;
        Transform = renderer.Transform;
        TransformVersion = int.MinValue;
        World = default;
        LocalMin = default;
        LocalMax = default;
        Distance = 0f;
        InView = false;
        FirstItem = 0;
        ItemCount = 0;
        ItemsStale = true;
        ParkedAt = -1;
        _rendererVersion = int.MinValue;
        _layer = 0;
        _mesh = null;
        _meshVersion = 0;
        _meshSubmeshes = 0;
        _meshEmpty = false;
        _material = null;
        _materialVersion = 0;
        _texture = null;
        _moreMaterials = null;
        _moreMaterialVersions = null;
        _moreTextures = null;
    }

    /// <summary>Lets go of the renderer and what its items were made from while the entry waits to be taken again.</summary>
    public void Detach()
    {
        Renderer = null!;
        GameObject = null!;
        Transform = null!;
        _mesh = null;
        _material = null;
        _texture = null;
        _moreMaterials = null;
        _moreMaterialVersions = null;
        _moreTextures = null;
    }

    /// <summary>Forgets what the items were made from, so the next check finds them out of date.</summary>
    public void Invalidate()
    {
        _rendererVersion = int.MinValue;
        ItemsStale = true;
    }

    /// <summary>A slot's material and its version, and its texture if that is alive (a dead one cannot die again).</summary>
    private (Material?, int, Texture?) Slot(int index)
    {
        var material = Renderer.GetSharedMaterial(index);
        if (material is null) return (null, 0, null);
        var texture = Renderer.ResolveTexture(Material.MainTextureProperty, index);
        return (material, material.Version, texture.IsAlive() ? texture : null);
    }
}

/// <summary>What <see cref="DrawListEntry.Check"/> found.</summary>
internal enum EntryState
{
    Current,
    MeshChanged,
    Stale,
}
