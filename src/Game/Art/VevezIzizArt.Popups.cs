/*
 * Builds the object trees of four popups in code and hands their parts to the controllers through
 * public fields. The offer, registration and success builders make a stretched holder that carries
 * the controller, and under it a Popup child with the dim, the panel and the content. The rules
 * builder instead puts its controller on the popup object itself, with a canvas of its own. Each
 * popup is left hidden when its builder ends, so a controller has to reveal it. Children are added
 * from back to front, because later siblings draw on top of earlier ones.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Game.Art;

// The race's four popups: the offer, the registration, the prize and the rules.
public static partial class VevezIzizArt
{
    /// <summary>
    /// The countdown label and the info button go back to Build as out parameters. Build adds the
    /// label to the list shared by the countdowns, and it can attach the info button's listener
    /// only after BuildInfo has made the rules popup.
    /// </summary>
    private static VevezIzizOfferController BuildOffer(RectTransform root, VevezIzizSettings settings, out Text timerText, out Button infoButton)
    {
        // The controller sits on the holder while the switch-off further down applies to the Popup
        // child, so the controller's own object stays active while the offer is hidden.
        var holder = ShellArt.Stretched("Offer", root);
        var offer = holder.GameObject.AddComponent<VevezIzizOfferController>();
        var popup = ShellArt.Stretched("Popup", holder);
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        // Made before the panel so that it lies behind it, and kept in a variable because its taps
        // are turned off below and the controller receives it.
        var dim = Dim(popup);
        var panel = ShellArt.Centered("Panel", popup, 920f, 1080f, 0f, 0f);
        var back = ShellArt.Image(panel, VevezIzizSprites.Get(VevezIzizSprites.OfferBack), Color.White);
        // The sprite is stretched to the panel's 920 by 1080 whatever its own proportions. As a
        // raycast target it also catches taps on the panel, which would otherwise land on the dim
        // behind.
        back.PreserveAspect = false;
        back.RaycastTarget = true;
        ShopArt.Ribbon(panel, settings.texts.title, ShellArt.Purple, 640f);
        var close = ShellArt.CloseButton(panel);
        infoButton = InfoButton(panel);

        // A little road of clouds up to the prize.
        var hero = ShellArt.Centered("Hero", panel, 700f, 160f, 0f, 330f);
        // Each step goes 230 right and 40 up. At scale 0.42 a cloud is 520 * 0.42 = 218.4 wide, so
        // neighbours stand about 12 apart and do not overlap.
        foreach (var (x, y, scale) in new[] { (-230f, -30f, 0.42f), (0f, 10f, 0.42f), (230f, 50f, 0.42f) })
        {
            var cloud = ShellArt.Centered("Cloud", hero, 520f * scale, 170f * scale, x, y);
            ShellArt.Image(cloud, VevezIzizSprites.Get(VevezIzizSprites.CloudPlatform), Color.White).PreserveAspect = false;
        }

        ShellArt.Image(ShellArt.Centered("Flag", hero, 76f, 76f, 250f, 100f), VevezIzizSprites.Get(VevezIzizSprites.Flag), Color.White);
        var info = ShellArt.Label(ShellArt.Centered("Info", panel, 860f, 110f, 0f, 215f), VevezIzizOfferController.StartedText, 40f, Color.White, shadow: true);

        // A pill hangs from its parent's top edge by default. This one is anchored to the panel's
        // centre and gets its position on the next line, 115 above that centre.
        var timer = Pill(panel, "Timer", VevezIzizSprites.Get(VevezIzizSprites.Clock), Vector2.Zero, out timerText, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(340f, 84f));
        timer.AnchoredPosition = new Vector2(0f, 115f);

        // The grand prize: a trophy with the coins under it; a tap pops up what it is.
        var prize = ShellArt.Centered("Grand Prize", panel, 300f, 230f, 0f, -45f);
        // The faint disc doubles as the hit area: raycasts are on for it, and the button added
        // below uses it as its target graphic.
        var prizeHit = ShellArt.Image(prize, "circle", new Color(1f, 1f, 1f, 0.25f), raycast: true);
        ShellArt.Image(ShellArt.Centered("Trophy", prize, 170f, 170f, 0f, 30f), LiveOpsIcons.Get(LiveOpsIcons.Trophy), Color.White);
        var coins = ShellArt.Rect("Coins", prize, Bottom, Bottom, new Vector2(280f, 70f), new Vector2(0f, 10f));
        ShellArt.Image(coins, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Coin", coins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(40f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        // Stretched over the bar, but 70 narrower and moved 30 to the right, which keeps the left
        // end free for the coin.
        ShellArt.Label(ShellArt.Rect("Amount", coins, Vector2.Zero, Vector2.One, new Vector2(-70f, 0f), new Vector2(30f, 0f)), "10,000", 40f, Color.White, shadow: true);
        var prizeButton = prize.GameObject.AddComponent<Button>();
        prizeButton.TargetGraphic = prizeHit;
        var preview = ShellArt.Centered("Grand Prize Preview", panel, 640f, 150f, 0f, 130f);
        ShellArt.Image(preview, "bar", Color.White, ImageType.Sliced);
        ShellArt.Label(ShellArt.Stretched("Text", preview), settings.texts.grandPrize, 38f, ShellArt.Ink);
        // The preview is hidden by zero scale and its object stays active, so showing it means
        // scaling it up, not activating it.
        preview.LocalScale = Vector3.Zero;

        // The start button; with the entry gift the label moves left to make room for the gift on the button.
        var start = ShellArt.Button(ShellArt.Centered("Start", panel, 560f, 140f, 0f, -273f), ShellArt.Green, string.Empty);
        var label = ShellArt.Label(ShellArt.Rect("Label", start.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), settings.texts.register, 64f, Color.White, shadow: true);
        // The offsets leave the label the stretch from 100 to 560 - 220 = 340 on the 560 wide
        // button. The gift is 210 wide and centred 115 from the right edge, so it starts at 445 -
        // 105 = 340, just where the label ends. Change one of these numbers and the others must
        // follow.
        label.RectTransform.OffsetMin = new Vector2(100f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-220f, 5f);
        var gift = ShellArt.Rect("Entry Reward", start.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(210f, 110f), new Vector2(-115f, 4f));
        ShellArt.Image(gift, "bar", new Color(0f, 0.25f, 0f, 0.3f), ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Heart", gift, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(50f, 0f)), ShellIcons.Get(ShellIcons.HeartInfinite), Color.White);
        ShellArt.Label(ShellArt.Rect("Minutes", gift, Vector2.Zero, Vector2.One, new Vector2(-90f, 0f), new Vector2(44f, 0f)), settings.texts.entryReward, 36f, Color.White, shadow: true);

        // The offer starts hidden in several ways at once: transparent, not blocking raycasts, the
        // dim not taking taps, and the object inactive. Dim switches its raycasts on, so they are
        // turned off here explicitly. Whoever shows the offer has to undo each of these.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        dim.RaycastTarget = false;
        popup.GameObject.SetActive(false);

        offer.popupCanvasGroup = group;
        offer.backgroundImage = dim;
        offer.offerBackgroundImage = back;
        offer.entryRewardPanel = gift.GameObject;
        offer.startButtonGameobject = start.GameObject;
        offer.playButtonTextTransform = label.RectTransform;
        offer.grandPrizePreviewPanel = preview;
        offer.timerPanel = timer;
        // The same sprite the panel already shows. The controller holds it beside the fail sprite,
        // so the panel can be changed to either look.
        offer.defaultBackgroundPanelSprite = VevezIzizSprites.Get(VevezIzizSprites.OfferBack);
        offer.failBackgroundPanelSprite = VevezIzizSprites.Get(VevezIzizSprites.FailBack);
        offer.infoText = info;
        offer.closeButton = close;
        offer.grandPrizeButton = prizeButton;
        return offer;
    }

    /// <summary>
    /// Needs at least one avatar in settings.registrationAvatarCount, because the first is used as
    /// the player's after the loop, and at least one background, because Avatar starts with the
    /// first of the list.
    /// </summary>
    private static VevezIzizRegistrationController BuildRegistration(RectTransform root, VevezIzizSettings settings, List<Sprite> backgrounds)
    {
        var holder = ShellArt.Stretched("Registration", root);
        var registration = holder.GameObject.AddComponent<VevezIzizRegistrationController>();
        var popup = ShellArt.Stretched("Popup", holder);
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        Dim(popup, 0.78f);
        // The button is on the full-screen popup and not on the hint, so the tap to continue need
        // not hit the text. It stays not interactable until it is switched on.
        var tap = popup.GameObject.AddComponent<Button>();
        var panel = ShellArt.Centered("Panel", popup, 920f, 900f, 0f, 60f);
        var back = ShellArt.Image(panel, VevezIzizSprites.Get(VevezIzizSprites.OfferBack), Color.White);
        back.PreserveAspect = false;
        ShopArt.Ribbon(panel, settings.texts.registrationTitle, ShellArt.Purple, 640f);
        var counter = ShellArt.Centered("Counter", panel, 520f, 150f, 0f, 240f);
        ShellArt.Image(counter, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Icon", counter, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 130f), new Vector2(90f, 0f)), VevezIzizSprites.Get(VevezIzizSprites.People), Color.White);
        var count = ShellArt.Label(ShellArt.Rect("Count", counter, Vector2.Zero, Vector2.One, new Vector2(-150f, 0f), new Vector2(70f, 0f)), "0/100", 84f, Color.White, shadow: true);
        var burst = Burst(counter, Gold);
        // Replaces the 10 particles Burst sets with 24, for a bigger burst on this counter.
        burst.CountOverDuration = 24;

        // The player in the middle of the top row, the field around and below.
        var grid = ShellArt.Centered("Avatars", panel, 860f, 460f, 0f, -110f);
        // Index 0 is the player's place. Four places beside it and five below make ten, with the
        // inner pair of the top row before the outer one, so a small count fills from the middle.
        var places = new List<Vector2> { new(0f, 110f) };
        foreach (var x in new[] { -185f, 185f, -330f, 330f }) places.Add(new Vector2(x, 95f));
        foreach (var x in new[] { -330f, -165f, 0f, 165f, 330f }) places.Add(new Vector2(x, -75f));
        var avatars = new List<VevezIzizPlayerAvatarController>();
        for (var i = 0; i < settings.registrationAvatarCount; i++)
        {
            // Avatars beyond the ten listed places go into further rows of five. Index 10 gives x
            // = -320 and y = -90 - 170 = -260, index 14 gives x = 320 in the same row, and index
            // 15 starts the next row at y = -430.
            var place = i < places.Count ? places[i] : new Vector2(-320f + 160f * (i % 5), -90f - 170f * ((i - places.Count) / 5 + 1));
            var avatar = Avatar(grid, i == 0 ? "Player" : "Opponent " + i, backgrounds, 240f);
            avatar.root!.AnchoredPosition = place;
            // Avatar builds its object transparent. Here the avatars are made opaque at once, and
            // the popup's own group, set to zero below, keeps them unseen.
            avatar.canvasGroup!.Alpha = 1f;
            avatars.Add(avatar);
        }

        // The avatars are 240 wide but the nearest neighbours stand 185 away, so they overlap.
        // Moving the player to the end of the siblings draws it over them, while its index in the
        // list stays 0.
        avatars[0].Transform.SetAsLastSibling();
        var hint = Hint(popup, settings.texts.tapToContinue, 480f);

        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        popup.GameObject.SetActive(false);
        tap.Interactable = false;

        registration.popupCanvasGroup = group;
        registration.tapToContinueTween = hint;
        registration.tapToContinueButton = tap;
        registration.playerCountText = count;
        registration.registrationCompletionParticle = burst;
        registration.delayBeforeFindingPlayers = settings.delayBeforeFindingPlayers;
        registration.findPlayersDuration = settings.findPlayersDuration;
        registration.findPlayersAcceleration = settings.findPlayersAcceleration;
        registration.maxPlayersPerStep = settings.maxPlayersPerStep;
        registration.playerAvatars = avatars;
        return registration;
    }

    /// <summary>
    /// Unlike the offer and the registration, this popup's object is left active. A PopupController
    /// holds its canvas group, and zero alpha with raycasts unblocked is what hides it at the
    /// start.
    /// </summary>
    private static VevezIzizSuccessController BuildSuccess(RectTransform root, VevezIzizSettings settings)
    {
        var holder = ShellArt.Stretched("Success", root);
        var success = holder.GameObject.AddComponent<VevezIzizSuccessController>();
        var popupRt = ShellArt.Stretched("Popup", holder);
        var group = popupRt.GameObject.AddComponent<CanvasGroup>();
        var popup = popupRt.GameObject.AddComponent<PopupController>();
        popup.CanvasGroup = group;
        Dim(popupRt, 0.78f);
        var tap = popupRt.GameObject.AddComponent<Button>();
        // Added before the panel and larger than it, 1400 against 880 by 980, so the light shows
        // around the panel's edges.
        ShellArt.Image(ShellArt.Centered("Glow", popupRt, 1400f, 1400f, 0f, 180f), "glow", new Color(1f, 0.9f, 0.55f, 0.45f));
        var panel = ShellArt.Centered("Panel", popupRt, 880f, 980f, 0f, 20f);
        var back = ShellArt.Image(panel, VevezIzizSprites.Get(VevezIzizSprites.OfferBack), Color.White);
        back.PreserveAspect = false;
        ShopArt.Ribbon(panel, settings.texts.successTitle, ShellArt.Orange, 640f);
        ShellArt.Image(ShellArt.Centered("Trophy", panel, 200f, 200f, 230f, 240f), LiveOpsIcons.Get(LiveOpsIcons.Trophy), Color.White);
        var avatarRt = ShellArt.Centered("Player", panel, 250f, 250f, -40f, 230f);
        ShellArt.Image(ShellArt.Centered("Back", avatarRt, 236f, 236f), "circle", Color.FromBytes(255, 236, 160));
        var picture = ShellArt.Image(ShellArt.Centered("Picture", avatarRt, 200f, 200f), ShellIcons.Get(ShellIcons.Avatar), Color.White);
        // The ring is on the parent rectangle, which draws beneath its children. The disc is 236
        // wide against the ring's 250, so a gold edge of 7 stays visible on each side.
        ShellArt.Image(avatarRt, SpriteLibrary.Current.Get("ring"), Gold);
        var reward = ShellArt.Centered("Reward", panel, 560f, 150f, 0f, -10f);
        ShellArt.Image(reward, "bar", ShellArt.PillBack, ImageType.Sliced);
        ShellArt.Image(ShellArt.Rect("Coin", reward, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(80f, 0f)), SpriteLibrary.Current.Get("coin"), Color.White);
        var amount = ShellArt.Label(ShellArt.Rect("Amount", reward, Vector2.Zero, Vector2.One, new Vector2(-140f, 0f), new Vector2(60f, 0f)), "0", 90f, Color.White, shadow: true);
        var share = ShellArt.Centered("Share", panel, 800f, 110f, 0f, -190f);
        var shareText = ShellArt.Label(ShellArt.Stretched("Text", share), string.Empty, 33f, Color.White, shadow: true);
        var hint = Hint(popupRt, settings.texts.tapToContinue, 330f);
        group.Alpha = 0f;
        group.BlocksRaycasts = false;

        success.successPopup = popup;
        success.tapToContinueTween = hint;
        success.tapToContinueButton = tap;
        success.rewardText = amount;
        success.playerAvatarImage = picture;
        success.sharePanel = share.GameObject;
        success.shareText = shareText;
        // A delegate and not a sprite, so the player's picture is looked up when it is called and
        // not while the tree is built. The result can be null if no profile manager exists.
        success.playerAvatar = () => AvatarPicture(true);
        return success;
    }

    /// <summary>
    /// Expects at least three entries in settings.texts.infoSteps, since the loop below reads
    /// indexes 0 to 2 and pairs each with the icon at the same index.
    /// </summary>
    private static VevezIzizInfoController BuildInfo(RectTransform root, VevezIzizSettings settings)
    {
        var rt = ShellArt.Stretched("Info", root);
        // Opened from the race screen too, which is drawn on the popup layer while a level end shows it.
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // Build puts the root canvas at PopupOrder - 1, so the rules sort three above the rest of
        // the race.
        canvas.SortingOrder = ShellArt.PopupOrder + 2;
        var dim = rt.GameObject.AddComponent<CanvasGroup>();
        Dim(rt, 0.8f);
        // Placed on the full-screen object, so a tap does not have to hit a small close button.
        // Its listener is attached at the end, once the controller exists.
        var close = rt.GameObject.AddComponent<Button>();
        var popup = ShellArt.Centered("Popup", rt, 900f, 1180f, 0f, 60f);
        ShellArt.Panel(popup);
        ShopArt.Ribbon(popup, settings.texts.infoTitle, ShellArt.Purple, 600f);
        var icons = new[] { VevezIzizSprites.Get(VevezIzizSprites.People), VevezIzizSprites.Get(VevezIzizSprites.CloudPlatform), SpriteLibrary.Current.Get("arrow_down") };
        var steps = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            // The steps are centred at y = 330, 80 and -170. Each is 190 high, which leaves a gap
            // of 60 between them for an arrow.
            var step = ShellArt.Centered("Step " + (i + 1), popup, 800f, 190f, 0f, 330f - i * 250f);
            ShellArt.Image(step, "panel", Color.FromBytes(238, 232, 252), ImageType.Sliced);
            ShellArt.Image(ShellArt.Rect("Icon", step, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(160f, 150f), new Vector2(110f, 0f)), icons[i], i == 2 ? ShellArt.Red : Color.White);
            ShellArt.Label(ShellArt.Rect("Text", step, Vector2.Zero, Vector2.One, new Vector2(-240f, 0f), new Vector2(100f, 0f)), settings.texts.infoSteps[i], 40f, ShellArt.Ink);
            steps[i] = step;
        }

        var arrows = new TweenController[2];
        for (var i = 0; i < 2; i++)
        {
            // Centred in the gaps: the first step ends at 330 - 95 = 235 and the second begins at
            // 80 + 95 = 175, so the middle is 205. The second arrow is 250 lower, at -45.
            var arrow = ShellArt.Image(ShellArt.Centered("Arrow " + (i + 1), popup, 64f, 64f, 0f, 205f - i * 250f), SpriteLibrary.Current.Get("arrow_down"), ShellArt.Purple);
            var bob = arrow.GameObject.AddComponent<TweenController>();
            bob.Type = SequenceType.Scaling;
            bob.Strength = 4.6f;
            // The arrow's pulse is built switched off and has to be enabled through the
            // controller's arrow fields.
            bob.Enabled = false;
            arrows[i] = bob;
        }

        var general = ShellArt.Centered("General", popup, 820f, 150f, 0f, -380f);
        ShellArt.Label(ShellArt.Stretched("Text", general), settings.texts.generalInfo, 36f, ShellArt.Purple);
        var hint = Hint(rt, settings.texts.tapToContinue, 340f);
        // Here the object switched off is the one that carries the controller, so ShowPopup is
        // called on a controller whose own object is inactive.
        rt.GameObject.SetActive(false);

        var info = rt.GameObject.AddComponent<VevezIzizInfoController>();
        info.dim = dim;
        info.popup = popup;
        info.firstInfo = steps[0];
        info.arrow1Tween = arrows[0];
        info.secondInfo = steps[1];
        info.arrow2Tween = arrows[1];
        info.thirdInfo = steps[2];
        info.generalInfo = general;
        info.tapToContinueTween = hint;
        close.OnClick.AddListener(info.ClosePopup);
        return info;
    }
}
