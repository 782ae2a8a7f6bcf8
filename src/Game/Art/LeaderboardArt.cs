/*
 * Builds the leaderboard interface in code and registers it as four named templates: two managers
 * and two list rows. Each manager builder makes a root canvas, adds the manager, then lets one
 * helper per part grow a subtree, fill in the fields of its controller and hand that controller
 * back for the manager to hold. The manager must exist before its parts, because the side button
 * and the panel both add their countdown label to its timeTexts list. Row templates are looked up
 * by name while the panel and results are built, so they have to be registered by then. Words
 * travel in a Texts record, and where a second, pirate look exists small themed components are
 * attached beside the crown version.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The leaderboards as the player sees them, one template per leaderboard: the manager on a canvas above the main
/// screens, holding the home side button (a round badge with the countdown under it and a dot when the rank
/// moved), the panel (a banner with the title and timer, the tournament's streak ladder, the list of rows), the
/// results (a ribbon, the place, four rows, the prizes to claim), the tutorial steps and the rules popup. Rows
/// are templates of their own: a white card per bot, a golden one for the player.
/// </summary>
public static class LeaderboardArt
{
    /// <summary>
    /// Each name serves twice, as the key in the registry and as the name of the root object built
    /// for it. The two row names are also what Panel and Results pass to LoadPrefab, so
    /// registration and lookup must keep using the same constants.
    /// </summary>
    public const string MidGameTemplate = "MidGameLeaderboardManager";
    public const string LateGameTemplate = "LateGameLeaderboardManager";
    public const string BotRowTemplate = "LeaderboardBotRow";
    public const string PlayerRowTemplate = "LeaderboardPlayerRow";

    /// <summary>
    /// Height of a row template, and also the unit for the lists: the scroll content starts one row
    /// high, the results list is 4.5 rows high, and the results controller receives it as
    /// rowHeight.
    /// </summary>
    public const float RowHeight = 150f;
    public const float ListWidth = 960f;

    /// <summary>Sits above the main screens and their popups, under the reward particles that fly to the counters.</summary>
    public const int CanvasOrder = ShellArt.PopupOrder + 2;

    /// <summary>
    /// Anchor points with y = 1 at the top edge and y = 0 at the bottom, so offsets from Top are
    /// negative to go down the screen and offsets from Bottom are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color DimColor = new(0.06f, 0.03f, 0.2f, 0.86f);
    /// <summary>
    /// The two card colours are shared by the real rows and the miniature leaderboard in the rules
    /// popup, so changing one here keeps both pictures in step.
    /// </summary>
    private static readonly Color PlayerCard = Color.FromBytes(255, 224, 120);
    private static readonly Color BotCard = Color.FromBytes(246, 242, 255);

    /// <summary>
    /// Hands the registry builders rather than finished objects. The rows are registered ahead of
    /// the managers, whose builders load them by name, so those names are known whenever a manager
    /// is built.
    /// </summary>
    public static void RegisterTemplates(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // BuildRow returns the row component, so the lambda unwraps its GameObject for the
        // registry.
        assets.RegisterPrefab(BotRowTemplate, () => BuildRow(player: false).GameObject);
        assets.RegisterPrefab(PlayerRowTemplate, () => BuildRow(player: true).GameObject);
        assets.RegisterPrefab(MidGameTemplate, BuildMidGame);
        assets.RegisterPrefab(LateGameTemplate, BuildLateGame);
    }

    /// <summary>
    /// The tournament: the only manager with a streak ladder, and the one whose art and words carry
    /// a pirate alternative.
    /// </summary>
    private static GameObject BuildMidGame()
    {
        var root = Root(MidGameTemplate);
        var manager = root.GameObject.AddComponent<MidGameLeaderboardManager>();
        // The manager reads its content when it wakes, after the whole tree is built; the words are needed now.
        var content = LiveOpsContent.Load<MidGameLeaderboardSo>(MidGameLeaderboardSo.FileName);
        // Missing content falls back to blank texts instead of failing. Pirate is therefore
        // non-null for this manager whatever was loaded, so its titles, step buttons and rules
        // title all get a themed text component.
        var texts = new Texts(content?.texts ?? new LeaderboardTexts(), content?.pirateTexts ?? new LeaderboardTexts());
        // No sprite is passed, so the badge starts with the crown artwork and the themed slot is
        // attached to it.
        SideButton(root, manager, MidGameThemeSlot.LeaderboardArtwork, null);
        var panel = Panel<MidGameLeaderboardPanelController>(root, manager.timeTexts, texts, LiveOpsIcons.Get(LiveOpsIcons.Crown), true, out var stagesRow);
        var stages = new WinStreakStage[5];
        for (var i = 0; i < stages.Length; i++)
        {
            // Stages are 166 apart around the middle one: i = 0 lands at -332, i = 2 at 0 and i =
            // 4 at 332. At 150 wide that leaves gaps of 16, and the whole ladder, 814 wide, fits
            // the 900 wide row.
            var rt = ShellArt.Centered("Stage " + (i + 1), stagesRow, 150f, 112f, (i - 2) * 166f, -10f);
            var stage = rt.GameObject.AddComponent<WinStreakStage>();
            stage.background = ShellArt.Image(rt, LeaderboardIcons.Get(LeaderboardIcons.StageOff), Color.White);
            // Lets the sprite stretch to the full 150 by 112 cell instead of keeping its own
            // proportions.
            stage.background.PreserveAspect = false;
            stage.text = ShellArt.Label(ShellArt.Stretched("Text", rt), "x1", 48f, Color.White, shadow: true);
            // The stage holds both pictures so it can switch between them; it is built showing the
            // off one with "x1" as its text.
            stage.activeSprite = LeaderboardIcons.Get(LeaderboardIcons.StageOn);
            stage.inactiveSprite = LeaderboardIcons.Get(LeaderboardIcons.StageOff);
            stages[i] = stage;
        }

        panel.winStreakStages = stages;
        manager.Leaderboard = panel;
        manager.ResultsPanel = Results(root, texts, tournament: true);
        // The scene image starts without a sprite and gets its picture through the
        // TutorialBackground slot. Tutorial calls this lambda once, while it builds step 0.
        manager.Tutorial = Tutorial(root, texts, intro => Themed(ShellArt.Image(ShellArt.Centered("Scene", intro, 700f, 700f, 0f, 330f), (string?)null, Color.White), MidGameThemeSlot.TutorialBackground));
        manager.Info = Info(root, texts, LiveOpsIcons.Crown);
        return root.GameObject;
    }

    private static GameObject BuildLateGame()
    {
        var root = Root(LateGameTemplate);
        var manager = root.GameObject.AddComponent<LateGameLeaderboardManager>();
        var content = LiveOpsContent.Load<LateGameLeaderboardSo>(LateGameLeaderboardSo.FileName);
        // Null for the pirate words marks a leaderboard with a single look: Title, Bubble, Info
        // and Caption all test for it and then attach no themed text.
        var texts = new Texts(content?.texts ?? new LeaderboardTexts(), null);
        SideButton(root, manager, null, LeaderboardIcons.Get(LeaderboardIcons.LeagueBadge));
        // Panel makes the ladder row even here, but switched off and without stages, so the out
        // value is discarded.
        manager.Leaderboard = Panel<LateGameLeaderboardPanelController>(root, manager.timeTexts, texts, LiveOpsIcons.Get(LiveOpsIcons.Trophy), false, out _);
        manager.ResultsPanel = Results(root, texts, tournament: false);
        manager.Tutorial = Tutorial(root, texts, intro =>
        {
            // The popup component sits on the step 0 object itself and holds two candidate
            // backgrounds. The image is built empty, so it has no picture until one of them is
            // assigned.
            var popup = intro.GameObject.AddComponent<LateGameLeaderboardIntroPopup>();
            popup.background = ShellArt.Image(ShellArt.Centered("Scene", intro, 700f, 700f, 0f, 330f), (string?)null, Color.White);
            popup.background.PreserveAspect = true;
            // Content holds the name of the sprite, which is looked up in the library now. Without
            // content both backgrounds stay null.
            popup.defaultBackground = content is null ? null : SpriteLibrary.Current.Get(content.defaultBackground);
            popup.yarrowLeagueMetaBackground = content is null ? null : SpriteLibrary.Current.Get(content.yarrowLeagueMetaBackground);
            var character = ShellArt.Centered("Character", intro, 260f, 260f, 280f, 90f);
            ShellArt.Image(character, AvatarArt.Avatars[0], Color.White);
            // The float offset is vertical only, 14 units, so the character does not drift
            // sideways out of its place beside the scene.
            character.GameObject.AddComponent<IdleFloat>().Offset = new Vector2(0f, 14f);
            popup.character = character.GameObject;
        });
        manager.Info = Info(root, texts, LiveOpsIcons.Trophy);
        return root.GameObject;
    }

    private static RectTransform Root(string name)
    {
        // All parts hang under this one canvas, so CanvasOrder places the button, panel, results,
        // tutorial and rules together relative to other canvases.
        var root = RectTransform.Create(name);
        ShellArt.RootCanvas(root.GameObject, CanvasOrder);
        return root;
    }

    // The round badge on the home screen's left column with the countdown under it and the rank dot on its corner.
    private static void SideButton<T>(RectTransform root, BaseLeaderboardManager<T> manager, MidGameThemeSlot? slot, Sprite? sprite)
        where T : BaseLeaderboardManager<T>
    {
        var rt = ShellArt.Rect("Side Button", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(170f, 200f), new Vector2(110f, -520f));
        // A fully transparent image that still takes raycasts makes the whole 170 by 200 area
        // tappable, including the gaps between badge and countdown.
        var hit = ShellArt.Image(rt, (string?)null, Color.Clear, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var badge = ShellArt.Image(ShellArt.Centered("Badge", rt, 160f, 160f, 0f, 20f), sprite ?? LeaderboardIcons.Get(LeaderboardIcons.ArtworkCrown), Color.White);
        // Only the tournament passes a slot. The league's badge keeps the sprite it was given and
        // gets no themed component.
        if (slot is { } themed) Themed(badge, themed);
        var pill = ShellArt.Centered("Timer", rt, 170f, 54f, 0f, -74f);
        ShellArt.Image(pill, "bar", new Color(0.1f, 0.05f, 0.28f, 0.85f), ImageType.Sliced);
        // Goes into the same list that Panel later adds its own timer label to, so whoever writes
        // the time through timeTexts reaches both countdowns. The label is empty until then.
        manager.timeTexts.Add(ShellArt.Label(ShellArt.Stretched("Text", pill), string.Empty, 32f, Color.White));
        var dot = ShellArt.Centered("Rank Moved", rt, 44f, 44f, 62f, 82f);
        ShellArt.Image(dot, "circle", ShellArt.Red);
        ShellArt.Label(ShellArt.Stretched("Mark", dot), "!", 34f, Color.White);
        // The dot starts hidden, and the manager gets its object so that it can be shown when
        // needed.
        dot.GameObject.SetActive(false);
        manager.showLeaderboardButton = button;
        manager.playerRankChangedNotification = dot.GameObject;
        // The whole button is built inactive; setting up its parts does not make it appear on the
        // home screen.
        rt.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the main screen for either leaderboard. TPanel picks the controller, and tournament
    /// turns on the themed art and the ladder; the ladder's row goes out to the caller, which fills
    /// it with stages.
    /// </summary>
    private static TPanel Panel<TPanel>(RectTransform root, List<Text> timeTexts, Texts texts, Sprite scoreIcon, bool tournament, out RectTransform stages)
        where TPanel : BaseLeaderboardPanelController, new()
    {
        var rt = ShellArt.Stretched("Leaderboard", root);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // Made first so that everything after it lies on top, and takes raycasts so that taps
        // beside the controls do not fall through to the screen behind.
        ShellArt.Image(ShellArt.Stretched("Dim", rt), null, DimColor, raycast: true);
        var banner = ShellArt.Rect("Header", rt, Top, Top, new Vector2(960f, 230f), new Vector2(0f, -160f));
        var header = ShellArt.Image(ShellArt.Stretched("Art", banner), LeaderboardIcons.Get(LeaderboardIcons.HeaderCrown), Color.White);
        header.Type = ImageType.Sliced;
        header.PreserveAspect = false;
        if (tournament)
        {
            Themed(header, MidGameThemeSlot.Header);
            // The pirate sign is a plank: a little wider and taller than the crown's banner.
            var plank = banner.GameObject.AddComponent<MidGameThemedRect>();
            plank.rect = banner;
            plank.pirateOffset = new Vector2(0f, 6f);
            plank.pirateSize = new Vector2(990f, 250f);
        }
        // With anchors stretched from corner to corner, the size is a difference from the parent:
        // -200 on a 960 wide banner gives a 760 wide title. Texts.Title then adds the pirate
        // wording if there is one.
        texts.Title(ShellArt.Label(ShellArt.Rect("Title", banner, Vector2.Zero, Vector2.One, new Vector2(-200f, 0f), new Vector2(0f, 8f)), texts.Crown.Title, 74f, Color.White, shadow: true));
        var icon = ShellArt.Image(ShellArt.Rect("Icon", banner, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(30f, 10f)), scoreIcon, Color.White);
        if (tournament) Themed(icon, MidGameThemeSlot.Collectible, new Vector2(8f, 0f), 0.9f);

        var timer = ShellArt.Rect("Timer", rt, Top, Top, new Vector2(360f, 76f), new Vector2(0f, -300f));
        ShellArt.Image(timer, "bar", new Color(0.1f, 0.05f, 0.28f, 0.9f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Clock", timer, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(44f, 2f)), LeaderboardIcons.Get(LeaderboardIcons.Timer), Color.White);
        // The label is 80 narrower than the 360 bar and moved 36 to the right, so it runs from 76
        // to 356 and starts where the clock picture ends.
        timeTexts.Add(ShellArt.Label(ShellArt.Rect("Text", timer, Vector2.Zero, Vector2.One, new Vector2(-80f, 0f), new Vector2(36f, 0f)), string.Empty, 40f, Color.White));

        // Centred 440 below the top and 170 high, the ladder covers 355 to 525. That is why the
        // list starts at 540 in the tournament, and can start at 360 when the ladder is off.
        stages = ShellArt.Rect("Streak Ladder", rt, Top, Top, new Vector2(900f, 170f), new Vector2(0f, -440f));
        var listTop = 360f;
        if (tournament)
        {
            ShellArt.Label(ShellArt.Rect("Caption", stages, Top, Top, new Vector2(900f, 40f), new Vector2(0f, 0f)), "Win in a row for more!", 34f, new Color(1f, 0.92f, 0.7f));
            listTop = 540f;
        }
        else
        {
            // Hidden rather than left out, so the out parameter has a value in both cases.
            stages.GameObject.SetActive(false);
        }

        // Stretches with the screen height, keeping listTop free above and 230 below. Both numbers
        // depend on listTop: at 540 the height is the screen's minus 770 and the centre moves down
        // 155; at 360 it is minus 590 and down 65. Changing just one of the two terms would shift
        // both edges.
        var view = ShellArt.Rect("Scroll View", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(ListWidth, -(listTop + 230f)), new Vector2(0f, -(listTop - 230f) / 2f));
        ShellArt.Image(view, "panel", new Color(1f, 1f, 1f, 0.12f), ImageType.Sliced, raycast: true);
        // Clips rows that scroll past the edges of the view, which would otherwise draw over the
        // banner and the OK button.
        view.GameObject.AddComponent<RectMask2D>();
        // Pinned to the top edge with its pivot there too, so when the height is raised for more
        // rows the content grows downwards and the first row stays in place.
        var content = ShellArt.Rect("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, RowHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        // The list scrolls vertically only and stops dead at its ends instead of springing past
        // them.
        scroll.MovementType = ScrollMovementType.Clamped;

        // Covers 50 to 190 above the bottom edge, inside the 230 strip that the list leaves free.
        var close = ShellArt.Button(ShellArt.Rect("Close", rt, Bottom, Bottom, new Vector2(420f, 140f), new Vector2(0f, 120f)), ShellArt.Green, "OK", 60f);
        var info = ShellArt.Rect("Info", rt, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(90f, -300f));
        var infoButton = info.GameObject.AddComponent<Button>();
        // The clear circle is just the tap area; the visible icon is a separate image laid over
        // it.
        infoButton.TargetGraphic = ShellArt.Image(info, "circle", Color.Clear, raycast: true);
        ShellArt.Image(ShellArt.Stretched("Icon", info), LeaderboardIcons.Get(LeaderboardIcons.Info), Color.White);

        var panel = rt.GameObject.AddComponent<TPanel>();
        panel.canvasGroup = group;
        panel.scrollRect = scroll;
        panel.competitorsParent = content;
        // Looked up by template name, so RegisterTemplates must have registered the rows before a
        // panel is built.
        panel.botPrefab = Resources.LoadPrefab(BotRowTemplate);
        panel.playerPrefab = Resources.LoadPrefab(PlayerRowTemplate);
        panel.closeButton = close;
        panel.infoButton = infoButton;
        rt.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// One layout for both kinds of row. The flag changes the name, the card colours, the extra rim
    /// and the component type, while the parts are assigned through the shared BaseCompetitor
    /// fields.
    /// </summary>
    private static BaseCompetitor BuildRow(bool player)
    {
        var rt = RectTransform.Create(player ? PlayerRowTemplate : BotRowTemplate);
        // A fixed width, not stretched: a template is built before it has a parent, and its parts are placed then.
        rt.SetLayout(Top, Top, Top, new Vector2(ListWidth, RowHeight), Vector2.Zero);
        // Inset from the row by 24 across and 14 down, giving a 936 by 136 card. The inset shows
        // as the gap between neighbouring rows, since the rows themselves have no spacing.
        var card = ShellArt.Rect("Card", rt, Vector2.Zero, Vector2.One, new Vector2(-24f, -14f), Vector2.Zero);
        var cardImage = ShellArt.Image(card, "panel", player ? PlayerCard : BotCard, ImageType.Sliced, raycast: true);
        if (player) ShellArt.Image(ShellArt.Stretched("Rim", card), "bar", new Color(1f, 0.6f, 0.1f, 0.35f), ImageType.Sliced);
        BaseCompetitor row = player ? rt.GameObject.AddComponent<PlayerCompetitor>() : rt.GameObject.AddComponent<BotCompetitor>();
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = cardImage;
        // The button covers the whole row, so the press animation is turned off and the row keeps
        // still under a tap.
        button.AnimatePress = false;
        row.showRewardsButton = button;

        var left = new Vector2(0f, 0.5f);
        // Medal and rank number have the same centre, 72 from the left edge, so they overlap
        // whenever both are visible.
        row.medal = ShellArt.Image(ShellArt.Rect("Medal", card, left, left, new Vector2(104f, 104f), new Vector2(72f, 0f)), LeaderboardIcons.Get(LeaderboardIcons.MedalGold), Color.White);
        row.rankText = ShellArt.Label(ShellArt.Rect("Rank", card, left, left, new Vector2(110f, 90f), new Vector2(72f, 0f)), "4", 50f, ShellArt.Ink);
        row.avatarBg = ShellArt.Image(ShellArt.Rect("Frame", card, left, left, new Vector2(112f, 112f), new Vector2(196f, 0f)), AvatarArt.Frames[0], Color.White);
        // Created after the frame so that it lies over it; 88 inside 112 leaves a rim of 12 at
        // each side.
        row.avatar = ShellArt.Image(ShellArt.Rect("Avatar", card, left, left, new Vector2(88f, 88f), new Vector2(196f, 2f)), AvatarArt.Avatars[0], Color.White);
        row.nameText = ShellArt.Label(ShellArt.Rect("Name", card, left, left, new Vector2(330f, 80f), new Vector2(440f, 0f)), string.Empty, 44f, ShellArt.Ink, TextAnchor.MiddleLeft);
        row.nameText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // With rich text off, a name that contains markup is drawn as typed and cannot change its
        // own colour or size.
        row.nameText.RichText = false;

        var right = new Vector2(1f, 0.5f);
        var score = ShellArt.Rect("Score", card, right, right, new Vector2(200f, 84f), new Vector2(-250f, 0f));
        ShellArt.Image(score, "bar", new Color(0.2f, 0.12f, 0.45f, player ? 0.22f : 0.1f), ImageType.Sliced);
        row.scoreIcon = ShellArt.Image(ShellArt.Rect("Icon", score, left, left, new Vector2(66f, 66f), new Vector2(38f, 0f)), LiveOpsIcons.Get(LiveOpsIcons.Crown), Color.White);
        row.scoreText = ShellArt.Label(ShellArt.Rect("Text", score, Vector2.Zero, Vector2.One, new Vector2(-80f, 0f), new Vector2(36f, 2f)), "0", 46f, ShellArt.Ink);

        var rewardRt = ShellArt.Rect("Reward", card, right, right, new Vector2(84f, 84f), new Vector2(-82f, 10f));
        row.reward = ShellArt.Image(rewardRt, LeaderboardIcons.Get(LeaderboardIcons.ChestGold), Color.White);
        row.singleRewardText = ShellArt.Label(ShellArt.Rect("Amount", card, right, right, new Vector2(130f, 40f), new Vector2(-82f, -44f)), string.Empty, 32f, ShellArt.Ink);
        // The row gets the full chest and medal sets so it can swap pictures by place; the gold
        // ones set above are only what it is built with.
        row.rewardSprites = LeaderboardIcons.Chests;
        row.medalSprites = LeaderboardIcons.Medals;

        // Centred 120 above the middle of the card, it spans 40 to 200 while the card ends at 68,
        // so most of it lies over the row above.
        var bubble = ShellArt.Rect("Rewards", card, right, right, new Vector2(420f, 160f), new Vector2(-230f, 120f));
        ShellArt.Panel(bubble);
        // Three cells 130 apart take 370 of the bubble's 420 width, and each is 84 + 2 * 32 = 148
        // high inside its 160.
        var entries = RewardEntries(bubble, new Vector2(0.5f), 4f, 130f, 84f, 32f);

        // Scaled to nothing instead of deactivated: the bubble is invisible at first, yet its
        // object stays active and can be grown by changing the scale alone.
        bubble.LocalScale = Vector3.Zero;
        row.rewardContent = bubble;
        row.dashRewardMembers = entries;
        return row;
    }

    /// <summary>
    /// Builds the end screen. The tournament flag only decides whether the ribbon is themed; the
    /// rest is the same for both leaderboards apart from the words.
    /// </summary>
    private static LeaderboardResultsController Results(RectTransform root, Texts texts, bool tournament)
    {
        var rt = ShellArt.Stretched("Results", root);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", rt), null, DimColor, raycast: true);
        var glow = ShellArt.Image(ShellArt.Centered("Glow", rt, 1200f, 1200f, 0f, 420f), "glow", new Color(1f, 0.85f, 0.4f, 0.35f));
        // Decoration 1200 wide, so it must not take taps.
        glow.RaycastTarget = false;
        var banner = ShellArt.Rect("Header", rt, Top, Top, new Vector2(900f, 180f), new Vector2(0f, -200f));
        var ribbon = ShellArt.Image(banner, LeaderboardIcons.Get(LeaderboardIcons.RibbonCrown), Color.White);
        ribbon.Type = ImageType.Sliced;
        ribbon.PreserveAspect = false;
        if (tournament) Themed(ribbon, MidGameThemeSlot.LeaderboardHeader);
        texts.Title(ShellArt.Label(ShellArt.Rect("Title", banner, Vector2.Zero, Vector2.One, new Vector2(-160f, 0f), new Vector2(0f, 14f)), texts.Crown.Title, 64f, Color.White, shadow: true));
        ShellArt.Label(ShellArt.Rect("Over", rt, Top, Top, new Vector2(900f, 70f), new Vector2(0f, -320f)), "has ended!", 50f, new Color(1f, 0.92f, 0.7f), shadow: true);
        var rank = ShellArt.Label(ShellArt.Rect("Rank", rt, Top, Top, new Vector2(600f, 220f), new Vector2(0f, -480f)), "#1", 150f, Color.White, shadow: true);
        ShellArt.Label(ShellArt.Rect("Rank Caption", rt, Top, Top, new Vector2(600f, 60f), new Vector2(0f, -600f)), "your place", 40f, new Color(1f, 1f, 1f, 0.8f));

        // Room for four rows and a half-row separator: 4.5 * 150 = 675. The pivot is at the top,
        // so the list hangs from 650 below the screen's top edge.
        var list = ShellArt.Rect("List", rt, Top, Top, new Vector2(ListWidth, RowHeight * 4.5f), new Vector2(0f, -650f), new Vector2(0.5f, 1f));
        // The half-row strip that can stand between rows as a gap in the ranking. It is a child of
        // the list, so it is positioned in the same space as the rows.
        var dot = ShellArt.Rect("Dots", list, Top, Top, new Vector2(ListWidth, RowHeight * 0.5f), Vector2.Zero, new Vector2(0.5f, 1f));
        ShellArt.Image(ShellArt.Centered("Dots", dot, 128f, 48f), LeaderboardIcons.Get(LeaderboardIcons.Dots), Color.White);

        // Under the list: the prizes with the claim button, or the continue button.
        var footer = ShellArt.Rect("Footer", rt, Bottom, Bottom, new Vector2(ListWidth, 560f), Vector2.Zero, new Vector2(0.5f, 0f));
        // Prizes and claim button share this parent, so switching it off removes both at once.
        var claimArea = ShellArt.Stretched("Claim Area", footer);
        ShellArt.Panel(ShellArt.Rect("Prizes", claimArea, Top, Top, new Vector2(800f, 230f), new Vector2(0f, -135f)));
        // Same anchor and height as the prize panel above, which centres the cells in it: 730 wide
        // in 800, and 198 high in 230.
        var entries = RewardEntries(claimArea, Top, -135f, 250f, 110f, 44f);

        var claim = ShellArt.Button(ShellArt.Rect("Claim", claimArea, Bottom, Bottom, new Vector2(440f, 150f), new Vector2(0f, 150f)), ShellArt.Green, "CLAIM", 62f);
        // Has the same place and size as the claim button but hangs on the footer, outside the
        // claim area, so it survives when that area is hidden. The two cover each other if both
        // are shown.
        var next = ShellArt.Button(ShellArt.Rect("Continue", footer, Bottom, Bottom, new Vector2(440f, 150f), new Vector2(0f, 150f)), ShellArt.Blue, "CONTINUE", 56f);

        var results = rt.GameObject.AddComponent<LeaderboardResultsController>();
        results.canvasGroup = group;
        results.playerRankText = rank;
        results.competitorsParent = list;
        results.playerPrefab = Resources.LoadPrefab(PlayerRowTemplate);
        results.botPrefab = Resources.LoadPrefab(BotRowTemplate);
        results.playerSeparatorDot = dot.GameObject;
        results.footer = footer;
        results.claimArea = claimArea.GameObject;
        results.claimButton = claim;
        results.continueButton = next;
        results.rewardEntries = entries;
        // The controller is told the row height so that its spacing matches the templates it
        // creates.
        results.rowHeight = RowHeight;
        rt.GameObject.SetActive(false);
        return results;
    }

    /// <summary>
    /// Builds one full-screen CanvasGroup per step, all stacked in the same place. Step 0 is the
    /// intro with a scene supplied by the caller; the others are a light shade with a speech panel.
    /// </summary>
    private static LeaderboardTutorialController Tutorial(RectTransform root, Texts texts, Action<RectTransform> introScene)
    {
        var rt = ShellArt.Stretched("Tutorial", root);
        var steps = new CanvasGroup[LeaderboardTexts.StepCount];
        Text? timer = null;
        for (var i = 0; i < steps.Length; i++)
        {
            var step = ShellArt.Stretched("Step " + i, rt);
            steps[i] = step.GameObject.AddComponent<CanvasGroup>();
            // Content with fewer steps than StepCount gets blank words here and a null pirate
            // entry below, so a short list gives an empty bubble instead of an index error.
            var words = i < texts.Crown.Steps.Length ? texts.Crown.Steps[i] : new LeaderboardStepText();
            var pirate = texts.Pirate is { } p && i < p.Steps.Length ? p.Steps[i] : null;
            if (i == 0)
            {
                ShellArt.Image(ShellArt.Stretched("Dim", step), null, DimColor, raycast: true);
                // Called between dim and title so that the caller's scene lies over the dark
                // background but under the title and the bubble.
                introScene(step);
                texts.Title(ShellArt.Label(ShellArt.Rect("Title", step, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 120f), new Vector2(0f, -110f)), texts.Crown.Title, 84f, Color.White, shadow: true));
                Bubble(step, words, pirate, -330f, themedWords: true);
                continue;
            }

            // Later steps lie over the panel: a light shade takes the taps so only the step's button answers.
            ShellArt.Image(ShellArt.Stretched("Shade", step), null, new Color(0.06f, 0.03f, 0.2f, 0.25f), raycast: true);
            // Step 2's words are written when step 1 is left: how long the cycle has to run.
            var text = Bubble(step, words, pirate, -690f, themedWords: i != 2);
            // Keeps the label of step 2 for the controller to write the remaining time into. The
            // same step was built with themedWords false, because a themed text on it would hold
            // fixed words for a label that changes; its button is still themed.
            if (i == 2) timer = text;
        }

        var tutorial = rt.GameObject.AddComponent<LeaderboardTutorialController>();
        tutorial.steps = steps;
        tutorial.timerInfoText = timer;
        rt.GameObject.SetActive(false);
        return tutorial;
    }

    // A white speech panel low on the screen: the step's words and its button.
    private static Text Bubble(RectTransform step, LeaderboardStepText words, LeaderboardStepText? pirate, float y, bool themedWords)
    {
        // Returns the words' label so that Tutorial can keep hold of it; the button is left to be
        // found through the step.
        var panel = ShellArt.Centered("Bubble", step, 900f, 380f, 0f, y);
        ShellArt.Panel(panel);
        // Fills the upper 60 percent of the panel less a margin: 380 * 0.6 - 30 = 198 high and 900
        // - 80 = 820 wide. The lower 40 percent is left for the button.
        var text = ShellArt.Label(ShellArt.Rect("Text", panel, new Vector2(0f, 0.4f), Vector2.One, new Vector2(-80f, -30f), new Vector2(0f, -10f)), words.Text, 44f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var button = ShellArt.Button(ShellArt.Rect("Button", panel, Bottom, Bottom, new Vector2(380f, 130f), new Vector2(0f, 80f)), ShellArt.Green, words.Button, 54f);
        if (pirate is not null)
        {
            if (themedWords) ThemedText(text, pirate.Text);
            // The caption is a child made by ShellArt.Button, so it has to be searched for; a
            // button without a text is simply not themed.
            if (button.GetComponentInChildren<Text>() is { } caption) ThemedText(caption, pirate.Button);
        }

        return text;
    }

    /// <summary>
    /// Builds the rules popup as three blocks from top to bottom, joined by arrows: complete
    /// levels, climb the board, win the prize. Each block has a caption taken from Rules by its
    /// index, and scoreIcon names the picture of what is collected.
    /// </summary>
    private static LeaderboardInfoController Info(RectTransform root, Texts texts, string scoreIcon)
    {
        var rt = ShellArt.Stretched("Info", root);
        var dimRt = ShellArt.Stretched("Dim", rt);
        ShellArt.Image(dimRt, null, DimColor, raycast: true);
        // The group is on the dim alone, not on the popup, so the background can fade separately
        // from the popup.
        var dim = dimRt.GameObject.AddComponent<CanvasGroup>();
        var popup = ShellArt.Centered("Popup", rt, 900f, 1260f);
        ShellArt.Panel(popup);
        var title = ShopArt.Ribbon(popup, texts.Crown.RulesTitle, ShellArt.Purple, 620f);
        if (texts.Pirate is { } pirate) ThemedText(title, pirate.RulesTitle);

        var levels = ShellArt.Centered("Complete Levels", popup, 760f, 200f, 0f, 390f);
        ShellArt.Image(ShellArt.Centered("Level", levels, 300f, 110f, -170f, 0f), "button", ShellArt.Green, ImageType.Sliced);
        ShellArt.Label(ShellArt.Centered("Level Text", levels, 300f, 110f, -170f, 6f), "Level", 48f, Color.White, shadow: true);
        ShellArt.Image(ShellArt.Centered("Score", levels, 120f, 120f, 110f, 0f), LiveOpsIcons.Get(scoreIcon), Color.White);
        Caption(levels, texts, 0);

        var arrow1 = Arrow(popup, 240f);
        var board = ShellArt.Centered("Leaderboard", popup, 760f, 260f, 0f, 70f);
        var rows = new RectTransform[3];
        for (var i = 0; i < rows.Length; i++)
        {
            // The rows rest at 80, 6 and -68, which leaves 10 between bars 64 high. Index 2, the
            // lowest, is the player's; ClimbController relies on that order.
            rows[i] = ShellArt.Centered("Row " + (i + 1), board, 420f, 64f, -120f, 80f - i * 74f);
            ShellArt.Image(rows[i], "bar", i == 2 ? PlayerCard : BotCard, ImageType.Sliced);
        }

        var name = ShellArt.Label(ShellArt.Stretched("Name", rows[2]), ProfileNameDefault, 34f, ShellArt.Ink);
        // Moved further right than the other captions: its left edge falls at 130, clear of the
        // bars, which end at 90. The default x would start it at 10, on top of them.
        Caption(board, texts, 1, 230f);
        var boardAnimator = board.GameObject.AddComponent<Animator>();
        // The animation works on these row objects directly, so it has to be made after they are
        // placed.
        boardAnimator.Controller = ClimbController(rows);

        var arrow2 = Arrow(popup, -110f);
        var prize = ShellArt.Centered("Prize", popup, 760f, 220f, 0f, -250f);
        var chest = ShellArt.Centered("Chest", prize, 180f, 180f, -170f, 0f);
        ShellArt.Image(chest, LeaderboardIcons.Get(LeaderboardIcons.ChestGold), Color.White);
        Caption(prize, texts, 2);
        var prizeAnimator = prize.GameObject.AddComponent<Animator>();
        prizeAnimator.Controller = WobbleController(chest);

        var tap = ShellArt.Rect("Tap To Continue", popup, Bottom, Bottom, new Vector2(560f, 130f), new Vector2(0f, 100f));
        var tapButton = ShellArt.Button(tap, ShellArt.Green, "Tap to continue", 48f);
        var tapWiggle = tap.GameObject.AddComponent<TweenController>();
        tapWiggle.Type = SequenceType.Scaling;
        tapWiggle.Strength = 4.2f;

        var info = rt.GameObject.AddComponent<LeaderboardInfoController>();
        info.dim = dim;
        info.popup = popup;
        info.completeLevels = levels;
        info.arrow1Tween = arrow1;
        info.arrow2Tween = arrow2;
        info.tapToContinueTween = tapWiggle;
        info.tapToContinueButton = tapButton;
        info.leaderboardAnimator = boardAnimator;
        info.rewardAnimator = prizeAnimator;
        info.playerName = name;
        rt.GameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// Shown on the player's bar in the rules until the controller, which receives the label as
    /// playerName, writes something else.
    /// </summary>
    private const string ProfileNameDefault = "You";

    // Three reward cells side by side, centred at height y from the anchor: a picture with its amount under it.
    private static LeaderboardRewardEntry[] RewardEntries(RectTransform parent, Vector2 anchor, float y, float spacing, float iconSize, float textSize)
    {
        var entries = new LeaderboardRewardEntry[3];
        // Picture height plus two text heights. With a 110 icon and 44 text that is 198: the icon
        // sits flush with the top, the amount, 57.2 high, flush with the bottom, and 30.8 stays
        // free between them.
        var cellHeight = iconSize + textSize * 2f;
        for (var i = 0; i < entries.Length; i++)
        {
            // Offsets are -spacing, 0 and +spacing, so the middle cell sits on the anchor. Each
            // cell is 20 narrower than the spacing, which is the gap between neighbours.
            var cell = ShellArt.Rect("Entry " + (i + 1), parent, anchor, anchor, new Vector2(spacing - 20f, cellHeight), new Vector2((i - 1) * spacing, y));
            var entry = cell.GameObject.AddComponent<LeaderboardRewardEntry>();
            // The coin is just the picture the cell is built with, and the amount starts empty;
            // the entry keeps both so they can be filled in later.
            entry.icon = ShellArt.Image(ShellArt.Centered("Icon", cell, iconSize, iconSize, 0f, cellHeight / 2f - iconSize / 2f), SpriteLibrary.Current.Get("coin"), Color.White);
            entry.amount = ShellArt.Label(ShellArt.Centered("Amount", cell, spacing - 20f, textSize * 1.3f, 0f, -cellHeight / 2f + textSize * 0.65f), string.Empty, textSize, ShellArt.Ink);
            entries[i] = entry;
        }

        return entries;
    }

    private static void Caption(RectTransform block, Texts texts, int index, float x = 110f)
    {
        // An index past the end of Rules gives an empty caption, so short content does not break
        // the popup. Text is 380 wide and centred 90 to the right of x.
        var label = ShellArt.Label(ShellArt.Rect("Caption", block, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(380f, 160f), new Vector2(x + 90f, 0f)), index < texts.Crown.Rules.Length ? texts.Crown.Rules[index] : string.Empty, 40f, ShellArt.Ink, TextAnchor.MiddleLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // The pirate list has its own length check, as it may hold fewer rules than the crown one;
        // a missing rule leaves the crown wording in place.
        if (texts.Pirate is { } pirate && index < pirate.Rules.Length) ThemedText(label, pirate.Rules[index]);
    }

    private static TweenController Arrow(RectTransform popup, float y)
    {
        var arrow = ShellArt.Centered("Arrow", popup, 90f, 90f, -170f, y);
        // The sprite points right, and a quarter turn clockwise about the Z axis makes it point
        // down to the next block.
        ShellArt.Image(arrow, SpriteLibrary.Current.Get("arrow_right"), ShellArt.Orange).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var wiggle = arrow.GameObject.AddComponent<TweenController>();
        wiggle.Type = SequenceType.Bubble;
        wiggle.Strength = 4.6f;
        return wiggle;
    }

    // The rules' little leaderboard: the player's row climbs from last to first.
    private static AnimatorController ClimbController(RectTransform[] rows)
    {
        var controller = new AnimatorController("Leaderboard Rules");
        // ToArray reads the heights now, before anything moves. A lazy query would read them again
        // during the animation and the targets would drift.
        var rest = rows.Select(row => row.AnchoredPosition.Y).ToArray();
        controller.AddState(LeaderboardInfoController.AnimateState, 1.4f).Pose = (_, t, _) =>
        {
            var climb = Ease(t);
            // Each pose is worked out from the resting heights, not from the last frame, so
            // replaying starts clean. With rests of 80, 6 and -68, the halfway pose puts the
            // player at 6 and the others at 43 and -31; at the end the player is at 80 and the
            // others have each dropped one place.
            rows[2].SetAnchoredPosY(rest[2] + (rest[0] - rest[2]) * climb);
            rows[0].SetAnchoredPosY(rest[0] + (rest[1] - rest[0]) * climb);
            rows[1].SetAnchoredPosY(rest[1] + (rest[2] - rest[1]) * climb);
        };
        return controller;
    }

    // The rules' prize: the chest hops and tilts, then settles.
    private static AnimatorController WobbleController(RectTransform chest)
    {
        var controller = new AnimatorController("Prize Rules");
        var rest = chest.AnchoredPosition;
        controller.AddState(LeaderboardInfoController.AnimateState, 1.2f).Pose = (_, t, _) =>
        {
            // Three half waves under a fading factor. At t = 1/6 hop is 0.83, lifting the chest 33
            // and tilting it 0.21 radians; at t = 1/2 it is -0.5, a lift of 20 with the tilt
            // reversed. At t = 1 the factor is 0, so the chest ends exactly at rest.
            var hop = MathF.Sin(t * MathF.PI * 3f) * (1f - t);
            // The absolute value keeps every hop upwards, while the tilt below uses the signed
            // value and so swings to both sides.
            chest.AnchoredPosition = rest + new Vector2(0f, 40f * MathF.Abs(hop));
            chest.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f * hop);
        };
        return controller;
    }

    /// <summary>
    /// Smooth step: slow at both ends, with 0, 0.25, 0.5 and 1 giving 0, 0.16, 0.5 and 1. It does
    /// not clamp, so t has to stay within 0 to 1.
    /// </summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Attaches the theme component to the image's own object. The offset and scale apply to the
    /// pirate look, and the defaults mean no move and no resize.
    /// </summary>
    private static void Themed(Image image, MidGameThemeSlot slot, Vector2 pirateOffset = default, float pirateScale = 1f)
    {
        var themed = image.GameObject.AddComponent<MidGameThemedImage>();
        themed.image = image;
        themed.slot = slot;
        themed.pirateOffset = pirateOffset;
        themed.pirateScale = pirateScale;
    }

    /// <summary>
    /// Takes only the pirate words; the crown words are the ones the label was built with, so
    /// create the label with its normal text before calling this.
    /// </summary>
    private static void ThemedText(Text text, string pirateText)
    {
        var themed = text.GameObject.AddComponent<MidGameThemedText>();
        themed.text = text;
        themed.pirateText = pirateText;
    }

    /// <summary>The words of a leaderboard's two looks (the league has one).</summary>
    private sealed record Texts(LeaderboardTexts Crown, LeaderboardTexts? Pirate)
    {
        /// <summary>
        /// Does nothing for a leaderboard with one look, so callers can pass every title label
        /// through here without checking.
        /// </summary>
        public void Title(Text label)
        {
            if (Pirate is not null) ThemedText(label, Pirate.Title);
        }
    }
}
