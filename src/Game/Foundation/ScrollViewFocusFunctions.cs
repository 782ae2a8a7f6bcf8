using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Scrolls a scroll view so that an item, or a point of its content, sits in the middle of the view as far as
/// the content allows (the player's row in a leaderboard, the progress handle of the win-streak ladder).
/// </summary>
public static class ScrollViewFocusFunctions
{
    public static void FocusOnItem(ScrollRect scrollView, RectTransform item) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, item);

    public static void FocusAtPoint(ScrollRect scrollView, Vector2 focusPoint) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, focusPoint);

    /// <summary>The normalised position that centres <paramref name="item"/>'s centre.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item)
    {
        var content = RequireContent(scrollView);
        var itemRect = item.Rect;
        var itemCentre = new Vector3(itemRect.X + itemRect.Width / 2f, itemRect.Y + itemRect.Height / 2f, 0f);
        var local = content.InverseTransformPoint(item.TransformPoint(itemCentre));
        var contentRect = content.Rect;
        var pivot = content.Pivot;
        // Measured from the content's lower-left corner.
        var focus = new Vector2(local.X + contentRect.Width * pivot.X, local.Y + contentRect.Height * pivot.Y);
        return CalculateFocusedScrollPosition(scrollView, focus);
    }

    /// <summary>The normalised position that centres a point given from the content's lower-left corner.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 focusPoint)
    {
        var content = RequireContent(scrollView);
        if (content.Parent is not RectTransform viewport)
        {
            throw new InvalidOperationException($"The content of scroll view {scrollView.Name} must sit inside a rect transform.");
        }

        var position = scrollView.NormalizedPosition;
        var contentSize = content.Rect.Size;
        var scale = content.LocalScale;
        var viewportSize = viewport.Rect.Size;

        var scaledWidth = contentSize.X * scale.X;
        if (scrollView.Horizontal && scaledWidth > viewportSize.X)
        {
            position.X = Mathf.Clamp01((focusPoint.X * scale.X - viewportSize.X * 0.5f) / (scaledWidth - viewportSize.X));
        }

        var scaledHeight = contentSize.Y * scale.Y;
        if (scrollView.Vertical && scaledHeight > viewportSize.Y)
        {
            position.Y = Mathf.Clamp01((focusPoint.Y * scale.Y - viewportSize.Y * 0.5f) / (scaledHeight - viewportSize.Y));
        }

        return position;
    }

    private static RectTransform RequireContent(ScrollRect scrollView) =>
        scrollView.Content ?? throw new InvalidOperationException($"Scroll view {scrollView.Name} has no content.");
}
