using System.Numerics;
using System.Runtime.CompilerServices;

namespace VoxelVolley.Engine;

/// <summary>
/// The <see cref="CellShape"/>s of meshes under their quarter turns, shared by every <see cref="ChunkedBatch"/> of a
/// runtime, so a batch made again (a level loaded) finds the shapes of the meshes it draws already worked out. A shape
/// is worked out again when its mesh has changed since; a mesh no longer referenced elsewhere lets its shapes go.
/// </summary>
internal sealed class CellShapeCache
{
    private static readonly RuntimeLocal<CellShapeCache> s_current = new(() => new CellShapeCache());

    private readonly ConditionalWeakTable<Mesh, Dictionary<int, (int Version, CellShape Shape)>> _byMesh = new();

    /// <summary>The current runtime's cache.</summary>
    public static CellShapeCache Current => s_current.Value;

    /// <summary>Shapes worked out so far (not found in the cache, or found out of date).</summary>
    public int ShapesBuilt { get; private set; }

    /// <summary>The shape of <paramref name="mesh"/> under the quarter turn with code <paramref name="rotation"/> (matrix <paramref name="rotationMatrix"/>).</summary>
    public CellShape Get(Mesh mesh, int rotation, in Matrix4x4 rotationMatrix)
    {
        var shapes = _byMesh.GetOrCreateValue(mesh);
        if (shapes.TryGetValue(rotation, out var known) && known.Version == mesh.Version) return known.Shape;
        var shape = CellShape.Build(mesh, rotationMatrix);
        ShapesBuilt++;
        shapes[rotation] = (mesh.Version, shape);
        return shape;
    }
}
