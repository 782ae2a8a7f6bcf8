/*
 * Exercises ChunkedBatch on rows and grids of cubes small enough to work out their triangle counts
 * by hand. Cell builds a cube under _root, MakeBatch puts the batch on _root, and a test hands the
 * cubes over with Add and calls Refresh before it looks at the result. A merged object leaves the
 * RenderRegistry, which Listed reads, and comes back when it has to draw itself. The batch's
 * counters and its CombinedRenderers show what was merged and rebuilt.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;
using static VoxelVolley.Engine.Tests.Support.TestMeshes;

namespace VoxelVolley.Engine.Tests.Rendering;

/// <summary>
/// The chunked batch: which objects its merged meshes draw, which draw themselves, which faces it leaves out and
/// which chunks a change rebuilds.
/// </summary>
public sealed class ChunkedBatchTests : EngineFixture
{
    private readonly Mesh _cube = Cube();
    private readonly Material _solid;
    private readonly GameObject _root;

    /// <summary>
    /// Field initialisers of a derived class run before the base constructor, so _cube is built
    /// before EngineFixture's constructor, while the material and the root object are made after
    /// it.
    /// </summary>
    public ChunkedBatchTests()
    {
        _solid = new Material { Name = "Solid" };
        _root = new GameObject("Board");
    }

    private ChunkedBatch MakeBatch(int chunkSize)
    {
        // The batch sits on the same object that Cell uses as parent, because it refuses objects
        // that are not its children.
        var batch = _root.AddComponent<ChunkedBatch>();
        batch.ChunkSize = chunkSize;
        return batch;
    }

    private MeshRenderer Cell(int x, int y = 0, int z = 0, Material? material = null, Quaternion? turn = null)
    {
        var go = new GameObject($"Cell {x} {y} {z}");
        go.Transform.SetParent(_root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        go.Transform.LocalRotation = turn ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().SharedMesh = _cube;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? _solid;
        return renderer;
    }

    /// <summary>
    /// Being listed means the renderer draws itself; a merged one keeps Enabled set, so Enabled
    /// cannot tell the two apart.
    /// </summary>
    private bool Listed(Renderer renderer) => Runtime.GetService<RenderRegistry>().Renderers.Contains(renderer);

    public static TheoryData<string, int> Rows => new()
    {
        // Three cubes in a row, 12 triangles each; each touching pair of faces (2 triangles a face) is left out.
        { "all still", 36 - 8 },
        { "quarter turns", 36 - 8 },
        { "middle hidden", 24 },
        { "middle hidden but filling", 24 - 4 },
        { "middle see-through", 24 },
        { "last in the next chunk", 36 - 4 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Faces_against_a_solid_neighbour_in_the_same_chunk_are_left_out(string row, int triangles)
    {
        // With chunks of two, x = 0 and 1 share a chunk and x = 2 starts the next. Faces that meet
        // across that border are kept, so only one pair goes: 36 - 4 = 32.
        var batch = MakeBatch(row == "last in the next chunk" ? 2 : 8);
        // Quarter turns about any axis bring a cube back onto itself, so the same faces touch as
        // in the unturned row and the count stays 28.
        var turns = row == "quarter turns" ? new[] { Quat.Euler(90f, 0f, 0f), Quat.Euler(0f, 180f, 90f), Quat.Euler(0f, 270f, 0f) } : new Quaternion?[3].Select(_ => Quaternion.Identity).ToArray();
        var glass = new Material { Name = "Glass", RenderQueue = 3000 };
        var cells = new[] { Cell(0, turn: turns[0]), Cell(1, turn: turns[1], material: row == "middle see-through" ? glass : null), Cell(2, turn: turns[2]) };
        batch.Add(cells[0]);
        // The callback matters only while the cell is hidden: it answers false in the "all still"
        // row, yet the visible cube still covers its neighbours. When hidden but filling, it draws
        // nothing and takes one face from each neighbour, 24 - 4 = 20.
        batch.Add(cells[1], () => row == "middle hidden but filling");
        batch.Add(cells[2]);
        if (row.StartsWith("middle hidden", StringComparison.Ordinal)) cells[1].GameObject.SetActive(false);

        batch.Refresh();

        Assert.Equal(triangles, batch.TriangleCount);
        Assert.True(batch.IsMerged(cells[0]) && !Listed(cells[0]));
        // The see-through cube neither covers its neighbours nor counts in TriangleCount, so the
        // two outer cubes keep all 24 triangles.
        Assert.Equal(row == "middle see-through", Listed(cells[1]) && !batch.IsMerged(cells[1]));
        // The batch takes objects out of the registry without touching Enabled, which belongs to
        // the game code.
        Assert.All(cells, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void Objects_of_different_meshes_share_a_merged_mesh_when_material_vertex_layout_and_colour_agree()
    {
        var batch = MakeBatch(8);
        // Each call makes a new mesh, so red and blue share a merged mesh although their source
        // meshes differ.
        Mesh Painted(Color color)
        {
            var mesh = Cube();
            mesh.Colors = Enumerable.Repeat(color, mesh.VertexCount).ToArray();
            return mesh;
        }

        // Two meshes painted in their vertices (the board's colours) share one merged mesh; a mesh without vertex
        // colours, another material and another colour override each need one of their own.
        var red = Cell(0);
        red.GetComponent<MeshFilter>()!.SharedMesh = Painted(Color.Red);
        var blue = Cell(2);
        blue.GetComponent<MeshFilter>()!.SharedMesh = Painted(Color.Blue);
        var plain = Cell(4);
        var other = Cell(6, material: new Material { Name = "Other" });
        var tinted = Cell(0, 2);
        // It takes the red cell's mesh and the default material, leaving the colour override as
        // the only thing that sets it apart.
        tinted.GetComponent<MeshFilter>()!.SharedMesh = red.GetComponent<MeshFilter>()!.SharedMesh;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Green);
        tinted.SetPropertyBlock(block);
        foreach (var cell in new[] { red, blue, plain, other, tinted }) batch.Add(cell);

        batch.Refresh();

        var drawing = batch.CombinedRenderers.Where(r => r.Enabled).ToList();
        // Four groups: red with blue, plain, other and tinted. Only the first holds two cubes,
        // which is how it is found by its vertex count below.
        Assert.Equal(4, drawing.Count);
        var shared = Assert.Single(drawing, r => r.RenderMesh!.VertexCount == 2 * _cube.VertexCount);
        var colors = shared.RenderMesh!.Colors;
        Assert.Equal(_cube.VertexCount, colors.Count(c => c == Color.Red));
        Assert.Equal(_cube.VertexCount, colors.Count(c => c == Color.Blue));
        Assert.Equal(5 * 12, batch.TriangleCount);
    }

    [Fact]
    public void A_new_batch_reuses_the_cell_shapes_an_earlier_one_worked_out_until_the_mesh_changes()
    {
        var turns = new[] { Quaternion.Identity, Quat.Euler(90f, 0f, 0f), Quat.Euler(0f, 270f, 0f) };
        var cache = CellShapeCache.Current;
        // The counter is read as a difference, so shapes built before this test do not matter.
        var before = cache.ShapesBuilt;
        var first = MakeBatch(8);
        for (var x = 0; x < 3; x++) first.Add(Cell(x, turn: turns[x]));
        first.Refresh();
        // One mesh in three turns makes three shapes: a shape belongs to a mesh together with its
        // turn.
        Assert.Equal(before + 3, cache.ShapesBuilt);
        Assert.Equal(36 - 8, first.TriangleCount);
        // The first batch and its cells go with the root, but _cube stays alive, and the cached
        // shapes with it.
        EngineObject.DestroyImmediate(_root);

        var board = new GameObject("Board again");
        var second = board.AddComponent<ChunkedBatch>();
        // Cell would attach to the destroyed _root, so this builds the same cube under the new
        // board. The second batch keeps its default chunk size, which has to hold x = 0 to 2 in
        // one chunk for the 28 triangles below.
        MeshRenderer Again(int x)
        {
            var go = new GameObject($"Again {x}");
            go.Transform.SetParent(board.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            go.Transform.LocalRotation = turns[x];
            go.AddComponent<MeshFilter>().SharedMesh = _cube;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = _solid;
            return renderer;
        }

        var cells = Enumerable.Range(0, 3).Select(Again).ToArray();
        foreach (var cell in cells) second.Add(cell);
        second.Refresh();
        Assert.Equal(before + 3, cache.ShapesBuilt);
        Assert.Equal(36 - 8, second.TriangleCount);

        // A changed mesh (here the same corners written again) has its shapes worked out anew.
        _cube.SetVertices(_cube.VertexData.ToArray());
        var third = new GameObject("Board thrice").AddComponent<ChunkedBatch>();
        var moved = Again(0);
        // Again puts the cube under the second board; keeping its local position while changing
        // parent leaves it at the new board's origin, unturned. One mesh in one turn adds a single
        // shape, hence before + 4.
        moved.Transform.SetParent(third.Transform, worldPositionStays: false);
        third.Add(moved);
        third.Refresh();
        Assert.Equal(before + 4, cache.ShapesBuilt);
    }

    [Fact]
    public void A_moving_object_draws_itself_until_it_has_kept_still_then_rejoins_at_its_new_place()
    {
        var batch = MakeBatch(8);
        var a = Cell(0);
        var b = Cell(1);
        batch.Add(a);
        batch.Add(b);
        batch.Refresh();
        // Two touching cubes lose one face each: 24 - 4 = 20.
        Assert.Equal(20, batch.TriangleCount);

        b.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        batch.Refresh();
        Assert.False(batch.IsMerged(b));
        Assert.True(Listed(b));
        // With its neighbour gone from the merged mesh, the first cube has to show the covered
        // face again, so it is back at 12.
        Assert.Equal(12, batch.TriangleCount);

        // A second move before the object has settled starts the count of still frames over. The
        // refresh below sees that move and is not itself a still frame.
        b.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        batch.Refresh();
        // Runs one refresh short of the limit, so the one after the loop is the exact frame in
        // which the object must rejoin.
        for (var i = 1; i < ChunkedBatch.StillFramesToRejoin; i++)
        {
            batch.Refresh();
            Assert.True(Listed(b), $"rejoined after {i} still frames");
        }

        batch.Refresh();
        Assert.True(batch.IsMerged(b));
        Assert.False(Listed(b));
        Assert.Equal(20, batch.TriangleCount);
        // The cube now stands on the first one at y = 1 and reaches half a unit higher. A mesh
        // that still held the old place would end lower, though its triangle count would be the
        // same 20.
        var top = batch.CombinedRenderers.Single(r => r.Enabled).MeshFilter!.SharedMesh!.VertexData.ToArray().Max(v => v.Y);
        Assert.Equal(1.5f, top, 4);
    }

    [Fact]
    public void A_change_rebuilds_its_own_chunk_once_and_a_still_frame_nothing()
    {
        var batch = MakeBatch(2);
        var cells = Enumerable.Range(0, 6).Select(x => Cell(x)).ToArray();
        foreach (var cell in cells) batch.Add(cell);
        batch.Refresh();
        // Six cells in chunks of two fill three chunks: 0 and 1, 2 and 3, 4 and 5.
        Assert.Equal(3, batch.ChunksRebuiltLastRefresh);

        batch.Refresh();
        Assert.Equal(0, batch.ChunksRebuiltLastRefresh);

        // Cells 2 and 3 share the middle chunk, so two different changes in one frame cost a
        // single rebuild.
        cells[2].GameObject.SetActive(false);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, new Color(1f, 0f, 0f));
        cells[3].SetPropertyBlock(block);
        batch.Refresh();
        Assert.Equal(1, batch.ChunksRebuiltLastRefresh);
        // The colour goes to a merged mesh of its own, drawn with that colour.
        Assert.Contains(batch.CombinedRenderers, r => r.Enabled && r.ResolveColor(Material.ColorProperty) == new Color(1f, 0f, 0f));

        // A still object whose material turns see-through, or which gains an override beyond its colour, draws itself.
        var turning = new Material { Name = "Turning" };
        // A new material alone does not make the cell draw itself for a few frames, as a move
        // would: it is merged again after one refresh.
        cells[4].SharedMaterial = turning;
        batch.Refresh();
        Assert.True(batch.IsMerged(cells[4]));
        // The material changes here without a call on the renderer that uses it, so the batch has
        // to notice through the shared material.
        turning.RenderQueue = 3000;
        var glow = new MaterialPropertyBlock();
        glow.SetFloat("_Glow", 1f);
        cells[5].SetPropertyBlock(glow);
        batch.Refresh();
        Assert.True(Listed(cells[4]) && !batch.IsMerged(cells[4]));
        Assert.True(Listed(cells[5]) && !batch.IsMerged(cells[5]));
    }

    [Fact]
    public void Popping_and_bringing_back_a_voxel_rewrites_its_chunk_without_allocating()
    {
        var batch = MakeBatch(8);
        var cells = new List<MeshRenderer>();
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++) cells.Add(Cell(x, y));
        }

        foreach (var cell in cells) batch.Add(cell);
        batch.Refresh();
        // Index 5 is x = 1, y = 1, a cell with neighbours on all four sides, so popping it also
        // changes which of their faces are drawn.
        var middle = cells[5].GameObject;
        void PopAndBack()
        {
            middle.SetActive(false);
            batch.Refresh();
            middle.SetActive(true);
            batch.Refresh();
        }

        // One round runs before measuring, so that buffers which grow on first use are not
        // counted.
        PopAndBack();
        var rebuilds = batch.ChunkRebuilds;
        var bytes = Allocations.LeastOf(PopAndBack);

        // Shows that chunks really were rebuilt during the measurement; otherwise zero bytes could
        // simply mean that nothing ran.
        Assert.True(batch.ChunkRebuilds > rebuilds);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Letting_go_gives_every_object_back_its_own_drawing()
    {
        var batch = MakeBatch(8);
        var a = Cell(0);
        var b = Cell(1);
        // It has no parent, so the batch logs an error and leaves it out, and SourceCount stays at
        // 2.
        var stray = new GameObject("Elsewhere").AddComponent<MeshRenderer>();
        batch.Add(a);
        batch.Add(b);
        batch.Add(stray);
        batch.Refresh();
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("not a child", StringComparison.Ordinal));
        Assert.Equal(2, batch.SourceCount);

        // An object taken off the board leaves the batch at the next refresh; the rest go when the batch does.
        a.Transform.SetParent(null);
        batch.Refresh();
        Assert.True(Listed(a));
        Assert.Null(a.DrawnBy);
        // Only the second cube is left, and with no neighbour it shows all 12 triangles.
        Assert.Equal(12, batch.TriangleCount);

        // The holder objects are collected before the batch is destroyed, so that their end can be
        // checked afterwards. Destroying the component leaves the board itself alive, so the batch
        // has to remove them itself.
        var holders = batch.CombinedRenderers.Select(r => r.GameObject).ToList();
        EngineObject.DestroyImmediate(batch);
        Assert.True(Listed(b));
        Assert.Null(b.DrawnBy);
        // Assert.All passes on an empty list, so this makes sure there was something to check.
        Assert.NotEmpty(holders);
        Assert.All(holders, holder => Assert.False(holder.IsAlive()));
    }
}
