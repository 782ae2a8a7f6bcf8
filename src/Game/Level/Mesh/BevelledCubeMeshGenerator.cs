using System.Numerics;
using System.Runtime.InteropServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// The unit cube with bevelled edges and corners that reads as a rounded toy block at a fraction of a rounded
/// cube's triangles: six flat faces inset by the bevel, a flat strip along each of the twelve edges and a
/// triangle on each of the eight corners (44 triangles on 24 vertices). Every vertex is a corner of one flat face
/// and carries that face's normal, so a face shades flat while the shading of the strips and corner triangles
/// turns smoothly from one face's normal to the next, as round an edge of a rounded cube. Each face's flat part
/// fills exactly the same square on every face, so two blocks side by side press flat part on flat part.
/// Meshes are cached for the process by quantised bevel; callers must not destroy or change what they get.
/// </summary>
public static class BevelledCubeMeshGenerator
{
    public const int CachePrecision = 1000;

    /// <summary>Triangles in every bevelled cube.</summary>
    public const int TriangleCount = 44;

    /// <summary>Vertices in every bevelled cube.</summary>
    public const int VertexCount = 24;

    // Shared by every game in the process (games on other threads included), hence the lock.
    private static readonly Dictionary<int, Mesh> MeshCache = new();

    private static readonly int[] Signs = [-1, 1];

    /// <summary>
    /// The shared cube of side 1 centred on the origin whose edges are cut back by <paramref name="bevel"/> (cells,
    /// clamped to 0.001..0.25) along each face.
    /// </summary>
    public static Mesh Generate(float bevel)
    {
        bevel = Math.Clamp(bevel, 0.001f, 0.25f);
        var key = Mathf.RoundToInt(bevel * CachePrecision);
        lock (MeshCache)
        {
            if (MeshCache.TryGetValue(key, out var cached) && cached.IsAlive()) return cached;
            var mesh = Create(bevel);
            MeshCache[key] = mesh;
            return mesh;
        }
    }

    private static Mesh Create(float bevel)
    {
        var inner = 0.5f - bevel;
        var vertices = new Vector3[VertexCount];
        var normals = new Vector3[VertexCount];
        var uvs = new Vector2[VertexCount];
        for (var face = 0; face < 6; face++)
        {
            var (axis, sign) = (face >> 1, (face & 1) == 0 ? -1f : 1f);
            for (var corner = 0; corner < 4; corner++)
            {
                var p = Vector3.Zero;
                p[axis] = 0.5f * sign;
                p[(axis + 1) % 3] = (corner & 2) == 0 ? -inner : inner;
                p[(axis + 2) % 3] = (corner & 1) == 0 ? -inner : inner;
                var n = Vector3.Zero;
                n[axis] = sign;
                var v = face * 4 + corner;
                vertices[v] = p;
                normals[v] = n;
                uvs[v] = new Vector2(corner & 1, corner >> 1);
            }
        }

        var indices = new List<int>(TriangleCount * 3);
        for (var face = 0; face < 6; face++)
        {
            var s = face * 4;
            AddQuad(indices, vertices, s, s + 1, s + 3, s + 2);
        }

        // A strip along each edge, where face (a, sa) meets face (b, sb); it runs along the third axis.
        for (var a = 0; a < 3; a++)
        {
            for (var b = a + 1; b < 3; b++)
            {
                var w = 3 - a - b;
                foreach (var sa in Signs)
                {
                    foreach (var sb in Signs)
                    {
                        AddQuad(
                            indices,
                            vertices,
                            VertexAt(a, sa, b, sb, w, -1),
                            VertexAt(a, sa, b, sb, w, 1),
                            VertexAt(b, sb, a, sa, w, 1),
                            VertexAt(b, sb, a, sa, w, -1));
                    }
                }
            }
        }

        // A triangle on each corner, joining the three faces that meet there.
        foreach (var sx in Signs)
        {
            foreach (var sy in Signs)
            {
                foreach (var sz in Signs)
                {
                    AddTriangle(indices, vertices, VertexAt(0, sx, 1, sy, 2, sz), VertexAt(1, sy, 0, sx, 2, sz), VertexAt(2, sz, 0, sx, 1, sy));
                }
            }
        }

        return RoundedBoxMeshGenerator.BuildMesh("BevelledCube", vertices, normals, uvs, CollectionsMarshal.AsSpan(indices));
    }

    /// <summary>
    /// The vertex of face (<paramref name="axis"/>, <paramref name="sign"/>) at the corner of its flat part on the
    /// sides <paramref name="sideA"/> and <paramref name="sideB"/> of the two other axes.
    /// </summary>
    private static int VertexAt(int axis, int sign, int otherA, int sideA, int otherB, int sideB)
    {
        var face = axis * 2 + (sign > 0 ? 1 : 0);
        var u = (axis + 1) % 3;
        var uSide = u == otherA ? sideA : sideB;
        var vSide = u == otherA ? sideB : sideA;
        return face * 4 + (uSide > 0 ? 2 : 0) + (vSide > 0 ? 1 : 0);
    }

    /// <summary>A planar quad of corners in order round its outline, as two triangles facing away from the centre.</summary>
    private static void AddQuad(List<int> indices, Vector3[] vertices, int a, int b, int c, int d)
    {
        AddTriangle(indices, vertices, a, b, c);
        AddTriangle(indices, vertices, a, c, d);
    }

    /// <summary>
    /// A triangle wound so that it faces away from the centre (the cube is convex, so outward is the side its
    /// centroid lies on).
    /// </summary>
    private static void AddTriangle(List<int> indices, Vector3[] vertices, int a, int b, int c)
    {
        var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var centroid = (vertices[a] + vertices[b] + vertices[c]) / 3f;
        if (Vector3.Dot(normal, centroid) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
