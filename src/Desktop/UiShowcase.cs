/*
 * Builds a rewards screen entirely in code: small helpers create a rectangle and hang a graphic on
 * it, and section builders compose these into bars, panel and lists. Build runs the sections in
 * order, because the coin bursts need two rectangles that earlier sections return: the gem they
 * start from and the coin icon they fly to. Motion comes from nested behaviours that get their
 * references through Bind, which has to come before their first callback. Script finds the
 * finished widgets by type and object name, so renaming or adding widgets can break it.
 */
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Desktop;

/// <summary>
/// The UI toolkit's showcase: a rewards screen in the portrait reference resolution with a counter bar, a
/// panel holding every widget (rich text, progress bar, switches, a slider, a text field with its caret,
/// buttons including a locked grey one, tabs, radial timers), a scrolling leaderboard clipped by its mask,
/// a booster bar laid out by a layout group, and bursts of coins that fly to the coin counter, which counts
/// up and pulses as each coin lands.
/// </summary>
public static class UiShowcase
{
    public const string Name = "ui-showcase";

    private static readonly Color Ink = new(0.2f, 0.17f, 0.36f);
    private static readonly Color Muted = new(0.5f, 0.47f, 0.65f);
    private static readonly Color Green = Color.FromBytes(76, 196, 64);
    private static readonly Color Blue = Color.FromBytes(56, 140, 255);
    private static readonly Color Orange = Color.FromBytes(255, 150, 30);
    private static readonly Color Pink = Color.FromBytes(255, 77, 120);
    private static readonly Color Track = Color.FromBytes(222, 218, 238);

    /// <summary>
    /// The showcase's walk-through: switch the music on, drag the volume all the way down and type nothing, and
    /// check that each widget took the gesture. Run headless by a test and, with --script, in the window.
    /// </summary>
    public static SceneScript Script() => new SceneScript(Name)
        .WaitFrames(5)
        .Check(() => !Switch("Music").IsOn, "the music switch starts off")
        .Tap(() => Centre(Switch("Music").RectTransform), "tap the music switch")
        .WaitFrames(10)
        .Check(() => Switch("Music").IsOn, "the music switch is on")
        .Drag(() => Centre(VolumeSlider().HandleRect!), () => Centre(VolumeSlider().RectTransform) - new Vector2(800f, 0f), 30, "drag the volume down")
        .WaitFrames(5)
        .Check(() => VolumeSlider().Value < 0.01f, "the volume is all the way down")
        .Tap(() => Centre(Switch("Music").RectTransform), "tap the music switch again")
        .WaitFrames(10)
        .Check(() => !Switch("Music").IsOn, "the music switch is off again");

    /// <summary>
    /// Matches the name of the toggle's parent, because the builder overload puts the toggle on a
    /// child of a cell named after the caption. Single throws on no match or on two, so captions
    /// must stay unique; the tabs do not collide, as their parent is named Tabs.
    /// </summary>
    private static Toggle Switch(string caption) =>
        SceneManager.FindObjectsOfType<Toggle>().Single(toggle => toggle.Transform.Parent?.GameObject.Name == caption);

    /// <summary>
    /// Relies on the scene holding exactly one Slider; a second one would make Single throw and
    /// stop the script.
    /// </summary>
    private static Slider VolumeSlider() => SceneManager.FindObjectsOfType<Slider>().Single();

    /// <summary>
    /// Gives the point a gesture aims at, in screen space. Script calls it inside lambdas, so the
    /// widget is not looked up while the script is still being put together.
    /// </summary>
    private static Vector2 Centre(RectTransform rect) => RectTransformUtility.ScreenRect(rect, null).Center;

    public static void Build(Scene scene)
    {
        var library = SpriteLibrary.Current;
        var canvasRt = RectTransform.Create("Showcase Canvas");
        canvasRt.GameObject.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();

        // The backdrop comes first among the canvas's children so that the sections created after
        // it lie on top.
        Background(canvasRt);
        // In spite of its name this is the rectangle of the coin icon, not the counter; CoinBursts
        // reaches the counter through the icon's parent.
        var coinCounter = TopBar(canvasRt, library);
        var panel = MainPanel(canvasRt, library);
        // The gem at the end of the progress bar, which the coins burst from.
        var gift = Widgets(panel, library);
        Leaderboard(canvasRt, library);
        BoosterBar(canvasRt, library);
        CoinBursts(gift, library, coinCounter);
        canvasRt.GameObject.AddComponent<HostCheck>();
    }

    /// <summary>
    /// Size is relative to the anchors: on an axis where they coincide it is the plain length, and
    /// where they span the parent it is added to that span, so a negative value is an inset. A
    /// width of -100 between anchors 0 and 1 leaves the parent's width less 100, split evenly when
    /// the position is 0. The position places the pivot, which is the middle unless given.
    /// </summary>
    private static RectTransform Rt(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetLayout(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), size, position);
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's middle, so w and h are plain lengths and x and y are
    /// offsets from the centre.
    /// </summary>
    private static RectTransform Centered(string name, Transform parent, float w, float h, float x = 0f, float y = 0f) =>
        Rt(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(w, h), new Vector2(x, y));

    /// <summary>
    /// Returns the image so that callers can adjust it in the same expression; decorative ones
    /// switch RaycastTarget off there, to let taps through to the widget beneath.
    /// </summary>
    private static Image Img(RectTransform rt, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    /// <summary>
    /// Text is taken out of raycasts here, so a caption lying over a button or field does not
    /// swallow the tap meant for it.
    /// </summary>
    private static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.RaycastTarget = false;
        return text;
    }

    private static void Background(RectTransform root)
    {
        // One pixel wide is enough, since the colour changes only with height and the texture is
        // stretched over the whole canvas.
        var gradient = new Texture2D(1, 64, "showcase-backdrop");
        // Dividing by 63, the last row's index, makes both end colours exact. Row 21 is a third of
        // the way: red goes from 40 towards 118 and reaches 66.
        for (var y = 0; y < 64; y++) gradient.SetPixel(0, y, Color.Lerp(Color.FromBytes(40, 70, 170), Color.FromBytes(118, 60, 200), y / 63f));
        gradient.Apply();
        var back = RectTransform.Create("Backdrop", root);
        back.Stretch();
        back.GameObject.AddComponent<RawImage>().Texture = gradient;
        var glow = SpriteLibrary.Current.Get("glow");
        Img(Centered("Glow A", back, 1100f, 1100f, -420f, 620f), glow, new Color(1f, 0.8f, 1f, 0.18f)).RaycastTarget = false;
        Img(Centered("Glow B", back, 900f, 900f, 480f, -500f), glow, new Color(0.6f, 0.9f, 1f, 0.16f)).RaycastTarget = false;
    }

    private static RectTransform TopBar(RectTransform root, SpriteLibrary library)
    {
        // Insetting by 100 and shifting by 10 leaves 60 units on the left and 40 on the right; the
        // wider left side makes room for the first pill's icon, which hangs out over its edge.
        var bar = Rt("Top Bar", root, new Vector2(0f, 1f), Vector2.One, new Vector2(-100f, 110f), new Vector2(10f, -80f));
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 36f;
        layout.ChildForceExpandWidth = true;
        RectTransform? coinIcon = null;
        // The last value marks the coin pill, which gets both the add button and the live counter.
        // Exactly one entry may have it set: with none the returned icon would be null, with two
        // the later would win.
        foreach (var (name, sprite, amount, plus) in new[] { ("Coins", "coin", "12,450", true), ("Lives", "heart", "5", false), ("Stars", "star", "38", false) })
        {
            var pill = RectTransform.Create(name, bar);
            var back = Img(pill, library.Get("bar"), new Color(0.08f, 0.04f, 0.2f, 0.45f), ImageType.Sliced);
            back.PixelsPerUnitMultiplier = 0.5f;
            // Centred 18 units inside the pill's left end and 104 wide, so 34 units stick out and
            // the icon ends at 70.
            var icon = Rt("Icon", pill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 104f), new Vector2(18f, 2f));
            Img(icon, library.Get(sprite), Color.White).PreserveAspect = true;
            // The text box clears what lies on either side. With the button it starts at 85 - 8 =
            // 77 and stops 93 short of the right end, past the button's 82; without it, it starts
            // at 69 and stops 21 short.
            var text = Label(Rt("Amount", pill, Vector2.Zero, Vector2.One, new Vector2(plus ? -170f : -90f, 0f), new Vector2(plus ? -8f : 24f, 0f)), amount, 44f, Color.White);
            // Lets a number that outgrows its box run on rather than wrap to a second line.
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.1f, 0.02f, 0.25f, 0.6f);
            if (plus)
            {
                var button = Rt("Add", pill, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(76f, 76f), new Vector2(-44f, 0f));
                var image = Img(button, library.Get("button"), Green, ImageType.Sliced);
                image.PixelsPerUnitMultiplier = 2f;
                button.GameObject.AddComponent<Button>().TargetGraphic = image;
                Img(Centered("Plus", button, 40f, 40f, 0f, 3f), library.Get("plus"), Color.White).RaycastTarget = false;
                coinIcon = icon;
                // The number has to agree with the amount shown as text above, because the counter
                // does not write it until a coin lands: the first arrival turns 12,450 into
                // 12,460.
                pill.GameObject.AddComponent<CoinCounter>().Bind(text, icon, 12450);
            }
        }

        // Set in the pass for the coin pill, so it is not null once the loop is over.
        return coinIcon!;
    }

    private static RectTransform MainPanel(RectTransform root, SpriteLibrary library)
    {
        var title = Label(Rt("Title", root, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 120f), new Vector2(0f, -205f)), "<bounce>REWARDS</bounce>", 92f, Color.White);
        title.GameObject.AddComponent<Outline>().EffectColor = new Color(0.25f, 0.08f, 0.45f, 0.9f);
        // Sets the strength of the movement for the text inside the title's bounce tag.
        title.BounceAmplitude = 0.12f;

        // The pivot is at the top edge, so the panel's top stays 300 units below the screen's top
        // and a change of height moves just the bottom edge.
        var panel = Rt("Panel", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(980f, 1010f), new Vector2(0f, -300f), new Vector2(0.5f, 1f));
        panel.GameObject.AddComponent<CanvasGroup>();
        // This is the panel's own white image, whatever the variable is called; the Shadow is an
        // effect added to the same object.
        var shadow = Img(panel, library.Get("panel"), Color.White, ImageType.Sliced);
        shadow.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.05f, 0f, 0.2f, 0.35f);
        // Its centre lies on the panel's top edge, so half of its 100 units of height rises above
        // the panel.
        var ribbon = Rt("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(620f, 100f), new Vector2(0f, 0f));
        Img(ribbon, library.Get("button"), Orange, ImageType.Sliced);
        var ribbonText = Label(Rt("Label", ribbon, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 5f)), "DAILY QUESTS", 52f, Color.White);
        ribbonText.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.55f, 0.25f, 0f, 0.7f);
        return panel;
    }

    private static RectTransform Widgets(RectTransform panel, SpriteLibrary library)
    {
        // Assigned inside the progress row's callback and returned at the end, which works because
        // Row runs its callback before it returns.
        RectTransform? gift = null;
        // The insets leave 900 by 900 units of the 980 by 1010 panel, moved down by 30 to keep
        // clear of the ribbon.
        var body = Rt("Body", panel, Vector2.Zero, Vector2.One, new Vector2(-80f, -110f), new Vector2(0f, -30f));
        // The seven rows add up to 730 units; six gaps of 20 and the padding of 40 bring that to
        // 890 of the 900 available. Another row, or a taller one, needs a taller panel.
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20f;
        column.Padding = new RectOffset(0f, 0f, 40f, 0f);
        // Keeps rows at the height they ask for, instead of sharing the spare space out among
        // them.
        column.ChildForceExpandHeight = false;

        Row(body, 150f, row =>
        {
            // The colour tags nest, so closing the blue one returns to the grey around it. The
            // last line is 62% of 44, about 27 units.
            var text = Label(Rt("Rich", row, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
                "Keep your <color=#FF9F1C>win streak</color> alive to\nprotect the <color=#FF3D7F>Rainbow Shooter!</color>\n<size=62%><color=#8A84B0>Beat <color=#3A86FF>10 levels</color> in a row to unlock it</color></size>",
                44f, Ink, TextAnchor.MiddleLeft);
            text.LineSpacing = 1.05f;
        });

        Row(body, 60f, row =>
        {
            // Narrower by 150 and moved left by 75, the track starts flush with the row and leaves
            // 150 units free at the right for the gem.
            var track = Rt("Track", row, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-150f, 48f), new Vector2(-75f, 0f));
            Img(track, library.Get("bar"), Track, ImageType.Sliced);
            // The right anchor is the progress itself: 0.6 of the track for 6 out of 10. No code
            // links it to the count label, so the two have to be changed together.
            var fill = Rt("Fill", track, Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero);
            Img(fill, library.Get("bar"), Green, ImageType.Sliced);
            // Anchored to the fill rather than the track, so the highlight shortens along with the
            // progress; it covers the band from 55% to 90% of the height.
            Img(Rt("Shine", fill, new Vector2(0f, 0.55f), new Vector2(1f, 0.9f), new Vector2(-20f, 0f), Vector2.Zero), library.Get("bar"), new Color(1f, 1f, 1f, 0.3f), ImageType.Sliced);
            Label(Rt("Count", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "6/10", 34f, Color.White).GameObject.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.4f, 0.1f, 0.8f);
            var chest = Rt("Gift", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-50f, 4f));
            Img(chest, library.Get("gem"), Color.White).PreserveAspect = true;
            gift = chest;
        });

        Row(body, 84f, row =>
        {
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 30f;
            Switch(row, library, "Sound", true);
            // Script looks this switch up by its caption and first checks that it is off, so
            // neither can change without the script.
            Switch(row, library, "Music", false);
        });

        Row(body, 80f, row =>
        {
            Label(Rt("Caption", row, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(230f, 0f), new Vector2(115f, 0f)), "Volume", 40f, Ink, TextAnchor.MiddleLeft);
            // Begins 250 units in, leaving a gap of 20 after the caption, and runs to the row's
            // right end.
            var sliderRt = Rt("Slider", row, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-250f, 40f), new Vector2(125f, 0f));
            Img(sliderRt, library.Get("bar"), Track, ImageType.Sliced);
            var area = Rt("Fill Area", sliderRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var fill = RectTransform.Create("Fill", area);
            Img(fill, library.Get("bar"), Blue, ImageType.Sliced);
            // Holds the handle's centre 30 units away from both ends of the bar. The handle is 74
            // wide, so at either extreme it sticks out by 37 - 30 = 7 units.
            var handleArea = Rt("Handle Area", sliderRt, Vector2.Zero, Vector2.One, new Vector2(-60f, 0f), Vector2.Zero);
            var handle = RectTransform.Create("Handle", handleArea);
            handle.SizeDelta = new Vector2(74f, 34f);
            Img(handle, library.Get("knob"), Color.White);
            // The fill and handle are handed over before the value is set; the slider uses them to
            // show it. Script drags HandleRect, so it must not be left null.
            var slider = sliderRt.GameObject.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.HandleRect = handle;
            slider.Value = 0.7f;
        });

        Row(body, 96f, row =>
        {
            var field = Rt("Name Field", row, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            var back = Img(field, library.Get("panel"), Color.FromBytes(240, 238, 250), ImageType.Sliced);
            back.PixelsPerUnitMultiplier = 1.6f;
            back.GameObject.AddComponent<Outline>().EffectColor = new Color(0.55f, 0.5f, 0.85f, 0.9f);
            // Typed text and hint use the same box, size and alignment, so the name appears
            // exactly where the hint was.
            var text = Label(Rt("Text", field, Vector2.Zero, Vector2.One, new Vector2(-60f, 0f), Vector2.Zero), string.Empty, 42f, Ink, TextAnchor.MiddleLeft, bold: false);
            var hint = Label(Rt("Placeholder", field, Vector2.Zero, Vector2.One, new Vector2(-60f, 0f), Vector2.Zero), "Enter your name…", 42f, Muted, TextAnchor.MiddleLeft, bold: false);
            var input = field.GameObject.AddComponent<InputField>();
            input.TextComponent = text;
            input.Placeholder = hint;
            // Leaves room for the 9 characters of the name that AutoType enters.
            input.CharacterLimit = 16;
            // A rate of zero stops the blinking, so the caret is visible in whichever frame is
            // looked at.
            input.CaretBlinkRate = 0f;
            input.CaretColor = Blue;
            field.GameObject.AddComponent<AutoType>().Bind(input, "VoxelHero");
        });

        Row(body, 120f, row =>
        {
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 24f;
            ActionButton(row, library, "PLAY", Green, null, interactable: true);
            ActionButton(row, library, "SHOP", Blue, null, interactable: true);
            ActionButton(row, library, "LOCKED", Pink, "lock", interactable: false);
        });

        Row(body, 140f, row =>
        {
            var tabs = Rt("Tabs", row, new Vector2(0f, 0f), new Vector2(0.62f, 1f), Vector2.Zero, Vector2.Zero);
            var group = tabs.GameObject.AddComponent<ToggleGroup>();
            var grid = tabs.GameObject.AddComponent<GridLayoutGroup>();
            // Three cells and two gaps take 3 x 150 + 2 x 12 = 474 units, which fits one line of
            // the 558 that 62% of the row gives. Being aligned left, they also stay clear of the
            // preview, which starts at 508.
            grid.CellSize = new Vector2(150f, 84f);
            grid.Spacing = new Vector2(12f, 16f);
            grid.ChildAlignment = TextAnchor.MiddleLeft;
            var names = new[] { "Daily", "Weekly", "Season" };
            // Just the first tab starts on, as suits a group in which one choice is active.
            for (var i = 0; i < names.Length; i++) Tab(tabs, library, group, names[i], i == 0);

            var timer = Rt("Timer", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, 150f), new Vector2(-80f, 0f));
            Img(timer, library.Get("circle"), Track);
            var fill = Img(Rt("Fill", timer, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), library.Get("circle"), Orange, ImageType.Filled);
            fill.FillMethod = FillMethod.Radial360;
            fill.FillOrigin = 2;
            // Holds until Countdown's first update, which works out nearly the same from its own
            // numbers: 41 / 60 is about 0.68.
            fill.FillAmount = 0.68f;
            // A white disc over the middle turns the pie into a ring (150 - 106) / 2 = 22 units
            // thick; it has to match the white of the panel behind.
            Img(Centered("Hole", timer, 106f, 106f), library.Get("circle"), Color.White);
            var seconds = Label(Centered("Seconds", timer, 120f, 80f), "41s", 44f, Ink);
            timer.GameObject.AddComponent<Countdown>().Bind(fill, seconds, 60f, 41f);
            var coin = Rt("Coin Timer", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(96f, 96f), new Vector2(-215f, 0f));
            // A faint copy of the coin shows the part that the filled copy on top leaves out. Its
            // amount is fixed, with no Countdown attached.
            Img(coin, library.Get("coin"), new Color(1f, 1f, 1f, 0.25f));
            var coinFill = Img(Rt("Fill", coin, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), library.Get("coin"), Color.White, ImageType.Filled);
            coinFill.FillMethod = FillMethod.Radial90;
            coinFill.FillAmount = 0.6f;

            // A live 3D preview: a camera draws spinning blocks into a render texture shown in a round frame.
            var frame = Rt("Preview", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(124f, 124f), new Vector2(-330f, 0f));
            // The same colour as the preview camera's background, so no seam shows between the
            // round frame and the picture in it.
            Img(frame, library.Get("circle"), Color.FromBytes(40, 30, 90));
            // Cuts the square render texture to the circle's shape; the view must therefore be a
            // child of the frame.
            frame.GameObject.AddComponent<Mask>();
            var view = RectTransform.Create("View", frame);
            view.Stretch();
            view.GameObject.AddComponent<RawImage>().Texture = PreviewStage();
        });
        // Not null here, since the progress row's callback has already run.
        return gift!;
    }

    /// <summary>Three blocks turning in front of their own camera, drawn into a texture instead of the screen.</summary>
    private static RenderTexture PreviewStage()
    {
        // Blocks, camera and light have to agree on this layer. The masks hold the single bit 1 <<
        // 20, so the camera draws nothing but the blocks and the light falls on nothing else; a
        // block left on another layer would vanish from the preview.
        const int layer = 20;
        var target = new RenderTexture(256, 256, 24, "ui-preview");
        var cameraObject = new GameObject("Preview Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.CullingMask = 1 << layer;
        camera.BackgroundColor = Color.FromBytes(40, 30, 90);
        camera.FieldOfView = 40f;
        cameraObject.Transform.Position = new Vector3(0f, 1.4f, -6.5f);
        // Has to follow the position, because the direction is worked out from where the camera
        // stands.
        cameraObject.Transform.LookAt(Vector3.Zero);
        var light = new GameObject("Preview Light").AddComponent<Light>();
        light.CullingMask = 1 << layer;
        light.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.6f)));
        var pivot = new GameObject("Preview Blocks") { Layer = layer };
        pivot.AddComponent<Spinner>().DegreesPerSecond = 70f;
        // A starting tilt that shows the blocks' tops. Spinner turns about the world's vertical
        // axis, so the tilt is kept while they go round.
        pivot.Transform.Rotation = Quat.Euler(new Vector3(20f, 30f, 0f));
        var mesh = CubeMesh.Create(1f);
        var colors = new[] { Color.FromBytes(239, 71, 111), Color.FromBytes(255, 209, 102), Color.FromBytes(6, 214, 160) };
        for (var i = 0; i < 3; i++)
        {
            var cube = new GameObject("Block") { Layer = layer };
            cube.Transform.SetParent(pivot.Transform, worldPositionStays: false);
            // Relative to the pivot, so the three turn as a group: two blocks 1.2 apart, which
            // leaves 0.2 between unit cubes, and a third raised behind them.
            cube.Transform.LocalPosition = i switch
            {
                0 => new Vector3(-0.6f, -0.45f, -0.35f),
                1 => new Vector3(0f, 0.55f, 0.35f),
                _ => new Vector3(0.6f, -0.45f, -0.35f),
            };
            cube.AddComponent<MeshFilter>().SharedMesh = mesh;
            // The mesh is shared, but the colour lives in the material, so every block gets its
            // own.
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Lit, "Preview Block") { Color = colors[i] };
        }

        return target;
    }

    /// <summary>
    /// Creates the row under the parent, then calls fill at once, before returning; Widgets depends
    /// on that to get the gem out of its callback. The parent's layout group reads the preferred
    /// height.
    /// </summary>
    private static void Row(RectTransform parent, float height, Action<RectTransform> fill)
    {
        var row = RectTransform.Create("Row", parent);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        fill(row);
    }

    private static void Switch(RectTransform row, SpriteLibrary library, string caption, bool on)
    {
        // The name is what the lookup overload compares with the caption, and the toggle must stay
        // on a direct child of this cell.
        var cell = RectTransform.Create(caption, row);
        Label(Rt("Caption", cell, Vector2.Zero, new Vector2(0.55f, 1f), Vector2.Zero, Vector2.Zero), caption, 40f, Ink, TextAnchor.MiddleLeft);
        var body = Rt("Switch", cell, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, 72f), new Vector2(-85f, 0f));
        var back = Img(body, library.Get("bar"), Track, ImageType.Sliced);
        // Lies over the grey back at full size; as the toggle's Graphic it is shown while the
        // switch is on.
        var onBack = Img(Rt("On", body, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), library.Get("bar"), Green, ImageType.Sliced);
        onBack.RaycastTarget = false;
        // At 40 from the centre the 64-wide knob reaches 72 of the body's 75 units, which leaves a
        // margin of 3 at that end.
        var knob = Centered("Knob", body, 64f, 64f, on ? 40f : -40f);
        Img(knob, library.Get("knob"), Color.White).RaycastTarget = false;
        var toggle = body.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = onBack;
        // Sets the state without raising the event, so nothing slides at the start; the knob was
        // already placed to match when it was created.
        toggle.SetIsOnWithoutNotify(on);
        // The body's pivot and the knob's anchors are both at the centre, so a local x of 40 or
        // -40 is the same spot as at creation. The link ties the tween to the knob's object, so it
        // does not outlive it.
        toggle.OnValueChanged.AddListener(value => knob.LocalMoveTo(new Vector3(value ? 40f : -40f, 0f, 0f), 0.15f).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(knob.GameObject));
    }

    /// <summary>
    /// The caption is also the object's name and decides who gets the sticker. A null icon gives a
    /// centred, larger label; otherwise the label makes room on the left.
    /// </summary>
    private static void ActionButton(RectTransform row, SpriteLibrary library, string caption, Color color, string? icon, bool interactable)
    {
        var rt = RectTransform.Create(caption, row);
        var image = Img(rt, library.Get("button"), color, ImageType.Sliced);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // White leaves the colours as they are when disabled, so the look of a locked button comes
        // from the grey material alone.
        button.DisabledColor = Color.White;
        button.Interactable = interactable;
        // With an icon the box starts 40 + 34 = 74 units in, about where the icon ends at 46 + 31
        // = 77, and stops 6 short of the right side.
        var label = Label(Rt("Label", rt, Vector2.Zero, Vector2.One, new Vector2(icon is null ? 0f : -80f, 0f), new Vector2(icon is null ? 0f : 34f, 6f)), caption, icon is null ? 46f : 40f, Color.White);
        label.GameObject.AddComponent<Shadow>().EffectColor = new Color(0f, 0f, 0f, 0.3f);
        if (icon is not null)
        {
            var iconRt = Rt("Icon", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 62f), new Vector2(46f, 6f));
            Img(iconRt, library.Get(icon), Color.White).RaycastTarget = false;
        }

        // Tied to the exact caption: renaming the button drops its sticker.
        if (caption == "SHOP")
        {
            // A tilted sticker: graphics and glyphs turn with their rectangle.
            var badge = Rt("New", rt, Vector2.One, Vector2.One, new Vector2(96f, 46f), new Vector2(-14f, -4f));
            badge.LocalEulerAngles = new Vector3(0f, 0f, -14f);
            Img(badge, library.Get("bar"), Pink, ImageType.Sliced).RaycastTarget = false;
            Label(Rt("Label", badge, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 1f)), "NEW", 30f, Color.White);
        }

        if (!interactable)
        {
            // Locked: the whole button in grey levels.
            var grey = new Material(ShaderNames.Grayscale, "UI Grey");
            // Walks the graphics that exist at this point, so label and icon must be added before
            // it; a graphic added later would keep its colour.
            foreach (var g in rt.GameObject.GetComponentsInChildren<Graphic>()) g.Material = grey;
        }
    }

    private static void Tab(RectTransform parent, SpriteLibrary library, ToggleGroup group, string caption, bool on)
    {
        var rt = RectTransform.Create(caption, parent);
        var back = Img(rt, library.Get("button"), Track, ImageType.Sliced);
        back.PixelsPerUnitMultiplier = 1.3f;
        var active = Img(Rt("Active", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), library.Get("button"), Blue, ImageType.Sliced);
        active.PixelsPerUnitMultiplier = 1.3f;
        active.RaycastTarget = false;
        // The starting colour is chosen here because the state is set without an event, so the
        // listener below does not run for it.
        Label(Rt("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 4f)), caption, 32f, on ? Color.White : Ink);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = active;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(on);
        // Finds the label by the name given above; the two strings must stay the same.
        var label = rt.Find("Label")!.GameObject.GetComponent<Text>()!;
        toggle.OnValueChanged.AddListener(value => label.Color = value ? Color.White : Ink);
    }

    private static void Leaderboard(RectTransform root, SpriteLibrary library)
    {
        // Stands on its bottom edge 205 units up, 30 above the booster bar, whose top is at 100 +
        // 75 = 175.
        var frame = Rt("Leaderboard", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(980f, 380f), new Vector2(0f, 205f), new Vector2(0.5f, 0f));
        Img(frame, library.Get("panel"), new Color(0.1f, 0.05f, 0.28f, 0.55f), ImageType.Sliced);
        var viewport = Rt("Viewport", frame, Vector2.Zero, Vector2.One, new Vector2(-36f, -36f), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Pinned to the viewport's top with the pivot there, so it grows downwards as the fitter
        // sets its height. Ten rows of 96 and nine gaps of 12 make 1068 units against 344 visible,
        // which leaves 724 to scroll.
        var content = Rt("Content", viewport, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 0f), Vector2.Zero, new Vector2(0.5f, 1f));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 12f;
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var names = new[] { "BlockBuster", "VoxelQueen", "You", "CubeCrusher", "PixelPete", "LaserLuna", "Dockmaster", "Shuffler", "BounceBoss", "MagnetMia" };
        for (var i = 0; i < names.Length; i++)
        {
            // Picks out the player's own row by name, which then gets the yellow background.
            var mine = names[i] == "You";
            var row = RectTransform.Create("Row " + (i + 1), content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96f;
            Img(row, library.Get("panel"), mine ? Color.FromBytes(255, 214, 90) : Color.FromBytes(250, 248, 255), ImageType.Sliced).PixelsPerUnitMultiplier = 1.5f;
            var badge = Rt("Rank", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(56f, 0f));
            // The first three ranks have a badge colour of their own; the rest share one.
            Img(badge, library.Get("circle"), i switch { 0 => Color.FromBytes(255, 190, 30), 1 => Color.FromBytes(190, 198, 215), 2 => Color.FromBytes(220, 140, 80), _ => Color.FromBytes(130, 120, 190) });
            Label(Rt("Number", badge, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 2f)), (i + 1).ToString(CultureInfo.InvariantCulture), 36f, Color.White);
            // A round avatar: the circle sprite masks a larger picture by its shape.
            var avatar = Rt("Avatar", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(150f, 0f));
            // Steps the hue by 0.13 a row and wraps it into 0 to 1: row index 8 gives 1.04, which
            // becomes 0.04.
            Img(avatar, library.Get("circle"), Color.FromHsv(i * 0.13f % 1f, 0.45f, 1f));
            avatar.GameObject.AddComponent<Mask>();
            // Larger than the 76-unit circle and off centre, so the mask visibly cuts it.
            Img(Centered("Picture", avatar, 96f, 96f, 14f, -26f), library.Get(i % 2 == 0 ? "star" : "heart"), Color.White);
            Label(Rt("Name", row, Vector2.Zero, Vector2.One, new Vector2(-440f, 0f), new Vector2(10f, 0f)), names[i], 40f, Ink, TextAnchor.MiddleLeft);
            // Falls by 730 a rank, from 9,800 to 3,230 in the tenth row; a longer list would go
            // negative from the fifteenth on.
            var score = Label(Rt("Score", row, new Vector2(1f, 0f), Vector2.One, new Vector2(220f, 0f), new Vector2(-190f, 0f)), (9800 - i * 730).ToString("N0", CultureInfo.InvariantCulture), 40f, Ink, TextAnchor.MiddleRight);
            score.RaycastTarget = false;
            Img(Rt("Trophy", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(56f, 56f), new Vector2(-36f, 0f)), library.Get("star"), Color.White);
            row.GameObject.AddComponent<Button>();
        }

        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // An invisible surface, so a drag that begins in the gap between two rows still has
        // something to hit.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        // 1 is the top of the list and 0 the bottom, so 0.78 scrolls down 22% of the 724 units:
        // about 159, or one and a half rows.
        viewport.GameObject.AddComponent<ScrollStart>().Bind(scroll, 0.78f);
    }

    private static void BoosterBar(RectTransform root, SpriteLibrary library)
    {
        var bar = Rt("Booster Bar", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 150f), new Vector2(0f, 100f));
        var layout = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14f;
        // Leaves the height to the slots, which set 140 themselves below; their width of 0 is
        // filled in by the group.
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var boosters = new[] { "booster_magnet", "booster_shuffle", "booster_bounce", "booster_vacuum", "booster_cannon", "booster_extra_slot" };
        for (var i = 0; i < boosters.Length; i++)
        {
            var slot = RectTransform.Create(boosters[i], bar);
            slot.SizeDelta = new Vector2(0f, 140f);
            var image = Img(slot, library.Get(boosters[i]), Color.White);
            image.PreserveAspect = true;
            slot.GameObject.AddComponent<Button>().TargetGraphic = image;
            var badge = Rt("Count", slot, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(58f, 58f), new Vector2(-30f, -18f));
            // The fourth booster stands for one that has run out: a green plus in place of a
            // count. The others show their position, so the badges read 1, 2, 3, +, 5, 6.
            Img(badge, library.Get("circle"), i == 3 ? Green : Pink);
            Label(Rt("Number", badge, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 1f)), i == 3 ? "+" : (i + 1).ToString(CultureInfo.InvariantCulture), 32f, Color.White);
        }
    }

    private static void CoinBursts(RectTransform gift, SpriteLibrary library, RectTransform coinIcon)
    {
        // A child of the gem, so the bursts start from wherever the layout puts it.
        var origin = Centered("Coin Burst", gift, 10f, 10f);
        var emitter = origin.GameObject.AddComponent<UIParticleEmitter>();
        emitter.Sprite = library.Get("coin");
        emitter.Duration = 0.35f;
        emitter.RateOverTime = 0f;
        // With the steady rate at zero, these 22 coins spread over 0.35 seconds are the whole
        // burst. At 10 a coin it adds 220 to the counter.
        emitter.CountOverDuration = 22;
        // The last coin is gone by 0.35 + 1.5 = 1.85 seconds, well before BurstLoop starts the
        // next burst after 3.
        emitter.StartLifetime = new MinMaxCurve(0.9f, 1.5f);
        emitter.StartSpeed = new MinMaxCurve(350f, 900f);
        emitter.StartSize = new MinMaxCurve(58f, 80f);
        emitter.Shape = UIParticleShape.Circle;
        emitter.Radius = 40f;
        emitter.Gravity = 700f;
        emitter.Vortex = new MinMaxCurve(120f);
        emitter.AttractorTarget = coinIcon;
        // Rises from 0 to 1 over a coin's life: it first flies freely under speed, gravity and
        // vortex, then is drawn in until it ends on the icon.
        emitter.AttractorLerp = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        emitter.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 0.85f, 1f));
        // A fixed seed makes the random ranges above come out the same on each run.
        emitter.SetSeed(12);
        var sparkle = Centered("Burst Glow", origin, 260f, 260f);
        // Starts fully transparent; BurstLoop raises the alpha after a burst.
        Img(sparkle, library.Get("glow"), new Color(1f, 0.9f, 0.4f, 0.0f)).RaycastTarget = false;
        origin.GameObject.AddComponent<BurstLoop>().Bind(emitter, sparkle.GameObject.GetComponent<Image>()!);
        // The icon's parent is the coin pill, where TopBar put the counter, so TopBar must have
        // run first.
        var counter = coinIcon.Parent!.GameObject.GetComponent<CoinCounter>()!;
        // One call for each coin that ends its flight.
        emitter.OnParticleFinished.AddListener(counter.Arrive);
    }

    /// <summary>Counts the coins that land and pulses the icon on each.</summary>
    private sealed class CoinCounter : Behaviour
    {
        private Text? _text;
        private RectTransform? _icon;
        private long _amount;

        /// <summary>
        /// Must be called before the first coin arrives, because Arrive uses the text and icon
        /// without a null check. It stores the amount but leaves the text as it is.
        /// </summary>
        public void Bind(Text text, RectTransform icon, long amount)
        {
            _text = text;
            _icon = icon;
            _amount = amount;
        }

        public void Arrive()
        {
            _amount += 10;
            _text!.Value = _amount.ToString("N0", CultureInfo.InvariantCulture);
            // Coins can land less than 0.2 seconds apart, while the last pulse is still running.
            // Stopping it and resetting the scale keeps the next one from starting at a swollen
            // size, which would let the icon drift.
            Tween.Kill(_icon!);
            _icon!.LocalScale = Vector3.One;
            // Setting the icon as target is what lets the Kill above find this tween when the next
            // coin lands.
            _icon.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.2f, 4, 0.5f).SetTarget(_icon).SetUpdate(true).SetLink(GameObject);
        }
    }

    /// <summary>Plays a burst shortly after the start and again every few seconds.</summary>
    private sealed class BurstLoop : Behaviour
    {
        private UIParticleEmitter? _emitter;
        private Image? _flash;
        /// <summary>
        /// The time of the next burst, on the unscaled clock. The small first value makes the first
        /// burst come almost at once.
        /// </summary>
        private float _next = 0.08f;

        public void Bind(UIParticleEmitter emitter, Image flash)
        {
            _emitter = emitter;
            _flash = flash;
        }

        protected override void Update()
        {
            var time = Time.UnscaledTime;
            // _next - 3 is when the last burst began, so the glow starts near 0.85 and is gone
            // about 0.7 seconds later. Before the first burst the formula reaches back to -2.92,
            // which gives a negative value that Max turns into 0. The 3 must equal the interval
            // below.
            if (_flash is not null) _flash.Alpha = MathF.Max(0f, 0.85f - (time - (_next - 3f)) * 1.2f);
            if (_emitter is null || time < _next) return;
            // Counts from the actual time, not the planned one, so after a long stall there is one
            // burst and not a string of them to catch up.
            _next = time + 3f;
            _emitter.Play();
        }
    }

    /// <summary>Keeps a radial timer running down.</summary>
    private sealed class Countdown : Behaviour
    {
        private Image? _fill;
        private Text? _label;
        private float _total;
        private float _left;

        /// <summary>
        /// The total is a divisor and the amount added on wrapping, so it must be above zero; left
        /// should lie between 0 and total.
        /// </summary>
        public void Bind(Image fill, Text label, float total, float left)
        {
            _fill = fill;
            _label = label;
            _total = total;
            _left = left;
        }

        protected override void Update()
        {
            _left -= Time.UnscaledDeltaTime;
            // Adding the total instead of resetting to it keeps the overshoot: -0.2 becomes 59.8.
            // It wraps once a frame, which is enough while a frame is shorter than the total.
            if (_left < 0f) _left += _total;
            _fill!.FillAmount = _left / _total;
            // Rounds up, so 40.2 seconds reads 41s and the label does not show 0s while a fraction
            // is left.
            _label!.SetText("{0:0}s", MathF.Ceiling(_left));
        }
    }

    /// <summary>Focuses the name field and types a name into it, as a player would.</summary>
    private sealed class AutoType : Behaviour
    {
        private InputField? _field;
        private string _name = string.Empty;

        public void Bind(InputField field, string name)
        {
            _field = field;
            _name = name;
        }

        protected override void Start()
        {
            // The field takes the focus first, since the typed characters go through the shared
            // keyboard and not to a field named in the call.
            _field!.ActivateInputField();
            UIKeyboard.Current.Type(_name);
        }
    }

    /// <summary>Scrolls the list part of the way down once its layout exists, so the mask's clipping shows.</summary>
    private sealed class ScrollStart : Behaviour
    {
        private ScrollRect? _scroll;
        private float _position;

        public void Bind(ScrollRect scroll, float position)
        {
            _scroll = scroll;
            _position = position;
        }

        protected override void Start()
        {
            // The content's height comes from its layout group and fitter. Until they have run
            // there is no scroll range for the position to act on.
            Canvas.ForceUpdateCanvases();
            _scroll!.VerticalNormalizedPosition = _position;
        }
    }

    /// <summary>Says so in the log when the window draws no UI (a host that never installed the UI renderer).</summary>
    private sealed class HostCheck : Behaviour
    {
        protected override void Start()
        {
            // Headless runs draw no window, so they are left out. The check just logs; the scene
            // carries on either way.
            if (!Application.IsHeadless && EngineRuntime.Current.TryGetService<Engine.Desktop.UiRenderer>() is null)
            {
                Log.Warning("ui-showcase: this window has no UI renderer installed (UiRenderer.Install(host)); the canvases will not be drawn.");
            }
        }
    }
}
