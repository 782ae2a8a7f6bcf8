/*
 * Builds the race's whole interface as one object tree. Build makes the root canvas and
 * controller, loads the content, then builds the race screen and the popups, and last connects the
 * info buttons to the rules popup, which has to exist by then. The builders fill in the public
 * fields of the manager and controllers, which take over from there. One list of avatar
 * backgrounds is shared by the race and the registration. Sibling order decides what is drawn on
 * top, so the order of the creating calls matters.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The race as the player sees it, from its content: the side button (a cloud that fills up level by level, with
/// the countdown under it), the race screen (a sky with a road of eight clouds zig-zagging up to the prize, the
/// counters and the countdown, the crowd of round avatars on the run's cloud) and the offer, registration,
/// success and rules popups. Without usable content the race is left out and the rest of the game plays.
/// </summary>
public static partial class VevezIzizArt
{
    public const string TemplateName = "VevezIziz";

    /// <summary>Size of an avatar at full scale (the player's); opponents are drawn smaller.</summary>
    public const float AvatarSize = 150f;

    /// <summary>
    /// Anchor points in the middle of a parent's top and bottom edge. Offsets are counted from that
    /// edge, so below Top they are negative and above Bottom positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color SkyTop = Color.FromBytes(86, 110, 236);
    private static readonly Color SkyBottom = Color.FromBytes(255, 184, 206);
    private static readonly Color Gold = Color.FromBytes(255, 200, 40);

    /// <summary>
    /// Returns the root in either case. Without content it carries just the canvas and the
    /// controller, whose vevezIzizManager and timeTexts are then left unassigned here.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        // One below PopupOrder, so the race sorts under popups drawn at that order. The rules
        // popup overrides this with a higher order of its own.
        ShellArt.RootCanvas(root.GameObject, ShellArt.PopupOrder - 1);
        var controller = root.GameObject.AddComponent<VevezIzizController>();
        if (LiveOpsContent.Load<VevezIzizSettings>(VevezIzizSettings.FileName) is not { } settings) return root.GameObject;

        // Turned into a list at once, so each sprite is fetched a single time and the same list
        // serves all avatars. It must not be empty, because Avatar reads its first element.
        var backgrounds = settings.avatarBackgrounds.Select(VevezIzizSprites.AvatarBackground).ToList();
        // The calls from here to BuildInfo also set the drawing order under the root: the race
        // lies lowest and the popups come over it.
        var manager = BuildRace(root, settings, backgrounds, out var raceTimer, out var buttonTimer, out var raceInfo);
        var offer = BuildOffer(root, settings, out var offerTimer, out var offerInfo);
        BuildRegistration(root, settings, backgrounds);
        BuildSuccess(root, settings);
        var info = BuildInfo(root, settings);
        // The rules open from the race screen and the offer; the popup itself is inactive until then.
        raceInfo.OnClick.AddListener(info.ShowPopup);
        offerInfo.OnClick.AddListener(info.ShowPopup);
        _ = offer;
        controller.vevezIzizManager = manager;
        // The three countdown labels, on the race screen, the side button and the offer, are
        // handed over together. A countdown shown in another place has to join this list.
        controller.timeTexts = [raceTimer, buttonTimer, offerTimer];
        // Switches off the whole Race holder, which includes the side button, so neither shows
        // until the manager's object is activated. The popups are siblings of the holder and are
        // not affected.
        manager.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The picture of an avatar: the player's chosen one, or one drawn from the profile's for an opponent.</summary>
    internal static Sprite? AvatarPicture(bool isPlayer)
    {
        // Without a profile manager there is no picture, and the same null comes back for an
        // opponent when the profile's list is null or empty. Opponents' pictures are drawn
        // independently, so two of them can get the same one.
        if (ProfileManager.Instance is not { } profile) return null;
        if (isPlayer) return profile.Avatar;
        return profile.avatars is { Count: > 0 } pool ? pool[EffectsRandom.Source.Range(0, pool.Count)] : null;
    }

    /// <summary>
    /// The manager sits on the holder, with the side button and the race screen as separate
    /// children. The button can therefore be visible while the screen's group is transparent. The
    /// two labels and the info button are passed out for Build to connect.
    /// </summary>
    private static VevezIzizManager BuildRace(RectTransform root, VevezIzizSettings settings, List<Sprite> backgrounds, out Text raceTimer, out Text buttonTimer, out Button infoButton)
    {
        var holder = ShellArt.Stretched("Race", root);
        var manager = holder.GameObject.AddComponent<VevezIzizManager>();
        BuildSideButton(holder, manager, out buttonTimer);

        var screen = ShellArt.Stretched("Race Screen", holder);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        // The screen is hidden through its group and not deactivated. Alpha, raycasts and
        // interaction all have to be turned on again to use it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var popup = screen.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        // Comes before the panel and the stage so that the sky, glow and stars stay behind them.
        Sky(screen);

        var panel = ShellArt.Centered("Panel", screen, 1020f, 1820f, 0f, -30f);
        ShellArt.Image(panel, "panel", new Color(0.12f, 0.08f, 0.36f, 0.32f), ImageType.Sliced);
        ShopArt.Ribbon(panel, settings.texts.title, ShellArt.Purple, 640f);
        // With the default width of 380 and centres 230 to either side, the two pills leave a gap
        // of 80 in the middle.
        var levelPill = Pill(panel, "Levels", VevezIzizSprites.Get(VevezIzizSprites.Flag), new Vector2(-230f, -200f), out var levelText);
        var playerPill = Pill(panel, "Players", VevezIzizSprites.Get(VevezIzizSprites.People), new Vector2(230f, -200f), out var playerText);
        _ = playerPill;
        var timer = Pill(panel, "Timer", VevezIzizSprites.Get(VevezIzizSprites.Clock), Vector2.Zero, out raceTimer, anchor: Bottom, size: new Vector2(320f, 80f));
        timer.AnchoredPosition = new Vector2(0f, 190f);
        var info = ShellArt.Label(ShellArt.Rect("Info", panel, Bottom, Bottom, new Vector2(940f, 90f), new Vector2(0f, 85f)), VevezIzizManager.InProgressInfoText, 44f, Color.White, shadow: true);
        var failInfo = ShellArt.Label(ShellArt.Rect("Fail Info", panel, Top, Top, new Vector2(940f, 150f), new Vector2(0f, -340f)), settings.texts.failInfo, 42f, Color.White, shadow: true);
        failInfo.GameObject.SetActive(false);
        var close = ShellArt.CloseButton(panel);
        infoButton = InfoButton(panel);

        // A full-screen sibling after the panel, so clouds and avatars draw over the panel. Cloud
        // positions count from the screen's centre, not from the panel's, which lies 30 lower.
        var stage = ShellArt.Stretched("Stage", screen);
        var clouds = BuildClouds(stage, settings);
        // The avatars have a layer of their own above all the clouds. Both layers are stretched
        // over the same stage, so a position worked out for a cloud is valid for an avatar without
        // conversion.
        var avatars = ShellArt.Stretched("Avatars", stage);
        // ToList matters here: Select is lazy and would otherwise create new objects each time the
        // sequence was read.
        var fallers = Enumerable.Range(0, settings.fallerCount).Select(i => Avatar(avatars, "Faller " + i, backgrounds)).ToList();
        // Index 0 is the player, and the name given here is also what makes Avatar colour the ring
        // gold.
        var crowd = Enumerable.Range(0, settings.crowdSize).Select(i => Avatar(avatars, i == 0 ? "Player" : "Opponent " + i, backgrounds)).ToList();
        // Later siblings draw on top: the crowd from its back rows forward, the player in front of everyone.
        for (var i = crowd.Count - 1; i >= 0; i--) crowd[i].Transform.SetAsLastSibling();

        var levelBurst = Burst(levelPill, Gold);
        var playerBurst = Burst(playerPill, Color.White);
        // Attached to the holder, not to the race screen, so it can be seen while that screen is
        // transparent. Being added last, it also draws over the screen.
        var warning = Toast(holder, settings.texts.noInternet);

        manager.vevezIzizPopup = popup;
        manager.canvasGroup = group;
        manager.closeButtonGameobject = close.GameObject;
        manager.timerPanel = timer.GameObject;
        manager.progressionRoot = levelPill.GameObject;
        manager.warningTextTransform = warning;
        manager.progressionPopup = panel;
        manager.infoText = info;
        manager.failInfoText = failInfo;
        manager.currentLevelText = levelText;
        manager.currentPlayerCountText = playerText;
        manager.levelTextParticle = levelBurst;
        manager.playerCountTextParticle = playerBurst;
        manager.playerAvatars = crowd;
        manager.dropPlayerAvatars = fallers;
        manager.clouds = clouds;
        return manager;
    }

    // A round purple button with the race's cloud, filling from the bottom as levels are won, the countdown under it.
    private static void BuildSideButton(RectTransform holder, VevezIzizManager manager, out Text timer)
    {
        var rt = ShellArt.Rect("Side Button", holder, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(180f, 210f), new Vector2(115f, -560f));
        var back = ShellArt.Image(ShellArt.Centered("Back", rt, 170f, 170f, 0f, 20f), "circle", ShellArt.Dusk);
        // The dark disc takes the taps for the whole button and is its target graphic below.
        back.RaycastTarget = true;
        var fill = ShellArt.Image(ShellArt.Centered("Fill", rt, 150f, 150f, 0f, 20f), "circle", ShellArt.Pink);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        // Starts empty. The manager receives this image as backgroundFillImage, and its fill
        // amount runs from 0 to 1.
        fill.FillAmount = 0f;
        ShellArt.Image(ShellArt.Centered("Rim", rt, 170f, 170f, 0f, 20f), SpriteLibrary.Current.Get("ring"), Color.White);
        ShellArt.Image(ShellArt.Centered("Icon", rt, 120f, 120f, 0f, 24f), LiveOpsIcons.Get(LiveOpsIcons.Cloud), Color.White);
        var pill = ShellArt.Rect("Timer", rt, Bottom, Bottom, new Vector2(180f, 54f), new Vector2(0f, 22f));
        ShellArt.Image(pill, "bar", ShellArt.PillBack, ImageType.Sliced);
        // This label goes out to Build, which puts it among the controller's countdown texts. The
        // manager does not get it from here.
        timer = ShellArt.Label(ShellArt.Stretched("Text", pill), string.Empty, 32f, Color.White, shadow: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        manager.offerButton = button;
        manager.offerButtonRect = rt;
        manager.backgroundFillImage = fill;
    }

    // The sky behind the race: a deep blue fading into a sunset pink, a glow where the prize waits, a few stars.
    private static void Sky(RectTransform screen)
    {
        var sky = ShellArt.Stretched("Sky", screen);
        ShellArt.Gradient(sky, SkyBottom, SkyTop, "vevez-sky");
        var hit = sky.GameObject.AddComponent<Image>();
        // An invisible image laid over the gradient to catch taps, so that they do not reach what
        // is behind the race. While the screen's group does not block raycasts, it catches none.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        ShellArt.Image(ShellArt.Centered("Glow", screen, 1300f, 1300f, 0f, 520f), "glow", new Color(1f, 0.95f, 0.75f, 0.35f));
        foreach (var (x, y, size) in new[] { (-420f, 760f, 44f), (380f, 640f, 36f), (-330f, 360f, 28f), (440f, 120f, 32f), (-450f, -200f, 26f), (410f, -430f, 30f) })
        {
            var star = ShellArt.Image(ShellArt.Centered("Star", screen, size, size, x, y), "sparkle", new Color(1f, 1f, 1f, 0.8f));
            var twinkle = star.GameObject.AddComponent<TweenController>();
            twinkle.Type = SequenceType.Scaling;
            twinkle.Strength = 5f;
            // The interval depends on the star's x, so the stars pulse out of step: 1.25 at x =
            // -450 and 2.14 at x = 440.
            twinkle.TweenInterval = 1.2f + (x + 500f) / 1000f;
        }
    }

    /// <summary>
    /// The clouds keep the order of settings.clouds, from the start to the prize, so an index in
    /// the returned list equals the number of levels won to stand there.
    /// </summary>
    private static List<VevezIzizCloudController> BuildClouds(RectTransform stage, VevezIzizSettings settings)
    {
        var column = ShellArt.Stretched("Clouds", stage);
        var clouds = new List<VevezIzizCloudController>();
        for (var i = 0; i < settings.clouds.Count; i++)
        {
            var place = settings.clouds[i];
            var rt = ShellArt.Centered("Cloud " + i, column, 520f, 170f, place.x, place.y);
            var image = ShellArt.Image(ShellArt.Stretched("Picture", rt), VevezIzizSprites.Get(VevezIzizSprites.CloudPlatform), Color.White);
            image.PreserveAspect = false;
            // The flip is applied to the picture alone, which is a child of its own, so the number
            // and the prize are not mirrored with it.
            if (place.mirror) image.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            // Scaling the cloud's root shrinks its prize or number along with the picture.
            rt.LocalScale = new Vector3(place.scale, place.scale, 1f);
            // Tested before the number, so the last cloud shows the trophy in place of its index,
            // and a single cloud would be the prize cloud.
            if (i == settings.clouds.Count - 1)
            {
                // The top cloud holds the prize.
                ShellArt.Image(ShellArt.Centered("Prize", rt, 110f, 110f, 0f, 85f), LiveOpsIcons.Get(LiveOpsIcons.Trophy), Color.White);
            }
            else if (i > 0)
            {
                // The levels won to stand on it; the first cloud is where every run starts.
                ShellArt.Label(ShellArt.Centered("Number", rt, 120f, 70f, 0f, -40f), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 46f, ShellArt.Muted);
            }

            var cloud = rt.GameObject.AddComponent<VevezIzizCloudController>();
            var origin = new Vector2(place.x, place.y);
            // The spots become stage positions, since avatars are not children of the clouds and
            // do not inherit their scale. For a cloud at (200, 100) with scale 0.5, a spot at (60,
            // 20) becomes (230, 110).
            cloud.playerAvatarPositions = settings.standingSpots.Select(s => origin + new Vector2(s.x, s.y) * place.scale).ToList();
            // Drop spots follow the flipped picture, standing spots do not. On a mirrored cloud at
            // (200, 100) with scale 0.5, a spot at (60, 20) becomes (170, 110).
            cloud.dropPositions = settings.dropSpots.Select(s => origin + new Vector2(place.mirror ? -s.x : s.x, s.y) * place.scale).ToList();
            clouds.Add(cloud);
        }

        return clouds;
    }

    /// <summary>A round avatar: a coloured disc, the picture and a white ring (gold for the player, set by its scale).</summary>
    internal static VevezIzizPlayerAvatarController Avatar(RectTransform parent, string name, List<Sprite> backgrounds, float size = AvatarSize)
    {
        var rt = ShellArt.Centered(name, parent, size, size);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // Avatars start invisible and do not take taps. The registration raises the alpha itself,
        // and the race leaves it at zero for its manager.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // The parts are shares of the size, so they keep their proportions: at 150 the disc is
        // 139.5 and the picture 117 wide, at 240 they are 223.2 and 187.2.
        var back = ShellArt.Image(ShellArt.Centered("Back", rt, size * 0.93f, size * 0.93f), backgrounds[0], Color.White);
        var picture = ShellArt.Image(ShellArt.Centered("Picture", rt, size * 0.78f, size * 0.78f, 0f, size * 0.013f), ShellIcons.Get(ShellIcons.Avatar), Color.White);
        // The gold ring depends on the name being exactly "Player", not on the scale, so renaming
        // the object turns the ring white.
        ShellArt.Image(ShellArt.Centered("Ring", rt, size, size), SpriteLibrary.Current.Get("ring"), name == "Player" ? Gold : Color.White);
        var avatar = rt.GameObject.AddComponent<VevezIzizPlayerAvatarController>();
        avatar.root = rt;
        avatar.canvasGroup = group;
        avatar.backgroundImage = back;
        avatar.avatarImage = picture;
        avatar.backgroundSprites = backgrounds;
        avatar.moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Passed as a method, so the profile is asked when a picture is needed and does not have
        // to exist while the tree is built.
        avatar.avatarSource = AvatarPicture;
        return avatar;
    }

    private static RectTransform Pill(RectTransform parent, string name, Sprite icon, Vector2 position, out Text text, Vector2? anchor = null, Vector2? size = null)
    {
        // The anchor and size are nullable because a Vector2 such as Top is not a constant and
        // cannot be a default argument. Null stands for the top edge and 380 by 110.
        var at = anchor ?? Top;
        var rt = ShellArt.Rect(name, parent, at, at, size ?? new Vector2(380f, 110f), position);
        ShellArt.Image(rt, "bar", new Color(0.08f, 0.04f, 0.22f, 0.55f), ImageType.Sliced);
        var height = (size ?? new Vector2(380f, 110f)).Y;
        // Icon and text are derived from the height. At 110 the icon is 120 wide and centred at
        // 60.5, the text begins at 110, and its size is 60.5.
        ShellArt.Image(ShellArt.Rect("Icon", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(height + 10f, height + 10f), new Vector2(height * 0.55f, 0f)), icon, Color.White);
        text = ShellArt.Label(ShellArt.Rect("Text", rt, Vector2.Zero, Vector2.One, new Vector2(-height, 0f), new Vector2(height * 0.5f, 0f)), string.Empty, height * 0.55f, Color.White, shadow: true);
        return rt;
    }

    /// <summary>
    /// Returned without a listener, because the rules popup it opens is built later and Build
    /// connects the two.
    /// </summary>
    private static Button InfoButton(RectTransform panel)
    {
        var info = ShellArt.Button(ShellArt.Rect("Info Button", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(64f, -64f)), ShellArt.Blue, "i", 60f);
        return info;
    }

    private static UIParticleEmitter Burst(RectTransform at, Color color)
    {
        var holder = ShellArt.Centered("Burst", at, 10f, 10f);
        var burst = holder.GameObject.AddComponent<UIParticleEmitter>();
        burst.Sprite = SpriteLibrary.Current.Get("sparkle");
        burst.Duration = 0.05f;
        // No steady emission: the particles come from CountOverDuration within the 0.05 duration,
        // so they appear as one burst. A caller may change the count afterwards.
        burst.RateOverTime = 0f;
        burst.CountOverDuration = 10;
        burst.StartLifetime = new MinMaxCurve(0.35f, 0.6f);
        burst.StartSpeed = new MinMaxCurve(200f, 420f);
        burst.StartSize = new MinMaxCurve(28f, 46f);
        burst.RandomDirection = true;
        burst.RaycastTarget = false;
        burst.StartColor = new MinMaxGradient(color);
        return burst;
    }

    private static RectTransform Toast(RectTransform holder, string message)
    {
        var toast = ShellArt.Centered("No Internet", holder, 760f, 140f, 0f, -260f);
        ShellArt.Image(toast, "bar", new Color(0.1f, 0.05f, 0.28f, 0.92f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Icon", toast, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(70f, 0f)), ShellIcons.Get(ShellIcons.NoConnection), Color.White);
        // Made 150 narrower than the toast and moved 50 right, so the text runs from 125 to 735 of
        // 760 and clears the icon, which ends at 115.
        ShellArt.Label(ShellArt.Rect("Text", toast, Vector2.Zero, Vector2.One, new Vector2(-150f, 0f), new Vector2(50f, 0f)), message, 44f, Color.White);
        // Kept active at zero scale, so the message appears by being scaled up.
        toast.LocalScale = Vector3.Zero;
        return toast;
    }

    /// <summary>"Tap to continue" under a popup, with its pulse (started when the popup is ready for the tap).</summary>
    private static TweenController Hint(RectTransform parent, string text, float y)
    {
        // Anchored to the parent's bottom edge, so y is the height above that edge and not a
        // distance from the centre.
        var hint = ShellArt.Rect("Tap To Continue", parent, Bottom, Bottom, new Vector2(700f, 80f), new Vector2(0f, y));
        ShellArt.Label(ShellArt.Stretched("Text", hint), text, 46f, Color.White, shadow: true);
        var pulse = hint.GameObject.AddComponent<TweenController>();
        pulse.Type = SequenceType.Scaling;
        pulse.Strength = 4.3f;
        pulse.TweenInterval = 0.6f;
        // The pulse is off and the hint has zero scale, so both have to be changed to show it.
        // Callers get the tween, through which they can also reach the hint's object.
        pulse.Enabled = false;
        hint.LocalScale = Vector3.Zero;
        return pulse;
    }

    /// <summary>A full-screen dim that takes the taps behind a popup.</summary>
    private static Image Dim(RectTransform parent, float alpha = 0.7f) =>
        ShellArt.Image(ShellArt.Stretched("Dim", parent), null, new Color(0.04f, 0.02f, 0.14f, alpha), raycast: true);
}
