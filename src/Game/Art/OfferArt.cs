/*
 * Builds the scene objects of the home screen's four offers in code and connects them to the offer
 * components that run them. Build calls one method per offer; each makes a side button with its
 * badge under one parent and a hidden popup under the other, then adds the offer component to the
 * popup's root. Wire passes the component the references shared by the offers, and the caller sets
 * the rest, such as the bundle loaded from Resources. The class keeps no state, so a second call
 * to Build would create a second set.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The home screen's offers as the player sees them: a round button in the right column for each (its icon, a
/// caption, a red discount badge, and for the seasonal offer a countdown pill), and its popup over the home
/// screen: a dimmed backdrop, a white panel with a coloured ribbon, a line of text, the bundle card (or the no-ads
/// sign and its price) and the close button; the seasonal offer's panel is painted inside with its season.
/// </summary>
public static class OfferArt
{
    /// <summary>
    /// Width of a side button's rect, from which the other sizes follow: the disc is 160 across,
    /// the caption 210 wide, and the rect 210 high, or 260 with a timer.
    /// </summary>
    public const float ButtonSize = 180f;

    /// <summary>
    /// These three names are looked up with Resources.Load, so each must match the name of its
    /// asset.
    /// </summary>
    public const string StarterBundle = "ShopBundle_Starter";
    public const string NoAdsBundle = "ShopBundle_NoAds";
    public const string SeasonalOffers = "ShopSeasonalOffer";

    private static readonly Color Dim = new(0.05f, 0.02f, 0.16f, 0.72f);

    /// <summary>Builds the offers: their buttons under <paramref name="buttons"/> (the side columns take them at their first frame), their popups under <paramref name="popups"/>.</summary>
    public static void Build(RectTransform buttons, RectTransform popups)
    {
        // The call order is the order in which the buttons and popups are created under their
        // parents.
        Starter(buttons, popups);
        NoAds(buttons, popups);
        NoAdsBundleOffer(buttons, popups);
        Seasonal(buttons, popups);
    }

    /// <summary>A round side button with its icon and caption; the offer's discount badge, when it has one, at its corner.</summary>
    public static Button SideButton(RectTransform parent, string name, Sprite icon, string caption, Color color, out RectTransform rect) =>
        SideButton(parent, name, icon, caption, color, out rect, out _);

    /// <summary>
    /// Does the work for both overloads. The extra out parameter is for an offer that swaps its
    /// icon later, as the seasonal one does; the other overload drops it.
    /// </summary>
    public static Button SideButton(RectTransform parent, string name, Sprite icon, string caption, Color color, out RectTransform rect, out Image picture)
    {
        rect = ShellArt.Centered(name + " Button", parent, ButtonSize, ButtonSize + 30f);
        // The layout element tells the column how much height to reserve. Timer looks this
        // component up again, so it has to be added here.
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = ButtonSize + 30f;
        // With the pivot on the top edge, a later change of height grows the rect downwards and
        // leaves the disc where it is.
        rect.Pivot = new Vector2(0.5f, 1f);
        // The disc is 160 across with its centre 80 below the top edge, so it touches the top of
        // the rect.
        var disc = ShellArt.Rect("Disc", rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ButtonSize - 20f, ButtonSize - 20f), new Vector2(0f, -80f));
        // The disc takes the pointer hits, and the Button on the same object uses it as its target
        // graphic. Caption, badge and timer hang on the outer rect, outside the button.
        var back = ShellArt.Image(disc, "circle", color, raycast: true);
        disc.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        ShellArt.Image(ShellArt.Centered("Rim", disc, ButtonSize - 40f, ButtonSize - 40f), "ring", new Color(1f, 1f, 1f, 0.55f));
        picture = ShellArt.Image(ShellArt.Centered("Icon", disc, ButtonSize - 54f, ButtonSize - 54f, 0f, 4f), icon, Color.White);
        picture.PreserveAspect = true;
        var button = disc.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // The caption's centre is 188 below the top and it is 56 high, so it spans 160 to 216 and
        // begins right where the disc ends.
        var label = ShellArt.Rect("Caption", rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ButtonSize + 30f, 56f), new Vector2(0f, -ButtonSize - 8f));
        ShellArt.Image(label, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", label), caption, 32f, Color.White, shadow: true);
        return button;
    }

    /// <summary>A countdown pill under a side button's caption; the column leaves room for it.</summary>
    public static Text Timer(RectTransform button, Color color)
    {
        // Works only on a rect made by SideButton, because it needs the LayoutElement added there.
        // Preferred height and real height both go to 260, so that the column's spacing matches
        // the rect.
        button.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = ButtonSize + 80f;
        button.SizeDelta = new Vector2(ButtonSize, ButtonSize + 80f);
        // The pill spans 215 to 265 below the top edge, directly under the caption, which ends at
        // 216.
        var timer = ShellArt.Rect("Timer", button, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ButtonSize + 10f, 50f), new Vector2(0f, -ButtonSize - 60f));
        ShellArt.Image(timer, "bar", color, ImageType.Sliced);
        return ShellArt.Label(ShellArt.Stretched("Text", timer), string.Empty, 30f, Color.White, shadow: true);
    }

    /// <summary>The red discount badge at a side button's corner, with its label.</summary>
    public static GameObject DiscountBadge(RectTransform button, out Text label)
    {
        // Anchored to the rect's top right corner and pulled in by 10 and down by 14. The label
        // starts empty; Wire gives it to the offer together with the badge object.
        var badge = ShellArt.Rect("Discount", button, Vector2.One, Vector2.One, new Vector2(96f, 96f), new Vector2(-10f, -14f));
        ShellArt.Image(badge, "circle", ShellArt.Red);
        badge.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        label = ShellArt.Label(ShellArt.Stretched("Text", badge), string.Empty, 24f, Color.White, shadow: true);
        return badge.GameObject;
    }

    /// <summary>An offer popup over the home screen: the dim, the panel with its ribbon and the close button; hidden.</summary>
    public static RectTransform Popup(RectTransform parent, string name, string title, Color color, float height, out CanvasGroup group, out Button close, out Text ribbon)
    {
        // The canvas group sits on the root, while the method returns the panel. Callers put
        // content into the panel and reach the root through the group.
        var root = ShellArt.Stretched(name + " Popup", parent);
        group = root.GameObject.AddComponent<CanvasGroup>();
        // Both settings are needed to hide the popup: at zero alpha alone, the full-screen dim
        // would still catch the taps meant for the home screen.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // Made before the panel so that it lies behind it. As a raycast target it keeps taps from
        // reaching the home screen once the group blocks raycasts.
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", root, 900f, height, 0f, -20f);
        ShellArt.Panel(panel);
        ribbon = ShopArt.Ribbon(panel, title, color, 660f);
        close = ShellArt.CloseButton(panel);
        return panel;
    }

    private static void Starter(RectTransform buttons, RectTransform popups)
    {
        var offer = BundleOffer<StarterBundleOfferButton>(buttons, popups, "Starter", OfferIcons.Chest, "Starter", ShellArt.Orange, "STARTER PACK", "A head start, once only!");
        // Bundle and type are assigned after the component has been added, so code that runs
        // during AddComponent can't see them yet.
        offer.bundleSo = Resources.Load<ShopBundleSO>(StarterBundle);
        offer.offerType = BundleOfferType.Starter;
    }

    private static void NoAdsBundleOffer(RectTransform buttons, RectTransform popups)
    {
        // Shares its icon and its offer type with the plain no-ads offer; caption, colour and the
        // loaded bundle tell the two apart.
        var offer = BundleOffer<NoAdsBundleOfferButton>(buttons, popups, "No Ads Bundle", OfferIcons.NoAds, "Bundle", ShellArt.Purple, "NO ADS BUNDLE", "No more ads, and coins to spend");
        offer.bundleSo = Resources.Load<ShopBundleSO>(NoAdsBundle);
        offer.offerType = BundleOfferType.NoAds;
    }

    /// <summary>
    /// Common build of the two bundle offers. The constraint on T provides the content fields set
    /// below and also makes Wire hand over the close button.
    /// </summary>
    private static T BundleOffer<T>(RectTransform buttons, RectTransform popups, string name, string icon, string caption, Color color, string title, string line)
        where T : ForcedIapOfferButton, new()
    {
        var button = SideButton(buttons, name, OfferIcons.Get(icon), caption, color, out var rect);
        var badge = DiscountBadge(rect, out var badgeText);
        var panel = Popup(popups, name, title, color, 820f, out var group, out var close, out _);
        ShellArt.Label(ShellArt.Rect("Line", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -150f)), line, 44f, ShellArt.Muted);
        // An empty area the size of one bundle card, 70 below the centre to clear the ribbon and
        // the line. The offer gets it along with the card to show there.
        var content = ShellArt.Rect("Content", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ShopArt.CardWidth, ShopArt.CardHeight), new Vector2(0f, -70f));
        // The component goes on the popup's root, beside the canvas group it controls.
        var offer = group.GameObject.AddComponent<T>();
        Wire(offer, button, rect, group, close, badge, badgeText);
        offer.contentArea = content;
        offer.mainScreenBundleOfferItem = ShopArt.PopupBundleCard;
        return offer;
    }

    /// <summary>
    /// Built without BundleOffer, since this popup shows a sign, a text and its own price button
    /// where the others have a bundle card.
    /// </summary>
    private static void NoAds(RectTransform buttons, RectTransform popups)
    {
        var button = SideButton(buttons, "No Ads", OfferIcons.Get(OfferIcons.NoAds), "No Ads", ShellArt.Blue, out var rect);
        var badge = DiscountBadge(rect, out var badgeText);
        var panel = Popup(popups, "No Ads", "NO ADS", ShellArt.Blue, 900f, out var group, out var close, out _);
        var sign = ShellArt.Centered("Sign", panel, 320f, 320f, 0f, 110f);
        ShellArt.Image(ShellArt.Centered("Glow", sign, 520f, 520f), "glow", new Color(0.5f, 0.75f, 1f, 0.5f));
        ShellArt.Image(sign, OfferIcons.Get(OfferIcons.NoAds), Color.White);
        ShellArt.Label(ShellArt.Centered("Line", panel, 780f, 120f, 0f, -140f), "Play on without ads\nbetween levels, for good.", 44f, ShellArt.Ink);
        var offer = group.GameObject.AddComponent<NoAdsOfferButton>();
        Wire(offer, button, rect, group, close, badge, badgeText);
        offer.offerType = BundleOfferType.NoAds;
        offer.noAdsSo = Resources.Load<ShopNoAdsSO>(ShopArt.NoAdsItem);
        offer.priceButton = ShopArt.PriceButton(panel, new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 110f));
    }

    private static void Seasonal(RectTransform buttons, RectTransform popups)
    {
        // Button picture, ribbon text and both countdown texts are kept here, because the offer
        // component receives them to fill in for the season.
        var button = SideButton(buttons, "Seasonal", OfferIcons.Get(OfferIcons.Spring), "Sale", ShellArt.Pink, out var rect, out var picture);
        var badge = DiscountBadge(rect, out var badgeText);
        var buttonTime = Timer(rect, ShellArt.Red);
        // Timer returns the text, which is stretched inside the pill, so its parent is the pill
        // itself. The pill is what goes into the duration objects below.
        var timer = (RectTransform)buttonTime.Transform.Parent!;
        var panel = Popup(popups, "Seasonal", string.Empty, ShellArt.Pink, 1080f, out var group, out var close, out var title);
        // The season's backdrop fills the panel's inside, under the ribbon and everything else.
        var backdrop = ShellArt.Rect("Backdrop", panel, Vector2.Zero, Vector2.One, new Vector2(-20f, -20f), Vector2.Zero);
        // Popup has already made the ribbon and the close button, so without this the newer
        // backdrop would be drawn over them.
        backdrop.SetAsFirstSibling();
        // The cast picks the overload that takes a sprite name; a bare null would fit the Sprite
        // overload as well. White leaves a sprite assigned later untinted.
        var back = ShellArt.Image(backdrop, (string?)null, Color.White);
        var header = ShellArt.Image(ShellArt.Rect("Header", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, 170f), new Vector2(0f, -190f)), (string?)null, Color.White);
        header.PreserveAspect = true;
        var ends = ShellArt.Rect("Ends", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(420f, 64f), new Vector2(0f, -320f));
        ShellArt.Image(ends, "bar", ShellArt.Track, ImageType.Sliced);
        var popupTime = ShellArt.Label(ShellArt.Stretched("Text", ends), string.Empty, 36f, ShellArt.Ink);
        // Sits 140 below the centre, lower than in the bundle popups, to leave room for the header
        // picture and the time strip.
        var content = ShellArt.Rect("Content", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ShopArt.CardWidth, ShopArt.CardHeight), new Vector2(0f, -140f));
        var offer = group.GameObject.AddComponent<SeasonalOfferButton>();
        // Wire sets a close button only on a ForcedIapOfferButton, so null is passed here and the
        // next line assigns the button directly.
        Wire(offer, button, rect, group, close: null, badge, badgeText);
        offer.closeButton = close;
        offer.offerType = BundleOfferType.SeasonalOffer;
        offer.seasonalOfferSo = Resources.Load<ShopSeasonalOfferSO>(SeasonalOffers);
        offer.headerImage = header;
        offer.bgImage = back;
        offer.headerText = title;
        offer.buttonImage = picture;
        // The two arrays run in step: index 0 is the side button's pill and its text, index 1 the
        // popup's time strip and its text.
        offer.offerDurationObjects = [timer.GameObject, ends.GameObject];
        offer.offerDurationTexts = [buttonTime, popupTime];
        offer.contentArea = content;
        offer.mainScreenBundleOfferItem = ShopArt.PopupBundleCard;
    }

    /// <summary>
    /// Fills in the references shared by the offers. It needs the component to exist already, and
    /// close may be null.
    /// </summary>
    private static void Wire(IapOfferButton offer, Button button, RectTransform rect, CanvasGroup group, Button? close, GameObject badge, Text badgeText)
    {
        offer.offerButton = button;
        offer.offerButtonRect = rect;
        offer.canvasGroup = group;
        // The offer component lives on the canvas group's own object, so deactivating that object
        // on hide would switch the component off too.
        offer.deactivateCanvasGroupOnHide = false;
        offer.discountBadges = [badge];
        offer.discountAmountTexts = [badgeText];
        if (offer is ForcedIapOfferButton forced) forced.closeButton = close;
    }
}
