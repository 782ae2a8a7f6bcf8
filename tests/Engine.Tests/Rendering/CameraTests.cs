/*
 * Checks how a camera maps between world, viewport and screen, what its rays and matrices give,
 * and which cameras Camera.Main and Camera.AllCameras return. The theories over Setups place
 * points in the camera's own frame, so their depth is known beforehand, and compare one route
 * through the camera with another. The remaining tests compare with numbers worked out by hand.
 * MakeCamera builds the cameras, and pixel results rest on a 540 x 960 screen unless a test sets
 * another size or a render texture.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Rendering;

public sealed class CameraTests : EngineFixture
{
    private static readonly Vector3[] Poses =
    {
        Vector3.Zero,
        new(30f, 0f, 0f),
        new(20f, -135f, 10f),
    };

    private static readonly Rect[] Viewports =
    {
        new(0f, 0f, 1f, 1f),
        new(0.25f, 0.1f, 0.5f, 0.6f),
    };

    /// <summary>
    /// Rows carry indices into Poses and Viewports, not the values themselves: 2 projections x 3
    /// poses x 2 viewports make 12 rows.
    /// </summary>
    public static TheoryData<bool, int, int> Setups()
    {
        var data = new TheoryData<bool, int, int>();
        foreach (var ortho in new[] { true, false })
        {
            for (var p = 0; p < Poses.Length; p++)
            {
                for (var v = 0; v < Viewports.Length; v++) data.Add(ortho, p, v);
            }
        }

        return data;
    }

    /// <summary>
    /// The size, field of view and default position, which lies off the origin, are the same for
    /// each camera, so cameras differ only by the arguments. A test that needs other values sets
    /// them on the result.
    /// </summary>
    private Camera MakeCamera(bool orthographic, Vector3 euler, Rect viewport, Vector3? position = null)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 50f;
        camera.Rect = viewport;
        camera.Transform.Position = position ?? new Vector3(1f, 2f, -3f);
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The dot product is a length along the ray only while Direction has length 1, which the
    /// round-trip test asserts before it calls this for the screen ray. The length may be negative:
    /// a point behind the origin still measures as on the line, so that test checks the sign
    /// separately.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        return Vector3.Distance(ray.GetPoint(along), point);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_to_screen_and_back_round_trips_and_the_screen_ray_passes_through_the_point(bool orthographic, int pose, int viewport)
    {
        var camera = MakeCamera(orthographic, Poses[pose], Viewports[viewport]);
        foreach (var local in new[] { new Vector3(0f, 0f, 5f), new Vector3(-1.5f, 2f, 8f), new Vector3(2.5f, -1f, 12f) })
        {
            // Points placed in front of the camera in its own frame, so every pose sees them.
            var world = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);
            // X and Y are pixels, but Z is the distance along the camera's forward axis, equal to
            // local.Z. ScreenToWorldPoint needs that Z to find the one point among those under the
            // same pixel.
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(local.Z, screen.Z, 3);
            Near(world, camera.ScreenToWorldPoint(screen));

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            Assert.True(DistanceToRay(ray, world) < 1e-3f, $"ray misses {world} by {DistanceToRay(ray, world)}");
            Assert.True(Vector3.Dot(world - ray.Origin, ray.Direction) > 0f, "the point lies behind the ray origin");
            // Orthographic rays run parallel to the view, whichever pixel they start from;
            // perspective rays fan out, so they have no such check.
            if (orthographic) Near(camera.Forward, ray.Direction, 1e-4f);

            var viewportPoint = camera.WorldToViewportPoint(world);
            Near(world, camera.ViewportToWorldPoint(viewportPoint));
            var viewportRay = camera.ViewportPointToRay(viewportPoint);
            Assert.True(DistanceToRay(viewportRay, world) < 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_projection_taken_once_places_the_points_of_a_moved_plane_where_the_camera_does(bool orthographic, int pose, int viewport)
    {
        var camera = MakeCamera(orthographic, Poses[pose], Viewports[viewport]);
        // With row vectors the leftmost matrix acts first: the plane is shrunk to a hundredth,
        // turned, then moved to 9 units in front of the camera. Local (120, -40) thus lies about
        // 1.26 units from the plane's centre.
        var plane = Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f)
            * Matrix4x4.CreateTranslation(camera.Transform.Position + Vector3.Transform(new Vector3(0.5f, -1f, 9f), camera.Transform.Rotation));
        // The projection is taken from the camera and the plane once and then serves all three
        // points, so it has to contain the plane's own transform: it is given plane coordinates,
        // while the camera is given world ones.
        var projection = ScreenProjection.Of(camera).From(plane);
        // Without a camera the reference is RectTransformUtility with a null camera, which the
        // overlay projection has to match.
        var overlay = ScreenProjection.Of(null).From(plane);
        foreach (var local in new[] { Vector2.Zero, new Vector2(120f, -40f), new Vector2(-75f, 230f) })
        {
            var world = Vector3.Transform(new Vector3(local, 0f), plane);
            var expected = camera.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), projection.ToScreen(local)) < 1e-3f, $"expected {expected}, got {projection.ToScreen(local)}");
            Near(camera.WorldToViewportPoint(world), projection.ToViewport(new Vector3(local, 0f)), 1e-4f);
            Assert.True(Vector2.Distance(RectTransformUtility.WorldToScreenPoint(null, world), overlay.ToScreen(local)) < 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void Projection_matrix_agrees_with_the_viewport_mapping_and_maps_depth_to_0_1(bool orthographic, int pose, int viewport)
    {
        var camera = MakeCamera(orthographic, Poses[pose], Viewports[viewport]);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 40f;
        // View comes before projection because vectors are rows here; swapping the two would
        // project before the point is in the camera's frame.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        foreach (var local in new[] { new Vector3(0.3f, -0.7f, 0.5f), new Vector3(-2f, 1f, 9f), new Vector3(1f, 3f, 40f) })
        {
            var world = camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Dividing by W gives the perspective its foreshortening; a projection that leaves W
            // at 1 passes through unchanged.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var v = camera.WorldToViewportPoint(world);
            // Viewport coordinates run from 0 to 1 across the camera's own rectangle and clip
            // coordinates from -1 to 1, so 0.5 becomes 0 and 1 stays 1.
            Assert.Equal(v.X * 2f - 1f, ndc.X, 3);
            Assert.Equal(v.Y * 2f - 1f, ndc.Y, 3);
            // Only the two clip planes have one depth for both projections: 0.5 gives 0 and 40
            // gives 1. In between they differ: at 9 a linear depth is about 0.215 and a
            // perspective one about 0.956. NaN marks that point, which is only held to the range.
            var expectedDepth = local.Z == 0.5f ? 0f : local.Z == 40f ? 1f : float.NaN;
            if (!float.IsNaN(expectedDepth)) Assert.Equal(expectedDepth, ndc.Z, 4);
            else Assert.InRange(ndc.Z, 0f, 1f);
        }
    }

    public static TheoryData<bool, Vector3, Vector3> KnownPoints => new()
    {
        // Orthographic, size 5, looking along +Z from z = -10 on a 540 x 960 screen: 0.5625 aspect, so the
        // view is 5.625 wide; y grows upward from the bottom of the screen.
        { true, new Vector3(0f, 0f, 0f), new Vector3(270f, 480f, 10f) },
        { true, new Vector3(0f, 5f, 0f), new Vector3(270f, 960f, 10f) },
        { true, new Vector3(-2.8125f, -5f, 2f), new Vector3(0f, 0f, 12f) },
        // Perspective, 90 degrees: at distance 10 the view is 20 high and 11.25 wide.
        { false, new Vector3(0f, 10f, 0f), new Vector3(270f, 960f, 10f) },
        { false, new Vector3(5.625f, -5f, 0f), new Vector3(540f, 240f, 10f) },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Screen_points_are_pixels_from_the_bottom_left(bool orthographic, Vector3 world, Vector3 expected)
    {
        // The whole-screen viewport, the unturned camera and the two settings below are what the
        // numbers in KnownPoints were worked out for; changing one of them means working out the
        // rows again.
        var camera = MakeCamera(orthographic, Vector3.Zero, new Rect(0f, 0f, 1f, 1f), new Vector3(0f, 0f, -10f));
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 90f;
        Near(expected, camera.WorldToScreenPoint(world), 1e-2f);
    }

    [Fact]
    public void A_partial_viewport_maps_into_its_own_pixels_and_sets_the_aspect()
    {
        // The right half and lower half of a 540 x 960 screen is 270 x 480 pixels starting at x =
        // 270. Its centre is therefore 270 + 135 = 405 across and 240 up, while in viewport terms
        // it is still (0.5, 0.5).
        var camera = MakeCamera(true, Vector3.Zero, new Rect(0.5f, 0f, 0.5f, 0.5f), new Vector3(0f, 0f, -10f));
        Assert.Equal(270, camera.PixelWidth);
        Assert.Equal(480, camera.PixelHeight);
        Assert.Equal(270f / 480f, camera.Aspect, 5);
        Near(new Vector3(405f, 240f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        Near(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void A_render_texture_target_sets_the_pixel_size()
    {
        var camera = MakeCamera(false, Vector3.Zero, new Rect(0f, 0f, 1f, 1f));
        // The aspect follows the texture, 256 / 128 = 2, and no longer the screen's 0.5625.
        camera.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(256, camera.PixelWidth);
        Assert.Equal(2f, camera.Aspect, 5);
    }

    [Fact]
    public void The_screen_size_comes_from_the_runtime_screen_state()
    {
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        // The size is changed through the service and read back through the camera, so a camera
        // that kept the starting size would fail: 1000 / 500 gives an aspect of 2 and a centre at
        // (500, 250).
        Runtime.GetService<ScreenState>().SetSize(1000, 500);
        var camera = MakeCamera(true, Vector3.Zero, new Rect(0f, 0f, 1f, 1f), new Vector3(0f, 0f, -10f));
        Assert.Equal(2f, camera.Aspect, 5);
        Near(new Vector3(500f, 250f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void Turning_the_camera_turns_its_forward_and_view()
    {
        // A quarter turn about Y brings forward from +Z to +X, so a point 7 along X lies straight
        // ahead, in the middle of the screen at depth 7.
        var camera = MakeCamera(false, new Vector3(0f, 90f, 0f), new Rect(0f, 0f, 1f, 1f), Vector3.Zero);
        Near(Vector3.UnitX, camera.Forward, 1e-5f);
        Near(new Vector3(270f, 480f, 7f), camera.WorldToScreenPoint(new Vector3(7f, 0f, 0f)));
        // Depth in front of the camera is positive Z in view space, so a view matrix that looks
        // along -Z would fail here.
        Near(new Vector3(0f, 0f, 7f), Vector3.Transform(new Vector3(7f, 0f, 0f), camera.ViewMatrix), 1e-4f);
    }

    [Fact]
    public void Main_is_the_first_enabled_main_camera_and_all_cameras_run_by_depth()
    {
        var overlay = MakeCamera(true, Vector3.Zero, new Rect(0f, 0f, 1f, 1f));
        // The cameras are created in a different order from their depths, so the list can only
        // come out right by sorting. The main camera's depth is left as created, which has to lie
        // between -1 and 5.
        overlay.Depth = 5f;
        var main = MakeCamera(false, Vector3.Zero, new Rect(0f, 0f, 1f, 1f));
        main.GameObject.Tag = Camera.MainCameraTag;
        var background = MakeCamera(false, Vector3.Zero, new Rect(0f, 0f, 1f, 1f));
        background.Depth = -1f;

        Assert.Same(main, Camera.Main);
        Assert.Equal(new[] { background, main, overlay }, Camera.AllCameras);

        // Changing a depth after the list was read has to show in the next read.
        overlay.Depth = -2f;
        Assert.Equal(new[] { overlay, background, main }, Camera.AllCameras);

        // Disabling the component and deactivating its object both take a camera out of the list,
        // and the tag alone does not keep a disabled camera as Main.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { overlay, background }, Camera.AllCameras);
        background.GameObject.SetActive(false);
        Assert.Equal(new[] { overlay }, Camera.AllCameras);
    }

    [Fact]
    public void Copy_from_takes_the_settings_and_the_view()
    {
        var main = MakeCamera(false, new Vector3(10f, 20f, 0f), new Rect(0f, 0f, 1f, 1f));
        main.CullingMask = LayerMask.Of(Layers.Board);
        main.Depth = 3f;
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        // The new camera was given no position, so agreeing on a screen point shows that the place
        // and turn came over along with the settings. The mask set afterwards must not reach back
        // into the source.
        overlay.CopyFrom(main);
        overlay.CullingMask = LayerMask.Of(Layers.RenderAboveUI);

        var world = new Vector3(1f, 1f, 4f);
        Near(main.WorldToScreenPoint(world), overlay.WorldToScreenPoint(world));
        Assert.Equal(3f, overlay.Depth);
        Assert.Equal(LayerMask.Of(Layers.Board), main.CullingMask);
    }
}
