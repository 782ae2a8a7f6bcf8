using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The UI's triangles reach the GPU from a vertex buffer of the 2D stage's own, in runs beside rlgl's batch (which
/// still draws texts without the atlas, carets and world labels): what is drawn over what must stay as the draw list
/// says across the two, and a frame of more vertices than one run's 16-bit numbers reach must still draw whole.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class UiVertexRunTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private const float Size = WindowFixture.Size;

    /// <summary>A grid of quads over the graphic's rectangle in its colour, with one triangle pointing past its vertices when asked.</summary>
    private sealed class Grid : Graphic
    {
        public int Columns { get; set; } = 1;

        public int Rows { get; set; } = 1;

        public bool PointsPastItsVertices { get; set; }

        protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
        {
            var cell = new Vector2(rect.Width / Columns, rect.Height / Rows);
            for (var row = 0; row < Rows; row++)
            {
                for (var column = 0; column < Columns; column++)
                {
                    var min = rect.Min + cell * new Vector2(column, row);
                    mesh.AddQuad(min, min + cell, Vector2.Zero, Vector2.One, Color);
                }
            }

            if (PointsPastItsVertices) mesh.AddTriangle(0, 1, mesh.Vertices.Count);
        }
    }

    private static RectTransform Canvas()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(Size, Size);
        return canvas;
    }

    /// <summary>A box of the canvas by its bottom-left corner and size, in window pixels.</summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float width, float height)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x + width / 2f - Size / 2f, y + height / 2f - Size / 2f);
        return rt;
    }

    [Fact]
    public void A_text_drawn_through_rlgl_between_two_images_stays_between_them()
    {
        window.Host.Ui.UsesAtlas = false;
        try
        {
            var frame = window.Load(() =>
            {
                var canvas = Canvas();
                // Short of the whole screen: a cover of it would be drawn apart from the rest.
                Box("Back", canvas, 0f, 0f, Size, Size - 20f).GameObject.AddComponent<Image>().Color = Color.FromBytes(20, 30, 120);
                var text = Box("Text", canvas, 0f, 20f, Size, 200f).GameObject.AddComponent<Text>();
                text.FontSize = 90f;
                text.Color = Color.White;
                text.Alignment = TextAnchor.MiddleCenter;
                text.Value = "HHH";
                Box("Cover", canvas, Size / 2f, 0f, Size / 2f, Size).GameObject.AddComponent<Image>().Color = Color.FromBytes(30, 200, 60);
            });

            var (leftWhite, rightGreen, right) = (0, 0, 0);
            for (var y = 0; y < frame.Height; y++)
            {
                for (var x = 0; x < frame.Width; x++)
                {
                    var c = frame.GetPixel(x, y);
                    if (x < Size / 2f - 2f) leftWhite += c.R > 0.9f && c.G > 0.9f && c.B > 0.9f ? 1 : 0;
                    if (x < Size / 2f + 2f) continue;
                    right++;
                    rightGreen += SceneKit.Near(c, Color.FromBytes(30, 200, 60)) ? 1 : 0;
                }
            }

            Assert.True(leftWhite > 200, $"the text shows over the back image on {leftWhite} pixels only");
            foreach (var (x, y) in new[] { (4, 4), (4, 215), (60, 4) }) Assert.True(SceneKit.Near(frame.GetPixel(x, y), Color.FromBytes(20, 30, 120)), $"the back image at {x}, {y}: {SceneKit.Describe(frame.GetPixel(x, y))}");
            Assert.Equal(right, rightGreen);
            Assert.Empty(window.Errors);
        }
        finally
        {
            window.Host.Ui.UsesAtlas = true;
        }
    }

    [Fact]
    public void A_frame_of_more_vertices_than_one_run_numbers_draws_every_graphic()
    {
        // Five bands of 16,000 vertices each, all in the atlas's white patch: 80,000 vertices in one texture.
        Color[] colours = [Color.FromBytes(220, 40, 40), Color.FromBytes(40, 200, 60), Color.FromBytes(40, 80, 220), Color.FromBytes(230, 200, 40), Color.FromBytes(200, 60, 200)];
        const float band = Size / 5f;
        var frame = window.Load(() =>
        {
            var canvas = Canvas();
            for (var i = 0; i < colours.Length; i++)
            {
                var grid = Box("Band " + i, canvas, i * band, 0f, band, Size).GameObject.AddComponent<Grid>();
                (grid.Columns, grid.Rows, grid.Color) = (40, 100, colours[i]);
            }
        });

        for (var i = 0; i < colours.Length; i++)
        {
            for (var y = 10; y < Size; y += 50)
            {
                var c = frame.GetPixel((int)(i * band + band / 2f), y);
                Assert.True(SceneKit.Near(c, colours[i]), $"band {i} at y {y}: {SceneKit.Describe(c)}");
            }
        }

        Assert.Empty(window.Errors);
    }

    [Fact]
    public void A_mesh_with_a_triangle_past_its_vertices_is_left_out_with_an_error_and_the_rest_drawn()
    {
        var frame = window.Load(() =>
        {
            var canvas = Canvas();
            Box("Good", canvas, 0f, 0f, Size / 2f, Size).GameObject.AddComponent<Image>().Color = Color.FromBytes(220, 40, 40);
            var bad = Box("Bad", canvas, Size / 2f, 0f, Size / 2f, Size).GameObject.AddComponent<Grid>();
            (bad.Color, bad.PointsPastItsVertices) = (Color.FromBytes(40, 200, 60), true);
            Box("After", canvas, 0f, Size / 2f, Size, Size / 4f).GameObject.AddComponent<Image>().Color = Color.FromBytes(40, 80, 220);
        });

        Assert.True(SceneKit.Near(frame.GetPixel(60, 60), Color.FromBytes(220, 40, 40)));
        Assert.True(SceneKit.Near(frame.GetPixel(180, 60), SceneKit.Background) || frame.GetPixel(180, 60).G < 0.2f, SceneKit.Describe(frame.GetPixel(180, 60)));
        Assert.True(SceneKit.Near(frame.GetPixel(180, 150), Color.FromBytes(40, 80, 220)));
        Assert.Contains(window.Errors, e => e.Contains("Bad", StringComparison.Ordinal));
    }
}
