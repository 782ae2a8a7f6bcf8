using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>Structural checks on generated meshes.</summary>
public static class MeshAssert
{
    /// <summary>Every triangle edge is shared by exactly two triangles, met once in each direction: a closed, consistently wound surface.</summary>
    public static void ClosedAndConsistentlyWound(VoxelVolley.Engine.Mesh mesh)
    {
        var directed = new Dictionary<(int, int), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangleData(s);
            for (var i = 0; i < indices.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var edge = (indices[i + k], indices[i + (k + 1) % 3]);
                    directed[edge] = directed.GetValueOrDefault(edge) + 1;
                }
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            Assert.True(count == 1, $"edge {a}->{b} is used {count} times");
            Assert.True(directed.ContainsKey((b, a)), $"edge {a}->{b} has no twin");
        }
    }

    /// <summary>V - E + F of the whole mesh (2 for a closed surface without holes, 0 for a ring).</summary>
    public static int EulerCharacteristic(VoxelVolley.Engine.Mesh mesh)
    {
        var edges = new HashSet<(int, int)>();
        var faces = 0;
        var used = new HashSet<int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangleData(s);
            faces += indices.Length / 3;
            for (var i = 0; i < indices.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    int a = indices[i + k], b = indices[i + (k + 1) % 3];
                    edges.Add(a < b ? (a, b) : (b, a));
                    used.Add(a);
                }
            }
        }

        return used.Count - edges.Count + faces;
    }

    /// <summary>Normals point away from the given centre on average, and nearly all of them do.</summary>
    public static void NormalsPointOutward(VoxelVolley.Engine.Mesh mesh, Vector3 centre)
    {
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        Assert.Equal(vertices.Length, normals.Length);
        var outward = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            Assert.True(MathF.Abs(normals[i].Length() - 1f) < 1e-3f, $"normal {i} is not unit length");
            if (Vector3.Dot(normals[i], vertices[i] - centre) > 0f) outward++;
        }

        Assert.True(outward >= vertices.Length * 0.95, $"{outward} of {vertices.Length} normals point outward");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
