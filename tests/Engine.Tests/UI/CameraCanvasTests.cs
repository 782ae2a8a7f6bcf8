/*
 * Checks two canvas modes that depend on a camera: one that hangs on a plane in front of it and
 * one placed freely in the world. Each test builds its objects, runs Ui.UpdateCanvases so that
 * rects and draw order are current, then compares positions and raycasts at screen points. The
 * expected numbers assume a 1080 x 1920 screen, whose centre is (540, 960).
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class CameraCanvasTests : UiFixture
{
    private Camera MakeCamera()
    {
        // The tag lets the world-canvas test find this camera without assigning it to the canvas.
        // At z -20, looking along +z, a plane distance of 10 puts a canvas at z -10.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(3f, 2f, -20f);
        return camera;
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_on_its_plane_and_is_hit_through_the_camera()
    {
        var camera = MakeCamera();
        var rt = RectTransform.Create("Camera Canvas");
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        var button = Box("Button", rt, 200f, 200f, 300f, -500f);
        button.GameObject.AddComponent<Image>();
        Ui.UpdateCanvases();

        Assert.Equal(new Vector3(3f, 2f, -10f), rt.Position);
        var corners = rt.GetWorldCorners();
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bottomLeft.X, 1);
        Assert.Equal(0f, bottomLeft.Y, 1);
        Assert.Equal(1080f, topRight.X, 1);
        Assert.Equal(1920f, topRight.Y, 1);
        Assert.Equal(camera, canvas.EventCamera);

        var hits = new List<RaycastResult>();
        Ui.Raycast(new Vector2(540f + 300f, 960f - 500f), hits);
        Assert.Same(button.GameObject, Assert.Single(hits).GameObject);
        // The plane lies 10 units ahead, so a hit on it is about 10 away or more; 9.9 leaves room
        // for rounding.
        Assert.True(hits[0].Distance > 9.9f);
        hits.Clear();
        Ui.Raycast(new Vector2(540f, 960f), hits);
        Assert.Empty(hits);
        Assert.Equal(new Vector2(840f, 460f), RectTransformUtility.ScreenRect(button, camera).Center, new ApproxVector(0.5f));
    }

    [Fact]
    public void A_world_canvas_is_placed_by_the_game_and_hit_through_the_main_camera_before_overlays_draw()
    {
        MakeCamera();
        var rt = RectTransform.Create("Sign");
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        rt.SizeDelta = new Vector2(400f, 200f);
        rt.Position = new Vector3(3f, 2f, 0f);
        // At this scale 400 x 200 canvas units become 4 x 2 world units, centred straight ahead of
        // the camera, so the screen centre falls on the panel.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var panel = RectTransform.Create("Panel", rt);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>();
        var overlay = MakeCanvas("Overlay", -5);
        // Centred at (140, 1760), well clear of the tapped centre, so the single hit there can be
        // the panel alone.
        Box("Corner", overlay.Transform, 100f, 100f, -400f, 800f).GameObject.AddComponent<Image>();
        Ui.UpdateCanvases();

        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(400f, 200f), rt.Rect.Size);
        var hits = new List<RaycastResult>();
        Ui.Raycast(new Vector2(540f, 960f), hits);
        Assert.Same(panel.GameObject, Assert.Single(hits).GameObject);
        // World canvases draw before every overlay, whatever the sorting orders.
        Assert.Equal(new[] { "Panel", "Corner" }, Ui.DrawList.Select(i => i.Graphic.Name));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
