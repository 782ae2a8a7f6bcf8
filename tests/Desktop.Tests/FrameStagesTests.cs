using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the window's host reports of each frame it draws: its draw calls, triangles and glyphs.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class FrameStagesTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    [Fact]
    public void A_frame_counts_its_3D_calls_and_triangles_and_its_glyphs_and_a_UI_call_per_run_of_one_font_raster()
    {
        window.Load(() =>
        {
            Camera();
            var shared = new Material(ShaderNames.Unlit) { Color = Color.White };
            var mesh = CubeMesh.Create();
            for (var i = 0; i < 3; i++)
            {
                var cube = new GameObject("Shared cube");
                cube.Transform.Position = new Vector3(i - 1.5f, 0.6f, 6f);
                cube.Transform.LocalScale = new Vector3(0.5f);
                cube.AddComponent<MeshFilter>().SharedMesh = mesh;
                cube.AddComponent<MeshRenderer>().SharedMaterial = shared;
            }

            Cube(new Vector3(0f, -0.8f, 6f), Color.Red, 0.5f);
            // Three labels whose middle one is of another size, so another font raster: three runs of glyphs.
            Label("AB", 20f, 40f, 200f, shadow: true);
            Label("CD E", 34f, 40f, 140f, shadow: false);
            Label("F", 20f, 40f, 80f, shadow: false);
        });

        var frame = window.Host.LastFrame;
        Assert.Equal(2, frame.DrawCalls);
        Assert.Equal(4 * 12, frame.Triangles);
        // The shadow copies count: 2 + 2 + 3 + 1, spaces left out.
        Assert.Equal(8, frame.Glyphs);
        Assert.Equal(3, frame.UiDrawCalls);
    }

    private static void Label(string text, float size, float x, float y, bool shadow)
    {
        var label = new GameObject("Label " + text).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAlignment.Left;
        label.ScreenPosition = new Vector2(x, y);
        if (shadow) label.ShadowColor = Color.Black;
    }
}
