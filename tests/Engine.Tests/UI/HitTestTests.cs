/*
 * Checks which object is on top at a screen point, given draw order, canvas groups, masks, sorting
 * orders and world colliders. Each test builds overlapping panels, asks TopHit about chosen
 * points, changes one setting and asks again. The points are picked so that the panels' sizes
 * alone tell which of them cover the point.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    private static readonly Vector2 Centre = new(540f, 960f);

    private GameObject? TopHit(Vector2 at)
    {
        // Brings layout and draw order up to date first, so a change made just before the call
        // counts in the raycast.
        Ui.UpdateCanvases();
        var hits = new List<RaycastResult>();
        Runtime.GetService<EventSystem>().RaycastAll(at, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private static Image Panel(Transform parent, string name, float w, float h, float x = 0f, float y = 0f)
    {
        var rt = Box(name, parent, w, h, x, y);
        return rt.GameObject.AddComponent<Image>();
    }

    [Fact]
    public void The_last_drawn_graphic_under_the_point_is_hit_and_raycast_targets_can_opt_out()
    {
        var canvas = MakeCanvas();
        var back = Panel(canvas.Transform, "Back", 600f, 600f);
        var front = Panel(canvas.Transform, "Front", 200f, 200f);
        Assert.Same(front.GameObject, TopHit(Centre));
        Assert.Same(back.GameObject, TopHit(Centre + new Vector2(250f, 0f)));
        Assert.Null(TopHit(Centre + new Vector2(400f, 0f)));

        front.RaycastTarget = false;
        Assert.Same(back.GameObject, TopHit(Centre));
        front.RaycastTarget = true;
        // As first sibling the front panel draws before the back one, which then covers it.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back.GameObject, TopHit(Centre));
    }

    [Fact]
    public void Canvas_groups_let_hits_through_only_when_they_stop_blocking_and_faded_groups_still_block()
    {
        var canvas = MakeCanvas();
        var back = Panel(canvas.Transform, "Back", 600f, 600f);
        // The popup has no graphic of its own, so inside it there is just the button to hit.
        var popup = Box("Popup", canvas.Transform, 400f, 400f);
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var button = Box("Button", popup, 200f, 100f).GameObject.AddComponent<Image>();

        group.Alpha = 0f;
        Assert.Same(button.GameObject, TopHit(Centre));
        group.BlocksRaycasts = false;
        Assert.Same(back.GameObject, TopHit(Centre));

        // A group below that ignores its parents blocks again on its own.
        var inner = button.GameObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Same(button.GameObject, TopHit(Centre));
        Assert.Equal(0f, CanvasGroup.Resolve(popup).Alpha);
        // Alpha is 1 here although the popup's group is at 0, because the inner group cuts off
        // everything inherited from above.
        Assert.Equal(new CanvasGroupState(1f, true, true), CanvasGroup.Resolve(button.Transform));
    }

    [Fact]
    public void Masks_clip_hits_of_their_children_to_the_mask_rectangle()
    {
        var canvas = MakeCanvas();
        var viewport = Box("Viewport", canvas.Transform, 300f, 300f);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The row spans 50 to 250 above the centre and the viewport ends at 150. The point at 200
        // is therefore on the row but clipped, while 100 lies inside both.
        var row = Panel(viewport, "Row", 300f, 200f, 0f, 150f);
        Assert.Null(TopHit(Centre + new Vector2(0f, 200f)));
        Assert.Same(row.GameObject, TopHit(Centre + new Vector2(0f, 100f)));

        // A graphic mask clips too, and a hidden mask graphic still takes the hits inside it.
        var frame = Panel(canvas.Transform, "Frame", 200f, 200f, 0f, -500f);
        var mask = frame.GameObject.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        var big = Panel(frame.Transform, "Big", 600f, 600f);
        big.RaycastTarget = false;
        Assert.Same(frame.GameObject, TopHit(Centre + new Vector2(0f, -500f)));
        big.RaycastTarget = true;
        Assert.Same(big.GameObject, TopHit(Centre + new Vector2(0f, -500f)));
        // 250 is within the big panel's half-width of 300 but beyond the frame's 100, so the mask
        // removes the hit.
        Assert.Null(TopHit(Centre + new Vector2(250f, -500f)));
        // The hidden mask graphic stays in the draw list and is merely marked invisible.
        var item = Ui.DrawList.Single(i => i.Graphic == frame);
        Assert.False(item.Visible);
    }

    [Fact]
    public void A_round_sprite_mask_takes_hits_for_its_children_only_inside_the_circle()
    {
        var canvas = MakeCanvas();
        var back = Panel(canvas.Transform, "Back", 800f, 800f);
        var avatar = Panel(canvas.Transform, "Avatar", 200f, 200f);
        avatar.Sprite = Runtime.GetService<SpriteLibrary>().Get("circle");
        // Takes the avatar itself out of the hits, so the results below show how its mask treats
        // the picture.
        avatar.RaycastTarget = false;
        avatar.GameObject.AddComponent<Mask>();
        var picture = Panel(avatar.Transform, "Picture", 400f, 400f);
        Assert.Same(picture.GameObject, TopHit(Centre));
        // The circle's radius is 100. This point is about 85 from the centre, inside it; (90, 90)
        // is about 127 away, outside the circle but within the 200 unit square.
        Assert.Same(picture.GameObject, TopHit(Centre + new Vector2(60f, 60f)));
        // Inside the mask's square but outside its circle: the picture is not there.
        Assert.Same(back.GameObject, TopHit(Centre + new Vector2(90f, 90f)));
    }

    [Fact]
    public void Sorting_orders_and_overriding_nested_canvases_decide_the_topmost_hit()
    {
        var low = MakeCanvas("Low", 0);
        var high = MakeCanvas("High", 5);
        var highPanel = Panel(high.Transform, "HighPanel", 400f, 400f);
        var lowPanel = Panel(low.Transform, "LowPanel", 400f, 400f);
        Assert.Same(highPanel.GameObject, TopHit(Centre));

        // A nested canvas that overrides sorting rises above the higher canvas.
        var badge = Box("Badge", low.Transform, 100f, 100f);
        var nested = badge.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        var badgeImage = badge.GameObject.AddComponent<Image>();
        Assert.Same(badgeImage.GameObject, TopHit(Centre));
        // With the override off, its sorting order of 10 no longer counts and the badge sorts with
        // the Low canvas, beneath High.
        nested.OverrideSorting = false;
        Assert.Same(highPanel.GameObject, TopHit(Centre));

        // High drops below Low's order of 0. The badge wins at the centre as it draws after
        // LowPanel, and 150 to the right lies outside its 50 unit half-width, leaving LowPanel on
        // top.
        high.SortingOrder = -1;
        Assert.Same(badgeImage.GameObject, TopHit(Centre));
        Assert.Same(lowPanel.GameObject, TopHit(Centre + new Vector2(150f, 0f)));
        var order = Ui.DrawList.Select(i => i.Graphic.Name).ToList();
        Assert.Equal(new[] { "HighPanel", "LowPanel", "Badge" }, order);
    }

    [Fact]
    public void A_full_screen_transparent_blocker_stops_hits_to_the_ui_and_to_the_world()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cube = new GameObject("Cube");
        cube.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var canvas = MakeCanvas();
        var button = Panel(canvas.Transform, "Button", 200f, 200f, 300f, 0f);
        Assert.Same(cube, TopHit(Centre));
        Assert.Same(button.GameObject, TopHit(Centre + new Vector2(300f, 0f)));

        var blockerCanvas = MakeCanvas("Blocker", 1000);
        var blocker = RectTransform.Create("Blocker", blockerCanvas.Transform);
        blocker.Stretch();
        // A fully transparent image still takes hits, which is what lets it shield both the button
        // and the cube.
        blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
        Assert.Same(blocker.GameObject, TopHit(Centre));
        Assert.Same(blocker.GameObject, TopHit(Centre + new Vector2(300f, 0f)));

        // Deactivating the blocker must free the point again, so the cube behind it is reached as
        // before.
        blocker.GameObject.SetActive(false);
        Assert.Same(cube, TopHit(Centre));
    }
}
