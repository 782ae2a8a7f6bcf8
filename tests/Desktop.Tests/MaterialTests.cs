/*
 * Builds small scenes in a window and checks what was drawn by pixel colour and by the renderer's
 * counts. A test hands a scene-building action to window.Load, gets a frame back and compares its
 * pixels through Near, with Describe giving the failure text; Camera and Cube come from SceneKit.
 * The window and its renderer are shared by the tests of the class, so a test that changes a
 * renderer setting must put it back. Variables declared before the action let a test look at scene
 * objects after the frame was drawn.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the shaders make of material colours, property blocks and the light, read back from the window.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class MaterialTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// The middle of the square picture, on both axes. A cube straight ahead of the camera covers
    /// this pixel, and the other sample points are offsets from it.
    /// </summary>
    private const int Mid = WindowFixture.Size / 2;

    [Fact]
    public void Property_blocks_colour_each_renderer_batch_them_and_leave_the_shared_material_alone()
    {
        Material? shared = null;
        var frame = window.Load(() =>
        {
            Camera();
            shared = new Material(ShaderNames.Unlit) { Color = Color.White };
            var mesh = CubeMesh.Create();
            var block = new MaterialPropertyBlock();
            // One block serves both cubes and is overwritten for the second, so a left cube that
            // is still red shows that the first renderer kept its own values.
            foreach (var (x, color) in new[] { (-1.2f, Color.Red), (1.2f, Color.Green) })
            {
                var cube = new GameObject("Cube");
                cube.Transform.Position = new Vector3(x, 0, 5);
                cube.AddComponent<MeshFilter>().SharedMesh = mesh;
                var renderer = cube.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = shared;
                block.SetColor(Material.ColorProperty, color);
                renderer.SetPropertyBlock(block);
            }
        });

        var left = frame.GetPixel(Mid - 42, Mid);
        var right = frame.GetPixel(Mid + 42, Mid);
        Assert.True(Near(left, Color.Red), Describe(left));
        Assert.True(Near(right, Color.Green), Describe(right));
        // The colours came from the blocks alone: the shared material must still be white, and two
        // objects in one draw call show that differing blocks did not split the batch.
        Assert.Equal(Color.White, shared!.Color);
        Assert.Equal(2, window.Renderer.Stats.Objects);
        Assert.Equal(1, window.Renderer.Stats.DrawCalls);
    }

    [Fact]
    public void The_renderer_lets_go_of_a_material_once_nothing_draws_with_it()
    {
        var material = DrawOnceWithOwnMaterial();
        // Loads a scene without the cube and draws it, which gives the renderer the occasion to
        // drop what it held for the old material.
        window.Load(() => Camera());

        // The first collection queues finalizers, the wait lets them run, and the second
        // collection frees what they were still keeping reachable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(material.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of this method lives on in the caller's
    /// frame; such a reference could keep the material alive through the collections. Only the weak
    /// reference leaves the method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference DrawOnceWithOwnMaterial()
    {
        WeakReference? material = null;
        window.Load(() =>
        {
            Camera();
            material = new WeakReference(Cube(new Vector3(0, 0, 3), Color.Red).SharedMaterial);
        });
        // Proves that the cube was really drawn with the material; otherwise the caller's check
        // could pass without the renderer ever having held it.
        Assert.Equal(1, window.Renderer.Stats.Objects);
        return material!;
    }

    [Fact]
    public void Without_batching_every_object_costs_its_own_draw_call()
    {
        // The renderer outlives this test, so the flag is restored in a finally block even when an
        // assertion fails. Otherwise the tests that count batched draws would depend on the order
        // of running.
        window.Renderer.Batching = false;
        try
        {
            var frame = window.Load(() =>
            {
                Camera();
                var material = new Material(ShaderNames.Unlit) { Color = Color.Blue };
                var mesh = CubeMesh.Create();
                // The five cubes share mesh and material, so nothing but the flag stands in the
                // way of batching. They sit at x from -2 to 2, and the 0.8 scale leaves gaps
                // between them; the third is at the centre.
                for (var i = 0; i < 5; i++)
                {
                    var cube = new GameObject("Cube");
                    cube.Transform.Position = new Vector3(i - 2, 0, 6);
                    cube.Transform.LocalScale = new Vector3(0.8f);
                    cube.AddComponent<MeshFilter>().SharedMesh = mesh;
                    cube.AddComponent<MeshRenderer>().SharedMaterial = material;
                }
            });

            Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Blue), Describe(frame.GetPixel(Mid, Mid)));
            Assert.Equal(5, window.Renderer.Stats.DrawCalls);
        }
        finally
        {
            window.Renderer.Batching = true;
        }
    }

    /// <summary>
    /// Light shining along +z travels away from the camera and strikes the face the camera sees;
    /// along -z it reaches only the far side. A grey of 0.5 fully lit is 0.5 * 255 = 127.5, so
    /// about 128, and the unlit face shows the black ambient, 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 128)]
    [InlineData(-1f, 0)]
    public void A_lit_face_turned_to_the_light_takes_its_colour_and_one_turned_away_only_the_ambient(float lightZ, int expected)
    {
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = Color.Black;
            Camera();
            var light = new GameObject("Light").AddComponent<Light>();
            light.Transform.Rotation = Quat.LookRotation(new Vector3(0, 0, lightZ));
            Cube(new Vector3(0, 0, 3), new Color(0.5f, 0.5f, 0.5f), shader: ShaderNames.Lit);
        });

        var (r, g, b, _) = frame.GetPixel(Mid, Mid).ToBytes();
        // The margin of 3 steps on each channel leaves room for rounding in the shader and in the
        // picture's bytes.
        Assert.InRange(r, expected - 3, expected + 3);
        Assert.InRange(g, expected - 3, expected + 3);
        Assert.InRange(b, expected - 3, expected + 3);
    }

    [Fact]
    public void Grayscale_draws_the_luminance_of_the_colour()
    {
        var frame = window.Load(() =>
        {
            Camera();
            Cube(new Vector3(0, 0, 3), Color.Red, shader: ShaderNames.Grayscale);
        });

        // Pure red is expected as the grey 76 of 255, a luminance share of about 0.3, and not as
        // the 85 that a plain mean of the channels would give.
        var expected = Color.FromBytes(76, 76, 76);
        Assert.True(Near(frame.GetPixel(Mid, Mid), expected), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void Additive_adds_onto_what_is_behind_and_transparent_blends_by_alpha()
    {
        var frame = window.Load(() =>
        {
            Camera();
            Cube(new Vector3(-1.2f, 0, 6), Color.Red);
            Cube(new Vector3(1.2f, 0, 6), Color.Red);
            // The nearer cubes stand in front of the red ones. Additive green gives (255, 0, 0) +
            // (0, 255, 0) = (255, 255, 0); blue at alpha 0.5 gives half red and half blue, about
            // (128, 0, 128).
            Cube(new Vector3(-1.2f, 0, 4), Color.Green, shader: ShaderNames.Additive);
            Cube(new Vector3(1.2f, 0, 4), new Color(0f, 0f, 1f, 0.5f), shader: ShaderNames.UnlitTransparent);
        });

        var additive = frame.GetPixel(Mid - 52, Mid);
        var blended = frame.GetPixel(Mid + 52, Mid);
        Assert.True(Near(additive, Color.FromBytes(255, 255, 0)), Describe(additive));
        Assert.True(Near(blended, Color.FromBytes(128, 0, 128), tolerance: 4), Describe(blended));
    }

    [Fact]
    public void A_camera_can_draw_into_a_render_texture_that_a_material_then_shows()
    {
        var frame = window.Load(() =>
        {
            var target = new RenderTexture(64, 64);
            // The offscreen camera stands 100 units to the side with its own red cube before it.
            // Its mask takes only the Board layer and the second camera's only the Default layer,
            // so neither scene can leak into the other's picture.
            var offscreen = Camera(position: new Vector3(100, 0, 0), depth: -1f, background: Color.Blue);
            offscreen.TargetTexture = target;
            offscreen.CullingMask = LayerMask.Of(Layers.Board);
            Cube(new Vector3(100, 0, 3), Color.Red, layer: Layers.Board);

            Camera(cullingMask: LayerMask.Of(Layers.Default));
            var screen = Cube(new Vector3(0, 0, 2.5f), Color.White, size: 2f);
            // The cube's own colour is white, so the texture's red and blue come through untinted.
            screen.SharedMaterial!.MainTexture = target;
        });

        // The middle of the shown texture is the red cube; its corner is the offscreen camera's blue.
        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Red, tolerance: 6), Describe(frame.GetPixel(Mid, Mid)));
        var corner = frame.GetPixel(Mid + 60, Mid + 60);
        Assert.True(Near(corner, Color.Blue, tolerance: 6), Describe(corner));
    }

    [Fact]
    public void A_mesh_over_65535_vertices_is_drawn_whole_in_chunks()
    {
        var frame = window.Load(() =>
        {
            Camera(orthographic: true);
            var obj = new GameObject("Big");
            obj.Transform.Position = new Vector3(0, 0, 5);
            // The material is given no colour of its own, so the green and yellow checked below
            // come from the mesh's vertex colours.
            obj.AddComponent<MeshFilter>().SharedMesh = BigMesh();
            obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Unlit);
        });

        // The first quad paints the left half green, the last (in the second chunk) the right half yellow.
        Assert.True(Near(frame.GetPixel(Mid / 2, Mid), Color.Green), Describe(frame.GetPixel(Mid / 2, Mid)));
        var right = frame.GetPixel(Mid + Mid / 2, Mid);
        Assert.True(Near(right, Color.FromBytes(255, 255, 0)), Describe(right));
    }

    [Fact]
    public void Each_submesh_draws_its_own_part_of_the_vertices_in_its_material_and_follows_a_rewrite()
    {
        // Submesh 0 uses the first quad's vertices only, submesh 1 the last quad's; a quad in between belongs to neither.
        var mesh = new Mesh("Parts") { SubMeshCount = 2 };
        // Builds twelve vertices, four for each quad, of which only the last quad moves with
        // rightX. No triangle refers to vertices 4 to 7, so they must not disturb the range of
        // vertices either submesh draws.
        Vector3[] Quads(float rightX) =>
        [
            new(-2.5f, -2.5f, 0), new(-2.5f, 2.5f, 0), new(0f, 2.5f, 0), new(0f, -2.5f, 0),
            new(5f, -1f, 0), new(5f, 1f, 0), new(6f, 1f, 0), new(6f, -1f, 0),
            new(rightX, -2.5f, 0), new(rightX, 2.5f, 0), new(rightX + 2.5f, 2.5f, 0), new(rightX + 2.5f, -2.5f, 0),
        ];
        mesh.SetVertices(Quads(0f));
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.SetTriangles(new[] { 8, 9, 10, 8, 10, 11 }, 1);
        var frame = window.Load(() =>
        {
            Camera(orthographic: true);
            var obj = new GameObject("Parts");
            obj.Transform.Position = new Vector3(0, 0, 5);
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterials =
                [new Material(ShaderNames.Unlit) { Color = Color.Green }, new Material(ShaderNames.Unlit) { Color = Color.Red }];
        });

        Assert.True(Near(frame.GetPixel(Mid / 2, Mid), Color.Green), Describe(frame.GetPixel(Mid / 2, Mid)));
        Assert.True(Near(frame.GetPixel(Mid + Mid / 2, Mid), Color.Red), Describe(frame.GetPixel(Mid + Mid / 2, Mid)));

        // The same counts rewritten in place: the second part moves off to the right, out of the picture.
        mesh.SetVertices(Quads(10f));
        // Steps the scene already loaded instead of loading it anew, so the new picture shows
        // whether the renderer noticed the rewritten vertices. The triangles are not set again.
        var moved = window.Host.StepAndCapture();
        Assert.True(Near(moved.GetPixel(Mid / 2, Mid), Color.Green), Describe(moved.GetPixel(Mid / 2, Mid)));
        Assert.True(Near(moved.GetPixel(Mid + Mid / 2, Mid), Background), Describe(moved.GetPixel(Mid + Mid / 2, Mid)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_shows_where_the_camera_maths_says_it_is_on_screen(bool orthographic)
    {
        Camera? camera = null;
        // The point is off centre and the camera is both turned and shifted, so a mistake in an
        // axis, a sign or the order of transforms would move the expected pixel off the small
        // cube.
        var at = new Vector3(1.1f, -0.6f, 5f);
        var frame = window.Load(() =>
        {
            camera = Camera(orthographic: orthographic);
            camera.Transform.Rotation = Quat.Euler(5f, -8f, 0f);
            camera.Transform.Position = new Vector3(0.3f, 0.2f, 0f);
            Cube(at, Color.Green, size: 0.3f);
        });

        var screen = camera!.WorldToScreenPoint(at);
        Assert.True(Near(frame.GetPixel((int)screen.X, (int)screen.Y), Color.Green), $"at {screen}: {Describe(frame.GetPixel((int)screen.X, (int)screen.Y))}");
        // The pixel mirrored top to bottom must not be green, which rules out a vertical flip
        // between the camera's coordinates and the frame's.
        Assert.False(Near(frame.GetPixel((int)screen.X, WindowFixture.Size - (int)screen.Y), Color.Green));
    }

    /// <summary>
    /// Builds 17,000 separate quads, 4 * 17,000 = 68,000 vertices, more than a 16-bit index can
    /// address. Only the first and the last quad lie in the picture; the ones between are slivers
    /// beyond its right edge, so the right half turns yellow only if the end of the mesh is drawn
    /// too.
    /// </summary>
    private static Mesh BigMesh()
    {
        const int quads = 17_000;
        var vertices = new List<Vector3>(quads * 4);
        var colors = new List<Color>(quads * 4);
        var triangles = new List<int>(quads * 6);
        for (var q = 0; q < quads; q++)
        {
            var (x0, x1, color) = q == 0 ? (-2.5f, 0f, Color.Green)
                : q == quads - 1 ? (0f, 2.5f, new Color(1f, 1f, 0f))
                : (5f, 5.001f, Color.Red);
            // The quad's indices count from the vertices already in the list, so the last quad
            // starts at 67,996, and an index cut to 16 bits would point at a wrong vertex.
            var first = vertices.Count;
            vertices.Add(new Vector3(x0, -2.5f, 0));
            vertices.Add(new Vector3(x0, 2.5f, 0));
            vertices.Add(new Vector3(x1, 2.5f, 0));
            vertices.Add(new Vector3(x1, -2.5f, 0));
            for (var i = 0; i < 4; i++) colors.Add(color);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }

        var mesh = new Mesh("Big");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        // Guards the test's own premise: with fewer quads the mesh could be drawn in one piece and
        // would show nothing about chunks.
        Assert.True(mesh.VertexCount > Mesh.MaxUInt16Vertices);
        return mesh;
    }
}
