/*
 * Drags and scrolls a 600 tall view over longer content and follows the result through
 * content.AnchoredPosition.Y. That value is 0 with the list at its top and 1400 (2000 - 600) at
 * its bottom, and it grows as the finger moves up. MakeList builds the list without inertia, so
 * after a drag inside the edges it stays where the finger left it. Gestures go through the
 * fixture's pointer; tests that need to look mid-drag feed points and step the host themselves.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class ScrollRectTests : UiFixture
{
    /// <summary>
    /// The point on screen where the view's middle lies, so a press here lands on the list.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>A 400 x 600 vertical list whose content is 2000 tall, starting at the top.</summary>
    private (ScrollRect Scroll, RectTransform Content) MakeList(ScrollMovementType movement)
    {
        var canvas = MakeCanvas();
        var view = Box("View", canvas.Transform, 400f, 600f);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the view's top edge, so an offset of 0 lines up both tops. The
        // anchors stretch sideways, which makes a width of 0 mean as wide as the view.
        var content = Make("Content", view, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 2000f), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = false;
        return (scroll, content);
    }

    [Fact]
    public void Normalised_position_maps_the_content_range_and_raises_its_change_event()
    {
        var (scroll, content) = MakeList(ScrollMovementType.Clamped);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        // The scale runs from 1 at the top to 0 at the bottom, the reverse of the content's
        // offset.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        // The content's bottom edge meets the view's bottom edge: 1400 of travel.
        Assert.Equal(1400f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(700f, content.AnchoredPosition.Y, 2);
        // Two writes gave two events. The list is checked before the content shrinks, so nothing
        // that follows can add to it.
        Assert.Equal(new[] { 0f, 0.5f }, seen.Select(v => MathF.Round(v.Y, 3)));
        // Content that fits has nothing to scroll: the position stays 0 and setting it does nothing.
        content.SizeDelta = new Vector2(0f, 300f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        scroll.VerticalNormalizedPosition = 1f;
        // Still 700 from the earlier halfway write, which shows that the last one moved nothing.
        Assert.Equal(700f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_edges_when_dragged_past_them()
    {
        var (scroll, content) = MakeList(ScrollMovementType.Clamped);
        // Dragging down at the top pulls nothing.
        Gesture(Centre, Centre + new Vector2(0f, -50f), Centre + new Vector2(0f, -200f));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // Dragging up scrolls by the finger's travel, then stops at the bottom edge.
        Gesture(Centre, Centre + new Vector2(0f, 50f), Centre + new Vector2(0f, 250f));
        Assert.Equal(250f, content.AnchoredPosition.Y, 2);
        // Starts 290 below the centre, just inside the view's lower edge, to make room for a long
        // drag. Its travel of 1240 on top of 250 would reach 1490, past the limit of 1400.
        Gesture(Centre + new Vector2(0f, -290f), Centre + new Vector2(0f, 0f), Centre + new Vector2(0f, 290f), Centre + new Vector2(0f, 950f));
        Assert.Equal(1400f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void An_elastic_list_gives_past_its_edge_and_springs_back_when_released()
    {
        var (scroll, content) = MakeList(ScrollMovementType.Elastic);
        Pointer.Feed(Centre, true);
        Host.Step();
        Pointer.Feed(Centre + new Vector2(0f, -100f), true);
        Host.Step();
        Pointer.Feed(Centre + new Vector2(0f, -300f), true);
        Host.Step();
        var pulled = content.AnchoredPosition.Y;
        // Resistance: the content moves, but less than the finger.
        Assert.InRange(pulled, -300f + 1f, -1f);
        Pointer.Feed(Centre + new Vector2(0f, -300f), false);
        // The pointer is up now, and 60 steps give the spring time to bring the offset back to 0.
        Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Inertia_keeps_a_released_list_sliding_and_it_slows_to_a_stop_inside_the_edges()
    {
        var (scroll, content) = MakeList(ScrollMovementType.Elastic);
        scroll.Inertia = true;
        Pointer.Feed(Centre, true);
        Host.Step();
        // Five even moves of 40 a frame, so the list has a steady upward speed when the finger
        // lifts.
        for (var i = 1; i <= 5; i++)
        {
            Pointer.Feed(Centre + new Vector2(0f, 40f * i), true);
            Host.Step();
        }

        Pointer.Feed(Centre + new Vector2(0f, 200f), false);
        Host.Step();
        var atRelease = content.AnchoredPosition.Y;
        Host.Step(10);
        // No finger is down during these ten steps, so any further travel comes from inertia.
        Assert.True(content.AnchoredPosition.Y > atRelease + 10f);
        Host.Step(600);
        // Compared exactly with zero: the speed has to end, not just become very small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1400f);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped)]
    [InlineData(ScrollMovementType.Elastic)]
    public void A_short_list_rests_at_the_top_however_it_is_dragged(ScrollMovementType movement)
    {
        var (scroll, content) = MakeList(movement);
        // Content of 300 in a view of 600 has no travel at all, so both edges are the same resting
        // place.
        content.SizeDelta = new Vector2(0f, 300f);
        Gesture(Centre, Centre + new Vector2(0f, 100f), Centre + new Vector2(0f, 200f));
        // The elastic list may still be displaced at release and needs these steps to return; the
        // clamped one should not move.
        Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Gesture(Centre, Centre + new Vector2(0f, -100f), Centre + new Vector2(0f, -200f));
        Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_list_is_dragged()
    {
        var (scroll, content) = MakeList(ScrollMovementType.Clamped);
        // The row is anchored 300 below the content's top, level with the middle of the view, so a
        // press at Centre hits the button and not the bare list.
        var row = Make("Row", content, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 200f), new Vector2(0f, -300f));
        row.GameObject.AddComponent<Image>();
        var clicks = 0;
        row.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Tap(Centre);
        Assert.Equal(1, clicks);
        // Starts on the button but moves 150, so the list takes the gesture: it scrolls by that
        // amount and the click count stays at 1.
        Gesture(Centre, Centre + new Vector2(0f, 100f), Centre + new Vector2(0f, 150f));
        Assert.Equal(1, clicks);
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
    }
}
