using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class CanvasLayoutTests : UiFixture
{
    [Theory]
    // Portrait phone taller than 9:16: the width matches, the extra height is canvas space.
    [InlineData(540, 1170, 0.5f, 1080f, 2340f)]
    // The reference screen itself, and half of it.
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    // A landscape desktop window: the height matches so a full-height panel is never cut off.
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)]
    public void Root_canvas_scales_the_portrait_reference_to_the_screen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        SetScreen(width, height);
        var canvas = MakeCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var rect = canvas.RectTransform.Rect;
        Assert.Equal(canvasWidth, rect.Width, 0);
        Assert.Equal(canvasHeight, rect.Height, 0);
        // Overlay canvases put canvas space on screen pixels: the corners are the screen's.
        var corners = canvas.RectTransform.GetWorldCorners();
        Assert.Equal(0f, corners[0].X, 2);
        Assert.Equal(0f, corners[0].Y, 2);
        Assert.Equal(width, corners[2].X, 1);
        Assert.Equal(height, corners[2].Y, 1);
    }

    [Fact]
    public void Match_width_or_height_blends_between_the_axes()
    {
        SetScreen(1080, 960);
        var canvas = MakeCanvas();
        canvas.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 0f;
        Ui.UpdateCanvases();
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1f;
        Ui.UpdateCanvases();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0.5f;
        Ui.UpdateCanvases();
        Assert.Equal(MathF.Sqrt(0.5f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Anchored_and_stretched_rects_follow_the_screen_at_two_sizes()
    {
        SetScreen(1080, 1920);
        var canvas = MakeCanvas();
        var root = canvas.Transform;
        // A 200 x 100 badge pinned 40 units in from the top-right corner.
        var badge = UiFixture.Make("Badge", root, Vector2.One, Vector2.One, new Vector2(200f, 100f), new Vector2(-40f, -40f), Vector2.One);
        // A bottom bar stretched across the width, 300 high, with 20 units margin each side.
        var bar = UiFixture.Make("Bar", root, Vector2.Zero, new Vector2(1f, 0f), new Vector2(-40f, 300f), new Vector2(0f, 150f), new Vector2(0.5f, 0.5f));
        // A panel filling the canvas with offsets.
        var panel = RectTransform.Create("Panel", root);
        panel.Stretch();
        panel.OffsetMin = new Vector2(50f, 400f);
        panel.OffsetMax = new Vector2(-50f, -200f);

        Assert.Equal(new Vector2(200f, 100f), badge.Rect.Size);
        AssertCorner(badge, 2, 1040f, 1880f);
        Assert.Equal(1040f, bar.Rect.Width, 3);
        AssertCorner(bar, 0, 20f, 0f);
        Assert.Equal(new Vector2(980f, 1320f), panel.Rect.Size);
        AssertCorner(panel, 0, 50f, 400f);

        // A taller phone at half the pixels: canvas 1080 x 2340 in canvas units, drawn at scale 0.5.
        SetScreen(540, 1170);
        Ui.UpdateCanvases();
        Assert.Equal(new Vector2(200f, 100f), badge.Rect.Size);
        AssertCorner(badge, 2, 520f, 1150f);
        Assert.Equal(1040f, bar.Rect.Width, 3);
        Assert.Equal(new Vector2(-40f, 300f), bar.SizeDelta);
        Assert.Equal(new Vector2(0f, 150f), bar.AnchoredPosition);
        Assert.Equal(new Vector2(980f, 2340f - 600f), panel.Rect.Size);
        Assert.Equal(new Vector2(50f, 400f), panel.OffsetMin);
        Assert.Equal(new Vector2(-50f, -200f), panel.OffsetMax);
        AssertCorner(panel, 2, (1080f - 50f) * 0.5f, (2340f - 200f) * 0.5f);
    }

    [Fact]
    public void Anchored_position_reads_back_after_moves_pivot_changes_and_reparenting()
    {
        var canvas = MakeCanvas();
        var panel = UiFixture.Box("Panel", canvas.Transform, 400f, 400f);
        var child = UiFixture.Make("Child", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 50f), new Vector2(60f, -30f));
        Assert.Equal(new Vector2(60f, -30f), child.AnchoredPosition);
        Assert.Equal(new Vector3(-200f + 60f, 200f - 30f, 0f), child.LocalPosition);

        // Moving the local position (as a tween does) is an anchored move.
        child.LocalPosition += new Vector3(10f, 5f, 0f);
        Assert.Equal(new Vector2(70f, -25f), child.AnchoredPosition);

        // Growing the parent keeps the child pinned to its top-left anchor.
        panel.SizeDelta = new Vector2(600f, 800f);
        Assert.Equal(new Vector2(70f, -25f), child.AnchoredPosition);
        Assert.Equal(new Vector3(-300f + 70f, 400f - 25f, 0f), child.LocalPosition);

        // Reparenting keeping the world position re-expresses it against the new parent.
        var world = child.Position;
        var other = UiFixture.Box("Other", canvas.Transform, 200f, 200f, 100f, 100f);
        child.SetParent(other, true);
        Assert.Equal(world, child.Position);
        Assert.Equal(new Vector2(world.X - (540f + 100f - 100f), world.Y - (960f + 100f + 100f)), child.AnchoredPosition);
    }

    [Fact]
    public void A_new_child_starts_on_its_anchors_whatever_the_parents_pivot()
    {
        var canvas = MakeCanvas();
        var list = Make("List", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f, 1000f), Vector2.Zero, new Vector2(0.5f, 1f));
        var row = RectTransform.Create("Row", list);
        Assert.Equal(Vector2.Zero, row.AnchoredPosition);
        // Anchored in the middle of the list: 500 below the list's top-edge pivot.
        Assert.Equal(new Vector3(0f, -500f, 0f), row.LocalPosition);
    }

    [Fact]
    public void Scale_and_rotation_apply_to_world_corners_and_screen_conversion()
    {
        var canvas = MakeCanvas();
        var box = UiFixture.Box("Box", canvas.Transform, 200f, 100f);
        box.LocalScale = new Vector3(2f, 2f, 1f);
        box.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var corners = box.GetWorldCorners();
        // Rotated a quarter turn: 200 wide becomes 400 tall on screen, 100 high becomes 200 wide.
        var bounds = RectTransformUtility.ScreenRect(box, null);
        Assert.Equal(200f, bounds.Width, 2);
        Assert.Equal(400f, bounds.Height, 2);
        Assert.Equal(new Vector2(540f, 960f), bounds.Center);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(540f + 50f, 960f + 100f), null, out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(-25f, local.Y, 3);
        Assert.Equal(4, corners.Length);
    }

    [Fact]
    public void A_world_point_lands_on_the_canvas_through_the_main_camera()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = MakeCanvas();
        var target = UiFixture.Box("Target", canvas.Transform, 10f, 10f);
        // The point the camera looks at is the screen's centre, which is the canvas centre.
        Assert.True(RectTransformUtility.WorldToLocalPointInRectangle(canvas.RectTransform, Vector3.Zero, camera, null, out var local));
        Assert.Equal(0f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
        var screen = RectTransformUtility.WorldToScreenPoint(null, target.Position);
        Assert.Equal(new Vector2(540f, 960f), screen);
    }

    private static void AssertCorner(RectTransform rt, int index, float x, float y)
    {
        var c = rt.GetWorldCorners()[index];
        Assert.Equal(x, c.X, 2);
        Assert.Equal(y, c.Y, 2);
    }
}
