/*
 * Tests the bevelled cube mesh by itself and then as ChunkedBatch merges many of them. The first
 * test checks topology through MeshAssert and geometry vertex by vertex and triangle by triangle,
 * for three bevel widths. The caching test shows that VoxelArt.BaseMesh hands out the generator's
 * shared mesh, which is the mesh the batch test puts on its voxels. That last test adds voxels to
 * a board, refreshes the batch, compares the triangle count and then searches the merged geometry
 * for faces that should be gone.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>The voxel's bevelled cube: a closed convex solid filling its cell, shaded outward, and pressed flat face on flat face by its neighbours.</summary>
public sealed class BevelledCubeMeshGeneratorTests : HostFixture
{
    /// <summary>
    /// Compared exactly with the mesh normals, so these must stay exact unit vectors.
    /// </summary>
    private static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    [Theory]
    [InlineData(0.13f)]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void The_cube_is_a_closed_convex_solid_filling_its_cell_with_every_triangle_and_normal_facing_out(float bevel)
    {
        var mesh = BevelledCubeMeshGenerator.Generate(bevel);
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var triangles = mesh.GetTriangleData(0).ToArray();

        Assert.Equal(BevelledCubeMeshGenerator.VertexCount, positions.Length);
        Assert.Equal(BevelledCubeMeshGenerator.TriangleCount * 3, triangles.Length);
        MeshAssert.ClosedAndConsistentlyWound(mesh);
        // With 44 triangles a closed surface has 44 * 3 / 2 = 66 edges, so a result of 2 means 24
        // vertices: four for each of the six faces.
        Assert.Equal(2, MeshAssert.EulerCharacteristic(mesh));
        MeshAssert.Near(new Vector3(-0.5f), mesh.Bounds.Min);
        MeshAssert.Near(new Vector3(0.5f), mesh.Bounds.Max);

        for (var v = 0; v < positions.Length; v++)
        {
            // Each vertex is a corner of one face's flat part and carries that face's normal.
            var n = normals[v];
            Assert.Contains(n, Axes);
            // The vertex lies on its own face's plane, half a cell from the centre. The loop below
            // checks the other two coordinates, which are pulled in by the bevel: 0.5 - 0.13 =
            // 0.37.
            Assert.Equal(0.5f, Vector3.Dot(positions[v], n), 5);
            for (var axis = 0; axis < 3; axis++)
            {
                if (n[axis] == 0f) Assert.Equal(0.5f - bevel, MathF.Abs(positions[v][axis]), 5);
            }
        }

        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = positions[triangles[t]], b = positions[triangles[t + 1]], c = positions[triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // This must come before Normalize, which would give NaN for a zero vector. The
            // smallest triangles tested are the corner ones at bevel 0.05, whose squared cross
            // product is about 1.9e-5, well above the limit.
            Assert.True(face.LengthSquared() > 1e-8f, $"triangle {t / 3} is degenerate");
            face = Vector3.Normalize(face);
            // The cube is centred on the origin, so the triangle's centroid also serves as the
            // outward direction.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {t / 3} faces inward");
            // Bevel triangles join vertices of different faces, so their plane matches none of the
            // vertex normals. The test asks only for the same side: a corner triangle facing (1,
            // 1, 1) has a dot product of about 0.58 with each of its three normals.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, normals[triangles[t + k]]) > 0f, $"triangle {t / 3} turns against the normal of its vertex {k}");

            // Convex: no corner of the cube lies in front of any triangle's plane.
            foreach (var p in positions) Assert.True(Vector3.Dot(p - a, face) <= 1e-5f, $"triangle {t / 3} has {p} in front of it");
        }
    }

    [Fact]
    public void Cubes_of_one_bevel_are_one_shared_mesh()
    {
        // A difference of 0.0001 in the bevel still finds the same cached mesh, while 0.2 gets
        // another.
        Assert.Same(BevelledCubeMeshGenerator.Generate(0.13f), BevelledCubeMeshGenerator.Generate(0.1301f));
        Assert.NotSame(BevelledCubeMeshGenerator.Generate(0.13f), BevelledCubeMeshGenerator.Generate(0.2f));
        Assert.Same(BevelledCubeMeshGenerator.Generate(VoxelArt.EdgeBevel), VoxelArt.BaseMesh());
    }

    /// <summary>
    /// The last number is the expected triangle count: 44 for each cube, less 4 for each touching
    /// pair. The 2 x 2 x 2 block has 4 such pairs along each of three axes, 12 in all, so 352 - 48
    /// = 304 remain.
    /// </summary>
    public static TheoryData<string, Vector3Int[], int> Neighbours => new()
    {
        // Two faces pressed together lose their flat parts (two triangles each); bevels, and cubes meeting only along an edge, keep everything.
        { "side by side", [new(0, 0, 0), new(1, 0, 0)], 2 * 44 - 4 },
        { "stacked and turned", [new(0, 0, 0), new(0, 1, 0)], 2 * 44 - 4 },
        { "along an edge only", [new(0, 0, 0), new(1, 1, 0)], 2 * 44 },
        { "an L of three", [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], 3 * 44 - 8 },
        { "a 2 x 2 x 2 block", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 0, 1), new(1, 0, 1), new(0, 1, 1), new(1, 1, 1)], 8 * 44 - 12 * 4 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Voxels_drawn_in_a_chunk_leave_out_exactly_the_flat_faces_pressed_against_each_other(string arrangement, Vector3Int[] cells, int triangles)
    {
        var board = new GameObject("Board");
        var batch = board.AddComponent<ChunkedBatch>();
        var material = VoxelArt.VoxelMaterial();
        var turns = new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) };
        for (var i = 0; i < cells.Length; i++)
        {
            var voxel = new GameObject($"Voxel {i}");
            voxel.Transform.SetParent(board.Transform, worldPositionStays: false);
            voxel.Transform.LocalPosition = cells[i].ToVector3();
            // The row's name switches the turning on, so renaming that row changes what is tested.
            // With two cells, the upper one gets the quarter turn about Y and still rests flat on
            // the lower one.
            if (arrangement.Contains("turned", StringComparison.Ordinal)) voxel.Transform.LocalRotation = turns[i % turns.Length];
            voxel.AddComponent<MeshFilter>().SharedMesh = VoxelArt.BaseMesh();
            var renderer = voxel.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            batch.Add(renderer);
        }

        // The merge has to run after the last Add, because the count and the combined renderers
        // are read straight afterwards.
        batch.Refresh();

        Assert.Equal(triangles, batch.TriangleCount);
        // Voxels sit at whole-number positions, so a cell's centre doubles as its key in the set.
        var occupied = cells.Select(c => c.ToVector3()).ToHashSet();
        foreach (var merged in batch.CombinedRenderers.Where(r => r.Enabled))
        {
            var mesh = merged.GetComponent<MeshFilter>()!.SharedMesh!;
            var positions = mesh.VertexData;
            var indices = mesh.GetTriangleData(0);
            for (var t = 0; t < indices.Length; t += 3)
            {
                // A kept triangle in a face plane between two filled cells would be one left in by mistake.
                var centre = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
                foreach (var axis in Axes.Take(3))
                {
                    var along = Vector3.Dot(centre, axis);
                    // Cells reach half a unit from their centres, so the planes between them lie
                    // at 0.5, 1.5, -0.5 and so on. Subtracting 0.5 leaves a whole number exactly
                    // there; the centre of a bevel triangle falls off the plane.
                    var onPlane = MathF.Abs(along - 0.5f - MathF.Round(along - 0.5f)) < 1e-4f;
                    if (onPlane && occupied.Contains(Round(centre - axis * 0.25f)) && occupied.Contains(Round(centre + axis * 0.25f)))
                        Assert.Fail($"{arrangement}: a face between two voxels is drawn at {centre}");
                }
            }
        }
    }

    /// <summary>
    /// Finds the cell that holds a point. From a face at 0.5, the quarter steps give 0.25 and 0.75,
    /// which round to cells 0 and 1 and stay clear of the ambiguous half.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
