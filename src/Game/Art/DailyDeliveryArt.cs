/*
 * Builds the daily delivery popup's object tree in code and wires its parts into the components
 * that run it. RegisterIn comes first, because Build refers to some of the painted sprites by
 * name. Build then lays out the panel, the day cards, the claim button, the peek bubble and the
 * reward labels, and assigns them to the controller in one block at the end. Reward cells are not
 * made here: each card and the bubble receive delegates that create a cell on demand. What should
 * appear later starts hidden, by zero alpha or zero scale.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.DailyDelivery;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The daily delivery as the player sees it: a popup that slides up over the home screen with a parcel on its
/// ribbon, six day cards pinned to a board (claimed days greyed with a check, today's card glowing orange, the
/// days to come pale), the wide golden card of the special delivery, the claim button, the chests' peek bubble
/// and the pool of reward labels that float up at a claim. Without usable content only the controller is made.
/// </summary>
public static class DailyDeliveryArt
{
    /// <summary>
    /// Follows the controller's class name through nameof, so renaming that class also renames the
    /// root object Build creates.
    /// </summary>
    public const string TemplateName = nameof(DailyDeliveryController);

    public const string DayPassed = "delivery_day_passed";
    public const string DayCurrent = "delivery_day_current";
    public const string DayNext = "delivery_day_next";
    public const string DaySpecial = "delivery_day_special";
    public const string PinCurrent = "delivery_pin_current";
    public const string PinPassed = "delivery_pin_passed";
    public const string Parcel = "delivery_parcel";

    public const int ParticlePoolSize = 8;

    /// <summary>
    /// Three cards and two gaps span 3 * 300 + 2 * 20 = 940 units, which leaves 30 on each side of
    /// the 1000 wide panel. The special card derives its width from the same constants.
    /// </summary>
    private const float CardWidth = 300f;
    private const float CardHeight = 380f;
    private const float CardGap = 20f;

    /// <summary>
    /// The name list and the switch must stay in step: a listed name without a case throws as soon
    /// as it is painted. The lambda is static, so a painter can depend only on the name and on
    /// static members.
    /// </summary>
    private static readonly PaintedSprites Sprites = new(
        [DayPassed, DayCurrent, DayNext, DaySpecial, PinCurrent, PinPassed, Parcel],
        static name => name switch
        {
            DayPassed => PaintedSprites.Card(name, Color.FromBytes(150, 140, 186), Color.FromBytes(184, 176, 214)),
            DayCurrent => PaintedSprites.Card(name, Color.FromBytes(255, 140, 30), Color.FromBytes(255, 200, 70)),
            DayNext => PaintedSprites.Card(name, Color.FromBytes(222, 216, 250), Color.FromBytes(255, 255, 255)),
            DaySpecial => PaintedSprites.Card(name, Color.FromBytes(236, 150, 20), Color.FromBytes(255, 226, 110)),
            PinCurrent => PaintPin(name, Color.FromBytes(235, 64, 64)),
            PinPassed => PaintPin(name, Color.FromBytes(76, 196, 64)),
            Parcel => PaintParcel(),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No daily delivery sprite of that name."),
        });

    private static readonly Color Board = Color.FromBytes(90, 52, 170);
    /// <summary>
    /// Used for the card titles and for the amounts in SingleCell, so it also colours the amounts
    /// shown in the peek bubble.
    /// </summary>
    private static readonly Color CardInk = Color.FromBytes(72, 44, 130);

    /// <summary>Lets the sprite library hand out the cards, pins and parcel by name (and the infinite-lives heart the days pay).</summary>
    public static void RegisterIn(SpriteLibrary library)
    {
        // Run this before Build: DayNext and DaySpecial are passed to ShellArt.Image by name
        // there, while the other painted sprites are fetched straight from Sprites.
        Sprites.RegisterIn(library);
        ShellIcons.RegisterIn(library, ShellIcons.HeartInfinite);
    }

    /// <summary>
    /// Returns the root object in both outcomes, so a caller has to look at the controller's fields
    /// to tell a full popup from a bare one.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // The popup gets its own canvas, three steps below the order ShellArt gives to popups.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 3);
        var content = LiveOpsContent.Load<DailyDeliverySO>(DailyDeliverySO.FileName);
        if (content is null)
        {
            // With no content the controller's popup, cards, button and labels all stay
            // unassigned, and no popup objects exist under the root.
            root.GameObject.AddComponent<DailyDeliveryController>();
            return root.GameObject;
        }

        var screen = ShellArt.Stretched("Daily Delivery Popup", root);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        // The popup starts invisible and lets taps through to whatever lies below. The group is
        // handed to the PopupController, and nothing in Build turns it visible.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var popupController = screen.GameObject.AddComponent<PopupController>();
        popupController.CanvasGroup = group;
        // The dim layer is a raycast target, so once the group blocks raycasts a tap beside the
        // panel ends here instead of reaching the home screen.
        ShellArt.Image(ShellArt.Stretched("Dim", screen), null, new Color(0.04f, 0.02f, 0.14f, 0.72f), raycast: true);

        var panel = ShellArt.Centered("Panel", screen, 1000f, 1660f, 0f, -20f);
        ShellArt.Image(panel, "panel", Board, ImageType.Sliced, raycast: true);
        panel.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.4f);
        ShopArt.Ribbon(panel, "DAILY DELIVERY", ShellArt.Orange, 640f);
        ShellArt.Image(ShellArt.Rect("Parcel", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(-360f, -10f)), Sprites.Get(Parcel), Color.White);
        var subtitle = ShellArt.Label(ShellArt.Rect("Subtitle", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(920f, 70f), new Vector2(0f, -170f)), "A new delivery waits every day!", 40f, Color.White, shadow: true);
        _ = subtitle;

        // Creation order sets sibling order, and later siblings draw over earlier ones. The peek
        // holder is therefore made right after the cards, although its bubble is filled in further
        // down: the bubble covers the cards but stays under the claim button and the reward
        // labels.
        var cells = ShellArt.Stretched("Cards", panel);
        var viewerHolder = ShellArt.Stretched("Peek", panel);
        var cards = new List<DailyDeliveryDayBase>();
        // The last day of the cycle is left out because it gets the special card.
        for (var i = 0; i < DailyDeliverySO.DayCountPerCycle - 1; i++)
        {
            var column = i % 3;
            var row = i / 3;
            // Columns 0, 1 and 2 land at x -320, 0 and 320, and rows 0 and 1 at y 395 and -5.
            // Index 4, for example, is column 1 of row 1, so it sits at (0, -5). A third row would
            // fall at y -405, on top of the special card.
            var x = (column - 1) * (CardWidth + CardGap);
            var y = 395f - row * (CardHeight + CardGap);
            cards.Add(RegularCard(cells, i, new Vector2(x, y)));
        }

        // Added last so that list position matches the day: index 0 is day 1 and the special card
        // closes the list.
        cards.Add(SpecialCard(cells, new Vector2(0f, -425f)));

        var claim = ShellArt.Button(ShellArt.Rect("Claim", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(480f, 140f), new Vector2(0f, 100f)), ShellArt.Green, "CLAIM", 64f);
        var pulse = claim.GameObject.AddComponent<TweenController>();
        pulse.Type = SequenceType.Scaling;
        pulse.Strength = 4f;
        pulse.TweenInterval = 0.7f;

        var viewer = Viewer(viewerHolder);
        var particles = ShellArt.Stretched("Reward Labels", panel);
        // ToList builds the labels at once; without it the query would create new objects each
        // time it was enumerated.
        var pool = Enumerable.Range(0, ParticlePoolSize).Select(i => Particle(particles, i)).ToList();

        var controller = root.GameObject.AddComponent<DailyDeliveryController>();
        controller.popupController = popupController;
        controller.popup = panel;
        controller.dailyDeliverySo = content;
        controller.dayCards = cards;
        controller.claimButton = claim;
        controller.rewardParticles = pool;
        _ = viewer;
        return root.GameObject;
    }

    /// <summary>
    /// Gives the card the background and pin sprites for its states, so that its component can swap
    /// them. The images set here, DayNext and the current pin, are just the starting look.
    /// </summary>
    private static DailyDeliveryRegularDay RegularCard(RectTransform parent, int index, Vector2 position)
    {
        var rt = ShellArt.Centered("Day " + (index + 1), parent, CardWidth, CardHeight, position.X, position.Y);
        var card = rt.GameObject.AddComponent<DailyDeliveryRegularDay>();
        card.dayBg = ShellArt.Image(rt, DayNext, Color.White, ImageType.Sliced);
        card.passedDays = Sprites.Get(DayPassed);
        card.currentDay = Sprites.Get(DayCurrent);
        card.nextDays = Sprites.Get(DayNext);
        card.pin = ShellArt.Image(ShellArt.Rect("Pin", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(64f, 64f), new Vector2(0f, -2f)), Sprites.Get(PinCurrent), Color.White);
        card.passedPin = Sprites.Get(PinPassed);
        card.currentPin = Sprites.Get(PinCurrent);
        Fill(card, rt, 1f);
        return card;
    }

    private static DailyDeliverySpecialDay SpecialCard(RectTransform parent, Vector2 position)
    {
        // As wide as a full row of regular cards with their gaps, 940 units, so its edges line up
        // with the grid above.
        var width = 3f * CardWidth + 2f * CardGap;
        // The 7 is written out, whereas regular cards derive their number from the index. A
        // different cycle length would need this name changed too.
        var rt = ShellArt.Centered("Day 7", parent, width, CardHeight, position.X, position.Y);
        // The golden background is fixed: unlike a regular card, this one gets no state sprites
        // and no pin.
        ShellArt.Image(rt, DaySpecial, Color.White, ImageType.Sliced);
        // Made before the banner and the shared parts so that it stays behind them. At 1.1 times
        // the card height it is 418 units tall and reaches 19 past the top and bottom edges.
        ShellArt.Image(ShellArt.Centered("Glow", rt, width * 0.9f, CardHeight * 1.1f), "glow", new Color(1f, 0.95f, 0.7f, 0.45f));
        var card = rt.GameObject.AddComponent<DailyDeliverySpecialDay>();
        var banner = ShellArt.Rect("Special", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 60f), new Vector2(0f, 40f));
        ShellArt.Image(banner, "bar", ShellArt.Pink, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", banner), "SPECIAL DELIVERY", 36f, Color.White, shadow: true);
        Fill(card, rt, 1.15f);
        return card;
    }

    // The parts every card shares: its title, the row of cells and the check mark of a claimed day.
    private static void Fill(DailyDeliveryDayBase card, RectTransform rt, float cellScale)
    {
        card.title = ShellArt.Label(ShellArt.Rect("Title", rt, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 60f), new Vector2(0f, -70f)), "DAY", 44f, CardInk);
        // Stretched between the card's sides with a width delta of -20, so a regular card's row is
        // 280 wide and two single cells take 256 of it. The height follows cellScale, 190 or
        // 218.5, and stays above the cells' 180 * cellScale.
        var row = ShellArt.Rect("Rewards", rt, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 190f * cellScale), new Vector2(0f, -25f));
        ShellArt.Stack<HorizontalLayoutGroup>(row, 6f);
        card.rewardParent = row;
        // These are factories, not finished objects: each call builds a new cell under the given
        // parent, and the closure keeps this card's scale.
        card.singleRewardPrefab = cellParent => SingleCell(cellParent, cellScale);
        card.chestPrefab = cellParent => ChestCell(cellParent, cellScale);
        var check = ShellArt.Rect("Check", rt, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(90f, 90f), new Vector2(-44f, 44f));
        ShellArt.Image(check, "circle", ShellArt.Green);
        ShellArt.Image(ShellArt.Centered("Mark", check, 58f, 58f), SpriteLibrary.Current.Get("check"), Color.White);
        // Zero scale hides the check mark together with its child until the scale is raised.
        check.LocalScale = Vector3.Zero;
        card.checkMark = check;
    }

    /// <summary>
    /// Shared by the day cards and the peek bubble. The icon fills 4 to 116 units from the top and
    /// the amount 122 to 178, both times scale, so they do not overlap within the 180 high cell.
    /// </summary>
    private static DailyDeliverySingleReward SingleCell(RectTransform parent, float scale)
    {
        var rt = RectTransform.Create("Reward", parent);
        rt.SizeDelta = new Vector2(128f * scale, 180f * scale);
        var cell = rt.GameObject.AddComponent<DailyDeliverySingleReward>();
        // ShellArt.Image accepts either a sprite or a name here, so the cast tells the compiler
        // which overload a null means. The icon has no picture until a reward is shown in it.
        var icon = ShellArt.Image(ShellArt.Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(112f * scale, 112f * scale), new Vector2(0f, -60f * scale)), (string?)null, Color.White);
        icon.PreserveAspect = true;
        cell.rewardIcon = icon;
        cell.rewardAmount = ShellArt.Label(ShellArt.Rect("Amount", rt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(150f * scale, 56f * scale), new Vector2(0f, 30f * scale)), string.Empty, 40f * scale, CardInk);
        return cell;
    }

    private static DailyDeliveryChest ChestCell(RectTransform parent, float scale)
    {
        var rt = RectTransform.Create("Chest", parent);
        rt.SizeDelta = new Vector2(140f * scale, 180f * scale);
        var chest = rt.GameObject.AddComponent<DailyDeliveryChest>();
        // A clear image over the whole cell takes the taps, so the button reacts across the full
        // cell and not just on the chest picture.
        var hit = ShellArt.Image(ShellArt.Stretched("Hit", rt), null, Color.Clear, raycast: true);
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 136f * scale, 136f * scale, 0f, 10f * scale), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        chest.chestIcon = icon;
        chest.chestButton = button;
        // The badge ignores scale and keeps its 46 units on every card.
        var hint = ShellArt.Rect("Peek", rt, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(46f, 46f), new Vector2(-16f, 26f));
        ShellArt.Image(hint, "circle", ShellArt.Blue);
        ShellArt.Label(ShellArt.Stretched("Mark", hint), "?", 34f, Color.White);
        return chest;
    }

    private static DailyDeliveryChestViewer Viewer(RectTransform holder)
    {
        var bubble = ShellArt.Centered("Bubble", holder, 520f, 210f);
        ShellArt.Panel(bubble);
        ShellArt.Image(ShellArt.Rect("Tail", bubble, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(60f, 60f), new Vector2(0f, -22f)), SpriteLibrary.Current.Get("arrow_down"), Color.White);
        ShellArt.Stack<HorizontalLayoutGroup>(bubble, 4f);
        bubble.LocalScale = Vector3.Zero;
        // The component sits on the holder rather than on the bubble, which starts at zero scale.
        // Cells in the bubble use scale 0.9, so four take about 461 of its 520 units.
        var viewer = holder.GameObject.AddComponent<DailyDeliveryChestViewer>();
        viewer.panel = bubble;
        viewer.singleRewardPrefab = parent => SingleCell(parent, 0.9f);
        return viewer;
    }

    private static DailyDeliveryRewardParticle Particle(RectTransform parent, int index)
    {
        var rt = ShellArt.Stretched("Label " + index, parent);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var icon = ShellArt.Image(ShellArt.Centered("Icon", rt, 110f, 110f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        icon.Transform.LocalScale = Vector3.Zero;
        // The text is a child of the icon, so scaling the icon up from zero brings the text along,
        // while the canvas group on the root fades both together.
        var info = ShellArt.Label(ShellArt.Rect("Info", icon.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(0f, -34f)), string.Empty, 50f, Color.White, shadow: true);
        info.GameObject.AddComponent<Outline>().EffectColor = PaintedSprites.OutlineColor;
        var particle = rt.GameObject.AddComponent<DailyDeliveryRewardParticle>();
        particle.icon = icon;
        particle.info = info;
        particle.canvasGroup = group;
        return particle;
    }

    private static Sprite PaintPin(string name, Color color)
    {
        // Later fills cover earlier ones. The 28 radius disc leaves a 5 unit rim around the 23
        // radius one, whose gradient runs between the colour and the same colour darkened by a
        // quarter. The highlight reaches about 17.6 from the centre, so it stays inside the
        // coloured disc.
        var p = new SpritePainter(64, 64);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 28f), PaintedSprites.OutlineColor);
        p.Fill(q => SpritePainter.Circle(q, p.Center, 23f), p.VerticalGradient(Color.Lerp(color, Color.Black, 0.25f), color));
        p.Fill(q => SpritePainter.Circle(q, p.Center + new Vector2(-7f, 8f), 7f), new Color(1f, 1f, 1f, 0.7f));
        return PaintedSprites.Make(p, name);
    }

    // A cardboard parcel tied with a red ribbon and bow.
    private static Sprite PaintParcel()
    {
        var p = new SpritePainter(128, 128);
        var box = new Vector2(64f, 52f);
        // Sizes are half extents and y grows upwards: the box spans y 14 to 90 and the lid 74 to
        // 94, overlapping the box and jutting out 4 on each side. The ribbon must be filled after
        // both, and the knot last so that it covers the inner ends of the bow's loops.
        PaintedSprites.Outlined(p, q => SpritePainter.RoundedBox(q, box, new Vector2(46f, 38f), 8f), p.VerticalGradient(Color.FromBytes(196, 128, 64), Color.FromBytes(232, 170, 96)));
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 84f), new Vector2(50f, 10f), 6f), Color.FromBytes(214, 150, 80));
        p.Fill(q => SpritePainter.RoundedBox(q, box + new Vector2(0f, 4f), new Vector2(8f, 44f), 2f), ShellArt.Red);
        p.Fill(q => SpritePainter.RoundedBox(q, new Vector2(64f, 84f), new Vector2(50f, 6f), 2f), ShellArt.Red);
        p.Fill(q => SpritePainter.Oval(q, new Vector2(48f, 102f), new Vector2(16f, 9f), 25f), ShellArt.Red);
        p.Fill(q => SpritePainter.Oval(q, new Vector2(80f, 102f), new Vector2(16f, 9f), -25f), ShellArt.Red);
        p.Fill(q => SpritePainter.Circle(q, new Vector2(64f, 96f), 7f), Color.FromBytes(255, 110, 110));
        return PaintedSprites.Make(p, Parcel);
    }
}
