/*
 * Tests the generator of rounded and sharp boxes: winding, counts, surface shape, caching and
 * index width. The Boxes rows feed two theories, one on triangle direction and one on exact sizes.
 * Generate returns cached meshes, so tests that ask for equal boxes may receive the same object,
 * and the test that destroys a mesh uses a size no other test here asks for. BuildAxis is checked
 * alone at the end, because its sample positions determine the grid behind the vertex counts.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class RoundedBoxMeshGeneratorTests : HostFixture
{
    /// <summary>
    /// A rounded box has n = 2 * segments + 2 samples per axis, and each face is an n by n grid.
    /// With 8 segments n is 18, which gives 6 * 18 * 18 = 1944 vertices and 6 * 17 * 17 * 6 = 10404
    /// indices. A sharp box ignores the segments and has only 4 vertices per face.
    /// </summary>
    public static TheoryData<Vector3, float, int, string, int, int> Boxes => new()
    {
        // size, radius, segments -> name, vertices, indices
        { new Vector3(2f, 2f, 2f), 0.5f, 8, "RoundedBox", 1944, 10404 },
        { new Vector3(1f, 2f, 3f), 0.25f, 2, "RoundedBox", 216, 900 },
        { new Vector3(3f, 1f, 1f), 0.5f, 1, "RoundedBox", 96, 324 },
        { new Vector3(2f, 3f, 2f), 0f, 8, "SharpBox", 24, 36 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_triangle_of_a_box_is_wound_to_face_the_way_its_vertex_normals_point(Vector3 size, float radius, int segments, string name, int vertices, int indices)
    {
        // The expected counts belong to the other theory that shares these rows; discarding them
        // marks them as deliberately unused.
        _ = (name, vertices, indices);
        var mesh = RoundedBoxMeshGenerator.Generate(size, radius, segments);
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var triangles = mesh.GetTriangleData(0);
        var checkedTriangles = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // Some triangles have no area and so no direction to test. In the 3 x 1 x 1 box with
            // radius 0.5, the flat middle shrinks to zero width on y and z.
            if (face.LengthSquared() < 1e-12f) continue;
            var vertexNormal = normals[a] + normals[b] + normals[c];
            Assert.True(Vector3.Dot(face, vertexNormal) > 0f, $"triangle {i / 3} ({a}, {b}, {c}) faces inward");
            checkedTriangles++;
        }

        // Keeps the skip above from hollowing out the test: at least half the triangles must
        // really have been compared.
        Assert.True(checkedTriangles >= triangles.Length / 3 / 2, $"only {checkedTriangles} triangles were not degenerate");
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_has_its_counts_name_and_bounds_centred_on_the_origin(Vector3 size, float radius, int segments, string name, int vertices, int indices)
    {
        var mesh = RoundedBoxMeshGenerator.Generate(size, radius, segments);

        Assert.Equal(name, mesh.Name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.GetTriangleData(0).Length);
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
        MeshAssert.Near(Vector3.Zero, mesh.Bounds.Center);
        MeshAssert.Near(size, mesh.Bounds.Size);
        Assert.Equal(vertices, mesh.UvData.Length);
        MeshAssert.NormalsPointOutward(mesh, Vector3.Zero);
        // The sharp row asks for 8 segments, so the formula would predict 1944 vertices where the
        // mesh has 24.
        if (radius > 0f)
        {
            // The presizing estimates are exact.
            var n = 2 * segments + 2;
            Assert.Equal(vertices, RoundedBoxMeshGenerator.EstimateVertexCapacity(n, n, n));
            Assert.Equal(indices, RoundedBoxMeshGenerator.EstimateTriangleIndexCapacity(n, n, n));
        }
    }

    [Fact]
    public void The_rounded_surface_keeps_its_radius_from_the_inner_box()
    {
        var size = new Vector3(2f, 1.5f, 3f);
        const float radius = 0.4f;
        var mesh = RoundedBoxMeshGenerator.Generate(size, radius, 6);
        var inner = size / 2f - new Vector3(radius);
        foreach (var v in mesh.VertexData)
        {
            // Clamping finds the nearest point of the inner box, here (0.6, 0.35, 1.1) in half
            // extents. The distance is the radius on rounded parts and flat faces alike: a point
            // at x = 1 on a flat face clamps to 0.6, which is 0.4 away.
            var core = Vector3.Clamp(v, -inner, inner);
            Assert.Equal(radius, Vector3.Distance(v, core), 3);
        }
    }

    [Fact]
    public void Equal_requests_share_one_mesh_and_radii_are_clamped_before_the_cache_is_asked()
    {
        var a = RoundedBoxMeshGenerator.Generate(new Vector3(2f, 2f, 4f), 0.5f, 8);
        Assert.Same(a, RoundedBoxMeshGenerator.Generate(new Vector3(2f, 2f, 4f), 0.5f, 8));
        Assert.Same(a, RoundedBoxMeshGenerator.Generate(new Vector3(2.0001f, 2f, 4f), 0.5f, 8)); // same to a thousandth
        Assert.NotSame(a, RoundedBoxMeshGenerator.Generate(new Vector3(2f, 2f, 4f), 0.5f, 7));

        // Radius beyond the smallest half extent uses that half extent; a negative one is 0.
        var capped = RoundedBoxMeshGenerator.Generate(new Vector3(1f, 3f, 3f), 0.5f, 4);
        // Half of the smallest side is 0.5, so a radius of 2 is cut to 0.5 before the lookup and
        // finds the same entry.
        Assert.Same(capped, RoundedBoxMeshGenerator.Generate(new Vector3(1f, 3f, 3f), 2f, 4));
        var sharp = RoundedBoxMeshGenerator.Generate(new Vector3(1f, 3f, 3f), 0f, 4);
        Assert.Equal("SharpBox", sharp.Name);
        Assert.Same(sharp, RoundedBoxMeshGenerator.Generate(new Vector3(1f, 3f, 3f), -1f, 4));
    }

    [Fact]
    public void A_destroyed_cached_box_is_rebuilt_and_cached_again()
    {
        var first = RoundedBoxMeshGenerator.Generate(new Vector3(5f, 1f, 2f), 0.3f, 3);
        // Destroys the object while the cache still refers to it. The next request must notice the
        // dead mesh instead of returning it.
        EngineObject.DestroyImmediate(first);

        var second = RoundedBoxMeshGenerator.Generate(new Vector3(5f, 1f, 2f), 0.3f, 3);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        Assert.Equal(first.VertexCount, second.VertexCount);
        // Shows that the rebuilt mesh replaced the dead entry, so later requests do not build yet
        // another.
        Assert.Same(second, RoundedBoxMeshGenerator.Generate(new Vector3(5f, 1f, 2f), 0.3f, 3));
    }

    [Fact]
    public void A_box_of_more_than_65535_vertices_uses_32_bit_indices()
    {
        var mesh = RoundedBoxMeshGenerator.Generate(new Vector3(3f, 3f, 3f), 1f, 100);
        // 100 segments give 202 samples per axis, and 6 * 202 * 202 = 244824, far beyond what a
        // 16-bit index can address.
        Assert.Equal(244824, mesh.VertexCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        Assert.Equal(RoundedBoxMeshGenerator.EstimateTriangleIndexCapacity(202, 202, 202), mesh.GetTriangleData(0).Length);
    }

    [Fact]
    public void Each_axis_runs_from_minus_half_to_minus_inner_and_from_inner_to_half()
    {
        // The arguments are the half size, the inner half size and the segments. Entries 0 to 4
        // cover one rounded end and 5 to 9 the other, with a single step from -1 to 1 across the
        // flat middle.
        var axis = RoundedBoxMeshGenerator.BuildAxis(1.5f, 1f, 4);
        Assert.Equal(10, axis.Length);
        Assert.Equal(-1.5f, axis[0], 5);
        Assert.Equal(-1f, axis[4], 5);
        Assert.Equal(1f, axis[5], 5);
        Assert.Equal(1.5f, axis[9], 5);
        // Strict order can be asked for here because the inner half size is above zero, which
        // keeps the two middle entries apart.
        for (var i = 1; i < axis.Length; i++) Assert.True(axis[i] > axis[i - 1]);
    }
}
