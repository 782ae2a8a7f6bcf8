/*
 * Builds the fail and success panels as trees of interface objects and hands the parts to their
 * controllers. BuildFailPanel and BuildSuccessPanel both start with Popup, which makes a hidden
 * full-screen root, then add the controller to that root and fill its fields while glows, header,
 * content and tap catchers are created. Creation order matters, since siblings added later lie
 * over earlier ones. The class keeps no changing state: texts, icons and visibility are left for
 * the controllers to update. The fail panel's clicks are connected here to controller methods,
 * while the success panel's buttons are only passed on.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The level-end panels as the player sees them, over a dimmed board: the fail panel ("Oops!", the play-on offer
/// with its coin price and free-video button under a carousel of offer cards, the fail screen with the lives and
/// the retry and home buttons, and the hold-to-see-the-board pill) and the success panel ("Well Done!", the
/// rewards in chips, the progress to the next mechanic and the claim buttons), each with its glows and sparkles.
/// </summary>
public static class LevelEndArt
{
    /// <summary>
    /// Resource names under which BuildFailPanel loads its two ShopBundleSO offers; they must match
    /// the names of the assets.
    /// </summary>
    public const string FailProofBundle = "FailProofOffer";
    public const string SeasonPassFailBundle = "SeasonPassFailOffer";

    private static readonly Color Dim = new(0.05f, 0.02f, 0.16f, 0.78f);
    private static readonly Color HeaderYellow = Color.FromBytes(255, 220, 70);
    /// <summary>
    /// Tint of the empty heart that lies under each full one in the lives row.
    /// </summary>
    private static readonly Color SlotEmpty = new(0.3f, 0.22f, 0.45f, 0.55f);

    /// <summary>The fail panel under <paramref name="parent"/>, hidden until a level is lost; a loss resets the pre-level popup's <paramref name="preBoosters"/>.</summary>
    public static FailPanelController BuildFailPanel(RectTransform parent, PreBoosterGenerator? preBoosters)
    {
        // The controller goes on the popup root itself, so the helpers below take both: the root
        // to add children to and the controller to store them in.
        var root = Popup(parent, "Fail Panel", out var popup, out var group);
        var fail = root.GameObject.AddComponent<FailPanelController>();
        fail.failPopupController = popup;
        fail.failPopupCanvasGroup = group;
        fail.preBoosterGenerator = preBoosters;
        // Created before the header and at the same height of 260, so the glows lie behind its
        // text.
        fail.finalGlows = Glows(root, 260f, new Color(1f, 0.45f, 0.55f, 0.55f));
        fail.header = Header(root, 260f, Color.FromBytes(255, 120, 140));

        BuildCarousel(root, fail);
        BuildContinuePanel(root, fail);
        BuildFailContent(root, fail);
        BuildHoldToSeeBoard(root, fail);

        // Added after the other parts and stretched over the whole root, so while it is active it
        // takes taps ahead of the buttons beneath it.
        var tap = TapCatcher(root, "Tap To Skip");
        tap.OnClick.AddListener(fail.InvisibleTapToSkipClick);
        fail.invisibleTapToSkip = tap;
        fail.failProofOfferSO = Resources.Load<ShopBundleSO>(FailProofBundle);
        fail.seasonPassFailOfferSO = Resources.Load<ShopBundleSO>(SeasonPassFailBundle);
        // A function and not a finished card: each call builds a bundle card under the rect it is
        // given, so none exists until one is asked for.
        fail.cardTemplate = parentRect => ShopArt.BundleCard(parentRect, false);
        return fail;
    }

    /// <summary>The success panel under <paramref name="parent"/>, hidden until a level is won.</summary>
    public static SuccessPanelController BuildSuccessPanel(RectTransform parent)
    {
        // The canvas group is dropped here because Popup has already given it to the popup
        // controller, and the success controller takes no separate reference.
        var root = Popup(parent, "Success Panel", out var popup, out _);
        var success = root.GameObject.AddComponent<SuccessPanelController>();
        success.successPopup = popup;
        success.confetti = Confetti(root);
        success.finalGlows = Glows(root, 300f, new Color(1f, 0.85f, 0.35f, 0.6f));
        success.header = Header(root, 300f, HeaderYellow);
        success.coinImage = SpriteLibrary.Current.Get("coin");
        success.trophyImage = LiveOpsIcons.Get(LiveOpsIcons.Trophy);
        success.seasonPassImage = SeasonPassArt.Get(SeasonPassArt.Cube);

        var panel = ShellArt.Centered("Content", root, 1040f, 1600f, 0f, 0f);
        ShellArt.Panel(panel);
        // The level ribbon rises 66 units over the panel's top edge: room for it above, as much below, and 20 more each side.
        panel.GameObject.AddComponent<FitToParentHeight>().Overhang = 2f * 66f + 40f;
        success.contentPanel = panel;
        var ribbon = ShellArt.Rect("Level", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -6f));
        ShellArt.Image(ribbon, "button", ShellArt.Green, ImageType.Sliced);
        success.levelText = ShellArt.Label(ShellArt.Rect("Text", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "Level 1", 58f, Color.White, shadow: true);
        ShellArt.Label(ShellArt.Rect("Completed", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700f, 70f), new Vector2(0f, -150f)), "COMPLETED!", 48f, ShellArt.Muted);

        // Shares the panel's upper half with the new-item area: this spans 230 to 610 units below
        // the top edge, that one 240 to 760. Each is passed on as its own object, so they can be
        // switched separately.
        var rewardHead = ShellArt.Rect("Reward Head", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(760f, 380f), new Vector2(0f, -420f));
        ShellArt.Image(ShellArt.Centered("Glow", rewardHead, 640f, 640f), "glow", new Color(1f, 0.85f, 0.3f, 0.5f));
        ShellArt.Image(ShellArt.Centered("Star", rewardHead, 320f, 320f, 0f, 10f), SpriteLibrary.Current.Get("star"), Color.White);
        ShellArt.Label(ShellArt.Rect("Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(700f, 80f), new Vector2(0f, -30f)), "REWARDS", 54f, ShellArt.Purple);
        success.rewardHead = rewardHead.GameObject;

        BuildNewItemArea(panel, success);

        var rewards = ShellArt.Rect("Rewards", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(880f, 280f), new Vector2(0f, -220f));
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row places the chips but leaves their size alone, so each keeps the 260 by 280 set
        // in RewardChip. They are packed around the middle: two chips and the 24 unit gap take
        // 544.
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 24f;
        success.cubeRow = RewardChip(rewards, "Cubes", SeasonPassArt.Get(SeasonPassArt.Cube), out var cubes).GameObject;
        success.cubeEarnText = cubes;
        var coinChip = RewardChip(rewards, "Coins", SpriteLibrary.Current.Get("coin"), out var coins);
        // Kept as a RectTransform, where the other three chips are kept as game objects.
        success.coinRow = coinChip;
        success.coinEarnText = coins;
        // Built second but moved to the front, so the row reads coins, cubes, trophies, crowns.
        coinChip.SetSiblingIndex(0);
        success.trophyRow = RewardChip(rewards, "Trophies", LiveOpsIcons.Get(LiveOpsIcons.Trophy), out var trophies).GameObject;
        success.trophyEarnText = trophies;
        success.crownRow = RewardChip(rewards, "Crowns", LiveOpsIcons.Get(LiveOpsIcons.Crown), out var crowns).GameObject;
        success.crownEarnText = crowns;

        var claimArea = ShellArt.Rect("Claim Area", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(860f, 200f), new Vector2(0f, 150f));
        success.rewardedArea = claimArea;
        // Claim ends 100 units left of the area's middle and the doubled button starts 20 left of
        // it, a gap of 80. No click handler is attached to either here; the controller receives
        // the buttons.
        var claim = ShellArt.Button(ShellArt.Centered("Claim", claimArea, 360f, 150f, -280f, 0f), ShellArt.Green, "CLAIM", 60f);
        success.claimButton = claim;
        // The caption is empty because the content is laid out by hand from left to right: arrow,
        // coin, amount.
        var doubled = ShellArt.Button(ShellArt.Centered("Claim x2", claimArea, 420f, 150f, 190f, 0f), ShellArt.Purple, string.Empty);
        ShellArt.Image(ShellArt.Rect("Video", doubled.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(62f, 4f)), SpriteLibrary.Current.Get("arrow_right"), Color.White);
        ShellArt.Image(ShellArt.Rect("Coin", doubled.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(148f, 4f)), SpriteLibrary.Current.Get("coin"), Color.White);
        // The anchors span the whole button, so the size is a difference from it: 420 - 200 = 220
        // wide. Shifted 100 to the right, the label runs from 200 to the button's right edge,
        // clear of the coin, which ends at 186.
        success.coinMultipliedCostText = ShellArt.Label(ShellArt.Rect("Amount", doubled.RectTransform, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-200f, 0f), new Vector2(100f, 6f)), "40", 58f, Color.White, TextAnchor.MiddleLeft, shadow: true);
        var badge = ShellArt.Rect("Multiplier", doubled.RectTransform, Vector2.One, Vector2.One, new Vector2(110f, 70f), new Vector2(-16f, -6f));
        ShellArt.Image(badge, "bar", ShellArt.Pink, ImageType.Sliced);
        success.coinMultiplierText = ShellArt.Label(ShellArt.Stretched("Text", badge), "x2", 42f, Color.White, shadow: true);
        success.claimRwButton = doubled;

        success.invisibleTapToSkip = TapCatcher(root, "Tap To Skip");
        var coinTap = TapCatcher(root, "Tap To Skip Coins");
        // Both catchers cover the same area and this one lies on top, so it starts inactive;
        // otherwise it would take the taps meant for the first.
        coinTap.GameObject.SetActive(false);
        success.invisibleTapToSkipCoin = coinTap;
        return success;
    }

    /// <summary>A full-screen popup of the shared queue: hidden and letting taps through until shown.</summary>
    private static RectTransform Popup(RectTransform parent, string name, out PopupController popup, out CanvasGroup group)
    {
        var root = ShellArt.Stretched(name, parent);
        group = root.GameObject.AddComponent<CanvasGroup>();
        // Zero alpha alone would leave an unseen sheet that still catches taps, so the raycast and
        // interaction flags are cleared with it. Showing the popup has to reverse all three.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // Takes raycasts over the whole screen, so once the group lets them in, a tap beside the
        // buttons stops here and does not reach the board.
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, Dim, raycast: true);
        popup = root.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        return root;
    }

    /// <summary>
    /// The text starts empty and is returned so that the controller can fill it in. The height is
    /// counted from the middle of the root.
    /// </summary>
    private static Text Header(RectTransform root, float y, Color color)
    {
        var header = ShellArt.Label(ShellArt.Centered("Header", root, 1000f, 260f, 0f, y), string.Empty, 170f, color, shadow: true);
        header.GameObject.AddComponent<Outline>().EffectColor = new Color(0.2f, 0.05f, 0.3f, 0.9f);
        return header;
    }

    /// <summary>
    /// Two glows around one centre, 900 and 1200 units wide, the larger at 0.6 of the given alpha:
    /// 0.55 on the fail panel becomes 0.33. Each carries its own sparkle burst, reached through
    /// EndGlow.LightBurst.
    /// </summary>
    private static List<EndGlow> Glows(RectTransform root, float y, Color color)
    {
        var glows = new List<EndGlow>(2);
        for (var i = 0; i < 2; i++)
        {
            var rt = ShellArt.Centered("Glow " + (i + 1), root, 900f + 300f * i, 900f + 300f * i, 0f, y);
            ShellArt.Image(rt, "glow", color.WithAlpha(color.A * (i == 0 ? 1f : 0.6f)));
            var burst = Burst(rt, "sparkle", 0.3f, 14, new MinMaxCurve(0.6f, 1.1f), new MinMaxCurve(300f, 700f), new MinMaxCurve(40f, 80f), 80f);
            // Sparkles shrink steadily from full size to nothing over their life, so they do not
            // pop out of sight at the end.
            burst.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            var glow = rt.GameObject.AddComponent<EndGlow>();
            glow.LightBurst = burst;
            glows.Add(glow);
        }

        return glows;
    }

    /// <summary>
    /// Sits 40 units under the top edge and throws 60 stars within 1.2 seconds. A star lives 2.6
    /// seconds at the longest, so the last is gone about 3.8 seconds after the start.
    /// </summary>
    internal static UIParticleEmitter Confetti(RectTransform root)
    {
        var rt = ShellArt.Rect("Confetti", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2(0f, -40f));
        var confetti = Burst(rt, "star", 1.2f, 60, new MinMaxCurve(1.6f, 2.6f), new MinMaxCurve(300f, 900f), new MinMaxCurve(26f, 52f), 300f);
        confetti.StartColor = new MinMaxGradient(Color.FromBytes(255, 120, 160), Color.FromBytes(120, 220, 255));
        // Set on top of Burst's common values: stars start from within the circle and not only its
        // rim, fly off in random directions and are pulled by gravity.
        confetti.EmitFromEdge = false;
        confetti.RandomDirection = true;
        confetti.Gravity = 900f;
        return confetti;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> sprites from a circle, spread over <paramref name="duration"/>.</summary>
    private static UIParticleEmitter Burst(RectTransform rt, string sprite, float duration, int count, MinMaxCurve lifetime, MinMaxCurve speed, MinMaxCurve size, float radius)
    {
        var burst = rt.GameObject.AddComponent<UIParticleEmitter>();
        burst.Sprite = SpriteLibrary.Current.Get(sprite);
        burst.Duration = duration;
        // With no steady rate, particles come only from CountOverDuration, which is what limits
        // the burst to a fixed number.
        burst.RateOverTime = 0f;
        burst.CountOverDuration = count;
        burst.StartLifetime = lifetime;
        burst.StartSpeed = speed;
        burst.StartSize = size;
        burst.Shape = UIParticleShape.Circle;
        burst.Radius = radius;
        return burst;
    }

    /// <summary>
    /// An invisible button over the whole root. The clear image gives it something to hit and so
    /// must take raycasts although it shows nothing; with nothing to see, the press animation is
    /// off. The caller attaches the click.
    /// </summary>
    private static Button TapCatcher(RectTransform root, string name)
    {
        var rt = ShellArt.Stretched(name, root);
        var hit = ShellArt.Image(rt, null, Color.Clear, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.AnimatePress = false;
        return button;
    }

    private static void BuildCarousel(RectTransform root, FailPanelController fail)
    {
        var holder = ShellArt.Stretched("Carousel", root);
        fail.carouselScrollRectTransform = holder;
        var viewport = ShellArt.Centered("Viewport", holder, 1080f, 600f, 0f, 610f);
        // Transparent, but it takes raycasts, so pointer input between the cards still lands on
        // the viewport.
        ShellArt.Image(viewport, null, Color.Clear, raycast: true);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = ShellArt.Centered("Content", viewport, 1080f, 600f);
        var dots = new Image[2];
        // The two centres fall at x 408 and 452, 44 apart around 430. The dots hang from the
        // holder and not from the content, so they stay put when the cards move, and being created
        // after the viewport they lie over it.
        for (var i = 0; i < dots.Length; i++) dots[i] = ShellArt.Image(ShellArt.Centered("Dot " + (i + 1), holder, 26f, 26f, 430f + (i - 0.5f) * 44f, 372f), "circle", Color.White);
        fail.carousel = ShopArt.Carousel(viewport, content, dots, 780f);
    }

    private static void BuildContinuePanel(RectTransform root, FailPanelController fail)
    {
        var panel = ShellArt.Centered("Continue", root, 900f, 700f);
        ShellArt.Panel(panel);
        fail.continueContentPanel = panel;
        var tag = ShellArt.Rect("Level Tag", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(300f, 100f), new Vector2(0f, -6f));
        ShellArt.Image(tag, "button", ShellArt.Pink, ImageType.Sliced);
        fail.playOnLevelText = ShellArt.Label(ShellArt.Rect("Text", tag, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "LV 1", 50f, Color.White, shadow: true);
        var close = ShellArt.CloseButton(panel);
        close.OnClick.AddListener(fail.OnPlayOnCloseClicked);

        // Stretched with a size difference of (-40, -150): on the 900 by 700 panel the window is
        // 860 by 550, starting 125 below the top and ending 25 above the bottom. The level tag and
        // close button are children of the panel and so escape the window's mask.
        var window = ShellArt.Rect("Pages Window", panel, Vector2.Zero, Vector2.One, new Vector2(-40f, -150f), new Vector2(0f, -50f));
        // The 860 is the window's width, 900 - 40, and has to change with it: with a smaller value
        // the warning page would already show at the window's right edge. The offer's parts below
        // are children of the returned page, so they move away with it.
        fail.progressLossPage = LossPages(panel, window, 860f, out var offer);
        ShellArt.Label(ShellArt.Rect("Title", offer, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -40f)), "Keep playing?", 66f, ShellArt.Ink);
        ShellArt.Label(ShellArt.Rect("Info", offer, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 70f), new Vector2(0f, -110f)), "Clear blasters out of the docks!", 40f, ShellArt.Muted);
        var reward = ShellArt.Centered("Reward", offer, 600f, 200f, 0f, 20f);
        var blasterIcon = ShellArt.Image(ShellArt.Centered("Blasters", reward, 170f, 170f, -130f, 0f), SpriteLibrary.Current.Get("booster_bounce"), Color.White);
        // The blaster icon, its amount and the extra slot are passed on one by one, so each can be
        // shown or hidden on its own.
        fail.bounceAmountIcon = blasterIcon.GameObject;
        fail.bounceAmountText = ShellArt.Label(ShellArt.Centered("Amount", reward, 160f, 100f, 20f, 0f), "x3", 76f, ShellArt.Ink);
        var slot = ShellArt.Centered("Extra Slot", reward, 180f, 180f, 180f, 0f);
        ShellArt.Image(slot, SpriteLibrary.Current.Get("booster_extra_slot"), Color.White);
        ShellArt.Label(ShellArt.Rect("Plus", slot, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 50f), new Vector2(0f, -10f)), "+1 SLOT", 34f, ShellArt.Purple);
        fail.extraSlotRewardIcon = slot.GameObject;
        var buy = ShellArt.Button(ShellArt.Rect("Continue Button", offer, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 110f)), ShellArt.Green, string.Empty);
        ShellArt.Image(ShellArt.Rect("Coin", buy.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(110f, 4f)), SpriteLibrary.Current.Get("coin"), Color.White);
        // Laid out like the success panel's coin amount: 520 - 190 = 330 wide and shifted 80
        // right, the label starts at 175, just past the coin's edge at 158.
        fail.costText = ShellArt.Label(ShellArt.Rect("Cost", buy.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-190f, 0f), new Vector2(80f, 6f)), "900", 66f, Color.White, TextAnchor.MiddleLeft, shadow: true);
        buy.OnClick.AddListener(fail.PressContinue);


        // Anchored to the panel's bottom edge with its centre 110 below, so the area hangs 35 to
        // 185 units under the panel. As a child of the panel and not of a page, it is neither
        // masked nor moved with the pages.
        var rewardArea = ShellArt.Rect("Rewarded", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600f, 150f), new Vector2(0f, -110f));
        var option = RewardedOptionArt.Build(rewardArea, "FREE");
        fail.rewardedMoveAmountText = ShellArt.Label(ShellArt.Rect("Amount", option.Button.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(130f, 90f), new Vector2(-90f, 6f)), "x3", 56f, Color.White, shadow: true);
        option.Button.OnClick.AddListener(fail.PressContinueRw);
        fail.rewardedCapText = option.CapText;
        fail.rewardedCapArea = option.CapArea;
        fail.rewardArea = rewardArea.GameObject;
        fail.buyWithRewardedAdButton = option.Button;
        fail.rewardedLeftIconBg = option.IconBack;
    }

    /// <summary>
    /// Two pages side by side in a masked <paramref name="window"/>: the screen's own page (returned in
    /// <paramref name="normalPage"/>) and, one page width to the right, the progress-loss warning.
    /// </summary>
    public static FailProgressLossPage LossPages(RectTransform host, RectTransform window, float pageWidth, out RectTransform normalPage)
    {
        // Cuts off what lies outside the window; without it the warning page would show beside the
        // panel from the start.
        window.GameObject.AddComponent<RectMask2D>();
        // Both pages hang from this one rect, so moving it left by the page width brings the
        // warning into the window and takes the normal page out.
        var pages = ShellArt.Stretched("Pages", window);
        normalPage = ShellArt.Stretched("Page", pages);
        var loss = ShellArt.Stretched("Loss Page", pages);
        loss.AnchoredPosition = new Vector2(pageWidth, 0f);
        ShellArt.Label(ShellArt.Rect("Title", loss, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -40f)), "Are you sure?", 66f, ShellArt.Red);
        var icons = new Image[2];
        // The icons stand at x -115 and 115 with 40 units between their edges. Both start as
        // crowns; FailProgressLossPage receives the images and can change their sprites.
        for (var i = 0; i < icons.Length; i++) icons[i] = ShellArt.Image(ShellArt.Centered("Event " + (i + 1), loss, 190f, 190f, (i - 0.5f) * 230f, 70f), LiveOpsIcons.Get(LiveOpsIcons.Crown), Color.White);
        var message = ShellArt.Label(ShellArt.Centered("Message", loss, 760f, 180f, 0f, -120f), string.Empty, 46f, ShellArt.Ink);
        // The text is set later and its length is not known here; wrapping breaks it within the
        // 760 unit box.
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var page = host.GameObject.AddComponent<FailProgressLossPage>();
        page.pages = pages;
        page.lossPage = loss;
        page.eventIcons = icons;
        page.messageText = message;
        return page;
    }

    private static void BuildFailContent(RectTransform root, FailPanelController fail)
    {
        var panel = ShellArt.Centered("Fail", root, 900f, 980f, 0f, -40f);
        ShellArt.Panel(panel);
        fail.failContentPanel = panel;
        var ribbon = ShellArt.Rect("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -6f));
        ShellArt.Image(ribbon, "button", ShellArt.Red, ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Text", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), "LEVEL FAILED", 56f, Color.White, shadow: true);
        fail.levelText = ShellArt.Label(ShellArt.Rect("Level", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700f, 70f), new Vector2(0f, -150f)), "Level 1", 48f, ShellArt.Muted);

        // A greyed heart with a cross over it. It takes up the same part of the panel as the lives
        // row, centred 140 and 160 above the middle, and the two are passed on as separate objects
        // so they can be switched separately.
        var broken = ShellArt.Centered("Fail Icon", panel, 300f, 300f, 0f, 140f);
        ShellArt.Image(broken, SpriteLibrary.Current.Get("heart"), new Color(0.78f, 0.74f, 0.86f));
        ShellArt.Image(ShellArt.Centered("Crack", broken, 180f, 180f, 0f, 0f), SpriteLibrary.Current.Get("cross"), new Color(0.45f, 0.38f, 0.6f));
        fail.failIcon = broken.GameObject;

        var slots = ShellArt.Centered("Lives", panel, 800f, 200f, 0f, 160f);
        fail.heartSlotsParent = slots.GameObject;
        ShellArt.Label(ShellArt.Rect("Caption", slots, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700f, 60f), new Vector2(0f, 20f)), "Lives left", 40f, ShellArt.Muted);
        for (var i = 0; i < 5; i++)
        {
            // Centres run from -300 to 300 in steps of 150; at 130 wide, neighbours are 20 apart.
            var x = (i - 2) * 150f;
            ShellArt.Image(ShellArt.Centered("Slot " + (i + 1), slots, 130f, 130f, x, -30f), SpriteLibrary.Current.Get("heart"), SlotEmpty);
            // Only the full heart goes into the list, left to right from index 0, while the dim
            // one beneath stays. Hiding an entry therefore uncovers its empty slot. The list is
            // added to and not assigned, so the controller must already have created it.
            fail.heartSlots.Add(ShellArt.Image(ShellArt.Centered("Heart " + (i + 1), slots, 130f, 130f, x, -30f), SpriteLibrary.Current.Get("heart"), Color.White).GameObject);
        }

        // Touches the lower edge of the hearts, 65 units above the panel's middle, and starts
        // inactive.
        var infinite = ShellArt.Centered("Infinite", panel, 420f, 90f, 0f, 20f);
        ShellArt.Image(infinite, "bar", ShellArt.Blue, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", infinite), "INFINITE LIVES", 40f, Color.White, shadow: true);
        infinite.GameObject.SetActive(false);
        fail.infiniteLives = infinite.GameObject;

        var retry = ShellArt.Button(ShellArt.Rect("Retry", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 160f), new Vector2(0f, 300f)), ShellArt.Green, "RETRY", 70f);
        retry.OnClick.AddListener(fail.RetryLevel);
        var home = ShellArt.Button(ShellArt.Rect("Home", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 140f), new Vector2(0f, 120f)), ShellArt.Blue, "HOME", 60f);
        home.OnClick.AddListener(fail.ReturnPreGame);
        // Home doubles as the popup's close button, so a click on it runs ReturnPreGame.
        fail.failPopupCloseButton = home;
    }

    /// <summary>
    /// A press listener takes the place of a button because the controller has to hear both the
    /// start and the end of the hold, and a click would report just one moment. The pill's image
    /// must take raycasts for those events to arrive.
    /// </summary>
    private static void BuildHoldToSeeBoard(RectTransform root, FailPanelController fail)
    {
        var pill = ShellArt.Centered("Hold To See Board", root, 560f, 110f, 0f, -800f);
        ShellArt.Image(pill, "bar", new Color(0.12f, 0.06f, 0.3f, 0.85f), ImageType.Sliced, raycast: true);
        ShellArt.Image(ShellArt.Rect("Eye", pill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(70f, 0f)), SpriteLibrary.Current.Get("ring"), Color.White);
        ShellArt.Label(ShellArt.Rect("Text", pill, Vector2.Zero, Vector2.One, new Vector2(-130f, 0f), new Vector2(50f, 0f)), "Hold to see the board", 40f, Color.White);
        var listener = pill.GameObject.AddComponent<PointerPressEventListener>();
        listener.OnPointerDown += _ => fail.HoldToSeeBoardPointerDown();
        listener.OnPointerUp += _ => fail.HoldToSeeBoardPointerUp();
        fail.holdToSeeBoard = pill;
    }

    /// <summary>
    /// Shows the progress to the next feature in three ways: the dark cover over the icon, the bar
    /// and the percent text. They are not linked to each other here, so the controller has to
    /// update them together.
    /// </summary>
    private static void BuildNewItemArea(RectTransform panel, SuccessPanelController success)
    {
        var area = ShellArt.Rect("New Item", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 520f), new Vector2(0f, -500f));
        success.progressTitleText = ShellArt.Label(ShellArt.Rect("Title", area, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(700f, 70f), new Vector2(0f, -20f)), "NEXT FEATURE", 50f, ShellArt.Purple);
        var iconBack = ShellArt.Centered("Icon Back", area, 260f, 260f, 0f, 40f);
        ShellArt.Image(iconBack, "circle", Color.FromBytes(238, 232, 252));
        // Starts without a sprite. The cast picks the overload that takes a sprite name, as a bare
        // null would also fit the one that takes a Sprite.
        var icon = ShellArt.Image(ShellArt.Centered("Icon", iconBack, 200f, 200f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var dark = ShellArt.Image(ShellArt.Centered("Dark Icon", iconBack, 200f, 200f), (string?)null, new Color(0.15f, 0.1f, 0.25f, 0.85f));
        dark.PreserveAspect = true;
        // A filled image draws only part of itself, so lowering its fill amount bares the equally
        // large icon beneath. Both keep their sprite's proportions, so they need sprites of the
        // same shape to line up.
        dark.Type = ImageType.Filled;
        dark.FillMethod = FillMethod.Vertical;
        dark.FillOrigin = 1;
        success.newItemIcon = icon;
        success.newItemBlackedIcon = dark;
        var bar = ShellArt.Centered("Progress", area, 640f, 60f, 0f, -160f);
        ShellArt.Image(bar, "bar", ShellArt.Track, ImageType.Sliced);
        // Both anchors lie on the left edge and the width is zero, so the bar starts empty; the
        // slider drives this rect through FillRect as its value goes from 0 to 1.
        var fill = ShellArt.Rect("Fill", bar, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f));
        ShellArt.Image(fill, "bar", ShellArt.Orange, ImageType.Sliced);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // Makes the slider a display only: the player cannot drag it.
        slider.Interactable = false;
        success.newItemSlider = slider;
        success.progressText = ShellArt.Label(ShellArt.Stretched("Percent", bar), "0%", 40f, Color.White, shadow: true);
        success.newItemArea = area.GameObject;
    }

    private static RectTransform RewardChip(RectTransform row, string name, Sprite icon, out Text amount)
    {
        var chip = RectTransform.Create(name, row);
        // The size has to be set here because the row's layout group controls neither width nor
        // height; the position is left to the row.
        chip.SizeDelta = new Vector2(260f, 280f);
        ShellArt.Image(chip, "panel", Color.FromBytes(244, 238, 255), ImageType.Sliced);
        ShellArt.Image(ShellArt.Centered("Icon", chip, 160f, 160f, 0f, 36f), icon, Color.White);
        // Stretched along the chip's bottom edge, 5 to 95 units above it, just below the icon,
        // whose lower edge is at 96.
        amount = ShellArt.Label(ShellArt.Rect("Amount", chip, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 90f), new Vector2(0f, 50f)), "0", 66f, ShellArt.Ink);
        return chip;
    }
}
