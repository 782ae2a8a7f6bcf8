/*
 * Renders small scenes in the fixture's window and reads single pixels back to tell which object
 * or camera ended up on top. Each test builds its scene inside window.Load and usually checks the
 * frame that call returns; the enqueued pass test steps further frames to see changes take effect.
 * Near compares a pixel with an expected colour, and Describe puts the actual one in the failure
 * message. Pixel rows count upward from the bottom, as viewport rects do.
 */
using System.Numerics;
using VoxelVolley.Engine;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Depth order inside a pass, on-top passes, viewports and clearing, read back from the window.</summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class PassOrderTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Cubes placed at x = 0 and y = 0 are sampled here, in the centre of the square frame.
    /// </summary>
    private const int Mid = WindowFixture.Size / 2;

    /// <summary>
    /// Painting in creation order alone would pass the case with the far cube first and fail the
    /// other, so both are needed to show that depth decides.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearer_cube_covers_the_farther_one_whatever_order_they_were_made_in(bool nearFirst)
    {
        var frame = window.Load(() =>
        {
            Camera();
            if (nearFirst)
            {
                Cube(new Vector3(0, 0, 3), Color.Red);
                // Three times the size, so that it still shows round the nearer cube.
                Cube(new Vector3(0, 0, 6), Color.Blue, size: 3f);
            }
            else
            {
                Cube(new Vector3(0, 0, 6), Color.Blue, size: 3f);
                Cube(new Vector3(0, 0, 3), Color.Red);
            }
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Red), Describe(frame.GetPixel(Mid, Mid)));
        // Beside the small red cube the big blue one shows, and outside both the background.
        var beside = frame.GetPixel(Mid + WindowFixture.Size / 5, Mid);
        Assert.True(Near(beside, Color.Blue), Describe(beside));
        Assert.True(Near(frame.GetPixel(2, 2), Background), Describe(frame.GetPixel(2, 2)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void See_through_objects_of_different_materials_blend_from_back_to_front_whatever_order_they_were_made_in(bool nearFirst)
    {
        var frame = window.Load(() =>
        {
            Camera();
            // Both are half transparent, so the blended colour reveals the order: the one drawn
            // last keeps the larger share.
            var near = (position: new Vector3(0, 0, 3), color: new Color(1f, 0f, 0f, 0.5f), size: 1f);
            var far = (position: new Vector3(0, 0, 6), color: new Color(0f, 0f, 1f, 0.5f), size: 3f);
            foreach (var (position, color, size) in nearFirst ? new[] { near, far } : new[] { far, near })
                Cube(position, color, size, shader: ShaderNames.UnlitTransparent);
        });

        // Blue over the background, then red over that: red keeps half, blue a quarter.
        var middle = frame.GetPixel(Mid, Mid);
        // Red is 0.5 * 255 = 127.5 and blue 0.25 * 255 = 63.75; the background's remaining quarter
        // adds the few units that make 132, 3 and 68. Front to back, the shares of red and blue
        // would be swapped.
        Assert.True(Near(middle, Color.FromBytes(132, 3, 68), tolerance: 4), Describe(middle));
    }

    [Fact]
    public void A_depth_only_camera_draws_its_layer_over_everything_even_from_behind()
    {
        var frame = window.Load(() =>
        {
            // The first camera leaves the overlay layer out, so green can only come from the
            // second one.
            Camera(cullingMask: ~LayerMask.Of(Layers.Overlay));
            // The higher depth makes this camera draw second. Clearing depth but not colour
            // forgets how near the red cube was, so the green one behind it passes the depth test.
            Camera(depth: 1f, cullingMask: LayerMask.Of(Layers.Overlay), clear: CameraClearFlags.DepthOnly);
            Cube(new Vector3(0, 0, 3), Color.Red);
            Cube(new Vector3(0, 0, 8), Color.Green, size: 2f, layer: Layers.Overlay);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Green), Describe(frame.GetPixel(Mid, Mid)));
        // The overlay pass keeps the colour drawn before it where it draws nothing.
        Assert.True(Near(frame.GetPixel(2, 2), Background), Describe(frame.GetPixel(2, 2)));
    }

    [Fact]
    public void Without_the_on_top_pass_the_same_layer_hides_behind_nearer_objects()
    {
        var frame = window.Load(() =>
        {
            Camera();
            Cube(new Vector3(0, 0, 3), Color.Red);
            // The same two cubes as in the test above, seen by one camera: the layer by itself
            // gives no precedence, only the separate pass with its cleared depth does.
            Cube(new Vector3(0, 0, 8), Color.Green, size: 2f, layer: Layers.Overlay);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Red), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_of_its_culling_mask()
    {
        var frame = window.Load(() =>
        {
            Camera(cullingMask: LayerMask.Of(Layers.Board));
            // Nearer and in the line of sight, this cube would cover the blue one if the mask let
            // it through.
            Cube(new Vector3(0, 0, 3), Color.Red);
            Cube(new Vector3(0, 0, 6), Color.Blue, size: 3f, layer: Layers.Board);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Blue), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void A_viewport_on_the_left_half_leaves_the_right_half_as_the_camera_below_cleared_it()
    {
        var frame = window.Load(() =>
        {
            // The lower depth draws first and fills the whole window with blue; the second camera
            // then clears only its own rect to red.
            Camera(depth: -1f, background: Color.Blue);
            var left = Camera(background: Color.Red);
            left.Rect = new Rect(0f, 0f, 0.5f, 1f);
        });

        Assert.True(Near(frame.GetPixel(WindowFixture.Size / 4, Mid), Color.Red), Describe(frame.GetPixel(WindowFixture.Size / 4, Mid)));
        Assert.True(Near(frame.GetPixel(WindowFixture.Size * 3 / 4, Mid), Color.Blue), Describe(frame.GetPixel(WindowFixture.Size * 3 / 4, Mid)));
    }

    [Fact]
    public void A_viewport_draws_its_objects_inside_its_own_rect()
    {
        var frame = window.Load(() =>
        {
            var top = Camera();
            // The rect is in fractions of the window, so this is the upper half, and its centre
            // lies at three quarters of the height.
            top.Rect = new Rect(0f, 0.5f, 1f, 0.5f);
            Cube(new Vector3(0, 0, 3), Color.Green);
        });

        // The cube sits in the middle of the top half, and the bottom half was never drawn on.
        var topMiddle = frame.GetPixel(Mid, WindowFixture.Size * 3 / 4);
        Assert.True(Near(topMiddle, Color.Green), Describe(topMiddle));
        // No camera covers this half, so the check only rules out green and leaves the actual
        // colour open.
        Assert.False(Near(frame.GetPixel(Mid, WindowFixture.Size / 4), Color.Green));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_not_in_the_order_they_were_made()
    {
        var frame = window.Load(() =>
        {
            // Made first but drawn last: its clear covers the red of the other camera. Drawing in
            // creation order would leave red.
            Camera(depth: 5f, background: Color.Green);
            Camera(depth: 1f, background: Color.Red);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Green), Describe(frame.GetPixel(Mid, Mid)));
    }

    [Fact]
    public void Faces_turned_away_from_the_camera_are_not_drawn()
    {
        var frame = window.Load(() =>
        {
            Camera();
            // The camera sits inside this cube, so it can only see the cube's inner, back-facing sides.
            Cube(Vector3.Zero, Color.Red, size: 4f);
            // The red cube's far wall is at z = 2, in front of this cube, so red would show here
            // and in the corner if inner faces were drawn.
            Cube(new Vector3(0, 0, 6), Color.Blue, size: 2f);
        });

        Assert.True(Near(frame.GetPixel(Mid, Mid), Color.Blue), Describe(frame.GetPixel(Mid, Mid)));
        Assert.True(Near(frame.GetPixel(3, 3), Background), Describe(frame.GetPixel(3, 3)));
    }
    [Fact]
    public void An_enqueued_pass_covers_the_objects_of_its_layer_in_its_colour_and_leaves_the_rest()
    {
        const int dimLayer = 1;
        var overlay = new Material(ShaderNames.SolidColor) { Color = new Color(0f, 0f, 0f, 0.75f) };
        // The mask 1 << 1 picks the dim layer only. The pass draws that layer's objects once more
        // with the overlay material, over what the camera has already drawn.
        var pass = new ScriptableRenderPass("dim") { Filtering = FilteringSettings.AllQueues(1 << dimLayer), OverrideMaterial = overlay };
        var on = true;
        Camera? camera = null;
        window.Load(() =>
        {
            camera = Camera();
            Cube(new Vector3(-0.8f, 0, 4), Color.White, layer: dimLayer);
            Cube(new Vector3(0.8f, 0, 4), Color.White);
            Cube(new Vector3(0, 1.2f, 4), Color.White, layer: dimLayer, shader: ShaderNames.UnlitTransparent);
            RenderPipeline.Current.BeginCameraRendering += c =>
            {
                // The pass is enqueued again for each frame, so clearing the flag is enough to
                // stop it.
                if (on && c == camera) RenderPipeline.Current.EnqueuePass(c, pass);
            };
        });
        // Half of this to the left or right lands on the cubes at x = -0.8 and 0.8, and the whole
        // of it upward on the cube at y = 1.2.
        var third = WindowFixture.Size / 3;
        var frame = window.Host.StepAndCapture();
        var dimmed = frame.GetPixel(Mid - third / 2, Mid);
        // Black at 0.75 leaves a quarter of the white: 255 * 0.25 = 63.75, so 64.
        Assert.True(Near(dimmed, Color.FromBytes(64, 64, 64), tolerance: 4), Describe(dimmed));
        Assert.True(Near(frame.GetPixel(Mid + third / 2, Mid), Color.White), Describe(frame.GetPixel(Mid + third / 2, Mid)));
        // This cube uses the transparent shader, so its dimming shows that the pass takes in the
        // transparent queue as well as the opaque one.
        var glass = frame.GetPixel(Mid, Mid + third);
        Assert.True(Near(glass, Color.FromBytes(64, 64, 64), tolerance: 4), Describe(glass));
        Assert.True(Near(frame.GetPixel(2, 2), Background), Describe(frame.GetPixel(2, 2)));

        // The colour is read every frame, so a fade needs no new pass; not enqueued, nothing is covered.
        overlay.Color = new Color(0f, 0f, 0f, 0.5f);
        var half = window.Host.StepAndCapture().GetPixel(Mid - third / 2, Mid);
        // At 0.5 half of the white is left, 127.5, through the same pass object and material.
        Assert.True(Near(half, Color.FromBytes(128, 128, 128), tolerance: 4), Describe(half));
        on = false;
        var off = window.Host.StepAndCapture().GetPixel(Mid - third / 2, Mid);
        Assert.True(Near(off, Color.White), Describe(off));
    }
}
