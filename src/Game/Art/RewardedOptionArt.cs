using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The rewarded-ad option of a screen: a purple button with a yellow play disc at its left and a caption, and
/// under it the dark pill of the daily cap counter. The fail panel, the booster purchase popup and the speed-up
/// offer use it.
/// </summary>
public static class RewardedOptionArt
{
    /// <summary>What a screen binds of the option.</summary>
    /// <param name="Area">The whole option, button and cap pill.</param>
    /// <param name="IconBack">The play disc, whose opacity says whether the button can be used.</param>
    /// <param name="CapArea">The cap pill.</param>
    public sealed record Parts(RectTransform Area, Button Button, Image IconBack, Text Caption, GameObject CapArea, Text CapText);

    /// <summary>
    /// Fills <paramref name="area"/> with the button; its caption stands right of the disc and keeps
    /// <paramref name="rightInset"/> free at the button's right end for an amount the screen adds.
    /// </summary>
    public static Parts Build(RectTransform area, string caption, float captionSize = 60f, float rightInset = 130f)
    {
        var button = ShellArt.Button(ShellArt.Stretched("Button", area), ShellArt.Purple, string.Empty);
        var iconBack = ShellArt.Image(ShellArt.Rect("Icon Back", button.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(80f, 4f)), "circle", ShellArt.Yellow);
        ShellArt.Image(ShellArt.Centered("Play", iconBack.RectTransform, 64f, 64f, 4f, 0f), SpriteLibrary.Current.Get("arrow_right"), Color.White);
        const float leftInset = 150f;
        var captionRect = ShellArt.Rect("Caption", button.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-leftInset - rightInset, 0f), new Vector2((leftInset - rightInset) / 2f, 6f));
        var label = ShellArt.Label(captionRect, caption, captionSize, Color.White, shadow: true);
        var cap = ShellArt.Rect("Cap", area, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(260f, 60f), new Vector2(0f, -34f));
        ShellArt.Image(cap, "bar", ShellArt.PillBack, ImageType.Sliced);
        var capText = ShellArt.Label(ShellArt.Stretched("Text", cap), "25/25", 36f, Color.White);
        return new Parts(area, button, iconBack, label, cap.GameObject, capText);
    }
}
