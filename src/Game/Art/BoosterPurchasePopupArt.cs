using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The booster purchase popup: a white panel under a purple ribbon with the booster's name, its big icon with
/// the pack size on a pink tag, its info text, and at the bottom the green coin button with the pack's price
/// beside the purple rewarded-ad button for one unit, the daily cap's pill under it.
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
        var panel = ShellArt.Centered("Panel", root, 860f, 1000f);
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

        // The coin pack and the ad's single unit side by side; alone, the coin button takes the middle.
        var options = ShellArt.Rect("Options", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(800f, 160f), new Vector2(0f, 170f));
        ShellArt.Stack<HorizontalLayoutGroup>(options, 36f);
        var buy = ShellArt.Button(ShellArt.Centered("Buy", options, 380f, 150f), ShellArt.Green, string.Empty);
        ShellArt.Image(ShellArt.Rect("Coin", buy.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(80f, 5f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var cost = ShellArt.Label(ShellArt.Rect("Cost", buy.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-150f, 0f), new Vector2(65f, 6f)), "300", 66f, Color.White, shadow: true);
        var rewardedArea = ShellArt.Centered("Rewarded", options, 380f, 150f);
        var rewarded = RewardedOptionArt.Build(rewardedArea, "FREE", 52f, 90f);
        ShellArt.Label(ShellArt.Rect("Amount", rewarded.Button.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(90f, 80f), new Vector2(-52f, 6f)), "x1", 48f, ShellArt.Yellow, shadow: true);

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
        popup.rewardedArea = rewardedArea.GameObject;
        popup.buyWithRewardedAdButton = rewarded.Button;
        popup.rewardedCapArea = rewarded.CapArea;
        popup.rewardedCapText = rewarded.CapText;
        popup.rewardedLeftIconBg = rewarded.IconBack;
        return popup;
    }
}
