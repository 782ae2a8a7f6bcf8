/*
 * Builds the shop's UI trees in code and wires their nodes into the controllers that run them.
 * Build makes the panel once, loads the offer settings and hands the controller card-building
 * delegates, so cards come into being when those are called, not in Build. The bundle card methods
 * all end in one private builder, which fills the card with the ribbon, coin headline, cell
 * template and price button made by the smaller helpers. Texts and pictures that depend on an
 * offer are created empty and stored in component fields for later filling. Siblings are created
 * back to front, since later ones draw over earlier ones.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The shop's look. The bundle card (title ribbon, the coins as a headline, one cell per other content line, a
/// discount badge and the green price button) is shared by the shop, the fail panel's carousel and the offer
/// popups. The shop panel stands between the currency panel and the bottom menu: a carousel of cards over page
/// dots, and under it a scrolling list of the season pass, the no-ads item, the no-ads bundle and the coin pack.
/// Over a level it dims the board and gets its close button.
/// </summary>
public static class ShopArt
{
    public const string TemplateName = "ShopPanel";
    public const float CardWidth = 700f;
    /// <summary>
    /// Shared by carousel and list cards, which differ only in width. The rows in BundleCard are
    /// placed for this height, so a lower card would push them into each other.
    /// </summary>
    public const float CardHeight = 470f;
    public const float ListWidth = 960f;

    /// <summary>Distance between the centres of neighbouring carousel cards.</summary>
    public const float CarouselSpacing = 760f;

    /// <summary>The most page dots under the carousel.</summary>
    public const int CarouselDots = 6;

    /// <summary>The carousel's bundles, by their settings names (content/settings/NAME.json).</summary>
    public static readonly string[] CarouselBundles = ["ShopBundle_Starter", "ShopBundle_Essential", "ShopBundle_Deluxe", "ShopBundle_Premium"];

    /// <summary>The bundles listed after the no-ads item.</summary>
    public static readonly string[] PostNoAdsBundles = ["ShopBundle_NoAds"];

    /// <summary>
    /// Build loads this name as a ShopBundleSO, the next as a ShopNoAdsSO and the last as a
    /// ShopPackSO, so each must name a settings asset of that type.
    /// </summary>
    public const string SeasonPassBundle = "ShopBundle_SeasonPass";
    public const string NoAdsItem = "ShopNoAds";
    public const string CoinPack = "ShopPack_Coins";

    private static readonly Color CardBack = Color.FromBytes(255, 248, 236);
    private static readonly Color ShopPurple = Color.FromBytes(120, 70, 210);
    private static readonly Color CellBack = Color.FromBytes(235, 226, 250);

    /// <summary>
    /// Creates the whole panel and returns its root. The controller is added early, but its fields
    /// are filled only at the end, once the nodes they refer to exist.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // One order below the popups, so a popup opened from the shop draws over it.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 1);
        var shop = root.GameObject.AddComponent<ShopPanelController>();
        var popup = ShellArt.Stretched("Shop Popup", root);
        // Created before the panel so that it lies behind it. It catches touches, which keeps them
        // from whatever is under the shop, and it is passed on as its own object so it can be
        // switched apart from the popup.
        var dim = ShellArt.Stretched("Dim", popup);
        ShellArt.Image(dim, null, new Color(0.04f, 0.02f, 0.12f, 0.72f), raycast: true);
        // Between the currency panel and the bottom menu, which stay in reach on the Shop page.
        var panel = ShellArt.Rect("Panel", popup, Vector2.Zero, Vector2.One, new Vector2(-40f, -520f), new Vector2(0f, -10f));
        ShellArt.Image(panel, "panel", ShopPurple, ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        Ribbon(panel, "SHOP", ShellArt.Green, 640f);

        // Measured from the panel's top edge, the carousel spans 130 to 730, the dots sit round
        // 752 and the list starts at 790. Moving one of the three means moving the others.
        var carouselArea = ShellArt.Rect("Carousel", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 600f), new Vector2(0f, -430f));
        var viewport = ShellArt.Stretched("Viewport", carouselArea);
        // Invisible, but it takes raycasts, so a drag that starts in a gap between cards still
        // reaches the scroll rect. The list area below does the same.
        ShellArt.Image(viewport, null, Color.Clear, raycast: true);
        viewport.GameObject.AddComponent<RectMask2D>();
        var cards = ShellArt.Centered("Content", viewport, CardWidth, CardHeight);
        var dots = new Image[CarouselDots];
        // Centres the row of dots whatever their count: six dots stand at -115, -69, -23, 23, 69
        // and 115, 46 apart.
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i] = ShellArt.Image(ShellArt.Rect("Dot " + (i + 1), panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(26f, 26f), new Vector2((i - (CarouselDots - 1) * 0.5f) * 46f, -752f)), "circle", Color.White);
        }

        var listArea = ShellArt.Rect("List", panel, Vector2.Zero, Vector2.One, new Vector2(-20f, -800f), new Vector2(0f, -390f));
        ShellArt.Image(listArea, null, Color.Clear, raycast: true);
        listArea.GameObject.AddComponent<RectMask2D>();
        // Starts with no height and has its pivot on the top edge, so the content grows downwards
        // and its first card stays at the top.
        var list = ShellArt.Rect("Content", listArea, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        // Room above each card for the half of its ribbon that rises over the card.
        var layout = ShellArt.Stack<VerticalLayoutGroup>(list, 76f, TextAnchor.UpperCenter);
        // A ribbon rises 49 over its card, so 60 at the top keeps the first one inside the mask,
        // and the spacing of 76 keeps the others off the card above.
        layout.Padding = new RectOffset(0, 0, 60, 30);
        // Sets the content's height to the sum the layout group reports. Without it the height
        // would stay zero and the scroll rect would have no range to scroll.
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = listArea.GameObject.AddComponent<ScrollRect>();
        scroll.Content = list;
        scroll.Viewport = listArea;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Elastic;
        var close = ShellArt.CloseButton(panel);

        // From here on the finished nodes, card builders and settings are handed to the
        // controller.
        shop.shopPopup = popup;
        shop.overlayDim = dim.GameObject;
        shop.closeButton = close;
        shop.scrollRect = scroll;
        shop.carousel = Carousel(viewport, cards, dots, CarouselSpacing);
        // Carousel cards get no layout element, because they stand at anchored places; list cards
        // state their size for the vertical group.
        shop.carouselItemTemplate = parent => BundleCard(parent, CardWidth, CardHeight, layout: false);
        shop.listItemTemplate = parent => BundleCard(parent, ListWidth, CardHeight, layout: true);
        shop.noAdsItemTemplate = NoAdsCard;
        shop.packItemTemplate = PackCard;
        // Select keeps the order of the names, so reordering the array reorders the loaded
        // bundles.
        shop.carouselBundleSos = CarouselBundles.Select(Resources.Load<ShopBundleSO>).ToArray();
        shop.postNoAdsBundleSos = PostNoAdsBundles.Select(Resources.Load<ShopBundleSO>).ToArray();
        shop.seasonPassBundleSos = Resources.Load<ShopBundleSO>(SeasonPassBundle);
        shop.noAdsSo = Resources.Load<ShopNoAdsSO>(NoAdsItem);
        shop.gemPackSo = Resources.Load<ShopPackSO>(CoinPack);
        return root.GameObject;
    }

    /// <summary>A carousel over <paramref name="viewport"/>: its cards under <paramref name="content"/>, <paramref name="spacing"/> apart, with the page dots given.</summary>
    public static BundleCarousel Carousel(RectTransform viewport, RectTransform content, Image[] dots, float spacing)
    {
        // Both the scroll rect and the carousel component sit on the viewport's own object, so a
        // viewport can carry one carousel only.
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = false;
        // Unrestricted movement without inertia leaves the content where the drag let go of it:
        // the scroll rect neither pulls it back nor lets it glide, so settling on a card is not
        // its work.
        scroll.MovementType = ScrollMovementType.Unrestricted;
        scroll.Inertia = false;
        var carousel = viewport.GameObject.AddComponent<BundleCarousel>();
        carousel.ScrollRect = scroll;
        carousel.Content = content;
        carousel.Points = dots;
        carousel.ItemSpacing = spacing;
        return carousel;
    }

    /// <summary>A bundle card the size of the fail panel's and the offer popups', centred at its anchored place under <paramref name="parent"/>.</summary>
    public static ShopPanelBundleItem BundleCard(RectTransform parent, bool inList) => BundleCard(parent, CardWidth, CardHeight, inList);

    /// <summary>A bundle card under <paramref name="parent"/>; with <paramref name="layout"/> a list lays it out, otherwise it stands at its anchored place.</summary>
    public static ShopPanelBundleItem BundleCard(RectTransform parent, float width, float height, bool layout) => BundleCard(parent, width, height, layout, titled: true);

    /// <summary>The bundle view of an offer popup, whose own ribbon names the bundle: the card without its title ribbon.</summary>
    public static MainScreenBundleOfferItem PopupBundleCard(RectTransform parent)
    {
        var card = BundleCard(parent, CardWidth, CardHeight, layout: false, titled: false);
        // Sits on the same object as the card's own item and shares its offer controller, so both
        // components drive one view. The card's title is null here.
        var item = card.GameObject.AddComponent<MainScreenBundleOfferItem>();
        item.offerController = card.offerController;
        item.bundleItem = card;
        return item;
    }

    /// <summary>
    /// The rows are stacked by hand. From the card's middle, the coin headline covers 63 to 173,
    /// the cells -91 to 59 and the price button -227 to -115, while the ribbon ends at 174. A
    /// change to one height or offset has to be checked against its neighbours.
    /// </summary>
    private static ShopPanelBundleItem BundleCard(RectTransform parent, float width, float height, bool layout, bool titled)
    {
        var card = ShellArt.Centered("Bundle Card", parent, width, height);
        if (layout) Sized(card, width, height);
        ShellArt.Image(card, "panel", CardBack, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        // At most 520 wide, and at least 90 short of each side on a narrower card: 700 and 960
        // both give 520, while 600 would give 420. Without a ribbon the item's title stays null.
        var title = titled ? Ribbon(card, string.Empty, ShellArt.Orange, Math.Min(520f, width - 180f)) : null;
        var view = card.GameObject.AddComponent<ShopBundleOfferController>();
        view.coinOfferText = CoinHeadline(card);
        var cells = ShellArt.Rect("Cells", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width - 80f, 150f), new Vector2(0f, -16f));
        var row = cells.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row only places its cells. With size control and expansion off, each keeps the 140
        // by 140 it is created with.
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 24f;
        view.offersParent = cells;
        view.offersGrid = row;
        // Gaps tighten as the row fills. A 700 wide card has a 620 wide row: four cells need 632
        // at a gap of 24, but 596 at 12.
        view.spacingByOfferCount = [24f, 24f, 20f, 12f];
        view.offerTemplate = Cell;
        view.PriceButton = PriceButton(card, new Vector2(0.5f, 0f), new Vector2(360f, 112f), new Vector2(0f, 64f));
        var item = card.GameObject.AddComponent<ShopPanelBundleItem>();
        item.title = title;
        item.offerController = view;
        // Made after the ribbon because they overlap: on a 700 wide card the ribbon ends at 610
        // and the badge begins at 585. It also hangs 35 past the right edge and 45 over the top.
        var badge = ShellArt.Rect("Discount", card, Vector2.One, Vector2.One, new Vector2(150f, 150f), new Vector2(-40f, -30f));
        ShellArt.Image(badge, "circle", ShellArt.Red);
        badge.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        item.discountText = ShellArt.Label(ShellArt.Stretched("Text", badge), string.Empty, 36f, Color.White, shadow: true);
        item.discountBadge = badge.GameObject;
        return item;
    }

    /// <summary>
    /// A green pay button: the price in big letters and, on a store that takes no money, "TEST PURCHASE" under it.
    /// </summary>
    public static PriceButton PriceButton(RectTransform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = ShellArt.Rect("Price", parent, anchor, anchor, size, position);
        var button = ShellArt.Button(rt, ShellArt.Green, string.Empty);
        var price = rt.GameObject.AddComponent<PriceButton>();
        price.Button = button;
        // Text scales with the button's height. At 112 the price is about 49 and the note about
        // 22; below a height of 90 the note stops shrinking at 18.
        var noteSize = MathF.Max(18f, size.Y * 0.2f);
        price.Label = ShellArt.Label(ShellArt.Rect("Label", rt, new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero, new Vector2(0f, 2f)), string.Empty, size.Y * 0.44f, Color.White, shadow: true);
        // The longer name is needed because plain PriceButton in an expression here means this
        // method, not the component type.
        price.Note = ShellArt.Label(ShellArt.Rect("Note", rt, Vector2.Zero, new Vector2(1f, 0.36f), Vector2.Zero, new Vector2(0f, 10f)), App.Shop.PriceButton.TestNote, noteSize, new Color(1f, 1f, 1f, 0.9f));
        return price;
    }

    /// <summary>A ribbon across the top edge of a panel, with its caption.</summary>
    public static Text Ribbon(RectTransform panel, string caption, Color color, float width)
    {
        // The ribbon's middle lies 6 below the panel's edge, so of its height of 110, 49 rise over
        // the panel and 61 cover it. The caption is returned so that callers can fill it later.
        var ribbon = ShellArt.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(width, 110f), new Vector2(0f, -6f));
        ShellArt.Image(ribbon, "button", color, ImageType.Sliced);
        return ShellArt.Label(ShellArt.Rect("Caption", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), caption, 54f, Color.White, shadow: true);
    }

    /// <summary>
    /// States a card's size as its layout preference, which the list's group and its size fitter
    /// read. Cards placed by anchor don't need it.
    /// </summary>
    private static void Sized(RectTransform rt, float width, float height)
    {
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
    }

    private static Text CoinHeadline(RectTransform card)
    {
        // Inside the 520 wide strip the icon covers 65 to 175 and the amount 180 to 500, left
        // aligned so the number starts beside the coin whatever its length.
        var headline = ShellArt.Centered("Coins", card, 520f, 110f, 0f, 118f);
        ShellArt.Image(ShellArt.Rect("Icon", headline, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(120f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        return ShellArt.Label(ShellArt.Rect("Amount", headline, Vector2.Zero, Vector2.One, new Vector2(-200f, 0f), new Vector2(80f, 0f)), string.Empty, 76f, ShellArt.Ink, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Template for one content line of a bundle, called with the row as parent. Icon, caption and
    /// amount start empty, and the returned component holds them for filling.
    /// </summary>
    internal static BundleOffer Cell(RectTransform parent)
    {
        var cell = RectTransform.Create("Cell", parent);
        cell.SizeDelta = new Vector2(140f, 140f);
        ShellArt.Image(cell, "panel", CellBack, ImageType.Sliced);
        // Authored over the caption; without one the cell moves the icon 27 units down, onto the cell's middle.
        var iconRt = ShellArt.Rect("Icon", cell, new Vector2(0.12f, 0.3f), new Vector2(0.88f, 0.95f), Vector2.Zero, Vector2.Zero);
        // The cast picks the overload that takes a sprite name, as a bare null would fit a Sprite
        // as well. Keeping the aspect stops pictures of other shapes from stretching in the frame.
        var icon = ShellArt.Image(iconRt, (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Rect("Info", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(200f, 40f), new Vector2(0f, -118f)), string.Empty, 30f, ShellArt.Ink);
        // Hangs over the cell's lower right corner, 37 to the right and 20 below, and is created
        // after the caption so that it covers it where they meet.
        var badge = ShellArt.Rect("Amount", cell, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(86f, 56f), new Vector2(-6f, 8f));
        ShellArt.Image(badge, "bar", ShellArt.Purple, ImageType.Sliced);
        var amount = ShellArt.Label(ShellArt.Stretched("Text", badge), string.Empty, 34f, Color.White);
        var offer = cell.GameObject.AddComponent<BundleOffer>();
        offer.Icon = icon;
        offer.infoText = info;
        offer.amountText = amount;
        return offer;
    }

    private static ShopPanelNoAdsItem NoAdsCard(RectTransform parent)
    {
        // Laid out from left to right on 960: icon 40 to 220, texts 250 to 670, price button 680
        // to 930. Widening the texts by more than 10 to the right runs them into the button.
        var card = ShellArt.Centered("No Ads", parent, ListWidth, 250f);
        Sized(card, ListWidth, 250f);
        ShellArt.Image(card, "panel", CardBack, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        var item = card.GameObject.AddComponent<ShopPanelNoAdsItem>();
        var iconRt = ShellArt.Rect("Icon", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(180f, 180f), new Vector2(130f, 0f));
        ShellArt.Image(iconRt, "circle", CellBack);
        item.icon = ShellArt.Image(ShellArt.Centered("Picture", iconRt, 150f, 150f), (string?)null, Color.White);
        item.icon.PreserveAspect = true;
        item.title = ShellArt.Label(ShellArt.Rect("Title", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(420f, 80f), new Vector2(460f, 40f)), string.Empty, 60f, ShellArt.Ink, TextAnchor.MiddleLeft);
        item.infoText = ShellArt.Label(ShellArt.Rect("Info", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(420f, 90f), new Vector2(460f, -40f)), string.Empty, 32f, ShellArt.Muted, TextAnchor.MiddleLeft);
        item.PriceButton = PriceButton(card, new Vector2(1f, 0.5f), new Vector2(250f, 120f), new Vector2(-155f, 0f));
        return item;
    }

    private static ShopPanelPackItem PackCard(RectTransform parent)
    {
        var card = ShellArt.Centered("Coin Pack", parent, ListWidth, 540f);
        Sized(card, ListWidth, 540f);
        ShellArt.Image(card, "panel", CardBack, ImageType.Sliced, raycast: true);
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        var item = card.GameObject.AddComponent<ShopPanelPackItem>();
        item.title = Ribbon(card, string.Empty, ShellArt.Blue, 520f);
        // Stands 30 above the card's bottom and ends 110 below its top, clear of the ribbon, which
        // reaches down 61. Four cells of 218 at a gap of 12 take 908 of its 920.
        var row = ShellArt.Rect("Offers", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(ListWidth - 40f, 400f), new Vector2(0f, 230f));
        ShellArt.Stack<HorizontalLayoutGroup>(row, 12f);
        item.offerPanel = row;
        item.packOffer = PackOfferCell;
        return item;
    }

    /// <summary>
    /// Template for one pack offer. Down its height of 400 come the icon at 34 to 186, amount at
    /// 192 to 252, info at 248 to 288 and price button at 294 to 390.
    /// </summary>
    private static PackOffer PackOfferCell(RectTransform parent)
    {
        var cell = RectTransform.Create("Pack Offer", parent);
        cell.SizeDelta = new Vector2(218f, 400f);
        ShellArt.Image(cell, "panel", CellBack, ImageType.Sliced);
        var offer = cell.GameObject.AddComponent<PackOffer>();
        offer.icon = ShellArt.Image(ShellArt.Rect("Icon", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(190f, 152f), new Vector2(0f, -110f)), (string?)null, Color.White);
        offer.icon.PreserveAspect = true;
        offer.amountText = ShellArt.Label(ShellArt.Rect("Amount", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(210f, 60f), new Vector2(0f, -222f)), string.Empty, 48f, ShellArt.Ink);
        offer.info = ShellArt.Label(ShellArt.Rect("Info", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(210f, 40f), new Vector2(0f, -268f)), string.Empty, 28f, ShellArt.Muted);
        offer.PriceButton = PriceButton(cell, new Vector2(0.5f, 0f), new Vector2(196f, 96f), new Vector2(0f, 58f));
        // Straddles the top edge, 29 above and 21 below, which ends it short of the icon at 34. It
        // is stored as a whole object, so plate and text can be switched together.
        var badge = ShellArt.Rect("Popular", cell, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(190f, 50f), new Vector2(0f, 4f));
        ShellArt.Image(badge, "bar", ShellArt.Pink, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", badge), "POPULAR", 30f, Color.White, shadow: true);
        offer.badge = badge.GameObject;
        return offer;
    }
}
