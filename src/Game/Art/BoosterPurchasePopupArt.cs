using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The booster purchase popup: a white panel under a purple ribbon with the booster's name, its big icon with
/// the pack size on a pink tag, its info text and the green coin button with the pack's price.
/// </summary>
public static class BoosterPurchasePopupArt
{
    public static BoosterPurchasePopup Build(RectTransform parent)
    {
        var root = ShellArt.Stretched(nameof(BoosterPurchasePopup), parent);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.7f), raycast: true);
        var panel = ShellArt.Centered("Panel", root, 860f, 960f);
        ShellArt.Panel(panel);
        var title = ShopArt.Ribbon(panel, "Booster", ShellArt.Purple, 620f);
        var close = ShellArt.CloseButton(panel);

        var art = ShellArt.Centered("Art", panel, 360f, 360f, 0f, 170f);
        ShellArt.Image(ShellArt.Centered("Glow", art, 480f, 480f), "glow", new Color(0.75f, 0.55f, 1f, 0.45f));
        var icon = ShellArt.Image(ShellArt.Stretched("Icon", art), SpriteLibrary.Current.Get("booster_magnet"), Color.White);
        var tag = ShellArt.Rect("Amount", art, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(150f, 80f), new Vector2(-10f, 30f));
        ShellArt.Image(tag, "bar", ShellArt.Pink, ImageType.Sliced);
        var amount = ShellArt.Label(ShellArt.Stretched("Text", tag), "x3", 56f, Color.White, shadow: true);

        var info = ShellArt.Label(ShellArt.Centered("Info", panel, 740f, 170f, 0f, -120f), string.Empty, 44f, ShellArt.Muted);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var buy = ShellArt.Button(ShellArt.Rect("Buy", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 160f), new Vector2(0f, 150f)), ShellArt.Green, string.Empty);
        ShellArt.Image(ShellArt.Rect("Coin", buy.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-90f, 5f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var cost = ShellArt.Label(ShellArt.Rect("Cost", buy.RectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(-40f, 0f), new Vector2(-10f, 6f)), "300", 66f, Color.White, TextAnchor.MiddleLeft, shadow: true);

        var popup = root.GameObject.AddComponent<BoosterPurchasePopup>();
        popup.CanvasGroup = group;
        popup.popup = panel;
        popup.boosterIcons = [icon];
        popup.boosterNameText = title;
        popup.boosterInfoText = info;
        popup.purchaseAmountWithCurrencyText = amount;
        popup.currencyCostText = cost;
        popup.buyWithCurrencyButton = buy;
        popup.cancelButton = close;
        return popup;
    }
}
