using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The shop's look: a bundle card (title ribbon, the coins as a headline, one cell per other content line and a
/// green price button) shared by the shop, the fail panel's carousel and the offer popups, and the shop panel
/// that lists the cards over the level with its close button.
/// </summary>
public static class ShopArt
{
    public const string TemplateName = "ShopPanel";
    public const float CardWidth = 700f;
    public const float CardHeight = 470f;

    /// <summary>The bundles the shop lists, by their settings names (content/settings/NAME.json).</summary>
    public static readonly string[] ListedBundles = ["ShopBundle_Starter", "ShopBundle_Essential", "ShopBundle_Deluxe"];

    public const string SeasonPassBundle = "ShopBundle_SeasonPass";

    private static readonly Color CardBack = Color.FromBytes(255, 248, 236);

    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 1);
        var shop = root.GameObject.AddComponent<ShopPanelController>();
        var popup = ShellArt.Stretched("Shop Popup", root);
        ShellArt.Image(ShellArt.Stretched("Dim", popup), null, new Color(0.04f, 0.02f, 0.12f, 0.72f), raycast: true);
        var panel = ShellArt.Centered("Panel", popup, 920f, 1660f, 0f, -20f);
        ShellArt.Image(panel, "panel", Color.FromBytes(120, 70, 210), ImageType.Sliced, raycast: true);
        Ribbon(panel, "SHOP", ShellArt.Green, 640f);
        var list = ShellArt.Rect("List", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(CardWidth, 1440f), new Vector2(0f, -130f), new Vector2(0.5f, 1f));
        ShellArt.Stack<VerticalLayoutGroup>(list, 24f, TextAnchor.UpperCenter);
        var close = ShellArt.CloseButton(panel);

        shop.shopPopup = popup;
        shop.listContent = list;
        shop.closeButton = close;
        shop.itemTemplate = parent => BundleCard(parent, true);
        shop.listBundleSos = ListedBundles.Select(Resources.Load<ShopBundleSO>).ToArray();
        shop.seasonPassBundleSo = Resources.Load<ShopBundleSO>(SeasonPassBundle);
        return root.GameObject;
    }

    /// <summary>A bundle card under <paramref name="parent"/>; in the shop it is laid out by the list, elsewhere centred at its anchored place.</summary>
    public static ShopPanelBundleItem BundleCard(RectTransform parent, bool inList)
    {
        var card = ShellArt.Centered("Bundle Card", parent, CardWidth, CardHeight);
        if (inList) card.GameObject.AddComponent<LayoutElement>().PreferredHeight = CardHeight;
        ShellArt.Image(card, "panel", CardBack, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        var title = Ribbon(card, string.Empty, ShellArt.Orange, 520f);
        var view = card.GameObject.AddComponent<ShopBundleOfferController>();
        view.coinOfferText = CoinHeadline(card);
        var cells = ShellArt.Rect("Cells", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620f, 150f), new Vector2(0f, -16f));
        var row = cells.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 24f;
        view.offersParent = cells;
        view.offersGrid = row;
        view.spacingByOfferCount = [24f, 24f, 20f, 12f];
        view.offerTemplate = Cell;
        var price = ShellArt.Button(ShellArt.Rect("Price", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(340f, 96f), new Vector2(0f, 58f)), ShellArt.Green, string.Empty);
        var priceButton = price.GameObject.AddComponent<PriceButton>();
        priceButton.Button = price;
        priceButton.Label = ShellArt.Label(ShellArt.Rect("Label", price.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), string.Empty, 48f, Color.White, shadow: true);
        view.PriceButton = priceButton;
        var item = card.GameObject.AddComponent<ShopPanelBundleItem>();
        item.title = title;
        item.offerController = view;
        return item;
    }

    /// <summary>A ribbon across the top edge of a panel, with its caption.</summary>
    public static Text Ribbon(RectTransform panel, string caption, Color color, float width)
    {
        var ribbon = ShellArt.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(width, 110f), new Vector2(0f, -6f));
        ShellArt.Image(ribbon, "button", color, ImageType.Sliced);
        return ShellArt.Label(ShellArt.Rect("Caption", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), caption, 54f, Color.White, shadow: true);
    }

    private static Text CoinHeadline(RectTransform card)
    {
        var headline = ShellArt.Centered("Coins", card, 520f, 110f, 0f, 118f);
        ShellArt.Image(ShellArt.Rect("Icon", headline, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(120f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        return ShellArt.Label(ShellArt.Rect("Amount", headline, Vector2.Zero, Vector2.One, new Vector2(-200f, 0f), new Vector2(80f, 0f)), string.Empty, 76f, ShellArt.Ink, TextAnchor.MiddleLeft);
    }

    internal static BundleOffer Cell(RectTransform parent)
    {
        var cell = RectTransform.Create("Cell", parent);
        cell.SizeDelta = new Vector2(140f, 140f);
        ShellArt.Image(cell, "panel", Color.FromBytes(235, 226, 250), ImageType.Sliced);
        // Authored over the caption; without one the cell moves the icon 27 units down, onto the cell's middle.
        var iconRt = ShellArt.Rect("Icon", cell, new Vector2(0.12f, 0.3f), new Vector2(0.88f, 0.95f), Vector2.Zero, Vector2.Zero);
        var icon = ShellArt.Image(iconRt, (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Rect("Info", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(200f, 40f), new Vector2(0f, -118f)), string.Empty, 30f, ShellArt.Ink);
        var badge = ShellArt.Rect("Amount", cell, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(86f, 56f), new Vector2(-6f, 8f));
        ShellArt.Image(badge, "bar", ShellArt.Purple, ImageType.Sliced);
        var amount = ShellArt.Label(ShellArt.Stretched("Text", badge), string.Empty, 34f, Color.White);
        var offer = cell.GameObject.AddComponent<BundleOffer>();
        offer.Icon = icon;
        offer.infoText = info;
        offer.amountText = amount;
        return offer;
    }
}
