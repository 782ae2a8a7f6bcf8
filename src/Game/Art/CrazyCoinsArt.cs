/*
 * Builds the whole crazy coins interface under one canvas and wires it to a controller on the root
 * and a manager below it. Build goes from top to bottom, taking each block's place from the height
 * constants, and hands the manager the objects it will show, move or fill. The end-of-run panel
 * lies where the pass's offer is, hidden by a zero scale. Goal rows are the exception: the manager
 * gets GoalRow as a factory and makes them when needed. RegisterIn adds the painted row cards to a
 * sprite library, from which the rows take their look.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.CrazyCoins;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The crazy coins as the player sees them: a golden home button with a heap of coins and the countdown, and a
/// popup with a sunburst header full of coins, the headline, the pass's offer (its price and a badge), the
/// ladder of goals (picture and coins, "Complete N levels", the progress bar, the claim behind a padlock until
/// the pass is owned, the check of a claimed goal), the bubble that says the pass is needed, and the labels that
/// pop up at a claim. Without usable content only the controller is made and the pass stays away.
/// </summary>
public static class CrazyCoinsArt
{
    public const string TemplateName = nameof(CrazyCoinsController);

    /// <summary>
    /// Names of the two painted cards. Each has to be both in the list given to Sprites and in its
    /// switch, or painting it throws.
    /// </summary>
    public const string Row = "crazycoins_row";
    public const string RowClaimable = "crazycoins_row_claimable";

    /// <summary>
    /// Build works out the blocks' places from these heights, so changing one moves what lies below
    /// it; the goal list takes up the difference.
    /// </summary>
    public const float RowHeight = 170f;
    public const float PopupHeight = 1720f;
    public const float HeaderHeight = 400f;
    public const float OfferHeight = 160f;

    private const float PopupWidth = 1000f;

    /// <summary>
    /// Paints a card from its name: pale violet for an ordinary row, gold for one that can be
    /// claimed.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(
        [Row, RowClaimable],
        static name => name switch
        {
            Row => PaintedSprites.Card(name, Color.FromBytes(228, 222, 250), Color.FromBytes(250, 248, 255)),
            RowClaimable => PaintedSprites.Card(name, Color.FromBytes(255, 214, 110), Color.FromBytes(255, 242, 190)),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No crazy coins sprite of that name."),
        });

    private static readonly Color Gold = Color.FromBytes(255, 186, 30);
    private static readonly Color Deep = Color.FromBytes(120, 54, 10);
    /// <summary>
    /// The top middle, used as anchor and often as pivot, so a y of -100 means 100 below the
    /// parent's upper edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Makes the painted cards available by name. GoalRow asks for its ordinary card that way, so
    /// this has to happen before the first row is made.
    /// </summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    /// <summary>
    /// Returns the root object with its controller. With content, the manager and the whole popup
    /// are built and connected as well, and are left switched off.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 4);
        var controller = root.GameObject.AddComponent<CrazyCoinsController>();
        // The controller is already on the root, so the caller gets a valid object either way. On
        // this path its manager, ladders and timer texts are never set.
        if (LiveOpsContent.Load<CrazyCoinsContent>(CrazyCoinsContent.FileName) is not { } content) return root.GameObject;
        controller.crazyCoinsSoData = content.ladders;

        // Button and popup share this parent, so switching it off hides both. The controller sits
        // above it and stays active.
        var holder = ShellArt.Stretched("Crazy Coins", root);
        var manager = holder.GameObject.AddComponent<CrazyCoinsManager>();
        var buttonTimer = SideButton(holder, manager);

        var screen = ShellArt.Stretched("Popup", holder);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        // The popup starts invisible and lets touches through, independently of the side button
        // beside it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        manager.canvasGroup = group;
        manager.backgroundImage = ShellArt.Image(ShellArt.Stretched("Backdrop", screen), (string?)null, new Color(0.04f, 0.02f, 0.14f, 0.72f));
        var backdropClose = manager.backgroundImage.GameObject.AddComponent<Button>();
        backdropClose.AnimatePress = false;
        backdropClose.OnClick.AddListener(manager.ClosePopup);

        // Anchored at the screen's centre but with its pivot on top: the upper edge is at 860 - 10
        // = 850, the lower at -870, so the panel is centred and 10 lower. With the pivot on top, a
        // change of height moves only the lower edge.
        var popup = ShellArt.Rect("Panel", screen, new Vector2(0.5f), new Vector2(0.5f), new Vector2(PopupWidth, PopupHeight), new Vector2(0f, PopupHeight / 2f - 10f), Top);
        ShellArt.Image(popup, "panel", Color.FromBytes(86, 40, 150), ImageType.Sliced, raycast: true);
        popup.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.4f);
        manager.popupRect = popup;

        var splash = Header(popup, out var timerPanel, out var popupTimer);
        manager.splashArtImageTransform = splash;
        // The result view's splash size is read from the splash as built, 976 by 400, so it
        // follows any change made in Header.
        manager.splashArtResultPopupSize = splash.SizeDelta;
        manager.timerPanel = timerPanel;
        manager.totalRewardInfoText = ShellArt.Label(ShellArt.Rect("Headline", popup, Top, Top, new Vector2(940f, 80f), new Vector2(0f, -HeaderHeight - 40f)), string.Empty, 52f, Gold, shadow: true);
        manager.closeButton = ShellArt.CloseButton(popup);
        manager.closeButton.OnClick.AddListener(manager.ClosePopup);

        // The offer's centre: 400 for the header, 90 for the headline and half of 160 give -570,
        // so the panel reaches from -490 to -650.
        var offerY = -HeaderHeight - 90f - OfferHeight / 2f;
        manager.purchasePanel = Offer(popup, offerY, out var badge).GameObject;
        manager.discountObject = badge.GameObject;
        // Place and size of the badge in the result view are copied from the badge Offer made, so
        // the numbers are kept only there.
        manager.resultPopupDiscountPos = badge.AnchoredPosition;
        manager.resultPopupDiscountSize = badge.SizeDelta;
        // Uses the offer's y, so the end-of-run buttons appear in the same spot.
        var result = Result(popup, offerY, out var resultPrice, out var freeClaim);
        manager.resultPanel = result.GameObject;
        manager.resultPurchaseButton = resultPrice;
        manager.resultFreeClaimButton = freeClaim;

        // Twenty below the offer's lower edge: -400 - 90 - 160 - 20 = -670.
        var separatorY = -HeaderHeight - 90f - OfferHeight - 20f;
        var separator = ShellArt.Rect("Separator", popup, Top, Top, new Vector2(900f, 8f), new Vector2(0f, separatorY));
        ShellArt.Image(separator, "bar", new Color(1f, 1f, 1f, 0.35f), ImageType.Sliced);
        manager.separator = separator;
        manager.resultPopupSeparatorPosY = separatorY;
        // Repeats the height given to the separator above; the two have to be changed together.
        manager.resultPopupSeparatorHeight = 8f;

        // The goals start at -690 and get 1720 - 690 - 30 = 1000 of height, which ends 30 above
        // the popup's lower edge. That shows nearly six rows of 170.
        var contentTop = separatorY - 20f;
        var contentPanel = ShellArt.Rect("Goals", popup, Top, Top, new Vector2(950f, PopupHeight + contentTop - 30f), new Vector2(0f, contentTop), Top);
        manager.contentPanel = contentPanel;
        Goals(contentPanel, manager);

        // Made after the goals, as are the claim labels, so that both lie over the list.
        manager.goalWarning = Warning(popup);
        manager.goalWarningOffset = new Vector2(120f, 150f);
        var labels = ShellArt.Stretched("Claim Labels", popup);
        // Four labels, so several claims can show at once. ToList makes them here and now; without
        // it the query would build new ones each time it was read.
        manager.rewardParticles = Enumerable.Range(0, 4).Select(i => Label(labels, i)).ToList();
        manager.coinParticleSprite = SpriteLibrary.Current.Get("coin");

        controller.crazyCoinsManager = manager;
        // The button's countdown comes first, the popup's second.
        controller.timeTexts = [buttonTimer, popupTimer];
        // Switched off only after everything is connected. This hides the side button too, until
        // the manager's object is turned on.
        manager.GameObject.SetActive(false);
        return root.GameObject;
    }

    // A round golden button with a heap of coins, the countdown under it.
    private static Text SideButton(RectTransform holder, CrazyCoinsManager manager)
    {
        var rt = ShellArt.Rect("Side Button", holder, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(180f, 210f), new Vector2(-115f, -560f));
        var back = ShellArt.Image(ShellArt.Centered("Back", rt, 170f, 170f, 0f, 20f), "circle", Gold);
        // The round back is also the button's target graphic, so it has to receive raycasts.
        back.RaycastTarget = true;
        ShellArt.Image(ShellArt.Centered("Rim", rt, 170f, 170f, 0f, 20f), SpriteLibrary.Current.Get("ring"), Color.White);
        ShellArt.Image(ShellArt.Centered("Icon", rt, 130f, 130f, 0f, 24f), OfferIcons.Get(OfferIcons.CoinsLarge), Color.White);
        var pill = ShellArt.Rect("Timer", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(180f, 54f), new Vector2(0f, 22f));
        ShellArt.Image(pill, "bar", ShellArt.PillBack, ImageType.Sliced);
        var timer = ShellArt.Label(ShellArt.Stretched("Text", pill), string.Empty, 32f, Color.White, shadow: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        manager.offerButton = button;
        manager.offerButtonRect = rt;
        return timer;
    }

    // A sunburst of gold with coins tumbling around a big heap, the title ribbon and the countdown pill.
    private static RectTransform Header(RectTransform popup, out GameObject timerPanel, out Text timer)
    {
        // Twelve in from the popup's top and sides, so the panel's border stays visible around it.
        var splash = ShellArt.Rect("Splash", popup, Top, Top, new Vector2(PopupWidth - 24f, HeaderHeight), new Vector2(0f, -12f), Top);
        var sky = ShellArt.Stretched("Sky", splash);
        ShellArt.Gradient(sky, Color.FromBytes(255, 120, 30), Color.FromBytes(255, 214, 80), "crazycoins-sky");
        // Cuts off the 760-wide glow and the coins at the sky's edge. The ribbon and the countdown
        // are children of the splash instead, so they may stick out.
        sky.GameObject.AddComponent<RectMask2D>();
        ShellArt.Image(ShellArt.Centered("Glow", sky, 760f, 760f, 0f, -40f), "glow", new Color(1f, 1f, 0.85f, 0.7f));
        foreach (var (x, y, size, angle) in new[] { (-380f, 90f, 90f, 20f), (-260f, -110f, 70f, -15f), (330f, 110f, 80f, -25f), (400f, -90f, 64f, 10f), (-430f, -60f, 56f, 40f), (250f, -140f, 60f, 30f) })
        {
            var coin = ShellArt.Image(ShellArt.Centered("Coin", sky, size, size, x, y), SpriteLibrary.Current.Get("coin"), Color.White);
            coin.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            var spin = coin.GameObject.AddComponent<TweenController>();
            spin.Type = SequenceType.Scaling;
            spin.Strength = 6f;
            // The pulse's length grows with the coin's x, so the coins do not beat together: about
            // 0.98 at x = -430 and 1.9 at x = 400.
            spin.TweenInterval = 0.9f + (x + 500f) / 900f;
        }

        ShellArt.Image(ShellArt.Centered("Heap", sky, 330f, 330f, 0f, -30f), OfferIcons.Get(OfferIcons.CoinsHuge), Color.White);
        ShopArt.Ribbon(splash, "CRAZY COINS", ShellArt.Pink, 560f);
        var pill = ShellArt.Rect("Timer", splash, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(360f, 70f), new Vector2(0f, 50f));
        ShellArt.Image(pill, "bar", new Color(0.3f, 0.08f, 0.02f, 0.7f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Clock", pill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(40f, 0f)), OfferIcons.Get(OfferIcons.Clock), Color.White);
        timer = ShellArt.Label(ShellArt.Rect("Time", pill, Vector2.Zero, Vector2.One, new Vector2(-70f, 0f), new Vector2(30f, 0f)), string.Empty, 40f, Color.White);
        // Returns the pill and not just its text, so that the manager can hide the whole
        // countdown.
        timerPanel = pill.GameObject;
        return splash;
    }

    // The pass's offer under the headline: what it does, its price and a badge.
    private static RectTransform Offer(RectTransform popup, float y, out RectTransform badge)
    {
        var panel = ShellArt.Rect("Offer", popup, Top, Top, new Vector2(940f, OfferHeight), new Vector2(0f, y));
        ShellArt.Image(panel, "panel", new Color(1f, 1f, 1f, 0.12f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Lock", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(70f, 0f)), OfferIcons.Get(OfferIcons.Padlock), Color.White);
        // Stretched with 480 taken off the width and moved left by 100: of the panel's 940 it
        // covers x 140 to 600, between the padlock, which ends at 115, and the price button, which
        // starts at 620.
        var text = ShellArt.Label(ShellArt.Rect("Text", panel, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-480f, 0f), new Vector2(-100f, 0f)), "Get the pass to claim\nevery coin you earn!", 38f, Color.White, TextAnchor.MiddleLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var price = ShopArt.PriceButton(panel, new Vector2(1f, 0.5f), new Vector2(300f, 120f), new Vector2(-170f, 0f));
        // Bound to the same product as the price button in Result, so both sell the one pass.
        price.Bind(CrazyCoinsController.ProductId, "Crazy Coins");
        // Centred 60 in from the right corner and 170 wide, so it hangs 25 over the panel's edge.
        // Build reads this place and size back for the result view.
        badge = ShellArt.Rect("Badge", panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(170f, 56f), new Vector2(-60f, -4f));
        ShellArt.Image(badge, "bar", ShellArt.Red, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", badge), "BEST VALUE", 28f, Color.White, shadow: true);
        badge.LocalEulerAngles = new Vector3(0f, 0f, -8f);
        return panel;
    }

    // The end-of-run buttons, where the offer stood: the free claim of everything (owned) or the pass's price.
    private static RectTransform Result(RectTransform popup, float y, out GameObject purchase, out Button freeClaim)
    {
        var panel = ShellArt.Rect("Result", popup, Top, Top, new Vector2(940f, OfferHeight), new Vector2(0f, y));
        // The price and the claim button fill the same rectangle in the middle. The manager gets a
        // reference to each, as only one of them fits the player's case.
        var price = ShopArt.PriceButton(panel, new Vector2(0.5f), new Vector2(420f, 130f), Vector2.Zero);
        price.Bind(CrazyCoinsController.ProductId, "Crazy Coins");
        purchase = price.GameObject;
        freeClaim = ShellArt.Button(ShellArt.Centered("Claim All", panel, 420f, 130f), ShellArt.Green, "CLAIM ALL", 56f);
        // Zero scale keeps the panel out of sight while it stays active, ready to be grown in.
        panel.LocalScale = Vector3.Zero;
        return panel;
    }

    /// <summary>
    /// Sets up the scrolling list without any rows and gives the manager the parent and the factory
    /// for them.
    /// </summary>
    private static void Goals(RectTransform contentPanel, CrazyCoinsManager manager)
    {
        var viewport = ShellArt.Stretched("Viewport", contentPanel);
        // An invisible surface that takes touches, so a drag that starts between two cards still
        // scrolls.
        ShellArt.Image(viewport, null, Color.Clear, raycast: true);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top edge, so added height extends the list downward and the
        // first goal stays in place.
        var content = ShellArt.Rect("Content", viewport, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 100f), Vector2.Zero, Top);
        ShellArt.Stack<VerticalLayoutGroup>(content, 0f, TextAnchor.UpperCenter);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        manager.goalScrollRect = scroll;
        manager.goalParent = content;
        // A method and not a finished object: each call makes a new row under the given parent.
        manager.goalPrefab = GoalRow;
    }

    /// <summary>
    /// Makes one row with the parts of every state in it: in progress, claimable, locked and
    /// claimed. The texts are empty and the coin picture has no sprite; the goal's controller holds
    /// the references to fill them and to switch the parts.
    /// </summary>
    private static CrazyCoinsGoalController GoalRow(RectTransform parent)
    {
        var rt = RectTransform.Create("Goal", parent);
        rt.SizeDelta = new Vector2(930f, RowHeight);
        var row = rt.GameObject.AddComponent<CrazyCoinsGoalController>();
        row.rectTransform = rt;
        // The card is 18 lower than its row. The list adds no spacing of its own, so this inset is
        // what makes the gap between the cards.
        var card = ShellArt.Rect("Card", rt, Vector2.Zero, Vector2.One, new Vector2(-20f, -18f), Vector2.Zero);
        row.backgroundImage = ShellArt.Image(card, Row, Color.White, ImageType.Sliced, raycast: true);
        row.claimableBackgroundSprite = Sprites.Get(RowClaimable);
        // The whole card is the claim button; the green CLAIM further down is only a sign on it.
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = row.backgroundImage;
        // A claimed goal's card only dims a little.
        button.DisabledColor = new Color(0.86f, 0.84f, 0.92f);
        row.claimButton = button;

        var reward = ShellArt.Rect("Reward", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 150f), new Vector2(100f, 0f));
        var vfx = ShellArt.Centered("Shine", reward, 220f, 220f);
        ShellArt.Image(vfx, "glow", new Color(1f, 0.9f, 0.4f, 0.8f));
        var pulse = vfx.GameObject.AddComponent<TweenController>();
        pulse.Type = SequenceType.Scaling;
        pulse.Strength = 8f;
        pulse.TweenInterval = 0.8f;
        // The glow and its pulse are for claimable goals, so they start switched off.
        vfx.GameObject.SetActive(false);
        row.claimVfx = vfx.GameObject;
        var picture = ShellArt.Image(ShellArt.Centered("Picture", reward, 104f, 104f, -22f, 18f), (string?)null, Color.White);
        row.rewardImage = picture;
        var amount = ShellArt.Label(ShellArt.Rect("Coins", reward, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(110f, 44f), new Vector2(-40f, 12f)), string.Empty, 36f, Deep);
        amount.GameObject.AddComponent<Outline>().EffectColor = Color.White;
        row.coinRewardAmountText = amount;

        // The text and the bar below it cover x 200 to 640 of the 910-wide card, between the
        // reward, which ends at 185, and the CLAIM sign, which starts at 660.
        row.progressInfoText = ShellArt.Label(ShellArt.Rect("Info", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(440f, 60f), new Vector2(420f, 30f)), string.Empty, 40f, ShellArt.Ink, TextAnchor.MiddleLeft);
        var progression = ShellArt.Rect("Progress", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(440f, 50f), new Vector2(420f, -30f));
        row.progressSlider = ProgressBar(progression, out var progressText);
        row.progressText = progressText;
        // The bar's object is kept as well as its slider, so the bar can be hidden with its text.
        row.progressionObject = progression.GameObject;

        // Shares its centre with the check below, 140 in from the right. Both start switched off,
        // as a goal is either waiting to be claimed or already claimed.
        var claim = ShellArt.Rect("Claim", card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(220f, 100f), new Vector2(-140f, 0f));
        ShellArt.Image(claim, "button", ShellArt.Green, ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Label", claim, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), "CLAIM", 46f, Color.White, shadow: true);
        claim.GameObject.SetActive(false);
        row.claimTextObject = claim.GameObject;
        // Up in the corner, so it can be seen together with the CLAIM sign. It starts visible,
        // unlike the sign and the check.
        var padlock = ShellArt.Rect("Lock", card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(76f, 76f), new Vector2(-46f, 36f));
        ShellArt.Image(padlock, OfferIcons.Get(OfferIcons.Padlock), Color.White);
        row.lockObject = padlock.GameObject;

        var check = ShellArt.Rect("Check", card, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(96f, 96f), new Vector2(-140f, 0f));
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", check, 62f, 62f), SpriteLibrary.Current.Get("check"), Color.White);
        check.GameObject.SetActive(false);
        row.checkUI = check;

        // A short link from this goal's picture down to the next one's.
        var inProgress = ShellArt.Rect("Separator", rt, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(14f, 30f), new Vector2(100f, 0f));
        // Centred on the row's lower edge and 30 high, so it bridges the gap of 18 and runs 6 onto
        // the card on either side.
        ShellArt.Image(inProgress, "bar", new Color(1f, 1f, 1f, 0.35f), ImageType.Sliced);
        row.inProgressSeparator = inProgress.GameObject;
        // The same rectangle as the pale link, in gold, so one can take the other's place without
        // anything moving.
        var claimable = ShellArt.Rect("Separator Claimable", rt, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(14f, 30f), new Vector2(100f, 0f));
        ShellArt.Image(claimable, "bar", Gold, ImageType.Sliced);
        row.claimableSeparator = claimable.GameObject;
        return row;
    }

    /// <summary>
    /// A slider used only to show progress: the fill lies in an area 4 smaller on each side, which
    /// leaves a rim of the background visible.
    /// </summary>
    private static Slider ProgressBar(RectTransform rt, out Text text)
    {
        ShellArt.Image(rt, "bar", Color.FromBytes(190, 180, 225), ImageType.Sliced);
        var area = ShellArt.Rect("Fill Area", rt, Vector2.Zero, Vector2.One, new Vector2(-8f, -8f), Vector2.Zero);
        var fill = ShellArt.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ShellArt.Image(fill, "bar", ShellArt.Green, ImageType.Sliced);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // Players cannot drag it; only code moves the value.
        slider.Interactable = false;
        // Made after the fill, so the numbers stay readable on top of it.
        text = ShellArt.Label(ShellArt.Stretched("Text", rt), string.Empty, 34f, Color.White, shadow: true);
        return slider;
    }

    private static RectTransform Warning(RectTransform popup)
    {
        var bubble = ShellArt.Centered("Pass Warning", popup, 460f, 150f);
        ShellArt.Panel(bubble);
        ShellArt.Image(ShellArt.Rect("Tail", bubble, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(56f, 56f), new Vector2(0f, -20f)), SpriteLibrary.Current.Get("arrow_down"), Color.White);
        var text = ShellArt.Label(ShellArt.Rect("Text", bubble, Vector2.Zero, Vector2.One, new Vector2(-30f, -20f), Vector2.Zero), "Get the pass to claim\nyour coins!", 36f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Hidden by a zero scale until it is popped up beside a goal, at the offset set in Build.
        bubble.LocalScale = Vector3.Zero;
        return bubble;
    }

    /// <summary>
    /// One reusable claim label: invisible at first, and never in the way of touches, so the rows
    /// below can still be pressed while it plays.
    /// </summary>
    private static CrazyCoinsRewardParticle Label(RectTransform parent, int index)
    {
        var rt = ShellArt.Stretched("Label " + index, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 150f, 150f), (string?)null, Color.White);
        // The icon starts at nothing, so showing a label takes both the group's alpha and this
        // scale.
        icon.Transform.LocalScale = Vector3.Zero;
        // As a child of the icon the amount grows and moves with it, and needs no animation of its
        // own.
        var info = ShellArt.Label(ShellArt.Rect("Info", icon.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(0f, -24f)), string.Empty, 60f, Gold, shadow: true);
        info.GameObject.AddComponent<Outline>().EffectColor = PaintedSprites.OutlineColor;
        var particle = rt.GameObject.AddComponent<CrazyCoinsRewardParticle>();
        particle.icon = icon;
        particle.info = info;
        particle.canvasGroup = group;
        return particle;
    }
}
