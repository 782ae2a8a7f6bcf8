/*
 * Checks how RoundedMeshGenerator.GenerateTwoColor splits a mesh between two cell groups, the
 * first in submesh 0 and the second in submesh 1. The whole-mesh tests work out the seam from the
 * cells and check that triangles are cut there while the surface stays closed.
 * ClipTrianglesAtPlane is tested directly on tiny vertex lists, which it extends in place, so the
 * expected indices depend on the original vertices coming first. The seam search, TryDetectSeam of
 * SeamRibbonMeshGenerator, is checked on plain bounds.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class TwoColorMeshTests : HostFixture
{
    private static Vector3Int[] Box(Vector3Int min, Vector3Int size) =>
        (from x in Enumerable.Range(min.X, size.X) from y in Enumerable.Range(min.Y, size.Y) from z in Enumerable.Range(min.Z, size.Z)
         select new Vector3Int(x, y, z)).ToArray();

    public static TheoryData<string, int, bool> StackedGroups => new()
    {
        // how the two groups meet, seam axis, whether the first group is the upper one
        { "y, first below", 1, false },
        { "y, first above", 1, true },
        { "x, first below", 0, false },
        { "z, L-shaped second", 2, true },
    };

    /// <summary>
    /// The first three pairs fill their common box; the last lacks (1, 1, 0), a cell away from the
    /// seam, and so leaves its box partly empty.
    /// </summary>
    private static (Vector3Int[] First, Vector3Int[] Second) Groups(string name) => name switch
    {
        "y, first below" => (Box(new(0, 0, 0), new(2, 2, 2)), Box(new(0, 2, 0), new(2, 2, 2))),
        "y, first above" => (Box(new(0, 2, 0), new(2, 2, 2)), Box(new(0, 0, 0), new(2, 2, 2))),
        "x, first below" => (Box(new(3, 0, 0), new(1, 2, 2)), Box(new(4, 0, 0), new(2, 2, 2))),
        _ => (Box(new(0, 0, 2), new(2, 2, 1)), Box(new(0, 0, 0), new(2, 2, 2)).Where(c => c != new Vector3Int(1, 1, 0)).ToArray()),
    };

    [Theory]
    [MemberData(nameof(StackedGroups))]
    public void The_mesh_is_cut_exactly_at_the_seam_with_each_side_in_its_groups_submesh(string groups, int axis, bool firstAbove)
    {
        var (first, second) = Groups(groups);
        var mesh = RoundedMeshGenerator.GenerateTwoColor(first, second, 1f);

        Assert.Equal("RoundedMeshTwoColor", mesh.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        // The seam is the lower face of the upper group less the centre of the whole range. For
        // "x, first below" that is 4 - 0.5 - (3 + 5) / 2 = -0.5.
        var all = first.Concat(second).ToArray();
        var min = all.Aggregate(Vector3Int.Min);
        var max = all.Aggregate(Vector3Int.Max);
        // The seam lies between the groups' boxes, in the centred mesh's coordinates.
        var seam = (firstAbove ? first : second).Min(c => Component(c, axis)) - 0.5f - (Component(min, axis) + Component(max, axis)) / 2f;

        var vertices = mesh.VertexData;
        // Submesh numbers follow the groups, not their position, so the upper side is 0 only when
        // the first group is above.
        var upper = firstAbove ? 0 : 1;
        var seamUsers = new[] { new HashSet<int>(), new HashSet<int>() };
        for (var s = 0; s < 2; s++)
        {
            var indices = mesh.GetTriangleData(s);
            Assert.NotEmpty(indices.ToArray());
            for (var i = 0; i < indices.Length; i++)
            {
                var d = vertices[indices[i]][axis] - seam;
                // No triangle crosses the seam plane: every corner of a triangle lies on its submesh's side.
                if (s == upper) Assert.True(d >= -1e-5f, $"submesh {s} reaches {d} below the seam");
                else Assert.True(d <= 1e-5f, $"submesh {s} reaches {d} above the seam");
                if (MathF.Abs(d) <= 1e-6f) seamUsers[s].Add(indices[i]);
            }
        }

        // The two sides meet on shared seam vertices, and the whole stays one closed surface.
        Assert.NotEmpty(seamUsers[0]);
        // Comparing indices rather than positions makes the test fail if the two sides had
        // separate copies of the seam vertices.
        Assert.Equal(seamUsers[0].OrderBy(i => i), seamUsers[1].OrderBy(i => i));
        MeshAssert.ClosedAndConsistentlyWound(mesh);
        Assert.Equal(2, MeshAssert.EulerCharacteristic(mesh));
        Assert.Equal(mesh.VertexCount, mesh.NormalData.Length);
        Assert.Equal(mesh.VertexCount, mesh.UvData.Length);
    }

    [Fact]
    public void Groups_that_fill_their_box_together_use_the_exact_box_field_and_come_out_centred_and_symmetric()
    {
        var mesh = RoundedMeshGenerator.GenerateTwoColor(Box(new(0, 0, 0), new(2, 2, 2)), Box(new(0, 2, 0), new(2, 2, 2)), 1f);

        var b = mesh.Bounds;
        Assert.InRange(b.Size.Y / b.Size.X, 1.8f, 2.2f);
        // The box field is exact, so the surface is symmetric about every axis up to the sampling offset.
        Assert.InRange(b.Min.X + b.Max.X, -0.02f, 0.02f);
        Assert.InRange(b.Min.Y + b.Max.Y, -0.02f, 0.02f);
        MeshAssert.NormalsPointOutward(mesh, Vector3.Zero);

        var grid = RoundedMeshGenerator.CreateSampleGrid(Vector3Int.Zero, new Vector3Int(1, 3, 1), 1f, 4);
        var field = RoundedMeshGenerator.BuildSignedDistanceFieldBox(Vector3Int.Zero, new Vector3Int(1, 3, 1), grid);
        var inside = Array.FindIndex(field, v => v < 0f);
        Assert.True(inside >= 0);
        // The middle sample is not exactly central: on x it is -1.6 + 9 * 0.25 = 0.65, which is
        // 0.85 from the face at 1.5.
        var centreSample = grid.GridIndex(grid.Nx / 2, grid.Ny / 2, grid.Nz / 2);
        Assert.InRange(field[centreSample], -1.01f, -0.8f); // about a cell from the nearest side
    }

    public static TheoryData<string> Seamless => new() { "overlapping", "diagonal" };

    [Theory]
    [MemberData(nameof(Seamless))]
    public void Without_a_single_separating_axis_everything_goes_to_submesh_0(string layout)
    {
        // The overlapping groups interleave along x and share y and z, so no axis separates them.
        // The diagonal ones are apart on both x and y, so no single axis does.
        var (first, second) = layout == "overlapping"
            ? (new[] { new Vector3Int(0, 0, 0), new Vector3Int(2, 0, 0) }, new[] { new Vector3Int(1, 0, 0) })
            : (new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0) }, new[] { new Vector3Int(2, 1, 0), new Vector3Int(3, 1, 0) });

        var mesh = RoundedMeshGenerator.GenerateTwoColor(first, second, 1f);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.NotEmpty(mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        MeshAssert.ClosedAndConsistentlyWound(mesh);
    }

    [Fact]
    public void A_vertex_within_the_tolerance_of_the_plane_never_splits_a_triangle()
    {
        // Vertices 0 and 3 are 5e-6 off the plane, one on each side, and have to count as lying on
        // it.
        var vertices = new List<Vector3> { new(0f, 5e-6f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f), new(0f, -5e-6f, 1f), new(1f, 1f, 1f) };
        var triangles = new List<int> { 0, 1, 2, 3, 1, 4 };
        List<int> plus = new(), minus = new();

        // The two numbers after the plane's coordinate choose the lists for the upper and lower
        // side: 0, 1 puts the upper side in the first list, and 1, 0 in the next test swaps them.
        RoundedMeshGenerator.ClipTrianglesAtPlane(vertices, triangles, 1, 0f, 0, 1, plus, minus);

        // The first lies below but for a vertex on the plane; the second crosses at one edge only.
        Assert.Equal(6, vertices.Count);
        // Edge 1-4 runs from y = -1 to 1 and gets vertex 5 at its middle. The second triangle
        // splits into 3, 5, 4 above and 3, 1, 5 below, both in the original winding order.
        Assert.Equal(new[] { 3, 5, 4 }, plus);
        Assert.Equal(new[] { 0, 1, 2, 3, 1, 5 }, minus);
        Assert.Equal(0f, vertices[5].Y);
        MeshAssert.Near(new Vector3(1f, 0f, 0.5f), vertices[5]);
    }

    [Fact]
    public void Two_triangles_sharing_a_crossing_edge_share_its_seam_vertex()
    {
        var vertices = new List<Vector3> { new(0f, -1f, 0f), new(0f, 1f, 0f), new(1f, 0.5f, 0f), new(-1f, -0.5f, 0f) };
        // The triangles run along edge 0-1 in opposite directions, so its seam vertex has to be
        // found whichever end comes first.
        var triangles = new List<int> { 0, 1, 2, 1, 0, 3 };
        List<int> s0 = new(), s1 = new();

        RoundedMeshGenerator.ClipTrianglesAtPlane(vertices, triangles, 1, 0f, 1, 0, s0, s1);

        Assert.Equal(7, vertices.Count); // one seam vertex for the shared edge, one for each outer edge
        Assert.All(s1.Select(i => vertices[i].Y), y => Assert.True(y >= 0f));
        Assert.All(s0.Select(i => vertices[i].Y), y => Assert.True(y <= 0f));
        // Index 4 is the first vertex appended after the four originals.
        Assert.Contains(4, s0);
        Assert.Contains(4, s1);
    }

    [Fact]
    public void Radius_zero_gives_the_sharp_two_colour_mesh_with_the_second_groups_faces_in_submesh_1()
    {
        // The zero cell is in both groups and goes to the first. Each cell then shows five faces,
        // giving 10 * 4 vertices in all and 5 * 6 indices per submesh.
        var mesh = RoundedMeshGenerator.GenerateTwoColor(new[] { Vector3Int.Zero }, new[] { Vector3Int.Right, Vector3Int.Zero }, 0f);

        Assert.Equal("SharpMeshTwoColor", mesh.Name);
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(30, mesh.GetTriangles(0).Length);
        Assert.Equal(30, mesh.GetTriangles(1).Length);
        Assert.All(mesh.GetTriangles(1), i => Assert.True(mesh.VertexData[i].X >= 0f));
        MeshAssert.Near(Vector3.Zero, mesh.Bounds.Center);
    }

    /// <summary>
    /// The coordinate is the middle between the facing sides: (2 + 3) / 2 = 2.5 across a gap, and
    /// 1.000025 for an overlap of 0.00005, small enough to pass. The last pair touches on both x
    /// and y, so no single axis separates it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, int, float> Seams => new()
    {
        // box 1 min, max, box 2 min, max -> found, axis, coordinate
        { new Vector3(0, 0, 0), new Vector3(2, 2, 2), new Vector3(0, 2, 0), new Vector3(2, 4, 2), true, 1, 2f },
        { new Vector3(3, 0, 0), new Vector3(5, 1, 1), new Vector3(0, 0, 0), new Vector3(2, 1, 1), true, 0, 2.5f }, // a gap
        { new Vector3(0, 0, 0), new Vector3(1, 1, 1.00005f), new Vector3(0, 0, 1), new Vector3(1, 1, 2), true, 2, 1.000025f },
        { new Vector3(0, 0, 0), new Vector3(2, 2, 2), new Vector3(1, 1, 1), new Vector3(3, 3, 3), false, -1, 0f },
        { new Vector3(0, 0, 0), new Vector3(1, 1, 1), new Vector3(1, 1, 0), new Vector3(2, 2, 1), false, -1, 0f },
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void A_seam_is_found_only_when_exactly_one_axis_separates_the_groups(Vector3 min1, Vector3 max1, Vector3 min2, Vector3 max2, bool found, int axis, float coord)
    {
        Assert.Equal(found, SeamRibbonMeshGenerator.TryDetectSeam(Bounds.FromMinMax(min1, max1), Bounds.FromMinMax(min2, max2), out var seamAxis, out var seam));
        // Without a seam the outputs are -1 and 0.
        Assert.Equal(axis, seamAxis);
        Assert.Equal(coord, seam, 5);
    }

    private static float Component(Vector3Int v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
