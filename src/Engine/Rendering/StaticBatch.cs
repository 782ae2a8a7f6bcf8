using System.Numerics;
using System.Runtime.CompilerServices;

namespace VoxelVolley.Engine;

/// <summary>
/// The result of <see cref="StaticBatching.Combine"/>: the merged objects under the root and the source
/// renderers it switched off. <see cref="Rebuild"/> merges again after the set changed (a voxel removed or
/// added); <see cref="Dispose"/> removes the merged objects and switches the surviving sources back on.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private static readonly ConditionalWeakTable<Renderer, StaticBatch> Outputs = new();

    private readonly float _weldDistance;
    private readonly List<MeshRenderer> _sources = new();
    private readonly List<MeshRenderer> _combined = new();
    private readonly List<Mesh> _meshes = new();

    internal StaticBatch(GameObject root, float weldDistance)
    {
        Root = root;
        _weldDistance = weldDistance;
    }

    public GameObject Root { get; }

    /// <summary>The renderers merged (and disabled) by this batch.</summary>
    public IReadOnlyList<MeshRenderer> Sources => _sources;

    /// <summary>One renderer per material, layer and sorting order, each on its own child of the root.</summary>
    public IReadOnlyList<MeshRenderer> CombinedRenderers => _combined;

    /// <summary>Triangles left out because they lay face to face with another source's.</summary>
    public int HiddenTriangles { get; private set; }

    /// <summary>Triangles in the merged meshes.</summary>
    public int TriangleCount { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Undoes the merge and merges the root's current enabled renderers again.</summary>
    public void Rebuild()
    {
        if (IsDisposed)
        {
            Log.Error("A static batch that was disposed cannot be rebuilt; combine the root again.", Root);
            return;
        }

        Restore();
        if (!Root.IsAlive())
        {
            Log.Error("The root of a static batch has been destroyed; nothing to rebuild.");
            return;
        }

        Build();
    }

    /// <summary>Destroys the merged objects and re-enables the sources that still exist.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Restore();
    }

    internal static bool IsCombinedOutput(Renderer renderer) => Outputs.TryGetValue(renderer, out _);

    internal void Build()
    {
        var candidates = Root.GetComponentsInChildren<MeshRenderer>();
        var faces = new HiddenFaceFinder(_weldDistance);
        var rootFromWorld = Root.Transform.WorldToLocalMatrix;
        foreach (var renderer in candidates)
        {
            if (!StaticBatching.CanMerge(renderer)) continue;
            var mesh = renderer.RenderMesh!;
            var toRoot = renderer.Transform.LocalToWorldMatrix * rootFromWorld;
            var source = faces.AddSource(renderer, mesh, toRoot);
            var submeshes = Math.Min(mesh.SubMeshCount, renderer.MaterialCount);
            for (var s = 0; s < submeshes; s++)
            {
                var material = renderer.GetSharedMaterial(s);
                if (material is null || material.IsDestroyed) continue;
                faces.AddSubmesh(source, s, material, renderer.ResolveColor(Material.ColorProperty, s));
            }

            if (faces.SubmeshesOf(source) > 0) _sources.Add(renderer);
        }

        if (_sources.Count == 0) return;
        HiddenTriangles = faces.FindHidden();
        foreach (var group in faces.Groups) Emit(faces, group);
        foreach (var renderer in _sources) renderer.Enabled = false;
    }

    private void Emit(HiddenFaceFinder faces, HiddenFaceFinder.Group group)
    {
        var mesh = faces.BuildMesh(group, $"{Root.Name} {group.Material.Name} (Combined)");
        if (mesh is null) return;
        TriangleCount += mesh.GetTriangleData(0).Length / 3;
        var holder = new GameObject($"{group.Material.Name} (Combined)") { Layer = group.Layer };
        holder.Transform.SetParent(Root.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;
        holder.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = holder.AddComponent<MeshRenderer>();
        Outputs.AddOrUpdate(renderer, this);
        renderer.SharedMaterial = group.Material;
        renderer.SortingOrder = group.SortingOrder;
        // The colours live in the vertices now; white keeps the material's own colour from tinting them twice.
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.White);
        renderer.SetPropertyBlock(block);
        _combined.Add(renderer);
        _meshes.Add(mesh);
    }

    private void Restore()
    {
        foreach (var renderer in _combined)
        {
            Outputs.Remove(renderer);
            if (renderer.IsAlive()) EngineObject.DestroyImmediate(renderer.GameObject);
        }

        foreach (var mesh in _meshes)
        {
            if (mesh.IsAlive()) EngineObject.DestroyImmediate(mesh);
        }

        foreach (var renderer in _sources)
        {
            if (renderer.IsAlive()) renderer.Enabled = true;
        }

        _combined.Clear();
        _meshes.Clear();
        _sources.Clear();
        HiddenTriangles = 0;
        TriangleCount = 0;
    }
}
