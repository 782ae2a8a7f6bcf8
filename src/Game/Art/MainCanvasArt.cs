/*
 * Builds the UI tree of the menu and the level screen in code and returns its root. Build runs the
 * section builders in a fixed order, because later ones need what earlier ones return: the home
 * page, the pre-level popup, the gear button and the two counter icons. Order also decides what
 * covers what, since a child added later draws over its earlier siblings within one canvas. The
 * class holds constants and no changing state. Parts are joined by setting fields on components,
 * ending with UIManager on the root. Positions are canvas units measured from the anchors passed
 * with them.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The two main canvases as the player sees them, with the currency panel over both. The level canvas is the HUD
/// around the board: the settings gear top left, the level label top centre with the objective's place under it
/// and the booster bar's place at the bottom; on a window wider than a phone the HUD keeps to a centred column.
/// The home canvas is a sky with drifting clouds, the current city's island bobbing in the middle, the profile
/// button, the play button with the level, its three pages and the bottom menu of page buttons, each with its lock.
/// </summary>
public static class MainCanvasArt
{
    public const string TemplateName = "UIManager";

    /// <summary>The widest the HUD column grows, in canvas units, on a landscape window.</summary>
    public const float HudColumnMaxWidth = 1400f;

    /// <summary>Where the settings gear's middle stands, from the HUD column's top left corner.</summary>
    public static readonly Vector2 SettingsGearPosition = new(100f, -110f);

    public const int ShopUnlockLevel = 12;
    /// <summary>The journey opens its page by itself from its first level on, so its page is open from there.</summary>
    public static readonly int JourneyUnlockLevel = ZelvConstants.ContentUnfolding.FirstMetaProgressLevel;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Goes from the back layer to the front: menu, HUD, currency panel, popups, then particles and
    /// toasts. UIManager is added at the end, when the page buttons, popups and toasts it refers to
    /// exist and can be set in one go.
    /// </summary>
    public static GameObject Build()
    {
        var rootRt = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(rootRt.GameObject, ShellArt.MainCanvasOrder);
        var preGame = BuildPreGame(rootRt, out var pageButtons, out var homePage);
        var preLevel = PreLevelArt.Build(homePage, (RectTransform)preGame.Transform);
        var gear = BuildInGameCore(rootRt);
        CurrencyPanelArt.Build(rootRt, out var coinIcon, out var heartIcon);
        var popups = ShellArt.Stretched("Level Flow Popups", rootRt);
        var settings = SettingsArt.BuildSettings(popups, gear);
        // Profile adds this manager deep inside the menu and no builder returns it, so it is
        // looked up by type, inactive objects included. The lookup has to succeed, which means
        // BuildPreGame must have run before this line.
        ProfileArt.BuildPopup(popups, rootRt.GameObject.GetComponentInChildren<ProfileManager>(includeInactive: true)!);
        var exit = SettingsArt.BuildExitConfirmation(popups);
        LevelEndArt.BuildFailPanel(popups, preLevel.preBoosterGenerator);
        LevelEndArt.BuildSuccessPanel(popups);
        var lives = LivesPopupArt.Build(popups);
        var boosterPurchase = BoosterPurchasePopupArt.Build(popups);
        var speedUpOffer = SpeedUpArt.BuildOffer(popups);
        // The HUD is built before the offer popup exists, so the link is set afterwards. The
        // lookup goes by the object name given in BuildInGameCore; if the two strings differ, the
        // popup is left unset without an error.
        if (rootRt.Find("InGameCore")?.GameObject.GetComponent<InGameCore>() is { } levelScreen) levelScreen.SpeedUpOfferPopupController = speedUpOffer.speedUpOfferPopup;
        RewardPopupArt.Build(popups);
        BuildParticles(rootRt, coinIcon, heartIcon, preLevel.playButton!.RectTransform);
        var alert = BuildAlert(rootRt);
        var notice = AdNoticeArt.Build(rootRt);
        BuildSaveNotice(rootRt);
        rootRt.GameObject.AddComponent<BackKeyHandler>().Settings = settings;
        var manager = rootRt.GameObject.AddComponent<UIManager>();
        manager.PageButtons = pageButtons;
        manager.AlertText = alert;
        manager.HeartPurchasePopup = lives;
        manager.BoosterPurchasePopup = boosterPurchase;
        manager.LevelStartBoosterPopup = preLevel;
        manager.ExitLevelConfirmationPopup = exit;
        manager.AdNotReadyController = notice;
        return rootRt.GameObject;
    }

    /// <summary>
    /// A stretched child whose width HudColumn caps at HudColumnMaxWidth. What is anchored to its
    /// sides stands at the column's edge, which on a wide window lies inside the screen's edge.
    /// </summary>
    private static RectTransform Column(string name, RectTransform parent)
    {
        var column = ShellArt.Stretched(name, parent);
        column.GameObject.AddComponent<HudColumn>().MaxWidth = HudColumnMaxWidth;
        return column;
    }

    private static Button BuildInGameCore(RectTransform root)
    {
        var rt = ShellArt.Stretched("InGameCore", root);
        rt.GameObject.AddComponent<CanvasGroup>();
        var canvas = rt.GameObject.AddComponent<InGameCore>();
        var column = Column("HUD", rt);

        var settings = Hider(column, "Settings", UIType.Settings, new Vector2(0f, 1f), new Vector2(136f, 136f), SettingsGearPosition, new Vector2(-240f, -110f), new Vector2(0.5f, 0.5f));
        var gearButton = ShellArt.Button(ShellArt.Stretched("Button", settings), ShellArt.Purple, string.Empty);
        ShellArt.Image(ShellArt.Centered("Gear", gearButton.RectTransform, 84f, 84f, 0f, 6f), ShellIcons.Get(ShellIcons.Gear), Color.White);

        var label = ShellArt.Rect("Level Label", column, Top, Top, new Vector2(460f, 116f), new Vector2(0f, -230f));
        ShellArt.Image(label, "bar", ShellArt.PillBack, ImageType.Sliced);
        // This one text goes both to LevelLabel and to the objective, so replacing it means
        // updating both.
        var labelText = ShellArt.Label(ShellArt.Stretched("Text", label), "Level 1", 64f, Color.White, shadow: true);
        label.GameObject.AddComponent<LevelLabel>().Text = labelText;

        var objective = ShellArt.Rect("Objective", column, Top, Top, ObjectiveArt.PanelSize, ObjectiveArt.PanelPosition);
        objective.GameObject.AddComponent<UiElementHider>().Configure(UIType.LevelProgress, Top, Top, ObjectiveArt.PanelPosition, new Vector2(0f, 300f));
        ObjectiveArt.Build(objective, labelText);

        ComboArt.BuildBar(column);
        SpeedUpArt.BuildSwitch(column);

        // The bar is 190 high around a middle 130 units above the bottom edge, so it covers 35 to
        // 225. Hidden at -260, its top is at -165, below the edge. The zero width goes unused,
        // because stretchX sets the width.
        var boosters = Hider(column, "Booster Bar", UIType.Booster, Vector2.Zero, new Vector2(0f, 190f), new Vector2(0f, 130f), new Vector2(0f, -260f), new Vector2(0.5f, 0.5f), stretchX: true);
        BoosterBarArt.Build(boosters);
        _ = canvas;
        return gearButton;
    }

    /// <summary>
    /// Creates a rect at its shown position and gives the hider the same anchors, so the shown and
    /// hidden offsets are measured from the same point. With stretchX the anchors span the parent's
    /// width, size.X is ignored and the width is the parent's less 60 units: a parent 1,080 wide
    /// gives 1,020.
    /// </summary>
    private static RectTransform Hider(RectTransform parent, string name, UIType type, Vector2 anchor, Vector2 size, Vector2 shown, Vector2 hidden, Vector2 pivot, bool stretchX = false)
    {
        var min = stretchX ? new Vector2(0f, anchor.Y) : anchor;
        var max = stretchX ? new Vector2(1f, anchor.Y) : anchor;
        var rt = ShellArt.Rect(name, parent, min, max, stretchX ? new Vector2(-60f, size.Y) : size, shown, pivot);
        rt.GameObject.AddComponent<UiElementHider>().Configure(type, min, max, shown, hidden);
        return rt;
    }

    // Reward icons fly above the popups and land on the HUD's coin, both the shell's rewards and the board's coins.
    private static void BuildParticles(RectTransform root, RectTransform coinIcon, RectTransform heartIcon, RectTransform playButton)
    {
        var layer = ShellArt.Stretched("Reward Particles", root);
        var canvas = layer.GameObject.AddComponent<Canvas>();
        // Without the override the layer would sort with its parent canvas, and the order set on
        // the next line would not lift it over the popups.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ShellArt.PopupOrder + 5;
        var template = ShellArt.Centered("Template", layer, 100f, 100f);
        var emitter = template.GameObject.AddComponent<UIParticleEmitter>();
        emitter.Duration = 1f;
        emitter.StartLifetime = new MinMaxCurve(0.8f, 1.1f);
        emitter.StartSpeed = new MinMaxCurve(250f, 600f);
        emitter.StartSize = new MinMaxCurve(70f, 90f);
        emitter.RandomDirection = true;
        emitter.Vortex = new MinMaxCurve(90f);
        template.GameObject.SetActive(false);
        var particles = layer.GameObject.AddComponent<UIParticleAnimController>();
        particles.multiImageParticle = emitter;
        particles.rewardInfo = Resources.LoadPrefab(RewardPopupArt.CellTemplate);
        particles.bouncyCoinColorOverLifetime = Fade(new Color(1f, 0.95f, 0.7f));
        particles.goldenCoinColorOverLifetime = Fade(new Color(1f, 0.85f, 0.3f));
        // Sized by the number of enum members but indexed by their values, so ParticleTargetPos
        // has to run from 0 without gaps. Slots that are not filled stay null: the play button is
        // a target further down but gets no arrival sparkles.
        var arrivals = new UIParticleEmitter?[Enum.GetValues<ParticleTargetPos>().Length];
        arrivals[(int)ParticleTargetPos.CoinPos] = Sparkles(coinIcon);
        arrivals[(int)ParticleTargetPos.HeartPos] = Sparkles(heartIcon);
        particles.everySingleParticleCompleteParticle = arrivals;
        var targets = new RectTransform?[Enum.GetValues<ParticleTargetPos>().Length];
        targets[(int)ParticleTargetPos.CoinPos] = coinIcon;
        targets[(int)ParticleTargetPos.HeartPos] = heartIcon;
        targets[(int)ParticleTargetPos.PlayButtonPos] = playButton;
        particles.particleTargetPositions = targets;

        var icons = ShellArt.Stretched(FlyingIconArt.TemplateName, layer);
        var bursts = ShellArt.Stretched("Bursts", icons);
        var manager = icons.GameObject.AddComponent<ParticleImageManager>();
        manager.pool = bursts.GameObject.AddComponent<ParticleImagePool>();
        manager.particleTargetData = FlyingIconArt.Entries(coinIcon);
    }

    // Colour over a coin's life: full at first, fading out over its last fifth.
    private static Gradient Fade(Color color) => new(
        [new GradientColorKey(color, 0f), new GradientColorKey(Color.White, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f)]);

    // A few sparkles that spring off a counter as an icon lands on it.
    private static UIParticleEmitter Sparkles(RectTransform counter)
    {
        var holder = ShellArt.Centered("Arrival Sparkles", counter, 10f, 10f);
        var sparkles = holder.GameObject.AddComponent<UIParticleEmitter>();
        sparkles.Sprite = SpriteLibrary.Current.Get("sparkle");
        sparkles.Duration = 0.05f;
        // With no steady rate, the count of 4 within 0.05 seconds gives one short puff instead of
        // a stream.
        sparkles.RateOverTime = 0f;
        sparkles.CountOverDuration = 4;
        sparkles.StartLifetime = new MinMaxCurve(0.25f, 0.4f);
        sparkles.StartSpeed = new MinMaxCurve(150f, 320f);
        sparkles.StartSize = new MinMaxCurve(26f, 40f);
        sparkles.RandomDirection = true;
        sparkles.RaycastTarget = false;
        sparkles.ColorOverLifetime = Fade(new Color(1f, 0.95f, 0.6f));
        return sparkles;
    }

    /// <summary>
    /// Stacks the menu from back to front: sky, clouds, pages, bottom menu, profile, offer popups.
    /// The page buttons and the home page leave through out parameters, because UIManager and the
    /// pre-level popup are wired to them later.
    /// </summary>
    private static PreGame BuildPreGame(RectTransform root, out PageButtonBase[] buttons, out RectTransform homePage)
    {
        var rt = ShellArt.Stretched("PreGame", root);
        rt.GameObject.AddComponent<CanvasGroup>();
        Sky(ShellArt.Stretched("Backdrop", rt));
        Clouds(rt);
        var pages = ShellArt.Stretched("Pages", rt);

        var home = Page(pages, "Home Page");
        homePage = (RectTransform)home.Transform;
        var artworkRt = ShellArt.Centered("Artwork", home.Transform, 940f, 940f, 0f, 190f);
        var bob = artworkRt.GameObject.AddComponent<IdleFloat>();
        bob.Offset = new Vector2(0f, 22f);
        bob.Period = 4.4f;
        // The cast tells the compiler which overload is meant, as a bare null does not say whether
        // a sprite or a sprite's name is missing. Raycasts are on so that presses on the picture
        // reach the listener added below.
        var artwork = ShellArt.Image(artworkRt, (string?)null, Color.White, raycast: true);
        artwork.PreserveAspect = true;
        // Without a picture an image draws a plain white square: it shows once an artwork has loaded.
        artwork.Enabled = false;
        var listener = artworkRt.GameObject.AddComponent<PointerPressEventListener>();
        // The shop panel draws the Shop page over this empty one.
        var shop = Page(pages, "Shop Page");
        var journey = Page(pages, "Journey Page");
        SideButtons(homePage);

        // At 230 high with its middle at 115, the bar rests exactly on the bottom edge. The hidden
        // position of -140 puts its top 25 units below that edge, so a taller bar needs a lower
        // hidden position.
        var bar = ShellArt.Rect("Bottom Menu", rt, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 230f), new Vector2(0f, 115f));
        ShellArt.Image(bar, "panel", new Color(0.12f, 0.08f, 0.32f, 0.9f), ImageType.Sliced);
        bar.GameObject.AddComponent<UiElementHider>().Configure(UIType.BottomMenuBar, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 115f), new Vector2(0f, -140f), MainCanvasType.PreGame);
        // The three buttons share this one selector. It is created before them, so their icons and
        // labels draw over it.
        var selector = ShellArt.Rect("Selector", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300f, 200f), new Vector2(0f, -5f));
        ShellArt.Image(selector, "button", ShellArt.Blue, ImageType.Sliced);
        buttons =
        [
            PageButton(bar, selector, PageButtonType.Shop, "Shop", ShellIcons.Shop, ShopUnlockLevel, shop, -340f),
            PageButton(bar, selector, PageButtonType.Home, "Home", ShellIcons.Home, 1, home, 0f),
            PageButton(bar, selector, PageButtonType.Journey, "Journey", ShellIcons.Journey, JourneyUnlockLevel, journey, 340f),
        ];

        // Gets the whole menu and not the home page, although the parameter is called home. The
        // profile button is therefore outside that page's group and does not fade with it.
        Profile(rt);
        // The offers' popups draw over the pages, the bottom menu and the profile.
        var offerPopups = ShellArt.Stretched("Offer Popups", rt);
        OfferArt.Build(homePage, offerPopups);
        ChainOfferArt.Build(homePage, offerPopups);
        RainbowShooterArt.BuildHome(homePage, offerPopups);
        var canvas = rt.GameObject.AddComponent<PreGame>();
        canvas.Artwork = artwork;
        canvas.ArtworkTapListener = listener;
        return canvas;
    }

    // The home features' buttons: a column down each side of the home page, under the profile on the left.
    private static void SideButtons(RectTransform home)
    {
        var column = Column("Side Buttons", home);
        var row = column.GameObject.AddComponent<BaseOfferButtonsParent>();
        // Each column stands against its screen edge at x 0, and slides 450 units out past it.
        row.leftGrid = SideColumn(column, "Left", new Vector2(0f, 1f), new Vector2(0f, -380f));
        // The right side has no profile button, so this column starts 160 units higher. On the
        // left that button is 150 high around -270 and reaches down to -345, which leaves 35 units
        // before the column's top at -380.
        row.rightGrid = SideColumn(column, "Right", new Vector2(1f, 1f), new Vector2(0f, -220f));
        row.topOnePiece = ShellArt.Rect("Top", column, Top, Top, new Vector2(300f, 200f), new Vector2(0f, -330f), new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// The pivot takes its x from the anchor, 0 on the left and 1 on the right, so x 0 lays the
    /// column's outer edge on the parent's edge on either side. The pivot's y of 1 makes the column
    /// hang down from its position.
    /// </summary>
    private static RectTransform SideColumn(RectTransform parent, string name, Vector2 anchor, Vector2 position)
    {
        var column = ShellArt.Rect(name, parent, anchor, anchor, new Vector2(230f, 900f), position, new Vector2(anchor.X, 1f));
        ShellArt.Stack<VerticalLayoutGroup>(column, 24f, TextAnchor.UpperCenter);
        return column;
    }

    // The profile button under the lives, the player's picture in a round frame, and its one-time hint beside it.
    private static void Profile(RectTransform home)
    {
        var column = Column("Profile Column", home);
        var holder = ShellArt.Rect("Profile", column, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(115f, -270f));
        holder.GameObject.AddComponent<UiElementHider>().Configure(UIType.Profile, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(115f, -270f), new Vector2(-200f, -270f), MainCanvasType.PreGame);
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        // The purple circle is also what takes the tap, as the button's target graphic. The white
        // circle over it is 18 units smaller, which leaves a purple ring 9 units wide.
        var frame = ShellArt.Image(holder, "circle", ShellArt.Purple, raycast: true);
        ShellArt.Image(ShellArt.Centered("Rim", holder, 132f, 132f), "circle", Color.White);
        var picture = ProfileArt.ButtonPicture(holder);
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;

        // A sibling of the button and not its child, so the button's group and its slide leave the
        // hint alone. The hint is 420 wide around x 420 and starts at 210, 20 units right of the
        // button's edge at 190.
        var hint = ShellArt.Rect("Profile Hint", column, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(420f, 120f), new Vector2(420f, -270f));
        var hintGroup = hint.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Rect("Arrow", hint, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(-14f, 0f)), SpriteLibrary.Current.Get("arrow_left"), Color.White);
        ShellArt.Image(hint, "bar", Color.White, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", hint), "Set your name and picture!", 36f, ShellArt.Ink);
        hint.GameObject.AddComponent<IdleFloat>().Offset = new Vector2(14f, 0f);

        var profile = holder.GameObject.AddComponent<ProfileManager>();
        profile.profileButtonGroup = group;
        profile.showPopupButton = button;
        profile.tutorialCanvasGroup = hintGroup;
        profile.profileAvatar = picture;
    }

    // The sky: a gradient with a warm glow behind the artwork (a round glow picture 1,500 units across, faded out
    // at 31/32 of its radius, at 30 %), painted into one picture.
    private static void Sky(RectTransform rt)
    {
        var image = rt.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        var sky = rt.GameObject.AddComponent<GlowingBackdrop>();
        sky.Bottom = Color.FromBytes(92, 150, 240);
        sky.Top = Color.FromBytes(160, 216, 255);
        sky.GlowColor = new Color(1f, 0.97f, 0.85f, 0.3f);
        sky.GlowCenter = new Vector2(0f, 220f);
        // Comes to about 726.6 units, around a centre at y 220, which is 30 units above the
        // artwork's resting middle at 190.
        sky.GlowRadius = 750f * 31f / 32f;
    }

    // A few clouds drifting slowly across the sky, some behind the artwork's glow and some lower down.
    private static void Clouds(RectTransform parent)
    {
        var sky = ShellArt.Stretched("Clouds", parent);
        // The values are position, scale, opacity, sideways drift and period. Five different
        // periods and drifts in both directions keep the clouds from moving in step.
        foreach (var (x, y, scale, alpha, drift, period) in new[]
        {
            (-330f, 640f, 1.1f, 0.95f, 70f, 13f), (330f, 600f, 0.8f, 0.85f, -60f, 11f), (-300f, 230f, 0.7f, 0.6f, 50f, 15f),
            (380f, -160f, 0.9f, 0.55f, -80f, 17f), (-420f, -330f, 0.75f, 0.45f, 60f, 12f),
        })
        {
            var cloud = ShellArt.Centered("Cloud", sky, 420f * scale, 210f * scale, x, y);
            ShellArt.Image(cloud, ShellIcons.Get(ShellIcons.Cloud), new Color(1f, 1f, 1f, alpha));
            var motion = cloud.GameObject.AddComponent<IdleFloat>();
            motion.Offset = new Vector2(drift, 0f);
            motion.Period = period;
        }
    }

    /// <summary>
    /// The pages are stretched over one another in the same place, so they start transparent and
    /// closed to taps; otherwise a hidden page could catch presses meant for the one in view. The
    /// returned group goes to the page's button.
    /// </summary>
    private static CanvasGroup Page(RectTransform pages, string name)
    {
        var page = ShellArt.Stretched(name, pages);
        var group = page.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    private static void Ribbon(CanvasGroup page, string caption, Color color)
    {
        var ribbon = ShellArt.Rect("Ribbon", page.Transform, Top, Top, new Vector2(640f, 120f), new Vector2(0f, -260f));
        ShellArt.Image(ribbon, "button", color, ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Label", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 6f)), caption, 64f, Color.White, shadow: true);
    }

    private static PageButtonBase PageButton(RectTransform bar, RectTransform selector, PageButtonType type, string caption, string icon, int unlockLevel, CanvasGroup page, float x)
    {
        var rt = ShellArt.Rect(caption, bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300f, 200f), new Vector2(x, 0f));
        // Fully transparent, yet it takes raycasts, so the whole 300 by 200 cell can be tapped and
        // not just the icon.
        var hit = ShellArt.Image(rt, (string?)null, Color.Clear, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var iconRt = ShellArt.Centered("Icon", rt, 130f, 130f, 0f, -10f);
        var iconImage = ShellArt.Image(iconRt, ShellIcons.Get(icon), Color.White);
        iconRt.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var label = ShellArt.Label(ShellArt.Rect("Label", rt, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 60f), new Vector2(0f, 34f)), caption, 40f, Color.White, shadow: true);
        // Scaled to nothing and not switched off: the label stays active and appears as soon as
        // its scale is raised.
        label.Transform.LocalScale = Vector3.Zero;
        var pageButton = rt.GameObject.AddComponent<PageButtonBase>();
        pageButton.PageButtonType = type;
        pageButton.PageButton = button;
        pageButton.CanvasGroup = page;
        pageButton.Selector = selector;
        pageButton.PageButtonImage = iconImage;
        pageButton.PageButtonText = label;
        pageButton.PageImage = ShellIcons.Get(icon);
        pageButton.LockedImage = SpriteLibrary.Current.Get("lock");
        pageButton.UnlockedLevel = unlockLevel;
        return pageButton;
    }

    private static AlertTextController BuildAlert(RectTransform root) => BuildToast(root, "Alert", "lock", "Keep playing to unlock!", 44f, out _, out _);

    /// <summary>The notice that saving fails, and again when it works: the alert's toast, higher up, with a longer text.</summary>
    private static SaveNotice BuildSaveNotice(RectTransform root)
    {
        var toast = BuildToast(root, "Save Notice", SaveNotice.FailingIcon, SaveNotice.FailingText, 34f, out var text, out var icon);
        // Sits on the root and not on the toast, because BuildToast leaves the toast's holder
        // switched off and a component there would be inactive with it. Text and icon are kept so
        // that both can change with the message.
        var notice = root.GameObject.AddComponent<SaveNotice>();
        notice.Toast = toast;
        notice.Message = text;
        notice.Icon = icon;
        return notice;
    }

    private static AlertTextController BuildToast(RectTransform root, string name, string icon, string message, float textSize, out Text text, out Image iconImage)
    {
        var holder = ShellArt.Stretched(name, root);
        var canvas = holder.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // With a sorting order of its own, a toast's place relative to the menu, HUD and popups
        // does not depend on where its holder stands among the root's children.
        canvas.SortingOrder = ShellArt.ToastOrder;
        var toast = ShellArt.Centered("Toast", holder, 760f, 150f, 0f, -420f);
        ShellArt.Image(toast, "bar", new Color(0.1f, 0.05f, 0.28f, 0.92f), ImageType.Sliced);
        iconImage = ShellArt.Image(ShellArt.Rect("Icon", toast, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(70f, 0f)), SpriteLibrary.Current.Get(icon), Color.White);
        // The size is relative to the stretched anchors: 150 units narrower than the 760 wide
        // panel and moved 50 to the right, the text runs from 125 to 735. The icon, 90 wide around
        // 70, ends at 115, so a wider icon needs a larger shift.
        text = ShellArt.Label(ShellArt.Rect("Text", toast, Vector2.Zero, Vector2.One, new Vector2(-150f, 0f), new Vector2(50f, 0f)), message, textSize, Color.White);
        var alert = holder.GameObject.AddComponent<AlertTextController>();
        alert.Toaster = toast;
        // Switched off last, once the children and the controller are in place; the toast is
        // unseen until the holder is activated.
        holder.GameObject.SetActive(false);
        return alert;
    }
}
