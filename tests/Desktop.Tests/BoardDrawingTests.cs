using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The board's voxels on screen: in their palette colours, one batched draw per colour, staying right as voxels change.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardDrawingTests(WindowFixture window)
{
    private const int Mid = WindowFixture.Size / 2;
    private static readonly ColorType[] Row = [ColorType.Red, ColorType.Red, ColorType.Red, ColorType.Blue, ColorType.Blue, ColorType.Yellow];

    [Fact]
    public void Voxels_show_their_palette_colours_in_one_draw_per_colour_and_follow_a_change_of_colour()
    {
        var voxels = new List<VoxelController>();
        var frame = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = Color.White;
            Camera(orthographic: true).OrthographicSize = 1.2f * Row.Length / 2f;
            var template = VoxelArt.Template();
            for (var i = 0; i < Row.Length; i++)
            {
                var voxel = template.Instantiate<VoxelController>();
                voxel.Transform.Position = new Vector3((i - (Row.Length - 1) / 2f) * 1.2f, 0f, 5f);
                voxel.UpdateColor(Row[i]);
                voxels.Add(voxel);
            }
        });

        Assert.Equal(3, window.Renderer.Stats.DrawCalls);
        Assert.Equal(Row.Length, window.Renderer.Stats.Objects);
        for (var i = 0; i < Row.Length; i++) AssertShows(frame, i, PaletteArt.ColorOf(Row[i]));

        voxels[1].UpdateColor(ColorType.Yellow);
        voxels[4].GameObject.SetActive(false);
        frame = window.Host.StepAndCapture();

        Assert.Equal(3, window.Renderer.Stats.DrawCalls);
        Assert.Equal(Row.Length - 1, window.Renderer.Stats.Objects);
        AssertShows(frame, 1, PaletteArt.ColorOf(ColorType.Yellow));
        AssertShows(frame, 4, Background);
        AssertShows(frame, 0, PaletteArt.ColorOf(ColorType.Red));
    }

    private static void AssertShows(FrameCapture frame, int index, Color expected)
    {
        var x = Mid + (int)((index - (Row.Length - 1) / 2f) * WindowFixture.Size / Row.Length);
        var actual = frame.GetPixel(x, Mid);
        Assert.True(Near(actual, expected, tolerance: 6), $"voxel {index}: {Describe(actual)}, expected {Describe(expected)}");
    }
}
