/*
 * Builds the Journey page's object tree and paints the sprites it uses. The build method creates
 * the controller and page, then adds the background, the clipped path view, the header and the
 * effects in that order, and stores on the controller the parts it works with. Stages are not
 * placed here: the controller gets methods that build a city, reward or end piece under a given
 * parent. Those pieces share the page's measures, so that the progress line of one stage meets the
 * node of the next. Sprites are looked up by name through one painted set.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.Journey;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The Journey page: a sky over rolling meadows behind a path that climbs from the first city at the bottom to a
/// cloud banner at the top. Beside the path's progress line each stage has its card: a city shows its floating
/// island (the home artwork in small), its name and unlock level, greyed and locked until reached, with a visit
/// button once it can be visited; a reward stage shows its level on a plate and its rewards, with a green check
/// once paid. Confetti and rising reward icons play over the path.
/// </summary>
public static class JourneyArt
{
    /// <summary>
    /// Taken from the controller's class name, so renaming that class also renames the root object.
    /// </summary>
    public const string TemplateName = nameof(MetaProgressionController);

    /// <summary>
    /// A stage's height is also the length of its progress line, which stretches with it, so these
    /// can change without touching the line.
    /// </summary>
    public const float CityHeight = 460f;
    public const float RewardHeight = 300f;
    public const float EndHeight = 360f;
    /// <summary>
    /// Cards are centred 60 right of the middle, so they span -300 to 420. The node's right edge is
    /// at -400 + 38 = -362, which leaves a gap of 62; a wider card eats into it.
    /// </summary>
    public const float CardWidth = 720f;

    /// <summary>The progress line's place across the page, from its middle.</summary>
    public const float LineX = -400f;

    /// <summary>How far below a stage's top its node sits, where its line ends.</summary>
    public const float NodeDepth = 110f;

    /// <summary>The path's view: how tall it is on the page and where in it the journey level stands.</summary>
    public const float ViewHeight = 1320f;
    public const float FocusHeight = 640f;

    public const string CityMeadow = "journey_city_meadow";
    public const string CityHarbor = "journey_city_harbor";
    public const string CityFrost = "journey_city_frost";
    public const string CityDunes = "journey_city_dunes";
    public const string CardSelected = "journey_card_selected";
    public const string Card = "journey_card";
    public const string PlateSelected = "journey_plate_selected";
    public const string Plate = "journey_plate";
    public const string Finish = "journey_finish";

    /// <summary>
    /// Pairs a city icon's name with the home scene it is painted from. A new city icon needs its
    /// constant, an entry here and a place in the sprite names below.
    /// </summary>
    private static readonly Dictionary<string, string> CityScenes = new(StringComparer.Ordinal)
    {
        [CityMeadow] = HomeArtworkArt.Meadow,
        [CityHarbor] = HomeArtworkArt.Harbor,
        [CityFrost] = HomeArtworkArt.Frost,
        [CityDunes] = HomeArtworkArt.Dunes,
    };

    private static readonly Color Line = Color.FromBytes(70, 52, 150);
    private static readonly Color LineFill = Color.FromBytes(255, 196, 40);
    private static readonly Color Gold = Color.FromBytes(255, 190, 40);
    private static readonly Color Lavender = Color.FromBytes(190, 178, 235);

    /// <summary>
    /// Must stay above the sprite set: static fields are initialised in textual order, and the set
    /// takes this list as an argument, so it would get null if the two were swapped.
    /// </summary>
    public static IReadOnlyCollection<string> SpriteNames { get; } = [CityMeadow, CityHarbor, CityFrost, CityDunes, CardSelected, Card, PlateSelected, Plate, Finish];

    /// <summary>
    /// City names are matched first through the scene table, the rest by constant. A name that is
    /// listed above but has no arm here ends in the exception when it is painted.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(SpriteNames, static name => name switch
    {
        _ when CityScenes.TryGetValue(name, out var scene) => HomeArtworkArt.Paint(scene, name),
        CardSelected => Framed(name, Gold, 14f),
        Card => Framed(name, Lavender, 8f),
        PlateSelected => Framed(name, Color.FromBytes(255, 150, 30), 10f, Color.FromBytes(255, 236, 170)),
        Plate => Framed(name, Lavender, 10f, Color.FromBytes(232, 228, 246)),
        Finish => PaintFinish(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No journey sprite of that name."),
    });

    /// <summary>Lets the sprite library hand out the city icons, cards, plates and finish line by name.</summary>
    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    public static Sprite Get(string name) => Sprites.Get(name);

    /// <summary>The controller with its page (moved into the home canvas's Journey page when it wakes).</summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        var controller = root.GameObject.AddComponent<MetaProgressionController>();
        var page = ShellArt.Stretched("Journey", root);
        controller.page = page;

        // Later siblings draw over earlier ones, so the order of these steps is the page's depth:
        // background, path, header, then effects on top.
        controller.backgroundScrollRect = Background(page);

        var view = ShellArt.Rect("Path", page, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, ViewHeight), new Vector2(0f, 240f), new Vector2(0.5f, 0f));
        view.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the bottom, so the path grows upwards from the first stage as
        // stages are added, and its foot stays in place.
        var content = ShellArt.Rect("Content", view, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1080f, ViewHeight), Vector2.Zero, new Vector2(0.5f, 0f));
        // Spacing has to stay at 0: a progress line is exactly as long as its stage, so any gap
        // between stages would leave it short of the node below.
        var layout = ShellArt.Stack<VerticalLayoutGroup>(content, 0f, TextAnchor.LowerCenter);
        // The lowest stage's line hangs 110 below that stage; the 140 of bottom padding keeps its
        // end inside the content.
        layout.Padding = new RectOffset(0f, 0f, 40f, 140f);
        // The height follows the stages plus 180 of padding. One city, two rewards and an end
        // piece give 460 + 600 + 360 + 180 = 1600, which is 280 more than the view, and that is
        // the distance the path can scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // The sky shows through the path's view, so a tap on the view is a tap on the background.
        ShellArt.Image(view, (string?)null, Color.Clear, raycast: true);
        controller.backgroundTapListener = view.GameObject.AddComponent<PointerPressEventListener>();
        controller.stagesScrollRect = scroll;
        controller.scrollTopLimit = ViewHeight;
        controller.scrollFocus = FocusHeight;
        // These are methods, not finished objects: a call builds a new piece under the parent it
        // is given. The two end pieces differ in their caption alone.
        controller.cityStagePrefab = CityView;
        controller.rewardStagePrefab = RewardView;
        controller.endStagePrefab = parent => EndPiece(parent, "More cities are on their way!");
        controller.yarrowLeagueStageEndPrefab = parent => EndPiece(parent, "The league awaits at the top!");

        ShopArt.Ribbon(ShellArt.Rect("Header", page, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(640f, 120f), new Vector2(0f, -300f)), "JOURNEY", ShellArt.Orange, 640f);

        var effects = ShellArt.Stretched("Effects", page);
        controller.confetti = LevelEndArt.Confetti(effects);
        // Six particles are made up front and start inactive, ready for the controller to fill and
        // show.
        for (var i = 0; i < 6; i++) controller.rewardParticles.Add(Particle(effects, i));
        return root.GameObject;
    }

    // A sky over green hills that scrolls more slowly than the path.
    private static ScrollRect Background(RectTransform page)
    {
        var viewport = ShellArt.Stretched("Background", page);
        viewport.GameObject.AddComponent<RectMask2D>();
        // As wide as the viewport and 3600 tall, standing on its bottom edge, so the hills are in
        // sight at the foot of the scroll and the clouds come into view further up.
        var sky = ShellArt.Rect("Content", viewport, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 3600f), Vector2.Zero, new Vector2(0.5f, 0f));
        ShellArt.Gradient(ShellArt.Stretched("Sky", sky), Color.FromBytes(150, 215, 255), Color.FromBytes(70, 120, 230), "journey-sky");
        // Listed from back to front, since a later hill draws over an earlier one. Heights come
        // from the width: 1300 wide gives 715 tall.
        foreach (var (x, y, w, color) in new[]
        {
            (-300f, 0f, 1300f, Color.FromBytes(120, 200, 90)), (380f, 60f, 1100f, Color.FromBytes(96, 182, 76)), (0f, -80f, 1600f, Color.FromBytes(84, 168, 70)),
        })
        {
            ShellArt.Image(ShellArt.Rect("Hill", sky, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(w, w * 0.55f), new Vector2(x, y)), "circle", color);
        }

        // The fixed seed gives the same sky on each build. A cloud draws two numbers, first its
        // scale and then its place across, so an added or removed draw shifts the clouds after it.
        var random = new Random(11);
        for (var i = 0; i < 9; i++)
        {
            var scale = 0.6f + (float)random.NextDouble() * 0.6f;
            // Scales run from 0.6 up to 1.2, so widths run from 252 to 504. The nine clouds stand
            // 330 apart, from 700 to 3340, which stays within the 3600 of sky.
            var cloud = ShellArt.Rect("Cloud", sky, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420f * scale, 210f * scale), new Vector2(-420f + (float)random.NextDouble() * 840f, 700f + (i * 330f)));
            ShellArt.Image(cloud, ShellIcons.Get(ShellIcons.Cloud), new Color(1f, 1f, 1f, 0.8f));
        }

        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = sky;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        return scroll;
    }

    /// <summary>
    /// Has neither line nor node, so the path's progress ends at the node of the stage beneath it.
    /// </summary>
    private static RectTransform EndPiece(RectTransform parent, string caption)
    {
        var rt = RectTransform.Create("End", parent);
        rt.SizeDelta = new Vector2(1080f, EndHeight);
        var banner = ShellArt.Centered("Banner", rt, 760f, 260f, 60f, 0f);
        ShellArt.Image(banner, ShellIcons.Get(ShellIcons.Cloud), Color.White);
        var text = ShellArt.Label(ShellArt.Centered("Caption", banner, 600f, 120f, 0f, -10f), caption, 40f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return rt;
    }

    // The progress line of one stage: from its node down to the node of the stage below, as tall as the stage.
    private static Slider LineOf(RectTransform stage)
    {
        // Anchored to the stage's bottom and top, then moved down by the node depth. For a reward
        // stage of 300 it runs from 190 above the stage's bottom to 110 below it, and 110 below is
        // where the next stage down has its node.
        var bar = ShellArt.Rect("Line", stage, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(34f, 0f), new Vector2(LineX, -NodeDepth));
        ShellArt.Image(bar, (string?)null, Line);
        var fill = ShellArt.Stretched("Fill", bar);
        ShellArt.Image(fill, (string?)null, LineFill);
        var slider = bar.GameObject.AddComponent<Slider>();
        // Progress fills from the lower stage's node up to this stage's own, in the direction the
        // path climbs.
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill;
        return slider;
    }

    /// <summary>
    /// Call it after the line is made: the line's top end lies at the node's centre, and the node
    /// hides it by being drawn later.
    /// </summary>
    private static void Node(RectTransform stage)
    {
        var node = ShellArt.Rect("Node", stage, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(76f, 76f), new Vector2(LineX, -NodeDepth));
        ShellArt.Image(node, "circle", Line);
        ShellArt.Image(ShellArt.Centered("Dot", node, 44f, 44f), "circle", Color.White);
    }

    /// <summary>
    /// Name and level start empty and the island shows the meadow as a placeholder; the references
    /// set at the end let the view replace them for its own city.
    /// </summary>
    private static MetaProgressionStageCity CityView(RectTransform parent)
    {
        var rt = RectTransform.Create("City", parent);
        rt.SizeDelta = new Vector2(1080f, CityHeight);
        var view = rt.GameObject.AddComponent<MetaProgressionStageCity>();
        view.slider = LineOf(rt);
        Node(rt);

        var card = ShellArt.Rect("Card", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(CardWidth, 400f), new Vector2(60f, -200f));
        var panel = ShellArt.Image(card, Get(Card), Color.White);
        panel.Type = ImageType.Sliced;
        panel.PreserveAspect = false;
        // The card takes the pointer hit itself, in front of the path view's clear image behind
        // it.
        panel.RaycastTarget = true;
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.3f);
        var island = ShellArt.Rect("Island", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(340f, 340f), new Vector2(190f, 6f));
        var image = ShellArt.Image(island, Get(CityMeadow), Color.White);
        island.GameObject.AddComponent<IdleFloat>().Offset = new Vector2(0f, 10f);
        var lockIcon = ShellArt.Centered("Lock", island, 130f, 130f, 0f, -10f);
        ShellArt.Image(lockIcon, SpriteLibrary.Current.Get("lock"), Color.White);
        var name = ShellArt.Label(ShellArt.Rect("Name", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(360f, 80f), new Vector2(170f, -90f)), string.Empty, 50f, ShellArt.Ink);
        var level = ShellArt.Label(ShellArt.Rect("Level", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(170f, -160f)), string.Empty, 38f, ShellArt.Muted);
        var visit = ShellArt.Button(ShellArt.Rect("Visit", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(280f, 100f), new Vector2(170f, 90f)), ShellArt.Green, "VISIT", 44f);
        // Sits on the same spot as the visit button and is drawn after it. With both active the
        // tag would cover most of the button, so show one at a time.
        var here = ShellArt.Rect("Here", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(280f, 80f), new Vector2(170f, 90f));
        ShellArt.Image(here, "bar", Gold, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", here), "YOU ARE HERE", 32f, Color.White, shadow: true);
        view.currentTag = here.GameObject;

        view.cityPanelImage = panel;
        view.cityImage = image;
        view.cityName = name;
        view.cityLevelInfo = level;
        view.lockIcon = lockIcon.GameObject;
        // The card is built with the deselected sprite, so a fresh view already has the look of a
        // stage that is not selected.
        view.selectedSprite = Get(CardSelected);
        view.deSelectedSprite = Get(Card);
        view.visitButton = visit.GameObject;
        view.allVisitButtons = [visit];
        view.selectedColor = Color.FromBytes(230, 120, 20);
        view.deselectColor = ShellArt.Ink;
        return view;
    }

    /// <summary>
    /// Lays out a plate with the level at the left, a panel for the rewards beside it, the check on
    /// the card's corner and a finish line across the stage's top. The reward row starts empty and
    /// is filled through the single reward method.
    /// </summary>
    private static MetaProgressionStageReward RewardView(RectTransform parent)
    {
        var rt = RectTransform.Create("Reward", parent);
        rt.SizeDelta = new Vector2(1080f, RewardHeight);
        var view = rt.GameObject.AddComponent<MetaProgressionStageReward>();
        view.slider = LineOf(rt);
        Node(rt);

        var card = ShellArt.Rect("Card", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(CardWidth, 220f), new Vector2(60f, -150f));
        var back = ShellArt.Image(card, Get(Card), Color.White);
        back.Type = ImageType.Sliced;
        back.PreserveAspect = false;
        back.RaycastTarget = true;
        card.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.3f);
        var plate = ShellArt.Rect("Plate", card, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(110f, 0f));
        var label = ShellArt.Image(plate, Get(Plate), Color.White);
        label.Type = ImageType.Sliced;
        label.PreserveAspect = false;
        ShellArt.Label(ShellArt.Rect("Caption", plate, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(160f, 40f), new Vector2(0f, -34f)), "LEVEL", 28f, ShellArt.Muted);
        var levelText = ShellArt.Label(ShellArt.Rect("Level", plate, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(160f, 90f), new Vector2(0f, 60f)), string.Empty, 64f, ShellArt.Ink);

        // Stretches with the card: 720 - 250 = 470 wide, and the shift of 95 puts it from 220 to
        // 690. That leaves 25 after the plate, which ends at 195, and a margin of 30 at the right.
        var rewardsBg = ShellArt.Rect("Rewards", card, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-250f, 180f), new Vector2(95f, 0f));
        var rewardsBack = ShellArt.Image(rewardsBg, Get(Plate), Color.White);
        rewardsBack.Type = ImageType.Sliced;
        rewardsBack.PreserveAspect = false;
        // Fades the panel and its rewards together. The check hangs on the card instead, so it
        // keeps its full strength when this group is dimmed.
        var group = rewardsBg.GameObject.AddComponent<CanvasGroup>();
        var row = ShellArt.Stretched("Row", rewardsBg);
        // Rewards are 130 wide with 18 between them, so three take 426 of the panel's 470, while
        // four would need 574 and run over its sides.
        ShellArt.Stack<HorizontalLayoutGroup>(row, 18f);

        var check = ShellArt.Rect("Collected", card, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(96f, 96f), new Vector2(-10f, -10f));
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Check", check, 64f, 64f), SpriteLibrary.Current.Get("check"), Color.White);
        var finish = ShellArt.Rect("Finish Line", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1000f, 40f), new Vector2(0f, -10f));
        // The sprite is 128 by 16 but the strip is 1000 by 40; keeping its aspect would shrink it
        // to 320 wide, so it is stretched.
        ShellArt.Image(finish, Get(Finish), Color.White).PreserveAspect = false;

        // Despite its name this is the plate's image, which pairs with the two plate sprites
        // below; the level's number is the separate text.
        view.label = label;
        view.rewardBgImage = rewardsBack;
        view.collectCheck = check.GameObject;
        view.finishLine = finish.GameObject;
        view.selectedSprite = Get(PlateSelected);
        view.deSelectedSprite = Get(Plate);
        view.levelText = levelText;
        view.rewardsBg = rewardsBg;
        view.rewardLayout = row;
        view.singleRewardPrefab = SingleReward;
        view.rewardsCanvasGroup = group;
        return view;
    }

    /// <summary>
    /// The icon has no sprite and the text is empty until the reward is filled in. Aspect is kept
    /// because reward icons need not be square.
    /// </summary>
    private static MetaProgressionSingleReward SingleReward(RectTransform parent)
    {
        var rt = RectTransform.Create("Single Reward", parent);
        rt.SizeDelta = new Vector2(130f, 150f);
        var icon = ShellArt.Image(ShellArt.Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2(0f, -55f)), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Rect("Info", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(160f, 46f), new Vector2(0f, 24f)), string.Empty, 36f, ShellArt.Ink);
        var reward = rt.GameObject.AddComponent<MetaProgressionSingleReward>();
        reward.rewardIcon = icon;
        reward.rewardInfo = info;
        return reward;
    }

    private static MetaProgressionRewardParticle Particle(RectTransform parent, int index)
    {
        var rt = ShellArt.Centered("Reward Particle " + (index + 1), parent, 140f, 170f);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 110f, 110f, 0f, 20f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = ShellArt.Label(ShellArt.Rect("Info", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 50f), new Vector2(0f, 14f)), string.Empty, 42f, Color.White, shadow: true);
        var particle = rt.GameObject.AddComponent<MetaProgressionRewardParticle>();
        particle.icon = icon;
        particle.info = info;
        particle.canvasGroup = group;
        // Switched off last, once its parts are in place, so that it stays unseen until it is
        // activated.
        rt.GameObject.SetActive(false);
        return particle;
    }

    /// <summary>
    /// Paints the frame colour as a full rounded box, then a smaller face over it. The inset is
    /// half the given width, so 14 leaves a visible edge of 7. The corner radius shrinks by the
    /// same amount, which keeps the edge equally thick round the corners. Without a face colour the
    /// middle is white.
    /// </summary>
    private static Sprite Framed(string name, Color frame, float width, Color? face = null)
    {
        var p = new SpritePainter(96, 96);
        var half = new Vector2(47f);
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center, half, 30f), frame);
        p.Fill(q => SpritePainter.RoundedBox(q, p.Center, half - new Vector2(width * 0.5f), 30f - (width * 0.5f)), face ?? Color.White);
        // The slice border must clear the rounded corners, which reach 1 + 30 = 31 in from the
        // edge. With 38 on both sides a strip of 20 is left in the middle to stretch.
        var b = 38f;
        return PaintedSprites.Make(p, name, new Vector4(b, b, b, b));
    }

    /// <summary>
    /// A checkerboard of 8 by 8 squares, sixteen across and two down. The column and row numbers
    /// are added and the parity picks the fill: (4, 4) gives 0 and is dark, (12, 4) gives 1 and is
    /// white. The two tests are opposites, so together they cover the whole strip without overlap.
    /// </summary>
    private static Sprite PaintFinish()
    {
        var p = new SpritePainter(128, 16);
        p.Fill(q => ((int)(q.X / 8f) + (int)(q.Y / 8f)) % 2 == 0 ? -1f : 1f, Color.FromBytes(40, 30, 60));
        p.Fill(q => ((int)(q.X / 8f) + (int)(q.Y / 8f)) % 2 == 1 ? -1f : 1f, Color.White);
        return PaintedSprites.Make(p, Finish);
    }
}
