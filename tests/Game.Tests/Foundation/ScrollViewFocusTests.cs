using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class ScrollViewFocusTests : HostFixture
{
    /// <summary>A 400 x 600 view over content of the given size, pivoted at its top edge, with one 100 x 100 item.</summary>
    private (ScrollRect Scroll, RectTransform Content, RectTransform Item) MakeView(Vector2 contentSize, float itemY, float startPosition = 0.5f)
    {
        var canvasRect = RectTransform.Create("Canvas");
        canvasRect.GameObject.AddComponent<Canvas>();
        Runtime.GetService<UISystem>().UpdateCanvases();
        var view = RectTransform.Create("View", canvasRect);
        view.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400f, 600f), Vector2.Zero);
        var content = RectTransform.Create("Content", view);
        content.SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), contentSize, Vector2.Zero);
        var item = RectTransform.Create("Item", content);
        // Anchored at the content's bottom-left so itemY is the item's centre height above the content's bottom.
        item.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(contentSize.X / 2f, itemY));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = ScrollMovementType.Unrestricted;
        scroll.Inertia = false;
        scroll.NormalizedPosition = new Vector2(startPosition, startPosition);
        return (scroll, content, item);
    }

    [Theory]
    // Content 2000 tall in a 600 view: centring needs the item's centre 300 from an end, else it clamps.
    [InlineData(100f, 0f)]
    [InlineData(299f, 0f)]
    [InlineData(1000f, 0.5f)]
    [InlineData(1701f, 1f)]
    [InlineData(1950f, 1f)]
    public void Vertical_focus_centres_the_item_as_far_as_the_content_allows(float itemY, float expected)
    {
        var (scroll, _, item) = MakeView(new Vector2(400f, 2000f), itemY);
        var position = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, item);
        Assert.Equal(expected, position.Y, 3);
    }

    [Fact]
    public void An_axis_whose_content_fits_keeps_its_position()
    {
        var (scroll, _, item) = MakeView(new Vector2(300f, 2000f), 1700f, startPosition: 0.25f);
        var before = scroll.HorizontalNormalizedPosition;
        var position = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, item);
        Assert.Equal(before, position.X);
        Assert.Equal(1f, position.Y, 3);
    }

    [Fact]
    public void Focus_at_a_point_applies_the_position_and_accounts_for_content_scale()
    {
        var (scroll, content, _) = MakeView(new Vector2(400f, 1000f), 500f);
        content.LocalScale = new Vector3(1f, 2f, 1f);
        // Scaled height 2000: the point 500 up lies 1000 up once scaled, the middle of the travel.
        ScrollViewFocusFunctions.FocusAtPoint(scroll, new Vector2(0f, 500f));
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }
}
