using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the board's soft-lit shader makes of vertex colours, texture tiles, the key light and the rim.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class SoftLitTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private const int Mid = WindowFixture.Size / 2;

    [Theory]
    [InlineData(0.2140f, 1f, 128)] // linear 0.214 is display 0.5
    [InlineData(1f, 1f, 255)]
    [InlineData(0.2140f, 0f, 255)] // without the vertex colour the surface is the plain material colour
    public void Vertex_colours_are_read_as_linear_and_shown_in_display_space(float linear, float weight, int expected)
    {
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = Color.White;
            Camera();
            var cube = Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.SoftLit);
            cube.SharedMaterial!.SetFloat(ShaderDefaults.VertexColorWeightProperty, weight);
            var mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
            mesh.SetColors(Enumerable.Repeat(new Color(linear, linear, linear), mesh.VertexCount).ToArray());
        });

        var (r, g, b, _) = frame.GetPixel(Mid, Mid).ToBytes();
        Assert.InRange(r, expected - 3, expected + 3);
        Assert.InRange(g, expected - 3, expected + 3);
        Assert.InRange(b, expected - 3, expected + 3);
    }

    [Theory]
    [InlineData("material")]
    [InlineData("property block")]
    public void A_material_without_vertex_colours_shows_them_once_its_weight_or_a_renderers_own_weight_turns_them_on(string how)
    {
        MeshRenderer? cube = null;
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = Color.White;
            Camera();
            cube = Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.SoftLit);
            cube.SharedMaterial!.SetFloat(ShaderDefaults.VertexColorWeightProperty, 0f);
            var mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
            mesh.SetColors(Enumerable.Repeat(new Color(0.214f, 0.214f, 0.214f), mesh.VertexCount).ToArray());
        });
        Assert.InRange(frame.GetPixel(Mid, Mid).ToBytes().R, 252, 255);

        if (how == "material")
        {
            cube!.SharedMaterial!.SetFloat(ShaderDefaults.VertexColorWeightProperty, 1f);
        }
        else
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat(ShaderDefaults.VertexColorWeightProperty, 1f);
            cube!.SetPropertyBlock(block);
        }

        var (r, g, b, _) = window.Host.StepAndCapture().GetPixel(Mid, Mid).ToBytes();
        Assert.InRange(r, 125, 131);
        Assert.InRange(g, 125, 131);
        Assert.InRange(b, 125, 131);
    }

    [Theory]
    [InlineData(1f, 0.5f + 0.4f)] // facing the light: ambient plus the whole key light
    [InlineData(-1f, 0.5f)] // turned away: the ambient colour alone
    public void The_key_light_adds_to_the_ambient_colour_and_never_takes_a_face_below_it(float lightZ, float expected)
    {
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = new Color(0.5f, 0.5f, 0.5f);
            Camera();
            var light = new GameObject("Light").AddComponent<Light>();
            light.Intensity = 0.4f;
            light.Transform.Rotation = Quat.LookRotation(new Vector3(0, 0, lightZ));
            Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.SoftLit);
        });

        var (r, _, _, _) = frame.GetPixel(Mid, Mid).ToBytes();
        Assert.InRange(r, (int)(expected * 255) - 3, (int)(expected * 255) + 3);
    }

    [Fact]
    public void Tiling_and_offset_pick_one_tile_of_a_texture()
    {
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = Color.White;
            Camera();
            var atlas = new Texture2D(2, 1, "Atlas") { FilterMode = FilterMode.Point };
            atlas.SetPixel(0, 0, Color.Red);
            atlas.SetPixel(1, 0, Color.Green);
            atlas.Apply();
            var material = Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.SoftLit).SharedMaterial!;
            material.MainTexture = atlas;
            material.SetTextureScale(Material.MainTextureProperty, new Vector2(0.5f, 1f));
            material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.5f, 0f));
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Green), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void The_rim_brightens_faces_seen_edge_on_and_leaves_faces_turned_to_the_camera_alone()
    {
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = new Color(0.4f, 0.4f, 0.4f);
            Camera();
            // Turned 60 degrees about y: the face on the left is seen at a glancing angle, the one on the right nearly head-on.
            var cube = Cube(new Vector3(0, 0, 4), Color.White, size: 1.5f, shader: ShaderNames.SoftLit);
            cube.Transform.Rotation = Quat.Euler(0f, 60f, 0f);
            cube.SharedMaterial!.SetFloat(ShaderDefaults.RimStrengthProperty, 1f);
        });

        var (glancing, _, _, _) = frame.GetPixel(Mid - 35, Mid).ToBytes();
        var (facing, _, _, _) = frame.GetPixel(Mid + 20, Mid).ToBytes();
        Assert.True(glancing > facing + 20, $"glancing {glancing}, facing {facing}");
        Assert.InRange(facing, 100, 120);
    }

    [Theory]
    [InlineData(0.12f)]
    [InlineData(0f)]
    public void An_edge_bevel_leans_the_light_over_each_edge_of_the_cells_faces_and_none_leaves_the_face_even(float bevel)
    {
        var frame = window.Load(() =>
        {
            EdgeOnLight();
            var cube = Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.SoftLit);
            cube.SharedMaterial!.SetFloat(ShaderDefaults.EdgeBevelProperty, bevel);
            cube.SharedMaterial!.SetFloat(ShaderDefaults.RimStrengthProperty, 0f);
        });

        var left = Enumerable.Range(0, Mid).First(x => !Near(frame.GetPixel(x, Mid), Background));
        var right = Enumerable.Range(Mid, Mid).Last(x => !Near(frame.GetPixel(x, Mid), Background));
        var (towardLight, middle, awayFromLight) = FaceShades(frame, left, right);
        var described = $"left {towardLight}, middle {middle}, right {awayFromLight}";
        if (bevel > 0f)
        {
            Assert.True(towardLight > middle + 30, described);
            Assert.True(awayFromLight < middle - 30, described);
        }
        else
        {
            Assert.InRange(towardLight, middle - 3, middle + 3);
            Assert.InRange(awayFromLight, middle - 3, middle + 3);
        }
    }

    [Fact]
    public void Each_draw_shows_its_own_materials_values_after_another_material_or_a_renderers_own_override()
    {
        // Three cubes drawn one after another (their sorting orders): the first overrides the bevel of the material
        // it shares with the second, the third has a bevelled material of its own.
        Material? shared = null;
        var frame = window.Load(() =>
        {
            EdgeOnLight();
            var cubes = new[] { -1.1f, 0f, 1.1f }.Select(x => Cube(new Vector3(x, 0, 4), Color.White, size: 0.9f, shader: ShaderNames.SoftLit)).ToArray();
            shared = cubes[0].SharedMaterial!;
            shared.SetFloat(ShaderDefaults.RimStrengthProperty, 0f);
            cubes[1].SharedMaterial = shared;
            var own = new MaterialPropertyBlock();
            own.SetFloat(ShaderDefaults.EdgeBevelProperty, 0.12f);
            cubes[0].SetPropertyBlock(own);
            cubes[2].SharedMaterial!.SetFloat(ShaderDefaults.EdgeBevelProperty, 0.12f);
            cubes[2].SharedMaterial!.SetFloat(ShaderDefaults.RimStrengthProperty, 0f);
            for (var i = 0; i < 3; i++) cubes[i].SortingOrder = i;
        });

        Assert.Equal([true, false, true], Bevelled(frame));

        // A change to the material between frames shows in the next.
        shared!.SetFloat(ShaderDefaults.EdgeBevelProperty, 0.12f);
        Assert.Equal([true, true, true], Bevelled(window.Host.StepAndCapture()));
    }

    /// <summary>For each of three cubes across the middle row, whether its face is lit unevenly toward its edges.</summary>
    private static bool[] Bevelled(Engine.Desktop.FrameCapture frame)
    {
        var result = new bool[3];
        var cube = 0;
        var x = 0;
        while (cube < 3 && x < WindowFixture.Size)
        {
            while (x < WindowFixture.Size && Near(frame.GetPixel(x, Mid), Background)) x++;
            var left = x;
            while (x < WindowFixture.Size && !Near(frame.GetPixel(x, Mid), Background)) x++;
            var (edge, middle, _) = FaceShades(frame, left, x - 1);
            result[cube++] = Math.Abs(edge - middle) > 15;
        }

        return result;
    }

    /// <summary>A dim ambient, the camera, and a light running left to right across the faces turned to the camera, so it meets them edge-on.</summary>
    private static void EdgeOnLight()
    {
        RenderSettings.Current.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        Camera();
        var light = new GameObject("Light").AddComponent<Light>();
        light.Intensity = 0.6f;
        light.Transform.Rotation = Quat.LookRotation(Vector3.UnitX);
    }

    /// <summary>The red of a face spanning <paramref name="left"/> to <paramref name="right"/> on the middle row: nine tenths of the way out toward the light, in its middle, and as far out away from it.</summary>
    private static (int TowardLight, int Middle, int AwayFromLight) FaceShades(Engine.Desktop.FrameCapture frame, int left, int right)
    {
        var reach = (int)((right - left) * 0.45f);
        var centre = (left + right) / 2;
        return (frame.GetPixel(centre - reach, Mid).ToBytes().R, frame.GetPixel(centre, Mid).ToBytes().R, frame.GetPixel(centre + reach, Mid).ToBytes().R);
    }
}
