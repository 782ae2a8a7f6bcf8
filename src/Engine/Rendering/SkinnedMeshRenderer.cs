using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Draws a mesh morphed by its blend shapes: each vertex is the base position plus the sum of every shape's
/// offsets times its weight / 100 (weights are percentages; values outside 0..100 extrapolate). With every
/// weight at 0 the shared mesh itself is drawn; otherwise a deformed copy, rebuilt when a weight or the mesh
/// changes.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private float[] _weights = Array.Empty<float>();
    private Mesh? _deformed;
    private int _weightsVersion;
    private int _bakedWeightsVersion = -1;
    private int _bakedMeshVersion = -1;

    // The deformed copy's own position and normal arrays, rewritten in place at each weight change.
    private Vector3[] _deformedVertices = Array.Empty<Vector3>();
    private Vector3[] _deformedNormals = Array.Empty<Vector3>();

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) return;
            _sharedMesh = value;
            _weights = new float[value?.BlendShapeCount ?? 0];
            _deformed = null;
            _deformedVertices = Array.Empty<Vector3>();
            _deformedNormals = Array.Empty<Vector3>();
            _weightsVersion++;
        }
    }

    public int BlendShapeCount => _sharedMesh?.BlendShapeCount ?? 0;

    /// <summary>Bumped on every weight change; a procedural mesh that reads the weights can watch it.</summary>
    public int WeightsVersion => _weightsVersion;

    /// <summary>Sets the weight (percent) of blend shape <paramref name="index"/>; a bad index is logged and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!ValidIndex(index)) return;
        EnsureWeights();
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _weightsVersion++;
    }

    public float GetBlendShapeWeight(int index)
    {
        if (!ValidIndex(index)) return 0f;
        EnsureWeights();
        return _weights[index];
    }

    public override Mesh? RenderMesh
    {
        get
        {
            if (_sharedMesh is null || _sharedMesh.IsDestroyed) return null;
            if (!AnyWeight()) return _sharedMesh;
            // The deformed copy keeps its identity while the shared mesh is the same, so the renderer
            // re-uploads one buffer instead of collecting a new mesh per edit.
            if (_deformed is null || _bakedMeshVersion != _sharedMesh.Version)
            {
                // Only positions and normals deform: the rest is read from the shared mesh's own arrays.
                _deformed ??= new Mesh(_sharedMesh.Name + " (Deformed)");
                ComputeVertices(ref _deformedVertices, ref _deformedNormals);
                _deformed.BorrowLayoutOf(_sharedMesh, _deformedVertices, _deformedNormals);
                _bakedMeshVersion = _sharedMesh.Version;
                _bakedWeightsVersion = _weightsVersion;
            }
            else if (_bakedWeightsVersion != _weightsVersion)
            {
                DeformInPlace(_deformed);
                _bakedWeightsVersion = _weightsVersion;
            }

            return _deformed;
        }
    }

    public override Bounds LocalBounds => RenderMesh?.Bounds ?? default;

    /// <summary>Writes the current deformed mesh into <paramref name="target"/> (a snapshot; later weight changes don't reach it).</summary>
    public void BakeMesh(Mesh target)
    {
        if (_sharedMesh is null)
        {
            target.Clear();
            return;
        }

        target.Clear();
        target.IndexFormat = _sharedMesh.IndexFormat;
        target.SetVertices(_sharedMesh.VertexData);
        target.SetNormals(_sharedMesh.NormalData);
        target.SetUVs(_sharedMesh.UvData);
        target.SetColors(_sharedMesh.ColorData);
        target.SubMeshCount = _sharedMesh.SubMeshCount;
        for (var s = 0; s < _sharedMesh.SubMeshCount; s++) target.SetTriangles(_sharedMesh.GetTriangleData(s), s);
        Deform(target);
    }

    /// <summary>The deformed positions at the current weights.</summary>
    public Vector3[] GetDeformedVertices()
    {
        if (_sharedMesh is null) return Array.Empty<Vector3>();
        var vertices = Array.Empty<Vector3>();
        var normals = Array.Empty<Vector3>();
        ComputeVertices(ref vertices, ref normals);
        return vertices;
    }

    private void Deform(Mesh target)
    {
        var vertices = Array.Empty<Vector3>();
        var normals = Array.Empty<Vector3>();
        ComputeVertices(ref vertices, ref normals);
        target.OverwritePositions(vertices, normals);
    }

    // The renderer's own copy: its arrays are the renderer's, so a weight change rewrites them instead of making new ones.
    private void DeformInPlace(Mesh target)
    {
        ComputeVertices(ref _deformedVertices, ref _deformedNormals);
        target.OverwritePositions(_deformedVertices, _deformedNormals);
    }

    /// <summary>
    /// Writes the deformed positions and normals into the arrays, making them anew only when their length is not
    /// the mesh's. Without normal offsets the base normals go back in, so a shape turned off leaves none of its own behind.
    /// </summary>
    private void ComputeVertices(ref Vector3[] vertices, ref Vector3[] normals)
    {
        var mesh = _sharedMesh!;
        EnsureWeights();
        var baseVertices = mesh.VertexData;
        var baseNormals = mesh.NormalData;
        if (vertices.Length != baseVertices.Length) vertices = new Vector3[baseVertices.Length];
        if (normals.Length != baseNormals.Length) normals = new Vector3[baseNormals.Length];
        baseVertices.CopyTo(vertices);
        baseNormals.CopyTo(normals);
        var normalsMoved = false;
        for (var s = 0; s < _weights.Length; s++)
        {
            var w = _weights[s] / 100f;
            if (w == 0f) continue;
            var deltas = mesh.GetBlendShapeDeltaVertices(s);
            for (var i = 0; i < vertices.Length; i++) vertices[i] += deltas[i] * w;
            var deltaNormals = mesh.GetBlendShapeDeltaNormals(s);
            if (deltaNormals.IsEmpty || baseNormals.IsEmpty) continue;
            normalsMoved = true;
            for (var i = 0; i < normals.Length; i++) normals[i] += deltaNormals[i] * w;
        }

        if (!normalsMoved) return;
        for (var i = 0; i < normals.Length; i++)
        {
            var lengthSquared = normals[i].LengthSquared();
            if (lengthSquared > 1e-20f) normals[i] /= MathF.Sqrt(lengthSquared);
        }
    }

    private bool AnyWeight()
    {
        EnsureWeights();
        foreach (var w in _weights)
        {
            if (w != 0f) return true;
        }

        return false;
    }

    // Shapes added to the mesh after it was assigned get a weight of 0.
    private void EnsureWeights()
    {
        var count = BlendShapeCount;
        if (_weights.Length != count) Array.Resize(ref _weights, count);
    }

    private bool ValidIndex(int index)
    {
        if (index >= 0 && index < BlendShapeCount) return true;
        Log.Error($"SkinnedMeshRenderer {Name}: no blend shape {index} (the mesh has {BlendShapeCount}).");
        return false;
    }
}
