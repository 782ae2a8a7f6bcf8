/*
 * Exercises RoundedMeshGenerator end to end through Generate and stage by stage through its
 * helpers. The end-to-end tests turn small cell sets into meshes and check topology, bounds,
 * normals and counts. The stage tests follow the data: exposed-face masks come from the occupancy
 * set, a sample grid from the cell range, and the distance field from all three. For the edge
 * table and the distance field the expected result is worked out by brute force.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class RoundedMeshGeneratorTests : HostFixture
{
    /// <summary>
    /// The cell at (1, 1, 0) is missing from the 2 by 2 by 1 box. Three cells have 18 faces and two
    /// touching pairs hide 4, which leaves the 14 that later tests count on.
    /// </summary>
    private static readonly Vector3Int[] LShape = { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) };

    private static Vector3Int[] Ring() =>
        (from x in Enumerable.Range(0, 3) from y in Enumerable.Range(0, 3) where x != 1 || y != 1 select new Vector3Int(x, y, 0)).ToArray();

    [Fact]
    public void The_edge_table_lists_exactly_the_edges_whose_corners_differ_in_sign()
    {
        for (var index = 0; index < 256; index++)
        {
            var expected = 0;
            // Bit e is set when edge e joins corners of different sign. Index 1, for example, sets
            // only corner 0, so exactly the edges ending at corner 0 are expected.
            for (var e = 0; e < 12; e++)
            {
                var a = (index >> RoundedMeshGenerator.EdgeCornerA[e]) & 1;
                var b = (index >> RoundedMeshGenerator.EdgeCornerB[e]) & 1;
                if (a != b) expected |= 1 << e;
            }

            Assert.Equal(expected, RoundedMeshGenerator.EdgeTable[index]);
            // A row ends at its first negative entry or after 16. Each triangle corner has to sit
            // on an edge marked as crossed, as only those edges have a zero crossing.
            for (var t = 0; t < 16 && RoundedMeshGenerator.TriTable[index, t] >= 0; t++)
            {
                Assert.NotEqual(0, expected & (1 << RoundedMeshGenerator.TriTable[index, t]));
            }
        }
    }

    public static TheoryData<string, float> Shapes => new()
    {
        { "L", 1f },
        { "L", 0.5f },
        { "ring", 1f },
        { "stairs", 1f },
    };

    private static Vector3Int[] Shape(string name) => name switch
    {
        "L" => LShape,
        "ring" => Ring(),
        _ => new Vector3Int[] { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(1, 1, 0), new(2, 1, 0), new(2, 2, 0), new(2, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_that_does_not_fill_its_box_becomes_one_closed_welded_rounded_surface(string shape, float radius)
    {
        var mesh = RoundedMeshGenerator.Generate(Shape(shape), radius);

        Assert.Equal("RoundedMesh", mesh.Name);
        Assert.Equal(1, mesh.SubMeshCount);
        MeshAssert.ClosedAndConsistentlyWound(mesh);
        // V - E + F is 2 for a surface like a sphere and 0 for one like a torus, which the ring's
        // open centre makes. The count relies on triangles sharing vertices.
        Assert.Equal(shape == "ring" ? 0 : 2, MeshAssert.EulerCharacteristic(mesh));
        Assert.Equal(mesh.VertexCount, mesh.UvData.Length);
        Assert.Equal(mesh.VertexCount, mesh.NormalData.Length);
    }

    [Fact]
    public void An_L_of_three_cells_is_centred_on_the_middle_of_its_two_by_two_by_one_range()
    {
        var mesh = RoundedMeshGenerator.Generate(LShape.Select(c => c + new Vector3Int(5, -3, 7)).ToArray(), 1f);

        var bounds = mesh.Bounds;
        // The sharp surface spans -1..1 on x and y and -0.5..0.5 on z around the middle; smoothing rounds it off
        // and may bulge it very slightly.
        Assert.InRange(bounds.Min.X, -1.05f, -0.7f);
        Assert.InRange(bounds.Max.X, 0.7f, 1.05f);
        Assert.InRange(bounds.Min.Z, -0.55f, -0.3f);
        Assert.InRange(bounds.Min.Z + bounds.Max.Z, -0.01f, 0.01f); // symmetric across z = 0 up to the sampling offset
        Assert.InRange(bounds.Min.X - bounds.Min.Y, -0.01f, 0.01f); // the L is symmetric under x <-> y, up to
        Assert.InRange(bounds.Max.X - bounds.Max.Y, -0.01f, 0.01f); // how marching cubes splits its cubes
        // The box centre lies on the inner edge of the notch, so the reference point is moved into
        // the corner cell, from which the whole L can be seen.
        MeshAssert.NormalsPointOutward(mesh, new Vector3(-0.2f, -0.2f, 0f));
    }

    [Fact]
    public void Radius_zero_gives_the_sharp_mesh_of_the_exposed_unit_faces()
    {
        var mesh = RoundedMeshGenerator.Generate(LShape.Concat(LShape).ToArray(), 0f); // duplicates count once

        Assert.Equal("SharpMesh", mesh.Name);
        Assert.Equal(14 * 4, mesh.VertexCount);
        Assert.Equal(14 * 6, mesh.GetTriangleData(0).Length);
        MeshAssert.Near(Vector3.Zero, mesh.Bounds.Center);
        MeshAssert.Near(new Vector3(2f, 2f, 1f), mesh.Bounds.Size);
        foreach (var v in mesh.VertexData)
        {
            // Every vertex is a cell corner: half a cell off the cell centres on each axis.
            var corner = v + new Vector3(0.5f, 0.5f, 0f) + new Vector3(0.5f);
            // Adding (0.5, 0.5, 0) undoes the centring and the further half turns cell corners
            // into whole numbers: (-1, -1, -0.5) becomes (0, 0, 0).
            MeshAssert.Near(new Vector3(MathF.Round(corner.X), MathF.Round(corner.Y), MathF.Round(corner.Z)), corner, 1e-5f);
        }

        var grid = mesh.GetTriangleData(0);
        for (var t = 0; t < grid.Length; t += 3)
        {
            // Triangles face the way their normal says (clockwise seen from outside in this left-handed space).
            var a = mesh.VertexData[grid[t]];
            var face = Vector3.Cross(mesh.VertexData[grid[t + 1]] - a, mesh.VertexData[grid[t + 2]] - a);
            Assert.True(Vector3.Dot(face, mesh.NormalData[grid[t]]) > 0f);
        }
    }

    public static TheoryData<int, bool> GapNeighbours => new()
    {
        // occupied cells among the empty cell's 26 (its two bridging cells included) -> filled
        { 2, false },
        { 8, false },
        { 9, true },
        { 26, true },
    };

    [Theory]
    [MemberData(nameof(GapNeighbours))]
    public void An_empty_cell_between_two_along_an_axis_is_filled_only_when_more_than_8_of_its_26_are_occupied(int occupied, bool filled)
    {
        var gap = new Vector3Int(1, 1, 1);
        // These two face each other across the gap along x and already count towards the total,
        // hence the occupied - 2 below.
        var occupancy = new HashSet<Vector3Int> { gap + Vector3Int.Left, gap + Vector3Int.Right };
        // The other 24 neighbours come in a fixed order with the y = -1 layer of nine first. The 8
        // and 9 cases take six or seven of them, all from that layer, so the x pair stays the only
        // one facing across the gap.
        var others = (from x in new[] { -1, 0, 1 } from y in new[] { -1, 0, 1 } from z in new[] { -1, 0, 1 }
                      let c = gap + new Vector3Int(x, y, z)
                      where c != gap && !occupancy.Contains(c)
                      orderby y, z, x
                      select c).ToList();
        foreach (var c in others.Take(occupied - 2)) occupancy.Add(c);

        RoundedMeshGenerator.FillNarrowGaps(occupancy, gap, gap);

        Assert.Equal(filled, occupancy.Contains(gap));
    }

    [Fact]
    public void A_surrounded_cell_with_no_occupied_pair_across_it_stays_empty()
    {
        var gap = new Vector3Int(1, 1, 1);
        var occupancy = new HashSet<Vector3Int>();
        foreach (var x in new[] { -1, 0, 1 })
        foreach (var y in new[] { -1, 0, 1 })
        foreach (var z in new[] { -1, 0, 1 })
        {
            // A sum of 2 or 3 picks the 12 edge and 8 corner neighbours and leaves out the six
            // that share a face. These 20 exceed the threshold of 8, but no two oppose each other
            // along an axis.
            if (Math.Abs(x) + Math.Abs(y) + Math.Abs(z) >= 2) occupancy.Add(gap + new Vector3Int(x, y, z));
        }

        RoundedMeshGenerator.FillNarrowGaps(occupancy, gap, gap);

        Assert.Equal(20, occupancy.Count);
        Assert.DoesNotContain(gap, occupancy);
    }

    /// <summary>
    /// The count is 2 * radius * resolution, rounded half to even and raised to at least 1: 2 * 0.5
    /// * 4 gives 4 passes.
    /// </summary>
    public static TheoryData<float, int, int> SmoothingPasses => new()
    {
        { 1f, 4, 8 },
        { 0.5f, 4, 4 },
        { 0.0625f, 4, 1 },       // 0.5 rounds to even (0), at least one pass
        { 0.1875f, 4, 2 },       // 1.5 rounds to even (2)
        { 0f, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(SmoothingPasses))]
    public void Smoothing_takes_two_passes_per_cell_of_radius_per_sample_step(float radius, int resolution, int passes)
    {
        Assert.Equal(passes, RoundedMeshGenerator.SmoothingPasses(radius, resolution));
    }

    [Fact]
    public void The_sample_grid_pads_the_cells_by_the_radius_and_searches_far_enough_to_find_a_face()
    {
        var grid = RoundedMeshGenerator.CreateSampleGrid(Vector3Int.Zero, new Vector3Int(1, 1, 0), 1f, 4);

        Assert.Equal(-1.6f, grid.MinX, 5);
        Assert.Equal(0.25f, grid.Step);
        // At a step of 0.25, 19 samples run from -1.6 to 2.9 and 15 run to 1.9, past the far cell
        // faces at 1.5 and 0.5 by more than the radius.
        Assert.Equal((19, 19, 15), (grid.Nx, grid.Ny, grid.Nz));
        Assert.Equal(3, grid.SearchRange);
    }

    [Fact]
    public void The_distance_field_is_negative_inside_and_measures_the_distance_to_the_nearest_open_face()
    {
        var occupancy = new HashSet<Vector3Int>(LShape);
        var masks = RoundedMeshGenerator.BuildExposedFaceMasks(occupancy);
        Assert.Equal(14, RoundedMeshGenerator.CountExposedFaces(masks));
        // Bits 0 and 2 are clear because the neighbours at +x and +y cover those faces.
        Assert.Equal((byte)0b111010, masks[Vector3Int.Zero]);   // open: -x, -y, +z, -z (bits 1, 3, 4, 5)

        var grid = new SampleGrid(0f, 0f, 0f, 0.25f, 3, 3, 3, 3);
        var field = RoundedMeshGenerator.BuildSignedDistanceField(occupancy, masks, grid);
        Assert.Equal(-0.5f, field[grid.GridIndex(0, 0, 0)], 5);             // centre of cell 0: half a cell from -z/+z
        Assert.Equal(-0.25f, field[grid.GridIndex(0, 0, 1)], 5);            // z = 0.25
        Assert.Equal(0f, field[grid.GridIndex(0, 0, 2)], 5);                // on the open +z face
    }

    [Theory]
    [InlineData("L", 1f)]
    [InlineData("stairs", 1f)]
    [InlineData("ring", 0.5f)]
    public void The_distance_field_equals_the_nearest_face_over_the_whole_search_cube(string shape, float radius)
    {
        var occupancy = new HashSet<Vector3Int>(Shape(shape));
        var max = occupancy.Aggregate(Vector3Int.Max);
        var masks = RoundedMeshGenerator.BuildExposedFaceMasks(occupancy);
        // Zero serves as the minimum because the shapes used here all start at coordinate 0 on
        // each axis.
        var grid = RoundedMeshGenerator.CreateSampleGrid(Vector3Int.Zero, max, radius, 4);

        var field = RoundedMeshGenerator.BuildSignedDistanceField(occupancy, masks, grid);

        // The reference visits all (2 * range + 1) cubed cells around the sample and tries every
        // open face of each, so it takes no shortcut that could miss the nearest one.
        var range = grid.SearchRange;
        for (var ix = 0; ix < grid.Nx; ix++)
        for (var iy = 0; iy < grid.Ny; iy++)
        for (var iz = 0; iz < grid.Nz; iz++)
        {
            var p = grid.GetPoint(ix, iy, iz);
            var c = new Vector3Int((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            var best = float.PositiveInfinity;
            for (var dx = -range; dx <= range; dx++)
            for (var dy = -range; dy <= range; dy++)
            for (var dz = -range; dz <= range; dz++)
            {
                if (!masks.TryGetValue(c + new Vector3Int(dx, dy, dz), out var mask)) continue;
                for (var k = 0; k < 6; k++)
                {
                    if ((mask & (1 << k)) != 0)
                    {
                        best = MathF.Min(best, RoundedMeshGenerator.DistanceToFaceRect(p, c + new Vector3Int(dx, dy, dz), RoundedMeshGenerator.FaceAxes[k], RoundedMeshGenerator.FaceSigns[k]));
                    }
                }
            }

            // With no face in reach the expected distance is 0, and the field has to use the same
            // fallback.
            if (float.IsPositiveInfinity(best)) best = 0f;
            var expected = occupancy.Contains(RoundedMeshGenerator.ToContainingVoxel(p)) ? -best : best;
            // The sign comes from the cell that contains the sample. Equality has no tolerance, so
            // the field must reach the same minimum and not merely a close one.
            Assert.Equal(expected, field[grid.GridIndex(ix, iy, iz)]);
        }
    }

    [Fact]
    public void A_large_sharp_mesh_switches_to_32_bit_indices()
    {
        // Cells with an even coordinate sum never share a face, so all six faces of each stay
        // exposed. The 4000 cells give 96000 vertices, more than 16-bit indices can address.
        var cells = (from x in Enumerable.Range(0, 20) from y in Enumerable.Range(0, 20) from z in Enumerable.Range(0, 20)
                     where (x + y + z) % 2 == 0 select new Vector3Int(x, y, z)).ToArray();
        var mesh = RoundedMeshGenerator.Generate(cells, 0f);

        Assert.Equal(cells.Length * 6 * 4, mesh.VertexCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
    }

    [Fact]
    public void Interpolation_finds_the_zero_crossing_and_keeps_an_end_that_lies_on_it()
    {
        var a = Vector3.Zero;
        var b = new Vector3(1f, 2f, 0f);
        MeshAssert.Near(new Vector3(0.25f, 0.5f, 0f), RoundedMeshGenerator.Interpolate(a, b, -1f, 3f, 0f));
        Assert.Equal(a, RoundedMeshGenerator.Interpolate(a, b, 0f, 3f, 0f));
        Assert.Equal(b, RoundedMeshGenerator.Interpolate(a, b, -1f, 0f, 0f));
        // Equal values leave no difference to divide by, and the first end is returned.
        Assert.Equal(a, RoundedMeshGenerator.Interpolate(a, b, 2f, 2f, 0f));
    }

    [Fact]
    public void Smoothing_leaves_a_vertex_without_neighbours_in_place_and_keeps_a_flat_fan_flat()
    {
        var vertices = new List<Vector3> { new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(-1f, 0f, 0f), new(0f, 0f, -1f), new(5f, 5f, 5f) };
        var triangles = new List<int> { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1 };

        RoundedMeshGenerator.HCLaplacianSmooth(vertices, triangles, 3, 0f, 0.5f);

        Assert.Equal(new Vector3(5f, 5f, 5f), vertices[5]);
        Assert.All(vertices.Take(5), v => Assert.Equal(0f, v.Y, 6));
        // The four outer vertices balance around the hub, so smoothing has no direction to pull it
        // in.
        MeshAssert.Near(Vector3.Zero, vertices[0], 1e-5f);
    }
}
