using System.Numerics;

namespace VoxelVolley.Engine.Tests.Support;

/// <summary>Small meshes for rendering tests.</summary>
public static class TestMeshes
{
    /// <summary>
    /// A cube of 24 vertices with flat normals, every face split along the diagonal from its (-u, -v) corner,
    /// so two touching faces of neighbours are split along different diagonals, as in a typical voxel mesh.
    /// </summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = vertices.Count;
            foreach (var (cu, cv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * cu + v * cv) * h);
                normals.Add(n);
            }

            foreach (var (a, b, c) in new[] { (first, first + 1, first + 2), (first, first + 2, first + 3) })
            {
                var outward = Vector3.Dot(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]), n) > 0f;
                triangles.AddRange(outward ? [a, b, c] : [a, c, b]);
            }
        }

        var mesh = new Mesh("Cube");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }
}
