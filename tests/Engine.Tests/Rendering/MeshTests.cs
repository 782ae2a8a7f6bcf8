/*
 * Covers mesh storage, splitting for 16-bit indices, and blend shapes drawn through
 * SkinnedMeshRenderer. Strip builds a quad strip of chosen size for the storage and chunking
 * tests, and Morphable builds one triangle with two shapes for the morph tests. The morph tests
 * set weights and then read RenderMesh, which is the shared mesh itself at zero weight and
 * otherwise a copy the renderer keeps and rewrites. Mesh setters expect vertices first, since
 * indices and attributes are checked against the vertex count. Bad input is logged and leaves the
 * mesh as it was.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class MeshTests : EngineFixture
{
    /// <summary>A strip of quads: vertex count 2 × (quads + 1), each quad two triangles sharing an edge with the next.</summary>
    private static Mesh Strip(int quads, bool scrambled)
    {
        var vertices = new Vector3[(quads + 1) * 2];
        for (var i = 0; i <= quads; i++)
        {
            // Even indices run along the bottom edge and odd ones along the top, so quad q starts
            // at vertex 2q.
            vertices[i * 2] = new Vector3(i, 0f, 0f);
            vertices[i * 2 + 1] = new Vector3(i, 1f, 0f);
        }

        var indices = new List<int>();
        for (var q = 0; q < quads; q++)
        {
            var a = q * 2;
            // For quad 0 this gives (0, 1, 2) and (1, 3, 2), both wound the same way; quad 1
            // starts at vertex 2 and reuses 2 and 3. Changing the corner order would flip the
            // normals that the bounds and normals test expects.
            indices.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }

        if (scrambled)
        {
            // Triangles far apart in index order reuse the same vertices, as merged voxel meshes do.
            var triangles = Enumerable.Range(0, indices.Count / 3).ToList();
            // A fixed seed, so that a failure can be repeated with the same shuffle.
            var rng = new Random(7);
            triangles = triangles.OrderBy(_ => rng.Next()).ToList();
            // Moves whole groups of three indices, so each triangle keeps its corners and winding
            // and only the triangle order changes.
            indices = triangles.SelectMany(t => indices.Skip(t * 3).Take(3)).ToList();
        }

        var mesh = new Mesh("Strip");
        // Vertices go in before triangles, because an index past the current vertex count is
        // refused.
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0);
        return mesh;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_70000_vertex_mesh_splits_into_16_bit_chunks_that_cover_every_triangle_once(bool scrambled)
    {
        // (34,999 + 1) × 2 = 70,000 vertices, more than 16-bit indices can address, so the mesh
        // has to use 32-bit ones.
        var mesh = Strip(34_999, scrambled);
        Assert.Equal(70_000, mesh.VertexCount);
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        var source = mesh.GetTriangles(0);

        var chunks = MeshChunker.Split(mesh, 0);

        Assert.True(chunks.Count >= 2);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            // A chunk holds at least one triangle, so at least 3 vertices, and at most 65,535.
            Assert.InRange(chunk.VertexCount, 3, 65_535);
            // Within one chunk a source vertex appears once, however many triangles use it.
            // Different chunks may repeat it.
            Assert.Equal(chunk.VertexCount, chunk.SourceVertices.Distinct().Count());
            Assert.All(chunk.Indices, i => Assert.True(i < chunk.VertexCount));
            // Chunk indices are local; SourceVertices maps them back to the vertex numbers of the
            // mesh.
            foreach (var i in chunk.Indices) rebuilt.Add(chunk.SourceVertices[i]);
        }

        // Mapping the chunk indices back gives the source triangles, in order: each exactly once.
        Assert.Equal(source, rebuilt);

        // Gather picks per-vertex data in the order of SourceVertices. The last chunk is used
        // because its first vertex is unlikely to be vertex 0, which would hide a missing mapping.
        var positions = chunks[^1].Gather(mesh.VertexData);
        Assert.Equal(mesh.VertexData[chunks[^1].SourceVertices[0]], positions[0]);
    }

    [Fact]
    public void Small_chunk_limits_split_exactly_at_the_limit()
    {
        // 4 quads = 10 vertices, 8 triangles; with at most 4 vertices a chunk holds one quad.
        var chunks = MeshChunker.Split(Strip(4, scrambled: false), 0, maxVerticesPerChunk: 4);
        // A second quad would bring two new vertices and make 6, so each quad gets its own chunk.
        // Shared edges are stored twice: 4 chunks of 4 vertices come from 10 source vertices.
        Assert.Equal(4, chunks.Count);
        Assert.All(chunks, c => Assert.Equal((4, 2), (c.VertexCount, c.TriangleCount)));
        Assert.Single(MeshChunker.Split(Strip(4, scrambled: false), 0));
    }

    [Fact]
    public void Bad_indices_and_attribute_lengths_are_refused_and_logged_without_touching_the_mesh()
    {
        var mesh = Strip(1, scrambled: false);
        var before = mesh.GetTriangles(0);
        var version = mesh.Version;

        // The mesh has 4 vertices and one submesh. Refused in turn are index 9, two indices that
        // make no whole triangle, submesh 3, and three normals for four vertices: one logged error
        // each.
        mesh.SetTriangles(new[] { 0, 1, 9 }, 0);
        mesh.SetTriangles(new[] { 0, 1 }, 0);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 3);
        mesh.SetNormals(new Vector3[3]);

        Assert.Equal(before, mesh.GetTriangles(0));
        Assert.Equal(0, mesh.NormalData.Length);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(4, Logged.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Submeshes_keep_their_own_indices_and_every_edit_bumps_the_version()
    {
        var mesh = Strip(2, scrambled: false);
        var v0 = mesh.Version;
        // The count is raised first, since writing to a submesh that does not exist is refused.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 3, 4, 5 }, 1);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 3, 4, 5 }, mesh.GetTriangles(1));
        Assert.True(mesh.Version > v0);

        var v1 = mesh.Version;
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        Assert.True(mesh.Version > v1);

        // Handing out an array does not expose the mesh to unseen edits.
        var copy = mesh.Vertices;
        copy[0] = new Vector3(99f);
        Assert.NotEqual(new Vector3(99f), mesh.VertexData[0]);
    }

    [Fact]
    public void Bounds_and_normals_follow_the_vertices()
    {
        var mesh = Strip(3, scrambled: false);
        // No recalculation is asked for: the bounds already fit x from 0 to 3 and y from 0 to 1
        // once the vertices are set.
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3f, 1f, 0f), mesh.Bounds.Max);

        mesh.RecalculateNormals();
        // Clockwise as seen from -Z: the strip faces the viewer looking along +Z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Shape 0, "Open", moves vertex 0 by 2 along Z; shape 1, "Stretch", moves vertex 1 by 4 along
    /// X. The arrays are offsets from the base, not positions, and null means no normal offsets.
    /// Tests use the indices 0 and 1 directly, so the order of the two calls matters.
    /// </summary>
    private static Mesh Morphable()
    {
        var mesh = new Mesh("Morph");
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.AddBlendShapeFrame("Open", new[] { new Vector3(0f, 0f, 2f), Vector3.Zero, Vector3.Zero }, null);
        mesh.AddBlendShapeFrame("Stretch", new[] { Vector3.Zero, new Vector3(4f, 0f, 0f), Vector3.Zero }, null);
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 1f)]
    [InlineData(100f, 2f)]
    public void Blend_shape_weights_morph_between_the_base_and_the_offset_vertices(float weight, float expectedZ)
    {
        var mesh = Morphable();
        var renderer = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        var open = mesh.GetBlendShapeIndex("Open");

        // Weights are percentages: at 50 the offset of 2 counts half, which puts vertex 0 at z =
        // 1.
        renderer.SetBlendShapeWeight(open, weight);

        Assert.Equal(weight, renderer.GetBlendShapeWeight(open));
        var drawn = renderer.RenderMesh!;
        Assert.Equal(new Vector3(0f, 0f, expectedZ), drawn.VertexData[0]);
        Assert.Equal(Vector3.UnitX, drawn.VertexData[1]);
        Assert.Equal(new Vector3(0f, 0f, expectedZ), renderer.GetDeformedVertices()[0]);
        // The shared mesh itself never moves; at weight 0 it is what is drawn.
        Assert.Equal(Vector3.Zero, mesh.VertexData[0]);
        if (weight == 0f) Assert.Same(mesh, drawn);
    }

    [Fact]
    public void Shapes_add_up_and_the_drawn_mesh_follows_weight_changes()
    {
        var mesh = Morphable();
        var renderer = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SetBlendShapeWeight(0, 100f);
        // Vertex 1 starts at x = 1 and gains 4 × 0.25, giving 2; at weight 50 it gains 2, giving
        // 3.
        renderer.SetBlendShapeWeight(1, 25f);
        var first = renderer.RenderMesh!;
        var version = first.Version;
        Assert.Equal(new Vector3(2f, 0f, 0f), first.VertexData[1]);

        renderer.SetBlendShapeWeight(1, 50f);
        var second = renderer.RenderMesh!;
        Assert.Equal(new Vector3(3f, 0f, 0f), second.VertexData[1]);
        // The renderer rewrites its one copy instead of making another, so the higher version is
        // the only sign that the contents changed.
        Assert.Same(first, second);
        Assert.True(second.Version > version);

        var baked = new Mesh("Baked");
        renderer.BakeMesh(baked);
        Assert.Equal(second.Vertices, baked.Vertices);
        Assert.Equal(mesh.GetTriangles(0), baked.GetTriangles(0));

        Assert.Equal(-1, mesh.GetBlendShapeIndex("Missing"));
        // There are only shapes 0 and 1. A bad index is logged and does not throw.
        renderer.SetBlendShapeWeight(5, 10f);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Weight_changes_rewrite_the_drawn_copy_and_leave_what_was_handed_out_before_as_it_was()
    {
        var mesh = Morphable();
        mesh.SetNormals(new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ });
        // This shape moves no vertex and adds 2 along X to each normal, so its effect can be told
        // apart from the stretch.
        mesh.AddBlendShapeFrame("Tilt", new Vector3[3], new[] { Vector3.UnitX * 2f, Vector3.UnitX * 2f, Vector3.UnitX * 2f });
        var tilt = mesh.GetBlendShapeIndex("Tilt");
        var renderer = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SetBlendShapeWeight(1, 50f);
        renderer.SetBlendShapeWeight(tilt, 100f);
        var drawn = renderer.RenderMesh!;
        // Both snapshots are taken at stretch 50, where the second vertex is at x = 1 + 4 × 0.5 =
        // 3. They must still say 3 after the loop has rewritten the drawn copy.
        var handedOut = renderer.GetDeformedVertices();
        var baked = new Mesh("Baked");
        renderer.BakeMesh(baked);

        // (stretch weight, tilt weight) -> the second vertex's x, the normals' x
        foreach (var (stretch, tilted, x, normalX) in new[] { (100f, 100f, 5f, 2f / MathF.Sqrt(5f)), (25f, 0f, 2f, 0f), (75f, 50f, 4f, 1f / MathF.Sqrt(2f)), (10f, 0f, 1.4f, 0f) })
        {
            // For (75, 50), x is 1 + 4 × 0.75 = 4, and the normal (0, 0, 1) plus half of (2, 0, 0)
            // is (1, 0, 1), whose x is 1/√2 once normalised. The last row has tilt 0, which the
            // check on base normals after the loop relies on.
            renderer.SetBlendShapeWeight(1, stretch);
            renderer.SetBlendShapeWeight(tilt, tilted);
            Assert.Same(drawn, renderer.RenderMesh);
            Assert.Equal(x, drawn.VertexData[1].X, 5);
            Assert.All(drawn.Normals, n => Assert.Equal(normalX, n.X, 5));
        }

        // Turned off, a shape that moved the normals leaves the base normals behind.
        Assert.Equal(mesh.Normals, drawn.Normals);
        Assert.Equal(3f, handedOut[1].X, 5);
        Assert.Equal(3f, baked.VertexData[1].X, 5);
        Assert.Equal(Vector3.UnitX, mesh.VertexData[1]);
    }

    [Fact]
    public void The_drawn_copy_shows_the_shared_mesh_s_colours_and_triangles_and_writing_it_leaves_the_shared_mesh_alone()
    {
        var mesh = Morphable();
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red });
        var renderer = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SetBlendShapeWeight(0, 100f);
        var drawn = renderer.RenderMesh!;
        Assert.Equal(mesh.ColorData.ToArray(), drawn.ColorData.ToArray());

        mesh.SetColors(new[] { Color.Blue, Color.Green, Color.Blue });
        mesh.SetTriangles(new[] { 2, 1, 0 }, 0);
        // Edits to the shared mesh reach the same copy, while its morphed position stays at z = 2.
        Assert.Same(drawn, renderer.RenderMesh);
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Blue }, drawn.ColorData.ToArray());
        Assert.Equal(new[] { 2, 1, 0 }, drawn.GetTriangleData(0).ToArray());
        Assert.Equal(new Vector3(0f, 0f, 2f), drawn.VertexData[0]);

        // The other direction is closed: writing to the copy must not reach the arrays of the
        // shared mesh.
        drawn.SetColors(new[] { Color.White, Color.White, Color.White });
        drawn.SetTriangles(new[] { 0, 2, 1 }, 0);
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Blue }, mesh.ColorData.ToArray());
        Assert.Equal(new[] { 2, 1, 0 }, mesh.GetTriangleData(0).ToArray());
    }

    [Fact]
    public void A_dynamic_mesh_writes_new_data_into_its_arrays_and_shows_exactly_the_new_data()
    {
        var mesh = new Mesh("Chunk");
        mesh.MarkDynamic();
        var big = Enumerable.Range(0, 40).Select(i => new Vector3(i, 0f, 0f)).ToArray();
        var small = big.Take(12).Select(v => v + Vector3.UnitY).ToArray();
        var colours = Enumerable.Range(0, 40).Select(i => new Color(i / 40f, 0f, 0f)).ToArray();
        var triangles = Enumerable.Range(0, 36).ToArray();
        // Vertices come first because a new vertex count drops the old colours and triangles. The
        // spans pass part of an array without copying it, which would otherwise count as an
        // allocation below.
        void Write(Vector3[] vertices, int indices)
        {
            mesh.SetVertices(vertices);
            mesh.SetColors(colours.AsSpan(0, vertices.Length));
            mesh.SetTriangles(triangles.AsSpan(0, indices), 0);
        }

        // Writes the largest size before measuring, so the arrays have already grown. Shrinking to
        // 12 and growing back to 40 must then allocate nothing.
        Write(big, 36);
        var version = mesh.Version;
        var bytes = Allocations.LeastOf(() =>
        {
            Write(small, 12);
            Write(big, 36);
        });

        Assert.Equal(0, bytes);
        Write(small, 12);
        Assert.True(mesh.Version > version);
        Assert.Equal(small, mesh.VertexData.ToArray());
        Assert.Equal(colours.Take(12), mesh.ColorData.ToArray());
        Assert.Equal(triangles.Take(12), mesh.GetTriangleData(0).ToArray());
        // The length follows the vertices in use, not the 40 the mesh held before.
        Assert.Equal(12, mesh.Vertices.Length);
        Assert.Equal(new Vector3(11f, 1f, 0f), mesh.Bounds.Max);
        // A new count without attributes of its own drops the old ones rather than show stale values.
        mesh.SetVertices(big);
        Assert.Equal(0, mesh.ColorData.Length);
        Assert.Equal(0, mesh.GetTriangleData(0).Length);
    }
}
