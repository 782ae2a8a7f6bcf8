/*
 * Builds the rainbow shooter's visuals for two places: the booster bar, through the prefab from
 * SpecialBoosterTemplate, and the home screen, through BuildHome. Both first call RegisterIn so
 * that the painted arc icon is in the SpriteLibrary before it is fetched by name. BuildHome makes
 * the side button, the popup with its step lights and the information overlay, then wires them to
 * a RainbowShooterManager and returns it. Progress is shown by filled images and lit overlays;
 * this code sets up the fill methods and leaves the amounts to the components.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The rainbow shooter's looks, kept cheap since it ships switched off: a rainbow arc as its mark; on the booster
/// bar a card whose ring fills round and whose rainbow fills up from a grey one; on the home screen a side button
/// filling with the progress, its popup of ten step lights, and the information overlay of three panels joined by
/// arrows.
/// </summary>
public static class RainbowShooterArt
{
    /// <summary>
    /// Sprite name shared by registration, lookups and the third information panel, which passes it
    /// on as a plain sprite name.
    /// </summary>
    public const string Icon = "rainbow_shooter";

    /// <summary>The line of the special booster's first introduction in a level.</summary>
    public const string SpecialBoosterInfo = "A full ring sends a blaster that hits any colour.";

    /// <summary>
    /// Order matters: PaintIcon draws the first colour as the outermost band and the last as the
    /// innermost. The step lights use the same list and start over after six, so steps 7 to 10
    /// repeat the first four colours.
    /// </summary>
    private static readonly Color[] Bands =
    [
        Color.FromBytes(235, 64, 64), Color.FromBytes(255, 150, 30), Color.FromBytes(255, 215, 40), Color.FromBytes(76, 196, 64),
        Color.FromBytes(56, 140, 255), Color.FromBytes(150, 90, 230),
    ];

    public static void RegisterIn(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        // The check lets both entry points call this in whatever order they run; a second call
        // changes nothing.
        if (!library.Contains(Icon)) library.Register(Icon, PaintIcon);
    }

    /// <summary>The special booster's card is smaller than a booster's, so it and the five boosters fit the bar's width.</summary>
    public const float SpecialCardSize = 130f;

    /// <summary>The special booster's card at the front of the booster bar, as the bar copies it.</summary>
    public static Prefab SpecialBoosterTemplate() => new("Special Booster", static () =>
    {
        // Registered inside the factory, so the card does not depend on the home screen having
        // been built first.
        RegisterIn(SpriteLibrary.Current);
        var root = RectTransform.Create("Special Booster");
        // The layout width sits on the root while the card is a child, so the card can be scaled
        // without changing the room it takes in the bar.
        root.GameObject.AddComponent<LayoutElement>().MinWidth = SpecialCardSize;
        var cardRect = ShellArt.Centered("Card", root, SpecialCardSize, SpecialCardSize);
        var card = ShellArt.Image(cardRect, "button", new Color(0.95f, 0.93f, 1f), ImageType.Sliced, raycast: true);
        var button = cardRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        // Track and ring share one rectangle, 130 - 14 = 116 wide. The track is added first and
        // shows wherever the filled ring above it has not yet reached.
        ShellArt.Image(ShellArt.Centered("Ring Track", cardRect, SpecialCardSize - 14f, SpecialCardSize - 14f, 0f, 4f), "ring", new Color(0.8f, 0.76f, 0.9f));
        var ring = ShellArt.Image(ShellArt.Centered("Ring", cardRect, SpecialCardSize - 14f, SpecialCardSize - 14f, 0f, 4f), "ring", Color.FromBytes(255, 90, 217), ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        // The greyed icon lies under a full-colour copy of the same size and place. As the upper
        // copy fills vertically, colour replaces grey; if the two rectangles differ, the edges no
        // longer meet.
        var back = ShellArt.Image(ShellArt.Centered("Icon Back", cardRect, SpecialCardSize * 0.65f, SpecialCardSize * 0.65f, 0f, 4f), SpriteLibrary.Current.Get(Icon), new Color(0.55f, 0.52f, 0.65f, 0.6f));
        var fill = ShellArt.Image(ShellArt.Centered("Icon", cardRect, SpecialCardSize * 0.65f, SpecialCardSize * 0.65f, 0f, 4f), SpriteLibrary.Current.Get(Icon), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;

        var special = root.GameObject.AddComponent<SpecialBooster>();
        special.button = button;
        special.progressImage = ring;
        special.iconFillImage = fill;
        special.iconFillImageBackground = back;
        // Grows from nothing to 1.15 at 60 percent of the time and settles back to 1, which gives
        // a small overshoot.
        special.scaleEasing = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.15f), new Keyframe(1f, 1f));
        return root.GameObject;
    });

    /// <summary>The home side button, its ten-step popup and the information overlay; the button shows once the feature unlocks.</summary>
    public static RainbowShooterManager BuildHome(RectTransform buttons, RectTransform popups)
    {
        RegisterIn(SpriteLibrary.Current);
        var button = OfferArt.SideButton(buttons, "Rainbow Shooter", SpriteLibrary.Current.Get(Icon), "Rainbow", ShellArt.Purple, out var rect, out var picture);
        picture.Type = ImageType.Filled;
        picture.FillMethod = FillMethod.Vertical;
        // Hidden from the start; the manager gets the button and its rectangle below and has to
        // switch it on.
        rect.GameObject.SetActive(false);

        var panel = OfferArt.Popup(popups, "Rainbow Shooter", "RAINBOW SHOOTER", ShellArt.Purple, 1060f, out var group, out var close, out _);
        // Relies on how OfferArt.Popup builds its tree: the panel sits directly under the root,
        // and the root has a child named "Dim" with an Image. Both lookups assert non-null, so
        // renaming or moving that child makes this line or the next fail.
        var root = (RectTransform)panel.Parent!;
        var background = root.Find("Dim")!.GameObject.GetComponent<Image>()!;
        ShellArt.Image(ShellArt.Centered("Mark", panel, 260f, 260f, 0f, 270f), SpriteLibrary.Current.Get(Icon), Color.White);
        // The words the info lights in yellow need a dark ground to be read; the rest of the line is white on it.
        ShellArt.Image(ShellArt.Centered("Info Band", panel, 840f, 140f, 0f, 70f), "panel", ShellArt.Night, ImageType.Sliced);
        var info = ShellArt.Label(ShellArt.Centered("Info", panel, 800f, 130f, 0f, 70f), RainbowShooterManager.ProgressInfo, 40f, Color.White);
        info.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var indicators = new List<GameObject>();
        for (var i = 0; i < RainbowShooterController.MaxProgression; i++)
        {
            // Two rows of five, 120 apart and centred on the panel. For i = 7 the column is 7 % 5
            // = 2, so x is 0 and y is -190, which is step 8 in the middle of the lower row. A step
            // past the tenth would land on top of the lower row, so raising MaxProgression needs a
            // third row here.
            var x = (i % 5 - 2) * 120f;
            var y = i < 5 ? -70f : -190f;
            var slot = ShellArt.Centered("Step " + (i + 1), panel, 96f, 96f, x, y);
            ShellArt.Image(slot, "circle", ShellArt.Track);
            ShellArt.Label(ShellArt.Stretched("Number", slot), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, ShellArt.Muted);
            var lit = ShellArt.Stretched("Lit", slot);
            ShellArt.Image(lit, "circle", Bands[i % Bands.Length]);
            ShellArt.Image(ShellArt.Centered("Check", lit, 56f, 56f), SpriteLibrary.Current.Get("check"), Color.White);
            // The list takes the lit overlay, not the slot, so hiding an entry uncovers the grey
            // numbered disc beneath. Index 0 is step 1.
            indicators.Add(lit.GameObject);
        }

        var progression = ShellArt.Label(ShellArt.Centered("Progress", panel, 300f, 70f, 0f, -290f), "0/10", 52f, ShellArt.Purple, shadow: true);
        var play = ShellArt.Button(ShellArt.Rect("Play", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(480f, 150f), new Vector2(0f, 120f)), ShellArt.Green, "PLAY", 70f);
        var infoButton = ShellArt.Button(ShellArt.Rect("Info Button", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(96f, 96f), new Vector2(70f, -70f)), ShellArt.Blue, "i", 60f);

        var manager = group.GameObject.AddComponent<RainbowShooterManager>();
        manager.offerButton = button;
        manager.offerButtonRect = rect;
        manager.canvasGroup = group;
        manager.offerButtonImage = picture;
        manager.backgroundImage = background;
        manager.playButton = play;
        manager.infoText = info;
        manager.progressionText = progression;
        manager.progressionIndicators = indicators;
        close.OnClick.AddListener(manager.ClosePopup);
        // The overlay has to exist before the info button can be given its ShowPopup as a
        // listener.
        var overlay = BuildInfoOverlay(popups);
        infoButton.OnClick.AddListener(overlay.ShowPopup);
        return manager;
    }

    /// <summary>
    /// Lays out three panels, two arrows, a closing line and the tap hint, and hands them to the
    /// controller as separate pieces so that they can be animated one by one. The overlay ends
    /// inactive and is opened through the controller's ShowPopup.
    /// </summary>
    private static RainbowShooterInfoController BuildInfoOverlay(RectTransform parent)
    {
        var root = ShellArt.Stretched("Rainbow Shooter Info", parent);
        var dim = root.GameObject.AddComponent<CanvasGroup>();
        ShellArt.Image(ShellArt.Stretched("Dim", root), null, new Color(0.05f, 0.02f, 0.16f, 0.85f), raycast: true);
        var popup = ShellArt.Centered("Popup", root, 900f, 1500f);
        // Panels stand 440 apart and are 220 high, which leaves gaps of 220. Each arrow sits
        // midway: (520 + 80) / 2 = 300 and (80 - 360) / 2 = -140. Moving a panel means moving its
        // arrow.
        var first = InfoPanel(popup, "First", 520f, "check", "Win levels in a row: ten wins charge the shooter.");
        var arrow1 = Arrow(popup, 300f);
        var second = InfoPanel(popup, "Second", 80f, "ring", "In a level, keep the blasters firing to fill its ring.");
        var arrow2 = Arrow(popup, -140f);
        var third = InfoPanel(popup, "Third", -360f, Icon, "A full ring sends a rainbow blaster to the queue: it hits any colour.");
        var general = ShellArt.Centered("General", popup, 860f, 120f, 0f, -580f);
        ShellArt.Label(ShellArt.Stretched("Text", general), "Lose a level and the charge is gone!", 44f, ShellArt.Yellow, shadow: true);
        var tap = ShellArt.Centered("Tap To Continue", popup, 600f, 80f, 0f, -700f);
        ShellArt.Label(ShellArt.Stretched("Text", tap), "Tap to continue", 42f, Color.White, shadow: true);
        var tapLoop = tap.GameObject.AddComponent<TweenController>();
        tapLoop.Type = SequenceType.Scaling;
        tapLoop.Strength = 4.3f;
        // The pulse is configured but held off, like the arrows' loops, until something enables
        // the component it is handed to the controller for.
        tapLoop.Enabled = false;

        var info = root.GameObject.AddComponent<RainbowShooterInfoController>();
        info.dim = dim;
        info.popup = popup;
        info.firstInfo = first;
        info.secondInfo = second;
        info.thirdInfo = third;
        info.generalInfo = general;
        info.arrow1Tween = arrow1;
        info.arrow2Tween = arrow2;
        info.tapToContinueTween = tapLoop;
        // The button is on the full-size root, not on a panel, so the tap that closes the overlay
        // needs no particular spot, as the hint promises.
        var closeTap = root.GameObject.AddComponent<Button>();
        closeTap.OnClick.AddListener(info.ClosePopup);
        root.GameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// One row of the overlay, with the icon at the left and wrapped text beside it. The text is
    /// 820 - 240 = 580 wide and shifted 100 right, so it begins 220 from the panel's left edge,
    /// clear of the icon that ends at 185, and stops 20 short of the right edge.
    /// </summary>
    private static RectTransform InfoPanel(RectTransform popup, string name, float y, string sprite, string text)
    {
        var panel = ShellArt.Centered(name, popup, 820f, 220f, 0f, y);
        ShellArt.Panel(panel);
        ShellArt.Image(ShellArt.Rect("Icon", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(110f, 0f)), sprite, ShellArt.Purple);
        var label = ShellArt.Label(ShellArt.Rect("Text", panel, Vector2.Zero, Vector2.One, new Vector2(-240f, -20f), new Vector2(100f, 0f)), text, 40f, ShellArt.Ink, TextAnchor.MiddleLeft);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return panel;
    }

    /// <summary>
    /// Makes a downward arrow whose rotating loop is set up but disabled, and returns the loop, not
    /// the rectangle, because the controller works with the tween.
    /// </summary>
    private static TweenController Arrow(RectTransform popup, float y)
    {
        var arrow = ShellArt.Centered("Arrow", popup, 110f, 110f, 0f, y);
        ShellArt.Image(arrow, SpriteLibrary.Current.Get("arrow_down"), Color.White);
        var loop = arrow.GameObject.AddComponent<TweenController>();
        loop.Type = SequenceType.Rotating;
        loop.Enabled = false;
        return loop;
    }

    /// <summary>Six bands of a rainbow arc over a clear middle.</summary>
    private static Sprite PaintIcon()
    {
        var p = new SpritePainter(128, 128);
        var centre = new Vector2(64f, 34f);
        for (var i = 0; i < Bands.Length; i++)
        {
            // Radii step down by 7 from 58 to 23, so the bands lie close together and the area
            // inside the smallest stays clear.
            var radius = 58f - i * 7f;
            // The value 1 counts as outside the shape, so points with Y below 32 stay unpainted
            // and each ring is cut down to an arc.
            p.Fill(q => q.Y < centre.Y - 2f ? 1f : SpritePainter.Ring(q, centre, radius, 3.6f), Bands[i]);
        }

        return new Sprite(Icon, p.ToTexture("sprite:" + Icon));
    }
}
