/*
 * Draws small scenes in a real window and compares pixels of the captured frame with expected
 * colours or counts. A test builds its scene in the callback it gives to window.Load, which
 * returns a captured frame; where something must happen afterwards, such as emitting particles or
 * moving a trail, the test then steps the host and captures again. One window serves the whole
 * class, so a handler hooked onto it has to come off again. Pixel y is read from the bottom up,
 * like the screen points of labels and the 2D layer.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Particles, trails, text labels and the 2D drawing layer, read back from the window.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class EffectsAndTextTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private const int Size = WindowFixture.Size;
    private const int Mid = Size / 2;

    /// <summary>A particle system in front of the camera whose particles stay where they are emitted, for ten seconds.</summary>
    private static ParticleSystem StillParticles(string name, float size, Color color)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.Transform.Position = new Vector3(0, 0, 4);
        // No speed and no shape put the particles exactly on the system's position, and a rate of
        // 0 leaves Emit as their only source, so a test knows both their number and their place.
        system.Main.StartSpeed = 0f;
        system.Main.StartSize = size;
        system.Main.StartLifetime = 10f;
        system.Main.StartColor = color;
        system.Emission.RateOverTime = 0f;
        system.Shape.Enabled = false;
        return system;
    }

    [Fact]
    public void Particles_are_drawn_as_camera_facing_sprites_of_their_colour()
    {
        ParticleSystem? system = null;
        window.Load(() =>
        {
            Camera();
            system = StillParticles("Burst", 1.5f, Color.Red);
        });
        // Emitting has to wait for Load to return, as its callback is what assigns system. The
        // next step then draws exactly these three.
        system!.Emit(3);
        var frame = window.Host.StepAndCapture();

        Assert.Equal(3, window.Renderer.Stats.Particles);
        var (r, g, b, _) = frame.GetPixel(Mid, Mid).ToBytes();
        Assert.True(r > 200 && g < 40 && b < 40, Describe(frame.GetPixel(Mid, Mid)));
        Assert.True(Near(frame.GetPixel(3, 3), Background), Describe(frame.GetPixel(3, 3)));

        // Stop and clear: nothing is left to draw.
        system!.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var cleared = window.Host.StepAndCapture();
        Assert.True(Near(cleared.GetPixel(Mid, Mid), Background), Describe(cleared.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void Particles_take_the_colour_and_blending_of_their_renderers_material()
    {
        ParticleSystem? system = null;
        window.Load(() =>
        {
            Camera();
            // The cube gives the blend something to add to: red 200 over blue 100 should come out
            // near (200, 0, 100). Ordinary blending would hide the blue and fail b > 80, while
            // ignoring the material would add white and fail g < 30.
            Cube(new Vector3(0, 0, 8), Color.FromBytes(0, 0, 100), size: 6f);
            system = StillParticles("Glow", 1.5f, Color.White);
            system.GameObject.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(ShaderNames.Additive) { Color = Color.FromBytes(200, 0, 0) };
        });
        system!.Emit(1);
        var frame = window.Host.StepAndCapture();

        // Added onto the blue behind it, in the material's red.
        var (r, g, b, _) = frame.GetPixel(Mid, Mid).ToBytes();
        Assert.True(r > 150 && g < 30 && b > 80, Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void Mesh_particles_are_drawn_as_copies_of_the_mesh_in_their_colour()
    {
        ParticleSystem? system = null;
        window.Load(() =>
        {
            Camera();
            system = StillParticles("Debris", 1.2f, Color.Green);
            var renderer = system.GameObject.AddComponent<ParticleSystemRenderer>();
            renderer.RenderMode = ParticleSystemRenderMode.Mesh;
            renderer.Mesh = CubeMesh.Create();
            // White lets the particle's own green through, the reverse of the additive test, where
            // a white particle takes the material's red.
            renderer.SharedMaterial = new Material(ShaderNames.Unlit) { Color = Color.White };
        });
        system!.Emit(2);
        var frame = window.Host.StepAndCapture();
        Assert.Equal(2, window.Renderer.Stats.Particles);
        // A solid cube, not the soft dot: full colour right out to near its edge.
        var edge = frame.GetPixel(Mid + (int)(WindowFixture.Size * 0.09f), Mid);
        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Green), Describe(frame.GetPixel(Mid, Mid)));
        Assert.True(Near(edge, Color.Green), Describe(edge));
        Assert.True(Near(frame.GetPixel(3, 3), Background), Describe(frame.GetPixel(3, 3)));
    }

    [Fact]
    public void Opaque_mesh_particles_of_systems_that_look_alike_are_one_call_each_in_its_own_place_and_colour()
    {
        // The first and third systems share this mesh and this material object. The second has an
        // equal material that is a separate object, so three particles should cost two draw calls.
        var mesh = CubeMesh.Create();
        var shared = new Material(ShaderNames.Unlit) { Color = Color.White };
        var systems = new List<ParticleSystem>();
        window.Load(() =>
        {
            Camera();
            // Two systems of one look with a third of another between them: the third must not split the first two.
            (float Y, Color Color, Material Material)[] looks =
                [(1.2f, Color.Red, shared), (0f, Color.Green, new Material(ShaderNames.Unlit) { Color = Color.White }), (-1.2f, Color.Blue, shared)];
            foreach (var (y, color, material) in looks)
            {
                var system = StillParticles("Debris", 0.6f, color);
                system.Transform.Position = new Vector3(0, y, 4);
                var renderer = system.GameObject.AddComponent<ParticleSystemRenderer>();
                renderer.RenderMode = ParticleSystemRenderMode.Mesh;
                renderer.Mesh = mesh;
                renderer.SharedMaterial = material;
                systems.Add(system);
            }
        });
        foreach (var system in systems) system.Emit(1);
        var frame = window.Host.StepAndCapture();

        Assert.Equal(3, window.Renderer.Stats.Particles);
        Assert.Equal(2, window.Renderer.Stats.DrawCalls);
        // A point 1.2 units off the axis at depth 4 lands 120 * 1.2 / (4 * tan 30°), about 62.4
        // and cut to 62, pixels from the middle, given a vertical field of view of 60 degrees.
        var offset = (int)(Mid * 1.2f / (4f * MathF.Tan(MathF.PI / 6f)));
        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Green), Describe(frame.GetPixel(Mid, Mid)));
        var above = frame.GetPixel(Mid, Mid - offset);
        var below = frame.GetPixel(Mid, Mid + offset);
        // Either order passes: this ties the two colours to separate places, not to a direction of
        // y.
        Assert.True(Near(above, Color.Red) && Near(below, Color.Blue) || Near(above, Color.Blue) && Near(below, Color.Red), Describe(above) + " " + Describe(below));
    }

    [Fact]
    public void A_trail_ribbon_is_drawn_along_the_path_its_object_took()
    {
        TrailRenderer? trail = null;
        window.Load(() =>
        {
            Camera(orthographic: true);
            trail = new GameObject("Comet").AddComponent<TrailRenderer>();
            trail.Transform.Position = new Vector3(-1.5f, 0, 5);
            // Ten seconds outlast the steps below, so the start of the ribbon is still there at
            // the capture. The moves of 0.3 are well above the minimum vertex distance of 0.05.
            trail.Time = 10f;
            trail.MinVertexDistance = 0.05f;
            trail.WidthMultiplier = 0.5f;
            trail.ColorGradient = Gradient.Constant(Color.Green);
        });
        for (var i = 0; i <= 10; i++)
        {
            // i runs to 10 inclusive, so x ends at 1.5, beyond the outermost samples at -1 and 1.
            // Stepping after each move lets the trail see the positions in between.
            trail!.Transform.Position = new Vector3(-1.5f + i * 0.3f, 0, 5);
            window.Host.Step();
        }

        var frame = window.Host.StepAndCapture();
        // Orthographic size 2 over 240 pixels: world x -1 and +1 are a quarter in from each side.
        foreach (var x in new[] { Size / 4, Mid, Size * 3 / 4 })
            Assert.True(Near(frame.GetPixel(x, Mid), Color.Green), $"{x}: {Describe(frame.GetPixel(x, Mid))}");
        // A width of 0.5 at 60 pixels a unit makes a ribbon 30 pixels high, 15 on either side of
        // the middle row, so 40 pixels off is background.
        Assert.True(Near(frame.GetPixel(Mid, Mid + 40), Background), Describe(frame.GetPixel(Mid, Mid + 40)));

        // Clear drops the ribbon already laid, and turning Emitting off keeps the next frame from
        // starting another.
        trail!.Clear();
        trail.Emitting = false;
        var cleared = window.Host.StepAndCapture();
        Assert.True(Near(cleared.GetPixel(Mid, Mid), Background), Describe(cleared.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void A_text_label_is_drawn_with_the_system_font_where_it_is_pinned()
    {
        var frame = window.Load(() =>
        {
            Camera();
            var label = new GameObject("Label").AddComponent<TextLabel>();
            label.Text = "HELLO";
            label.FontSize = 40f;
            label.Color = Color.White;
            label.ScreenPosition = new Vector2(Mid, Size * 3 / 4);
        });

        Assert.EndsWith("DejaVuSans.ttf", window.Host.Fonts.FontPath);
        // The label is pinned at y 180 and the counted box spans y 150 to 239. The lower bound
        // proves that text was drawn; the upper one is just the pixel count of the whole frame.
        Assert.InRange(Bright(frame, 0, Size / 2 + 30, Size, Size / 2 - 30), 150, Size * Size);
        // Nothing lands in the bottom half, so the label sits up where engine screen y points.
        Assert.Equal(0, Bright(frame, 0, 0, Size, Size / 2));
    }

    [Fact]
    public void A_text_label_without_a_screen_point_follows_its_object_through_the_camera()
    {
        var frame = window.Load(() =>
        {
            Camera(orthographic: true);
            var label = new GameObject("Label").AddComponent<TextLabel>();
            label.Text = "IIII";
            label.FontSize = 30f;
            label.Color = Color.White;
            // Orthographic size 2: world (-1, -1) is a quarter of the way in from the left and from the bottom.
            label.Transform.Position = new Vector3(-1f, -1f, 5f);
        });

        // World (-1, -1) falls on pixel (60, 60), in the lower-left quarter. The second check adds
        // the right half to the upper-left quarter; counts can't be negative, so a sum of 0 means
        // both are empty.
        Assert.InRange(Bright(frame, 0, 0, Mid, Mid), 40, Size * Size);
        Assert.Equal(0, Bright(frame, Mid, 0, Mid, Size) + Bright(frame, 0, Mid, Mid, Mid));
    }

    [Fact]
    public void Text_labels_of_the_same_sorting_order_draw_in_the_order_they_were_enabled()
    {
        var frame = window.Load(() =>
        {
            Camera();
            // Enough labels, of two orders mixed, that an unstable sort would shuffle them. Of the upper order only
            // the last enabled is green; the ones enabled after it are of the lower order, drawn first.
            for (var i = 0; i < 40; i++)
            {
                var label = new GameObject("Label " + i).AddComponent<TextLabel>();
                label.Text = "MW";
                label.FontSize = 80f;
                label.Color = i == 30 ? Color.Green : Color.Red;
                label.ScreenPosition = new Vector2(Mid, Mid);
                // Index 30 is a multiple of 3 and not above 30, so it gets order 0 and is the last
                // label to do so. In all, 21 labels have order 0 and 19 have order -1, stacked on
                // one spot.
                label.SortingOrder = i > 30 || i % 3 == 1 ? -1 : 0;
            }
        });

        // Where the glyphs cover a pixel whole, the label drawn last decides its colour; at the soft edges the
        // green on top always lets some of the red below show, but never a full red.
        int green = 0, red = 0;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var (r, g, _, _) = frame.GetPixel(x, y).ToBytes();
            if (g > 245) green++;
            if (r > 245) red++;
        }

        // The lower bound keeps an empty frame from passing, since that would have no red either.
        Assert.InRange(green, 200, Size * Size);
        Assert.Equal(0, red);
    }

    [Fact]
    public void The_2D_layer_measures_from_the_bottom_left_and_clips_to_the_pushed_rect()
    {
        var frame = DrawOverlay(draw =>
        {
            draw.FillRect(new Rect(0, 0, Mid, Mid), Color.Red);
            // The green fill asks for the whole frame, but only the upper-right quarter may take
            // it. The clip has to be popped before the blue rectangle, which lies outside it and
            // would otherwise be cut away.
            draw.PushClip(new Rect(Mid, Mid, Mid, Mid));
            draw.FillRect(new Rect(0, 0, Size, Size), Color.Green);
            draw.PopClip();
            // The arc of the corner at (130, 10) is centred on (150, 30) with radius 20. Pixel
            // (131, 11) is about 26 away from that centre, so it stays unpainted.
            draw.FillRoundedRect(new Rect(Mid + 10, 10, 100, 100), 20f, Color.Blue);
        });

        Assert.True(Near(frame.GetPixel(10, 10), Color.Red), Describe(frame.GetPixel(10, 10)));
        Assert.True(Near(frame.GetPixel(Size - 10, Size - 10), Color.Green), Describe(frame.GetPixel(Size - 10, Size - 10)));
        Assert.True(Near(frame.GetPixel(10, Size - 10), Background), Describe(frame.GetPixel(10, Size - 10)));
        Assert.True(Near(frame.GetPixel(Mid + 60, 60), Color.Blue), Describe(frame.GetPixel(Mid + 60, 60)));
        // The rounded corner leaves its very corner pixel alone.
        Assert.True(Near(frame.GetPixel(Mid + 11, 11), Background), Describe(frame.GetPixel(Mid + 11, 11)));
    }

    [Fact]
    public void The_2D_layer_draws_textures_with_their_bottom_row_at_the_bottom()
    {
        // Point filtering keeps the two texels from blending, so they fill flat halves of 120
        // rows, row 0 below and row 1 above.
        var texture = new Texture2D(1, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        texture.Apply();
        var frame = DrawOverlay(draw => draw.DrawTexture(texture, new Rect(0, 0, Size, Size), Color.White));

        Assert.True(Near(frame.GetPixel(Mid, 20), Color.Red), Describe(frame.GetPixel(Mid, 20)));
        Assert.True(Near(frame.GetPixel(Mid, Size - 20), Color.Blue), Describe(frame.GetPixel(Mid, Size - 20)));
    }

    [Fact]
    public void Measured_text_is_wider_for_longer_text_and_taller_for_a_bigger_size()
    {
        var draw = window.Renderer.Draw2D;
        var short10 = draw.MeasureText("ab", 10);
        var long10 = draw.MeasureText("abcdef", 10);
        var short30 = draw.MeasureText("ab", 30);
        // Six letters against two should be about three times as wide, so a factor of two leaves
        // room for uneven glyph widths.
        Assert.True(long10.X > short10.X * 2);
        Assert.InRange(short30.Y, 29f, 31f);
        Assert.Equal(Vector2.Zero, draw.MeasureText("", 30));
    }

    /// <summary>
    /// Renders a scene of only a camera with paint hooked into the renderer's overlay event. The
    /// handler comes off even when loading throws, because the window is shared and a leftover one
    /// would paint over later tests.
    /// </summary>
    private FrameCapture DrawOverlay(Action<Draw2D> paint)
    {
        window.Renderer.DrawOverlay += paint;
        try
        {
            return window.Load(() => Camera());
        }
        finally
        {
            window.Renderer.DrawOverlay -= paint;
        }
    }

    /// <summary>
    /// Counts near-white pixels from (x0, y0) up to but not including (x0 + width, y0 + height).
    /// All three channels must pass 0.7, so red or green text isn't counted, and the checks for 0
    /// rely on a background darker than that.
    /// </summary>
    private static int Bright(FrameCapture frame, int x0, int y0, int width, int height)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        for (var x = x0; x < x0 + width; x++)
        {
            var c = frame.GetPixel(x, y);
            if (c.R > 0.7f && c.G > 0.7f && c.B > 0.7f) count++;
        }

        return count;
    }
}
