/*
 * Assembles the ad-not-ready notice under a given parent: a stretched holder with its own canvas,
 * then the bar, its icon and its label. The controller is added to the holder once the bar and
 * text exist, is handed both, and is returned with the holder inactive, so nothing shows until
 * that object is activated.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Ads;

namespace VoxelVolley.Game.Art;

/// <summary>The ad-not-ready notice: a dark rounded bar with a video icon that drops in from the top edge.</summary>
public static class AdNoticeArt
{
    public static AdNotReadyController Build(RectTransform parent)
    {
        var holder = ShellArt.Stretched("Ad Not Ready", parent);
        var canvas = holder.GameObject.AddComponent<Canvas>();
        // Lets this nested canvas use ToastOrder in place of its parent canvas's order.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ShellArt.ToastOrder;
        // Starts at the controller's own HiddenY, so builder and controller share one hidden
        // position.
        var bar = ShellArt.Rect("Bar", holder, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(860f, 140f), new Vector2(0f, AdNotReadyController.HiddenY), new Vector2(0.5f, 1f));
        ShellArt.Image(bar, "bar", new Color(0.1f, 0.05f, 0.28f, 0.94f), ImageType.Sliced);
        var icon = ShellArt.Rect("Icon", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(76f, 0f));
        ShellArt.Image(icon, "circle", ShellArt.Red);
        ShellArt.Image(ShellArt.Centered("Play", icon, 54f, 54f, 4f, 0f), SpriteLibrary.Current.Get("arrow_right"), Color.White);
        var text = ShellArt.Label(ShellArt.Rect("Text", bar, Vector2.Zero, Vector2.One, new Vector2(-170f, 0f), new Vector2(60f, 0f)), AdNotReadyController.NotReadyText, 50f, Color.White, shadow: true);
        var notice = holder.GameObject.AddComponent<AdNotReadyController>();
        notice.NotificationBar = bar;
        notice.MessageText = text;
        holder.GameObject.SetActive(false);
        return notice;
    }
}
