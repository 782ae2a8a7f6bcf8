/*
 * Builds the win streak's user interface in code and paints its sprites. Build creates one root
 * with a WinStreakManager, then adds the side button, the hint and the popup, storing the parts
 * each one makes in the manager's or the popup's fields. Stages are not built here at once: the
 * popup receives StageView as a factory, and each stage in turn receives factories for its ticks
 * and its own chest. The sprites are painted by name through the shared PaintedSprites table,
 * which RegisterIn also offers to a sprite library. Sizes and paddings declared at the top feed
 * both the layout and the popup's own numbers, so they must change together.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.LiveOps.WinStreak;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The win streak as the player sees it: the round flame button of the home screen's left column with its stage
/// ring, badge and countdown; the first-time hint beside it; and the popup, a night-sky tower of stages (a bar per
/// stage with a tick per level, the stage's level on a badge at its top, a chest beside it, a flag on checkpoints)
/// with a rope hanging from the top to the flame that marks the player's level. The chests come in wood, silver and
/// gold, each closed and open.
/// </summary>
public static class WinStreakArt
{
    public const string TemplateName = nameof(WinStreakManager);

    /// <summary>
    /// Sets the height of a stage view and is also handed to the popup as stageHeight, so both work
    /// from the same step.
    /// </summary>
    public const float StageHeight = 300f;
    public const float TowerWidth = 900f;
    /// <summary>
    /// Space under the first stage. It is the layout's bottom padding, the climber's starting
    /// height and a part of the rope's offset.
    /// </summary>
    public const float TowerBottomPadding = 150f;
    public const float TowerTopPadding = 170f;

    /// <summary>The bar's place across the tower, from its middle.</summary>
    public const float BarX = -110f;

    public const string ChestWoodClosed = "winstreak_chest_wood_closed";
    public const string ChestWoodOpen = "winstreak_chest_wood_open";
    public const string ChestSilverClosed = "winstreak_chest_silver_closed";
    public const string ChestSilverOpen = "winstreak_chest_silver_open";
    public const string ChestGoldClosed = "winstreak_chest_gold_closed";
    public const string ChestGoldOpen = "winstreak_chest_gold_open";
    public const string HandleIncomplete = "winstreak_handle_incomplete";
    public const string HandleComplete = "winstreak_handle_complete";
    public const string Flag = "winstreak_flag";

    /// <summary>
    /// The names the sprite table is created with. A new sprite needs an entry here and an arm in
    /// the switch below. This field must stay above Sprites, because static fields are initialised
    /// in textual order and Sprites reads it.
    /// </summary>
    public static readonly string[] SpriteNames =
    [
        ChestWoodClosed, ChestWoodOpen, ChestSilverClosed, ChestSilverOpen, ChestGoldClosed, ChestGoldOpen, HandleIncomplete, HandleComplete, Flag,
    ];

    private static readonly Color TowerTrack = Color.FromBytes(52, 36, 120);
    private static readonly Color Fill = Color.FromBytes(255, 150, 40);
    private static readonly Color RopeColor = Color.FromBytes(196, 140, 80);

    /// <summary>
    /// Maps a name to its painter. A closed chest and its open twin pass the same three colours and
    /// differ only in the last argument, so a colour change has to be made in both arms.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(SpriteNames, static name => name switch
    {
        ChestWoodClosed => PaintChest(name, Color.FromBytes(150, 86, 40), Color.FromBytes(205, 130, 66), Color.FromBytes(120, 120, 140), false),
        ChestWoodOpen => PaintChest(name, Color.FromBytes(150, 86, 40), Color.FromBytes(205, 130, 66), Color.FromBytes(120, 120, 140), true),
        ChestSilverClosed => PaintChest(name, Color.FromBytes(110, 130, 170), Color.FromBytes(200, 215, 240), Color.FromBytes(70, 80, 120), false),
        ChestSilverOpen => PaintChest(name, Color.FromBytes(110, 130, 170), Color.FromBytes(200, 215, 240), Color.FromBytes(70, 80, 120), true),
        ChestGoldClosed => PaintChest(name, Color.FromBytes(220, 140, 20), Color.FromBytes(255, 220, 90), Color.FromBytes(200, 60, 80), false),
        ChestGoldOpen => PaintChest(name, Color.FromBytes(220, 140, 20), Color.FromBytes(255, 220, 90), Color.FromBytes(200, 60, 80), true),
        HandleIncomplete => PaintedSprites.Badge(name, Color.FromBytes(90, 70, 170), Color.FromBytes(140, 120, 230)),
        HandleComplete => PaintedSprites.Badge(name, Color.FromBytes(240, 150, 20), Color.FromBytes(255, 225, 100)),
        Flag => PaintFlag(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No win streak sprite of that name."),
    });

    /// <summary>Lets the sprite library hand out the chests, badges and flag by name.</summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>The manager with its side button, its hint and its popup.</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 2);
        var manager = root.GameObject.AddComponent<WinStreakManager>();
        // Must run before the timer texts are extended below: it creates the one-element array
        // that is read there.
        BuildButton(root, manager);
        BuildTutorial(root, manager);
        var popup = BuildPopup(root, out var timer);
        manager.popup = popup;
        manager.closeButton = popup.closeButton;
        // Keeps the side button's countdown first and appends the popup's, so the manager holds
        // both texts: [button time] becomes [button time, popup time].
        manager.streakEndDurationTexts = [manager.streakEndDurationTexts[0], timer];
        return root.GameObject;
    }

    /// <summary>
    /// Builds the round button at the top centre of the root. It returns nothing; the button, the
    /// ring, the badge and the countdown text reach the rest of the code through the manager's
    /// fields.
    /// </summary>
    private static void BuildButton(RectTransform root, WinStreakManager manager)
    {
        var holder = ShellArt.Rect("Win Streak Button", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, 210f), Vector2.Zero);
        var back = ShellArt.Image(ShellArt.Centered("Back", holder, 150f, 150f, 0f, 26f), "circle", ShellArt.Dusk, raycast: true);
        // Eight pixels wider than the back, so the ring shows four pixels outside it all round.
        var ring = ShellArt.Image(ShellArt.Centered("Stage Ring", holder, 158f, 158f, 0f, 26f), "ring", Fill);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        // The ring starts empty; the manager gets it as showButtonCurrentStageProgress.
        ring.FillAmount = 0f;
        ShellArt.Image(ShellArt.Centered("Flame", holder, 100f, 100f, 0f, 30f), LiveOpsIcons.Get(LiveOpsIcons.Flame), Color.White);
        var timer = ShellArt.Rect("Timer", holder, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(170f, 52f), new Vector2(0f, 26f));
        ShellArt.Image(timer, "bar", new Color(0.1f, 0.05f, 0.28f, 0.85f), ImageType.Sliced);
        var time = ShellArt.Label(ShellArt.Stretched("Text", timer), string.Empty, 30f, Color.White);
        var badge = ShellArt.Centered("Badge", holder, 54f, 54f, 56f, 84f);
        ShellArt.Image(badge, "circle", ShellArt.Red);
        ShellArt.Label(ShellArt.Stretched("Mark", badge), "!", 40f, Color.White);
        var button = holder.GameObject.AddComponent<Button>();
        // The back is the picture that takes the raycasts, so it is also the one the button treats
        // as its graphic.
        button.TargetGraphic = back;
        manager.showButton = button;
        manager.showButtonCurrentStageProgress = ring;
        manager.showButtonStageChangedNotification = badge.GameObject;
        manager.streakEndDurationTexts = [time];
    }

    private static void BuildTutorial(RectTransform root, WinStreakManager manager)
    {
        // A tiny rect at the screen's centre that only carries the CanvasGroup and the bubble. The
        // group covers the whole hint, so one alpha fades the arrow, the texts and the button
        // together.
        var panel = ShellArt.Rect("Win Streak Hint", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var bubble = ShellArt.Rect("Bubble", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620f, 330f), new Vector2(420f, -40f));
        // Reads SpriteLibrary.Current, so a current library has to be in place before Build is
        // called. The arrow sticks out of the bubble's left edge, towards the middle of the
        // screen.
        ShellArt.Image(ShellArt.Rect("Arrow", bubble, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(-18f, 40f)), SpriteLibrary.Current.Get("arrow_left"), Color.White);
        ShellArt.Panel(bubble);
        // Where the anchors stretch across an axis, the size is added to the parent's: -40 on a
        // bubble 620 wide gives a title 580 wide.
        ShellArt.Label(ShellArt.Rect("Title", bubble, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-40f, 70f), new Vector2(0f, -52f)), WinStreakManager.DisplayName + " is open!", 48f, ShellArt.Orange, shadow: true);
        var text = ShellArt.Label(ShellArt.Rect("Text", bubble, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-60f, 110f), new Vector2(0f, 20f)), "Win levels in a row to climb\nthe tower and open its chests.", 34f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var close = ShellArt.Button(ShellArt.Rect("Go", bubble, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(280f, 90f), new Vector2(0f, 62f)), ShellArt.Green, "LET'S GO", 42f);
        manager.tutorial = group;
        manager.tutorialCloseButton = close;
    }

    /// <summary>
    /// Builds the closed popup and wires its component last, when the parts it refers to exist. The
    /// countdown text goes out separately because it belongs to the manager's list of timers, not
    /// to the popup.
    /// </summary>
    private static WinStreakPopup BuildPopup(RectTransform root, out Text timer)
    {
        var popupRt = ShellArt.Stretched("Win Streak Popup", root);
        var group = popupRt.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible and deaf to input. Alpha alone would not be enough: the dim below fills
        // the root and takes raycasts, so it would swallow clicks meant for the side button and
        // the hint.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ShellArt.Image(ShellArt.Stretched("Dim", popupRt), null, new Color(0.04f, 0.02f, 0.12f, 0.72f), raycast: true);
        var panel = ShellArt.Centered("Panel", popupRt, 980f, 1700f, 0f, -30f);
        ShellArt.Image(panel, "panel", ShellArt.Night, ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);

        // The window onto the tower is centred 740 above the panel's bottom and 1400 high, so it
        // runs from 40 to 1440 and leaves 260 of the panel's 1700 for the ribbon and the timer.
        var view = ShellArt.Rect("Tower", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(TowerWidth, 1400f), new Vector2(0f, 740f));
        // Created before the tower so that the stages are drawn over the sky.
        var background = Background(view);
        var tower = Tower(view, out var content, out var layout, out var rope, out var handle, out var levelText);

        ShopArt.Ribbon(panel, WinStreakManager.DisplayName.ToUpperInvariant(), ShellArt.Orange, 560f);
        var pill = ShellArt.Rect("Timer", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -150f));
        ShellArt.Image(pill, "bar", new Color(0.1f, 0.05f, 0.28f, 0.9f), ImageType.Sliced);
        // Caption and time each take half of the pill through their anchors, 210 of its 420, and
        // are then nudged 30 right and 10 left.
        ShellArt.Label(ShellArt.Rect("Caption", pill, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(30f, 0f)), "Ends in", 34f, ShellArt.Track);
        timer = ShellArt.Label(ShellArt.Rect("Time", pill, new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, new Vector2(-10f, 0f)), string.Empty, 38f, Color.White);
        var infoButton = ShellArt.Button(ShellArt.Rect("Info Button", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(64f, -64f)), ShellArt.Blue, "i", 60f);
        var close = ShellArt.CloseButton(panel);
        // Added after the tower, the ribbon and the buttons so that, once shown, the rules lie
        // over them.
        var info = Info(panel);

        var popup = popupRt.GameObject.AddComponent<WinStreakPopup>();
        popup.CanvasGroup = group;
        popup.stagesScrollRect = tower;
        popup.stagesParent = layout;
        // A factory, not a finished object: each call builds a fresh stage under the parent it is
        // given.
        popup.stagePrefab = parent => StageView(parent);
        popup.stageHeight = StageHeight;
        popup.rope = rope;
        // Comes to 170 + 150 - 70 = 250, the part of the rope's full drop that is not stages. With
        // ten stages the content is 3000 + 320 high and the rope starts 70 below its top, so the
        // way down to the content's bottom is 3250, or 3000 + 250. The 70 must match the rope's
        // position in Tower.
        popup.ropeHeightOffset = TowerTopPadding + TowerBottomPadding - 70f;
        popup.backgroundScrollRect = background;
        popup.progressHandle = handle;
        popup.currentLevelText = levelText;
        popup.infoButton = infoButton;
        popup.info = info;
        popup.closeButton = close;
        _ = content;
        return popup;
    }

    // A tall night sky behind the tower that moves more slowly than it.
    private static ScrollRect Background(RectTransform view)
    {
        var viewport = ShellArt.Stretched("Sky", view);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the bottom, so the sky starts at its lowest part. At 3200 high
        // behind a window of 1400 it has 1800 to travel.
        var sky = ShellArt.Rect("Content", viewport, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 3200f), Vector2.Zero, new Vector2(0.5f, 0f));
        ShellArt.Gradient(ShellArt.Stretched("Gradient", sky), Color.FromBytes(118, 60, 200), Color.FromBytes(18, 14, 60), "winstreak-sky");
        // The fixed seed puts the stars in the same places on each build. The draws are taken in
        // sequence, so adding or removing one call in the loop moves the stars that follow.
        var random = new Random(42);
        for (var i = 0; i < 60; i++)
        {
            var size = 8f + (float)random.NextDouble() * 16f;
            // Stars spread over the tower's width and from y 300 to 3200, which keeps their
            // centres out of the lowest 300.
            var star = ShellArt.Rect("Star", sky, Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2((float)random.NextDouble() * TowerWidth, 300f + (float)random.NextDouble() * 2900f));
            ShellArt.Image(star, "sparkle", new Color(1f, 1f, 0.9f, 0.35f + (float)random.NextDouble() * 0.5f));
        }

        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = sky;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // Without inertia the sky does not drift on after it has been moved.
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }

    /// <summary>
    /// Builds the scrolling column that stages are later added to, with the rope and the climber
    /// placed in the same content so that they scroll with it.
    /// </summary>
    private static ScrollRect Tower(RectTransform view, out RectTransform content, out VerticalLayoutGroup layout, out RectTransform rope, out RectTransform handle, out Text levelText)
    {
        var viewport = ShellArt.Stretched("Stages", view);
        // An invisible picture that takes raycasts, so a drag that starts on an empty spot between
        // bars and chests still scrolls the tower.
        ShellArt.Image(viewport, null, Color.Clear, raycast: true);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The bottom pivot keeps the foot of the tower in place while the fitter below makes the
        // content taller, so it grows upwards.
        content = ShellArt.Rect("Content", viewport, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(TowerWidth, 1400f), Vector2.Zero, new Vector2(0.5f, 0f));
        // No spacing, so each stage's bar meets the next and they read as one column.
        layout = ShellArt.Stack<VerticalLayoutGroup>(content, 0f, TextAnchor.LowerCenter);
        layout.Padding = new RectOffset(0f, 0f, TowerTopPadding, TowerBottomPadding);
        // Sets the content's height from the layout: ten stages of 300 plus the paddings of 170
        // and 150 make 3320.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Pivoted at its top, so changing its height lengthens it downwards while the upper end
        // stays 70 below the content's top. The height of 100 is only a starting value.
        rope = ShellArt.Rect("Rope", content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(16f, 100f), new Vector2(BarX, -70f), new Vector2(0.5f, 1f));
        ShellArt.Image(rope, "bar", RopeColor, ImageType.Sliced);
        // Without this the layout group would stack the rope as if it were a stage and add its
        // height to the tower. The climber needs the same.
        rope.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ShellArt.Image(ShellArt.Rect("Hook", rope, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(60f, 60f), Vector2.Zero), "ring", Color.FromBytes(200, 200, 220));

        // Its centre starts at the bottom padding, which is the foot of the first stage's bar.
        handle = ShellArt.Rect("Climber", content, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(170f, 170f), new Vector2(BarX, TowerBottomPadding));
        handle.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ShellArt.Image(ShellArt.Centered("Glow", handle, 300f, 300f), "glow", new Color(1f, 0.6f, 0.2f, 0.55f));
        ShellArt.Image(ShellArt.Centered("Flame", handle, 170f, 170f, 0f, 10f), LiveOpsIcons.Get(LiveOpsIcons.Flame), Color.White);
        levelText = ShellArt.Label(ShellArt.Centered("Level", handle, 120f, 80f, 0f, -18f), "0", 56f, Color.White, shadow: true);

        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }

    private static WinStreakInfoController Info(RectTransform panel)
    {
        var rt = ShellArt.Stretched("Info", panel);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", rt), "panel", new Color(0.04f, 0.02f, 0.12f, 0.8f), ImageType.Sliced, raycast: true);
        var card = ShellArt.Centered("Card", rt, 860f, 1060f);
        ShellArt.Panel(card);
        ShopArt.Ribbon(card, "HOW TO PLAY", ShellArt.Blue, 560f);
        // Each rule pairs a picture with its text. The rows are laid out by index, so the order
        // here is the order on the card.
        var rules = new[]
        {
            (LiveOpsIcons.Get(LiveOpsIcons.Flame), "Each level you win climbs\none step of the tower."),
            (Get(Flag), "Retrying or leaving a level\ndrops you to the last flag."),
            (Get(ChestGoldClosed), "Reach a stage to open its chest,\nonce each time the tower opens."),
        };
        for (var i = 0; i < rules.Length; i++)
        {
            // Rows sit at y 260, 30 and -200, with a gap of 30 between them. A fourth would land
            // at -430, right on the Continue button, so adding a rule means resizing the card or
            // the step.
            var row = ShellArt.Centered("Rule " + (i + 1), card, 760f, 200f, 0f, 260f - (i * 230f));
            ShellArt.Image(row, "panel", Color.FromBytes(240, 234, 252), ImageType.Sliced);
            ShellArt.Image(ShellArt.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(140f, 140f), new Vector2(100f, 0f)), rules[i].Item1, Color.White);
            // Narrowed by 210 and moved right by 95, the text starts 200 into the row, clear of
            // the icon that ends at 170, and stops 10 before the right edge.
            ShellArt.Label(ShellArt.Rect("Text", row, Vector2.Zero, Vector2.One, new Vector2(-210f, 0f), new Vector2(95f, 0f)), rules[i].Item2, 36f, ShellArt.Ink);
        }

        var go = ShellArt.Button(ShellArt.Rect("Continue", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 100f)), ShellArt.Green, "CONTINUE");
        var info = rt.GameObject.AddComponent<WinStreakInfoController>();
        info.canvasGroup = group;
        info.continueButton = go;
        // Switched off only after its parts are wired; the rules stay hidden until something
        // activates them.
        rt.GameObject.SetActive(false);
        return info;
    }

    /// <summary>One stage view: the bar with its ticks, the badge at its top, a checkpoint flag and the chest.</summary>
    private static Stage StageView(RectTransform parent)
    {
        var rt = RectTransform.Create("Stage", parent);
        rt.SizeDelta = new Vector2(TowerWidth, StageHeight);
        var stage = rt.GameObject.AddComponent<Stage>();

        // Stretched over the full height of the stage and 56 wide, so bars of neighbouring stages
        // touch.
        var bar = ShellArt.Rect("Bar", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(56f, 0f), new Vector2(BarX, 0f));
        ShellArt.Image(bar, (string?)null, TowerTrack);
        // The order of these children matters: the fill covers the dark ticks where the bar is
        // filled, while the faint white ticks come after it and stay visible on top.
        var below = Ticks(bar, "Ticks Below");
        var fill = ShellArt.Stretched("Fill", bar);
        ShellArt.Image(fill, (string?)null, Fill);
        var above = Ticks(bar, "Ticks Above");
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill;

        // Centred on the stage's top edge, so half of the badge reaches into the stage above and
        // it marks the end of this one.
        var badge = ShellArt.Rect("Badge", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(BarX, 0f));
        var handle = ShellArt.Image(badge, Get(HandleIncomplete), Color.White);
        var number = ShellArt.Label(ShellArt.Stretched("Level", badge), "0", 52f, Color.White, shadow: true);

        var flag = ShellArt.Rect("Checkpoint", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(BarX - 160f, -10f));
        ShellArt.Image(ShellArt.Rect("Pole", flag, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(12f, 0f), new Vector2(26f, 0f)), "bar", Color.FromBytes(220, 220, 235), ImageType.Sliced);
        ShellArt.Image(ShellArt.Stretched("Empty", flag), Get(Flag), new Color(0.55f, 0.5f, 0.75f));
        // The same flag again in green over the dim one, revealed sideways by its fill amount; at
        // 0 only the dim flag shows.
        var flagFill = ShellArt.Image(ShellArt.Stretched("Fill", flag), Get(Flag), ShellArt.Green);
        flagFill.Type = ImageType.Filled;
        flagFill.FillMethod = FillMethod.Horizontal;
        flagFill.FillAmount = 0f;
        ShellArt.Label(ShellArt.Rect("Caption", flag, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(0f, -10f)), "CHECKPOINT", 26f, Color.White, shadow: true);

        stage.slider = slider;
        stage.handle = handle;
        stage.handleBgIncomplete = Get(HandleIncomplete);
        stage.handleBgComplete = Get(HandleComplete);
        stage.handleLevelText = number;
        stage.dividersBelowParent = below;
        // Called once for each tick wanted, with the column as parent. The column sizes the cell,
        // so neither template sets a height.
        stage.dividerBelowTemplate = tickParent => Tick(tickParent, new Color(0.1f, 0.06f, 0.3f, 0.6f));
        stage.dividersAboveParent = above;
        stage.dividerAboveTemplate = tickParent => Tick(tickParent, new Color(1f, 1f, 1f, 0.25f));
        stage.checkpointFlag = flag.GameObject;
        stage.checkpointFlagFill = flagFill;
        stage.chest = ChestView(rt);
        return stage;
    }

    // An even column of cells, one per level of the stage, each with its tick at the top.
    private static RectTransform Ticks(RectTransform bar, string name)
    {
        // With both expand and control on, the cells share the bar's height equally: five ticks on
        // a stage of 300 stand 60 apart.
        var ticks = ShellArt.Stretched(name, bar);
        var column = ticks.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = true;
        column.ChildForceExpandWidth = true;
        return ticks;
    }

    private static RectTransform Tick(RectTransform parent, Color color)
    {
        var cell = RectTransform.Create("Tick", parent);
        // Pivoted at the top, so the line of 6 hangs inside its cell from the upper edge. The
        // topmost cell's line therefore falls at the stage's end, behind the badge.
        ShellArt.Image(ShellArt.Rect("Line", cell, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 6f), Vector2.Zero, new Vector2(0.5f, 1f)), (string?)null, color);
        return cell;
    }

    /// <summary>
    /// Builds the chest to the right of the bar, with its reward grid above it and a fixed set of
    /// particles, and gives them to the Chest component.
    /// </summary>
    private static Chest ChestView(RectTransform stage)
    {
        var rt = ShellArt.Rect("Chest", stage, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(210f, 210f), new Vector2(170f, -110f));
        // Has no sprite of its own at this point; the picture is reached through the chest's image
        // field.
        var image = ShellArt.Image(rt, null, Color.White, raycast: true);
        image.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The bottom pivot sits 60 above the chest's top edge, so the grid opens upwards and does
        // not cover the chest. Its width of 600 takes four cells: 4 x 140 + 3 x 12 = 596.
        var gridRt = ShellArt.Rect("Rewards", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 150f), new Vector2(-40f, 60f), new Vector2(0.5f, 0f));
        ShellArt.Image(ShellArt.Rect("Back", gridRt, Vector2.Zero, Vector2.One, new Vector2(30f, 30f), Vector2.Zero), "panel", Color.White, ImageType.Sliced);
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(140f, 140f);
        grid.Spacing = new Vector2(12f, 12f);
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var particles = new RewardParticle[4];
        for (var i = 0; i < particles.Length; i++)
        {
            // Subtracting 1.5 centres the four on the chest, at x -195, -65, 65 and 195. Change it
            // together with the array's length.
            var p = ShellArt.Centered("Reward Particle " + (i + 1), rt, 120f, 150f, (i - 1.5f) * 130f, 40f);
            var particleGroup = p.GameObject.AddComponent<CanvasGroup>();
            var icon = ShellArt.Image(ShellArt.Centered("Icon", p, 110f, 110f, 0f, 20f), (string?)null, Color.White);
            icon.PreserveAspect = true;
            var info = ShellArt.Label(ShellArt.Rect("Info", p, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(160f, 50f), new Vector2(0f, 16f)), string.Empty, 40f, Color.White, shadow: true);
            var particle = p.GameObject.AddComponent<RewardParticle>();
            particle.icon = icon;
            particle.info = info;
            particle.canvasGroup = particleGroup;
            // Each particle waits inactive until it is needed, with its own CanvasGroup so that
            // its icon and text fade as one.
            p.GameObject.SetActive(false);
            particles[i] = particle;
        }

        var chest = rt.GameObject.AddComponent<Chest>();
        chest.image = image;
        chest.button = button;
        // The shop's cell builder is passed as a method, so reward cells are made the same way as
        // in the shop.
        chest.rewardPrefab = ShopArt.Cell;
        chest.rewardsParent = grid;
        chest.rewardParticles = particles;
        return chest;
    }

    /// <summary>
    /// Paints back to front: the lid, with the gold when open, then the box, the bands and, when
    /// closed, the lock. Both states share the same box, so swapping the sprites does not make the
    /// chest jump.
    /// </summary>
    private static Sprite PaintChest(string name, Color dark, Color light, Color trim, bool open)
    {
        var p = new SpritePainter(128, 128);
        var wood = p.VerticalGradient(dark, light);
        var bandColor = Color.Lerp(trim, Color.White, 0.15f);
        if (open)
        {
            // The lid stands open behind the box, and a heap of gold shows inside.
            PaintedSprites.Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 100f), new Vector2(50f, 20f), 12f), wood);
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 96f), new Vector2(42f, 10f), 6f), Color.Lerp(dark, Color.Black, 0.45f));
            // Each coin is a darker disc two pixels larger under a bright one. A coin's rim covers
            // the coins before it, which keeps the overlapping heap readable.
            foreach (var (x, y, r) in new[] { (44f, 76f, 12f), (64f, 80f, 14f), (84f, 76f, 12f), (54f, 86f, 10f), (74f, 86f, 10f) })
            {
                p.Fill(q => SpritePainter.Circle(q, new Vector2(x, y), r + 2f), Color.FromBytes(200, 130, 20));
                p.Fill(q => SpritePainter.Circle(q, new Vector2(x, y), r), Color.FromBytes(255, 214, 70));
            }
        }
        else
        {
            // The smaller of the two distances joins a flat box with an ellipse above it, giving a
            // domed lid that reaches y 108.
            PaintedSprites.Outlined(p, q => MathF.Min(SpritePainter.RoundedBox(q, new Vector2(64f, 78f), new Vector2(52f, 16f), 6f), SpritePainter.Ellipse(q, new Vector2(64f, 88f), new Vector2(52f, 20f))), wood);
        }

        // Filled after the lid and the coins: its top edge at y 72 hides the lower part of the
        // coins, which reach down to 64, so they seem to lie inside.
        PaintedSprites.Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 42f), new Vector2(52f, 30f), 8f), wood);
        // Open, the bands cover only the box, y 12 to 72; closed, they run on over the lid, y 14
        // to 106.
        foreach (var x in new[] { 30f, 98f }) p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(x, open ? 42f : 60f), new Vector2(7f, open ? 30f : 46f), 3f), bandColor);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 64f), new Vector2(54f, 4f), 2f), bandColor);
        if (!open)
        {
            // The lock exists only on the closed chest: a dark plate, a gold one four pixels
            // smaller on each side, and a keyhole.
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 62f), new Vector2(13f, 15f), 4f), PaintedSprites.OutlineColor);
            p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 62f), new Vector2(9f, 11f), 3f), Color.FromBytes(255, 214, 70));
            p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 64f), 3f), PaintedSprites.OutlineColor);
        }

        return PaintedSprites.Make(p, name);
    }


    private static Sprite PaintFlag()
    {
        var p = new SpritePainter(128, 128);
        var shape = new[] { new Vector2(28f, 120f), new Vector2(120f, 98f), new Vector2(28f, 70f) };
        // Painted white so that the image's colour decides how it looks: StageView tints one copy
        // dim and another green. The pole is not part of the sprite; the stage adds it as a
        // separate image.
        PaintedSprites.Outlined(p, q => SpritePainter.Polygon(q, shape), _ => Color.White);
        return PaintedSprites.Make(p, Flag);
    }

}
