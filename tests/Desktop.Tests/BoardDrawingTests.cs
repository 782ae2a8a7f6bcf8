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
[Collection(ProcessWindowCollection.Name)]
public sealed class BoardDrawingTests(WindowFixture window) : IClassFixture<WindowFixture>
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

    [Fact]
    public void A_still_board_looks_the_same_merged_in_chunks_as_drawn_voxel_by_voxel()
    {
        ChunkedBatch? batch = null;
        var merged = window.Load(() =>
        {
            RenderSettings.Current.AmbientColor = EnvironmentArt.Ambient;
            EnvironmentArt.KeyLight();
            // One chunk holds the whole block (cells 0 to 6), its centre in the middle of the view.
            var turn = Quat.Euler(-25f, 35f, 10f);
            var camera = Camera(position: Vector3.Transform(new Vector3(3f, 2f, 1.5f), turn) + new Vector3(0f, 0f, -10f), orthographic: true);
            camera.OrthographicSize = 4.5f;
            var board = new GameObject("Board");
            board.Transform.LocalRotation = turn;
            batch = board.AddComponent<ChunkedBatch>();
            var template = VoxelArt.Template();
            var size = new Vector3Int(7, 5, 4);
            for (var x = 0; x < size.X; x++)
            for (var y = 0; y < size.Y; y++)
            for (var z = 0; z < size.Z; z++)
            {
                var voxel = template.Instantiate<VoxelController>();
                voxel.Transform.SetParent(board.Transform, worldPositionStays: false);
                BoardPlacement.PlaceInCell(voxel.Transform, new Vector3Int(x, y, z));
                voxel.UpdateColor(Row[(x + 2 * y) % Row.Length]);
                var inside = x > 0 && y > 0 && z > 0 && x < size.X - 1 && y < size.Y - 1 && z < size.Z - 1;
                voxel.GameObject.SetActive(!inside);
                batch.Add((MeshRenderer)voxel.targetableRenderer!, () => true);
            }
        });
        Assert.True(batch!.TriangleCount > 0);
        Assert.True(window.Renderer.Stats.DrawCalls <= Row.Distinct().Count());

        EngineObject.DestroyImmediate(batch);
        var separate = window.Host.StepAndCapture();

        // Neighbouring voxels share their edges exactly, so a pixel whose centre lies on such an edge may go to either
        // of the faces that meet there, as the rounding of each way of placing the corners falls (drawn one by one, a
        // voxel's face against its neighbour is drawn too, and can take an edge pixel). Such a pixel lies on an edge
        // of the picture; a face drawn wrong or left out would change pixels away from any edge.
        var differing = new List<string>();
        var onEdges = 0;
        for (var y = 1; y < merged.Height - 1; y++)
        for (var x = 1; x < merged.Width - 1; x++)
        {
            var pixel = separate.GetPixel(x, y);
            if (Near(merged.GetPixel(x, y), pixel, tolerance: 2)) continue;
            var edge = false;
            for (var dy = -1; dy <= 1 && !edge; dy++)
            for (var dx = -1; dx <= 1 && !edge; dx++)
                edge = !Near(pixel, separate.GetPixel(x + dx, y + dy), tolerance: 8);
            if (edge) onEdges++;
            else differing.Add($"({x}, {y}): {Describe(merged.GetPixel(x, y))} against {Describe(pixel)}");
        }

        Assert.InRange(onEdges, 0, 12);
        Assert.Empty(differing);
    }
}
