/*
 * Builds the nodes of the star challenge in code: the home-screen bar, the popup with its list,
 * help card and chest bubble, and the links from them to the components that run them. Build makes
 * the root with the controller, then BuildBar and BuildPopup hang their branches under it and
 * write the finished nodes into the controller's fields and lists. BuildPopup in turn calls Info
 * and BuildViewer for the two overlays of the panel. Row and Cell are not called here; they are
 * handed over as prefab methods that make one list row or one reward when given a parent. Texts
 * that depend on the challenge start empty, and the popup, help card, bubble and ticks start
 * hidden.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.StarChallenge;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The star challenge as the player sees it: the star bar at the top of the home screen (a star, the bar of the
/// challenge in hand with its count, the prize and the time left; grey with its unlock level while locked) and the
/// popup, a night sky with the chain of challenges climbing from the first at the foot to the last at the top
/// along a golden connector, each with its number, its prize and a tick once done, and the bubble that shows a
/// chest's rewards.
/// </summary>
public static class StarChallengeArt
{
    public const string TemplateName = nameof(StarChallengeController);

    /// <summary>
    /// RowHeight and RowSpacing also set the connector's length in Row, so the chain stays joined
    /// when either is changed here.
    /// </summary>
    public const float RowHeight = 210f;
    public const float RowSpacing = 24f;
    public const float RowWidth = 820f;
    /// <summary>
    /// Measured from the row's centre: a row reaches from -410 to 410, so the badge's centre lies
    /// 110 units inside its left edge. The connector uses the same value and so runs through the
    /// badge's middle.
    /// </summary>
    public const float BadgeX = -300f;

    private static readonly Color Night = Color.FromBytes(36, 24, 96);
    private static readonly Color Plate = Color.FromBytes(70, 54, 160);
    private static readonly Color Gold = Color.FromBytes(255, 200, 40);
    private static readonly Color Dim = new(0.04f, 0.02f, 0.14f, 0.78f);
    /// <summary>
    /// One grey material serves both of the controller's slots, the plain one and the masked one;
    /// BuildBar assigns the same value to each.
    /// </summary>
    private static readonly RuntimeLocal<Material> s_grey = new(static () => new Material(ShaderNames.Grayscale, "Star Challenge Grey"));

    /// <summary>The controller with its star bar, its popup and the chest bubble.</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // The bar and the popup hang on this one canvas, so they share its place, four below
        // ShellArt.PopupOrder.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 4);
        var controller = root.GameObject.AddComponent<StarChallengeController>();
        // The bar goes first: the popup then comes after it among the root's children and covers
        // it, and the bar's info text enters infoTexts ahead of the popup's time.
        BuildBar(root, controller);
        controller.popupController = BuildPopup(root, controller);
        // An empty node, anchored to the middle of the bottom edge and raised 560 units; it serves
        // the controller as a position, not as a picture.
        var start = ShellArt.Rect("Stars From", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(120f, 120f), new Vector2(0f, 560f));
        controller.starParticleStartPos = start;
        controller.starSprite = SpriteLibrary.Current.Get("star");
        return root.GameObject;
    }

    private static void BuildBar(RectTransform root, StarChallengeController controller)
    {
        // Anchor and pivot are both at the top centre, so the bar's upper edge sits 75 units below
        // the top of the root whatever the screen height.
        var bar = ShellArt.Rect("Star Bar", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(560f, 150f), new Vector2(0f, -75f), new Vector2(0.5f, 1f));
        // The panel takes the raycasts for the whole bar, which is what lets the button on the
        // same node be pressed anywhere on it.
        var back = ShellArt.Image(bar, "panel", Night, ImageType.Sliced, raycast: true);
        var button = bar.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.AnimatePress = false;
        var star = ShellArt.Image(ShellArt.Rect("Star", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(50f, 6f)), SpriteLibrary.Current.Get("star"), Color.White);
        // The track stretches with the bar, less 260 units: 560 - 260 = 300 wide, from 120 to 420.
        // That leaves it between the star, which ends at 110, and the prize, which starts at 425;
        // a new bar width moves the track's right end along with the prize.
        var track = ShellArt.Rect("Track", bar, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-260f, 50f), new Vector2(-10f, 22f));
        var trackImage = ShellArt.Image(track, "bar", new Color(1f, 1f, 1f, 0.18f), ImageType.Sliced);
        var fill = ShellArt.Image(ShellArt.Stretched("Fill", track), "bar", Gold, ImageType.Sliced);
        // Filled replaces the sliced type passed just above, so that FillAmount decides how much
        // of the bar shows, growing sideways from an empty 0.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var progress = ShellArt.Label(ShellArt.Stretched("Progress", track), string.Empty, 34f, Color.White, shadow: true);
        var info = ShellArt.Label(ShellArt.Rect("Info", bar, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-260f, 44f), new Vector2(-10f, -36f)), string.Empty, 32f, Color.FromBytes(200, 190, 255));
        // This padlock over the track and the one over the prize are left switched on; the
        // controller receives both objects as inactiveFill and inactiveTarget.
        var locked = ShellArt.Stretched("Locked", track);
        ShellArt.Image(ShellArt.Centered("Padlock", locked, 56f, 56f), SpriteLibrary.Current.Get("lock"), Color.White);
        var prize = ShellArt.Rect("Prize", bar, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(130f, 130f), new Vector2(-70f, 8f));
        var prizeBack = ShellArt.Image(ShellArt.Centered("Back", prize, 130f, 130f), "circle", Plate);
        // There is no sprite yet, as the prize depends on the challenge. PreserveAspect keeps
        // whatever picture is set later undistorted in the 100 by 100 box.
        var target = ShellArt.Image(ShellArt.Centered("Target", prize, 100f, 100f, 0f, 6f), (string?)null, Color.White);
        target.PreserveAspect = true;
        var amount = ShellArt.Label(ShellArt.Rect("Amount", prize, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(160f, 40f), new Vector2(0f, 4f)), string.Empty, 32f, Color.White, shadow: true);
        var inactiveTarget = ShellArt.Centered("Locked Prize", prize, 80f, 80f);
        ShellArt.Image(inactiveTarget, SpriteLibrary.Current.Get("lock"), Color.White);

        controller.starChallengeBar = bar;
        controller.barButton = button;
        // These fields are lists because one value may be shown in several places: infoTexts gains
        // a second entry in BuildPopup.
        controller.infoTexts.Add(info);
        controller.sliderProgressTexts.Add(progress);
        controller.targetPrizeAmount.Add(amount);
        controller.sliderFills.Add(fill);
        controller.target.Add(target);
        controller.inactiveFill = locked.GameObject;
        controller.inactiveTarget = inactiveTarget.GameObject;
        controller.grayscaleMat = s_grey.Value;
        controller.grayscaleMaskedMat = s_grey.Value;
        // The pictures that turn grey are split by slot: the panel, star and prize back here, the
        // track and its fill in the masked list. The prize picture and the padlocks are in
        // neither, so they keep their colours.
        controller.grayscaleMatImages.AddRange([back, star, prizeBack]);
        controller.grayscaleMaskedMatImages.AddRange([trackImage, fill]);
    }

    private static StarChallengePopup BuildPopup(RectTransform root, StarChallengeController controller)
    {
        var rt = ShellArt.Stretched("Star Challenge Popup", root);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // The popup is built transparent and lets touches through, so the bar under it on the same
        // canvas can be pressed until the group is turned on.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // Stretched over the whole popup, this catches touches beside the panel once the group
        // blocks raycasts.
        ShellArt.Image(ShellArt.Stretched("Dim", rt), null, Dim, raycast: true);
        var panel = ShellArt.Centered("Panel", rt, 960f, 1620f, 0f, -20f);
        ShellArt.Image(panel, "panel", Night, ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        // The size is relative to the panel: 960 - 40 = 920 wide and 1620 - 300 = 1320 high,
        // shifted down by 80 to leave 230 units above for the ribbon and timer and 70 below. Stars
        // scatters over these same 920 by 1320 units, so change both together.
        var sky = ShellArt.Rect("Sky", panel, Vector2.Zero, Vector2.One, new Vector2(-40f, -300f), new Vector2(0f, -80f));
        ShellArt.Gradient(sky, Color.FromBytes(22, 14, 70), Color.FromBytes(96, 56, 190), "star-challenge-sky");
        Stars(sky);

        ShopArt.Ribbon(panel, "STAR CHALLENGE", ShellArt.Orange, 620f);
        var pill = ShellArt.Rect("Timer", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -150f));
        ShellArt.Image(pill, "bar", new Color(0.08f, 0.04f, 0.24f, 0.95f), ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Caption", pill, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(30f, 0f)), "Ends in", 34f, ShellArt.Track);
        var time = ShellArt.Label(ShellArt.Rect("Time", pill, new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, new Vector2(-10f, 0f)), string.Empty, 38f, Color.White);
        // The popup's time joins the bar's info text in the controller's list, so both are reached
        // through the one field.
        controller.infoTexts.Add(time);
        var help = ShellArt.Button(ShellArt.Rect("Help", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(64f, -64f)), ShellArt.Blue, "?", 60f);
        var close = ShellArt.CloseButton(panel);

        var mask = ShellArt.Rect("List", sky, Vector2.Zero, Vector2.One, new Vector2(0f, -20f), Vector2.Zero);
        mask.GameObject.AddComponent<RectMask2D>();
        // A clear picture that still takes raycasts, so a drag that starts in a gap between rows
        // also reaches the list.
        ShellArt.Image(mask, null, Color.Clear, raycast: true);
        // Anchor and pivot at the top mean that a change of height moves only the lower end of the
        // content.
        var content = ShellArt.Rect("Content", mask, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(RowWidth, 1000f), Vector2.Zero, new Vector2(0.5f, 1f));
        var layout = ShellArt.Stack<VerticalLayoutGroup>(content, RowSpacing, TextAnchor.UpperCenter);
        // The padding keeps the end rows off the mask's edge. Five rows, for example, take 5 × 210
        // + 4 × 24 + 120 = 1266 units, just inside the 1300 that the mask shows.
        layout.Padding = new RectOffset(0f, 0f, 60f, 60f);
        var scroll = mask.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = mask;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // It sits on the scrolling node itself, and BuildViewer passes it to the chest viewer,
        // which thereby learns of drags on the list.
        var drag = mask.GameObject.AddComponent<PointerDragEventListener>();

        // The help card and the bubble are made after the list so that they come later among the
        // panel's children and lie over it.
        var info = Info(panel, out var infoClose);
        BuildViewer(panel, drag);

        var popup = rt.GameObject.AddComponent<StarChallengePopup>();
        popup.CanvasGroup = group;
        popup.popup = panel;
        popup.contentArea = content;
        popup.scrollMask = mask;
        popup.verticalLayoutGroup = layout;
        // The method itself is stored, not its result; a row comes into being when the popup calls
        // it with a parent.
        popup.starChallengePrefab = Row;
        popup.infoCanvasGroup = info;
        popup.closeButton = close;
        popup.infoButton = help;
        popup.infoCloseButton = infoClose;
        return popup;
    }

    private static void Stars(RectTransform sky)
    {
        // The fixed seed gives the same sky on each build. Every star takes four numbers in turn,
        // for size, x, y and opacity, so adding or reordering a draw moves all the stars after it.
        var random = new Random(11);
        for (var i = 0; i < 46; i++)
        {
            var size = 8f + (float)random.NextDouble() * 18f;
            // Positions count from the sky's lower left corner and place the sparkle's centre.
            // Sizes run from 8 to 26, so one at the very edge may stick out by up to 13 units.
            var star = ShellArt.Rect("Twinkle", sky, Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2((float)random.NextDouble() * 920f, (float)random.NextDouble() * 1320f));
            ShellArt.Image(star, "sparkle", new Color(1f, 1f, 0.85f, 0.3f + (float)random.NextDouble() * 0.5f));
        }
    }

    /// <summary>One challenge: the connector through its numbered badge, its prize on a plate, the glow while in hand, the tick once done.</summary>
    private static StarChallenge Row(RectTransform parent)
    {
        var rt = RectTransform.Create("Challenge", parent);
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        // The glow is 24 units larger than the row and made before the plate, so just a rim of 12
        // units shows around it.
        var glow = ShellArt.Rect("Current", rt, Vector2.Zero, Vector2.One, new Vector2(24f, 24f), Vector2.Zero);
        ShellArt.Image(glow, "panel", new Color(1f, 0.85f, 0.3f, 0.45f), ImageType.Sliced);
        var plate = ShellArt.Rect("Plate", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ShellArt.Image(plate, "panel", Plate, ImageType.Sliced);
        // The connector is a bar laid on its side: its width runs up and down the chain.
        var line = ShellArt.Rect("Connector", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(RowHeight + RowSpacing, 22f), new Vector2(BadgeX, 0f));
        // The connector is 210 + 24 = 234 long and centred on the row, so once turned it passes
        // each edge by 12 units and meets its neighbour's halfway across the gap. Being made
        // before the badge, it runs behind it.
        line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        ShellArt.Image(line, "bar", Gold, ImageType.Sliced);
        var badge = ShellArt.Centered("Badge", rt, 120f, 120f, BadgeX, 0f);
        ShellArt.Image(badge, "circle", Gold);
        ShellArt.Image(ShellArt.Centered("Inner", badge, 100f, 100f), "circle", Night);
        var order = ShellArt.Label(ShellArt.Stretched("Order", badge), "1", 54f, Color.White, shadow: true);
        var prize = ShellArt.Centered("Prize", rt, 150f, 150f, -90f, 0f);
        var prizeIcon = ShellArt.Image(prize, (string?)null, Color.White, raycast: true);
        prizeIcon.PreserveAspect = true;
        var chestButton = prize.GameObject.AddComponent<Button>();
        chestButton.TargetGraphic = prizeIcon;
        // White leaves the prize at its own colours while the button is disabled, so a prize that
        // can't be tapped doesn't look faded.
        chestButton.DisabledColor = Color.White;
        var amount = ShellArt.Label(ShellArt.Centered("Amount", rt, 260f, 80f, 150f, 0f), string.Empty, 56f, Color.White, TextAnchor.MiddleLeft, shadow: true);
        var check = ShellArt.Centered("Check", rt, 100f, 100f, 310f, 0f);
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Tick", check, 64f, 64f), SpriteLibrary.Current.Get("check"), Color.White);
        // The tick is active but scaled to nothing; showing it means scaling it up, not switching
        // it on.
        check.LocalScale = Vector3.Zero;
        var row = rt.GameObject.AddComponent<StarChallenge>();
        row.rectTransform = rt;
        row.orderText = order;
        row.prizeAmountText = amount;
        row.prizeAmountIcon = prizeIcon;
        row.chestButton = chestButton;
        row.check = check;
        row.verticalLine = line;
        row.currentStageGlow = glow.GameObject;
        return row;
    }

    /// <summary>
    /// Builds the help card over the panel and gives its button back through close, since the popup
    /// needs both. The card is hidden by being inactive, with its group's alpha left alone, so it
    /// must be activated before it can show.
    /// </summary>
    private static CanvasGroup Info(RectTransform panel, out Button close)
    {
        var rt = ShellArt.Stretched("Help", panel);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", rt), "panel", new Color(0.04f, 0.02f, 0.12f, 0.85f), ImageType.Sliced, raycast: true);
        var card = ShellArt.Centered("Card", rt, 840f, 980f);
        ShellArt.Panel(card);
        ShopArt.Ribbon(card, "HOW IT WORKS", ShellArt.Blue, 560f);
        // The texts are fixed: the 72 hours are written out here, not read from the challenge, so
        // a change of its period must be repeated in this line.
        var rules = new[]
        {
            (SpriteLibrary.Current.Get("star"), "Win levels to bring home\nthe stars you pick up."),
            (WinStreakArt.Get(WinStreakArt.ChestGoldClosed), "Stars fill the challenges in turn;\neach one you fill pays its prize."),
            (SpriteLibrary.Current.Get("arrow_up"), "Every 72 hours the chain\nstarts again from the first."),
        };
        for (var i = 0; i < rules.Length; i++)
        {
            // The three centres fall at 240, 25 and -190, which leaves 25 units between rows 190
            // high. The last ends at -285, 50 above the button; a fourth rule would run into it.
            var row = ShellArt.Centered("Rule " + (i + 1), card, 740f, 190f, 0f, 240f - (i * 215f));
            ShellArt.Image(row, "panel", Color.FromBytes(240, 234, 252), ImageType.Sliced);
            ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(95f, 0f)), rules[i].Item1, Color.White);
            // 740 - 200 = 540 wide and shifted right by 90, the text starts 30 units after the
            // icon and ends 10 before the row's edge.
            ShellArt.Label(ShellArt.Rect("Text", row, Vector2.Zero, Vector2.One, new Vector2(-200f, 0f), new Vector2(90f, 0f)), rules[i].Item2, 34f, ShellArt.Ink);
        }

        close = ShellArt.Button(ShellArt.Rect("Got It", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(400f, 120f), new Vector2(0f, 95f)), ShellArt.Green, "GOT IT");
        rt.GameObject.SetActive(false);
        return group;
    }

    private static void BuildViewer(RectTransform panel, PointerDragEventListener drag)
    {
        var holder = ShellArt.Stretched("Chest Preview", panel);
        // The bubble is a child of the stretched holder, so it can be moved and scaled while the
        // viewer's own node stays still.
        var bubble = ShellArt.Centered("Bubble", holder, 560f, 220f);
        ShellArt.Image(bubble, "panel", Color.White, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Pointer", bubble, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(70f, 46f), new Vector2(0f, -18f)), SpriteLibrary.Current.Get("arrow_down"), Color.White);
        var cells = ShellArt.Stretched("Cells", bubble);
        // With cells 125 wide and gaps of 8, four rewards take 524 of the bubble's 560 units; five
        // would need 657.
        var row = ShellArt.Stack<HorizontalLayoutGroup>(cells, 8f);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Scaled to nothing rather than inactive, the bubble waits unseen until it is scaled up.
        bubble.LocalScale = Vector3.Zero;
        var viewer = holder.GameObject.AddComponent<StarChallengeChestViewer>();
        viewer.panel = bubble;
        viewer.cellsParent = cells;
        viewer.scrollDragListener = drag;
        viewer.singleRewardPrefab = Cell;
    }

    /// <summary>
    /// Makes one reward of the bubble, picture above and amount below, and returns its component
    /// with both still blank for the viewer to fill.
    /// </summary>
    private static StarChallengeSingleReward Cell(RectTransform parent)
    {
        var rt = RectTransform.Create("Reward", parent);
        rt.SizeDelta = new Vector2(125f, 180f);
        var icon = ShellArt.Image(ShellArt.Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2(0f, -60f)), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var amount = ShellArt.Label(ShellArt.Rect("Amount", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f, 44f), new Vector2(0f, 30f)), string.Empty, 34f, ShellArt.Ink);
        var cell = rt.GameObject.AddComponent<StarChallengeSingleReward>();
        cell.rewardIcon = icon;
        cell.rewardAmount = amount;
        return cell;
    }
}
