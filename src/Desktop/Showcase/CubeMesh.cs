using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>A unit cube centred on its origin: 24 vertices (flat normals per face), white, front faces outward.</summary>
public static class CubeMesh
{
    public static Mesh Create(float size = 1f, string name = "Cube")
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var triangles = new List<int>(36);
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // Two axes across the face; the corners go round it and the winding is fixed below.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var first = vertices.Count;
            Vector2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            foreach (var c in corners)
            {
                vertices.Add((n + u * c.X + v * c.Y) * h);
                normals.Add(n);
                uvs.Add((c + Vector2.One) * 0.5f);
            }

            AddTriangle(first, first + 1, first + 2);
            AddTriangle(first, first + 2, first + 3);

            void AddTriangle(int a, int b, int c)
            {
                // Front faces are clockwise seen from outside, which makes (b - a) x (c - a) point outward.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }
        }

        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }
}
