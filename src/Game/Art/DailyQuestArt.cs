/*
 * Builds the daily quest screen in code as a tree of rects, images and labels, and hands its parts
 * to a DailyQuestCanvasController through that controller's fields. Build runs first and calls
 * SideButton, Weekly and Tutorial in turn; quest rows and preview labels are passed on as factory
 * methods, to be made later under a given parent. Popup, badge, previews, floating labels and hint
 * are all created up front but start at zero alpha or zero scale. The helpers share the controller
 * as their meeting point, so their order matters: Tutorial reads the button rect that SideButton
 * stored.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.DailyQuest;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The daily quests as the player sees them: a round side button with a quest scroll, the time left and a badge
/// counting finished quests; a popup with the weekly star bar and its three chests, and one row per quest (its
/// icon and text, its bar, its chest whose preview opens on a tap); the labels floating up from a paid chest; and
/// the first-time overlay that points at the button. Without usable content only the controller is made.
/// </summary>
public static class DailyQuestArt
{
    public const string TemplateName = nameof(DailyQuestCanvasController);

    public const string Scroll = "dailyquest_scroll";

    /// <summary>
    /// Used both for the size of a row and for the height of the list that holds the rows, so the
    /// two stay in step when it changes.
    /// </summary>
    private const float RowHeight = 250f;

    /// <summary>
    /// Pairs the list of sprite names with the method that paints a given name. A name added to the
    /// list needs its own case in the lambda, or painting it throws.
    /// </summary>
    private static readonly PaintedSprites Sprites = new([Scroll], static name => name == Scroll ? PaintScroll() : throw new ArgumentOutOfRangeException(nameof(name), name, "No daily quest sprite of that name."));

    private static readonly Color Panel = Color.FromBytes(60, 44, 150);
    private static readonly Color Row = Color.FromBytes(246, 242, 255);
    private static readonly Color Gold = Color.FromBytes(255, 200, 40);
    /// <summary>
    /// Top centre of the parent, used as both anchors; y offsets measured from it are therefore
    /// negative going down. Where it is passed a third time, the rect also hangs from its own top
    /// edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static void RegisterIn(SpriteLibrary library) => Sprites.RegisterIn(library);

    /// <summary>
    /// Returns the root object with the controller on it. The controller is added before the
    /// content check, so a caller finds the component on the root in either case.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // Five below the popup order, which leaves this canvas under those that use PopupOrder
        // itself.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 5);
        var holder = ShellArt.Stretched("Daily Quests", root);
        var content = LiveOpsContent.Load<DailyQuestSo>(DailyQuestSo.FileName);
        var controller = root.GameObject.AddComponent<DailyQuestCanvasController>();
        // Leaves before any field is filled: dailyQuestSo and the widget references keep their
        // defaults, so code that uses the controller has to allow for that.
        if (content is null) return root.GameObject;
        controller.dailyQuestSo = content;

        SideButton(holder, controller, out var buttonTimer);
        var popup = ShellArt.Stretched("Popup", holder);
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        // Zero alpha hides the dim and the panel together, and turning raycasts off matters just
        // as much: the invisible full-screen dim would otherwise swallow taps meant for what lies
        // under it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        controller.canvasGroup = group;
        // Takes raycasts across the whole screen while the popup is open, so a tap beside the
        // panel closes it and does not reach what is behind.
        var dim = ShellArt.Image(ShellArt.Stretched("Dim", popup), (string?)null, new Color(0.04f, 0.02f, 0.14f, 0.72f), raycast: true);
        var dimButton = dim.GameObject.AddComponent<Button>();
        dimButton.AnimatePress = false;
        dimButton.OnClick.AddListener(controller.ClosePopup);

        var panel = ShellArt.Centered("Panel", popup, 1000f, 1420f, 0f, -20f);
        // The panel takes raycasts too; without that, a tap on its empty parts would fall through
        // to the dim and close the popup.
        ShellArt.Image(panel, "panel", Panel, ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.4f);
        ShopArt.Ribbon(panel, "DAILY QUESTS", ShellArt.Blue, 600f);
        ShellArt.CloseButton(panel).OnClick.AddListener(controller.ClosePopup);
        var pill = ShellArt.Rect("Timer", panel, Top, Top, new Vector2(420f, 70f), new Vector2(0f, -150f));
        ShellArt.Image(pill, "bar", new Color(0.1f, 0.05f, 0.28f, 0.9f), ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Caption", pill, Vector2.Zero, new Vector2(0.45f, 1f), Vector2.Zero, new Vector2(20f, 0f)), "Ends in", 34f, ShellArt.Track);
        var popupTimer = ShellArt.Label(ShellArt.Rect("Time", pill, new Vector2(0.45f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), string.Empty, 38f, Color.White);

        Weekly(panel, controller, content);
        // Room for three rows: 3 * 250 + 40 = 790, against 750 of rows plus two gaps of 18, which
        // is 786. The list starts 30 below the weekly box (230 + 330 = 560) and ends at 590 + 790
        // = 1380, inside the panel's 1420. Changing the row height or the gap means checking these
        // sums again.
        var rows = ShellArt.Rect("Quests", panel, Top, Top, new Vector2(940f, 3f * RowHeight + 40f), new Vector2(0f, -590f), Top);
        ShellArt.Stack<VerticalLayoutGroup>(rows, 18f, TextAnchor.UpperCenter);
        controller.dailyQuestMemberParent = rows;
        // A factory in place of a prefab: each call builds a fresh row under the given parent. The
        // lambda keeps hold of the content because the row's chest needs it to count its reward
        // slots.
        controller.dailyQuestMemberPrefab = parent => QuestRow(parent, content);
        // The side button and the popup show the same remaining time, so both labels go into one
        // array. This is why SideButton hands its label back.
        controller.dailyQuestEndDurationTexts = [buttonTimer, popupTimer];
        // Has to follow SideButton, which sets the offerButtonRect read here. The hint goes under
        // the root and not the holder, after it, so it is a sibling that covers both button and
        // popup.
        Tutorial(root, controller);
        return root.GameObject;
    }

    /// <summary>
    /// Fills the controller's button, rect and badge fields; the timer label comes back as an out
    /// value because it is joined with the popup's label later.
    /// </summary>
    private static void SideButton(RectTransform holder, DailyQuestCanvasController controller, out Text timer)
    {
        var rt = ShellArt.Rect("Side Button", holder, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(180f, 210f), new Vector2(115f, -460f));
        var back = ShellArt.Image(ShellArt.Centered("Back", rt, 170f, 170f, 0f, 20f), "circle", ShellArt.Blue);
        // The disc receives the tap for the Button added to the parent rect below, and is also
        // that button's target graphic.
        back.RaycastTarget = true;
        ShellArt.Image(ShellArt.Centered("Rim", rt, 170f, 170f, 0f, 20f), SpriteLibrary.Current.Get("ring"), Color.White);
        ShellArt.Image(ShellArt.Centered("Icon", rt, 124f, 124f, 0f, 24f), Sprites.Get(Scroll), Color.White);
        var pill = ShellArt.Rect("Timer", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(180f, 54f), new Vector2(0f, 22f));
        ShellArt.Image(pill, "bar", ShellArt.PillBack, ImageType.Sliced);
        timer = ShellArt.Label(ShellArt.Stretched("Text", pill), string.Empty, 32f, Color.White, shadow: true);
        var badge = ShellArt.Centered("Badge", rt, 60f, 60f, 58f, 84f);
        ShellArt.Image(badge, "circle", ShellArt.Red);
        controller.notificationText = ShellArt.Label(ShellArt.Stretched("Count", badge), "1", 38f, Color.White);
        // Hidden by scale while the object stays active, so the "1" above is not seen until
        // something scales the badge up.
        badge.LocalScale = Vector3.Zero;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        controller.offerButton = button;
        controller.offerButtonRect = rt;
        controller.dailyQuestButton = rt.GameObject;
        controller.notification = badge;
    }

    // The week's stars: a bar with a star at its start and a chest at each weekly target along it.
    private static void Weekly(RectTransform panel, DailyQuestCanvasController controller, DailyQuestSo content)
    {
        var weekly = ShellArt.Rect("Weekly", panel, Top, Top, new Vector2(940f, 330f), new Vector2(0f, -230f), Top);
        ShellArt.Image(weekly, "panel", new Color(1f, 1f, 1f, 0.1f), ImageType.Sliced);
        ShellArt.Label(ShellArt.Rect("Title", weekly, Top, Top, new Vector2(900f, 60f), new Vector2(0f, -45f)), "WEEKLY STARS", 44f, Gold, shadow: true);
        // The bar is 740 wide and centred at x = 30, so it runs from -340 to 400 across the weekly
        // box. The chest positions below repeat the -340 and the 740, and must change with it.
        var bar = ShellArt.Rect("Bar", weekly, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(740f, 56f), new Vector2(30f, 70f));
        ShellArt.Image(bar, "bar", new Color(0.08f, 0.04f, 0.22f, 0.7f), ImageType.Sliced);
        // Stretched to the bar with a size of -10, which leaves a rim of 5 on every side around
        // the fill.
        var area = ShellArt.Rect("Fill Area", bar, Vector2.Zero, Vector2.One, new Vector2(-10f, -10f), Vector2.Zero);
        var fill = ShellArt.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ShellArt.Image(fill, "bar", Gold, ImageType.Sliced);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider is used as a progress display, so the player cannot drag it.
        slider.Interactable = false;
        controller.weeklySlider = slider;
        controller.weeklySliderText = ShellArt.Label(ShellArt.Stretched("Text", bar), string.Empty, 36f, Color.White, shadow: true);
        var star = ShellArt.Rect("Star", weekly, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(110f, 110f), new Vector2(-370f, 70f));
        ShellArt.Image(star, SpriteLibrary.Current.Get("star"), Color.White);
        controller.weeklyStarTarget = star;

        // At least 1, so a total of zero cannot turn the chest positions into NaN.
        var total = Math.Max(1, content.TotalWeeklyTarget);
        // Targets are added up as the loop goes: an entry's target is the number of stars beyond
        // the previous chest, not a count from the start of the week.
        var sum = 0;
        var chests = new[] { (WinStreakArt.ChestWoodClosed, WinStreakArt.ChestWoodOpen), (WinStreakArt.ChestSilverClosed, WinStreakArt.ChestSilverOpen), (WinStreakArt.ChestGoldClosed, WinStreakArt.ChestGoldOpen) };
        for (var i = 0; i < content.dailyQuestWeeklyData.Count; i++)
        {
            sum += content.dailyQuestWeeklyData[i].target;
            // Maps the running sum onto the bar, then shifts 40 left so the last chest stays
            // inside the box. With targets 10, 20 and 30 and a total of 60, x is about -257, then
            // -10, then 360. The float 740f comes first on purpose: sum / total alone would be an
            // integer division and give 0 until the end.
            var x = -340f + 740f * sum / total - 40f;
            // Wood, silver, gold by position; a fourth or later entry reuses gold instead of
            // running past the array.
            var look = chests[Math.Min(i, chests.Length - 1)];
            var chest = Chest(weekly, new Vector2(x, 10f), 120f, look.Item1, look.Item2, content);
            // Added in content order, so weeklyChests[i] belongs to dailyQuestWeeklyData[i].
            controller.weeklyChests.Add(chest);
        }
    }

    /// <summary>
    /// Makes an empty row: the texts are blank and the star icon is a filler until the row is given
    /// its quest. The component returned holds the references needed to fill it.
    /// </summary>
    private static DailyQuestMemberController QuestRow(RectTransform parent, DailyQuestSo so)
    {
        var rt = RectTransform.Create("Quest", parent);
        rt.SizeDelta = new Vector2(940f, RowHeight);
        ShellArt.Image(rt, "panel", Row, ImageType.Sliced);
        var row = rt.GameObject.AddComponent<DailyQuestMemberController>();
        var iconBack = ShellArt.Rect("Icon Back", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(100f, 0f));
        ShellArt.Image(iconBack, "circle", Color.FromBytes(226, 218, 252));
        row.icon = ShellArt.Image(ShellArt.Centered("Icon", iconBack, 110f, 110f), SpriteLibrary.Current.Get("star"), Color.White);
        var info = ShellArt.Label(ShellArt.Rect("Info", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(500f, 70f), new Vector2(440f, 40f)), string.Empty, 42f, ShellArt.Ink, TextAnchor.MiddleLeft);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Longer quest texts wrap and shrink from 42 down to 28 to stay in the 500 by 70 box above
        // the bar.
        info.ResizeTextForBestFit = true;
        info.ResizeTextMinSize = 28f;
        info.ResizeTextMaxSize = 42f;
        row.info = info;
        var bar = ShellArt.Rect("Bar", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(500f, 56f), new Vector2(440f, -40f));
        ShellArt.Image(bar, "bar", ShellArt.Track, ImageType.Sliced);
        var area = ShellArt.Rect("Fill Area", bar, Vector2.Zero, Vector2.One, new Vector2(-10f, -10f), Vector2.Zero);
        var fill = ShellArt.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ShellArt.Image(fill, "bar", ShellArt.Green, ImageType.Sliced);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        row.slider = slider;
        row.sliderText = ShellArt.Label(ShellArt.Stretched("Text", bar), string.Empty, 34f, Color.White, shadow: true);
        // Measured from the row's centre: the chest covers x from 290 to 430, between the end of
        // the bar at 220 and the row's edge at 470.
        row.chest = Chest(rt, new Vector2(360f, 10f), 140f, WinStreakArt.ChestSilverClosed, WinStreakArt.ChestSilverOpen, so);
        return row;
    }

    // A chest button with its preview bubble above and its floating labels (one per reward slot of the largest chest).
    private static DailyQuestChest Chest(RectTransform parent, Vector2 position, float size, string closed, string open, DailyQuestSo content)
    {
        var rt = ShellArt.Centered("Chest", parent, size, size, position.X, position.Y);
        var chest = rt.GameObject.AddComponent<DailyQuestChest>();
        var image = ShellArt.Image(ShellArt.Stretched("Picture", rt), WinStreakArt.Get(closed), Color.White);
        image.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // White as the disabled tint leaves the picture's colours as they are, so a chest that
        // cannot be tapped is not greyed out.
        button.DisabledColor = Color.White;
        chest.chestButton = button;
        chest.chestImage = image;
        chest.closedSprite = WinStreakArt.Get(closed);
        chest.openSprite = WinStreakArt.Get(open);
        chest.starIcon = SpriteLibrary.Current.Get("star");

        var area = ShellArt.Rect("Preview", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(380f, 150f), new Vector2(-60f, 80f));
        ShellArt.Panel(area);
        ShellArt.Stack<HorizontalLayoutGroup>(area, 8f);
        // The preview bubble is laid out but invisible at zero scale until the chest opens it.
        area.LocalScale = Vector3.Zero;
        chest.rewardArea = area;
        // Passed as a method, so preview labels can be made per reward under the bubble and not
        // ahead of time like the floating ones.
        chest.rewardTemplate = RewardLabel;

        // The largest reward count over both the daily and the weekly lists, so a chest has enough
        // labels whichever reward set it is given. With counts 1 and 2 for quests and 1 and 3 for
        // weekly chests, it is 3. Max throws on an empty sequence, hence the default of 1 when
        // both lists are empty.
        var slots = content.dailyQuestRewardsData.Select(r => r.singleRewards.Count).Concat(content.dailyQuestWeeklyData.Select(w => w.singleRewards.Count)).DefaultIfEmpty(1).Max();
        for (var i = 0; i < slots; i++)
        {
            // Spreads the labels 110 apart and centred on the chest: three slots sit at -110, 0
            // and 110, two at -55 and 55. The 2f keeps the half step.
            var label = ShellArt.Centered("Float " + i, rt, 10f, 10f, (i - (slots - 1) / 2f) * 110f, 40f);
            var labelGroup = label.GameObject.AddComponent<CanvasGroup>();
            labelGroup.Alpha = 0f;
            // The labels lie over the chest, so they must let taps through to its button.
            labelGroup.BlocksRaycasts = false;
            var icon = ShellArt.Image(ShellArt.Centered("Icon", label, 90f, 90f), SpriteLibrary.Current.Get("coin"), Color.White);
            icon.Transform.LocalScale = Vector3.Zero;
            // The amount is a child of the icon, so it grows and shrinks with the icon's scale,
            // which starts at zero.
            var text = ShellArt.Label(ShellArt.Rect("Info", icon.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 54f), new Vector2(0f, -22f)), string.Empty, 44f, Color.White, shadow: true);
            text.GameObject.AddComponent<Outline>().EffectColor = PaintedSprites.OutlineColor;
            var particle = label.GameObject.AddComponent<DailyQuestRewardParticle>();
            particle.icon = icon;
            particle.info = text;
            particle.canvasGroup = labelGroup;
            chest.rewardParticles.Add(particle);
        }

        return chest;
    }

    private static DailyQuestReward RewardLabel(RectTransform parent)
    {
        var rt = RectTransform.Create("Reward", parent);
        // Three labels of 110 with two gaps of 8 take 346 of the bubble's 380; a wider label or a
        // fourth one needs a wider bubble.
        rt.SizeDelta = new Vector2(110f, 130f);
        var reward = rt.GameObject.AddComponent<DailyQuestReward>();
        reward.icon = ShellArt.Image(ShellArt.Rect("Icon", rt, Top, Top, new Vector2(80f, 80f), new Vector2(0f, -45f)), SpriteLibrary.Current.Get("coin"), Color.White);
        reward.amount = ShellArt.Label(ShellArt.Rect("Amount", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(130f, 44f), new Vector2(0f, 24f)), string.Empty, 34f, ShellArt.Ink);
        return reward;
    }

    // The first time: the screen dims, an arrow and a bubble point at the button, and a tap on it opens the quests.
    private static void Tutorial(RectTransform root, DailyQuestCanvasController controller)
    {
        var overlay = ShellArt.Stretched("Daily Quest Hint", root);
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // With raycasts off, the hidden hint does not block the screen; once they are on, its dim
        // catches taps outside the opening.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        ShellArt.Image(ShellArt.Stretched("Dim", overlay), (string?)null, new Color(0.04f, 0.02f, 0.14f, 0.6f), raycast: true);
        // Repeats the anchors, size and position of the side button, so the ring, arrow and bubble
        // are placed relative to it. Keep the two in step.
        var anchor = ShellArt.Rect("At Button", overlay, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(180f, 210f), new Vector2(115f, -460f));
        var opening = ShellArt.Image(ShellArt.Centered("Opening", anchor, 180f, 180f, 0f, 20f), SpriteLibrary.Current.Get("ring"), Color.White);
        opening.RaycastTarget = true;
        var tap = anchor.GameObject.AddComponent<Button>();
        tap.TargetGraphic = opening;
        // The dim covers the real button, so this copy on top receives the tap and has to open the
        // popup itself.
        tap.OnClick.AddListener(() => controller.OpenPopup(forceToOpen: true));
        // Ring, arrow and bubble stand in a line from the button: the ring ends at x = 90, the
        // arrow covers 105 to 195 and the bubble begins at 220.
        var arrow = ShellArt.Image(ShellArt.Centered("Arrow", anchor, 90f, 90f, 150f, 20f), SpriteLibrary.Current.Get("arrow_left"), Color.White);
        var nudge = arrow.GameObject.AddComponent<TweenController>();
        nudge.Type = SequenceType.Scaling;
        nudge.Strength = 6f;
        nudge.TweenInterval = 0.6f;
        var bubble = ShellArt.Centered("Bubble", anchor, 560f, 200f, 500f, 20f);
        ShellArt.Panel(bubble);
        ShellArt.Label(ShellArt.Rect("Title", bubble, Top, Top, new Vector2(520f, 60f), new Vector2(0f, -50f)), "Daily quests!", 46f, ShellArt.Blue, shadow: true);
        var text = ShellArt.Label(ShellArt.Rect("Text", bubble, Vector2.Zero, Vector2.One, new Vector2(-40f, -80f), new Vector2(0f, -30f)), "Finish quests for chests\nand weekly stars.", 34f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var info = overlay.GameObject.AddComponent<DailyQuestInfoController>();
        info.buttonPreventCanvasGroup = group;
        // The target is the real button's rect and the follower is the copy made above, which ties
        // the hint to the button.
        info.target = controller.offerButtonRect;
        info.followers = [anchor];
    }

    // A rolled scroll of quests with three ticked lines.
    private static Sprite PaintScroll()
    {
        var p = new SpritePainter(128, 128);
        PaintedSprites.Outlined(p, q => SpritePainter.RoundedBox(q, new Vector2(64f, 64f), new Vector2(40f, 50f), 10f), p.VerticalGradient(Color.FromBytes(240, 220, 170), Color.FromBytes(255, 246, 214)));
        // The two rollers lie on the page's short edges: the page is centred at 64 with a half
        // height of 50, so its edges are at y = 114 and 14. They are painted after the page in
        // order to cover those edges.
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(22f, 114f), new Vector2(106f, 114f), 9f), Color.FromBytes(200, 150, 80));
        p.Fill(q => SpritePainter.Capsule(q, new Vector2(22f, 14f), new Vector2(106f, 14f), 9f), Color.FromBytes(200, 150, 80));
        for (var i = 0; i < 3; i++)
        {
            // Lines at y = 88, 64 and 40. Being declared inside the loop, y is a separate variable
            // for each pass, so the lambdas below capture their own line's height.
            var y = 88f - i * 24f;
            // The first two marks are green and the third is pale grey, so the list looks partly
            // done.
            p.Fill(q => SpritePainter.Circle(q, new Vector2(44f, y), 7f), i < 2 ? ShellArt.Green : Color.FromBytes(190, 180, 200));
            p.Fill(q => SpritePainter.Capsule(q, new Vector2(58f, y), new Vector2(90f, y), 4f), Color.FromBytes(150, 120, 100));
        }

        return PaintedSprites.Make(p, Scroll);
    }
}
