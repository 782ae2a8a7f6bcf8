/*
 * Builds in code the season pass's whole node tree and paints its sprites, holding no game logic
 * itself. Build makes the root, then each part in turn, and stores their nodes, texts and buttons
 * in fields of the controllers that run them. BuildScreen comes before the popups because it
 * returns the two buttons that open them. Track pieces are not built here but handed to the
 * manager as builder methods. Parts that must stay hidden at first are left inactive, transparent
 * or scaled to zero, so the controllers decide when they show. Sprites are drawn by name through
 * one shared PaintedSprites set.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.SeasonPass;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The season pass as the player sees it: the round cube button of the home screen's right column with its
/// progress ring, badge and countdown; the screen, a teal night with the month's track (a free column and a gold
/// premium column either side of numbered badges on a glowing rail, the bonus bank at the end) and the target
/// bar under it; the chest bubble and the floating reward labels; the month-end panels; the season-start
/// tutorial; the info popup and the premium pass offer.
/// </summary>
public static class SeasonPassArt
{
    /// <summary>
    /// Taken from the type's name, so renaming the controller renames the template and its root
    /// node with it.
    /// </summary>
    public const string TemplateName = nameof(SeasonPassController);

    /// <summary>
    /// These names are the keys of the painter's switch in Sprites. A new sprite needs a constant
    /// here, an entry in SpriteNames and an arm in that switch, since a name without an arm throws.
    /// </summary>
    public const string Cube = "seasonpass_cube";
    public const string Bank = "seasonpass_bank";
    public const string Gift = "seasonpass_gift";
    public const string BadgeDone = "seasonpass_badge_done";
    public const string BadgeOpen = "seasonpass_badge_open";

    /// <summary>
    /// Outer width of the track panel. The track window and its pieces are 20 narrower, 1040, which
    /// leaves a 10 unit margin on each side.
    /// </summary>
    public const float ViewportWidth = 1060f;
    public const float ViewportHeight = 1480f;
    /// <summary>
    /// Taken off the foot of the viewport for the target bar, so the scrolling window is 1480 - 170
    /// - 20 = 1290 high.
    /// </summary>
    public const float TargetRowHeight = 170f;
    /// <summary>
    /// A cell of 215 centred in a row of 250 leaves 17.5 above and below it, so the two heights
    /// must change together.
    /// </summary>
    public const float RowHeight = 250f;
    public const float StartHeight = 150f;
    public const float BankHeight = 460f;
    public const float CellWidth = 330f;
    public const float CellHeight = 215f;
    /// <summary>
    /// Distance of a cell's centre from the rail. With a width of 330 the cell spans 115 to 445,
    /// clear of the badge, which reaches 60, and of the row's edge at 520.
    /// </summary>
    public const float CellX = 280f;
    public const float TargetBarWidth = 420f;

    /// <summary>
    /// Must stay above Sprites: static field initializers run in textual order, and Sprites takes
    /// this array in its constructor, so below it the array would still be null.
    /// </summary>
    public static readonly string[] SpriteNames = [Cube, Bank, Gift, BadgeDone, BadgeOpen];

    /// <summary>
    /// The palette shared by the nodes and the painters; a change here recolours both, for example
    /// Gold tints the progress ring and also the coins of the painted bank.
    /// </summary>
    private static readonly Color Sea = Color.FromBytes(20, 70, 110);
    private static readonly Color Deep = Color.FromBytes(14, 30, 70);
    private static readonly Color Rail = Color.FromBytes(70, 210, 220);
    private static readonly Color Gold = Color.FromBytes(255, 196, 40);
    private static readonly Color GoldDark = Color.FromBytes(214, 130, 20);
    private static readonly Color FreePlate = Color.FromBytes(226, 244, 255);
    private static readonly Color PaidPlate = Color.FromBytes(255, 238, 190);
    /// <summary>
    /// The see-through layer behind each popup card: at 0.8 alpha a fifth of what lies behind still
    /// shows.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.06f, 0.16f, 0.8f);

    /// <summary>
    /// Maps each name to its painter. The two badges share one painter and differ only in their
    /// colours, so the name is passed on to tell them apart.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(SpriteNames, static name => name switch
    {
        Cube => PaintCube(),
        Bank => PaintBank(),
        Gift => PaintGift(),
        BadgeDone => PaintedSprites.Badge(name, Color.FromBytes(20, 150, 170), Rail),
        BadgeOpen => PaintedSprites.Badge(name, Color.FromBytes(40, 55, 90), Color.FromBytes(90, 110, 150)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No season pass sprite of that name."),
    });

    /// <summary>Lets the sprite library hand out the cube, the bank and the gift by name.</summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    /// <summary>
    /// Gives the builders below one of this class's own sprites as an object, where common icons
    /// such as the coin or the lock come from SpriteLibrary. The name must be one of SpriteNames.
    /// </summary>
    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>The controller with its side button, its screen, the month-end panels, the tutorial and the popups.</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // Sorts this canvas three steps below ShellArt.PopupOrder, so canvases at that order lie
        // over it.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 3);
        var controller = root.GameObject.AddComponent<SeasonPassController>();
        // The manager sits on this holder and not on the screen node below it, because BuildScreen
        // leaves the screen inactive while the holder stays active.
        var holder = ShellArt.Stretched("Season Pass", root);
        var manager = holder.GameObject.AddComponent<SeasonPassManager>();
        // Manager and controller refer to each other, and both links are set before the parts are
        // built.
        manager.seasonPassController = controller;
        controller.seasonPassManager = manager;
        // Runs before BuildScreen, so the first entry of controller.timeTexts is the side button's
        // countdown and the second is the screen header's.
        BuildButton(root, manager, controller);
        // The result must be kept: the info popup and the premium offer made below are opened by
        // these two buttons.
        var screen = BuildScreen(holder, manager, controller);
        controller.seasonPassResultController = BuildResult(root);
        var tutorial = BuildTutorial(root, manager);
        // The tutorial gets its manager here, after BuildTutorial has returned.
        tutorial.seasonPassManager = manager;
        BuildInfo(root, screen.Info);
        BuildOffer(root, screen.Activate);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the side button and hands its parts to both owners: the manager gets the button, its
    /// rect, its group and its ring, the controller the badge and the countdown. Its rect has a
    /// zero offset from the root's top centre, so its place in the home column is not set here.
    /// </summary>
    private static void BuildButton(RectTransform root, SeasonPassManager manager, SeasonPassController controller)
    {
        var holder = ShellArt.Rect("Season Pass Button", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, 210f), Vector2.Zero);
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        // The one image of the button that takes taps; it is also the target graphic further down,
        // so a press tints this disc.
        var back = ShellArt.Image(ShellArt.Centered("Back", holder, 150f, 150f, 0f, 26f), "circle", Sea, raycast: true);
        // A faint full ring of the same size and place as the progress ring above it, so the part
        // not yet filled still shows. At 158 it stands 4 out from the 150 disc on each side.
        ShellArt.Image(ShellArt.Centered("Track", holder, 158f, 158f, 0f, 26f), "ring", new Color(1f, 1f, 1f, 0.25f));
        var ring = ShellArt.Image(ShellArt.Centered("Progress Ring", holder, 158f, 158f, 0f, 26f), "ring", Gold);
        // Filled and radial, so that FillAmount from 0 to 1 draws the ring as an arc; it starts at
        // 0, empty, until it is driven through manager.buttonBgFill.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        ring.FillAmount = 0f;
        ShellArt.Image(ShellArt.Centered("Cube", holder, 104f, 104f, 0f, 28f), Get(Cube), Color.White);
        var timer = ShellArt.Rect("Timer", holder, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(170f, 52f), new Vector2(0f, 26f));
        ShellArt.Image(timer, "bar", new Color(0.04f, 0.12f, 0.25f, 0.85f), ImageType.Sliced);
        var time = ShellArt.Label(ShellArt.Stretched("Text", timer), string.Empty, 30f, Color.White);
        var badge = ShellArt.Centered("Badge", holder, 58f, 58f, 56f, 84f);
        ShellArt.Image(badge, "circle", ShellArt.Red);
        var count = ShellArt.Label(ShellArt.Stretched("Count", badge), "0", 36f, Color.White);
        // Hidden by scale and not by SetActive, so the badge stays active and showing it means
        // scaling it up.
        badge.LocalScale = Vector3.Zero;
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // The button starts inactive; code that holds manager.offerButton has to switch it on.
        holder.GameObject.SetActive(false);
        manager.offerButton = button;
        manager.offerButtonRect = holder;
        manager.buttonCanvasGroup = group;
        manager.buttonBgFill = ring;
        controller.notification = badge;
        controller.notificationText = count;
        // Both countdowns go in one list, so one loop over it can keep them showing the same time.
        controller.timeTexts.Add(time);
    }

    /// <summary>
    /// Carries out of BuildScreen the two buttons that open popups, as those popups are built only
    /// after the screen.
    /// </summary>
    private readonly record struct Screen(Button Info, Button Activate);

    /// <summary>
    /// Builds the full screen from back to front: backdrop, header, viewport with track and target
    /// row, input blocker, chest bubble, then reward labels. Later siblings draw over earlier ones,
    /// so the order of the blocks is also the layering. The wiring to the manager comes last, when
    /// the parts exist.
    /// </summary>
    private static Screen BuildScreen(RectTransform holder, SeasonPassManager manager, SeasonPassController controller)
    {
        var screen = ShellArt.Stretched("Screen", holder);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        // Transparent and open to taps at first, on top of being inactive; showing the screen
        // needs all three turned round.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ShellArt.Gradient(ShellArt.Stretched("Backdrop", screen), Deep, Sea, "seasonpass-backdrop");
        // An unseen image over the whole screen takes the taps that miss a control, which would
        // otherwise fall through to what lies behind.
        var backdropHit = ShellArt.Image(ShellArt.Stretched("Hit", screen), null, Color.Clear, raycast: true);
        _ = backdropHit;
        Bubbles(screen);

        // The offset of -150 is half the height of 300, so the header's top edge lies on the
        // screen's top edge.
        var header = ShellArt.Rect("Header", screen, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ViewportWidth, 300f), new Vector2(0f, -150f));
        // Ribbon returns its text, not the ribbon, and the next line moves the ribbon through the
        // text's parent. That works only while the text is a direct child of the ribbon. The
        // caption is empty here and is set through manager.seasonHeader.
        var title = ShopArt.Ribbon(header, string.Empty, ShellArt.Orange, 640f);
        ((RectTransform)title.Transform.Parent!).AnchoredPosition = new Vector2(0f, -95f);
        var pill = ShellArt.Rect("Timer", header, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 70f), new Vector2(0f, 75f));
        ShellArt.Image(pill, "bar", new Color(0.03f, 0.1f, 0.22f, 0.9f), ImageType.Sliced);
        // Caption and time split the pill by anchors, the caption from 0 to 0.5 of its width and
        // the time from 0.5 to 1, so both follow if the pill's width changes.
        ShellArt.Label(ShellArt.Rect("Caption", pill, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(30f, 0f)), "Ends in", 34f, Rail);
        var time = ShellArt.Label(ShellArt.Rect("Time", pill, new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, new Vector2(-10f, 0f)), string.Empty, 38f, Color.White);
        controller.timeTexts.Add(time);
        var info = ShellArt.Button(ShellArt.Rect("Info Button", header, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(60f, -80f)), ShellArt.Blue, "i", 60f);
        // Made without a caption, because its sign is the cross image placed on it next.
        var close = ShellArt.Button(ShellArt.Rect("Close", header, Vector2.One, Vector2.One, new Vector2(100f, 100f), new Vector2(-60f, -80f)), ShellArt.Red, string.Empty);
        ShellArt.Image(ShellArt.Centered("Cross", close.RectTransform, 54f, 54f, 0f, 4f), SpriteLibrary.Current.Get("cross"), Color.White);

        // The viewport slides up from below the screen as it opens; it holds the scroll and the target bar row.
        var mask = ShellArt.Rect("Viewport", screen, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ViewportWidth, ViewportHeight), new Vector2(0f, SeasonPassManager.ViewportShownY));
        ShellArt.Image(mask, "panel", new Color(0.04f, 0.14f, 0.3f, 0.92f), ImageType.Sliced, raycast: true);
        // Stretched over the viewport, less 20 in width and 190 in height: 1040 by 1290. The
        // upward shift of 85 puts 10 units free above it and leaves 180 below, the 170 of the
        // target row and a 10 unit gap.
        var view = ShellArt.Rect("Track", mask, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-20f, -TargetRowHeight - 20f), new Vector2(0f, TargetRowHeight / 2f));
        // Clips the rows to this window. The target row is a sibling and not a child, so it
        // neither scrolls nor gets clipped.
        view.GameObject.AddComponent<RectMask2D>();
        // Gives a drag something to hit in the gaps between cells, where there is no other image
        // to take it.
        ShellArt.Image(view, null, Color.Clear, raycast: true);
        // Anchored and pivoted at its top edge, so a change of height grows it downwards and the
        // top of the track stays put. The 1000 is only a starting height, as no pieces exist yet.
        var content = ShellArt.Rect("Content", view, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(ViewportWidth - 20f, 1000f), Vector2.Zero, new Vector2(0.5f, 1f));
        // This image sits on the content node itself, which makes one node both the carrier of the
        // pattern and, through manager.checkpointsParent, the parent of the pieces. The cast
        // chooses the overload that takes a sprite name, as Image also accepts a Sprite.
        var pattern = ShellArt.Image(content, (string?)null, Color.Clear);
        // A material of its own, so that setting the pattern's properties does not touch other
        // images.
        pattern.Material = new Material(ShaderNames.Unlit, "seasonpass-pattern");
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        // Clamped stops the content at its ends, so the track cannot be pulled past its start or
        // the bank.
        scroll.MovementType = ScrollMovementType.Clamped;

        // An offset of half its own height sets the row flush with the viewport's foot.
        var barRow = ShellArt.Rect("Target Row", mask, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(ViewportWidth, TargetRowHeight), new Vector2(0f, TargetRowHeight / 2f));
        var bar = TargetBar(barRow);
        // The button's own caption is left empty because it needs two lines of different size,
        // added as separate labels at 20 above and 26 below its middle.
        var activate = ShellArt.Button(ShellArt.Rect("Activate", barRow, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 124f), new Vector2(300f, 0f)), Gold, string.Empty);
        ShellArt.Label(ShellArt.Rect("Label", activate.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-40f, 0f), new Vector2(0f, 20f)), "ACTIVATE", 44f, Color.White, shadow: true);
        ShellArt.Label(ShellArt.Rect("Sub", activate.RectTransform, Vector2.Zero, Vector2.One, new Vector2(-40f, 0f), new Vector2(0f, -26f)), "PREMIUM PASS", 28f, Color.FromBytes(120, 60, 0));

        // An unseen layer over the header and the viewport. Switching it on, through
        // manager.inputPrevent, takes their taps without disabling each button.
        var prevent = ShellArt.Stretched("Input Prevent", screen);
        ShellArt.Image(prevent, null, Color.Clear, raycast: true);
        prevent.GameObject.SetActive(false);

        // Made after the input blocker, so the chest bubble and the reward labels draw above it.
        var viewer = ChestViewer(screen);
        _ = viewer;
        // A fixed pool of six labels, made once and left inactive, to be reused and not created at
        // each claim.
        for (var i = 0; i < 6; i++) controller.rewardParticles.Add(Particle(screen, i));

        manager.canvasGroup = group;
        manager.deactivateCanvasGroupOnHide = true;
        manager.checkpointsParent = pattern;
        manager.contentMask = mask;
        manager.scrollView = view;
        manager.targetBar = bar;
        manager.seasonHeader = title;
        manager.activateButton = activate;
        manager.closeButton = close;
        manager.inputPrevent = prevent.GameObject;
        // These three are methods and not nodes: the manager calls them with a parent to make
        // pieces, so the number of rows is not decided here. A builder must therefore return a
        // fully wired piece that relies on nothing from this method.
        manager.checkpointStart = StartPiece;
        manager.checkpointMiddle = Row;
        manager.checkpointBonusBank = BankPiece;
        // Done last, once the tree is complete. Only the screen goes inactive, not the holder that
        // carries the manager.
        screen.GameObject.SetActive(false);
        return new Screen(info, activate);
    }

    // Soft light bubbles rising in the backdrop.
    private static void Bubbles(RectTransform screen)
    {
        // The fixed seed gives the same scatter at each build. Every bubble draws four numbers in
        // the order size, x, y, alpha, so adding or moving a draw changes all bubbles after it.
        var random = new Random(7);
        for (var i = 0; i < 28; i++)
        {
            // Sizes run from 14 to just under 54, and the positions cover a 1080 by 1920 area
            // round the centre. A draw of 0.5 gives a size of 34, or an x of 0.
            var size = 14f + (float)random.NextDouble() * 40f;
            var x = ((float)random.NextDouble() - 0.5f) * 1080f;
            var y = ((float)random.NextDouble() - 0.5f) * 1920f;
            // Alpha runs from 0.05 to 0.17, faint enough to keep the bubbles behind the content.
            ShellArt.Image(ShellArt.Centered("Bubble", screen, size, size, x, y), "circle", new Color(0.5f, 0.95f, 1f, 0.05f + (float)random.NextDouble() * 0.12f));
        }
    }

    /// <summary>
    /// Builds the bar at the foot of the viewport: a badge with the checkpoint number on the left,
    /// the progress in the middle, a cube on the right. The number and the bank icon share the
    /// badge, and the returned component holds both to show one or the other.
    /// </summary>
    private static SeasonPassTargetBar TargetBar(RectTransform row)
    {
        var rt = ShellArt.Rect("Target Bar", row, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(TargetBarWidth, 110f), Vector2.Zero);
        ShellArt.Image(rt, "bar", new Color(0.02f, 0.08f, 0.2f, 1f), ImageType.Sliced);
        // Stretched across the 420 bar less 200, so 220 wide, and shifted by 70 it runs from 170
        // to 390. The badge ends at 110, and the cube, made later, covers the slider's right end.
        var slider = ProgressSlider(rt, new Vector2(-200f, 54f), new Vector2(70f, 0f), new Color(1f, 1f, 1f, 0.15f), out var progress);
        ShellArt.Image(ShellArt.Rect("Cube", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(78f, 78f), new Vector2(-38f, 0f)), Get(Cube), Color.White);
        var badge = ShellArt.Rect("Checkpoint", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(50f, 0f));
        ShellArt.Image(badge, "circle", Rail);
        ShellArt.Image(ShellArt.Centered("Inner", badge, 100f, 100f), "circle", Sea);
        var number = ShellArt.Label(ShellArt.Stretched("Number", badge), "1", 52f, Color.White, shadow: true);
        // Fills the badge and is made after the number, so its 104 disc hides the number and the
        // 100 inner disc when it is switched on. It starts switched off.
        var bankIcon = ShellArt.Rect("Bank Icon", badge, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ShellArt.Image(ShellArt.Centered("Back", bankIcon, 104f, 104f), "circle", GoldDark);
        ShellArt.Image(ShellArt.Centered("Coins", bankIcon, 80f, 80f, 0f, 10f), SpriteLibrary.Current.Get("coin"), Color.White);
        var amount = ShellArt.Label(ShellArt.Rect("Amount", bankIcon, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(0f, 8f)), "0", 32f, Color.White, shadow: true);
        bankIcon.GameObject.SetActive(false);
        var burstHolder = ShellArt.Centered("Burst", badge, 10f, 10f);
        var burst = burstHolder.GameObject.AddComponent<UIParticleEmitter>();
        burst.Sprite = SpriteLibrary.Current.Get("sparkle");
        burst.Duration = 0.05f;
        // No steady rate: the 14 sparkles come from the count alone, within 0.05 seconds, and so
        // read as one burst.
        burst.RateOverTime = 0f;
        burst.CountOverDuration = 14;
        burst.StartLifetime = new MinMaxCurve(0.35f, 0.6f);
        burst.StartSpeed = new MinMaxCurve(220f, 480f);
        burst.StartSize = new MinMaxCurve(30f, 54f);
        burst.RandomDirection = true;
        // The sparks fly across the row, and must not catch taps meant for what lies under them.
        burst.RaycastTarget = false;
        // Each spark goes from gold to white over its life. Its alpha stays full for the first 70
        // percent and then falls to zero, so one that lives 0.5 seconds begins to fade at 0.35.
        burst.ColorOverLifetime = new Gradient(
            [new GradientColorKey(new Color(1f, 0.9f, 0.4f), 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)]);
        var bar = rt.GameObject.AddComponent<SeasonPassTargetBar>();
        bar.slider = slider;
        bar.progress = progress;
        bar.currentCheckpoint = number;
        bar.bonusBankIcon = bankIcon.GameObject;
        bar.bonusBankAmount = amount;
        bar.burst = burst;
        return bar;
    }

    /// <summary>A gold bar across <paramref name="parent"/> that takes no taps, with its "value/max" text.</summary>
    private static Slider ProgressSlider(RectTransform parent, Vector2 size, Vector2 position, Color track, out Text progress)
    {
        // Anchored to both sides of the parent, so the size's x is added to the parent's width:
        // -200 in the 420 target bar gives 220, and -300 in the 900 bank card gives 600.
        var rt = ShellArt.Rect("Slider", parent, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), size, position);
        ShellArt.Image(rt, "bar", track, ImageType.Sliced);
        var fill = ShellArt.Stretched("Fill", rt);
        ShellArt.Image(fill, "bar", Gold, ImageType.Sliced);
        var slider = rt.GameObject.AddComponent<Slider>();
        // The slider sizes this rect to its value, so the fill should not be resized by hand.
        slider.FillRect = fill;
        // Display only: the player must not be able to drag the progress.
        slider.Interactable = false;
        progress = ShellArt.Label(ShellArt.Stretched("Progress", rt), "0/0", 36f, Color.White, shadow: true);
        return slider;
    }

    /// <summary>The piece at the top of the track: the two columns' headings.</summary>
    private static SeasonPassCheckpointBase StartPiece(RectTransform parent)
    {
        // Like the other two pieces it gets a size but no position; placing it in the content is
        // left to the caller.
        var rt = RectTransform.Create("Start", parent);
        rt.SizeDelta = new Vector2(ViewportWidth - 20f, StartHeight);
        // Uses the same CellX and CellWidth as the cells, so each heading stands exactly over its
        // column.
        var free = ShellArt.Rect("Free", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(CellWidth, 90f), new Vector2(-CellX, -10f));
        ShellArt.Image(free, "button", ShellArt.Blue, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Caption", free), "FREE", 46f, Color.White, shadow: true);
        var paid = ShellArt.Rect("Premium", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(CellWidth, 90f), new Vector2(CellX, -10f));
        ShellArt.Image(paid, "button", GoldDark, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Caption", paid), "PREMIUM", 46f, Color.White, shadow: true);
        // A stub from the foot of the piece up to 60, which meets the full-height rail of the row
        // below when the pieces are stacked without a gap.
        ShellArt.Image(ShellArt.Rect("Rail", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(26f, 60f), new Vector2(0f, 30f)), "bar", Rail, ImageType.Sliced);
        // A heading has no state to show, so the plain base component is enough to let it be
        // handled as a track piece.
        return rt.GameObject.AddComponent<SeasonPassCheckpointBase>();
    }

    /// <summary>A checkpoint row: the rail with the numbered badge in the middle, the free cell left and the premium cell right.</summary>
    private static SeasonPassCheckpoint Row(RectTransform parent)
    {
        var rt = RectTransform.Create("Checkpoint", parent);
        rt.SizeDelta = new Vector2(ViewportWidth - 20f, RowHeight);
        // Made first so that it lies behind the rail, badge and cells; it is inset by 6 at the
        // sides and 5 at top and bottom.
        var highlight = ShellArt.Rect("Current", rt, Vector2.Zero, Vector2.One, new Vector2(-12f, -10f), Vector2.Zero);
        ShellArt.Image(highlight, "panel", new Color(0.45f, 0.95f, 1f, 0.16f), ImageType.Sliced);
        // Runs the full height of the row, so the rails of stacked rows join into one line.
        ShellArt.Image(ShellArt.Rect("Rail", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(26f, 0f), Vector2.Zero), "bar", Rail, ImageType.Sliced);
        var badge = ShellArt.Centered("Badge", rt, 120f, 120f);
        // The white tint leaves the colours of the badge sprites as painted when one of the three
        // sprites below replaces the plain circle.
        var bg = ShellArt.Image(badge, "circle", Color.White);
        var number = ShellArt.Label(ShellArt.Stretched("Number", badge), "0", 52f, Color.White, shadow: true);
        var row = rt.GameObject.AddComponent<SeasonPassCheckpoint>();
        row.indexBg = bg;
        row.indexText = number;
        row.freeSprite = Get(Gift);
        row.collectedSprite = Get(BadgeDone);
        row.uncollectedSprite = Get(BadgeOpen);
        row.currentCheckpointHighlighter = highlight.GameObject;
        // The free cell's lock overlay is discarded: Cell has already switched it off, and with no
        // reference kept it stays off.
        row.freeReward = Cell<SeasonPassFreeReward>(rt, -CellX, FreePlate, out _);
        row.paidReward = Cell<SeasonPassPaidReward>(rt, CellX, PaidPlate, out var locked);
        // Only the paid reward has a lock field, which is why Cell hands the overlay back instead
        // of setting it itself.
        row.paidReward.lockUI = locked;
        return row;
    }

    /// <summary>
    /// Builds the cell shared by both columns and adds the reward component of type T, which also
    /// decides the node's name. Whatever differs between free and paid comes in through T, x and
    /// plate, or goes out through lockOverlay.
    /// </summary>
    private static T Cell<T>(RectTransform row, float x, Color plate, out GameObject lockOverlay)
        where T : SeasonPassRewardBase, new()
    {
        var rt = ShellArt.Centered(typeof(T) == typeof(SeasonPassFreeReward) ? "Free Reward" : "Premium Reward", row, CellWidth, CellHeight, x, 0f);
        var back = ShellArt.Image(rt, "panel", plate, ImageType.Sliced, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // A single reward's cell takes no taps, and must not look greyed for it.
        button.DisabledColor = Color.White;
        // The icon spans -130 to -10 and the text 0 to 150 within a half width of 165, so they sit
        // side by side. It has no sprite until the reward component sets one.
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 120f, 120f, -70f, 24f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Centered("Info", rt, 150f, 60f, 75f, 24f), string.Empty, 46f, ShellArt.Ink);
        // Made before the check mark and the claim button, so its shade dims the plate, icon and
        // text but not those two.
        var lockRt = ShellArt.Stretched("Lock", rt);
        ShellArt.Image(lockRt, "panel", new Color(0.05f, 0.08f, 0.2f, 0.55f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Padlock", lockRt, Vector2.One, Vector2.One, new Vector2(70f, 70f), new Vector2(-34f, -34f)), SpriteLibrary.Current.Get("lock"), Color.White);
        lockOverlay = lockRt.GameObject;
        var check = ShellArt.Rect("Check", rt, Vector2.One, Vector2.One, new Vector2(86f, 86f), new Vector2(-30f, -30f));
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Tick", check, 56f, 56f), SpriteLibrary.Current.Get("check"), Color.White);
        var claim = ShellArt.Button(ShellArt.Rect("Claim", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(240f, 72f), new Vector2(0f, 44f)), ShellArt.Green, "CLAIM", 38f);
        // This statement yields the assigned value and not the component, so the next line fetches
        // the component again; it cannot be null there, having just been added.
        claim.GameObject.AddComponent<TweenController>().Type = SequenceType.Scaling;
        claim.GameObject.GetComponent<TweenController>()!.Strength = 4.3f;
        var cell = rt.GameObject.AddComponent<T>();
        cell.icon = icon;
        cell.info = info;
        cell.checkUI = check.GameObject;
        cell.claimButton = claim;
        // Cells start unlocked to the eye; the paid reward's overlay is switched on through its
        // lockUI.
        lockRt.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>The bank piece at the foot of the track.</summary>
    private static SeasonPassBonusBank BankPiece(RectTransform parent)
    {
        var rt = RectTransform.Create("Bonus Bank", parent);
        rt.SizeDelta = new Vector2(ViewportWidth - 20f, BankHeight);
        // The stub covers the top 60 of the piece and ends where the card begins: the card is 360
        // high and centred 240 down, so its top is at 60.
        ShellArt.Image(ShellArt.Rect("Rail", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(26f, 60f), new Vector2(0f, -30f)), "bar", Rail, ImageType.Sliced);
        var card = ShellArt.Rect("Card", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 360f), new Vector2(0f, -240f));
        ShellArt.Image(card, "panel", PaidPlate, ImageType.Sliced);
        // Centred on the card's top edge, so half of its 90 units stick out above the card.
        var ribbon = ShellArt.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(520f, 90f), new Vector2(0f, 0f));
        ShellArt.Image(ribbon, "button", GoldDark, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Caption", ribbon), "BONUS BANK", 46f, Color.White, shadow: true);
        ShellArt.Image(ShellArt.Rect("Icon", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 190f), new Vector2(130f, 0f)), Get(Bank), Color.White);
        // Takes the card's 900 less 300, shifted by 120, so it runs from 270 to 870, to the right
        // of the icon, which ends at 225.
        var slider = ProgressSlider(card, new Vector2(-300f, 60f), new Vector2(120f, 40f), new Color(0.3f, 0.2f, 0.1f, 0.25f), out var progress);
        var info = ShellArt.Label(ShellArt.Rect("Info", card, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-300f, 120f), new Vector2(120f, -70f)), string.Empty, 28f, ShellArt.Ink);
        // Lets a long explanation break into lines inside its box instead of running out of the
        // card.
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Unlike the overlay of a reward cell this one is left active, so the bank shows as locked
        // until it is switched off through lockUi.
        var lockRt = ShellArt.Stretched("Lock", card);
        ShellArt.Image(lockRt, "panel", new Color(0.05f, 0.08f, 0.2f, 0.35f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Padlock", lockRt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(200f, -60f)), SpriteLibrary.Current.Get("lock"), Color.White);
        var bank = rt.GameObject.AddComponent<SeasonPassBonusBank>();
        bank.bonusTarget = slider;
        bank.progressText = progress;
        bank.infoText = info;
        bank.lockUi = lockRt.GameObject;
        return bank;
    }

    /// <summary>
    /// Builds the bubble that lists a chest's rewards. It has a pointer at the top and one at the
    /// foot, and the component holds both, so that the bubble can open below or above a cell.
    /// </summary>
    private static SeasonPassChestViewer ChestViewer(RectTransform screen)
    {
        var rt = ShellArt.Centered("Chest Viewer", screen, 400f, 350f);
        ShellArt.Image(rt, "panel", Color.White, ImageType.Sliced);
        // The centre lies 16 outside the panel and half the height is 20, so the pointer reaches 4
        // units into the panel and no seam shows.
        var up = ShellArt.Rect("Nozzle Up", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(60f, 40f), new Vector2(0f, 16f));
        ShellArt.Image(up, SpriteLibrary.Current.Get("arrow_up"), Color.White);
        var down = ShellArt.Rect("Nozzle Down", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(60f, 40f), new Vector2(0f, -16f));
        ShellArt.Image(down, SpriteLibrary.Current.Get("arrow_down"), Color.White);
        var grid = ShellArt.Stretched("Rewards", rt);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 x 120 + 2 x 10 = 380 of the 400 width, and two rows 310 of the 350
        // height, so the six slots just fit. The cell size equals what Slot gives for an icon of
        // 100.
        layout.CellSize = new Vector2(120f, 150f);
        layout.Spacing = new Vector2(10f, 10f);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var viewer = rt.GameObject.AddComponent<SeasonPassChestViewer>();
        viewer.rectTransform = rt;
        viewer.nozzleUp = up.GameObject;
        viewer.nozzleDown = down.GameObject;
        for (var i = 0; i < 6; i++) viewer.unClaimedRewardsObject.Add(Slot(grid, 100f, 34f, ShellArt.Ink));
        // Kept active but scaled to zero, so the bubble opens by scaling up.
        rt.LocalScale = Vector3.Zero;
        return viewer;
    }

    /// <summary>
    /// Builds one icon with its amount, for the chest bubble and the month-end list. The icon hangs
    /// from the top edge and the amount stands on the bottom edge, so the slot still looks right
    /// when a grid gives it another height.
    /// </summary>
    private static SeasonPassUnClaimedReward Slot(RectTransform parent, float iconSize, float textSize, Color textColor)
    {
        var rt = RectTransform.Create("Reward", parent);
        rt.SizeDelta = new Vector2(iconSize + 20f, iconSize + 50f);
        var icon = ShellArt.Image(ShellArt.Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(iconSize, iconSize), new Vector2(0f, -iconSize / 2f)), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var amount = ShellArt.Label(ShellArt.Rect("Amount", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(iconSize + 60f, textSize + 8f), new Vector2(0f, textSize / 2f + 2f)), string.Empty, textSize, textColor);
        var slot = rt.GameObject.AddComponent<SeasonPassUnClaimedReward>();
        slot.icon = icon;
        slot.amount = amount;
        // Slots start inactive, so the user of the pool switches on as many as there are rewards.
        rt.GameObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Builds one floating label. The index serves only the node's name, counted from 1.
    /// </summary>
    private static SeasonPassRewardParticle Particle(RectTransform screen, int index)
    {
        var rt = ShellArt.Centered("Reward Label " + (index + 1), screen, 160f, 170f);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // A label floats over the track, and must not take the taps meant for the cells under it.
        group.BlocksRaycasts = false;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 110f, 110f, 0f, 24f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Rect("Info", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 50f), new Vector2(0f, 20f)), string.Empty, 42f, Color.White, shadow: true);
        var particle = rt.GameObject.AddComponent<SeasonPassRewardParticle>();
        particle.icon = icon;
        particle.info = info;
        particle.canvasGroup = group;
        rt.GameObject.SetActive(false);
        return particle;
    }

    /// <summary>
    /// Builds the three month-end panels under one node and wires them to the result controller.
    /// That node stays active while Panel leaves each panel inactive, so the controller can show
    /// them one at a time. Texts that depend on the season are left empty.
    /// </summary>
    private static SeasonPassResultController BuildResult(RectTransform root)
    {
        var rt = ShellArt.Stretched("Month End", root);
        var result = rt.GameObject.AddComponent<SeasonPassResultController>();

        var end = Panel(rt, "End Notice", 880f, 760f, out var endCard);
        ShopArt.Ribbon(endCard, "SEASON OVER", ShellArt.Orange, 560f);
        ShellArt.Image(ShellArt.Centered("Cube", endCard, 200f, 200f, 0f, 140f), Get(Cube), Color.White);
        var title = ShellArt.Label(ShellArt.Centered("Title", endCard, 780f, 80f, 0f, -20f), string.Empty, 60f, ShellArt.Ink);
        var info = ShellArt.Label(ShellArt.Centered("Info", endCard, 740f, 150f, 0f, -130f), string.Empty, 36f, ShellArt.Muted);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var next = ShellArt.Button(ShellArt.Rect("Continue", endCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 90f)), ShellArt.Green, "CONTINUE");

        var unclaimed = Panel(rt, "Unclaimed Rewards", 900f, 860f, out var unclaimedCard);
        ShopArt.Ribbon(unclaimedCard, "YOUR REWARDS", ShellArt.Blue, 560f);
        var unclaimedTitle = ShellArt.Label(ShellArt.Rect("Title", unclaimedCard, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(780f, 70f), new Vector2(0f, -150f)), string.Empty, 44f, ShellArt.Ink);
        ShellArt.Label(ShellArt.Rect("Note", unclaimedCard, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(780f, 50f), new Vector2(0f, -210f)), "Rewards you earned and did not claim:", 32f, ShellArt.Muted);
        // Four slots of 170 with gaps of 16 take 728 of the 760 width, and two rows take 356 of
        // the 360 height. That makes room for eight, the number made below; more would need a
        // larger area.
        var grid = ShellArt.Rect("Slots", unclaimedCard, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760f, 360f), new Vector2(0f, -10f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(170f, 170f);
        layout.Spacing = new Vector2(16f, 16f);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 8; i++) result.unClaimedRewardsObject.Add(Slot(grid, 120f, 36f, ShellArt.Ink));
        // The caption is a separate label and not the button's own, because the controller needs
        // the label's rect as well as the button.
        var claim = ShellArt.Button(ShellArt.Rect("Claim", unclaimedCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 90f)), ShellArt.Green, string.Empty);
        var claimLabel = ShellArt.Label(ShellArt.Rect("Label", claim.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), "CLAIM ALL", 48f, Color.White, shadow: true);

        var bonus = Panel(rt, "Bonus Bank", 880f, 800f, out var bonusCard);
        ShopArt.Ribbon(bonusCard, "BONUS BANK", GoldDark, 560f);
        // Groups the glow, bank and coins under one rect, so the controller can move or scale the
        // reward as a whole.
        var area = ShellArt.Centered("Reward", bonusCard, 420f, 340f, 0f, 60f);
        ShellArt.Image(ShellArt.Centered("Glow", area, 420f, 420f, 0f, 20f), "glow", new Color(1f, 0.85f, 0.3f, 0.6f));
        ShellArt.Image(ShellArt.Centered("Bank", area, 240f, 240f, 0f, 40f), Get(Bank), Color.White);
        var coins = ShellArt.Rect("Coins", area, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(360f, 80f), new Vector2(0f, 20f));
        ShellArt.Image(ShellArt.Rect("Coin", coins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(60f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        // Stretched over the 360 row less 100 and shifted by 50, so it starts at 100, just past
        // the coin, which ends at 95.
        var bank = ShellArt.Label(ShellArt.Rect("Amount", coins, Vector2.Zero, Vector2.One, new Vector2(-100f, 0f), new Vector2(50f, 0f)), "0", 60f, ShellArt.Ink);
        var collect = ShellArt.Button(ShellArt.Rect("Collect", bonusCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 90f)), ShellArt.Green, string.Empty);
        var collectLabel = ShellArt.Label(ShellArt.Rect("Label", collect.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), "COLLECT", 48f, Color.White, shadow: true);

        result.endPopup = end;
        result.unClaimedPopup = unclaimed;
        result.bonusPopup = bonus;
        result.title = title;
        result.info = info;
        result.continueButton = next;
        result.unclaimedPanelTitle = unclaimedTitle;
        result.unclaimedPanelButton = claim;
        result.unclaimedPanelButtonText = (RectTransform)claimLabel.Transform;
        result.bonusBankRewardAmount = bank;
        result.bonusBankPanelButton = collect;
        result.bonusBankPanelButtonText = (RectTransform)collectLabel.Transform;
        result.bonusBankRewardArea = area;
        return result;
    }

    /// <summary>
    /// The frame of the month-end and tutorial panels: a dim layer that takes the taps beside the
    /// card, and a card for the caller to fill. It is returned both inactive and at zero alpha, so
    /// showing it needs SetActive as well as a fade. Filling the card while it is inactive is fine.
    /// </summary>
    private static CanvasGroup Panel(RectTransform parent, string name, float width, float height, out RectTransform card)
    {
        var rt = ShellArt.Stretched(name, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        ShellArt.Image(ShellArt.Stretched("Dim", rt), null, Dim, raycast: true);
        card = ShellArt.Centered("Card", rt, width, height);
        ShellArt.Panel(card);
        rt.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Builds the season-start steps: a welcome panel, then a panel that points at the pass.
    /// </summary>
    private static SeasonPassTutorialController BuildTutorial(RectTransform root, SeasonPassManager manager)
    {
        var rt = ShellArt.Stretched("Season Start", root);
        // Takes no taps on purpose: its parent is never switched off here, so a full-screen image
        // that did would block everything behind it.
        var background = ShellArt.Image(ShellArt.Stretched("Background", rt), null, Color.Clear, raycast: false);
        var start = Panel(rt, "Start Panel", 880f, 820f, out var card);
        ShopArt.Ribbon(card, "NEW SEASON", ShellArt.Orange, 560f);
        ShellArt.Image(ShellArt.Centered("Glow", card, 420f, 420f, 0f, 130f), "glow", new Color(0.4f, 0.95f, 1f, 0.5f));
        ShellArt.Image(ShellArt.Centered("Cube", card, 220f, 220f, 0f, 130f), Get(Cube), Color.White);
        var title = ShellArt.Label(ShellArt.Centered("Title", card, 780f, 80f, 0f, -40f), string.Empty, 62f, ShellArt.Ink);
        var info = ShellArt.Label(ShellArt.Centered("Info", card, 720f, 150f, 0f, -150f), string.Empty, 36f, ShellArt.Muted);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var go = ShellArt.Button(ShellArt.Rect("Go", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 90f)), ShellArt.Green, "LET'S GO");

        // The first season's second step: the pass itself, pointed at.
        var point = Panel(rt, "Open Step", 760f, 620f, out var pointCard);
        ShellArt.Label(ShellArt.Rect("Text", pointCard, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(680f, 140f), new Vector2(0f, -110f)), "Your rewards wait\nin the season pass!", 44f, ShellArt.Ink);
        var open = ShellArt.Rect("Open", pointCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(220f, 220f), new Vector2(0f, 200f));
        var openBack = ShellArt.Image(open, "circle", Sea, raycast: true);
        ShellArt.Image(ShellArt.Centered("Ring", open, 230f, 230f), "ring", Gold);
        ShellArt.Image(ShellArt.Centered("Cube", open, 150f, 150f), Get(Cube), Color.White);
        open.GameObject.AddComponent<TweenController>().Type = SequenceType.Bubble;
        open.GameObject.GetComponent<TweenController>()!.Strength = 4.4f;
        var openButton = open.GameObject.AddComponent<Button>();
        openButton.TargetGraphic = openBack;
        // The arrow's left edge is at 140 from the middle and the ring ends at 115, so the float
        // offset of -20 brings it to 120 without touching the ring.
        var arrow = ShellArt.Rect("Arrow", pointCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(100f, 100f), new Vector2(190f, 230f));
        ShellArt.Image(arrow, SpriteLibrary.Current.Get("arrow_left"), ShellArt.Orange);
        arrow.GameObject.AddComponent<IdleFloat>().Offset = new Vector2(-20f, 0f);

        var tutorial = rt.GameObject.AddComponent<SeasonPassTutorialController>();
        // In the order they are shown: the welcome first, the pointer to the pass second.
        tutorial.highlights = [start, point];
        tutorial.backgroundImage = background;
        tutorial.activateSeasonTitle = title;
        tutorial.activateSeasonInfo = info;
        tutorial.startButton = go;
        // This is the big cube of the second step, not the small info button in the screen's
        // header.
        tutorial.infoButton = openButton;
        _ = manager;
        return tutorial;
    }

    /// <summary>
    /// Builds the three-step explanation. The component sits on the holder, which stays active, and
    /// the popup under it starts inactive, so the component can react to the open button while the
    /// popup is hidden.
    /// </summary>
    private static void BuildInfo(RectTransform root, Button openButton)
    {
        var holder = ShellArt.Stretched("How It Works", root);
        var rt = ShellArt.Stretched("Popup", holder);
        var dim = rt.GameObject.AddComponent<CanvasGroup>();
        dim.Alpha = 0f;
        var hit = ShellArt.Image(ShellArt.Stretched("Dim", rt), null, Dim, raycast: true);
        // The whole popup is the close button, with the dim layer as its graphic. AnimatePress is
        // off because the card is a child of this node and would move with each press.
        var close = rt.GameObject.AddComponent<Button>();
        close.TargetGraphic = hit;
        close.AnimatePress = false;
        var popup = ShellArt.Centered("Card", rt, 880f, 1240f);
        ShellArt.Panel(popup);
        var header = ShopArt.Ribbon(popup, string.Empty, ShellArt.Orange, 620f);
        // The order matters: row 0, 1 and 2 go by index into completeLevels, collectKeys and
        // unlockRewards below.
        var rows = new[]
        {
            ("Win Levels", "Every level you win earns cubes.", SpriteLibrary.Current.Get("star")),
            ("Collect Cubes", "Open the season pass to fill its track with them.", Get(Cube)),
            ("Unlock Rewards", "Each checkpoint pays a free reward, and a premium one with the premium pass.", WinStreakArt.Get(WinStreakArt.ChestGoldClosed)),
        };
        var made = new RectTransform[3];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows of 220 stand at 330, 0 and -330, which leaves gaps of 110 for the arrows.
            var row = ShellArt.Centered(rows[i].Item1, popup, 760f, 220f, 0f, 330f - (i * 330f));
            ShellArt.Image(row, "panel", Color.FromBytes(230, 246, 252), ImageType.Sliced);
            ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(105f, 0f)), rows[i].Item3, Color.White);
            ShellArt.Label(ShellArt.Rect("Title", row, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-220f, 60f), new Vector2(100f, -50f)), rows[i].Item1, 40f, ShellArt.Ink, TextAnchor.MiddleLeft);
            var text = ShellArt.Label(ShellArt.Rect("Text", row, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(-220f, -80f), new Vector2(100f, -30f)), rows[i].Item2, 30f, ShellArt.Muted, TextAnchor.MiddleLeft);
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            made[i] = row;
        }

        var arrows = new TweenController[2];
        for (var i = 0; i < 2; i++)
        {
            // At 165 and -165, the middle of the two gaps: the first gap runs from 110 to 220, so
            // an arrow of 80 has 15 free on each side.
            var arrow = ShellArt.Centered("Arrow " + (i + 1), popup, 80f, 80f, 0f, 165f - (i * 330f));
            ShellArt.Image(arrow, SpriteLibrary.Current.Get("arrow_down"), ShellArt.Orange);
            arrows[i] = arrow.GameObject.AddComponent<TweenController>();
            arrows[i].Type = SequenceType.Scaling;
            arrows[i].Strength = 4.6f;
            // The arrows and the tap text start with their tween off, and the info controller
            // holds the tweens to start them when it is time.
            arrows[i].Enabled = false;
        }

        var tap = ShellArt.Rect("Tap To Continue", popup, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600f, 60f), new Vector2(0f, 60f));
        ShellArt.Label(tap, "Tap to continue", 38f, ShellArt.Muted);
        var tapTween = tap.GameObject.AddComponent<TweenController>();
        tapTween.Type = SequenceType.Scaling;
        tapTween.Strength = 4.3f;
        tapTween.Enabled = false;
        var info = holder.GameObject.AddComponent<SeasonPassInfoController>();
        info.dim = dim;
        info.popup = popup;
        info.completeLevels = made[0];
        info.collectKeys = made[1];
        info.unlockRewards = made[2];
        info.arrow1Tween = arrows[0];
        info.arrow2Tween = arrows[1];
        info.tapToContinueTween = tapTween;
        info.headers = [header];
        info.openButton = openButton;
        info.closeButton = close;
        rt.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the premium offer in the same shape as the info popup: the component on an active
    /// holder, the popup below it inactive and transparent.
    /// </summary>
    private static void BuildOffer(RectTransform root, Button openButton)
    {
        var holder = ShellArt.Stretched("Premium Pass", root);
        var rt = ShellArt.Stretched("Popup", holder);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        ShellArt.Image(ShellArt.Stretched("Dim", rt), null, Dim, raycast: true);
        var card = ShellArt.Centered("Card", rt, 900f, 1260f);
        ShellArt.Panel(card);
        ShopArt.Ribbon(card, "PREMIUM PASS", GoldDark, 600f);
        var close = ShellArt.CloseButton(card);
        var title = ShellArt.Label(ShellArt.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -160f)), string.Empty, 56f, ShellArt.Ink);
        ShellArt.Image(ShellArt.Centered("Glow", card, 460f, 460f, 0f, 230f), "glow", new Color(1f, 0.85f, 0.3f, 0.55f));
        ShellArt.Image(ShellArt.Centered("Chest", card, 260f, 260f, 0f, 230f), WinStreakArt.Get(WinStreakArt.ChestGoldClosed), Color.White);
        // The figures in these lines are plain text, read from no constant, so a change to what
        // the pass grants has to be repeated here.
        var perks = new[]
        {
            (Get(Gift), "A premium reward at every checkpoint"),
            (Get(Bank), "The bonus bank paid at the season's end"),
            (SpriteLibrary.Current.Get("heart"), "Up to 10 lives all season"),
            (SpriteLibrary.Current.Get("coin"), "3000 coins and 3 extra slots at once"),
        };
        for (var i = 0; i < perks.Length; i++)
        {
            // Rows of 96 every 108 leave gaps of 12. The fourth stands at -314 and ends at -362,
            // above the price button, whose top is at -450.
            var row = ShellArt.Centered("Perk " + (i + 1), card, 760f, 96f, 0f, 10f - (i * 108f));
            ShellArt.Image(row, "panel", Color.FromBytes(255, 244, 214), ImageType.Sliced);
            ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(60f, 0f)), perks[i].Item1, Color.White);
            ShellArt.Label(ShellArt.Rect("Text", row, Vector2.Zero, Vector2.One, new Vector2(-130f, 0f), new Vector2(55f, 0f)), perks[i].Item2, 32f, ShellArt.Ink, TextAnchor.MiddleLeft);
        }

        var price = ShopArt.PriceButton(card, new Vector2(0.5f, 0f), new Vector2(460f, 140f), new Vector2(0f, 110f));
        // The product id comes from the offer's own controller, so the price shown and the product
        // it handles cannot drift apart.
        price.Bind(SeasonPassIAPController.ProductId, "Season Pass");
        var offer = holder.GameObject.AddComponent<SeasonPassIAPController>();
        offer.popup = group;
        offer.title = title;
        offer.openButtons = [openButton];
        offer.closeButton = close;
        rt.GameObject.SetActive(false);
    }

    // A voxel cube seen from above a corner: a light top and two shaded sides, with a shine.
    private static Sprite PaintCube()
    {
        var p = new SpritePainter(128, 128);
        // The y axis points up here, so the top face has the largest values. All three faces share
        // the corner (64, 66), and each pair shares an edge, so no gap opens between them.
        var top = new[] { new Vector2(64f, 118f), new Vector2(114f, 92f), new Vector2(64f, 66f), new Vector2(14f, 92f) };
        var left = new[] { new Vector2(14f, 92f), new Vector2(64f, 66f), new Vector2(64f, 8f), new Vector2(14f, 36f) };
        var right = new[] { new Vector2(64f, 66f), new Vector2(114f, 92f), new Vector2(114f, 36f), new Vector2(64f, 8f) };
        // The cube's silhouette pushed outwards, by 6 at its top, foot and sides. It is filled
        // first, and the faces drawn over it leave only the rim in sight.
        var outline = new[] { new Vector2(64f, 124f), new Vector2(120f, 95f), new Vector2(120f, 33f), new Vector2(64f, 2f), new Vector2(8f, 33f), new Vector2(8f, 95f) };
        p.Fill(q => SpritePainter.Polygon(q, outline), PaintedSprites.OutlineColor);
        p.Fill(q => SpritePainter.Polygon(q, top), Color.FromBytes(120, 240, 240));
        p.Fill(q => SpritePainter.Polygon(q, left), Color.FromBytes(30, 170, 190));
        p.Fill(q => SpritePainter.Polygon(q, right), Color.FromBytes(16, 120, 150));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(44f, 96f), new Vector2(62f, 105f), 5f), new Color(1f, 1f, 1f, 0.6f));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(88f, 58f), 7f), Gold);
        return PaintedSprites.Make(p, Cube);
    }

    // A round golden vault with a coin slot and coins heaped before it.
    private static Sprite PaintBank()
    {
        var p = new SpritePainter(128, 128);
        // The body goes first, since the dial, the slot and the coins are painted over it in that
        // order.
        PaintedSprites.Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 70f), new Vector2(48f, 44f), 18f), p.VerticalGradient(GoldDark, Gold));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 72f), 22f), Color.FromBytes(170, 100, 10));
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 72f), 15f), Color.FromBytes(255, 226, 120));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 104f), new Vector2(18f, 4f), 2f), PaintedSprites.OutlineColor);
        // The centres are 22 or 24 apart and each coin is 32 wide, so every coin overlaps the one
        // before it and they read as a heap.
        foreach (var (x, y) in new[] { (30f, 24f), (52f, 18f), (76f, 20f), (98f, 26f) })
        {
            p.Fill(q => SpritePainter.Ellipse(q, new Vector2(x, y), new Vector2(16f, 9f)), PaintedSprites.OutlineColor);
            // Smaller than the dark ellipse and raised by 1, which leaves a rim of 2 above and 4
            // below, so the coin seems to have thickness.
            p.Fill(q => SpritePainter.Ellipse(q, new Vector2(x, y + 1f), new Vector2(13f, 6f)), Gold);
        }

        return PaintedSprites.Make(p, Bank);
    }

    // The gift badge of checkpoint 0: a wrapped box with a bow on a round badge.
    private static Sprite PaintGift()
    {
        var p = new SpritePainter(128, 128);
        // Three discs of 60, 54 and 46 on one centre leave a dark rim of 6 and a white ring of 8
        // round the coloured middle.
        p.Fill(q => SpritePainter.Circle(q, p.Center, 60f), PaintedSprites.OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 54f), Color.White);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 46f), p.VerticalGradient(Color.FromBytes(200, 40, 110), ShellArt.Pink));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 52f), new Vector2(26f, 20f), 4f), Gold);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 76f), new Vector2(30f, 7f), 3f), Color.FromBytes(255, 226, 120));
        // Painted after the box and its lid, so the ribbon runs over both.
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 58f), new Vector2(5f, 26f), 2f), ShellArt.Red);
        // The two loops mirror each other about x = 64: this one ends at 65 and the next begins at
        // 63, so they meet in the middle.
        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(54f, 90f), new Vector2(11f, 7f)), ShellArt.Red);
        p.Fill(q => SpritePainter.Ellipse(q, new Vector2(74f, 90f), new Vector2(11f, 7f)), ShellArt.Red);
        return PaintedSprites.Make(p, Gift);
    }
}
