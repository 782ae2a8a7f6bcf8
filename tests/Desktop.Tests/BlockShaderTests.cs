/*
 * Each test loads a scene through the shared window fixture, with one cube built by Block, and
 * judges the shader by reading pixels at and around the middle of the captured frame. Block fixes
 * the lighting and the camera, then hands the cube's material to the test's callback, which sets
 * the values under test. Colours are compared with a small tolerance, since they come back from a
 * rendered frame.
 */
using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the special blocks' shader makes of its named values: base colour, fill, highlight, cracks, and the per-slot blocks.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class BlockShaderTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// The middle of the square frame, where the cube stands, so samples near it land on the block
    /// and not on the background.
    /// </summary>
    private const int Mid = WindowFixture.Size / 2;

    /// <summary>
    /// The callback runs after the common set-up, so a test can override anything set here, the rim
    /// included. The cube is returned for tests that need its renderer as well as its material.
    /// </summary>
    private static MeshRenderer Block(Action<Material> setUp)
    {
        // White ambient light and a rim strength of zero keep lighting from tinting the face, so
        // the expected colours can be the material's own.
        RenderSettings.Current.AmbientColor = Color.White;
        Camera();
        var cube = Cube(new Vector3(0, 0, 3), Color.White, shader: ShaderNames.Block);
        cube.SharedMaterial!.SetFloat(ShaderDefaults.RimStrengthProperty, 0f);
        setUp(cube.SharedMaterial);
        return cube;
    }

    /// <summary>
    /// The names pick the branches in the test below. "base" matches none of them, so it shows the
    /// material with only its two colours set.
    /// </summary>
    public static TheoryData<string, Color> Looks => new()
    {
        { "base", Color.FromBytes(200, 40, 40) },
        { "filled", Color.FromBytes(40, 200, 40) },
        { "half filled below the middle", Color.FromBytes(40, 200, 40) },
        { "highlighted", Color.White },
        { "value shifted", Color.FromBytes(100, 20, 20) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_block_shader_draws_its_base_colour_fill_highlight_and_shifts_by_name(string look, Color expected)
    {
        // Both colours are set in every case, so "base" also proves that the fill colour stays
        // hidden until a fill amount is given.
        var frame = window.Load(() => Block(material =>
        {
            material.SetColor(ShaderDefaults.BaseColorProperty, Color.FromBytes(200, 40, 40));
            material.SetColor(ShaderDefaults.FillColorProperty, Color.FromBytes(40, 200, 40));
            if (look == "filled") material.SetFloat(ShaderDefaults.FillProperty, 1f);
            // At 0.75 the fill line lies above the sampled middle, which must then show the fill;
            // at 0.5 the line would run right by the sample.
            if (look == "half filled below the middle") material.SetFloat(ShaderDefaults.FillProperty, 0.75f);
            if (look == "highlighted") material.SetFloat(ShaderDefaults.HighlightProperty, 1f);
            // A shift of 0.5 halves the brightness: (200, 40, 40) becomes the expected (100, 20,
            // 20).
            if (look == "value shifted") material.SetFloat(ShaderDefaults.BaseColorShiftValueProperty, 0.5f);
        }));

        var pixel = frame.GetPixel(Mid, Mid);
        Assert.True(Near(pixel, expected, 6), $"{look}: {Describe(pixel)}");
    }

    [Fact]
    public void The_fill_line_runs_across_the_block_at_its_share_of_the_height()
    {
        var frame = window.Load(() => Block(material =>
        {
            material.SetColor(ShaderDefaults.BaseColorProperty, Color.FromBytes(200, 40, 40));
            material.SetColor(ShaderDefaults.FillColorProperty, Color.FromBytes(40, 200, 40));
            material.SetFloat(ShaderDefaults.FillProperty, 0.5f);
        }));

        // The frame's rows count from the bottom: below the middle the fill shows, above it the base.
        Assert.True(Near(frame.GetPixel(Mid, Mid + 20), Color.FromBytes(200, 40, 40), 6), Describe(frame.GetPixel(Mid, Mid + 20)));
        // Both samples keep 20 pixels away from the line, so its exact row and any blending there
        // do not matter.
        Assert.True(Near(frame.GetPixel(Mid, Mid - 20), Color.FromBytes(40, 200, 40), 6), Describe(frame.GetPixel(Mid, Mid - 20)));
    }

    [Fact]
    public void Cracks_darken_part_of_a_damaged_block_and_none_of_a_whole_one()
    {
        // Samples every second pixel of a 60 by 60 square round the middle, 900 in all, and counts
        // the dark ones.
        int Dark(float damage)
        {
            var frame = window.Load(() => Block(material =>
            {
                material.SetColor(ShaderDefaults.BaseColorProperty, Color.White);
                material.SetFloat(ShaderDefaults.DamageProperty, damage);
            }));
            var dark = 0;
            for (var y = Mid - 30; y < Mid + 30; y += 2)
            {
                for (var x = Mid - 30; x < Mid + 30; x += 2)
                {
                    // The block is white, so red alone tells: an undamaged face reads near 1, and
                    // anything under 0.6 counts as crack.
                    if (frame.GetPixel(x, y).R < 0.6f) dark++;
                }
            }

            return dark;
        }

        Assert.Equal(0, Dark(0f));
        // More than 20 of the 900 samples, a little over two in a hundred, so a few stray dark
        // pixels do not pass for cracks.
        Assert.True(Dark(1f) > 20, "a spent block is crossed by cracks");
    }

    [Fact]
    public void A_slot_block_colours_its_own_submesh_only()
    {
        var frame = window.Load(() =>
        {
            // The shared material stays white, so blue in the middle can only come from the
            // property block set for slot 0.
            var cube = Block(material => material.SetColor(ShaderDefaults.BaseColorProperty, Color.White));
            var left = new MaterialPropertyBlock();
            left.SetColor(ShaderDefaults.BaseColorProperty, Color.FromBytes(40, 40, 200));
            cube.SetPropertyBlock(left, 0);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.FromBytes(40, 40, 200), 6), Describe(frame.GetPixel(Mid, Mid)));
    }
}
