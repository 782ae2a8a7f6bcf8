/*
 * Checks which drawing work is skipped when UI hides the screen or a graphic is invisible, and
 * that skipping it leaves the picture unchanged. Each test hands a scene builder to the shared
 * window fixture, gets back the frame, then reads the UI's and renderer's counters and samples
 * pixels. The cover tests finish by drawing the same scene twice, with and without the shortcut,
 * and comparing the two pixel by pixel. That comparison flips a switch on the shared host, which
 * has to be set back before the next case runs. Small builders at the end supply canvases,
 * stretched pictures and textures.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// What the rasteriser is spared: under a UI graphic that hides the whole screen nothing is drawn (no camera onto
/// the screen, no graphic before it), a wholly transparent graphic is not handed over at all, and what is opaque
/// everywhere is not blended; the picture stays the one drawn with everything.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class ScreenCoverTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private static readonly Color CoverColor = Color.FromBytes(40, 120, 200);

    /// <summary>A full-screen picture over a red cube, changed by each case; whether it hides everything under it.</summary>
    [Theory]
    [InlineData("opaque colour", true)]
    [InlineData("opaque picture", true)]
    [InlineData("picture with one texel not quite opaque", false)]
    [InlineData("colour not quite opaque", false)]
    [InlineData("group not quite opaque", false)]
    [InlineData("additive", false)]
    [InlineData("one pixel short of the right edge", false)]
    [InlineData("turned a little", false)]
    [InlineData("under a shaped mask", false)]
    [InlineData("clipped to the left half", false)]
    public void A_picture_over_the_whole_screen_hides_what_lies_under_it_only_when_it_is_opaque_everywhere(string variant, bool covers)
    {
        // The cases differ only in the scene built here; the red cube is there so that a cover
        // wrongly taken for opaque would lose something visible.
        var frame = window.Load(() => BuildCoveredScene(variant));
        Assert.Equal(covers, window.Host.Ui.CoveredScreen);
        Assert.Equal(covers, window.Renderer.Stats.ScreenCovered);
        // The cube's camera draws onto the screen only when something of it can show.
        Assert.Equal(covers ? 0 : 1, window.Renderer.Stats.Cameras);
        // The centre has one known colour only when the cover is opaque. In the other cases it may
        // be a mix, or the cube itself, as with the left-half clip, so they rely on the full
        // comparison below.
        if (covers) Assert.True(Near(frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2), CoverColor), Describe(frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2)));
        // Comes last because it draws further frames, while the counters above are meant for the
        // loaded one.
        AssertSameWithEverythingDrawn();
    }

    /// <summary>
    /// The scene's only camera renders into a texture, so a camera count of 1 under a full cover
    /// shows that the cover spares cameras onto the screen but not this one. Skipping it would
    /// leave the picture on top without its red cube.
    /// </summary>
    [Fact]
    public void A_camera_that_draws_into_a_texture_still_draws_under_a_cover_and_its_picture_shows_on_top()
    {
        var frame = window.Load(() =>
        {
            var target = new RenderTexture(64, 64);
            var offscreen = Camera(position: new Vector3(0f, 0f, -3f), background: Color.FromBytes(0, 0, 0));
            offscreen.TargetTexture = target;
            Cube(Vector3.Zero, Color.Red);
            var canvas = Canvas();
            Stretched("Cover", canvas).Color = CoverColor;
            // Created after the cover under the same canvas, so it is drawn over it. At 8 units a
            // pixel its 480 units make a 60-pixel square in the middle, which leaves the corner
            // pixel (5, 5) to the cover.
            var shown = RectTransform.Create("Shown", canvas);
            shown.SizeDelta = new Vector2(480f, 480f);
            shown.GameObject.AddComponent<RawImage>().Texture = target;
        });

        Assert.True(window.Host.Ui.CoveredScreen);
        Assert.Equal(1, window.Renderer.Stats.Cameras);
        var middle = frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2);
        Assert.True(Near(middle, Color.Red, 8), Describe(middle));
        Assert.True(Near(frame.GetPixel(5, 5), CoverColor), Describe(frame.GetPixel(5, 5)));
        AssertSameWithEverythingDrawn();
    }

    /// <summary>
    /// A hit area with no colour between two pictures of the shared atlas pages would need a texture of its own (a wide
    /// picture) and split their run in three calls; left out, the run is one.
    /// </summary>
    [Fact]
    public void A_wholly_transparent_graphic_is_not_drawn_and_splits_no_run_of_calls()
    {
        var frame = window.Load(() =>
        {
            Camera();
            var canvas = Canvas();
            Picture("Below", canvas, new Vector2(-320f, 0f), Color.Red);
            var wide = new Texture2D(300, 4, "Wide");
            // The texels are opaque white, so the graphic's own zero alpha is the only thing that
            // makes it invisible.
            wide.SetPixels(Enumerable.Repeat(Color.White, 300 * 4).ToArray());
            wide.Apply();
            var area = Stretched("Hit area", canvas);
            area.Texture = wide;
            area.Color = Color.White.WithAlpha(0f);
            Picture("Above", canvas, new Vector2(320f, 0f), Color.Green);
        });

        // One call means that the pictures before and after the hit area were still joined.
        Assert.Equal(1, window.Renderer.Stats.UiDrawCalls);
        // The lower picture sits 320 units left of the centre, which at 8 units a pixel is the 40
        // pixels subtracted here. The corner checked next lies under the hit area alone and must
        // still show the camera's background.
        Assert.True(Near(frame.GetPixel(WindowFixture.Size / 2 - 40, WindowFixture.Size / 2), Color.Red), Describe(frame.GetPixel(WindowFixture.Size / 2 - 40, WindowFixture.Size / 2)));
        Assert.True(Near(frame.GetPixel(5, 5), Background), Describe(frame.GetPixel(5, 5)));
    }

    /// <summary>
    /// A plain shader's opaque things are drawn without blending (nothing under them is read); whatever makes one see-through
    /// keeps it blended: half-alpha green over the blue clear comes out half and half.
    /// </summary>
    [Theory]
    [InlineData("opaque", false)]
    [InlineData("colour half transparent", true)]
    [InlineData("vertex colours half transparent", true)]
    [InlineData("picture half transparent", true)]
    [InlineData("lit, colour half transparent", true)]
    public void A_plain_shader_s_thing_blends_with_what_lies_behind_only_when_something_of_it_is_see_through(string variant, bool blends)
    {
        var blue = Color.FromBytes(0, 0, 255);
        var frame = window.Load(() =>
        {
            Camera(position: new Vector3(0f, 0f, -3f), background: blue);
            // Only the variant whose name starts with "lit" gets the lit shader. "opaque" matches
            // no case of the switch and keeps the cube as built.
            var cube = Cube(Vector3.Zero, Color.Green, size: 1.5f, shader: variant.StartsWith("lit") ? ShaderNames.Lit : ShaderNames.Unlit);
            var mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
            switch (variant)
            {
                case "colour half transparent" or "lit, colour half transparent":
                    cube.SharedMaterial!.Color = Color.Green.WithAlpha(0.5f);
                    break;
                case "vertex colours half transparent":
                    // The material stays opaque here; the half alpha reaches the shader through
                    // the vertices alone.
                    mesh.SetColors(Enumerable.Repeat(Color.White.WithAlpha(0.5f), mesh.VertexCount).ToArray());
                    break;
                case "picture half transparent":
                    // The last texel's alpha is given as a byte: 128 / 255 is about 0.502,
                    // practically the 0.5 of the others, so the picture is evenly see-through.
                    cube.SharedMaterial!.MainTexture = Filled(4, Color.White.WithAlpha(0.5f), 128);
                    break;
            }
        });

        var middle = frame.GetPixel(WindowFixture.Size / 2, WindowFixture.Size / 2);
        var (_, g, b, _) = middle.ToBytes();
        // Half alpha leaves roughly half of the clear's 255 blue, well above 80, while an
        // unblended cube replaces it and leaves exactly 0. Green only has to be present in the
        // blended cases, since lighting can darken it.
        if (blends) Assert.True(b > 80 && g > 0, Describe(middle));
        else Assert.True(b == 0 && g > 100, Describe(middle));
    }

    /// <summary>
    /// Builds the cube and a cover over it, then spoils the cover in one way per variant. Group,
    /// mask and clip act through a parent, so the cover itself stays opaque and full-size; the
    /// remaining variants change the cover. "opaque colour" matches no branch and is the plain
    /// case.
    /// </summary>
    private void BuildCoveredScene(string variant)
    {
        Camera(position: new Vector3(0f, 0f, -3f));
        Cube(Vector3.Zero, Color.Red);
        var canvas = Canvas();
        var holder = canvas;
        if (variant == "group not quite opaque")
        {
            holder = RectTransform.Create("Group", canvas);
            holder.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The group's alpha multiplies into its children, so a cover with alpha 1 is drawn at
            // 0.98.
            holder.GameObject.AddComponent<CanvasGroup>().Alpha = 0.98f;
        }
        else if (variant == "under a shaped mask")
        {
            holder = RectTransform.Create("Mask", canvas);
            holder.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The disc leaves the corners of the screen outside the mask, so the cube's scene
            // shows there. With the mask graphic hidden, the disc only cuts and paints nothing
            // itself.
            holder.GameObject.AddComponent<Image>().Sprite = new Sprite("Round", Disc(32));
            holder.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        }
        else if (variant == "clipped to the left half")
        {
            holder = RectTransform.Create("Clip", canvas);
            holder.SetLayout(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            holder.GameObject.AddComponent<RectMask2D>();
        }

        var cover = Stretched("Cover", holder, clipped: variant == "clipped to the left half");
        cover.Color = CoverColor;
        switch (variant)
        {
            case "opaque picture":
                // White leaves the texture's colours as they are; keeping the cover colour would
                // tint the picture a second time.
                cover.Color = Color.White;
                cover.Texture = Filled(8, CoverColor, 255);
                break;
            case "picture with one texel not quite opaque":
                cover.Color = Color.White;
                // One texel of the 64 gets alpha 254 / 255, about 0.996, which is enough to lose
                // the cover: opacity has to hold for the whole picture, not for most of it.
                cover.Texture = Filled(8, CoverColor, 254);
                break;
            case "colour not quite opaque":
                cover.Color = CoverColor.WithAlpha(0.99f);
                break;
            case "additive":
                // Additive drawing adds to what is already there, so the layers below show through
                // even at full alpha.
                cover.Material = new Material(ShaderNames.Additive, "UI Additive");
                break;
            case "one pixel short of the right edge":
                cover.RectTransform.OffsetMax = new Vector2(-1f, 0f);
                break;
            case "turned a little":
                cover.RectTransform.LocalRotation = Quat.Euler(0f, 0f, 1f);
                // Turning by one degree would bare the corners. Enlarged by half, the picture
                // still reaches over the whole square screen (about 1.02 times would do), so the
                // rotation alone is what keeps it from counting as a cover.
                cover.RectTransform.LocalScale = new Vector3(1.5f);
                break;
        }
    }

    /// <summary>The frame as it stands, drawn again with nothing left out, is the same picture.</summary>
    private void AssertSameWithEverythingDrawn()
    {
        // Taken while the shortcut is on; the second capture draws the same scene with it off.
        var spared = window.Host.RedrawAndCapture();
        window.Host.Ui.UsesCover = false;
        FrameCapture full;
        try
        {
            full = window.Host.RedrawAndCapture();
        }
        finally
        {
            // The window is shared by the cases of this class, so the switch is restored even when
            // the capture throws; left off, later cases would no longer see a cover.
            window.Host.Ui.UsesCover = true;
        }

        for (var y = 0; y < WindowFixture.Size; y++)
        {
            for (var x = 0; x < WindowFixture.Size; x++)
            {
                Assert.True(Near(spared.GetPixel(x, y), full.GetPixel(x, y), 1), $"({x}, {y}): {Describe(spared.GetPixel(x, y))} drawn spared, {Describe(full.GetPixel(x, y))} drawn whole");
            }
        }
    }

    private static RectTransform Canvas()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Fills its parent by anchors with no offsets. When clipped, the parent is half the screen
    /// wide, so an anchor of 2 comes to 2 × 0.5, the full width.
    /// </summary>
    private static RawImage Stretched(string name, RectTransform parent, bool clipped = false)
    {
        var rect = RectTransform.Create(name, parent);
        // A clipped cover reaches over the whole screen; only its clip keeps it to the left half.
        rect.SetLayout(Vector2.Zero, clipped ? new Vector2(2f, 1f) : Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect.GameObject.AddComponent<RawImage>();
    }

    // The canvas scales its units to the window: 8 units a pixel here.
    private static void Picture(string name, RectTransform parent, Vector2 position, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(240f, 240f);
        rect.AnchoredPosition = position;
        rect.GameObject.AddComponent<RawImage>().Texture = Filled(4, color, 255);
    }

    /// <summary>
    /// Makes a square texture of one colour whose last texel takes its own alpha, replacing that of
    /// the colour. With an opaque colour, 255 gives a uniformly opaque picture and anything lower
    /// leaves a single flaw.
    /// </summary>
    private static Texture2D Filled(int size, Color color, byte lastAlpha)
    {
        var texture = new Texture2D(size, size, "Filled");
        var pixels = Enumerable.Repeat(color, size * size).ToArray();
        pixels[^1] = color.WithAlpha(lastAlpha / 255f);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Texture2D Disc(int size)
    {
        var texture = new Texture2D(size, size, "Disc");
        var pixels = new Color[size * size];
        // The centre lies between texels: for size 32 it is 15.5 with a radius of 16. A corner
        // texel, about 21.9 away, is transparent, while the texels halfway along an edge, about
        // 15.5 away, are white.
        var middle = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) pixels[y * size + x] = Vector2.Distance(new Vector2(x, y), new Vector2(middle)) <= size / 2f ? Color.White : Color.White.WithAlpha(0f);
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
