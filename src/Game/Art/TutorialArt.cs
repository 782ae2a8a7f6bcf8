/*
 * Builds the tutorial's interface tree in code and wires it to the controllers that run it. Build
 * creates the root canvas, has a private builder make a layer for the hand, the rotation hint and
 * the three popups, and hands the results to a TutorialManager on the same root. All five layers
 * are left inactive, so nothing shows until one is switched on. The popups share PopupLayer for
 * the dimmed tap surface, InfoText for the body text and TapPrompt for the prompt. Text and icons
 * that depend on the booster or mechanic stay empty here, and their controllers get references to
 * fill.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Tutorial;

namespace VoxelVolley.Game.Art;

/// <summary>
/// The tutorial's layer, over the level's HUD and under the shared popups: the level-1 hand with its caption, the
/// level-3 rotation hint (a hand sweeping over a curved double arrow), and the three info popups - a booster's
/// (its icon with the "x2" the tutorial gives, its name and text), the special booster's, and a mechanic's (its
/// looping demonstration in a framed window with the icon as a badge, its name and explanation). Each popup is a
/// dimmed screen that a tap dismisses once its "Tap to continue" prompt is up.
/// </summary>
public static class TutorialArt
{
    public const string TemplateName = "TutorialManager";

    /// <summary>Over the main canvases, under the popup layer.</summary>
    public const int SortingOrder = ShellArt.PopupOrder - 1;

    public const string Level1Caption = "Tap a blaster to send it to the docks!";
    public const string RotationCaption = "Swipe to turn the board!";
    public const string TapToContinue = "Tap to continue";
    /// <summary>
    /// Fixed text for the amount badge, not read from any grant, so a change to the number of
    /// boosters given has to be repeated here.
    /// </summary>
    public const string BoosterAmount = "x2";
    public const string SpecialBoosterTitle = "Rainbow Shooter";
    /// <summary>
    /// The win count is written into the sentence, so it has to be kept in step with the rule that
    /// wakes the booster.
    /// </summary>
    public const string SpecialBoosterText = "Ten wins in a row woke the Rainbow Shooter! Keep your blasters firing to fill its button, then tap it for a blaster that hits every color.";

    /// <summary>The mechanic clip's window, in canvas units.</summary>
    public static readonly Vector2 ClipWindowSize = new(540f, 720f);

    /// <summary>Where the prompt stands under the booster popups' panels.</summary>
    private const float ShortPanelPromptY = 440f;

    /// <summary>
    /// At an alpha of 0.72 a little over a quarter of the level's brightness still comes through
    /// behind a popup.
    /// </summary>
    private static readonly Color DimColor = new(0.04f, 0.02f, 0.14f, 0.72f);

    /// <summary>The level-1 hand, in canvas units: larger than the auto-player's, since it teaches.</summary>
    private static readonly Vector2 HandSize = new(240f, 240f);

    /// <summary>
    /// Returns the root with the manager on it. The manager is added after the layers and gets its
    /// five references only once AddComponent has returned, so they are still null while it is
    /// being added.
    /// </summary>
    public static GameObject Build()
    {
        var root = RectTransform.Create(TemplateName);
        ShellArt.RootCanvas(root.GameObject, SortingOrder);
        var hand = BuildClickHand(root);
        var rotation = BuildRotationHint(root);
        var booster = BuildBoosterInfo(root);
        var special = BuildSpecialBoosterInfo(root);
        var mechanic = BuildMechanicInfo(root);
        var manager = root.GameObject.AddComponent<TutorialManager>();
        manager.clickHand = hand;
        manager.manualRotation = rotation;
        manager.boosterInfoPopup = booster;
        manager.specialBoosterInfoPopup = special;
        manager.mechanicInfoPopup = mechanic;
        return root.GameObject;
    }

    /// <summary>
    /// The caption is fixed, but the hand has no target yet: TutorialClickHand gets the two
    /// sprites, the ring and the fingertip offset it needs to point and press.
    /// </summary>
    private static GameObject BuildClickHand(RectTransform root)
    {
        var layer = ShellArt.Stretched("Level 1 Hand", root);
        // Between the queue and the booster bar, clear of the docks and the blasters the hand points at.
        var caption = ShellArt.Rect("Caption", layer, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900f, 110f), new Vector2(0f, 380f));
        ShellArt.Image(caption, "bar", ShellArt.PillBack, ImageType.Sliced);
        var text = ShellArt.Label(ShellArt.Stretched("Text", caption), Level1Caption, 50f, Color.White, shadow: true);
        // Best fit lets a longer caption shrink from 50 down to 30 to stay inside the 900 by 110
        // pill. The upper limit repeats the label's own size, so change both together.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 30f;
        text.ResizeTextMaxSize = 50f;

        var handRect = RectTransform.Create("Hand", layer);
        // Anchored to the layer's lower left corner with a centred pivot, so a position given to
        // the hand is where its middle goes, counted from that corner.
        handRect.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), HandSize, Vector2.Zero);
        // The ring's centre lies 240 * 0.5 = 120 units under the hand's centre, on the lower edge
        // of its square. This is the same distance as fingertipDrop below, and the two must stay
        // equal for ring and fingertip to meet.
        var ring = ShellArt.Image(ShellArt.Centered("Ring", handRect, 150f, 150f, 0f, -HandSize.Y * 0.5f), "ring", Color.White);
        var image = handRect.GameObject.AddComponent<Image>();
        // The hand lies over the blaster it points at, so it must not catch the tap meant for that
        // blaster.
        image.RaycastTarget = false;
        image.Sprite = BotHandArt.Get(BotHandArt.Released);
        var hand = handRect.GameObject.AddComponent<TutorialClickHand>();
        hand.image = image;
        hand.released = image.Sprite;
        hand.pressed = BotHandArt.Get(BotHandArt.Pressed);
        hand.ring = ring;
        hand.fingertipDrop = HandSize.Y * 0.5f;
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }

    /// <summary>
    /// Returns the CanvasGroup rather than the object, so the caller can fade arrow, hand and
    /// caption as one.
    /// </summary>
    private static CanvasGroup BuildRotationHint(RectTransform root)
    {
        var layer = ShellArt.Stretched("Manual Rotation", root);
        var group = layer.GameObject.AddComponent<CanvasGroup>();
        // The hint starts both transparent and inactive: showing it takes activating the layer and
        // raising this alpha. Raycasts stay off so that the swipe it asks for reaches the board
        // beneath.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // Over the board's middle, under the objective.
        var arrow = ShellArt.Centered("Arrow", layer, 720f, 300f, 0f, 260f);
        ShellArt.Image(arrow, TutorialSprites.Get(TutorialSprites.RotateArrow), Color.White);
        var hand = ShellArt.Centered("Hand", layer, BotHandArt.Size.X, BotHandArt.Size.Y, 0f, 200f);
        ShellArt.Image(hand, BotHandArt.Get(BotHandArt.Released), Color.White);
        // Only the hand gets the motion; the arrow and the caption are its siblings and stay
        // still.
        hand.GameObject.AddComponent<SwipeHintMotion>();
        var caption = ShellArt.Centered("Caption", layer, 760f, 120f, 0f, 480f);
        ShellArt.Image(caption, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", caption), RotationCaption, 54f, Color.White, shadow: true);
        layer.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// Header, text and icon are made empty and handed to the controller, so one popup serves
    /// different boosters.
    /// </summary>
    private static BoosterInfoPopupController BuildBoosterInfo(RectTransform root)
    {
        // The manager is looked up at the moment of the tap, because it does not exist yet when
        // this layer is built. Without an instance the tap does nothing.
        var layer = PopupLayer(root, "Booster Info", () => TutorialManager.Instance?.HideBoosterInfoPopup());
        var panel = ShellArt.Centered("Panel", layer, 860f, 900f, 0f, 60f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, string.Empty, ShellArt.Blue, 640f);
        ShellArt.Label(ShellArt.Rect("New", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -150f)), "NEW BOOSTER!", 46f, ShellArt.Orange);
        ShellArt.Image(ShellArt.Centered("Glow", panel, 460f, 460f, 0f, 90f), "glow", new Color(0.4f, 0.7f, 1f, 0.45f));
        // No sprite yet. The cast settles which Image overload is meant, since a bare null could
        // stand for a sprite name or for a Sprite.
        var icon = ShellArt.Image(ShellArt.Centered("Icon", panel, 280f, 280f, 0f, 90f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var amount = ShellArt.Centered("Amount", panel, 130f, 80f, 120f, -20f);
        ShellArt.Image(amount, "bar", ShellArt.Purple, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", amount), BoosterAmount, 48f, Color.White, shadow: true);
        var info = InfoText(panel, new Vector2(720f, 240f), -230f);
        // The prompt hangs on the layer, not on the panel, so moving or scaling the panel leaves
        // it in place.
        TapPrompt(layer, ShortPanelPromptY);

        var popup = layer.GameObject.AddComponent<BoosterInfoPopupController>();
        popup.canvas = layer.GameObject;
        popup.infoPopup = panel;
        popup.headerTxt = header;
        popup.infoTxt = info;
        popup.infoIcon = icon;
        popup.amountInfo = amount.GameObject;
        layer.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// This popup has a single subject, so title, icon and text are filled in here and the
    /// controller needs only the layer and the panel.
    /// </summary>
    private static SpecialBoosterInfoPopupController BuildSpecialBoosterInfo(RectTransform root)
    {
        // The tap hides the popup itself instead of going through a hide method of the manager. It
        // is ignored if there is no manager or no popup on it.
        var layer = PopupLayer(root, "Special Booster Info", () => TutorialManager.Instance?.specialBoosterInfoPopup?.Hide());
        var panel = ShellArt.Centered("Panel", layer, 860f, 900f, 0f, 60f);
        ShellArt.Panel(panel);
        ShopArt.Ribbon(panel, SpecialBoosterTitle, ShellArt.Pink, 640f);
        ShellArt.Image(ShellArt.Centered("Glow", panel, 480f, 480f, 0f, 110f), "glow", new Color(1f, 0.6f, 0.9f, 0.45f));
        ShellArt.Image(ShellArt.Centered("Icon", panel, 320f, 320f, 0f, 110f), TutorialSprites.Get(TutorialSprites.RainbowShooter), Color.White);
        var info = InfoText(panel, new Vector2(740f, 280f), -220f);
        info.Value = SpecialBoosterText;
        TapPrompt(layer, ShortPanelPromptY);

        var popup = layer.GameObject.AddComponent<SpecialBoosterInfoPopupController>();
        popup.canvas = layer.GameObject;
        popup.infoPopup = panel;
        layer.GameObject.SetActive(false);
        return popup;
    }

    private static MechanicInfoPopupController BuildMechanicInfo(RectTransform root)
    {
        // Declared before the layer because the tap handler captures this variable, while the
        // controller can only be added once the layer exists. The assignment further down is what
        // makes the handler act; until then a tap does nothing.
        MechanicInfoPopupController? popup = null;
        var layer = PopupLayer(root, "Mechanic Info", () => popup?.OnTapToContinue());
        var group = layer.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the whole layer, so its alpha covers the dim as well as the panel. It
        // starts at zero, and the layer remains invisible even when active until the alpha is
        // raised.
        group.Alpha = 0f;
        var panel = ShellArt.Centered("Panel", layer, 900f, 1260f, 0f, 90f);
        ShellArt.Panel(panel);
        var header = ShopArt.Ribbon(panel, string.Empty, ShellArt.Orange, 660f);
        ShellArt.Label(ShellArt.Rect("New", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 60f), new Vector2(0f, -140f)), "NEW MECHANIC!", 42f, ShellArt.Purple);

        // The 24 extra units leave a 12 unit frame on each side of the clip: 564 by 744 around 540
        // by 720.
        var window = ShellArt.Rect("Clip Window", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), ClipWindowSize + new Vector2(24f, 24f), new Vector2(0f, -560f));
        ShellArt.Image(window, "panel", ShellArt.Night, ImageType.Sliced);
        var surfaceRect = ShellArt.Centered("Clip", window, ClipWindowSize.X, ClipWindowSize.Y);
        var surface = surfaceRect.GameObject.AddComponent<RawImage>();
        surface.RaycastTarget = false;
        var player = surfaceRect.GameObject.AddComponent<MechanicClipPlayer>();
        player.surface = surface;
        var placeholder = ShellArt.Image(ShellArt.Centered("Icon In Place Of Clip", window, 420f, 420f), (string?)null, Color.White);
        placeholder.PreserveAspect = true;
        // Placeholder and clip surface share the window's middle, so the placeholder starts
        // disabled and has to be enabled when an icon is to stand there instead of a clip.
        placeholder.Enabled = false;

        var badge = ShellArt.Rect("Badge", window, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(190f, 190f), new Vector2(-20f, 20f));
        ShellArt.Image(badge, "circle", Color.White);
        var icon = ShellArt.Image(ShellArt.Centered("Icon", badge, 150f, 150f), (string?)null, Color.White);
        icon.PreserveAspect = true;
        var info = InfoText(panel, new Vector2(800f, 240f), -1080f, anchoredToTop: true);
        // The taller panel reaches 630 - 90 = 540 units below the screen's middle, against 450 -
        // 60 = 390 for the booster popups, so the prompt stands lower here, at 320 instead of 440.
        var prompt = TapPrompt(layer, 320f);

        popup = layer.GameObject.AddComponent<MechanicInfoPopupController>();
        popup.headerTxt = header;
        popup.infoTxt = info;
        popup.infoIcon = icon;
        popup.iconInPlaceOfClip = placeholder;
        popup.canvasGroup = group;
        popup.videoPlayer = player;
        popup.tapToContinue = prompt;
        // Passed as a function, not called here: the popup can look up a clip when it needs one,
        // and building the tutorial loads none.
        popup.ClipFinder = MechanicClipArt.Find;
        layer.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A full-screen layer over a dimmed screen: a tap anywhere on it is the popup's tap-to-continue.</summary>
    private static RectTransform PopupLayer(RectTransform root, string name, Action onTap)
    {
        var layer = ShellArt.Stretched(name, root);
        // The dim is the graphic that catches taps over the full screen; without raycast the
        // button on the layer would have nothing to be hit through.
        var dim = ShellArt.Image(ShellArt.Stretched("Dim", layer), null, DimColor, raycast: true);
        var button = layer.GameObject.AddComponent<Button>();
        button.TargetGraphic = dim;
        button.AnimatePress = false;
        button.OnClick.AddListener(onTap);
        return layer;
    }

    /// <summary>
    /// The offset y counts from the panel's middle, or from its top edge with anchoredToTop. In the
    /// 1260 unit mechanic panel, -1080 from the top is 450 below the middle. Text wraps first and
    /// then shrinks from 44 to 30 to fit the given size.
    /// </summary>
    private static Text InfoText(RectTransform panel, Vector2 size, float y, bool anchoredToTop = false)
    {
        var anchor = anchoredToTop ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        var text = ShellArt.Label(ShellArt.Rect("Info", panel, anchor, anchor, size, new Vector2(0f, y)), string.Empty, 44f, ShellArt.Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.LineSpacing = 1.1f;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 30f;
        text.ResizeTextMaxSize = 44f;
        return text;
    }

    /// <summary>The pulsing "Tap to continue" under a popup's panel, <paramref name="y"/> canvas units over the screen's bottom (clear of the booster bar).</summary>
    private static RectTransform TapPrompt(RectTransform layer, float y)
    {
        var prompt = ShellArt.Rect("Tap To Continue", layer, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(700f, 100f), new Vector2(0f, y));
        var label = ShellArt.Label(ShellArt.Stretched("Text", prompt), TapToContinue, 56f, Color.White, shadow: true);
        // The pulse runs on the label alone, so the returned rect keeps its own scale and can be
        // switched on and off by a popup.
        label.GameObject.AddComponent<PulseMotion>();
        return prompt;
    }
}
