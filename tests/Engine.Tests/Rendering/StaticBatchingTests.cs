/*
 * Checks what StaticBatching.Combine does to a tree of small cubes and cards: which faces it
 * drops, how it groups materials, bakes colours and places the merged mesh, and when the source
 * renderers go off and on. Tests build parts under a root with Add, combine the root, then read
 * the batch's counts and, through Merged and Triangles, the geometry itself. Combine must come
 * after the parts are in place, because later changes are picked up only by Rebuild. Disposing the
 * batch gives the sources back, so nearly every test holds it in a using declaration.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;
using static VoxelVolley.Engine.Tests.Support.TestMeshes;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : EngineFixture
{
    /// <summary>
    /// Both differ from the grey material in the colour test, so a vertex that takes its colour
    /// from the wrong source is noticed.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>A single square facing -Z (an open mesh: a card, not a solid).</summary>
    private static Mesh Card(bool facingBack)
    {
        var mesh = new Mesh("Card");
        mesh.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) });
        // Swapping the last two corners of each triangle reverses the winding, so the same four
        // points face +Z instead of -Z. The corners stay identical, which lets two cards lie
        // exactly back to back.
        mesh.SetTriangles(facingBack ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 }, 0);
        return mesh;
    }

    /// <summary>
    /// Builds one part under the root and returns its renderer so that a test can change it further
    /// before combining. The position is in the root's space. Without a colour no property block is
    /// set at all, so the part shows its material's own colour.
    /// </summary>
    private static MeshRenderer Add(GameObject root, Mesh mesh, Material material, Vector3 position, Color? color = null)
    {
        var go = new GameObject("Part");
        // With worldPositionStays false the part takes on the root's position, rotation and scale,
        // so a moved or turned root does not alter the layout the test asked for.
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        if (color is { } c)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorProperty, c);
            renderer.SetPropertyBlock(block);
        }

        return renderer;
    }

    /// <summary>
    /// Resolves the index list of submesh 0 into corner positions, three indices at a time, in the
    /// mesh's own space.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
    }

    /// <summary>
    /// Index 0 is enough while all parts share one material. With several materials there are
    /// several combined renderers, and the test has to choose by material.
    /// </summary>
    private static Mesh Merged(StaticBatch batch, int index = 0) => batch.CombinedRenderers[index].MeshFilter!.SharedMesh!;

    /// <summary>
    /// One direction per axis, one of them negative, so a face match that works only along one axis
    /// or only towards positive coordinates fails.
    /// </summary>
    public static TheoryData<Vector3> Neighbours() => new() { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ };

    /// <summary>
    /// Two cubes have 24 triangles. The touching pair of faces is 2 quads, so 4 triangles go and 20
    /// remain. The root is moved and turned to show that matching works whatever its pose, and that
    /// the result is expressed in root space, where offset can be compared directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Two_touching_cubes_lose_exactly_their_two_touching_faces(Vector3 offset)
    {
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(3f, -2f, 7f);
        root.Transform.Rotation = Quat.Euler(10f, 35f, -20f);
        var cube = Cube();
        var material = new Material();
        Add(root, cube, material, Vector3.Zero);
        Add(root, cube, material, offset);

        using var batch = StaticBatching.Combine(root);

        Assert.Equal(4, batch.HiddenTriangles);
        var merged = Merged(batch);
        Assert.Equal(20, batch.TriangleCount);
        Assert.Equal(20, merged.GetTriangles(0).Length / 3);
        // The shared face lies on the plane half way between the centres: nothing may be left there.
        var plane = offset * 0.5f;
        // The offset has length 1, so each dot product is the corner's distance from the plane.
        // For offset (0, -1, 0) the plane is y = -0.5, and a triangle counts as left over only if
        // all three corners lie on it; side faces merely touch it with an edge.
        Assert.DoesNotContain(Triangles(merged), t =>
            MathF.Abs(Vector3.Dot(t.A - plane, offset)) < 1e-4f && MathF.Abs(Vector3.Dot(t.B - plane, offset)) < 1e-4f
            && MathF.Abs(Vector3.Dot(t.C - plane, offset)) < 1e-4f);
        // Every outer face survives: 5 faces of each cube, two triangles each, each with its outward normal.
        var normals = merged.Normals;
        // Each cube has 4 vertices with this normal, 8 in all, and one of the two faces is hidden.
        // A count of 4 therefore also shows that the vertices of hidden faces are removed, not
        // just their indices.
        Assert.Equal(4, normals.Count(n => Vector3.Distance(n, offset) < 1e-4f));
        Assert.Equal(4, normals.Count(n => Vector3.Distance(n, -offset) < 1e-4f));
    }

    /// <summary>
    /// Guards against hiding too much. The 0.9 cubes stand 1 apart, leaving a gap of 0.1, and the
    /// two cards coincide but enclose no volume. Three cubes of 12 triangles and two cards of 2
    /// give 40, all in one mesh because the material is shared.
    /// </summary>
    [Fact]
    public void Faces_that_do_not_meet_another_solid_face_to_face_are_all_kept()
    {
        var root = new GameObject("Root");
        var material = new Material();
        // A lone cube, two cubes with a gap between them, and a card with another card back to back with it
        // (an open mesh whose faces are both visible, from either side).
        Add(root, Cube(), material, new Vector3(10f, 0f, 0f));
        Add(root, Cube(0.9f), material, Vector3.Zero);
        Add(root, Cube(0.9f), material, Vector3.UnitX);
        Add(root, Card(facingBack: false), material, new Vector3(0f, 5f, 0f));
        Add(root, Card(facingBack: true), material, new Vector3(0f, 5f, 0f));

        using var batch = StaticBatching.Combine(root);

        Assert.Equal(0, batch.HiddenTriangles);
        Assert.Equal(12 * 3 + 4, Merged(batch).GetTriangles(0).Length / 3);
    }

    /// <summary>
    /// The cubes touch as in the test above, but the opaque face can be seen through the
    /// transparent one. Both cubes stay whole, 12 + 12 = 24, so the transparent cube's own touching
    /// face is kept as well.
    /// </summary>
    [Fact]
    public void A_cube_behind_a_transparent_neighbour_keeps_its_face()
    {
        var root = new GameObject("Root");
        Add(root, Cube(), new Material(), Vector3.Zero);
        Add(root, Cube(), new Material(ShaderNames.UnlitTransparent), Vector3.UnitX);

        using var batch = StaticBatching.Combine(root);

        Assert.Equal(0, batch.HiddenTriangles);
        Assert.Equal(24, batch.TriangleCount);
    }

    /// <summary>
    /// A column of stone, stone, grass has two contacts, each costing 4 triangles, hence 8. The
    /// lower stone loses its top (2) and the middle one its top and bottom (4), leaving 24 - 6 =
    /// 18; grass loses only its bottom, leaving 10.
    /// </summary>
    [Fact]
    public void Materials_are_kept_apart_but_faces_between_them_are_still_hidden()
    {
        var root = new GameObject("Root") { Layer = 3 };
        var stone = new Material(name: "Stone");
        var grass = new Material(name: "Grass");
        var cube = Cube();
        Add(root, cube, stone, Vector3.Zero).GameObject.Layer = 3;
        Add(root, cube, stone, Vector3.UnitY).GameObject.Layer = 3;
        Add(root, cube, grass, 2f * Vector3.UnitY).GameObject.Layer = 3;

        using var batch = StaticBatching.Combine(root);

        Assert.Equal(8, batch.HiddenTriangles);
        Assert.Equal(2, batch.CombinedRenderers.Count);
        // ToDictionary throws on a repeated key, so this also fails if one material ends up in two
        // renderers.
        var byMaterial = batch.CombinedRenderers.ToDictionary(r => r.SharedMaterial!.Name, r => r);
        Assert.Equal(2 * 12 - 6, byMaterial["Stone"].MeshFilter!.SharedMesh!.GetTriangles(0).Length / 3);
        Assert.Equal(12 - 2, byMaterial["Grass"].MeshFilter!.SharedMesh!.GetTriangles(0).Length / 3);
        // The combined objects must be direct children of the root and carry the layer of their
        // sources, which is set to 3 on the root and on each part.
        Assert.All(batch.CombinedRenderers, r =>
        {
            Assert.Equal(3, r.GameObject.Layer);
            Assert.Same(root.Transform, r.Transform.Parent);
        });
    }

    [Fact]
    public void Each_source_colour_is_baked_into_its_vertices_and_the_material_stays_untouched()
    {
        var root = new GameObject("Root");
        var material = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        var cube = Cube();
        Add(root, cube, material, Vector3.Zero, Red);
        Add(root, cube, material, new Vector3(3f, 0f, 0f), Blue);
        // No override here: this part must be baked with the material's grey.
        Add(root, cube, material, new Vector3(6f, 0f, 0f));

        using var batch = StaticBatching.Combine(root);

        var merged = Merged(batch);
        var vertices = merged.Vertices;
        var colors = merged.Colors;
        Assert.Equal(vertices.Length, colors.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            // The cubes span -0.5 to 0.5, 2.5 to 3.5 and 5.5 to 6.5 along X, so the limits 1.5 and
            // 4.5 fall in the gaps and each vertex maps to one source.
            var expected = vertices[i].X < 1.5f ? Red : vertices[i].X < 4.5f ? Blue : material.Color;
            Assert.Equal(expected, colors[i]);
        }

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), material.Color);
        // The material's grey is already in the vertices. The combined renderer resolves to white
        // so that the grey is not applied a second time.
        Assert.Equal(Color.White, batch.CombinedRenderers[0].ResolveColor(Material.ColorProperty));
    }

    /// <summary>
    /// The stretched cube covers Y from -1.5 to 1.5 and Z from 3.5 to 4.5; the other covers X from
    /// -2.5 to -1.5. Their union gives the expected corners. The root's scale of 2 and its offset
    /// of 100 must not appear in these numbers, since the combined object inherits them from its
    /// parent.
    /// </summary>
    [Fact]
    public void The_merged_mesh_sits_in_the_root_space_with_its_bounds_and_follows_the_root()
    {
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var cube = Cube();
        var material = new Material();
        var scaled = Add(root, cube, material, new Vector3(0f, 0f, 4f));
        scaled.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        Add(root, cube, material, new Vector3(-2f, 0f, 0f));

        using var batch = StaticBatching.Combine(root);

        var bounds = Merged(batch).Bounds;
        Assert.True(Vector3.Distance(new Vector3(-2.5f, -1.5f, -0.5f), bounds.Min) < 1e-4f, $"min {bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1.5f, 4.5f), bounds.Max) < 1e-4f, $"max {bounds.Max}");
        var combined = batch.CombinedRenderers[0];
        // Moved after combining and without a rebuild: the combined object follows only through
        // being a child of the root.
        root.Transform.Position = new Vector3(0f, 50f, 0f);
        Assert.True(Vector3.Distance(new Vector3(0f, 50f, 0f), combined.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void More_than_65535_vertices_switch_the_merged_mesh_to_32_bit_indices()
    {
        var root = new GameObject("Root");
        var cube = Cube();
        var material = new Material();
        // Spacing of 2 leaves a gap of 1 between cubes, so no face is hidden and all 2800 * 24 =
        // 67200 vertices remain, above what 16-bit indices can address.
        for (var i = 0; i < 2800; i++) Add(root, cube, material, new Vector3(i % 50 * 2f, i / 50 * 2f, 0f));

        using var batch = StaticBatching.Combine(root);

        var merged = Merged(batch);
        Assert.Equal(2800 * 24, merged.VertexCount);
        Assert.Equal(IndexFormat.UInt32, merged.IndexFormat);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Sources_are_switched_off_while_merged_and_back_on_after_dispose_and_a_rebuild_follows_changes()
    {
        var root = new GameObject("Root");
        var cube = Cube();
        var material = new Material();
        var a = Add(root, cube, material, Vector3.Zero);
        var b = Add(root, cube, material, Vector3.UnitX);
        var c = Add(root, cube, material, 2f * Vector3.UnitX);
        var registry = Runtime.GetService<RenderRegistry>();

        // Held without a using declaration because the test disposes it midway and then checks
        // what is left.
        var batch = StaticBatching.Combine(root);
        // Only the renderer component is switched off. The game object stays active, so anything
        // else on it keeps working.
        Assert.All(new[] { a, b, c }, r => Assert.False(r.Enabled));
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Single(registry.Renderers);
        Assert.Equal(8, batch.HiddenTriangles);

        // The middle voxel goes: after a rebuild the two ends stand apart with all their faces.
        EngineObject.DestroyImmediate(b.GameObject);
        batch.Rebuild();
        Assert.Equal(0, batch.HiddenTriangles);
        Assert.Equal(24, batch.TriangleCount);
        Assert.Equal(2, batch.Sources.Count);
        Assert.Single(registry.Renderers);

        // Fetched before Dispose, because the list is empty afterwards and the test still needs
        // the object to see that it was destroyed.
        var merged = batch.CombinedRenderers[0];
        batch.Dispose();
        Assert.False(merged.IsAlive());
        Assert.True(a.Enabled && c.Enabled);
        Assert.Equal(2, registry.Renderers.Count);
        Assert.Empty(batch.CombinedRenderers);
    }

    /// <summary>
    /// After the first call the root holds a switched-off source and an enabled combined child. The
    /// second call has to pass over both: taking the child would draw the geometry twice or switch
    /// the first batch off.
    /// </summary>
    [Fact]
    public void Combining_a_root_twice_does_not_merge_the_first_batch_into_the_second()
    {
        var root = new GameObject("Root");
        var material = new Material();
        Add(root, Cube(), material, Vector3.Zero);

        using var first = StaticBatching.Combine(root);
        using var second = StaticBatching.Combine(root);

        Assert.Empty(second.Sources);
        Assert.Empty(second.CombinedRenderers);
        Assert.True(first.CombinedRenderers[0].Enabled);
    }

    /// <summary>
    /// A colour can be baked into vertices, but another per-renderer value such as this float
    /// cannot, so that renderer stays on. As it is no source of the batch, it hides nothing either:
    /// the cubes touch, yet no triangle is dropped.
    /// </summary>
    [Fact]
    public void Renderers_with_overrides_beyond_the_colour_are_left_to_draw_on_their_own()
    {
        var root = new GameObject("Root");
        var material = new Material();
        Add(root, Cube(), material, Vector3.Zero);
        var special = Add(root, Cube(), material, Vector3.UnitX);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Glow", 1f);
        special.SetPropertyBlock(block);

        using var batch = StaticBatching.Combine(root);

        Assert.True(special.Enabled);
        Assert.Single(batch.Sources);
        Assert.Equal(0, batch.HiddenTriangles);
    }

    /// <summary>
    /// Here Combine runs while the scene is still being built. After loading and one step, the
    /// registry must hold the combined renderer alone, with neither source registered beside it.
    /// </summary>
    [Fact]
    public void A_batch_made_in_a_scene_builder_draws_once_the_scene_is_up()
    {
        StaticBatch? batch = null;
        MeshRenderer? source = null;
        Runtime.Scenes.Register("Voxels", _ =>
        {
            var root = new GameObject("Root");
            source = Add(root, Cube(), new Material(), Vector3.Zero);
            // Reuses the first part's material so that both cubes fall into one combined renderer.
            Add(root, Cube(), source.SharedMaterial!, Vector3.UnitZ);
            batch = StaticBatching.Combine(root);
        });
        Runtime.Scenes.LoadScene("Voxels");
        Host.Step();

        Assert.Equal(2, batch!.Sources.Count);
        Assert.False(source!.IsActiveAndEnabled);
        var registry = Runtime.GetService<RenderRegistry>();
        Assert.Same(batch.CombinedRenderers[0], Assert.Single(registry.Renderers));
    }
}
