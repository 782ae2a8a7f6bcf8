/*
 * Tests the registry that lists what can be drawn, along with the bounds, layers and mesh
 * instances that drawing relies on. Renderers, lights and cameras enter the registry when enabled
 * and leave when disabled, deactivated or destroyed, and RendererVersion rises when the renderer
 * list changes. Cube builds a renderer from a given mesh and material, so tests control which
 * references are shared. The registry is the fixture's own service, and Host.Step advances a frame
 * where a change may need one.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : EngineFixture
{
    private RenderRegistry Registry => Runtime.GetService<RenderRegistry>();

    private static MeshRenderer Cube(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        // The mesh is set on the filter; the renderer's RenderMesh reads it from there.
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Two opposite corners are enough to give a unit box for the bounds, and no test here needs
    /// triangles.
    /// </summary>
    private static Mesh UnitCubeCorners()
    {
        var mesh = new Mesh("Cube");
        mesh.SetVertices(new[] { new Vector3(-0.5f), new Vector3(0.5f) });
        return mesh;
    }

    [Fact]
    public void Renderers_lights_and_cameras_are_listed_only_while_enabled()
    {
        var material = new Material();
        var mesh = UnitCubeCorners();
        var a = Cube("A", mesh, material);
        var b = Cube("B", mesh, material);
        var c = Cube("C", mesh, material);
        var light = new GameObject("Sun").AddComponent<Light>();
        Assert.Equal(new Renderer[] { a, b, c }, Registry.Renderers);
        Assert.Equal(new[] { light }, Registry.Lights);

        var version = Registry.RendererVersion;
        a.Enabled = false;
        Assert.True(Registry.RendererVersion > version);
        // Compared as a set, so the order of the list after a removal is left open.
        Assert.Equal(new HashSet<Renderer> { b, c }, Registry.Renderers.ToHashSet());

        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        light.GameObject.SetActive(false);
        // The checks come after a frame step, so the deactivations and the destroy need only show
        // by then.
        Host.Step();
        Assert.Empty(Registry.Renderers);
        Assert.Empty(Registry.Lights);

        a.Enabled = true;
        b.GameObject.SetActive(true);
        Assert.Equal(new HashSet<Renderer> { a, b }, Registry.Renderers.ToHashSet());
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_material_group_into_one_batch_by_reference()
    {
        var mesh = UnitCubeCorners();
        var red = new Material { Color = Color.Red };
        var blue = new Material { Color = Color.Blue };
        for (var i = 0; i < 6; i++) Cube("R" + i, mesh, red);
        for (var i = 0; i < 4; i++) Cube("B" + i, mesh, blue);
        var edited = Cube("Edited", mesh, red);
        // Reading Material gives this renderer its own copy, so it leaves the red group. That
        // makes groups of 6 red, 4 blue and 1 edited.
        edited.Material!.Color = Color.Green;

        var batches = Registry.Renderers
            .GroupBy(r => (r.RenderMesh, r.SharedMaterial))
            .Select(g => g.Count())
            .OrderBy(n => n)
            .ToArray();

        Assert.Equal(new[] { 1, 4, 6 }, batches);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_an_instance_mesh_stays_apart()
    {
        var mesh = UnitCubeCorners();
        var renderer = Cube("A", mesh, new Material());
        renderer.Transform.Position = new Vector3(10f, 0f, 0f);
        renderer.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // Scaling makes the box 2 long in X, and the quarter turn about Y swings that side onto Z,
        // giving a size of (1, 1, 2). The check allows a small error because the rotation is not
        // exact in floats.
        renderer.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var bounds = renderer.Bounds;
        Assert.Equal(new Vector3(10f, 0f, 0f), bounds.Center);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), bounds.Size) < 1e-4f, bounds.ToString());

        var filter = renderer.GetComponent<MeshFilter>()!;
        // The first read of Mesh gives the filter its own instance, which the renderer then draws.
        // A second read returns the same one.
        var own = filter.Mesh;
        Assert.NotSame(mesh, own);
        Assert.Same(own, renderer.RenderMesh);
        Assert.Same(own, filter.Mesh);
    }

    [Fact]
    public void Layer_names_masks_and_indices_agree()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(Layers.RenderAboveUI, LayerMask.NameToLayer("RenderAboveUI"));
        Assert.Equal("Board", LayerMask.LayerToName(Layers.Board));
        Assert.Equal((1 << Layers.UI) | (1 << Layers.Overlay), LayerMask.GetMask("UI", "Overlay"));
        Assert.True(((LayerMask)LayerMask.GetMask("Board")).Contains(Layers.Board));

        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name adds no bit, so the mask holds UI alone. The lookup gives -1, which must
        // not be used as a shift count.
        Assert.Equal(1 << Layers.UI, LayerMask.GetMask("UI", "Nope"));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("Nope"));
    }

    [Fact]
    public void Bounds_encapsulate_contain_and_meet_rays()
    {
        // Centre and size, so the box runs from -0.5 to 0.5. Taking in (2, 0, 0) moves only the
        // maximum X.
        var b = new Bounds(Vector3.Zero, Vector3.One);
        b.Encapsulate(new Vector3(2f, 0f, 0f));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), b.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), b.Max);
        // Points on a face count as inside; 2.01 is just past the face at X = 2.
        Assert.True(b.Contains(new Vector3(2f, 0.5f, 0f)));
        Assert.False(b.Contains(new Vector3(2.01f, 0f, 0f)));

        Assert.True(b.IntersectRay(new Ray(new Vector3(-10f, 0f, 0f), Vector3.UnitX), out var distance));
        // From x = -10 to the near face at -0.5 is 9.5. A ray that starts inside the box reports
        // 0.
        Assert.Equal(9.5f, distance, 4);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY), out distance));
        Assert.Equal(0f, distance);
        // The first ray points away from the box, and the second passes over it at y = 2, above
        // the top at 0.5.
        Assert.False(b.IntersectRay(new Ray(new Vector3(-10f, 0f, 0f), -Vector3.UnitX)));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-10f, 2f, 0f), Vector3.UnitX)));
    }
}
