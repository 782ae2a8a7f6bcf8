/*
 * Checks that the UI renderer frees the copies it makes of textures and skips glyphs outside the
 * view. Each test builds a scene through the fixture's Load, then compares the renderer's
 * counters, and in places the captured pixels, with what the scene should leave. The window and
 * its renderer outlive a single test, so a count can include earlier work.
 */
using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>What the UI drawing keeps between frames, read back from the window's UI renderer.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class UiDrawingTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    [Fact]
    public void A_grey_copy_of_a_texture_is_let_go_when_the_texture_is_destroyed()
    {
        Texture2D? texture = null;
        var frame = window.Load(() =>
        {
            Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var picture = RectTransform.Create("Picture", canvas);
            picture.SizeDelta = new Vector2(100f, 100f);
            texture = new Texture2D(4, 4, "Red");
            texture.SetPixels(Enumerable.Repeat(Color.Red, 16).ToArray());
            texture.Apply();
            var image = picture.GameObject.AddComponent<RawImage>();
            image.Texture = texture;
            image.Material = new Material(ShaderNames.Grayscale, "UI Grey");
        });

        // The picture is 100 wide and centred on the canvas, so the window's central pixel lies
        // inside it.
        var middle = frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2);
        // Pure red turned grey by the usual luma weight of 0.299 is 0.299 × 255, about 76, in each
        // channel; an unconverted picture would still read red here.
        Assert.True(Near(middle, Color.FromBytes(76, 76, 76)), Describe(middle));
        Assert.Equal(1, window.Host.Ui.GreyCopyCount);

        EngineObject.DestroyImmediate(texture);
        // No frame is stepped after the destroy, so the copy has to go with the texture itself and
        // not at some later frame's clean-up.
        Assert.Equal(0, window.Host.Ui.GreyCopyCount);
    }

    /// <summary>A small picture is copied into the UI's shared atlas pages; a wide one keeps a GPU texture of its own.</summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(300, false)]
    public void The_gpu_copy_of_a_texture_nothing_holds_any_more_is_freed(int width, bool inAtlas)
    {
        // Picks the counter by where the picture is expected to land: 4 pixels wide goes to the
        // atlas, 300 to a texture of its own.
        int Held() => inAtlas ? window.Host.Ui.AtlasPictures : window.Renderer.Textures.Count;

        RawImage? image = null;
        window.Load(() =>
        {
            Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var picture = RectTransform.Create("Picture", canvas);
            picture.SizeDelta = new Vector2(100f, 100f);
            image = picture.GameObject.AddComponent<RawImage>();
        });

        // Taken after the scene's first frame, with the image still empty, so whatever the
        // renderer already holds is left out of the comparison.
        var before = Held();
        var shown = ShowPainted(image!, width);
        // The copy is made when the image is drawn, so a frame must pass before the count rises.
        window.Host.Step();
        Assert.Equal(before + 1, Held());

        // Dropped without a destroy: only the engine's references end, as when a painted sprite's screen goes.
        image!.Texture = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Proves that nothing, the renderer included, still keeps the texture alive; without this
        // a failing count below could not be told from a texture still in use.
        Assert.False(shown.TryGetTarget(out _));
        // The collection alone need not lower the count: the renderer gets sixty frames to notice
        // the dead texture and free its copy.
        window.Host.Step(60);
        Assert.Equal(before, Held());
    }

    /// <summary>
    /// Kept out of line so that the only strong local reference to the texture ends with this call;
    /// inlined, it could stay alive in the test's own frame and the collection would miss it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Texture2D> ShowPainted(RawImage image, int width)
    {
        var texture = new Texture2D(width, 4, "Painted");
        texture.SetPixels(Enumerable.Repeat(Color.Blue, width * 4).ToArray());
        texture.Apply();
        image.Texture = texture;
        return new WeakReference<Texture2D>(texture);
    }

    [Fact]
    public void Glyphs_of_world_labels_off_the_screen_are_not_drawn()
    {
        // An orthographic camera 4 units across; labels 0.4 units high on world canvases in front of it.
        static Text Label(string value, float left)
        {
            var canvasRect = RectTransform.Create("Label " + value.Length, null);
            canvasRect.GameObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            canvasRect.SizeDelta = new Vector2(4000f, 100f);
            canvasRect.LocalScale = new Vector3(0.01f);
            // The canvas is 4000 × 0.01 = 40 units wide, so centring it at left + 20 puts its left
            // edge, where the text begins, at left.
            canvasRect.Position = new Vector3(left + 20f, 0f, 5f);
            var textRect = RectTransform.Create("Text", canvasRect);
            textRect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var text = textRect.GameObject.AddComponent<Text>();
            text.FontSize = 40f;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Color.White;
            text.Value = value;
            return text;
        }

        var frame = window.Load(() =>
        {
            Camera(orthographic: true).GameObject.Tag = Engine.Camera.MainCameraTag;
            Label("88", -0.2f);
            // The view ends at x = 2, so this label starts inside it with one unit to spare and
            // most of its 40 glyphs run off the right side.
            Label(new string('8', 40), 1f);
            Label("88", 30f);
        });

        // The middle label shows; the long one draws only its glyphs near the screen (its first few), the far one none.
        var lit = 0;
        // At 240 / 4 = 60 pixels a unit, the middle label starts at 120 - 0.2 × 60 = 108 and the
        // long one at 180, so this square sees the middle label alone.
        for (var y = 100; y < 140; y++)
        {
            for (var x = 100; x < 140; x++) lit += frame.GetPixel(x, y).R > 0.5f ? 1 : 0;
        }

        Assert.True(lit > 20, $"{lit} lit pixels on the middle label");
        var glyphs = window.Host.Ui.GlyphsDrawn;
        // Two glyphs come from the middle label and 2 to 12 from the long one, which leaves room
        // for glyphs at the edge; drawing all three labels whole would give 2 + 40 + 2 = 44.
        Assert.InRange(glyphs, 2 + 2, 2 + 12);
    }
}
