/*
 * Covers two separate things: the overlay that draws one target above the UI, and the check that
 * recognises certain graphics drivers. The overlay tests go through Begin and End on the game's
 * single renderer, which holds the target, its earlier layer and the texture between the calls.
 * They look at both ends of that path, from the layers of the target's tree to the camera, image
 * and canvas. The driver tests pass in their own file lookups, so the answers do not depend on the
 * machine running them.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>The above-UI overlay's layer, camera, texture and canvas bookkeeping, and the graphics-chip start-up check.</summary>
public sealed class AboveUiOverlayTests : GameFixture
{
    private static AboveUiOverlayRenderer Overlay => AboveUiOverlayRenderer.Instance!;

    /// <summary>
    /// This is a layer index. Camera culling masks are bit sets, so the assertions convert it with
    /// LayerMask.Of before they compare.
    /// </summary>
    private static readonly int AboveUi = LayerMask.NameToLayer(AboveUiOverlayRenderer.TargetLayerName);

    /// <summary>A target on <paramref name="layer"/> with a child and a grandchild on other layers.</summary>
    private static (GameObject Root, GameObject Child, GameObject Grandchild) Target(string name, int layer)
    {
        var root = new GameObject(name) { Layer = layer };
        var child = new GameObject(name + " child") { Layer = Layers.Default };
        child.Transform.SetParent(root.Transform, false);
        // The grandchild starts on a layer of its own, so the assertions show whether a layer
        // change reaches the whole depth of the tree.
        var grandchild = new GameObject(name + " grandchild") { Layer = Layers.Dimmed };
        grandchild.Transform.SetParent(child.Transform, false);
        return (root, child, grandchild);
    }

    private static int[] LayersOf((GameObject Root, GameObject Child, GameObject Grandchild) t) => [t.Root.Layer, t.Child.Layer, t.Grandchild.Layer];

    [Fact]
    public void Begin_moves_the_target_to_its_layer_and_draws_it_with_a_copy_of_the_main_camera_into_a_screen_sized_texture_on_top()
    {
        var main = Camera.Main!;
        // A distinctive field of view makes it visible that the overlay camera copies the main
        // camera's lens.
        main.FieldOfView = 47f;
        var target = Target("Rainbow", Layers.Default);
        // No texture exists until Begin asks for one.
        Assert.Null(Overlay.OverlayTexture);

        Overlay.Begin(target.Root);

        Assert.Same(target.Root, Overlay.Target);
        Assert.Equal([AboveUi, AboveUi, AboveUi], LayersOf(target));
        var texture = Overlay.OverlayTexture!;
        Assert.Equal((Screen.Width, Screen.Height, 16), (texture.Width, texture.Height, texture.Depth));
        var camera = Overlay.overlayCamera!;
        Assert.True(camera.Enabled);
        Assert.Same(texture, camera.TargetTexture);
        // The overlay camera sees this one layer only, so nothing but the moved target lands in
        // the texture.
        Assert.Equal(LayerMask.Of(AboveUi), camera.CullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        // With zero alpha, the parts of the texture that the target does not cover stay
        // transparent and the UI beneath shows through.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), camera.BackgroundColor);
        Assert.Equal(main.Depth - 1f, camera.Depth);
        Assert.Equal(47f, camera.FieldOfView);
        Assert.Equal(main.Transform.Position, camera.Transform.Position);
        // The camera's target texture and the image's texture must be the same object, or the
        // canvas would show something other than what was drawn.
        Assert.Same(texture, Overlay.overlayImage!.Texture);
        Assert.True(Overlay.overlayCanvas!.Enabled);
        Assert.Equal(AboveUiOverlayRenderer.CanvasSortingOrder, Overlay.overlayCanvas.SortingOrder);
        // The main camera still draws everything it drew before.
        Assert.NotEqual(LayerMask.Of(AboveUi), main.CullingMask);
    }

    [Fact]
    public void End_gives_the_target_its_own_layer_back_and_takes_the_camera_canvas_and_texture_down_once()
    {
        var target = Target("Rainbow", Layers.Default);
        Overlay.Begin(target.Root);
        // Kept in a local variable because the overlay drops its own reference in End, and the
        // test still has to see that the texture was destroyed.
        var texture = Overlay.OverlayTexture!;

        Overlay.End();
        // The second call has no target left. It must do nothing, neither fail nor change the
        // layers again.
        Overlay.End();

        // The whole tree goes back to the layer the target itself had.
        Assert.Equal([Layers.Default, Layers.Default, Layers.Default], LayersOf(target));
        Assert.Null(Overlay.Target);
        Assert.Null(Overlay.OverlayTexture);
        Assert.False(texture.IsAlive());
        Assert.False(texture.IsCreated);
        Assert.False(Overlay.overlayCamera!.Enabled);
        Assert.Null(Overlay.overlayCamera.TargetTexture);
        Assert.Null(Overlay.overlayImage!.Texture);
        Assert.False(Overlay.overlayCanvas!.Enabled);
    }

    [Fact]
    public void A_second_begin_puts_the_first_target_back_before_it_moves_the_second()
    {
        // The two targets start on different layers, so giving the first one back the wrong layer
        // would show.
        var first = Target("First", Layers.Dimmed);
        var second = Target("Second", Layers.Default);
        Overlay.Begin(first.Root);
        var firstTexture = Overlay.OverlayTexture!;

        Overlay.Begin(second.Root);

        // Begin has to end the running overlay first. Otherwise the first target would stay on the
        // overlay layer and its texture would remain alive.
        Assert.Equal([Layers.Dimmed, Layers.Dimmed, Layers.Dimmed], LayersOf(first));
        Assert.Equal([AboveUi, AboveUi, AboveUi], LayersOf(second));
        Assert.Same(second.Root, Overlay.Target);
        Assert.False(firstTexture.IsAlive());
        Assert.NotSame(firstTexture, Overlay.OverlayTexture);
        Assert.True(Overlay.overlayCanvas!.Enabled);
    }

    [Fact]
    public void A_destroyed_target_ends_the_overlay_at_the_next_frame_and_so_does_disabling_the_renderer()
    {
        var target = Target("Gone", Layers.Default);
        Overlay.Begin(target.Root);
        EngineObject.Destroy(target.Root);
        // End is not called here. The renderer has to notice the loss of its target by itself
        // while frames run.
        Host.Step(2);
        Assert.Null(Overlay.OverlayTexture);
        Assert.False(Overlay.overlayCanvas!.Enabled);

        var kept = Target("Kept", Layers.Default);
        Overlay.Begin(kept.Root);
        // The counterpart: two frames with a living target must not end the overlay.
        Host.Step(2);
        Assert.Same(kept.Root, Overlay.Target);
        // Disabling takes effect at once, so no frame is stepped before the assertions.
        Overlay.Enabled = false;
        Assert.Null(Overlay.OverlayTexture);
        Assert.Equal(Layers.Default, kept.Root.Layer);
    }

    /// <summary>Graphics API, device name, files present, /proc/self/maps text (null: unreadable), expected answer.</summary>
    public static TheoryData<string, GraphicsDeviceType, string?, string[], string?, bool> Devices => new()
    {
        { "a desktop", GraphicsDeviceType.OpenGLCore, "llvmpipe (LLVM 19.1.7, 256 bits)", [], "7f00 r-xp libGL.so.1", false },
        { "a PowerVR chip", GraphicsDeviceType.OpenGLES3, "PowerVR Rogue GE8320", [], null, true },
        { "a PowerVR chip in lower case", GraphicsDeviceType.OpenGLES3, "powervr b-series", [], null, true },
        { "a Vulkan device with the driver loaded and installed", GraphicsDeviceType.Vulkan, "PowerVR Rogue", ["/proc/self/maps", "/vendor/lib64/libGLESv2_mtk.so"], "libGLESv2_mtk.so", false },
        { "the driver loaded", GraphicsDeviceType.OpenGLES3, "Mali-G52", ["/proc/self/maps"], "7a00 r-xp /vendor/lib64/egl/libGLESv2_mtk.so", true },
        { "the maps unreadable but the driver installed", GraphicsDeviceType.OpenGLES3, "Mali-G52", ["/proc/self/maps", "/system/lib/libGLESv2_mtk.so"], null, true },
        { "another driver loaded", GraphicsDeviceType.OpenGLES3, "Mali-G52", ["/proc/self/maps"], "libGLESv2_mali.so", false },
        { "no device name and the driver installed in vendor/lib", GraphicsDeviceType.OpenGLES3, null, ["/vendor/lib/libGLESv2_mtk.so"], null, true },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_graphics_chip_check_picks_the_affected_drivers_only(string device, GraphicsDeviceType api, string? name, string[] files, string? maps, bool affected)
    {
        bool Exists(string path) => files.Contains(path);
        // Null stands for a maps file that exists but cannot be read, which the check must survive
        // by looking for the installed driver files instead.
        string Read(string path) => maps ?? throw new IOException($"{path} cannot be read on {device}");

        // The rows fix the order of the checks. Vulkan gives false even with a matching name and
        // the driver loaded, so the API comes first. Under OpenGL ES a PowerVR name suffices in
        // either case of letters. Otherwise the loaded libraries count, and where they cannot be
        // read, the installed files do.
        Assert.Equal(affected, OpenGLMediaTekRenderEffectCrashFix.IsAffectedDevice(api, name, Exists, Read));
    }

    [Fact]
    public void A_failure_in_the_last_step_of_the_chip_check_answers_no()
    {
        // Reporting the maps file as absent sends the check on to the installed driver files,
        // where the lookup throws. The exception must turn into false and not reach the caller.
        static bool Broken(string path) => path == "/proc/self/maps" ? false : throw new UnauthorizedAccessException(path);

        Assert.False(OpenGLMediaTekRenderEffectCrashFix.IsAffectedDevice(GraphicsDeviceType.OpenGLES3, "Mali", Broken, _ => ""));
    }

    [Fact]
    public void The_headless_host_is_not_one_of_the_affected_devices()
    {
        // The overload without arguments asks about the running machine. Apply must then report
        // that it did nothing.
        Assert.False(OpenGLMediaTekRenderEffectCrashFix.IsAffectedDevice());
        Assert.False(OpenGLMediaTekRenderEffectCrashFix.Apply());
    }
}
