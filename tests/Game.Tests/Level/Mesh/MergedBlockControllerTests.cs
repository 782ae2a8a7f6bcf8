/*
 * Tests how MergedBlockController chooses a mesh for a group of cells and where it puts health
 * labels. A group that fills its bounds shows a cached box shared with other blocks. Other shapes
 * and two-colour groups get a mesh the block owns and must release itself, which OwnsMesh reports.
 * The label tests set HealthTextTemplate before calling GenerateHealthTexts, then pass the
 * returned labels to the lookup that finds the one nearest the camera.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class MergedBlockControllerTests : HostFixture
{
    private static MergedBlockController Block() => new GameObject("Block").AddComponent<MergedBlockController>();

    /// <summary>
    /// Lists size³ cells upward from the min corner, with z changing fastest. The order matters to
    /// the box check, where taking 7 of 8 drops the far corner (1, 1, 1).
    /// </summary>
    private static Vector3Int[] Cube(int size, Vector3Int min) =>
        (from x in Enumerable.Range(min.X, size) from y in Enumerable.Range(min.Y, size) from z in Enumerable.Range(min.Z, size)
         select new Vector3Int(x, y, z)).ToArray();

    [Fact]
    public void A_block_that_fills_its_bounds_shows_the_shared_rounded_box_and_leaves_it_alive()
    {
        var cells = Cube(2, new Vector3Int(3, 0, -1));
        // Bounds cover whole cells, not just their centres. Cells 3 and 4 on x reach from 2.5 to
        // 4.5, which gives centre 3.5 and size 2.
        var bounds = new Bounds(new Vector3(3.5f, 0.5f, -0.5f), new Vector3(2f, 2f, 2f));
        var first = Block();
        var second = Block();

        first.GenerateMesh(cells, bounds, 1f);
        // The second block has the same size but another place, so getting the same mesh shows
        // that position plays no part in the sharing.
        second.GenerateMesh(Cube(2, Vector3Int.Zero), new Bounds(new Vector3(0.5f), new Vector3(2f)), 1f);

        var mesh = first.GeneratedMesh!;
        Assert.Equal("RoundedBox", mesh.Name);
        Assert.Same(mesh, second.GeneratedMesh);
        Assert.Same(mesh, first.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(RoundedBoxMeshGenerator.Generate(new Vector3(2f), 0.5f, 8), mesh);
        Assert.False(first.OwnsMesh);
        // The second block still shows this mesh, so destroying the first must not take it along.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.True(mesh.IsAlive());
    }

    [Fact]
    public void Any_other_shape_gets_a_rounded_mesh_of_its_own_released_when_replaced_or_destroyed()
    {
        var block = Block();
        // Three cells in bounds that hold four, so the box shortcut cannot apply.
        var lShape = new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(0, 1, 0) };
        var bounds = new Bounds(new Vector3(0.5f, 0.5f, 0f), new Vector3(2f, 2f, 1f));

        block.GenerateMesh(lShape, bounds, 1f);
        var owned = block.GeneratedMesh!;
        Assert.Equal("RoundedMesh", owned.Name);
        Assert.True(block.OwnsMesh);

        // A last argument of 0 gives the sharp variant. The first mesh was kept in a variable
        // beforehand because the block drops and destroys it during this call.
        block.GenerateMesh(lShape, bounds, 0f);
        Assert.False(owned.IsAlive());
        var sharp = block.GeneratedMesh!;
        Assert.Equal("SharpMesh", sharp.Name);

        EngineObject.DestroyImmediate(block.GameObject);
        Assert.False(sharp.IsAlive());
    }

    [Fact]
    public void A_two_colour_block_owns_its_two_submesh_mesh()
    {
        var block = Block();
        // The two colours stack into a full 2 x 4 x 2 box, yet the block still owns its mesh,
        // since it needs one submesh for each colour.
        block.GenerateTwoColorMesh(Cube(2, Vector3Int.Zero), Cube(2, new Vector3Int(0, 2, 0)), 1f);

        var mesh = block.GeneratedMesh!;
        Assert.Equal("RoundedMeshTwoColor", mesh.Name);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.True(block.OwnsMesh);
        EngineObject.DestroyImmediate(block.GameObject);
        Assert.False(mesh.IsAlive());
    }

    /// <summary>
    /// In the last row the bounds move by 0.6 and run from 0.1 to 2.1 on x, so even the centres of
    /// the cells at x 0 fall outside. The count alone would still match the volume of 8.
    /// </summary>
    public static TheoryData<int, float, bool> BoxChecks => new()
    {
        // cells, bounds offset -> a simple box
        { 8, 0f, true },
        { 7, 0f, false },   // one cell short
        { 8, 0.6f, false }, // the cells stick out of the bounds
    };

    [Theory]
    [MemberData(nameof(BoxChecks))]
    public void Only_a_full_box_of_cells_inside_the_bounds_counts_as_a_simple_box(int count, float offset, bool simple)
    {
        var cells = Cube(2, Vector3Int.Zero).Take(count).ToArray();
        Assert.Equal(simple, MergedBlockController.ShouldUseSimpleBox(cells, new Bounds(new Vector3(0.5f + offset, 0.5f, 0.5f), new Vector3(2f))));
    }

    private static Prefab LabelTemplate() => new("Health text", () => RectTransform.Create("Health text").GameObject.AddComponent<Text>().GameObject);

    /// <summary>
    /// The up vector is UnitY for every entry, including the one whose direction is also UnitY.
    /// </summary>
    private static HpTextData Entry(Vector3 position, Vector3 direction) => new() { position = position, direction = direction, up = Vector3.UnitY };

    [Fact]
    public void Health_labels_are_placed_on_their_faces_in_entry_order_and_scaled_to_the_smaller_face_side()
    {
        var block = Block();
        block.HealthTextTemplate = LabelTemplate();
        // Three different sides make each face's smaller side traceable. Labels scale by 0.01 per
        // unit: the x face is 3 by 4 and gives 0.03, while the y and z faces both have 2 as their
        // smaller side and give 0.02.
        var size = new Vector3(2f, 3f, 4f);
        var entries = new[]
        {
            Entry(new Vector3(1f, 0f, 0f), Vector3.UnitX),      // on x: min(3, 4)
            Entry(new Vector3(0f, 1.5f, 0f), Vector3.UnitY),    // on y: min(2, 4)
            Entry(new Vector3(0f, 0f, -2f), -Vector3.UnitZ),    // on z: min(2, 3)
        };

        var labels = block.GenerateHealthTexts(entries, size);

        Assert.Equal(3, labels.Length);
        Assert.Equal(new[] { 0.03f, 0.02f, 0.02f }, labels.Select(l => MathF.Round(l.Transform.LocalScale.X, 5)));
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(block.Transform, labels[i].Transform.Parent);
            // Compares world positions with the entries. The block stands at the origin here, so
            // this alone does not tell local from world coordinates.
            MeshAssert.Near(entries[i].position, labels[i].Transform.Position);
            // Each label faces out of its face: its forward runs into the block.
            MeshAssert.Near(-entries[i].direction, labels[i].Transform.Forward);
        }
    }

    [Fact]
    public void The_label_nearest_the_camera_marks_where_a_hit_bursts()
    {
        var camera = TestBoard.MainCamera(Vector3.Zero, Vector3.Zero, distance: 10f);
        var block = Block();
        // The block is moved off the origin on purpose. The burst point expected below equals the
        // entry's own position, so entries are world positions and not offsets from the block.
        block.Transform.Position = new Vector3(0f, 0f, 3f);
        block.HealthTextTemplate = LabelTemplate();
        // With no labels the search gives null, and the burst point falls back to the block's own
        // position.
        Assert.Null(block.FindHealthTextNearestToCamera(Array.Empty<Text>()));
        MeshAssert.Near(new Vector3(0f, 0f, 3f), block.CalculateIdealParticleSpawnPosition(Array.Empty<Text>()));

        var labels = block.GenerateHealthTexts(new[]
        {
            Entry(new Vector3(0f, 0f, 1f), -Vector3.UnitZ),
            Entry(new Vector3(5f, 0f, -1f), -Vector3.UnitZ),
            Entry(new Vector3(-5f, 0f, -1f), -Vector3.UnitZ),  // as near as the one before: the later one is kept
            Entry(new Vector3(0f, 0f, 4f), Vector3.UnitZ),
        }, new Vector3(2f));

        Assert.Same(labels[2], block.FindHealthTextNearestToCamera(labels));
        MeshAssert.Near(new Vector3(-5f, 0f, -1f), block.CalculateIdealParticleSpawnPosition(labels));
        Assert.NotNull(camera);
    }

    [Fact]
    public void Without_a_label_template_a_block_logs_and_shows_no_health()
    {
        var block = Block();
        // The missing template yields an empty array rather than null or an exception, so callers
        // can still loop over the result. The error is left in the log that the fixture collects.
        Assert.Empty(block.GenerateHealthTexts(new[] { Entry(Vector3.Zero, Vector3.UnitX) }, Vector3.One));
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("health text template"));
    }
}
