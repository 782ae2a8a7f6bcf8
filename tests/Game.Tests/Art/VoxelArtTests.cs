/*
 * Tests the voxel's mesh and materials on their own, then what ChunkedBatch makes of voxels placed
 * side by side. The batch test builds a board of real game objects for each arrangement, refreshes
 * the batch, and checks the result twice: by the number of triangles left and by where the
 * remaining ones lie. The count alone could come out right with the wrong faces removed, which is
 * why the positions are examined too.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Tests.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Art;

/// <summary>The voxel: a plain cube filling its cell, its bevel shaded by its material, and pressed face on face by its neighbours.</summary>
public sealed class VoxelArtTests : HostFixture
{
    private static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    [Fact]
    public void The_voxel_is_one_shared_cell_filling_cube_whose_materials_shade_its_bevel()
    {
        var mesh = VoxelArt.BaseMesh();
        // The second call must return the same object, so that voxels share one mesh.
        Assert.Same(mesh, VoxelArt.BaseMesh());
        Assert.Equal(12 * 3, mesh.GetTriangleData(0).Length);
        MeshAssert.Near(new Vector3(-0.5f), mesh.Bounds.Min);
        MeshAssert.Near(new Vector3(0.5f), mesh.Bounds.Max);
        // Exact comparison: a normal tilted even slightly, as on a modelled bevel, is not in the
        // list. The bevel comes from the material's property instead.
        foreach (var n in mesh.NormalData) Assert.Contains(n, Axes);
        Assert.Equal(VoxelArt.EdgeBevel, VoxelArt.VoxelMaterial().GetFloat(ShaderDefaults.EdgeBevelProperty));
        Assert.Equal(VoxelArt.EdgeBevel, VoxelArt.GoldenMaterial().GetFloat(ShaderDefaults.EdgeBevelProperty));
        // Other soft-lit surfaces stay smooth.
        Assert.Equal(0f, PaletteArt.Solid("Plain", Color.White).GetFloat(ShaderDefaults.EdgeBevelProperty));
    }

    /// <summary>
    /// A cube has 12 triangles, and each touching pair of cubes loses 4. The L has two such pairs,
    /// leaving 28; the 2 x 2 x 2 block has four pairs along each of three axes, 12 in all, leaving
    /// 48.
    /// </summary>
    public static TheoryData<string, Vector3Int[], int> Neighbours => new()
    {
        // Two faces pressed together are both left out (two triangles each); cubes meeting only along an edge keep everything.
        { "side by side", [new(0, 0, 0), new(1, 0, 0)], 2 * 12 - 4 },
        { "stacked and turned", [new(0, 0, 0), new(0, 1, 0)], 2 * 12 - 4 },
        { "along an edge only", [new(0, 0, 0), new(1, 1, 0)], 2 * 12 },
        { "an L of three", [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], 3 * 12 - 8 },
        { "a 2 x 2 x 2 block", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 0, 1), new(1, 0, 1), new(0, 1, 1), new(1, 1, 1)], 8 * 12 - 12 * 4 },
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
            // The label itself switches the turning on, so renaming that row would drop it. The
            // turns are multiples of 90 degrees, which map the cube onto itself and leave the
            // expected count unchanged.
            if (arrangement.Contains("turned", StringComparison.Ordinal)) voxel.Transform.LocalRotation = turns[i % turns.Length];
            voxel.AddComponent<MeshFilter>().SharedMesh = VoxelArt.BaseMesh();
            var renderer = voxel.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            batch.Add(renderer);
        }

        batch.Refresh();

        Assert.Equal(triangles, batch.TriangleCount);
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
                    // Cells are centred on whole numbers, so their faces lie at halves: 0.5 or 1.5
                    // passes, 0.3 does not.
                    var onPlane = MathF.Abs(along - 0.5f - MathF.Round(along - 0.5f)) < 1e-4f;
                    // Steps a quarter cell to either side and rounds to the cell there. Between
                    // (0, 0, 0) and (1, 0, 0) a centre at x = 0.5 gives 0.25 and 0.75, hence cells
                    // 0 and 1; both are filled, so the face should be gone.
                    if (onPlane && occupied.Contains(Round(centre - axis * 0.25f)) && occupied.Contains(Round(centre + axis * 0.25f)))
                        Assert.Fail($"{arrangement}: a face between two voxels is drawn at {centre}");
                }
            }
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
