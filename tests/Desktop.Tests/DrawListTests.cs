/*
 * Draws small scenes in a window shared by the class and checks single pixels, the renderer's
 * per-frame counters and, at the end, the kept draw list itself. Each test starts with
 * window.Load, which builds the scene and draws it, then changes something and calls
 * StepAndCapture to draw the next frame. The counters in Stats describe the last frame drawn, so
 * they must be read before another step. Shared and AssertSameList serve the last test, which
 * compares the list kept by the renderer with one built from nothing.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// What the renderer keeps from one frame to the next (each camera's gathered and sorted items, the instance
/// data on the GPU), what it leaves out (objects outside the view) and how it batches see-through objects, read
/// back from the window over several frames.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class DrawListTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// The middle pixel, where an object straight ahead of the unmoved camera shows.
    /// </summary>
    private const int Mid = WindowFixture.Size / 2;

    /// <summary>
    /// What the red cube must turn into under the Grayscale shader.
    /// </summary>
    private static readonly Color Grey = Color.FromBytes(76, 76, 76);

    /// <summary>
    /// The strings are the keys of the switch in the test below. One without a case would change
    /// nothing, leave the cube red and so fail, as red is not an expected colour here.
    /// </summary>
    public static TheoryData<string, Color> Changes => new()
    {
        // what changes between the frames, the colour in the middle afterwards
        { "moved", Background },
        { "camera moved", Background },
        { "material colour", Color.Blue },
        { "other material", Color.Green },
        { "property block", new Color(1f, 1f, 0f) },
        { "own material copy", new Color(1f, 0f, 1f) },
        { "shader", Grey },
        { "see-through", Color.FromBytes(132, 5, 5) },
        { "mesh", Background },
        { "mesh edited", Background },
        { "layer", Background },
        { "disabled", Background },
        { "texture destroyed", Color.White },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_shows_in_the_next_frame(string change, Color expected)
    {
        Camera? camera = null;
        MeshRenderer? cube = null;
        Texture2D? texture = null;
        window.Load(() =>
        {
            // The camera leaves out the Overlay layer, so the "layer" case can hide the cube just
            // by moving it there.
            camera = Camera(cullingMask: ~LayerMask.Of(Layers.Overlay));
            cube = Cube(new Vector3(0, 0, 3), Color.Red);
            if (change == "texture destroyed")
            {
                // Here the red comes from the texture on a white material. The cube looks like
                // that of the other cases before the change, and plain white is left once the
                // texture is gone.
                texture = new Texture2D(2, 2);
                texture.SetPixels(new[] { Color.Red, Color.Red, Color.Red, Color.Red });
                texture.Apply();
                cube.SharedMaterial!.Color = Color.White;
                cube.SharedMaterial.MainTexture = texture;
            }
        });
        // A second frame of the same scene: whatever it kept must still be right.
        var before = window.Host.StepAndCapture();
        // Many cases expect the background afterwards, which an empty picture would show too. This
        // makes sure that the cube was there to begin with.
        Assert.True(Near(before.GetPixel(Mid, Mid), Color.Red), $"before: {Describe(before.GetPixel(Mid, Mid))}");

        switch (change)
        {
            case "moved":
                // At a distance of 3 the view reaches 3 × tan 30° ≈ 1.73 to each side, so 5 takes
                // the cube well away from the middle.
                cube!.Transform.Position = new Vector3(5, 0, 3);
                break;
            case "camera moved":
                // The cube appears to shift just as in "moved", but nothing about the cube itself
                // has changed, so the kept list must follow the camera too.
                camera!.Transform.Position = new Vector3(-5, 0, 0);
                break;
            case "material colour":
                // The material object stays the same and only its value changes; comparing
                // references alone would miss it.
                cube!.SharedMaterial!.Color = Color.Blue;
                break;
            case "other material":
                cube!.SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.Green };
                break;
            case "property block":
                // The block overrides the colour for this renderer alone while its material stays
                // red, so the kept colour must take the block into account.
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, new Color(1f, 1f, 0f));
                cube!.SetPropertyBlock(block);
                break;
            case "own material copy":
                // Reached through Material and not SharedMaterial, so the renderer gets a copy of
                // its own and the colour is set on that.
                cube!.Material!.Color = new Color(1f, 0f, 1f);
                break;
            case "shader":
                // The same material now needs another shader program, so a program looked up for
                // an earlier frame is out of date.
                cube!.SharedMaterial!.ShaderName = ShaderNames.Grayscale;
                break;
            case "see-through":
                // Shader, queue and alpha change together, which moves the cube from the opaque
                // items to the blended ones. Half of red's 255 plus half of the background gives
                // 132, and the other two channels keep only the background's half, 5.
                cube!.SharedMaterial!.ShaderName = ShaderNames.UnlitTransparent;
                cube.SharedMaterial.RenderQueue = RenderQueue.Transparent;
                cube.SharedMaterial.Color = new Color(1f, 0f, 0f, 0.5f);
                break;
            case "mesh":
                // A mesh without vertices leaves nothing to draw, though the renderer is still
                // enabled and in view.
                cube!.GetComponent<MeshFilter>()!.SharedMesh = new Mesh("Empty");
                break;
            case "mesh edited":
                var mesh = cube!.GetComponent<MeshFilter>()!.SharedMesh!;
                // The mesh object and the transform stay as they were; only the vertices go 10
                // units aside. Both the vertex data on the GPU and the box used for leaving
                // objects out must follow.
                var moved = mesh.VertexData.ToArray().Select(v => v + new Vector3(10f, 0f, 0f)).ToArray();
                mesh.SetVertices(moved);
                break;
            case "layer":
                cube!.GameObject.Layer = Layers.Overlay;
                break;
            case "disabled":
                cube!.Enabled = false;
                break;
            case "texture destroyed":
                // The material still refers to the texture after this. DestroyImmediate takes
                // effect at once, so the very next frame has to cope with it.
                EngineObject.DestroyImmediate(texture!);
                break;
        }

        var after = window.Host.StepAndCapture();
        Assert.True(Near(after.GetPixel(Mid, Mid), expected), $"after {change}: {Describe(after.GetPixel(Mid, Mid))}");
    }

    /// <summary>
    /// Four blue cubes each miss the view on a different side, so the count of 2 is the red and the
    /// green cube. The green one rules out a test by centre alone: with an edge of 10 its left side
    /// lies at 6.5 − 5 = 1.5, while the view at distance 4 reaches about 2.3 to each side.
    /// </summary>
    [Fact]
    public void Objects_outside_the_view_are_left_out_and_one_reaching_into_it_is_drawn()
    {
        var frame = window.Load(() =>
        {
            Camera();
            Cube(new Vector3(0, 0, 3), Color.Red, size: 0.5f);
            Cube(new Vector3(0, 0, -3), Color.Blue); // behind the camera
            Cube(new Vector3(-40, 0, 3), Color.Blue); // far to the left
            Cube(new Vector3(0, 40, 3), Color.Blue); // far above
            Cube(new Vector3(0, 0, 2000), Color.Blue, size: 10f); // beyond the far plane
            // Its centre is well off to the right, but its left side reaches into the view.
            Cube(new Vector3(6.5f, 0, 4), Color.Green, size: 10f);
        });

        Assert.Equal(2, window.Renderer.Stats.Objects);
        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Red), Describe(frame.GetPixel(Mid, Mid)));
        // Ten pixels in from the right edge, where the green cube's near side comes into view
        // beside the small red one.
        var right = frame.GetPixel(WindowFixture.Size - 10, Mid);
        Assert.True(Near(right, Color.Green), Describe(right));
    }

    [Fact]
    public void A_renderer_met_after_another_was_destroyed_is_drawn_where_and_as_it_is()
    {
        MeshRenderer? red = null;
        window.Load(() =>
        {
            Camera();
            red = Cube(new Vector3(0, 0, 3), Color.Red, size: 0.5f);
            Cube(new Vector3(-1.2f, 0, 3), Color.Green, size: 0.5f);
        });
        EngineObject.DestroyImmediate(red!.GameObject);
        // This frame is drawn without the red cube and before the new one exists, so the list has
        // let the entry go by the time the blue cube arrives.
        window.Host.StepAndCapture();

        // The list lets go of the destroyed cube's entry; the new cube may be given it, and must not show the old one.
        Cube(new Vector3(1.2f, 0, 3), Color.Blue, size: 0.5f);
        var frame = window.Host.StepAndCapture();

        Assert.Equal(2, window.Renderer.Stats.Objects);
        Assert.True(Near(frame.GetPixel(Mid, Mid), Background), Describe(frame.GetPixel(Mid, Mid)));
        // 1.2 to the side at a distance of 3, in a view 60 degrees wide.
        var aside = (int)(Mid * 1.2f / (3f * MathF.Tan(MathF.PI / 6f)));
        // The offset is 1.2 / 1.73, about 0.69 of the half width, so both cubes lie clear of the
        // middle and inside the picture.
        var left = frame.GetPixel(Mid - aside, Mid);
        var right = frame.GetPixel(Mid + aside, Mid);
        Assert.True(Near(left, Color.Green), Describe(left));
        Assert.True(Near(right, Color.Blue), Describe(right));
    }

    [Fact]
    public void An_object_left_out_is_drawn_once_the_camera_turns_to_it()
    {
        Camera? camera = null;
        window.Load(() =>
        {
            camera = Camera();
            Cube(new Vector3(30, 0, 0), Color.Red);
        });
        // The cube is square to the side of the camera's direction, so nothing is drawn at first.
        Assert.Equal(0, window.Renderer.Stats.Objects);

        // Only the camera turns. Being left out must be decided again for each view and not
        // remembered with the object.
        camera!.Transform.LookAt(new Vector3(30, 0, 0));
        var frame = window.Host.StepAndCapture();

        Assert.Equal(1, window.Renderer.Stats.Objects);
        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Red), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void A_mesh_whose_vertices_change_every_frame_keeps_its_draw_items_and_is_seen_where_its_vertices_are()
    {
        Mesh? mesh = null;
        window.Load(() =>
        {
            Camera();
            mesh = Cube(new Vector3(0, 0, 3), Color.Red).GetComponent<MeshFilter>()!.SharedMesh;
            Cube(new Vector3(1, 0, 3), Color.Blue);
        });
        // A copy of the first vertices. Each frame scales from it, so the factors are 1.1, 1.2 and
        // 1.3 and do not build up.
        var start = mesh!.VertexData.ToArray();

        for (var frame = 1; frame <= 3; frame++)
        {
            // A deformed copy changes its data every frame: nothing the draw items are made from.
            mesh.SetVertices(start.Select(v => v * (1f + 0.1f * frame)).ToArray());
            var drawn = window.Host.StepAndCapture();
            // New vertices alone must not have the items made again; the colour check below shows
            // that the cube is still drawn.
            Assert.Equal(0, window.Renderer.Stats.ItemRebuilds);
            Assert.True(Near(drawn.GetPixel(Mid, Mid), Color.Red), Describe(drawn.GetPixel(Mid, Mid)));
        }

        // Its vertices leave the view: the box round them is read again and the object left out.
        mesh.SetVertices(start.Select(v => v + new Vector3(40f, 0f, 0f)).ToArray());
        // The red cube is now 40 units aside, and the one object counted is the blue cube. Leaving
        // an object out is no reason to rebuild the items either.
        window.Host.StepAndCapture();
        Assert.Equal(1, window.Renderer.Stats.Objects);
        Assert.Equal(0, window.Renderer.Stats.ItemRebuilds);
    }

    [Fact]
    public void Instance_data_is_uploaded_only_when_something_drawn_moved_or_changed()
    {
        MeshRenderer? cube = null;
        window.Load(() =>
        {
            Camera();
            cube = Cube(new Vector3(0, 0, 3), Color.Red);
            Cube(new Vector3(1, 0, 3), Color.Red);
        });
        // The first picture needs its instance data sent, and one upload covers both cubes.
        Assert.Equal(1, window.Renderer.Stats.InstanceUploads);

        window.Host.StepAndCapture();
        // Nothing moved since, so the data already on the GPU must be used again. The counter is
        // back at 0 because it starts afresh each frame.
        Assert.Equal(0, window.Renderer.Stats.InstanceUploads);

        cube!.Transform.Position = new Vector3(-1, 0, 3);
        var frame = window.Host.StepAndCapture();
        Assert.Equal(1, window.Renderer.Stats.InstanceUploads);
        // An upload alone does not prove that the new position arrived, so the pixel 50 to the
        // left is checked for the moved cube.
        Assert.True(Near(frame.GetPixel(Mid - 50, Mid), Color.Red), Describe(frame.GetPixel(Mid - 50, Mid)));
    }

    [Fact]
    public void See_through_objects_of_one_material_between_others_in_depth_share_a_draw_where_nothing_overlaps_them()
    {
        var frame = window.Load(() =>
        {
            // Without perspective the place on screen does not depend on depth, so cubes 0.4 wide
            // and 0.6 apart stay clear of each other at every depth.
            Camera(orthographic: true);
            var red = new Material(ShaderNames.UnlitTransparent) { Color = new Color(1f, 0f, 0f, 0.5f) };
            var blue = new Material(ShaderNames.UnlitTransparent) { Color = new Color(0f, 0f, 1f, 0.5f) };
            var mesh = CubeMesh.Create();
            // A 6 x 6 checkerboard of small cubes, red and blue alternating and every one at its own depth, so
            // that back to front the two materials take turns; none overlaps another on screen.
            for (var row = 0; row < 6; row++)
            {
                for (var column = 0; column < 6; column++)
                {
                    var cube = new GameObject("Cube");
                    // The depth grows by 0.1 with each cube, from 3 to 6.5, so no two share one
                    // and the back to front order is fixed.
                    cube.Transform.Position = new Vector3(-1.5f + column * 0.6f, -1.5f + row * 0.6f, 3f + (row * 6 + column) * 0.1f);
                    cube.Transform.LocalScale = new Vector3(0.4f);
                    cube.AddComponent<MeshFilter>().SharedMesh = mesh;
                    cube.AddComponent<MeshRenderer>().SharedMaterial = (row + column) % 2 == 0 ? red : blue;
                }
            }
        });

        Assert.Equal(36, window.Renderer.Stats.Objects);
        // Taken strictly back to front, the colours would change 30 times, since only the step
        // from one row to the next keeps the colour, and that makes 31 draws. As nothing overlaps,
        // the order does not show and two draws, one for each material, are enough.
        Assert.Equal(2, window.Renderer.Stats.DrawCalls);
        // The bottom-left cube is red over the background, the one beside it blue (a unit is Mid / 2 pixels).
        var redPixel = frame.GetPixel(Mid - (int)(1.5f * Mid / 2f), Mid - (int)(1.5f * Mid / 2f));
        // The second column lies at −1.5 + 0.6 = −0.9 in the same row, and its odd sum of row and
        // column makes it blue.
        var bluePixel = frame.GetPixel(Mid - (int)(0.9f * Mid / 2f), Mid - (int)(1.5f * Mid / 2f));
        Assert.True(Near(redPixel, Color.FromBytes(132, 5, 5), tolerance: 4), Describe(redPixel));
        Assert.True(Near(bluePixel, Color.FromBytes(5, 5, 132), tolerance: 4), Describe(bluePixel));
    }

    /// <summary>
    /// The counterpart of the checkerboard: the two red cubes share mesh and material, but a blue
    /// one lies between them, so joining them would change the blended colour. Three draws are
    /// therefore right.
    /// </summary>
    [Fact]
    public void See_through_objects_that_overlap_keep_their_back_to_front_order_across_materials()
    {
        var frame = window.Load(() =>
        {
            Camera();
            var red = new Material(ShaderNames.UnlitTransparent) { Color = new Color(1f, 0f, 0f, 0.5f) };
            var blue = new Material(ShaderNames.UnlitTransparent) { Color = new Color(0f, 0f, 1f, 0.5f) };
            var mesh = CubeMesh.Create();
            foreach (var (z, material) in new[] { (8f, red), (6f, blue), (4f, red) })
            {
                var cube = new GameObject("Cube");
                cube.Transform.Position = new Vector3(0, 0, z);
                // The scale grows with the distance, so the three cubes look about the same size
                // and cover one another in the middle.
                cube.Transform.LocalScale = new Vector3(z * 0.3f);
                cube.AddComponent<MeshFilter>().SharedMesh = mesh;
                cube.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
        });

        // Red over the background, blue over that, red over that.
        Assert.Equal(3, window.Renderer.Stats.DrawCalls);
        var middle = frame.GetPixel(Mid, Mid);
        // Each layer halves what is behind it and adds half its own 255. Red goes from 132 to 66
        // under the blue and then to about 161, and blue from about 130 to 65 under the last red.
        Assert.True(Near(middle, Color.FromBytes(161, 2, 65), tolerance: 4), Describe(middle));
    }

    /// <summary>
    /// Keys of the switch in the test below. One without a case would leave the list alone, and the
    /// check for one rebuild would fail.
    /// </summary>
    public static TheoryData<string> RegistryChanges => new()
    {
        "added",
        "destroyed",
        "switched off",
        "switched off and on again",
        "material swapped",
        "a merged mesh shared",
        "moved to a layer left out",
        "several at once",
    };

    /// <summary>
    /// Changes the set of renderers after the list has been made, draws one frame, and compares the
    /// kept list item by item with a new one made from the same registry, camera and light. It
    /// catches stale entries that might not show in a pixel.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegistryChanges))]
    public void A_list_kept_across_renderers_coming_and_going_is_the_list_made_afresh(string change)
    {
        Camera? camera = null;
        Light? light = null;
        var shared = new List<MeshRenderer>();
        var own = new List<MeshRenderer>();
        window.Load(() =>
        {
            camera = Camera(cullingMask: ~LayerMask.Of(Layers.Overlay));
            light = new GameObject("Light").AddComponent<Light>();
            var mesh = CubeMesh.Create();
            var red = new Material(ShaderNames.Lit) { Color = Color.Red };
            var glass = new Material(ShaderNames.UnlitTransparent) { Color = new Color(0f, 0f, 1f, 0.5f), RenderQueue = RenderQueue.Transparent };
            // Instanced cubes of one mesh, cubes of meshes of their own (merged), see-through ones between them.
            for (var i = 0; i < 4; i++) shared.Add(Shared(mesh, red, new Vector3(-1.5f + i, 0.8f, 4f + i)));
            var green = new Material(ShaderNames.Lit) { Color = Color.Green };
            // Each of these gets a mesh of its own from CubeMesh.Create, equal in shape but a
            // separate object, so they cannot be instanced together as the first four can.
            for (var i = 0; i < 3; i++) own.Add(Shared(CubeMesh.Create(), green, new Vector3(-1f + i, -0.8f, 5f - i)));
            for (var i = 0; i < 2; i++) Shared(mesh, glass, new Vector3(-0.5f + i, 0f, 3f + i));
        });
        // One more frame before the change, so that the rebuild counted afterwards belongs to the
        // change and not to the loading.
        window.Host.StepAndCapture();

        var registry = window.Host.Runtime.GetService<RenderRegistry>();
        switch (change)
        {
            case "added":
                Shared(shared[0].GetComponent<MeshFilter>()!.SharedMesh!, shared[0].SharedMaterial!, new Vector3(0f, 0f, 6f));
                break;
            case "destroyed":
                // The registry's last renderer takes the destroyed one's place.
                EngineObject.DestroyImmediate(shared[0].GameObject);
                break;
            case "switched off":
                own[1].Enabled = false;
                break;
            case "switched off and on again":
                // The frame in between makes the list drop both renderers, so switching them on
                // has to bring them back in. They belong to different groups, one merged and one
                // instanced.
                own[1].Enabled = false;
                shared[2].Enabled = false;
                window.Host.StepAndCapture();
                own[1].Enabled = true;
                shared[2].Enabled = true;
                break;
            case "material swapped":
                shared[1].SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.Blue };
                break;
            case "a merged mesh shared":
                // A second renderer now uses this mesh, so it is no longer a mesh of one
                // renderer's own, and the first cube's way of batching has to change though nobody
                // touched that cube.
                Shared(own[0].GetComponent<MeshFilter>()!.SharedMesh!, own[0].SharedMaterial!, new Vector3(1.5f, -0.8f, 6f));
                break;
            case "moved to a layer left out":
                // One renderer stays alive but is no longer for this camera, while another goes
                // for good in the same frame.
                own[2].GameObject.Layer = Layers.Overlay;
                EngineObject.DestroyImmediate(own[0].GameObject);
                break;
            case "several at once":
                EngineObject.DestroyImmediate(shared[3].GameObject);
                own[0].Enabled = false;
                // The new cube pairs the mesh of a merged cube with the material of the instanced
                // ones, so it touches both groups at once.
                Shared(own[1].GetComponent<MeshFilter>()!.SharedMesh!, shared[0].SharedMaterial!, new Vector3(0f, 1.5f, 6f));
                // Moves this cube from depth 5 to 8, behind the one at 6, so the order by distance
                // changes along with the set.
                shared[1].Transform.Position += new Vector3(0f, 0f, 3f);
                break;
        }

        window.Host.StepAndCapture();
        // The whole change must be taken in by one rebuild in this one frame, even when several
        // renderers came and went.
        Assert.Equal(1, window.Renderer.Stats.ItemRebuilds);
        var kept = window.Renderer.DrawListOf(camera!)!;
        // Uses the window renderer's own shaders, so that the programs in the two lists are the
        // same objects and can be compared by reference.
        using var fresh = new CameraDrawList(window.Renderer.Shaders);
        // The inputs must match those of the frame just drawn, or the lists would differ for no
        // fault of the kept one. View comes before projection because System.Numerics multiplies
        // row vectors from the left.
        fresh.Update(camera!, registry, light, camera!.ViewMatrix * camera.ProjectionMatrix, batching: true);
        AssertSameList(fresh, kept);
    }

    /// <summary>
    /// Mesh and material are the caller's, so calls with the same pair give cubes that can be
    /// instanced, and a new mesh gives one that cannot.
    /// </summary>
    private static MeshRenderer Shared(Mesh mesh, Material material, Vector3 position)
    {
        var cube = new GameObject("Cube");
        cube.Transform.Position = position;
        cube.Transform.LocalScale = new Vector3(0.4f);
        cube.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The same items in the same order with the same ids, the same draw order, and merge groups alike.</summary>
    private static void AssertSameList(CameraDrawList expected, CameraDrawList actual)
    {
        // With equal lengths settled first, the index of one list is valid in the other.
        Assert.Equal(expected.Items.Length, actual.Items.Length);
        // Pairs each merge group of the new list with the kept list's group first met beside it.
        // The groups are different objects in the two lists and cannot be compared directly, so
        // what must agree is which items belong together.
        var groups = new Dictionary<MergeGroup, MergeGroup>();
        for (var i = 0; i < expected.Items.Length; i++)
        {
            var e = expected.Items[i];
            var a = actual.Items[i];
            var where = $"item {i}";
            Assert.Same(e.Renderer, a.Renderer);
            // The owner is compared by its renderer here and by its values further down, not as an
            // object.
            Assert.Same(e.Owner.Renderer, a.Owner.Renderer);
            Assert.Same(e.Mesh, a.Mesh);
            Assert.Same(e.Material, a.Material);
            Assert.Same(e.Program, a.Program);
            Assert.Same(e.Texture, a.Texture);
            Assert.True(
                (e.Submesh, e.Color, e.Queue, e.SortingOrder, e.MaterialId, e.MeshId, e.Lit, e.OwnUniforms)
                == (a.Submesh, a.Color, a.Queue, a.SortingOrder, a.MaterialId, a.MeshId, a.Lit, a.OwnUniforms),
                where);
            // Distances, matrices and boxes are compared exactly, without tolerance: both lists
            // work them out from the same inputs, so any difference means a stale value.
            Assert.True(
                (e.Owner.FirstItem, e.Owner.ItemCount, e.Owner.InView, e.Owner.Distance, e.Owner.World, e.Owner.LocalMin, e.Owner.LocalMax)
                == (a.Owner.FirstItem, a.Owner.ItemCount, a.Owner.InView, a.Owner.Distance, a.Owner.World, a.Owner.LocalMin, a.Owner.LocalMax),
                where);
            // An item must be merged in both lists or in neither; those not merged have no group
            // to pair.
            Assert.Equal(e.Merge is null, a.Merge is null);
            if (e.Merge is null) continue;
            if (groups.TryGetValue(e.Merge, out var known)) Assert.Same(known, a.Merge);
            else groups[e.Merge] = a.Merge!;
        }

        // Equal items could still be drawn in another sequence, so the draw order is compared by
        // content as well.
        Assert.Equal(expected.Order.ToArray(), actual.Order.ToArray());
    }
}
